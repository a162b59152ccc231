using System.Diagnostics;
using Trenchline.Engine;

namespace FenwoldTools.UI.Links;

/// <summary>What opens a web address: the desktop's own opener by default, a recorder in tests.</summary>
public interface ILinkOpener
{
    void Open(Uri address);
}

/// <summary>
/// Opens web addresses. Only an absolute http or https address is opened, handed as one argument to the
/// desktop's opener, never through a shell, so a link in editable content cannot start a program.
/// </summary>
public static class LinkOpener
{
    /// <summary>The address as a web address, or null when it is not an absolute http or https one.</summary>
    public static Uri? Check(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        return uri.Scheme is "http" or "https" && !string.IsNullOrEmpty(uri.Host) ? uri : null;
    }

    /// <summary>Opens the address with the world's installed opener (the desktop's without one); false when it is refused.</summary>
    public static bool Open(World world, string? url)
    {
        var uri = Check(url);
        if (uri is null)
        {
            world.Log.Warning($"link \"{url}\" was not opened: only http and https addresses are");
            return false;
        }
        var opener = world.Context is { } c && c.Services.TryGet<ILinkOpener>(out var installed) ? installed : DesktopLinkOpener.Shared;
        try { opener.Open(uri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            world.Log.Warning($"link {uri.AbsoluteUri} could not be opened: {e.Message}");
            return false;
        }
        return true;
    }
}

/// <summary>The desktop's web browser through its opener program (xdg-open, open, explorer), the address as a single argument.</summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public static readonly DesktopLinkOpener Shared = new();

    public void Open(Uri address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
    }
}

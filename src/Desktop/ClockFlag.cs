using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--clock YYYY-MM-DDTHH:MM:SS: fixes the local time everywhere (logins, daily missions, refills); it does not advance. The program sets it on the context at start.</summary>
public sealed class ClockFlag : IDesktopMode
{
    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--clock", FlagValue.Required, "fix the local date and time (it does not advance)", "YYYY-MM-DDTHH:MM:SS"),
    };

    public bool IsSelected(CommandLine flags) => false;

    public void CheckFlags(CommandLine flags)
    {
        var v = flags.Value("--clock");
        if (v is not null && !FixedClock.TryParse(v, out _)) flags.Errors.Add($"--clock needs a local time like 2024-05-01T10:00:00, not \"{v}\"");
    }
}

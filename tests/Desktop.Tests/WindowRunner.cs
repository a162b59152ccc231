/*
 * Finds the repository, the built game and a display, then runs the game as a child process and
 * returns its exit code and both output streams. A test that needs a window calls Display first
 * and passes the resulting file and prefix to Run; a headless test passes dotnet and an empty
 * prefix. Run itself adds the path of the game's dll, so callers give only the game's own flags.
 */
using System.Diagnostics;

namespace Trenchline.Desktop.Tests;

/// <summary>Starts the real executable, under the current display or xvfb-run, and collects what it printed.</summary>
public static class WindowRunner
{
    /// <summary>
    /// An unset variable compares as false, and so does a value such as 1; only the word true
    /// counts, in upper or lower case.
    /// </summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string RepoRoot()
    {
        // The path stored in the assembly at build time is tried first, but used only if the
        // solution file is still there. Otherwise the search climbs from the test's output folder.
        var built = typeof(WindowRunner).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        if (built is not null && File.Exists(Path.Combine(built, "Trenchline.sln"))) return built;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trenchline.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    public static string DesktopDll()
    {
        // the test project builds the executable first; take the build of the same configuration
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        // With TL_BUILD_ROOT set, the outputs lie together under that folder, one subfolder per
        // project, instead of under src/Desktop/bin.
        string? buildRoot = Environment.GetEnvironmentVariable("TL_BUILD_ROOT");
        string dll = string.IsNullOrEmpty(buildRoot)
            ? Path.Combine(RepoRoot(), "src", "Desktop", "bin", config, "net10.0", "Trenchline.Desktop.dll")
            : Path.Combine(buildRoot, "bin", "Trenchline.Desktop", config, "net10.0", "Trenchline.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build src/Desktop first", dll);
        return dll;
    }

    /// <summary>How to reach a display: null when there is none (the caller skips or fails).</summary>
    public static (string File, string[] Prefix)? Display()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return ("dotnet", Array.Empty<string>());
        // The prefix ends in dotnet because Run appends the dll next, giving xvfb-run -a -s
        // "-screen 0 1280x720x24" dotnet, the dll, then the flags. The screen has the size the
        // screenshot test expects.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xvfb-run")))
                return ("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" });
        return null;
    }

    /// <param name="environment">Variables set for the game (an empty value unsets one).</param>
    public static (int Exit, string Out, string Err) Run(string[] prefix, string file, IEnumerable<string> args, int timeoutSeconds = 180, IReadOnlyDictionary<string, string>? environment = null)
    {
        // Redirected streams and changed environment variables both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            if (value.Length == 0) psi.Environment.Remove(name); else psi.Environment[name] = value;
        foreach (var p in prefix) psi.ArgumentList.Add(p);
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = RepoRoot();
        using var proc = Process.Start(psi)!;
        // Both reads start before the wait. If a pipe filled up with nobody reading it, the game
        // would block on its output and run into the timeout.
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the game is a child of the started process, so killing that process
            // alone could leave the game running.
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return (proc.ExitCode, stdout.Result, stderr.Result);
    }
}

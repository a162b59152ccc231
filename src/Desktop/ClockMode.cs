using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--clock YYYY-MM-DDTHH:MM:SS: fixes the local time everywhere (logins, daily missions, refills); it does not advance.</summary>
public sealed class ClockMode : IDesktopMode
{
    // before every other mode: whatever runs next reads the fixed time
    public int Priority => -100;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--clock", FlagValue.Required, "fix the local date and time (it does not advance)", "YYYY-MM-DDTHH:MM:SS"),
    };

    public void CheckFlags(CommandLine flags)
    {
        var v = flags.Value("--clock");
        if (v is not null && !FixedClock.TryParse(v, out _)) flags.Errors.Add($"--clock needs a local time like 2024-05-01T10:00:00, not \"{v}\"");
    }

    public int? RunHeadless(DesktopRun run)
    {
        if (FixedClock.TryParse(run.Flags.Value("--clock"), out var clock)) run.Context.Clock = clock;
        return null;
    }
}

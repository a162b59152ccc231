namespace Trenchline.Desktop;

/// <summary>--progress: loads the saved progress of the data folder and prints how it was found; writes nothing unless a backup is restored.</summary>
public sealed class ProgressMode : IDesktopMode
{
    public int Priority => 20;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--progress", FlagValue.None, "load the saved progress (with --data-dir, --clock) and print it"),
    };

    public int? RunHeadless(DesktopRun run)
    {
        var data = SavedProgress.Install(run);
        Console.WriteLine(SavedProgress.StatusLine(data));
        Console.WriteLine(SavedProgress.ProgressLine(data));
        return 0;
    }
}

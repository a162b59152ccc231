using FenwoldDevelopment.TopDownGame.UI;

namespace Trenchline.Desktop;

/// <summary>
/// --manpower: the title screen without a window over the data folder's progress for a few frames, so its
/// manpower display credits the recruits that arrived since the last visit (with --clock, at that time);
/// prints "manpower: LABEL next COUNTDOWN" as the title shows them, then saves.
/// </summary>
public sealed class ManpowerMode : IDesktopMode
{
    private const int Frames = 10;

    public int Priority => 24;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--manpower", FlagValue.None, "open the title without a window (with --data-dir, --clock) for a few frames, print the manpower and the countdown, save"),
    };

    public int? RunHeadless(DesktopRun run)
    {
        if (!run.ContentUsable()) return 1;
        var data = SavedProgress.Install(run);
        using var title = new TitleWithoutWindow(run);
        var world = title.World;
        title.Frames(Frames);

        var display = world.FindFirst<UIManpowerDisplay>();
        if (display?._txtManpower is not { } label || display._txtTimeToNext is not { } countdown)
        {
            Console.Error.WriteLine("error: the title has no manpower display");
            return 1;
        }
        Console.WriteLine($"manpower: {label.Text} next {countdown.Text}");
        bool saved = data.Save();
        return saved || data.Store is null ? 0 : 1;
    }
}

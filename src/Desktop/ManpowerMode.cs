using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>
/// --manpower: the title screen without a window over the data folder's progress for a few frames, so its
/// manpower display credits the recruits that arrived since the last visit (with --clock, at that time);
/// prints "manpower: LABEL next COUNTDOWN" as the title shows them, then saves.
/// </summary>
public sealed class ManpowerMode : IDesktopMode
{
    private const int Frames = 10;
    private const float Step = 1f / 60f;

    public int Priority => 24;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--manpower", FlagValue.None, "open the title without a window (with --data-dir, --clock) for a few frames, print the manpower and the countdown, save"),
    };

    public int? RunHeadless(DesktopRun run)
    {
        if (!run.Content.Ok)
        {
            foreach (var p in run.Content.Problems) Console.Error.WriteLine("content: " + p);
            return 1;
        }
        SavedProgress.AnswerOnConsole(run);
        var data = SavedProgress.Install(run);
        var host = new SceneHost(_ => run.Context.CreateWorld(run.Seed));
        host.Register(new TitleScene());
        host.LoadNow(TitleScene.SceneName);
        var world = host.Current!;
        for (int i = 0; i < Frames; i++) world.Step(Step);

        var display = world.FindFirst<UIManpowerDisplay>();
        if (display?._txtManpower is not { } label || display._txtTimeToNext is not { } countdown)
        {
            Console.Error.WriteLine("error: the title has no manpower display");
            host.Shutdown();
            return 1;
        }
        Console.WriteLine($"manpower: {label.Text} next {countdown.Text}");
        bool saved = data.Save();
        host.Shutdown();
        return saved || data.Store is null ? 0 : 1;
    }
}

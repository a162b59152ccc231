using FenwoldDevelopment.TopDownGame.HighScores;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--score-report W: the high-score report of a battle of W waves, on its own (for a look, or --screenshot).</summary>
public sealed class ScoreReportMode : IDesktopMode
{
    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--score-report", FlagValue.Required, "open the high-score report for a battle of W waves (the service at TRENCHLINE_WEB_SERVICE)", "W"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--score-report");

    public void CheckFlags(CommandLine flags) => flags.RequireInt("--score-report", 0);

    public void RegisterScenes(SceneHost host, DesktopRun run) => host.Register(new ScoreReportScene(run.Flags.Int("--score-report", 0, 0)));

    public string? StartScene(DesktopRun run) => run.Flags.Has("--score-report") ? ScoreReportScene.SceneName : null;
}

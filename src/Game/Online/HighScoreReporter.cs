using System.Collections;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.HighScores;

/// <summary>
/// The high-score report's place among the menu's after-battle reports, which run in the order they sit below the
/// sequence; the report itself lives on the menu's report canvas.
/// </summary>
public sealed class HighScoreReporter : Component, IStatsReporter
{
    public HighScoreReportView? _view;

    public IEnumerator ReportStats(Statistics stats, Statistics reportedStats, Statistics lastGameStats) =>
        _view != null ? _view.ReportStats(stats, reportedStats, lastGameStats) : Enumerable.Empty<object>().GetEnumerator();

    /// <summary>Adds the report as a modal popup of the canvas, run by the sequence at this point of its order.</summary>
    public static HighScoreReporter Add(SceneObject popups, UICanvas canvas, GameContext context)
    {
        var view = HighScoreReportView.CreateModal(canvas, HighScoreReportSetup.Of(context));
        return popups.CreateChild("High score report").Add<HighScoreReporter>(r => r._view = view);
    }
}

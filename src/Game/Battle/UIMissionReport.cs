using System.Collections;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Back in the menu, tells the player how the daily mission that was played ended, once.</summary>
public sealed class UIMissionReport : Component, IStatsReporter
{
    public const string FailureText = "MISSION FAILURE\n\nBetter luck next time commander\n\n";
    public const string SuccessText = "MISSION SUCCESS\n\nREWARD\n";

    public SceneObject? _container;
    public UIText? _resultText;

    [NotCopied] private MissionInstance? _played;
    [NotCopied] private bool _tookPlayed;

    private DataManager? Data => World.Context is { } c ? DataManager.Instance(c) : null;

    // reports that run before this one keep the menu waiting, and its mission list clears the choice when it
    // starts: the played mission is taken as the menu starts
    protected override void OnStart()
    {
        _played = Data?.ReportedMission;
        _tookPlayed = true;
    }

    /// <summary>Shows the report when the played mission is over, then waits until the player closes it.</summary>
    public IEnumerator ReportStats()
    {
        var data = Data;
        var mission = _tookPlayed ? _played : data?.ReportedMission;
        if (data is not null && mission is not null && mission.IsFinished)
        {
            var catalogue = TopDownEncyclopedia.TryGet(World.Context, out var c) ? c : null;
            var definition = catalogue is null ? mission.MissionDefinition : mission.ResolveDefinition(catalogue);
            if (!(definition?.IsEndless ?? false) && _resultText != null)
            {
                // a failed mission is a failure even when waves behind the game-over screen met its targets
                _resultText.Text = mission.DidFail || !mission.HasFinishedObjectives
                    ? FailureText + mission.GetProgress()
                    : SuccessText + (mission.Reward?.ToString() ?? "");
            }
            _container?.SetActive(true);
            data.Data.MissionIndex = -1;
        }
        while (Exists(_container) && _container.ActiveSelf) yield return null;
    }

    /// <summary>As one of the menu's after-battle reporters.</summary>
    public IEnumerator ReportStats(Statistics stats, Statistics reportedStats, Statistics lastGameStats) => ReportStats();

    public void Close() => _container?.SetActive(false);
}

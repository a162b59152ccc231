using System.Collections;
using FenwoldTools.RpgStats.Levels;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The battle report, first of the menu's after-battle reports: the day of defence, the battle's kills, waves
/// and experience beside the lifetime totals, and the experience bar filling from what was reported last to
/// what the player has now, level by level, with a level-up pop-up at every level gained; then the exit button.
/// Nothing is shown (and no score posted) when nothing new happened since the last report.
/// </summary>
public sealed class BattleReportView : Component, IStatsReporter
{
    public SceneObject? _reportParent;
    public UIText? txtDay, txtKills, txtWaves, txtXp, txtTotalKills, txtTotalWaves, txtTotalXp;
    /// <summary>Shows itself when the menu starts instead of waiting to be run as a reporter.</summary>
    public bool _autoShowReport;
    public UIAnimatedBarMeter? _xpMeter;
    public UIGainLevelPopup? _gainLevelPopup;
    public UIButton? _exitButton;
    public UIText? _txtPreviousLevel, _txtNextLevel;

    /// <summary>Raised when the report has played to its end (the exit button shows).</summary>
    [NotCopied] public readonly Callbacks OnReportComplete = new();
    [NotCopied] private int _levelsShown;

    public bool IsShown => _reportParent is { } p && Exists(p) && p.ActiveInHierarchy;
    public bool IsComplete { get; private set; }
    /// <summary>Level-up pop-ups shown by the last report.</summary>
    public int LevelsShown => _levelsShown;

    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    protected override void OnStart()
    {
        if (_autoShowReport && Data is { } data)
            StartRoutine(ShowReportIfNeeded(data.Statistics, data.ReportedStatistics, data.CurrentGameStatistics, data.LevelRequirements));
    }

    public IEnumerator ReportStats(Statistics stats, Statistics reportedStats, Statistics lastGameStats)
    {
        yield return ShowReportIfNeeded(stats, reportedStats, lastGameStats, Data?.LevelRequirements);
        while (IsShown) yield return null;
    }

    /// <summary>Kills, waves or experience differ from what the reports showed last.</summary>
    public static bool HasUnreportedData(Statistics stats, Statistics reportedStats) =>
        stats.EnemiesKilled != reportedStats.EnemiesKilled || stats.WavesPassed != reportedStats.WavesPassed || stats.Xp != reportedStats.Xp;

    public IEnumerator ShowReportIfNeeded(Statistics stats, Statistics reportedStats, Statistics lastGameStats, LevelXpRequirements? levelRequirements)
    {
        if (!HasUnreportedData(stats, reportedStats)) yield break;
        yield return DisplayReport(stats, reportedStats, lastGameStats, levelRequirements);
        if (World.Context is { } context) new OnlineScoreSubmitter(KongregateInterface.Of(context)).SubmitScore(new LifetimeTotals(stats));
    }

    public IEnumerator DisplayReport(Statistics stats, Statistics reportedStats, Statistics lastGameStats, LevelXpRequirements? levelRequirements)
    {
        IsComplete = false;
        _levelsShown = 0;
        _exitButton?.SceneObject.SetActive(false);
        _gainLevelPopup?.Close();
        Set(txtDay, "Day " + stats.DaysPassed + " of defense");
        Set(txtKills, lastGameStats.EnemiesKilled.ToString());
        Set(txtWaves, lastGameStats.WavesPassed.ToString());
        Set(txtXp, "+" + lastGameStats.Xp);
        Set(txtTotalKills, stats.EnemiesKilled.ToString());
        Set(txtTotalWaves, stats.WavesPassed.ToString());
        Set(txtTotalXp, stats.Xp + "/" + (levelRequirements?.GetNextLevelXpRequirements(stats.Xp) ?? 0));
        _reportParent?.SetActive(true);

        int reported = reportedStats.Xp, xp = stats.Xp;
        while (levelRequirements is not null)
        {
            var (last, next) = LevelSpan(levelRequirements, reported);
            Set(_txtPreviousLevel, last + " xp");
            Set(_txtNextLevel, next + " xp");
            float from = Ratio(reported, last, next), to = Ratio(xp, last, next);
            if (_xpMeter != null)
            {
                _xpMeter.SetOriginalRatio(from);
                _xpMeter.SetFillRatio(to);
                while (!_xpMeter.IsDone && _xpMeter._animationSpeed != 0f && Exists(_xpMeter)) yield return null;
            }
            if (xp < next) break;

            // a level gained: the pop-up for the level reached at "next", then the bar again from there
            int number = levelRequirements.GetLevel(next);
            reported = next;
            _levelsShown++;
            if (_gainLevelPopup != null && levelRequirements.GetRank(next) is PlayerLevel rank)
                yield return _gainLevelPopup.ShowLevelUp(rank, number, awards: number <= levelRequirements.Levels.Count);
        }

        _exitButton?.SceneObject.SetActive(true);
        reportedStats.EnemiesKilled = stats.EnemiesKilled;
        reportedStats.WavesPassed = stats.WavesPassed;
        reportedStats.Xp = stats.Xp;
        IsComplete = true;
        OnReportComplete.Invoke();
    }

    /// <summary>Closes the report (its exit button), and the level pop-up with it.</summary>
    public void Close()
    {
        _gainLevelPopup?.Close();
        _reportParent?.SetActive(false);
    }

    /// <summary>
    /// The experience at which the level of <paramref name="xp"/> began and the experience of the next level. Past
    /// the last listed level every step of the table is a level of its own, so the bar spans that step rather
    /// than reaching back to the last listed level.
    /// </summary>
    public static (int Last, int Next) LevelSpan(LevelXpRequirements levels, int xp)
    {
        int next = levels.GetNextLevelXpRequirements(xp);
        int last = levels.GetLastLevelXpRequirements(xp);
        if (levels.Levels.Count == 0) return (last, next);
        if (xp >= levels.Levels[^1].XpRequirement && levels.xpPerLevelAfterMax > 0)
            last = Math.Max(last, next - levels.xpPerLevelAfterMax);
        // below the first listed level the player is at level 0, which begins at nothing
        else if (xp < levels.Levels[0].XpRequirement) last = 0;
        return (last, next);
    }

    /// <summary>How far the experience is between the two requirements; a span with no width is a full bar.</summary>
    public static float Ratio(int xp, int last, int next) => next <= last ? 1f : (xp - last) / (float)(next - last);

    private static void Set(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    private sealed class LifetimeTotals : IPortalTotals
    {
        private readonly Statistics _stats;
        public LifetimeTotals(Statistics stats) => _stats = stats;
        public int TotalWavesPassed => _stats.WavesPassed;
        public int TotalEnemiesKilled => _stats.EnemiesKilled;
        public int BattlesFought => _stats.DaysPassed;
    }
}

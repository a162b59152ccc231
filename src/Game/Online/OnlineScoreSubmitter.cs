using Trenchline.Engine.Services;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The all-time figures posted when the battle report closes.</summary>
public interface IPortalTotals
{
    int TotalWavesPassed { get; }
    int TotalEnemiesKilled { get; }
    /// <summary>Battles fought (the all-time day count).</summary>
    int BattlesFought { get; }
}

/// <summary>Posts the game portal's statistics at their fixed moments, under their fixed names.</summary>
public sealed class OnlineScoreSubmitter
{
    private readonly KongregateInterface _portal;

    public OnlineScoreSubmitter(KongregateInterface portal) => _portal = portal;

    public void SubmitScore(IPortalTotals totals)
    {
        SubmitScore(totals.TotalWavesPassed, "total waves passed");
        SubmitScore(totals.TotalEnemiesKilled, "total enemies killed");
        SubmitScore(totals.BattlesFought, "battles fought");
    }

    public void SubmitScore(int score, string key) => _portal.UpdateScore(score, key);

    public void HandlePassedWave(int waveNum) => SubmitScore(waveNum, "waves passed");

    public void HandleKilledEnemy(int enemiesKilled) => SubmitScore(enemiesKilled, "enemies killed");

    public void HandleGainedLevel(int level) => SubmitScore(level, "player level");

    public void HandleDailyMissionWon(int numMissionsWon) => SubmitScore(numMissionsWon, "Daily missions won");
}

/// <summary>The web game portal's statistics service, reached through the engine's portal statistics.</summary>
public sealed class KongregateInterface
{
    public bool _doUseKongregateApi = true;

    private readonly PortalStatistics _statistics;

    public KongregateInterface(PortalStatistics statistics) => _statistics = statistics;

    public bool DoUseKongregateApi => _doUseKongregateApi;

    public void UpdateScore(int score, string scoreName)
    {
        if (_doUseKongregateApi) _statistics.UpdateScore(score, scoreName);
    }

    /// <summary>The portal of a game context: statistics logged, and recorded through the analytics back end the front end installed.</summary>
    public static KongregateInterface Of(Trenchline.Engine.GameContext context) =>
        new(new PortalStatistics(context.Log, AnalyticsBackends.TryGet(context, out var backend) ? backend : null));
}

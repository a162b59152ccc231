using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Ties a battle to the online reports: each passed wave and each enemy killed goes to the portal statistics, and the
/// start of the mission to analytics.
/// </summary>
public sealed class OnlineBattleHooks : Component
{
    public LevelProgressionManager? _driver;
    public TopDownPlayerManager? _enemyManager;

    private OnlineScoreSubmitter? _submitter;
    private int _enemiesKilled;

    public int EnemiesKilled => _enemiesKilled;

    /// <summary>Adds the hooks to a battle; the submitter defaults to the context's portal.</summary>
    public static OnlineBattleHooks Attach(World world, LevelProgressionManager driver, TopDownPlayerManager enemy, OnlineScoreSubmitter? submitter = null)
    {
        var hooks = world.CreateObject("Online reports").Add<OnlineBattleHooks>(h => { h._driver = driver; h._enemyManager = enemy; });
        hooks._submitter = submitter ?? (world.Context is { } c ? new OnlineScoreSubmitter(KongregateInterface.Of(c)) : null);
        var analytics = world.CreateObject("Analytics").Add<AnalyticsManager>(a => a._sceneName = string.IsNullOrEmpty(world.SceneName) ? "battle" : world.SceneName);
        analytics.HandleStartedPlayingMission(driver.Mission?.MissionDefinition);
        driver.OnNewWave.Add(() => hooks._submitter?.HandlePassedWave(driver.Wave));
        enemy.OnTeammateDeath.Add((_, _) => hooks._submitter?.HandleKilledEnemy(++hooks._enemiesKilled));
        return hooks;
    }
}

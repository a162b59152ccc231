using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Ties a battle to the online reports: each wave the counter advances to and each enemy killed goes to the portal
/// statistics; the start of the mission and a won mission go to analytics.
/// </summary>
public sealed class OnlineBattleHooks : Component
{
    public LevelProgressionManager? _driver;
    public TopDownPlayerManager? _enemyManager;

    [NotCopied] private OnlineScoreSubmitter? _submitter;
    [NotCopied] private AnalyticsManager? _analytics;
    [NotCopied] private DataManager? _data;
    [NotCopied] private Action<MissionInstance?>? _won;
    [NotCopied] private int _enemiesKilled, _lastWavePosted;

    public int EnemiesKilled => _enemiesKilled;

    /// <summary>Adds the hooks to a battle; the submitter defaults to the context's portal.</summary>
    public static OnlineBattleHooks Attach(World world, LevelProgressionManager driver, TopDownPlayerManager enemy, OnlineScoreSubmitter? submitter = null)
    {
        var hooks = world.CreateObject("Online reports").Add<OnlineBattleHooks>(h => { h._driver = driver; h._enemyManager = enemy; });
        hooks._submitter = submitter ?? (world.Context is { } c ? new OnlineScoreSubmitter(KongregateInterface.Of(c)) : null);
        hooks._analytics = AnalyticsManager.Add(world, "battle");
        hooks._analytics.HandleStartedPlayingMission(driver.Mission?.MissionDefinition);
        driver.OnNewWave.Add(hooks.HandleNewWave);
        enemy.OnTeammateDeath.Add((_, _) => hooks._submitter?.HandleKilledEnemy(++hooks._enemiesKilled));
        if (world.Context is { } context && context.Services.TryGet<DataManager>(out var data))
        {
            hooks._data = data;
            hooks._won = hooks.HandleMissionWon;
            data.OnMissionWon.Add(hooks._won);
        }
        return hooks;
    }

    // a taunt sends a wave without moving the counter: only a new wave number is posted
    private void HandleNewWave()
    {
        if (_driver == null || _driver.Wave <= _lastWavePosted) return;
        _lastWavePosted = _driver.Wave;
        _submitter?.HandlePassedWave(_driver.Wave);
    }

    private void HandleMissionWon(MissionInstance? mission) =>
        _analytics?.HandleWonMission((mission ?? _driver?.Mission)?.MissionDefinition);

    // the progress outlives the battle
    protected override void OnDestroy()
    {
        if (_won is not null) _data?.OnMissionWon.Remove(_won);
    }
}

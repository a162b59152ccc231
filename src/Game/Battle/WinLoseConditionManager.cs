using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Ends the battle: victory when the mission's objectives are met, defeat when the player has no soldier
/// left or every staff officer is dead. Keeps the staff-officer count, the objectives' progress and the
/// end-of-battle text, and hands the outcome to the saved progress. Sits on the battle driver's object.
/// </summary>
public sealed class WinLoseConditionManager : Component
{
    public const string VictoryText = "MISSION ACCOMPLISHED\n\nYou accomplished your objective,\nyour men will live to fight another day";
    public const string NoSoldiersText = "With no soldiers left on the battlefield\nthe brass have noone to sacrifice for victory\n\nGAME OVER";
    public const string NoStaffOfficersText = "With no staff officers alive to remember them\nyour men are left for dead\n\nGAME OVER";
    public const string StaffOfficerKilledNotice = "Enemy soldier got past\nkilled one staff officer";
    public static readonly Rgba NoticeColour = new(1f, 105f / 255f, 0f, 1f);
    public const float NoticeSeconds = 3f;

    public TopDownPlayerManager? _playerManager, _enemyManager;
    public UIText? _txtLives;
    public UIText? _txtObjectives;
    public UIText? _txtGameOver;
    public SceneObject? _uiControlsParent;
    public SceneObject? _leaveSceneControlsParent;
    public int _lives = 3;

    [NotCopied] public readonly Callbacks OnGameOver = new();
    /// <summary>Declared for scene listeners; the victory path does not raise it.</summary>
    [NotCopied] public readonly Callbacks OnGameWon = new();
    /// <summary>The staff-officer count after every change (the figures at the rear follow it).</summary>
    [NotCopied] public readonly Callbacks<int> OnLivesChanged = new();
    [NotCopied] public bool _isGameLost, _isGameWon;
    [NotCopied] public LevelProgressionManager? _levelProgessionManager;
    [NotCopied] private bool _subscribed;

    public int Lives => _lives;
    public bool IsGameLost => _isGameLost;
    public bool IsGameWon => _isGameWon;
    public bool IsOver => _isGameLost || _isGameWon;

    public MissionInstance? Mission => _levelProgessionManager?.Mission;
    public DataManager? DataMngr => World.Context is { } c ? DataManager.Instance(c) : null;

    private bool IsEndless => Mission?.MissionDefinition?.IsEndless ?? true;
    private bool DoLoseStaffOfficers => Mission?.MissionDefinition?.DoLoseStaffOfficers ?? true;

    // the driver sends its first wave on its first frame; subscribing as early as possible sees it whichever starts first
    protected override void OnEnable() => Subscribe();

    protected override void OnStart()
    {
        Subscribe();
        if (_txtLives != null)
        {
            _txtLives.Text = _lives + " staff officers";
            if (!DoLoseStaffOfficers) _txtLives.SceneObject.SetActive(false);
        }
        if (_txtObjectives != null)
        {
            if (IsEndless) _txtObjectives.SceneObject.SetActive(false);
            else RefreshObjectives();
        }
        if (_txtGameOver != null) _txtGameOver.SceneObject.SetActive(false);
        _leaveSceneControlsParent?.SetActive(false);
        DataMngr?.HandleMissionStarted();
        OnLivesChanged.Invoke(_lives);
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _levelProgessionManager ??= GetComponent<LevelProgressionManager>();
        if (_levelProgessionManager == null) return;
        _subscribed = true;
        var data = DataMngr;
        if (data is not null)
        {
            _playerManager?.OnTeammateDeath.Add(data.HandleOwnGuyDeath);
            _enemyManager?.OnTeammateDeath.Add(data.HandleEnemyDeath);
        }
        _playerManager?.OnTeammateWasRemoved.Add(HandlePlayerRemoved);
        _levelProgessionManager.OnNewWave.Add(HandleWavePassed);
        _enemyManager?.OnTeammateDeath.Add(HandleEnemyDeath);
    }

    protected override void OnDisable()
    {
        // leaving before the objectives are met fails the mission; an endless one has none to miss
        var mission = Mission;
        if (mission is not null && !mission.HasFinishedObjectives) mission.DidFail = true;
    }

    // ---- objectives ----

    public void HandleEnemyDeath(TopDownActor enemy, DamageType? damageType)
    {
        var mission = Mission;
        // nothing counts once the battle is decided, or a lost battle could still complete its objectives
        if (mission is null || IsEndless || IsOver) return;
        if (enemy != null && enemy.ActorType == ActorType.Vehicle) mission.HandleEnemyVehicleKilled();
        else mission.HandleEnemyKilled();
        RefreshObjectives();
        if (mission.HasFinishedObjectives) HandleObjectivesComplete();
    }

    public void HandleWavePassed()
    {
        var mission = Mission;
        if (mission is null || IsEndless || IsOver) return;
        mission.HandleWavePassed();
        RefreshObjectives();
        if (mission.HasFinishedObjectives) HandleObjectivesComplete();
    }

    private void RefreshObjectives()
    {
        if (_txtObjectives != null && Mission is { } m) _txtObjectives.Text = m.GetProgress();
    }

    public void HandleObjectivesComplete() => GameWon();

    // ---- endings ----

    public void HandlePlayerRemoved()
    {
        if (IsOver || _playerManager == null) return;
        if (_playerManager.GetNumberOfAliveTeammates() == 0) GameOver(NoSoldiersText);
    }

    public void HandleLostStaffOfficer()
    {
        if (!DoLoseStaffOfficers || _lives <= 0) return;
        _lives = Math.Max(_lives - 1, 0);
        SetLivesText();
        if (World.Services.TryGet<BattleNotice>(out var notice)) notice.Show(StaffOfficerKilledNotice, NoticeSeconds, NoticeColour);
        OnLivesChanged.Invoke(_lives);
        if (_lives <= 0 && !IsOver)
        {
            GameOver(NoStaffOfficersText);
            _levelProgessionManager?.StopSpawningEnemies();
        }
    }

    /// <summary>Staff training and supply crates; a lost battle stays lost.</summary>
    public void AddStaffOfficers(int amount)
    {
        if (_isGameLost) return;
        _lives += amount;
        SetLivesText();
        OnLivesChanged.Invoke(_lives);
    }

    private void SetLivesText()
    {
        if (_txtLives != null) _txtLives.Text = _lives + " staff officers left";
    }

    private void GameWon()
    {
        if (IsOver) return;
        _levelProgessionManager?.StopSpawningEnemies();
        _isGameWon = true;
        FinishScreen(VictoryText);
        GiveReward();
        // everyone still standing goes back to the pool
        DataMngr?.ReturnManpowerToPool(_playerManager?.GetNumberOfAliveTeammates() ?? 0);
        DataMngr?.HandleMissionWon();
    }

    private void GameOver(string text)
    {
        if (IsOver) return;
        if (Mission is { } m) m.DidFail = true;
        _isGameLost = true;
        DataMngr?.HandleMissionLost();
        FinishScreen(text);
        OnGameOver.Invoke();
    }

    private void FinishScreen(string text)
    {
        if (_txtGameOver != null)
        {
            _txtGameOver.Text = text;
            _txtGameOver.SceneObject.SetActive(true);
        }
        _uiControlsParent?.SetActive(false);
        _leaveSceneControlsParent?.SetActive(true);
    }

    private void GiveReward() => DataMngr?.AddFreebies(Mission?.Reward);

    /// <summary>Debug aid: grants the current mission's reward at once.</summary>
    public void TestGiveReward() => GiveReward();
}

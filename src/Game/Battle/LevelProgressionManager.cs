using System.Collections;
using System.Numerics;
using FenwoldTools;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Drives one battle: picks the mission, gives the sides their nations, puts the player's starting
/// soldiers on the field with the starting points, then runs the wave timer. Each expiry grants the
/// per-wave points, advances the wave counter and sends the next wave down the field, every enemy in
/// its own lane.
/// </summary>
public sealed class LevelProgressionManager : Component
{
    [NotCopied] public MissionInstance? _mission;
    [NotCopied] public int _wave;
    [NotCopied] public float _specialistSoldierRolesTotalWeight, _basicSoldierRolesTotalWeight;
    public UIText? txtWaves;
    public MissionDefinition? _defaultMission;
    public UIImage? _waveMeter;
    public BuyCharacterManager? _buyCharacterManager;
    public SceneObject? _tankTemplate;
    public VehicleDefinition? _vehicleTypeToSpawn;
    public TopDownPlayerManager? _enemyManager;
    public AxisAlignedRectangle _spawnRectangle = new();
    public bool _ignoreNextWave;
    /// <summary>The order bar, which takes the mission's ability modifiers.</summary>
    public UIGiveOrders? _orders;

    /// <summary>Seconds the player's achievements add to the wave timer.</summary>
    public float WaveTimerBonus;

    /// <summary>Extra starting soldiers granted by the player's achievements.</summary>
    public List<SoldierRole> BonusStartingSoldiers = new();

    [NotCopied] public readonly Callbacks OnNewWave = new();
    [NotCopied] private Routine? _waveRoutine;
    [NotCopied] private bool _startRequested;
    [NotCopied] private bool _stopRequested;
    [NotCopied] private float _timeToNextWave;

    /// <summary>The battle driver of the world being played; fails naming the world when it has none.</summary>
    public static LevelProgressionManager Instance(World world) => world.Services.Get<LevelProgressionManager>();

    public int Wave => _wave;
    public float TimeToNextWave => _timeToNextWave;
    public bool IsSpawning => _waveRoutine is { IsRunning: true };

    private TopDownEncyclopedia? Catalogue => TopDownEncyclopedia.TryGet(World.Context, out var c) ? c : null;
    private DataManager? Data => World.Context is { } c ? DataManager.Instance(c) : null;

    /// <summary>The mission being played: the saved next mission, or the default one for the player's nation.</summary>
    public MissionInstance? Mission
    {
        get
        {
            if (_mission is not null) return _mission;
            var catalogue = Catalogue;
            var next = Data?.NextMission;
            if (next is not null && catalogue is not null && next.ResolveDefinition(catalogue) is not null) return _mission = next;
            var def = _defaultMission ?? catalogue?.DefaultMission;
            if (def is null) return null;
            return _mission = new MissionInstance(def, Data?.PlayerNationality(catalogue), Random, World.Context?.Clock ?? SystemLocalClock.Shared);
        }
    }

    private MissionDefinition? Definition => Mission?.MissionDefinition;

    /// <summary>Seconds between waves: the mission's setting plus the achievement bonus.</summary>
    public float WaveTime => (Definition?.WaveSettingsBase.TimeBetweenWaves ?? 30f) + WaveTimerBonus;

    public DataManager? DataManager => Data;
    public BuyCharacterManager? BuyCharacterManager => _buyCharacterManager;

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    protected override void OnStart()
    {
        var catalogue = Catalogue;
        var player = _buyCharacterManager?.PlayerManager;
        var playerNation = Data?.PlayerNationality(catalogue);
        if (player != null) player.nationality = playerNation;
        if (_enemyManager != null && catalogue is not null && playerNation is not null) _enemyManager.nationality = catalogue.GetEnemy(playerNation);

        var def = Definition;
        if (def is not null && _buyCharacterManager != null)
        {
            foreach (var role in def.StartingSoldiers) _buyCharacterManager.Spawn(role);
            foreach (var role in BonusStartingSoldiers) _buyCharacterManager.Spawn(role);
            _buyCharacterManager.AddPoints(def.StartingPointsBase);
        }
        if (def is not null)
        {
            _specialistSoldierRolesTotalWeight = MissionDefinition.TotalWeight(def.SpecialistSoldierRoles);
            _basicSoldierRolesTotalWeight = MissionDefinition.TotalWeight(def.BasicSoldierRoles);
        }
        // the timer starts on the first frame, once every start-up hook has run
        _startRequested = true;
        if (def is not null) _orders?.ModifyAbilities(def.AbilityMods);
    }

    protected override void OnUpdate()
    {
        if (!_startRequested) return;
        _startRequested = false;
        StartSpawningEnemies();
    }

    public void StartSpawningEnemies()
    {
        // a second timer would double the waves and could not be stopped
        if (IsSpawning) return;
        _stopRequested = false;
        var routine = StartRoutine(WaveTimer());
        // a wave sent on the first step can end the battle before the routine is known here
        _waveRoutine = routine.IsRunning ? routine : null;
    }

    public void StopSpawningEnemies()
    {
        _startRequested = false;
        _stopRequested = true;
        if (_waveRoutine is null) return;
        StopRoutine(_waveRoutine);
        _waveRoutine = null;
    }

    public void IgnoreNextWave() => _ignoreNextWave = true;

    private IEnumerator WaveTimer()
    {
        _timeToNextWave = 0f;
        while (true)
        {
            _timeToNextWave -= Time.DeltaTime;
            float waveTime = WaveTime;
            if (_waveMeter != null) _waveMeter.FillAmount = waveTime > 0 ? MathX.Clamp01(_timeToNextWave / waveTime) : 0f;
            if (_timeToNextWave <= 0f)
            {
                if (_ignoreNextWave) _ignoreNextWave = false;
                else SpawnWave(true, true);
                if (_stopRequested) yield break;
                _timeToNextWave = WaveTime;
            }
            yield return null;
        }
    }

    public void SpawnWave(bool doAwardPoints, bool doIncreaseWaveCounter)
    {
        var d = Definition;
        if (d is null) return;
        var s = d.WaveSettingsBase;
        if (doAwardPoints) _buyCharacterManager?.AddPoints(d.PointsPerWave);
        if (doIncreaseWaveCounter) _wave++;

        int total = d.GetTotalNumberOfSoldiers(_wave, Random);
        int specialists = Math.Min(d.GetNumberOfSpecialistSoldiers(_wave, Random), s.MaxNumEnemies);
        int basics = Math.Min(total, s.MaxNumEnemies - specialists);
        for (int i = 0; i < basics; i++) SpawnFromTable(d, d.BasicSoldierRoles, _basicSoldierRolesTotalWeight);
        for (int i = 0; i < specialists; i++) SpawnFromTable(d, d.SpecialistSoldierRoles, _specialistSoldierRolesTotalWeight);
        int vehicles = d.GetNumberOfVehicles(_wave, Random);
        for (int i = 0; i < vehicles; i++) SpawnRandomVehicle();

        if (txtWaves != null) txtWaves.Text = _wave + " waves";
        Data?.HandleWavePassed();
        OnNewWave.Invoke();
    }

    private void SpawnFromTable(MissionDefinition d, RoleWeight[] table, float totalWeight)
    {
        float draw = Random.Range(0f, totalWeight);
        var role = d.GetRole(table, draw, Random, out var extraItems, Log);
        if (role is null) return;
        var nation = _enemyManager?.nationality;
        var extra = extraItems?.FirstOrDefault(w => nation is not null && w.Nations.Contains(nation));
        SpawnEnemySoldier(d, role, extra, null);
    }

    /// <summary>A passenger let out of a carrier: an enemy soldier of the role, then moved to the point.</summary>
    public SceneObject? SpawnSoldier(SoldierRole role, Vector3 position)
    {
        var d = Definition;
        return d is null ? null : SpawnEnemySoldier(d, role, null, position);
    }

    private SceneObject? SpawnEnemySoldier(MissionDefinition d, SoldierRole role, WeaponDefinition? extra, Vector3? moveTo)
    {
        var soldier = _enemyManager?.Spawn(role);
        if (soldier is null) return null;
        SetupEnemyActor(soldier);
        if (extra is not null) soldier.GetComponentInChildren<WeaponMountManager>(true)?.Equip(extra);
        // extra experience without a floating notice; levels follow from it (0 or less gives nothing)
        int xp = d.GetExtraXp(_wave, Random);
        if (xp > 0) soldier.GetComponent<TopDownCharacterDataBehaviour>()?.GiveXp(xp, false);
        if (moveTo is { } p) soldier.Transform.Position = p;
        return soldier;
    }

    public SceneObject? SpawnRandomVehicle()
    {
        var d = Definition;
        var nation = _enemyManager?.nationality;
        if (d is null || nation is null) return null;
        // no vehicle of the enemy's nation: no vehicle at all
        var type = d.GetRandomVehicleType(nation, Random);
        return type is null ? null : SpawnVehicle(type);
    }

    public SceneObject? SpawnDebugVehicle() => _vehicleTypeToSpawn is null ? null : SpawnVehicle(_vehicleTypeToSpawn);

    private SceneObject? SpawnVehicle(VehicleDefinition type)
    {
        if (_enemyManager == null || _tankTemplate == null) return null;
        var v = _enemyManager.SpawnVehicle(_tankTemplate, type);
        SetupEnemyActor(v);
        return v;
    }

    private void SetupEnemyActor(SceneObject unit)
    {
        SetLayerRecursively(unit, SceneObject.Layer);
        unit.Transform.Position = _spawnRectangle.RandomPoint(Random);
        unit.Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
        var actor = unit.GetComponent<TopDownActor>();
        if (actor == null) return;
        actor.IsOnPlayerTeam = false;
        var registry = _enemyManager!.Transform.Position - new Vector3(0, 0, 30f);
        var lane = new Vector3(unit.Transform.Position.X, registry.Y, registry.Z);
        actor.AssaultTarget = lane;
        actor.targetPosition = lane;
        actor.MoveCommand(lane);
    }

    internal static void SetLayerRecursively(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var c in obj.Transform.Children) SetLayerRecursively(c.SceneObject, layer);
    }
}

/*
 * Runs an endless battle between two computer-controlled sides. OnStart sums the role weights and
 * raises a flag, the first OnUpdate turns that flag into the Waves routine, and Waves calls
 * SpawnWave each time its countdown runs out. SpawnWave decides how many soldiers of each kind to
 * create, and SpawnOne picks the role, side, place and target of each. The weight totals must be
 * set before any soldier is drawn, and without a mission nothing starts.
 */
using System.Collections;
using System.Numerics;
using FenwoldTools;
using FenwoldTools.ObjectSelection;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The menu's background battle: two computer-controlled sides, each wave the composition of wave 1,
/// soldiers only, every soldier sent to a random side and across to a random point of the other side.
/// </summary>
public sealed class DemoSceneSpawnManager : Component
{
    public MissionDefinition? _demoMission;
    public TopDownPlayerManager? _leftSideManager;
    public TopDownPlayerManager? _rightSideManager;
    public AxisAlignedRectangle _leftSideSpawnRectangle = new();
    public AxisAlignedRectangle _rightSideSpawnRectangle = new();
    /// <summary>
    /// Filled once in OnStart; a SpawnWave call before that finds them at 0, which shrinks the role
    /// draw to a single point.
    /// </summary>
    [NotCopied] public float _specialistSoldierRolesTotalWeight, _basicSoldierRolesTotalWeight;
    [NotCopied] public MissionInstance? _mission;
    [NotCopied] private Routine? _routine;
    [NotCopied] private bool _startRequested;

    public int WavesSpawned { get; private set; }

    /// <summary>
    /// Built on first read and then kept; while no demo mission is set it stays null and the next
    /// read tries again.
    /// </summary>
    public MissionInstance? Mission => _mission ??= _demoMission is null ? null : new MissionInstance(_demoMission, null, Random, World.Context?.Clock ?? SystemLocalClock.Shared);

    protected override void OnStart()
    {
        var d = Mission?.MissionDefinition;
        if (d is null) return;
        _specialistSoldierRolesTotalWeight = MissionDefinition.TotalWeight(d.SpecialistSoldierRoles);
        _basicSoldierRolesTotalWeight = MissionDefinition.TotalWeight(d.BasicSoldierRoles);
        _startRequested = true;
    }

    protected override void OnUpdate()
    {
        if (!_startRequested) return;
        _startRequested = false;
        // The flag is already cleared and a running routine is left alone, so a second wave loop
        // cannot run beside the first.
        if (_routine is not { IsRunning: true }) _routine = StartRoutine(Waves());
    }

    private IEnumerator Waves()
    {
        float timeToNext = 0f;
        while (true)
        {
            // The countdown starts at 0, so the first pass spawns at once. Later it is reset to
            // the full interval, dropping any overshoot: with 30 seconds between waves, a frame
            // that ends at -0.02 still waits 30 from there.
            timeToNext -= Time.DeltaTime;
            if (timeToNext <= 0f)
            {
                SpawnWave();
                timeToNext = Mission!.MissionDefinition!.WaveSettingsBase.TimeBetweenWaves;
            }
            yield return null;
        }
    }

    public void SpawnWave()
    {
        var d = Mission?.MissionDefinition;
        if (d is null) return;
        var s = d.WaveSettingsBase;
        int total = d.GetTotalNumberOfSoldiers(1, Random);
        int specialists = Math.Min(d.GetNumberOfSpecialistSoldiers(1, Random), s.MaxNumEnemies);
        // Specialists claim their places under the cap first and basics get what is left. With a
        // cap of 20, 6 specialists and a total of 18, 14 basics spawn; with a total of 10, all 10
        // do, making 16 soldiers.
        int basics = Math.Min(total, s.MaxNumEnemies - specialists);
        for (int i = 0; i < basics; i++) SpawnOne(d, d.BasicSoldierRoles, _basicSoldierRolesTotalWeight);
        for (int i = 0; i < specialists; i++) SpawnOne(d, d.SpecialistSoldierRoles, _specialistSoldierRolesTotalWeight);
        WavesSpawned++;
    }

    private void SpawnOne(MissionDefinition d, RoleWeight[] table, float totalWeight)
    {
        var role = d.GetRole(table, Random.Range(0f, totalWeight), Random, out var extraItems, Log);
        if (role is null) return;
        bool left = Random.Value > 0.5f;
        var side = left ? _leftSideManager : _rightSideManager;
        // A side that is not set loses this soldier; it is not handed to the other side.
        if (side == null) return;
        var nation = side.nationality;
        // Takes the first extra weapon listed for the side's nation; a side without a nation gets
        // none.
        var extra = extraItems?.FirstOrDefault(w => nation is not null && w.Nations.Contains(nation));
        var soldier = side.Spawn(role);
        if (soldier is null) return;

        var selectable = soldier.GetComponent<SelectableObjectBehaviour>();
        if (selectable != null) selectable.Enabled = false;
        LevelProgressionManager.SetLayerRecursively(soldier, SceneObject.Layer);
        var own = left ? _leftSideSpawnRectangle : _rightSideSpawnRectangle;
        var other = left ? _rightSideSpawnRectangle : _leftSideSpawnRectangle;
        soldier.Transform.Position = own.RandomPoint(Random);
        soldier.Transform.Rotation = MathX.LookRotation(left ? Vector3.UnitX : -Vector3.UnitX);
        var actor = soldier.GetComponent<TopDownActor>();
        if (actor != null)
        {
            // Applied to soldiers of both sides, so neither counts as the player's team.
            actor.IsOnPlayerTeam = false;
            var across = other.RandomPoint(Random);
            var target = new Vector3(soldier.Transform.Position.X, across.Y, across.Z);
            actor.AssaultTarget = target;
            actor.targetPosition = target;
            actor.MoveCommand(target);
        }
        if (extra is not null) soldier.GetComponentInChildren<WeaponMountManager>(true)?.Equip(extra);
        // Comes after Equip so that anything it hangs beneath the soldier also receives the side's
        // layer.
        LevelProgressionManager.SetLayerRecursively(soldier, side.SceneObject.Layer);
    }
}

/*
 * Tests the edges of the target zone and the order in which the outcome rules start. The zone
 * tests send units in through trigger events or Take and check that each is taken once, charged
 * correctly and not kept in memory. The start tests build a bare world with only a driver, a
 * player manager and the rules, to swap the order in which they are added. The last test lets
 * enemies walk into the rear of a full battle, so the trigger, the zone, the lives and the figures
 * are exercised together.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Physics;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Victory;

public class ZoneAndStartTests
{
    /// <summary>
    /// The ways one unit can raise two trigger events: the same collider again, a second collider
    /// on its object, or a collider on a child object.
    /// </summary>
    public enum Entry { SameColliderTwice, TwoColliders, ChildCollider }

    [Theory]
    [InlineData(Entry.SameColliderTwice)]
    [InlineData(Entry.TwoColliders)]
    [InlineData(Entry.ChildCollider)]
    public void Each_unit_is_taken_once_and_costs_one_staff_officer(Entry entry)
    {
        var b = new OutcomeBattle("First contact");
        var enemy = b.Enemy();
        var removed = new List<TopDownActor>();
        b.Zone.OnCharacterRemoved.Add(removed.Add);
        var first = enemy.GetComponent<Collider>()!;
        Collider second = entry switch
        {
            Entry.SameColliderTwice => first,
            Entry.TwoColliders => enemy.SceneObject.Add<BoxCollider>(c => c.Size = Vector3.One),
            _ => enemy.SceneObject.Transform.Children[0].SceneObject.Add<BoxCollider>(c => c.Size = Vector3.One),
        };
        ITriggerListener zone = b.Zone;
        // In the child case both events come from the child's collider, so the zone has to find
        // the unit from a part of it.
        zone.OnTriggerEnter(entry == Entry.ChildCollider ? second : first);
        zone.OnTriggerEnter(second);
        Assert.Equal(new[] { enemy }, removed);
        // Two events, one unit: lives drop from 3 to 2, not to 1.
        Assert.Equal(2, b.Rules.Lives);
        Assert.DoesNotContain(enemy, b.Sim.Parts.Enemy.Teammates);
    }

    [Fact]
    public void A_unit_the_zone_removed_is_not_kept_by_it()
    {
        var b = new OutcomeBattle("First contact");
        var first = TakeAndForget(b);
        for (int i = 0; i < 10; i++) b.Frame(); // past the removal delay
        // Another unit passes through first, so a reference the zone holds only to its latest unit
        // has been replaced before the check.
        Assert.True(b.Breach());                // the next unit reaching the zone
        GC.Collect();
        // Objects with finalizers survive the first collection, so the second one is needed to
        // reclaim them after their finalizers have run.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.TryGetTarget(out _), "the removed unit is still reachable");
        Assert.Equal(2, b.Zone.UnitsReached);
    }

    /// <summary>
    /// Must not be inlined: the local enemy would then belong to the test's own frame, where the
    /// JIT may keep it alive and make the collection check fail. Only a weak reference leaves the
    /// method.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> TakeAndForget(OutcomeBattle b)
    {
        var enemy = b.Enemy();
        Assert.True(b.Zone.Take(enemy.SceneObject));
        return new WeakReference<SceneObject>(enemy.SceneObject);
    }

    [Fact]
    public void Adding_the_outcome_twice_keeps_one_set_of_rules()
    {
        var b = new OutcomeBattle("First contact");
        // The second call returns the existing rules. A second set of handlers would charge the
        // breach below twice and leave 1 life instead of 2.
        Assert.Same(b.Rules, BattleOutcomeSetup.Add(b.World, b.Sim.Parts));
        Assert.True(b.Breach());
        Assert.Equal(2, b.Rules.Lives);
    }

    [Fact]
    public void Units_off_the_zones_layers_are_left_alone()
    {
        var b = new OutcomeBattle("First contact");
        var soldier = b.Sim.Parts.Player.Teammates[0];
        Assert.False(b.Zone.Take(soldier.SceneObject));
        // Gives a delayed removal a frame to show itself before the soldier is checked.
        b.Frame();
        Assert.Contains(soldier, b.Sim.Parts.Player.Teammates);
        Assert.False(soldier.SceneObject.IsDestroyed);
        Assert.Equal(3, b.Rules.Lives);
    }

    [Fact]
    public void The_pull_back_zone_takes_the_unit_without_costing_an_officer()
    {
        var b = new OutcomeBattle("First contact");
        // The layer mask decides which units the zone accepts, and IsEnemy being false makes it
        // raise PulledBackPlayer instead of LostStaffOfficer.
        var zone = b.World.CreateObject("Pull back").Add<TargetZoneBehaviour>(z => { z.IsEnemy = false; z.CharactersLayers = b.World.Layers.GetMask("PlayerSoldiers"); });
        int pulledBack = 0, lost = 0;
        zone.PulledBackPlayer.Add(() => pulledBack++);
        zone.LostStaffOfficer.Add(() => lost++);
        // The zone only announces the removal; this handler is what takes the soldier off the
        // player's team.
        zone.OnCharacterRemoved.Add(b.Sim.Parts.Player.HandleTeammateRetreated);
        var soldier = b.Sim.Parts.Player.Teammates[0];
        Assert.True(zone.Take(soldier.SceneObject));
        Assert.False(zone.Take(soldier.SceneObject));
        Assert.Equal((1, 0), (pulledBack, lost));
        Assert.DoesNotContain(soldier, b.Sim.Parts.Player.Teammates);
    }

    /// <summary>
    /// Builds the least a battle needs, with the rules added to the driver's object either before
    /// or after the driver. One wave wins and no enemies spawn, so the first wave alone decides the
    /// outcome.
    /// </summary>
    private static (World World, LevelProgressionManager Driver, WinLoseConditionManager Rules) SmallBattle(bool rulesFirst)
    {
        var (world, _) = SmallWorld.Create();
        var def = new MissionDefinition { IsEndless = false };
        def._objectives.PassWaves = 1;
        def.WaveSettingsBase.MaxNumEnemies = 0;
        var obj = world.CreateObject("Battle driver");
        var player = world.CreateObject("Player").AddComponent<TopDownPlayerManager>();
        WinLoseConditionManager? rules = null;
        void AddRules() => rules = obj.Add<WinLoseConditionManager>(r => r._playerManager = player);
        if (rulesFirst) AddRules();
        var driver = obj.Add<LevelProgressionManager>(d => d._mission = new MissionInstance(def, null, world.Random, new FixedClock(0)));
        if (!rulesFirst) AddRules();
        return (world, driver, rules!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rules_see_the_first_wave_whichever_starts_first(bool rulesFirst)
    {
        var (world, driver, rules) = SmallBattle(rulesFirst);
        world.Step(SmallWorld.Dt);
        // If the rules subscribed too late they would miss this only wave, and the mission would
        // not be won.
        Assert.Equal(1, driver.Wave);
        Assert.True(rules.IsGameWon);
        Assert.False(driver.IsSpawning);
        world.Dispose();
    }

    [Fact]
    public void Enemies_reaching_the_rear_cost_staff_officers_until_the_battle_is_lost()
    {
        var sim = BattleFixture.Battle("First contact").Sim;
        var rules = BattleOutcomeSetup.Add(sim.World, sim.Parts);
        sim.World.Step(BattleSimulation.Step);
        var officers = sim.World.FirstActive<StaffOfficerLine>()!;
        Assert.Equal(3, officers.Shown);
        Assert.All(officers.Figures, f => Assert.InRange(f.Transform.Position.Z, -50f, -46f));
        Assert.All(officers.Figures, f => Assert.NotNull(f.GetComponentInChildren<Trenchline.Engine.Rendering.ShapeRenderer>()));

        // enemies slip in behind the line, into the rear
        var role = sim.Parts.Player.Teammates[0].GetComponent<TopDownCharacterDataBehaviour>()!.Role!;
        // Six enemies are spread across x from -20 to 20 in steps of 8, one unit beyond the goal
        // line. That is twice as many as the three needed for the loss.
        for (int i = 0; i < 6; i++) sim.Parts.Driver.SpawnSoldier(role, new Vector3(-20f + i * 8f, 0, sim.Parts.Field.GoalZoneZ - 1f));
        var livesSeen = new SortedSet<int>();
        rules.OnLivesChanged.Add(n => livesSeen.Add(n));
        // Gives up after 20 simulated seconds, so a battle that is not lost fails the assertion
        // below instead of looping on.
        for (int i = 0; i < 20 && !rules.IsGameLost; i++) sim.Advance(1f);

        Assert.True(rules.IsGameLost);
        Assert.Equal(0, rules.Lives);
        // The set holds each value once and in order; 3 is missing because the handler hears only
        // changes.
        Assert.Equal(new[] { 0, 1, 2 }, livesSeen);
        Assert.Equal(0, officers.Shown);
        Assert.Equal(WinLoseConditionManager.NoStaffOfficersText, rules._txtGameOver!.Text);
        Assert.False(sim.Parts.Driver.IsSpawning);
        Assert.True(sim.Parts.Driver.Mission!.DidFail);
        // Soldiers are still alive, so the loss came from the officers alone.
        Assert.True(sim.Parts.Player.GetNumberOfAliveTeammates() > 0);
        sim.World.Dispose();
    }
}

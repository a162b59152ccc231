/*
 * Checks what battlefield works do to shots, blasts, soldiers, vehicles and paths. A test builds
 * its own small WorksWorld, puts finished works or blueprints in it, then acts on them directly
 * through damage calls, detonations or changed positions. Where something has to react, the world
 * is stepped before the outcome is read. Outcomes come from the objects themselves, the world's
 * counters, its log and, where blasts are counted, an ExplosionEvents service that the test
 * installs.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Game.Tests.Battle;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Battlefield;

/// <summary>Sandbags and the nest, barbed wire and mines: what covers, what cuts, what sets off.</summary>
public class CoverWireMineTests
{
    private static readonly DamageType Explosion = new() { Name = "Explosion" }, Bullet = new() { Name = "Bullet" };

    private static ExplosionDefinition Blast(string name) => TestContent.Load().Database.Get<ExplosionDefinition>(name)!;

    /// <summary>
    /// The amount is _coverAmount * (1 - distance / _maxDistToWork), held at 0 beyond the range:
    /// with 0.5 and 3 m, a distance of 1.5 m gives 0.25, and 4.5 m gives 0 rather than -0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1.5f, 0.25f)]
    [InlineData(3f, 0f)]
    [InlineData(4.5f, 0f)]
    public void Cover_falls_off_linearly_from_where_the_line_of_fire_crosses_it(float distance, float expected)
    {
        var w = new WorksWorld();
        var bags = w.Finished<CoverBehaviour>("Sandbags", Vector3.Zero);
        bags._coverAmount = 0.5f;
        bags._maxDistToWork = 3f;
        var crossing = new Vector3(0, 0.4f, 0.35f);
        Assert.Equal(expected, bags.GetCoverAmount(crossing + new Vector3(0, 0, -distance), crossing), 4);
        // the same rule for a trench section
        var t = w.Section(8, 8);
        // The section stands at (8, 8), far from both points, so the expected amount comes out
        // only if it depends on the distance between them and not on the section's place.
        t._coverAmount = 0.5f;
        t._maxDistToWork = 3f;
        Assert.Equal(expected, t.GetCoverAmount(crossing + new Vector3(distance, 0, 0), crossing), 4);
    }

    [Theory]
    [InlineData("Sandbags", 5f, false)]
    [InlineData("Sandbags", 5.1f, true)]
    [InlineData("Machine gun nest", 5f, false)]
    [InlineData("Machine gun nest", 5.1f, true)]
    [InlineData("Mine", 5f, false)]
    [InlineData("Mine", 5.1f, true)]
    public void Only_a_blast_above_the_resistance_destroys_a_cover_or_sets_off_a_mine(string building, float damage, bool falls)
    {
        var w = new WorksWorld();
        w.World.Services.Install(new ExplosionEvents());
        var b = w.Finished<BuildingBehaviour>(building, Vector3.Zero);
        // The buildings all get the same resistance, so 5 sits exactly on the limit and must not
        // be enough, while 5.1 is.
        b.ExplosionResistance = 5;
        int blasts = 0;
        w.World.Services.Get<ExplosionEvents>().OnDetonated.Add((_, _) => blasts++);
        w.Step();
        b.ApplyExplosionDamage(damage, Explosion);
        w.Step();
        Assert.Equal(falls, b.IsDestroyed);
        Assert.Equal(falls && building == "Mine" ? 1 : 0, blasts);
    }

    [Fact]
    public void A_blast_reaching_a_wall_of_the_nest_reaches_the_nest()
    {
        var w = new WorksWorld();
        var nest = w.Finished<CoverBehaviour>("Machine gun nest", Vector3.Zero);
        w.Step();
        // The nest's front wall is 0.9 m ahead of its middle, so 1.8 m from the middle puts the
        // blast 0.9 m from that wall.
        Blast("Shell explosion").Detonate(w.World, new Vector3(0, 0, 1.8f), null); // 4d6+2 at most 26 within a metre of the front
        w.Step();
        Assert.True(nest.IsDestroyed);
    }

    [Theory]
    [InlineData("Sandbags")]
    [InlineData("Machine gun nest")]
    [InlineData("Mine")]
    [InlineData("Tank trap")]
    public void Shots_never_hurt_covers_or_mines(string building)
    {
        var w = new WorksWorld();
        var b = w.Finished<BuildingBehaviour>(building, Vector3.Zero);
        var shooter = w.World.CreateObject("Schütze Bauer");
        w.Step();
        // The kind is Explosion and the damage 1000, yet nothing falls: the building is spared
        // because the hit comes through ApplyDamage and not ApplyExplosionDamage.
        Assert.False(b.ApplyDamage(1000f, b.Transform.Position, Vector3.UnitZ, shooter, Explosion));
        w.Step();
        Assert.False(b.IsDestroyed);
        if (building == "Mine") Assert.Contains("Mines are not affected by normal physical damage (yet)", w.Log.Texts(LogLevel.Information));
        else Assert.Contains(b.Name + " blocked Schütze Bauer's shot", w.Log.Texts(LogLevel.Information));
    }

    [Theory]
    [InlineData("Explosion", 6.1f, true)]
    [InlineData("Explosion", 6f, false)]   // not above the resistance
    [InlineData("Bullet", 100f, false)]    // not a kind it is vulnerable to
    public void Wire_is_cut_only_by_a_kind_it_is_vulnerable_to_above_its_resistance(string kind, float damage, bool cut)
    {
        foreach (bool shot in new[] { true, false })
        {
            // A new world for each way of hitting, since the first pass may cut the wire and raise
            // its counter.
            var w = new WorksWorld();
            var wire = w.Finished<BarbedWireBehaviour>("Barbed wire", Vector3.Zero);
            // Pins the value the rows above are built on; with another resistance, 6 and 6.1 would
            // no longer lie on either side of the limit.
            Assert.Equal(6f, wire._damageResistance);
            w.Step();
            var type = kind == "Explosion" ? Explosion : Bullet;
            if (shot) Assert.Equal(cut, wire.ApplyDamage(damage, Vector3.Zero, Vector3.UnitZ, null, type));
            else wire.ApplyExplosionDamage(damage, type);
            w.Step();
            Assert.Equal(cut, wire.IsDestroyed);
            Assert.Equal(cut ? 1 : 0, w.Counters.WireCut);
        }
    }

    [Fact]
    public void Cut_wire_lets_its_soldiers_go()
    {
        var w = new WorksWorld();
        var wire = w.Finished<BarbedWireBehaviour>("Barbed wire", Vector3.Zero);
        var soldier = SmallWorld.Soldier(w.World, "Rifleman", new Vector3(0.5f, 0, 0.2f));
        w.Step(3);
        Assert.Equal(0.25f, soldier.Move!.SpeedModifier);
        Assert.Equal(1, w.Counters.WireCaught);
        Blast("Grenade explosion").Detonate(w.World, new Vector3(0, 0.1f, 0), null); // at the centre: the dice's maximum, 18
        w.Step();
        Assert.True(wire.IsDestroyed);
        // The wire has to hand the speed back as it goes; otherwise the soldier would stay at a
        // quarter of his speed with nothing holding him.
        Assert.Equal(1f, soldier.Move.SpeedModifier);
    }

    [Fact]
    public void A_vehicle_flattens_wire_and_sandbags_it_drives_into()
    {
        var w = new WorksWorld();
        var wire = w.Finished<BarbedWireBehaviour>("Barbed wire", new Vector3(0, 0, 5));
        var bags = w.Finished<CoverBehaviour>("Sandbags", new Vector3(8, 0, 5));
        var tank = SmallWorld.Vehicle(w.World, "Panzer", new Vector3(0, 0, -5));
        // The tank first stands 10 m short of the wire, then is set half a metre from the middle
        // of each obstacle in turn, with steps in between so that each contact is noticed before
        // it moves on.
        w.Step(2);
        tank.Transform.Position = new Vector3(0, 0, 4.5f);
        w.Step(2);
        tank.Transform.Position = new Vector3(8, 0, 4.5f);
        w.Step(2);
        Assert.True(wire.IsDestroyed);
        Assert.True(bags.IsDestroyed);
        Assert.Equal(2, w.Counters.Crushed);
    }

    /// <summary>
    /// Plays the builder and keeps the victims reported to it, in order, so a test can check who
    /// was credited and how often.
    /// </summary>
    private sealed class Kills : Component, IKiller
    {
        public readonly List<SceneObject> Victims = new();
        public void HandleVictimDeath(SceneObject victim, DamageType? damageType) => Victims.Add(victim);
    }

    [Fact]
    public void A_mine_goes_off_under_its_own_side_too_once_and_credits_its_builder()
    {
        var w = new WorksWorld();
        var engineer = w.World.CreateObject("Engineer").AddComponent<Kills>();
        var mine = w.Finished<MineBehaviour>("Mine", new Vector3(3, 0, 0), engineer.SceneObject);
        var friend = SmallWorld.Soldier(w.World, "Friend", new Vector3(3, 0, -4), health: 1f);
        w.Step(2);
        Assert.True(mine.IsAlive);
        friend.Transform.Position = new Vector3(3, 0, -0.2f);
        w.Step(2);
        Assert.False(mine.IsAlive);
        Assert.True(mine.IsDestroyed);
        Assert.False(friend.IsAlive);
        Assert.Equal(new[] { friend.SceneObject }, engineer.Victims);
        Assert.Equal(1, w.Counters.Mines);
    }

    [Fact]
    public void A_mine_on_a_timer_that_is_also_stepped_on_goes_off_once()
    {
        var w = new WorksWorld();
        w.World.Services.Install(new ExplosionEvents());
        int blasts = 0;
        w.World.Services.Get<ExplosionEvents>().OnDetonated.Add((_, _) => blasts++);
        var mine = w.Finished<MineBehaviour>("Mine", Vector3.Zero);
        // Both triggers are armed: the timer is set to 0.05 s, and the soldier is put on the mine
        // after the first step. Whichever comes second must find the mine already spent, or the
        // count would be 2.
        mine._timedDetonation = true;
        mine._timeToDetonation = 0.05f;
        var soldier = SmallWorld.Soldier(w.World, "Rifleman", new Vector3(0, 0, -3), health: 100f);
        w.Step();
        soldier.Transform.Position = Vector3.Zero;
        w.Step(10);
        Assert.Equal(1, blasts);
        Assert.Equal(1, w.Counters.Mines);
    }

    [Fact]
    public void Three_mines_close_together_go_off_in_a_chain()
    {
        var w = new WorksWorld();
        // ToArray places the mines once; left lazy, the query would place three new ones each time
        // it was read.
        var mines = new[] { 0f, 1f, 2f }.Select(x => w.Finished<MineBehaviour>("Mine", new Vector3(x, 0, 0))).ToArray();
        w.Step();
        mines[0].Detonate();
        w.Step();
        Assert.All(mines, m => Assert.False(m.IsAlive));
        Assert.Equal(3, w.Counters.Mines);
    }

    [Fact]
    public void The_builder_standing_on_the_mine_he_finishes_survives_until_he_steps_on_it_again()
    {
        var w = new WorksWorld();
        var engineer = SmallWorld.Soldier(w.World, "Engineer", new Vector3(-2, 0, 0), health: 100f);
        var site = w.Blueprint("Mine", new Vector3(-2, 0, 0));
        w.Step();
        site.AddWork(1f, engineer.SceneObject);
        site.AddWork(1f, engineer.SceneObject);
        // He has stood on this spot since before the mine existed, and five steps of that must not
        // set it off.
        w.Step(5);
        var mine = w.World.FindFirst<MineBehaviour>()!;
        Assert.True(mine.IsAlive);
        Assert.Equal(100f, engineer.Health!.CurrentHealth);

        // He has to be seen off the mine before his return counts as a new step onto it, hence the
        // two steps while he stands 3 m away.
        engineer.Transform.Position = new Vector3(-2, 0, -3);
        w.Step(2);
        engineer.Transform.Position = new Vector3(-2, 0, 0);
        w.Step(2);
        Assert.False(mine.IsAlive);
    }

    [Theory]
    [InlineData("Sandbags", false, false)]
    [InlineData("Machine gun nest", false, false)]
    [InlineData("Tank trap", false, false)]
    [InlineData("Barbed wire", false, true)]
    [InlineData("Mine", false, true)]
    [InlineData("Sandbags", true, true)]
    [InlineData("Trench", true, true)]
    public void Sandbags_the_nest_and_tank_traps_block_paths_while_wire_mines_and_blueprints_do_not(string building, bool blueprint, bool walkable)
    {
        var w = new WorksWorld();
        var at = new Vector3(2, 0, 3);
        if (blueprint) w.Blueprint(building, at);
        else w.Finished<BuildingBehaviour>(building, at);
        w.Step(2);
        // the nest's front wall stands 0.9 m ahead of its middle
        var probe = building == "Machine gun nest" ? at + new Vector3(0, 0, 0.9f) : at;
        Assert.Equal(walkable, w.Grid.IsWalkable(probe));
        // and none of them hides a soldier from a shooter: covers stand on no layer that blocks sight
        var layer = w.World.FindAll<BuildingBehaviour>().Concat<Component>(w.World.FindAll<UnfinishedBuildingBehaviour>()).Single().SceneObject.Layer;
        Assert.NotEqual(w.World.Layers.NameToLayer("Buildings"), layer);
    }
}

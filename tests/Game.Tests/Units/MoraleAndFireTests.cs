/*
 * Checks the morale, burning and explosion rules of units, mostly on bare objects that carry just
 * the components a rule needs. Chance is controlled by scripted random sources, which hand out
 * their values in the order the code draws them, so a changed order of draws breaks these tests.
 * Time moves in frames of an eighth of a second, while near misses, ignition and detonations take
 * effect within the call itself. Probe components and event lists record what the units report,
 * and the numbers are chosen so that a rule's limit falls just between two cases.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace Trenchline.Game.Tests.Units;

public class MoraleAndFireTests
{
    // 1/8 s frames: exact in binary, so a burn countdown of 1 s ends on the eighth frame
    private const float Dt = 0.125f;

    /// <summary>
    /// One shared instance, so that tests can compare the kind reported with a death to the one
    /// that was passed in.
    /// </summary>
    private static readonly DamageType Burning = new() { Name = "Burning" };

    /// <summary>
    /// Keeps the victim together with the kind of damage, so a test can show who was credited, for
    /// whom and how often.
    /// </summary>
    private sealed class Killer : Component, IKiller
    {
        public readonly List<(SceneObject Victim, DamageType? Kind)> Kills = new();
        public void HandleVictimDeath(SceneObject victim, DamageType? damageType) => Kills.Add((victim, damageType));
    }

    /// <summary>
    /// Records fire damage without ever catching fire, which keeps a spreading test to a single
    /// source of flames.
    /// </summary>
    private sealed class FlammableProbe : Component, IFlammable
    {
        public readonly List<float> Calls = new();
        public void CauseFireDamage(float damage, SceneObject? assailant, DamageType? damageType) => Calls.Add(damage);
    }

    /// <summary>A unit with health and morale only: no recovery unless asked, checks far apart.</summary>
    private static MoraleBehaviour MoraleUnit(World world, float bravery = 10f, float morale = 10f, float regain = 0f)
    {
        var obj = world.CreateObject("Unit");
        obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = 10f; h.currentHealth = 10f; });
        // With 1000 s between checks, at most the first morale check can fall within a test, and a
        // regain speed of 0 leaves morale to the test's own actions.
        return obj.Add<MoraleBehaviour>(m => { m._bravery = bravery; m._currentMorale = morale; m.moraleRegainSpeed = regain; m.timeBetweenMoraleChecks = 1000f; });
    }

    /// <summary>
    /// All four events go into one list, so their order relative to each other can be asserted.
    /// Only what happens after this call is recorded. The invariant format keeps the decimal point
    /// the same on every machine.
    /// </summary>
    private static List<string> Record(MoraleBehaviour m)
    {
        var events = new List<string>();
        m.OnMoraleRateChange.Add(r => events.Add(FormattableString.Invariant($"rate {r}")));
        m.OnMoraleChangeAsString.Add(s => events.Add("text " + s));
        m.OnPinned.Add(() => events.Add("pinned"));
        m.OnUnpinned.Add(() => events.Add("unpinned"));
        return events;
    }

    // ---- morale ----

    [Fact]
    public void A_near_miss_down_to_half_the_bravery_does_not_pin_and_any_further_fright_does()
    {
        var (world, _) = SmallWorld.Create();
        var m = MoraleUnit(world);
        var events = Record(m);

        // Half of the bravery of 10 is 5. The first miss lands exactly on 5 and does not pin,
        // while the next leaves 4.9 and does. The rate is morale divided by bravery, and both
        // morale events come before the pinned event.
        m.HandleNearMiss(5f);
        Assert.Equal(5f, m.CurrentMorale);
        Assert.False(m.IsPinned);
        m.HandleNearMiss(0.1f);
        Assert.True(m.IsPinned);
        Assert.Equal(new[] { "rate 0.5", "text 5/10", "rate 0.49", "text 4.9/10", "pinned" }, events);
    }

    [Theory]
    [InlineData(10f, 4f, 0.195f, false)] // 3.9 of [0, 20] is below 4
    [InlineData(10f, 4f, 0.205f, true)]  // 4.1 is not
    [InlineData(30f, 25f, 1f, false)]    // morale of 20 or more always passes
    [InlineData(10f, 0f, 0f, true)]      // no morale, no chance
    public void A_pinned_unit_is_freed_at_a_check_when_the_draw_of_twenty_is_below_its_morale(float bravery, float morale, float draw, bool stillPinned)
    {
        var (world, _) = SmallWorld.Create();
        var m = MoraleUnit(world, bravery, morale);
        m.Pin();
        // The draw is scaled to twenty and must be strictly below the morale, which is why a draw
        // of 0 does not free a unit with morale 0. The start delay of 0 brings the check within
        // the three frames below.
        world.Random.Source = new ScriptedRandomSource(0f, draw); // first the check's start delay, then the check
        world.StepFrames(3, Dt);
        Assert.Equal(stillPinned, m.IsPinned);
    }

    [Fact]
    public void Setting_the_bravery_to_the_current_morale_raises_nothing_and_a_new_bravery_refills()
    {
        var (world, _) = SmallWorld.Create();
        var m = MoraleUnit(world);
        var events = Record(m);

        // Bravery and morale are both 10 already, so nothing changes and no event may be raised.
        // The new value of 12 then lifts morale to 12 as well, giving a rate of 1.
        m.Bravery = 10f;
        Assert.Empty(events);
        m.Bravery = 12f;
        Assert.Equal(new[] { "rate 1", "text 12/12" }, events);
        Assert.True(m.IsFullMorale);
    }

    [Fact]
    public void A_unit_that_cannot_be_pinned_is_freed_loses_morale_but_is_never_pinned_and_does_not_recover()
    {
        var (world, _) = SmallWorld.Create();
        var m = MoraleUnit(world, morale: 4f, regain: 1f);
        m.Pin();
        var events = Record(m);

        // Clearing the flag frees the unit at once, without waiting for a frame or a morale check.
        m.CanBePinned = false;
        Assert.False(m.IsPinned);
        Assert.Equal(new[] { "unpinned" }, events);
        // Morale falls from 4 to 1, far below half the bravery of 10, and would pin any unit that
        // can be pinned.
        m.HandleNearMiss(3f);
        Assert.Equal((1f, false), (m.CurrentMorale, m.IsPinned));
        // At a regain of 1 per second these two seconds would bring morale to 3 if recovery were
        // not suspended.
        world.StepSeconds(2f, Dt);
        Assert.Equal(1f, m.CurrentMorale);

        // Recovery resumes with the flag: one second at 1 per second takes morale from 1 to 2.
        m.CanBePinned = true;
        world.StepSeconds(1f, Dt);
        Assert.Equal(2f, m.CurrentMorale, 4);
    }

    [Fact]
    public void A_soldier_set_on_fire_is_unpinned_and_does_not_recover_while_he_burns()
    {
        var (world, _) = SmallWorld.Create();
        world.Random.Source = new ScriptedRandomSource(1f); // the flames are never beaten out
        var soldier = SmallWorld.Soldier(world, "Private", Vector3.Zero, morale: 3f);
        var m = soldier.Morale!;
        world.Step(Dt);
        // Regain is switched on only after the first step, so morale is still exactly 3 when the
        // fire starts.
        m.moraleRegainSpeed = 1f;
        m.Pin();

        soldier.BurnBehaviour!.StartBurning(Burning);
        Assert.False(m.CanBePinned);
        Assert.False(m.IsPinned);
        // A second of normal recovery would raise morale to 4; it must still be 3.
        world.StepSeconds(1f, Dt);
        Assert.Equal(3f, m.CurrentMorale);
        m.HandleNearMiss(1f);
        Assert.False(m.IsPinned);
    }

    [Fact]
    public void Attribute_updates_set_the_maximum_health_and_the_bravery_and_ignore_other_attributes()
    {
        var (world, _) = SmallWorld.Create();
        var maxHealth = new FenwoldTools.RpgStats.SecondaryAttribute { Name = "Hit points" };
        var bravery = new FenwoldTools.RpgStats.SecondaryAttribute { Name = "Bravery" };
        var other = new FenwoldTools.RpgStats.SecondaryAttribute { Name = "Speed" };
        var obj = world.CreateObject("Soldier");
        // The unit is 3 short of full health, which makes visible how a new maximum treats damage
        // already taken.
        var health = obj.Add<RpgHealthBehaviour>(h => { h.maxHealth = 10f; h.currentHealth = 7f; h.maxHealthAttribute = maxHealth; });
        var m = obj.Add<MoraleBehaviour>(x => { x._bravery = 10f; x._currentMorale = 4f; x.BraveryAttribute = bravery; });

        // An update that lacks a component's own attribute must leave its values alone and not be
        // read as zero.
        health.HandleUpdate(new Dictionary<FenwoldTools.RpgStats.SecondaryAttribute, float> { [other] = 99f });
        m.HandleUpdate(new Dictionary<FenwoldTools.RpgStats.SecondaryAttribute, float> { [other] = 99f });
        Assert.Equal((10f, 7f, 10f, 4f), (health.MaxHealth, health.CurrentHealth, m.Bravery, m.CurrentMorale));

        var update = new Dictionary<FenwoldTools.RpgStats.SecondaryAttribute, float> { [maxHealth] = 12f, [bravery] = 14f };
        health.HandleUpdate(update);
        m.HandleUpdate(update);
        // The two react differently. Health keeps its shortfall of 3, so 7 of 10 becomes 9 of 12,
        // whereas a new bravery refills morale from 4 to the full 14.
        Assert.Equal((12f, 9f, 14f, 14f), (health.MaxHealth, health.CurrentHealth, m.Bravery, m.CurrentMorale));
    }

    /// <summary>
    /// 7.25 is exact in binary and thus a true tie, which goes to the even 7.2 and not up to 7.3.
    /// Negative morale is shown as it is, and whole numbers carry no decimals.
    /// </summary>
    [Theory]
    [InlineData(7.25f, 10f, "7.2/10")]
    [InlineData(-2.5f, 12f, "-2.5/12")]
    public void Morale_text_rounds_to_the_even_tenth(float morale, float bravery, string expected)
    {
        var (world, _) = SmallWorld.Create();
        Assert.Equal(expected, MoraleUnit(world, bravery, morale).MoraleAsString);
    }

    [Fact]
    public void A_dead_unit_ignores_frights()
    {
        var (world, _) = SmallWorld.Create();
        var m = MoraleUnit(world);
        // The unit has 10 health, so this kills it. Alive, it would drop to a morale of 2 from the
        // miss below and be pinned.
        m.GetComponent<TakeDamageBehaviour>()!.ApplyDamage(100f, null);
        m.HandleNearMiss(8f);
        Assert.Equal((10f, false), (m.CurrentMorale, m.IsPinned));
    }

    // ---- burning ----

    private static TakeFireDamageBehaviour Flammable(World world, Vector3 position, float health = 10f, string name = "Unit")
    {
        var obj = world.CreateObject(name, position);
        obj.Layer = world.Layers.NameToLayer("PlayerSoldiers");
        obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = health; h.currentHealth = health; });
        obj.Add<SphereCollider>(c => c.Radius = 0.3f);
        // The fire component keeps its defaults, among them the ignition chance of 0.25 per point
        // of damage that the tests below count on.
        return obj.AddComponent<TakeFireDamageBehaviour>();
    }

    /// <summary>
    /// Damage of 2 gives a chance of 0.5, and the comparison is strict: 0.49 ignites and 0.5 does
    /// not. Zero or negative damage gives a chance no draw can be below, not even 0.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, true)]    // the default chance of 0.25 times 4 is certain, even at the top draw
    [InlineData(2f, 0.49f, true)]
    [InlineData(2f, 0.5f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(-1f, 0f, false)]
    public void Fire_damage_ignites_when_the_draw_is_below_the_chance_times_the_damage(float damage, float draw, bool burns)
    {
        var (world, _) = SmallWorld.Create();
        var fire = Flammable(world, Vector3.Zero);
        world.Step(Dt);
        // Installed after the first step, so that the scripted draw is still unused when the
        // ignition asks for it.
        world.Random.Source = new ScriptedRandomSource(draw);
        fire.CauseFireDamage(damage, null, Burning);
        Assert.Equal(burns, fire.IsBurning);
    }

    [Fact]
    public void A_burning_unit_loses_one_health_a_second_and_the_fire_setter_is_credited_with_the_death()
    {
        var (world, _) = SmallWorld.Create();
        var fire = Flammable(world, Vector3.Zero, health: 2f);
        var health = fire.GetComponent<TakeDamageBehaviour>()!;
        var killer = world.CreateObject("Flamethrower").AddComponent<Killer>();
        world.Step(Dt);
        // Damage of 4 makes ignition certain. It takes no health by itself, as the 2 points left
        // after seven frames show.
        fire.CauseFireDamage(4f, killer.SceneObject, Burning);
        Assert.True(fire.IsBurning);
        world.Random.Source = new ScriptedRandomSource(1f); // never beaten out

        // Seven frames make 0.875 s, just short of the first loss; the eighth completes the
        // second. Eight more frames take the last point, and the setter is credited though he
        // acted two seconds earlier.
        world.StepFrames(7, Dt);
        Assert.Equal(2f, health.CurrentHealth);
        world.StepFrames(1, Dt);
        Assert.Equal(1f, health.CurrentHealth);
        world.StepFrames(8, Dt);
        Assert.False(health.IsAlive);
        Assert.Equal(new[] { (fire.SceneObject, (DamageType?)Burning) }, killer.Kills);
    }

    [Fact]
    public void Beating_out_the_fire_is_announced_and_disabling_the_component_puts_it_out_silently()
    {
        var (world, _) = SmallWorld.Create();
        var fire = Flammable(world, Vector3.Zero);
        var hidden = world.CreateObject("Pack");
        // Objects listed here are switched off while the unit burns and must come back however the
        // fire ends.
        fire._disableWhenBurning = new[] { hidden };
        int started = 0, stopped = 0;
        fire.OnStartedBurning.Add(() => started++);
        fire.OnStoppedBurning.Add(() => stopped++);
        world.Step(Dt);

        world.Random.Source = new ScriptedRandomSource(0f); // every draw passes: ignites and is beaten out
        fire.CauseFireDamage(4f, null, Burning);
        Assert.False(hidden.ActiveSelf);
        world.Step(Dt);
        // The tuple holds burning, times started, times stopped and whether the pack is visible.
        Assert.Equal((false, 1, 1, true), (fire.IsBurning, started, stopped, hidden.ActiveSelf));

        world.Random.Source = new ScriptedRandomSource(1f); // never beaten out
        fire.StartBurning(Burning);
        fire.Enabled = false;
        // The second fire raised the start count to 2, but the stop count stays at 1, because
        // disabling raises no stop event. The pack is shown again all the same.
        Assert.Equal((false, 2, 1, true), (fire.IsBurning, started, stopped, hidden.ActiveSelf));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.9f, 0)]
    public void Fire_spreads_to_a_flammable_neighbour_when_the_draw_passes_and_never_to_the_unit_itself(float spreadDraw, int neighbourCalls)
    {
        var (world, _) = SmallWorld.Create();
        var obj = world.CreateObject("Burning", Vector3.Zero);
        obj.Layer = world.Layers.NameToLayer("PlayerSoldiers");
        var own = obj.AddComponent<FlammableProbe>(); // found first on its own object
        obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = 10f; h.currentHealth = 10f; });
        obj.Add<SphereCollider>(c => c.Radius = 0.3f);
        // A second collider on a child, under one kinematic body: fire touching either of the
        // unit's colliders must not count as spreading to someone else. The empty own.Calls at the
        // end checks this.
        obj.CreateChild("Arm", new Vector3(0.3f, 0, 0)).Add<SphereCollider>(c => c.Radius = 0.2f);
        obj.Add<RigidBody>(b => b.IsKinematic = true);
        var fire = obj.Add<TakeFireDamageBehaviour>(f => f._flammableLayers = world.Layers.GetMask("PlayerSoldiers"));

        // Shares the burning unit's layer, the only one in its flammable mask. The bodies are 0.2
        // apart, and the arm's sphere reaches x = 0.5, where the neighbour begins.
        var neighbour = world.CreateObject("Neighbour", new Vector3(0.8f, 0, 0));
        neighbour.Layer = obj.Layer;
        neighbour.Add<SphereCollider>(c => c.Radius = 0.3f);
        var probe = neighbour.AddComponent<FlammableProbe>();
        world.Step(Dt);

        // Only one frame is stepped, so the first value goes to beating out the fire and the
        // second to the spread. Swapping the two draws in the burning code would put out the fire
        // or change who catches it.
        world.Random.Source = new ScriptedRandomSource(1f, spreadDraw); // not beaten out, then the spread draw
        fire.StartBurning(Burning);
        world.Step(Dt);
        Assert.Equal(neighbourCalls, probe.Calls.Count);
        Assert.Empty(own.Calls);
    }

    // ---- explosions ----

    private static ExplosionDefinition Explosion(string damage, string morale = "none", params string[] protecting) => new()
    {
        Name = "Test blast",
        DetonationRadius = 3f,
        SuppressionRadius = 6f,
        MaxDamageDistance = 0.25f,
        Damage = FenwoldTools.RpgStats.DiceSet.Parse(damage),
        MoraleDamage = FenwoldTools.RpgStats.DiceSet.Parse(morale),
        HurtLayers = new[] { "PlayerSoldiers", "Buildings" },
        ProtectingLayers = protecting,
    };

    /// <summary>A ball-shaped target of radius 0.5 whose edge nearest the origin lies <paramref name="edge"/> away along +X.</summary>
    private static TakeDamageBehaviour Target(World world, float edge, float height = 0.5f, float bravery = 100f, string name = "Target")
    {
        // The distance from the origin equals edge only when height is 0, as the tests with exact
        // numbers pass it. At the default height and an edge of 1 the nearest point is about 1.08
        // away.
        var obj = world.CreateObject(name, new Vector3(edge + 0.5f, height, 0));
        obj.Layer = world.Layers.NameToLayer("PlayerSoldiers");
        obj.Add<SphereCollider>(c => c.Radius = 0.5f);
        // Bravery is 100 by default and morale does not regain, so a test reads the fright
        // directly as the drop from 100.
        obj.Add<MoraleBehaviour>(m => { m._bravery = bravery; m._currentMorale = bravery; m.moraleRegainSpeed = 0f; m.timeBetweenMoraleChecks = 1000f; });
        return obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = 20f; h.currentHealth = 20f; });
    }

    /// <summary>
    /// The distance is taken to the target's nearest edge, not its centre. "0d2+12" rolls no dice,
    /// so the strength at the centre is always 12.
    /// </summary>
    [Theory]
    [InlineData("0d2+12", 1f, 8f)]   // 12 x (3 - 1) / 3
    [InlineData("0d2+4", 2.8f, 0f)]  // 4 x 0.2 / 3 is below 1
    [InlineData("0d2+12", 3.5f, 0f)] // beyond the detonation radius
    public void Explosion_damage_falls_off_from_the_centre_to_the_edge_of_the_radius(string dice, float edge, float expected)
    {
        var (world, _) = SmallWorld.Create();
        var target = Target(world, edge, height: 0f);
        world.Step(Dt);
        Explosion(dice).Detonate(world, Vector3.Zero, null);
        Assert.Equal(20f - expected, target.CurrentHealth, 4);
    }

    /// <summary>
    /// Takes the centre itself, where Target takes the distance to the edge, and has no morale
    /// component.
    /// </summary>
    private static TakeDamageBehaviour Ball(World world, Vector3 position)
    {
        var obj = world.CreateObject("Ball", position);
        obj.Layer = world.Layers.NameToLayer("PlayerSoldiers");
        obj.Add<SphereCollider>(c => c.Radius = 0.5f);
        return obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = 20f; h.currentHealth = 20f; });
    }

    [Fact]
    public void A_target_centred_within_the_full_damage_distance_takes_the_dice_maximum()
    {
        var (world, _) = SmallWorld.Create();
        // The centre lies 0.2 from the blast, inside the full damage distance of 0.25.
        var target = Ball(world, new Vector3(0.2f, 0, 0));
        world.Step(Dt);
        world.Random.Source = new ScriptedRandomSource(0f); // every die would show 1
        Explosion("2d6").Detonate(world, Vector3.Zero, null);
        // The most 2d6 can give is 12, leaving 8 of 20. Rolled with these draws, the dice would
        // show 2 and leave 18.
        Assert.Equal(8f, target.CurrentHealth);
    }

    [Fact]
    public void The_attacker_is_credited_with_an_explosion_kill()
    {
        var (world, _) = SmallWorld.Create();
        var target = Target(world, 1f, height: 0f);
        // Lowered to 5 because the blast does 12 x 2 / 3 = 8 at this distance.
        target.currentHealth = 5f;
        var killer = world.CreateObject("Gunner").AddComponent<Killer>();
        world.Step(Dt);
        Explosion("0d2+12").Detonate(world, Vector3.Zero, killer.SceneObject);
        // The kind is null because the helper's explosion sets no damage type.
        Assert.Equal(new[] { (target.SceneObject, (DamageType?)null) }, killer.Kills);
    }

    /// <summary>
    /// Fright is the strength times (6 - distance) / 6. The cases 1.5 and 2.5 both giving 2 tell
    /// rounding to even from rounding down and from rounding halves up.
    /// </summary>
    [Theory]
    [InlineData("0d2+3", 4f, 1f)]  // 3 x 2 / 6 = 1: frightened though out of the blast
    [InlineData("0d2+9", 4f, 3f)]
    [InlineData("0d2+9", 5f, 2f)]  // 1.5 goes to 2
    [InlineData("0d2+15", 5f, 2f)] // 2.5 goes to 2
    [InlineData("0d2+3", 5f, 0f)]  // 0.5 goes to 0: no fright
    [InlineData("0d2+2", 2f, 1f)]  // 1.33
    public void Fright_falls_off_to_the_suppression_radius_rounded_half_to_even(string dice, float edge, float expected)
    {
        var (world, _) = SmallWorld.Create();
        var target = Target(world, edge, height: 0f);
        var morale = target.GetComponent<MoraleBehaviour>()!;
        world.Step(Dt);
        Explosion("none", dice).Detonate(world, Vector3.Zero, null);
        Assert.Equal(100f - expected, morale.CurrentMorale);
    }

    [Fact]
    public void A_wall_between_the_blast_and_the_target_spares_it_but_a_wall_is_not_its_own_shield()
    {
        var (world, _) = SmallWorld.Create();
        var target = Target(world, 1f);
        var morale = target.GetComponent<MoraleBehaviour>()!;
        // "Buildings" is both a hurt and a protecting layer in this blast, so the wall is a target
        // and a shield at once.
        var wall = SmallWorld.Wall(world, new Vector3(0.5f, 0, 0), new Vector3(0.2f, 2f, 2f), onGrid: false);
        var wallHealth = wall.Add<TakeDamageBehaviour>(h => { h.maxHealth = 20f; h.currentHealth = 20f; });
        world.Step(Dt);

        Explosion("0d2+12", "0d2+6", "Buildings").Detonate(world, new Vector3(0, 0.5f, 0), null);
        // Without the wall the target would lose 12 x 2 / 3 = 8 health and 6 x 5 / 6 = 5 morale.
        Assert.Equal((20f, 100f), (target.CurrentHealth, morale.CurrentMorale));
        Assert.True(wallHealth.CurrentHealth < 20f);
    }

    [Theory]
    [InlineData(0f)]    // flat ground
    [InlineData(0.3f)]  // a low rise between blast and target
    public void The_ground_under_a_blast_and_its_target_is_no_cover(float rise)
    {
        var (world, _) = SmallWorld.Create();
        var data = new Trenchline.Engine.Terrain.TerrainData(33, new Vector3(16f, 1f, 16f), new Vector3(-8f, 0f, -8f));
        // The rise is a ridge along z that peaks at x = 1 and is back to zero at x = 0 and x = 2.
        // A straight line from the blast to the target's centre at (2, 0.5) is 0.25 high at the
        // peak, so a ridge of 0.3 cuts it.
        data.Fill((x, _) => rise * MathF.Max(0f, 1f - MathF.Abs(x - 1f)));
        var ground = world.CreateObject("Ground");
        ground.Layer = world.Layers.NameToLayer("Ground");
        ground.Add<TerrainCollider>(c => c.Data = data);
        var target = Target(world, 1.5f);
        world.Step(Dt);

        // The ground is named as a protecting layer here, so damage proves that it is passed over
        // as cover for a target standing on it.
        Explosion("0d2+12", "none", "Ground").Detonate(world, Vector3.Zero, null);
        Assert.True(target.CurrentHealth < 20f);
    }

    /// <summary>A mine: blown up by a blast, it sets off its own explosion at once.</summary>
    private sealed class ChainedMine : Component, IExplodable
    {
        public ExplosionDefinition? Blast;
        public Vector3 At;
        public int Hits;

        public void ApplyExplosionDamage(float damage, DamageType? damageType)
        {
            // The count goes up before the nested blast starts, so a further hit, even from within
            // that blast, cannot set the mine off again.
            if (Hits++ == 0) Blast!.Detonate(World, At, null);
        }
    }

    [Fact]
    public void A_blast_set_off_inside_another_does_not_disturb_the_first()
    {
        var (world, _) = SmallWorld.Create();
        var mine = Target(world, 1f, height: 0f, name: "Mine");
        // The mine's own blast goes off 50 away, out of reach of the outer one, so each target can
        // be hit by just one of the two.
        var chained = mine.SceneObject.Add<ChainedMine>(c => { c.Blast = Explosion("0d2+12"); c.At = new Vector3(50f, 0, 0); });
        var second = Target(world, 2f, height: 0f, name: "Second");
        // the inner blast finds two targets, as many as the outer one had
        var far = new[] { Ball(world, new Vector3(51.5f, 0, 0)), Ball(world, new Vector3(50f, 0, 2.5f)) };
        world.Step(Dt);

        // The mine detonates while this blast is still dealing with its targets. If both shared
        // one list of hits, the inner blast would overwrite the outer one's, and Mine or Second
        // would be skipped or hit twice.
        Explosion("0d2+12").Detonate(world, Vector3.Zero, null);
        Assert.Equal(1, chained.Hits);
        Assert.Equal(12f, mine.CurrentHealth, 4);   // 12 x 2 / 3 once
        Assert.Equal(16f, second.CurrentHealth, 4); // 12 x 1 / 3 once
        Assert.Equal(12f, far[0].CurrentHealth, 4); // 12 x 2 / 3
        Assert.Equal(16f, far[1].CurrentHealth, 4); // 12 x 1 / 3
    }
}

/*
 * Checks what happens to units inside barbed wire: soldiers are slowed, may be hurt, and are let
 * go when they leave or the wire is destroyed. A wire is a trigger box whose
 * ContactWithActorBehaviour keeps the list of caught soldiers, and the effect components added to
 * the same object act on them. Contacts are noticed only while the world steps, so each test runs
 * a few frames after placing or moving a unit before it looks at the result.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.ContactEffects;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Physics;
using static Trenchline.Game.Tests.Units.SmallWorld;

namespace Trenchline.Game.Tests.Units;

public class ContactEffectsTests
{
    /// <summary>
    /// Plays the wire's builder; a count, not a flag, also reveals a kill credited twice.
    /// </summary>
    private sealed class CountKills : Component, IKiller
    {
        public int Kills;
        public void HandleVictimDeath(SceneObject victim, DamageType? damageType) => Kills++;
    }

    /// <summary>
    /// The box is 3 wide and deep and raised by half its height, so it spans 1.5 to each side of
    /// the centre and stands on the ground from y = 0 to 1. It has no effect of its own until a
    /// test adds one.
    /// </summary>
    private static SceneObject Wire(World world, string name, Vector3 centre)
    {
        var wire = world.CreateObject(name, centre);
        wire.Layer = world.Layers.NameToLayer("Buildings");
        wire.Add<BoxCollider>(c => { c.Center = new Vector3(0, 0.5f, 0); c.Size = new Vector3(3, 1, 3); c.IsTrigger = true; });
        wire.AddComponent<ContactWithActorBehaviour>();
        return wire;
    }

    /// <summary>
    /// Sets the position directly, then steps three frames so that entering and leaving are
    /// registered before the caller asserts.
    /// </summary>
    private static void MoveTo(World world, TopDownActor unit, Vector3 p)
    {
        unit.Transform.Position = p;
        world.StepFrames(3);
    }

    [Fact]
    public void Two_wires_multiply_their_slow_down_and_leaving_restores_the_speed_exactly()
    {
        var (world, log) = Create();
        // Wire A covers x from -1.5 to 1.5 and wire B from -0.5 to 2.5. Hence x = 0.5 lies in
        // both, while 2.2 is 0.7 beyond A but still inside B.
        var a = Wire(world, "Wire A", Vector3.Zero);
        var b = Wire(world, "Wire B", new Vector3(1, 0, 0));
        a.AddComponent<ContactSlowDownEffect>();
        b.AddComponent<ContactSlowDownEffect>();
        var soldier = Soldier(world, "Soldier", new Vector3(10, 0, 0));
        var vehicle = Vehicle(world, "Halftrack", new Vector3(-10, 0, 0));
        world.StepFrames(2);

        MoveTo(world, soldier, new Vector3(0.5f, 0, 0));
        MoveTo(world, vehicle, new Vector3(0.5f, 0, 0));
        // Each wire multiplies the speed by 1/4, so two give 1/16. These are powers of two and
        // exact in binary, which lets the test compare without a tolerance, also after the factors
        // are taken back one by one.
        Assert.Equal(1f / 16f, soldier.Move!.SpeedModifier);
        Assert.Equal(new[] { soldier }, a.GetComponent<ContactWithActorBehaviour>()!.SoldiersCaught);
        // The vehicle stands in the same two wires but is neither slowed nor listed among the
        // caught.
        Assert.Equal(1f, vehicle.Move!.SpeedModifier);
        Assert.Contains("Soldier entered Wire A", log.Texts(LogLevel.Information));

        MoveTo(world, soldier, new Vector3(2.2f, 0, 0)); // out of A, still in B
        Assert.Equal(0.25f, soldier.Move.SpeedModifier);
        Assert.Contains("Soldier exited Wire A as it left contact area", log.Texts(LogLevel.Information));
        MoveTo(world, soldier, new Vector3(10, 0, 0));
        Assert.Equal(1f, soldier.Move.SpeedModifier);
        Assert.Empty(b.GetComponent<ContactWithActorBehaviour>()!.SoldiersCaught);
    }

    [Fact]
    public void Destroying_the_wire_releases_its_soldiers()
    {
        var (world, log) = Create();
        var wire = Wire(world, "Wire", Vector3.Zero);
        wire.AddComponent<ContactSlowDownEffect>();
        var soldier = Soldier(world, "Soldier", Vector3.Zero);
        world.StepFrames(3);
        Assert.Equal(0.25f, soldier.Move!.SpeedModifier);
        // The soldier stays where he is, so no exit by movement can restore his speed; the release
        // has to come from the wire's own removal.
        world.Destroy(wire);
        world.StepFrames(2);
        Assert.Equal(1f, soldier.Move.SpeedModifier);
    }

    // chance 0.25 per second over a frame of 0.1 s: a draw below 0.025 hurts
    [Theory]
    [InlineData(true, false, 0.02f, true)]
    [InlineData(true, false, 0.03f, false)]
    [InlineData(false, false, 0.0f, false)] // standing still in the wire is safe
    [InlineData(false, true, 0.02f, true)]  // unless the wire hurts anyway
    public void A_caught_soldier_is_hurt_with_the_chance_and_the_builder_is_credited(bool moving, bool evenWhenNotMoving, float draw, bool hurt)
    {
        var (world, _) = Create();
        var wire = Wire(world, "Wire", Vector3.Zero);
        var builder = world.CreateObject("Engineer").AddComponent<CountKills>();
        wire.Add<BarbedWireBehaviour>(bb => bb.Builder = builder.SceneObject);
        wire.Add<ContactDamageEffect>(d => { d._damageChancePerSecond = 0.25f; d._damageEvenWhenNotMoving = evenWhenNotMoving; });
        var soldier = Soldier(world, "Soldier", Vector3.Zero, health: 1f, withMorale: false);
        // A draw of 0.99 keeps the soldier unhurt during the frames that only establish the
        // contact. The tested draw is installed afterwards, for one frame.
        world.Random.Source = new ScriptedRandomSource(0.99f);
        world.StepFrames(3);
        // Without this check the cases that expect no harm would also pass if the soldier had
        // never been caught.
        Assert.Single(wire.GetComponent<ContactWithActorBehaviour>()!.SoldiersCaught);

        if (moving) soldier.Move!.CurrentSpeed = 1f;
        world.Random.Source = new ScriptedRandomSource(draw);
        world.Step(0.1f);
        // With 1 health the soldier dies of the damage, so death serves as the sign that he was
        // hurt, and it lets the same step check the builder's credit.
        Assert.Equal(hurt, !soldier.IsAlive);
        Assert.Equal(hurt ? 1 : 0, builder.Kills);
    }
}

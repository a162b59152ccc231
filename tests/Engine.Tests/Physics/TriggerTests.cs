/*
 * Checks when trigger calls are raised between a large trigger box, the zone, and a capsule, the
 * unit. Setup gives both objects a TriggerLog writing to the same list, so a test can compare the
 * calls of both sides in their exact order. Tests move or change the unit, step the world and read
 * the list, clearing it between phases so that each comparison covers only the calls since the
 * last one.
 */
using System.Numerics;
using Trenchline.Engine.Physics;
using static Trenchline.Engine.Tests.Physics.PhysicsFixtures;

namespace Trenchline.Engine.Tests.Physics;

/// <summary>Writes every trigger call it hears as "Call:other" into a shared list.</summary>
public sealed class TriggerLog : Component, ITriggerListener
{
    /// <summary>
    /// Setup replaces this list with a shared one; the field has to stay settable for that.
    /// </summary>
    public List<string> Calls = new();
    /// <summary>
    /// The listener's own name comes first, so "zone enter unit" and "unit enter zone" are the two
    /// sides of one contact.
    /// </summary>
    public void OnTriggerEnter(Collider other) => Calls.Add($"{Name} enter {other.Name}");
    public void OnTriggerStay(Collider other) => Calls.Add($"{Name} stay {other.Name}");
    public void OnTriggerExit(Collider other) => Calls.Add($"{Name} exit {other.Name}");
}

public class TriggerTests
{
    private const float Step = 0.02f;

    private static (World World, List<string> Calls, SceneObject Zone, SceneObject Unit) Setup(bool unitHasBody = true)
    {
        var world = TestWorld.New();
        var calls = new List<string>();
        var zone = Add(world, Shape.Box, Vector3.Zero, trigger: true, name: "zone").SceneObject;
        // The zone then spans -2 to 2 on x and z. The unit starts outside at x = 10, and the tests
        // bring it in by placing it at x = 1 or at the origin.
        zone.Transform.LocalScale = new Vector3(4, 1, 4);
        zone.Add<TriggerLog>(l => l.Calls = calls);
        var unit = Add(world, Shape.Capsule, new Vector3(10, 0, 0), name: "unit").SceneObject;
        // The body is kinematic, so the unit stays where a test puts it instead of falling out of
        // the zone.
        if (unitHasBody) unit.Add<RigidBody>(b => b.IsKinematic = true);
        unit.Add<TriggerLog>(l => l.Calls = calls);
        return (world, calls, zone, unit);
    }

    [Fact]
    public void Walking_through_a_trigger_gives_enter_then_stay_then_exit_on_both_sides()
    {
        var (world, calls, _, unit) = Setup();
        world.StepSeconds(0.1f, Step);
        Assert.Empty(calls);

        unit.Transform.Position = new Vector3(1, 0, 0);
        world.Step(Step);
        // The order matters as well: the zone hears of the contact before the unit, in all three
        // phases.
        Assert.Equal(new[] { "zone enter unit", "unit enter zone" }, calls);
        calls.Clear();

        world.Step(Step);
        Assert.Equal(new[] { "zone stay unit", "unit stay zone" }, calls);
        calls.Clear();

        unit.Transform.Position = new Vector3(10, 0, 0);
        world.Step(Step);
        Assert.Equal(new[] { "zone exit unit", "unit exit zone" }, calls);
        calls.Clear();
        // Five more steps outside the zone must stay silent, which shows that exit is not
        // repeated.
        world.StepSeconds(0.1f, Step);
        Assert.Empty(calls);
    }

    [Fact]
    public void Destroying_an_object_inside_raises_exit_once_and_nothing_after()
    {
        var (world, calls, _, unit) = Setup();
        unit.Transform.Position = Vector3.Zero;
        world.StepFrames(3, Step);
        calls.Clear();

        world.Destroy(unit);
        world.Step(Step);
        Assert.Contains("zone exit unit", calls);
        // Contains alone would accept a second exit, so the calls are counted too.
        Assert.Equal(1, calls.Count(c => c == "zone exit unit"));
        calls.Clear();
        world.StepSeconds(0.1f, Step);
        Assert.Empty(calls);
    }

    [Fact]
    public void Disabling_the_collider_or_the_object_ends_the_contact_and_enabling_starts_it_again()
    {
        var (world, calls, _, unit) = Setup();
        unit.Transform.Position = Vector3.Zero;
        world.Step(Step);
        calls.Clear();

        unit.GetComponent<Collider>()!.Enabled = false;
        // No step is run between disabling and this check, so exit must be raised while the
        // property is being set. Enter is different: it is looked for only after the next step.
        Assert.Equal(new[] { "zone exit unit", "unit exit zone" }, calls);
        calls.Clear();
        unit.GetComponent<Collider>()!.Enabled = true;
        world.Step(Step);
        Assert.Equal(new[] { "zone enter unit", "unit enter zone" }, calls);
        calls.Clear();

        unit.SetActive(false);
        Assert.Equal(new[] { "zone exit unit", "unit exit zone" }, calls);
        calls.Clear();
        unit.SetActive(true);
        // The unit's collider is back but its log is disabled, so only the zone's side of the new
        // contact is recorded.
        unit.GetComponent<TriggerLog>()!.Enabled = false;
        world.Step(Step);
        Assert.Equal(new[] { "zone enter unit" }, calls);
    }

    [Fact]
    public void Without_a_rigid_body_on_either_side_there_are_no_trigger_calls()
    {
        var (world, calls, _, unit) = Setup(unitHasBody: false);
        unit.Transform.Position = Vector3.Zero;
        world.StepSeconds(0.1f, Step);
        Assert.Empty(calls);
    }

    [Fact]
    public void The_layer_matrix_can_switch_a_pair_of_layers_off()
    {
        var (world, calls, _, unit) = Setup();
        unit.Layer = 9;
        // The zone was added with the default layer 0 and the unit has just moved to 9, so this
        // pair covers exactly their contact.
        world.Physics().IgnoreLayerCollision(0, 9);
        unit.Transform.Position = Vector3.Zero;
        world.StepSeconds(0.1f, Step);
        Assert.Empty(calls);

        world.Physics().IgnoreLayerCollision(0, 9, ignore: false);
        // The unit hasn't moved since the pair was switched off. The contact must begin with
        // enter, not stay, as none was reported while it was ignored.
        world.Step(Step);
        Assert.Equal(new[] { "zone enter unit", "unit enter zone" }, calls);
    }

    [Fact]
    public void A_listener_that_destroys_the_other_side_on_enter_gets_no_stay()
    {
        var (world, calls, zone, unit) = Setup();
        // Added after the zone's TriggerLog, this listener destroys the unit during the enter call
        // itself, while the contact is still being reported.
        zone.Add<DestroyOnEnter>(_ => { });
        unit.Transform.Position = Vector3.Zero;
        world.StepFrames(5, Step);
        Assert.True(unit.IsDestroyed);
        Assert.DoesNotContain(calls, c => c.Contains("stay"));
        // The zone must still be told once that the contact ended, though the unit was destroyed
        // by one of the zone's own listeners.
        Assert.Equal(1, calls.Count(c => c == "zone exit unit"));
    }

    public sealed class DestroyOnEnter : Component, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => Destroy(other.SceneObject);
    }
}

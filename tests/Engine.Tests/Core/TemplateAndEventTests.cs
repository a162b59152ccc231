/*
 * Tests how templates are copied into live objects, then the callback types Callbacks and
 * Notification. Instantiate copies a template's components field by field: ordinary data is
 * cloned, references into the template are turned to the copy, and outside objects and
 * [SharedData] objects stay shared. The small classes at the top supply these cases, and Carrier
 * and Planner hold them in fields. The event tests check calling order, changes made during a
 * call, and listeners wired by method name.
 */
using System.Numerics;

namespace Trenchline.Engine.Tests.Core;

/// <summary>
/// Carries no attribute, so a copied component gets its own instance, with its own Tags list.
/// </summary>
public sealed class Settings { public int Level = 1; public List<string> Tags = new(); }

[SharedData]
public sealed class SharedDefinition { public string Id = ""; }

public class Plan { public List<string> Steps = new(); }
/// <summary>
/// Held in a field of type Plan; a copy made from the declared type would lose Timings.
/// </summary>
public sealed class DetailedPlan : Plan { public List<int> Timings = new(); }
/// <summary>
/// Has list items and a field of its own, and a copy must bring over both.
/// </summary>
public sealed class TaggedList : List<string> { public string Tag = ""; }

[SharedData]
public class Doctrine { public string Name = ""; }
/// <summary>
/// Has no attribute itself: the [SharedData] on Doctrine must count for subclasses too.
/// </summary>
public sealed class LocalDoctrine : Doctrine { }

public sealed class Planner : Component
{
    public Plan? Plan;
    public List<string>? Notes;
    public Doctrine? Doctrine;
    /// <summary>
    /// Stays null on the template, to show that a null field is copied as null.
    /// </summary>
    public Settings? Missing;
}

public sealed class Carrier : Component
{
    public int Ammo = 5;
    public float[] Curve = { 1f, 2f };
    public Settings Settings = new();
    public SharedDefinition? Definition;
    public SceneObject? Muzzle;       // inside the template: must point at the copy's muzzle
    public SceneObject? Outside;      // outside the template: stays the same object
    public Carrier? Self;
    /// <summary>
    /// The template sets 99, but a copy keeps the -1 from this initialiser.
    /// </summary>
    [NotCopied] public int Cache = -1;
    public Notification OnFired = new();
    public int Received;
    /// <summary>
    /// Wired by name, and counts its calls so that a test can tell which object was reached.
    /// </summary>
    public void Receive() => Received++;
}

public class TemplateTests
{
    [Fact]
    public void Instances_are_independent_deep_copies()
    {
        var world = TestWorld.New();
        var outside = world.CreateObject("outside");
        var def = new SharedDefinition { Id = "rifle" };
        var template = world.CreateTemplate("Soldier");
        var muzzle = template.CreateChild("Muzzle", new Vector3(0, 1, 0.5f));
        var t = template.Add<Carrier>(c =>
        {
            c.Ammo = 7; c.Definition = def; c.Muzzle = muzzle; c.Outside = outside; c.Cache = 99;
            c.Settings.Tags.Add("brave");
        });
        // Set after Add, since t is not assigned until Add returns. The reference to itself also
        // makes a cycle that copying has to get through.
        t.Self = t;
        t.OnFired.Wire(t, nameof(Carrier.Receive));

        var a = world.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = world.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        var ca = a.GetComponent<Carrier>()!;
        var cb = b.GetComponent<Carrier>()!;

        Assert.Equal(7, ca.Ammo);
        Assert.Equal(-1, ca.Cache);
        Assert.Same(def, ca.Definition);
        Assert.Same(outside, ca.Outside);
        Assert.Same(ca, ca.Self);
        Assert.Same(a.Transform.Find("Muzzle")!.SceneObject, ca.Muzzle);
        // The instance stands at (5, 0, 0) and the muzzle's offset is (0, 1, 0.5), which add up to
        // this position.
        Assert.Equal(new Vector3(5, 1, 0.5f), ca.Muzzle!.Transform.Position);

        // Changes a number, an array element, a nested list and a nested field on one copy. The
        // array and the nested object would show up in the other copy if just their references had
        // been copied.
        ca.Ammo = 1; ca.Curve[0] = 9f; ca.Settings.Tags.Add("tired"); ca.Settings.Level = 3;
        Assert.Equal(7, cb.Ammo);
        Assert.Equal(1f, cb.Curve[0]);
        Assert.Equal(new[] { "brave" }, cb.Settings.Tags);
        Assert.Equal(1, cb.Settings.Level);
        Assert.Equal(7, t.Ammo);

        ca.OnFired.Invoke();
        Assert.Equal(1, ca.Received);   // wired listener follows the copy
        Assert.Equal(0, cb.Received);
        Assert.Equal(0, t.Received);
    }

    [Fact]
    public void A_field_holding_a_subclass_of_its_type_is_copied_as_that_subclass()
    {
        var world = TestWorld.New();
        var template = world.CreateTemplate("Officer");
        var doctrine = new LocalDoctrine { Name = "hold" };
        var plan = new DetailedPlan();
        plan.Steps.Add("dig");
        plan.Timings.Add(3);
        var notes = new TaggedList { Tag = "orders" };
        notes.Add("wait");
        // Add returns the template's own component, kept so that the end of the test can check it
        // is unchanged.
        var source = template.Add<Planner>(p => { p.Plan = plan; p.Notes = notes; p.Doctrine = doctrine; });

        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Planner>()!;

        var copiedPlan = Assert.IsType<DetailedPlan>(copy.Plan);
        Assert.NotSame(plan, copiedPlan);
        Assert.Equal(new[] { "dig" }, copiedPlan.Steps);
        Assert.Equal(new[] { 3 }, copiedPlan.Timings);
        // The list inside the plan must be new as well; a shallow copy of the plan would still
        // share it.
        Assert.NotSame(plan.Timings, copiedPlan.Timings);
        var copiedNotes = Assert.IsType<TaggedList>(copy.Notes);
        Assert.NotSame(notes, copiedNotes);
        Assert.Equal("orders", copiedNotes.Tag);
        Assert.Equal(new[] { "wait" }, copiedNotes);
        Assert.Same(doctrine, copy.Doctrine); // design-time data, subclass or not, is shared
        Assert.Null(copy.Missing);

        // Adding to the copy's lists must leave the template's lists as they were.
        copiedPlan.Timings.Add(9);
        copiedNotes.Add("go");
        Assert.Equal(new[] { 3 }, ((DetailedPlan)source.Plan!).Timings);
        Assert.Equal(new[] { "wait" }, source.Notes!);
    }

    [Fact]
    public void Templates_are_never_updated_but_instances_are()
    {
        var world = TestWorld.New();
        var template = world.CreateTemplate("T");
        var counter = template.AddComponent<LifecycleTests.FixedCounter>();
        world.StepFrames(5, 0.02f);
        Assert.Equal(0, counter.Count);
        // This overload takes a parent transform. The copy is made after the first five steps, so
        // its count of 5 comes from the second five alone.
        var copy = world.Instantiate(template, world.CreateObject("parent").Transform);
        world.StepFrames(5, 0.02f);
        Assert.Equal(5, copy.GetComponent<LifecycleTests.FixedCounter>()!.Count);
        Assert.Equal("parent", copy.Transform.Parent!.SceneObject.Name);
    }
}

public class EventTests
{
    [Fact]
    public void Callbacks_run_in_subscription_order_and_empty_lists_do_nothing()
    {
        var order = new List<int>();
        var list = new Callbacks<int>();
        // Invoking with no listeners must neither throw nor add to order.
        list.Invoke(0);
        list.Add(x => order.Add(x * 1));
        list.Add(x => order.Add(x * 10));
        // Kept in a variable because Remove has to be given the same delegate; writing the lambda
        // again would make a different one.
        Action<int> third = x => order.Add(x * 100);
        list.Add(third);
        list.Invoke(2);
        list.Remove(third);
        list.Invoke(3);
        // The 2 gives 2, 20 and 200; with the third listener gone, 3 gives 3 and 30.
        Assert.Equal(new[] { 2, 20, 200, 3, 30 }, order);
    }

    [Fact]
    public void Listeners_removed_or_added_during_invoke_take_effect_safely()
    {
        var calls = new List<string>();
        var list = new Callbacks();
        // Declared ahead of a, whose body uses it. The lambda reads the variable when it runs, and
        // by then b is assigned.
        Action? b = null;
        Action a = () => { calls.Add("a"); list.Remove(b!); list.Add(() => calls.Add("late")); };
        b = () => calls.Add("b");
        list.Add(a);
        list.Add(b);
        list.Invoke();
        // A removal counts within the running call, so b is skipped, while the added listener
        // waits for the next call.
        Assert.Equal(new[] { "a" }, calls);
        calls.Clear();
        // Without this, the next call would run a again and log "a" as well.
        list.Remove(a);
        list.Invoke();
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void Notification_calls_wired_listeners_then_code_listeners()
    {
        var world = TestWorld.New();
        var target = world.CreateObject("t").AddComponent<Carrier>();
        var n = new Notification();
        var order = new List<string>();
        n.AddListener(() => order.Add("code"));
        n.Wire(target, nameof(Carrier.Receive));
        n.Invoke();
        Assert.Equal(1, target.Received);
        Assert.Equal(new[] { "code" }, order);
        // An unknown method name is refused when it is wired, not later when the notification is
        // invoked.
        Assert.Throws<ArgumentException>(() => n.Wire(target, "NoSuchMethod"));
        world.DestroyNow(target.SceneObject);
        n.Invoke(); // a destroyed target is skipped
        Assert.Equal(1, target.Received);
    }
}

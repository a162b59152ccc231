/*
 * Steps a World frame by frame and checks when component hooks run, when objects count as active
 * or destroyed, and which components the world lists as active. Most hook tests give a Recorder a
 * journal and compare it as a whole list, so an extra call fails as surely as a wrong order. The
 * later classes keep their own expected list, or work the answer out by walking up the parents,
 * and compare it with what the world keeps up to date through each change.
 */
namespace Trenchline.Engine.Tests.Core;

/// <summary>Records every lifecycle call it gets, by name, into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// May stay null, in which case nothing is recorded; the lookup test adds a Recorder that way.
    /// </summary>
    public List<string>? Journal;
    /// <summary>
    /// Tells recorders apart when several share one journal.
    /// </summary>
    public string Label = "r";

    private void Note(string what) => Journal?.Add($"{Label}.{what}");
    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() => Note("update");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_order_and_start_runs_once_before_the_first_frame()
    {
        var world = TestWorld.New();
        var journal = new List<string>();
        var obj = world.CreateObject("a");
        // The callback runs before OnCreate, otherwise "r.create" would be missing from the
        // journal. Create and enable happen inside Add, while start waits for the first step.
        obj.Add<Recorder>(r => r.Journal = journal);
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);

        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.update", "r.late", "r.update", "r.late" }, journal);
    }

    [Fact]
    public void Inactive_object_gets_created_only_when_activated()
    {
        var world = TestWorld.New();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var child = world.CreateObject("child", parent.Transform);
        // Under an inactive parent even OnCreate is held back, so neither Add nor a full frame
        // records anything.
        child.Add<Recorder>(r => r.Journal = journal);
        world.Step(0.1f);
        Assert.Empty(journal);
        // The object's own flag stays true; it is the parent that makes it inactive in the
        // hierarchy.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        world.Step(0.1f);
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.update", "r.late" }, journal);

        journal.Clear();
        parent.SetActive(false);
        world.Step(0.1f);
        // Disable is recorded once, and the frame that follows adds no update or late call.
        Assert.Equal(new[] { "r.disable" }, journal);
    }

    [Fact]
    public void Disabled_component_skips_frames_and_starts_when_enabled()
    {
        var world = TestWorld.New();
        var journal = new List<string>();
        var obj = world.CreateObject("a");
        // Unlike an inactive object, a disabled component is created at once; enable and start
        // wait until it is switched on.
        var r = obj.Add<Recorder>(x => { x.Journal = journal; x.Enabled = false; });
        world.Step(0.1f);
        Assert.Equal(new[] { "r.create" }, journal);
        r.Enabled = true;
        world.Step(0.1f);
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.update", "r.late" }, journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_takes_children()
    {
        var world = TestWorld.New();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        parent.Add<Recorder>(r => { r.Journal = journal; r.Label = "p"; });
        child.Add<Recorder>(r => { r.Journal = journal; r.Label = "c"; });
        world.Step(0.1f);
        journal.Clear();

        world.Destroy(parent);
        // Destroyed objects compare equal to null although the reference itself is not null, so
        // this comparison asks whether the object has been destroyed yet.
        Assert.False(parent == null); // still there until the frame ends
        world.Step(0.1f);
        // The doomed objects still get a full frame. Then the parent is disabled and destroyed
        // completely before the child's turn comes.
        Assert.Equal(new[] { "p.update", "c.update", "p.late", "c.late", "p.disable", "p.destroy", "c.disable", "c.destroy" }, journal);
        Assert.True(parent == null);
        Assert.True(child.IsDestroyed);
        Assert.True(child.Components.All(c => c == null));
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        var world = TestWorld.New();
        var obj = world.CreateObject("a");
        world.Destroy(obj, 1f);
        world.StepFrames(5, 0.15f); // 0.75 s
        Assert.False(obj == null);
        // With time stopped, ten frames add nothing, so the count stays at 0.75 s. Two more frames
        // at normal speed take it past the 1 s delay.
        world.Time.TimeScale = 0f;
        world.StepFrames(10, 0.15f);
        Assert.False(obj == null);
        world.Time.TimeScale = 1f;
        world.StepFrames(2, 0.15f); // 1.05 s
        Assert.True(obj == null);
    }

    [Fact]
    public void Stored_reference_to_destroyed_object_looks_missing_so_it_can_be_looked_up_again()
    {
        var world = TestWorld.New();
        var first = world.CreateObject("target");
        SceneObject? stored = first;
        // DestroyNow takes effect at once, with no frame needed, so the stored reference already
        // looks missing on the next line.
        world.DestroyNow(first);
        Assert.True(stored == null);
        Assert.False(stored);
        if (stored == null) stored = world.CreateObject("target");
        Assert.NotSame(first, stored);
        Assert.True(stored != null);
    }

    [Fact]
    public void Fixed_step_runs_per_fixed_interval_of_scaled_time()
    {
        var world = TestWorld.New();
        var obj = world.CreateObject("a");
        var counter = obj.AddComponent<FixedCounter>();
        // Each frame of 0.05 s holds two and a half fixed steps, so the remainder must carry over
        // to the next: 0.5 / 0.02 gives 25, whereas dropping it would give 2 a frame and 20 in
        // all.
        world.StepFrames(10, 0.05f); // 0.5 s at 0.02 fixed step
        Assert.Equal(25, counter.Count);
        world.Time.TimeScale = 0f;
        world.StepFrames(10, 0.05f);
        Assert.Equal(25, counter.Count);
    }

    public sealed class FixedCounter : Component
    {
        public int Count;
        protected override void OnFixedUpdate() => Count++;
    }

    [Fact]
    public void Component_lookups_find_self_children_and_parents()
    {
        var world = TestWorld.New();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        var onRoot = root.AddComponent<FixedCounter>();
        var onLeaf = leaf.AddComponent<Recorder>();

        Assert.Same(onLeaf, root.GetComponentInChildren<Recorder>());
        Assert.Same(onRoot, leaf.GetComponentInParent<FixedCounter>());
        Assert.Null(mid.GetComponent<Recorder>());
        // A search in children looks at the object itself and downwards, so the component on the
        // root is not found from the leaf.
        Assert.Null(leaf.GetComponentInChildren<FixedCounter>());

        leaf.SetActive(false);
        // Inactive objects are skipped unless asked for.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Recorder>(includeInactive: true));

        // Destroys the component alone; its object stays, and the search upwards now passes it
        // without a match.
        world.DestroyNow(onRoot);
        Assert.Null(leaf.GetComponentInParent<FixedCounter>());
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        var world = TestWorld.New();
        var parent = world.CreateObject("p", new System.Numerics.Vector3(10, 0, 0), MathX.Euler(0, 90, 0));
        parent.Transform.LocalScale = new System.Numerics.Vector3(2);
        var child = world.CreateObject("c", parent.Transform);
        // The parent's yaw of 90 turns local +Z into world +X, and its scale doubles the length,
        // so the child stands at 10 + 2 = 12.
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        var p = child.Transform.Position;
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        // The reverse path: the world offset of -4 along Z lies on the parent's local X axis, and
        // dividing by the scale of 2 gives a local X of 2.
        child.Transform.Position = new System.Numerics.Vector3(10, 0, -4);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 4); // right of a parent facing +X is -Z

        // Called without keepWorld, SetParent holds the world position, so the child must not move
        // when it becomes a root.
        child.Transform.SetParent(null);
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(-4f, child.Transform.Position.Z, 4);
        Assert.Contains(child, world.Roots);
    }

    [Fact]
    public void Exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        var (log, sink) = Log.InMemory();
        // Built with its own log so that the test can read the errors back from the sink.
        var world = new World(new WorldOptions { Log = log });
        world.CreateObject("bad").AddComponent<Thrower>();
        var counter = world.CreateObject("good").AddComponent<FixedCounter>();
        // Each frame is one fixed step long, so the counter reaches 3. The thrower also fails 3
        // times, which shows that one failure does not stop its later updates.
        world.StepFrames(3, 0.02f);
        Assert.Equal(3, counter.Count);
        Assert.Equal(3, world.ExceptionCount);
        Assert.Contains(sink.Errors, e => e.Contains("OnUpdate of Thrower on bad failed"));
    }

    public sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_object_moved_to_the_back_of_the_update_order_runs_after_the_others_from_then_on()
    {
        var world = TestWorld.New();
        var journal = new List<string>();
        var objects = Enumerable.Range(0, 40).Select(i =>
        {
            var o = world.CreateObject("o" + i);
            o.Add<Recorder>(r => { r.Journal = journal; r.Label = "o" + i; });
            return o;
        }).ToList();
        world.Step(0.1f);
        // Cuts the seven characters of ".update" off to leave the label, and empties the journal,
        // so each call covers just the frames since the one before.
        List<string> Updates() { var u = journal.Where(j => j.EndsWith(".update")).Select(j => j[..^7]).ToList(); journal.Clear(); return u; }
        // Discards the updates of the first frame, which was there to get the start calls done.
        Updates();

        // enough moves to leave holes that get compacted away, then a move after the compaction
        var expected = objects.Select(o => o.Name).ToList();
        // Each move sends one object to the end, so the order becomes o35 to o39 and then o0 to
        // o34. The expected list makes the same move step by step.
        foreach (var o in objects.Take(35)) { world.MoveToBackOfUpdateOrder(o); expected.Remove(o.Name); expected.Add(o.Name); }
        world.Step(0.1f);
        Assert.Equal(expected, Updates());
        world.MoveToBackOfUpdateOrder(objects[36]);
        expected.Remove("o36"); expected.Add("o36");
        world.Step(0.1f);
        Assert.Equal(expected, Updates());
    }

    [Fact]
    public void An_object_moved_back_during_the_frame_waits_for_the_next_as_a_new_one_does()
    {
        var world = TestWorld.New();
        var journal = new List<string>();
        var mover = world.CreateObject("mover").AddComponent<MoveToBackOnUpdate>();
        var a = world.CreateObject("a");
        a.Add<Recorder>(r => { r.Journal = journal; r.Label = "a"; });
        var b = world.CreateObject("b");
        b.Add<Recorder>(r => { r.Journal = journal; r.Label = "b"; });
        // Runs with no target, so that create, enable and start are out of the way before the
        // journal is cleared.
        world.Step(0.1f);
        journal.Clear();

        // The mover was created first and so updates first. It sends a to the back before a has
        // had its turn, and a misses this update pass; the late pass comes afterwards and finds a
        // in its new place behind b.
        mover.Target = a;
        world.Step(0.1f);
        Assert.Equal(new[] { "b.update", "b.late", "a.late" }, journal);
        journal.Clear();
        world.Step(0.1f); // a, now last, moved again from the last place: still not in this pass
        Assert.Equal(new[] { "b.update", "b.late", "a.late" }, journal);
        journal.Clear();
        // Once nothing moves it any more, a gets its updates again, now after b.
        mover.Target = null;
        world.Step(0.1f);
        Assert.Equal(new[] { "b.update", "a.update", "b.late", "a.late" }, journal);
    }

    public sealed class MoveToBackOnUpdate : Component
    {
        public SceneObject? Target;
        protected override void OnUpdate() { if (Target is not null) World.MoveToBackOfUpdateOrder(Target); }
    }
}

/// <summary>
/// GetActive and FirstActive accept a class, an interface or the base Component, and answer in the
/// order in which the components were enabled, not created.
/// </summary>
public class ActiveIndexTests
{
    public interface IMarker { }
    public sealed class Marked : Component, IMarker { }
    public sealed class Plain : Component { }

    [Fact]
    public void The_index_follows_enabling_deactivation_and_destruction()
    {
        var world = TestWorld.New();
        var parent = world.CreateObject("parent");
        var a = world.CreateObject("a", parent.Transform).AddComponent<Marked>();
        var b = world.CreateObject("b").AddComponent<Marked>();
        // Answers lookups for Component but not for IMarker, hence the counts of 3 and 2 below.
        world.CreateObject("c").AddComponent<Plain>();
        Assert.Equal(new[] { a, b }, world.GetActive<Marked>());
        Assert.Equal(2, world.GetActive<IMarker>().Count);
        Assert.Equal(3, world.GetActive<Component>().Count);

        // The two leave by different routes, b through its own flag and a through its inactive
        // parent, and the index must notice both.
        b.Enabled = false;
        parent.SetActive(false);
        Assert.Empty(world.GetActive<IMarker>());
        Assert.Null(world.FirstActive<Marked>());

        parent.SetActive(true);
        b.Enabled = true;
        Assert.Equal(new[] { a, b }, world.GetActive<Marked>());   // re-enabled in this order
        world.DestroyNow(a.SceneObject);
        Assert.Same(b, world.FirstActive<IMarker>());
        var late = world.CreateObject("late").AddComponent<Marked>(); // a type met before, a new instance
        Assert.Equal(new[] { b, late }, world.GetActive<Marked>());
    }

    [Fact]
    public void Leaving_and_coming_back_in_numbers_keeps_the_order_of_enabling()
    {
        // enough leave at once that the index squeezes out its gaps; the order must survive it
        var world = TestWorld.New();
        // Of the 60, the loops below disable 20 and destroy 20, which leaves 2, 5, 8 and so on up
        // to 59.
        var all = Enumerable.Range(0, 60).Select(i => world.CreateObject("m" + i).AddComponent<Marked>()).ToList();
        var expected = new List<Marked>(all);
        for (int i = 0; i < 60; i += 3) { all[i].Enabled = false; expected.Remove(all[i]); }
        for (int i = 1; i < 60; i += 3) { world.DestroyNow(all[i].SceneObject); expected.Remove(all[i]); }
        Assert.Equal(expected, world.GetActive<Marked>());

        // Coming back means joining at the end: 30 is enabled before 0 and so stands before it,
        // whatever their places were at first.
        all[30].Enabled = true; expected.Add(all[30]);
        all[0].Enabled = true; expected.Add(all[0]);
        Assert.Equal(expected, world.GetActive<Marked>());
        Assert.Same(expected[0], world.FirstActive<IMarker>());

        // Loops over a copy because the body removes from the expected list. Emptying the index
        // and then enabling one component shows that it can fill again from nothing.
        foreach (var m in expected.ToList()) { m.Enabled = false; expected.Remove(m); }
        Assert.Empty(world.GetActive<Marked>());
        all[3].Enabled = true;
        Assert.Equal(new[] { all[3] }, world.GetActive<IMarker>());
    }

    /// <summary>
    /// Added in the test below after IMarker has been looked up in that world, so the remembered
    /// empty answer has to take in a new kind.
    /// </summary>
    public sealed class OtherMarked : Component, IMarker { }

    [Fact]
    public void A_kind_first_met_after_a_lookup_is_found_by_the_lookups_it_answers()
    {
        var world = TestWorld.New();
        var plain = world.CreateObject("p").AddComponent<Plain>();
        Assert.Empty(world.GetActive<IMarker>());        // remembered as matching nothing
        Assert.Same(plain, world.FirstActive<Plain>());
        Assert.Single(world.GetActive<Component>());

        var other = world.CreateObject("o").AddComponent<OtherMarked>();
        Assert.Equal(new IMarker[] { other }, world.GetActive<IMarker>());
        Assert.Equal(2, world.GetActive<Component>().Count);
        Assert.Same(plain, world.FirstActive<Plain>());  // a lookup the new kind does not answer is unchanged
    }
}

public class ActiveInHierarchyTests
{
    // what the flag must say: the object and every ancestor active
    private static bool Walked(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent) if (!t.SceneObject.ActiveSelf) return false;
        // A template is not active even when its own flag is on and it has no parent.
        return !o.IsTemplate;
    }

    [Fact]
    public void The_kept_flag_follows_active_flags_and_parents_through_every_change()
    {
        var world = TestWorld.New();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        var c = world.CreateObject("c", b.Transform);
        var d = world.CreateObject("d");
        var e = world.CreateObject("e", d.Transform);
        var all = new[] { a, b, c, d, e };
        // The steps build on one another, so their order matters. After "a on, b still off", for
        // instance, b and c must stay inactive because b's own flag is still off.
        var steps = new (string What, Action Do)[]
        {
            ("b off", () => b.SetActive(false)),
            ("a off with b off", () => a.SetActive(false)),
            ("a on, b still off", () => a.SetActive(true)),
            ("c under active d", () => c.Transform.SetParent(d.Transform)),
            ("d off", () => d.SetActive(false)),
            ("c back under b, b on", () => { c.Transform.SetParent(b.Transform); b.SetActive(true); }),
            ("e to the root while d is off", () => e.Transform.SetParent(null)),
            ("e under c", () => e.Transform.SetParent(c.Transform)),
            ("a off, e deep below", () => a.SetActive(false)),
            ("a destroyed child b detached", () => world.DestroyNow(b)),
        };
        foreach (var (what, act) in steps)
        {
            act();
            // Looks at every object still alive after each step, so a flag changed by mistake on
            // an untouched object shows up too. Destroying b in the last step takes c and e with
            // it, which leaves a and d to check.
            foreach (var o in all.Where(o => !o.IsDestroyed)) Assert.True(Walked(o) == o.ActiveInHierarchy, $"{o.Name} after {what}");
        }

        var template = world.CreateTemplate("t");
        var inside = world.CreateObject("inside", template.Transform);
        inside.SetActive(false);
        var child = world.CreateObject("child", inside.Transform);
        // The copy is active although its template is not, yet the flag switched off on "inside"
        // is copied with it.
        var copy = world.Instantiate(template);
        Assert.False(template.ActiveInHierarchy);
        var copiedInside = copy.Transform.GetChild(0).SceneObject;
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copiedInside.ActiveInHierarchy);
        Assert.False(copiedInside.Transform.GetChild(0).SceneObject.ActiveInHierarchy); // under the copied inactive one
        copiedInside.SetActive(true);
        // The copied child's own flag was on all along, so switching on the object above it is
        // enough.
        Assert.True(copiedInside.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        // The child inside the template is not affected by what happens to the copy.
        Assert.False(child.ActiveInHierarchy);
    }
}

/*
 * Checks how composite nodes and the tree runner behave, using small trees written as JSON. Most
 * tests get a world, runner and tree from Run, which steps nothing, so the first tick belongs to
 * the test. Some tick the tree directly to see each status; others step the world and let the
 * runner do it. The evidence is mostly in the Starts, Updates and Ends counters of the TestStep
 * children, which Steps labels n0, n1 and so on.
 */
using Trenchline.Engine.BehaviourTrees;
using static Trenchline.Engine.Tests.BehaviourTrees.TreeTestKit;

namespace Trenchline.Engine.Tests.BehaviourTrees;

public class CompositeTests
{
    /// <summary>
    /// childrenRun is how many children may start before the result is settled. In "S F S" the
    /// first child succeeds, the second fails and decides the sequence, and the third must stay
    /// untouched, so the count is 2.
    /// </summary>
    [Theory]
    [InlineData("sequence", "S S S", BehaviourStatus.Success, 3)]
    [InlineData("sequence", "S F S", BehaviourStatus.Failure, 2)]
    [InlineData("sequence", "F S", BehaviourStatus.Failure, 1)]
    [InlineData("selector", "F F S", BehaviourStatus.Success, 3)]
    [InlineData("selector", "S F", BehaviourStatus.Success, 1)]
    [InlineData("selector", "F F", BehaviourStatus.Failure, 2)]
    public void Ordered_composites_stop_at_the_deciding_child(string type, string children, BehaviourStatus expected, int childrenRun)
    {
        var (_, _, tree, _) = Run($$"""{ "type": "{{type}}", "children": [ {{Steps(children)}} ] }""");
        Assert.Equal(expected, tree.Tick());
        // Starts == 1 also leaves out a child that was started twice within the tick.
        Assert.Equal(childrenRun, tree.Nodes().OfType<TestStep>().Count(s => s.Starts == 1));
        Assert.All(tree.Nodes().OfType<TestStep>(), s => Assert.Equal(s.Starts, s.Ends));
    }

    [Fact]
    public void A_running_child_holds_the_sequence_and_resumes_there_next_tick()
    {
        var (_, _, tree, _) = Run($$"""{ "type": "sequence", "children": [ {{Steps("S R2S S")}} ] }""");
        // R2S answers Running, Running, Success. On the third tick the sequence goes straight on
        // to the last child, so it finishes in that same tick.
        Assert.Equal(BehaviourStatus.Running, tree.Tick());
        Assert.Equal(BehaviourStatus.Running, tree.Tick());
        Assert.Equal(BehaviourStatus.Success, tree.Tick());
        Assert.Equal(1, tree.Node<TestStep>("n0").Starts); // not run again while the second child ran
        // Two updates that answered Running and the one that succeeded.
        Assert.Equal(3, tree.Node<TestStep>("n1").Updates);
    }

    /// <summary>
    /// A mixed outcome is the subtle row: "F R1S" with all/all has one failure and one success once
    /// both have ended, so neither rule is met and the parallel fails.
    /// </summary>
    [Theory]
    // children, succeedWhen, failWhen, status after the first tick, final status
    [InlineData("S R1S", "all", "one", BehaviourStatus.Running, BehaviourStatus.Success)]
    [InlineData("F R3S", "all", "one", BehaviourStatus.Failure, BehaviourStatus.Failure)]
    [InlineData("S R3S", "one", "one", BehaviourStatus.Success, BehaviourStatus.Success)]
    [InlineData("F R1S", "all", "all", BehaviourStatus.Running, BehaviourStatus.Failure)]
    [InlineData("F F", "all", "all", BehaviourStatus.Failure, BehaviourStatus.Failure)]
    [InlineData("R1F R1S", "one", "all", BehaviourStatus.Running, BehaviourStatus.Success)]
    public void Parallel_rules(string children, string succeedWhen, string failWhen, BehaviourStatus first, BehaviourStatus final)
    {
        var (_, _, tree, _) = Run($$"""{ "type": "parallel", "succeedWhen": "{{succeedWhen}}", "failWhen": "{{failWhen}}", "children": [ {{Steps(children)}} ] }""");
        var status = tree.Tick();
        Assert.Equal(first, status);
        // The limit of ten ticks turns a parallel that never decides into a failed assertion
        // instead of a hanging test.
        for (int i = 0; i < 10 && status == BehaviourStatus.Running; i++) status = tree.Tick();
        Assert.Equal(final, status);
        // a decided parallel stops its other children: every started child ended exactly once
        Assert.All(tree.Nodes().OfType<TestStep>(), s => Assert.Equal(s.Starts, s.Ends));
    }

    [Fact]
    public void Parallel_ticks_every_running_child_each_tick()
    {
        // Each child needs three updates to finish, so after two ticks both are still running and
        // neither rule can have ended the parallel early.
        var (_, _, tree, _) = Run($$"""{ "type": "parallel", "children": [ {{Steps("R2S R2S")}} ] }""");
        tree.Tick();
        tree.Tick();
        Assert.Equal(2, tree.Node<TestStep>("n0").Updates);
        Assert.Equal(2, tree.Node<TestStep>("n1").Updates);
    }

    [Fact]
    public void Random_selector_order_follows_the_world_seed()
    {
        // All six children succeed, so whichever is tried first decides the selector and is the
        // one child that starts.
        string root = $$"""{ "type": "randomSelector", "children": [ {{Steps("S S S S S S")}} ] }""";
        // Builds a new world for each call, so the result depends on the seed alone and not on
        // random numbers drawn by an earlier call.
        string FirstTried(int seed)
        {
            var (_, _, tree, _) = Run(root, seed: seed);
            Assert.Equal(BehaviourStatus.Success, tree.Tick());
            return tree.Nodes().OfType<TestStep>().Single(s => s.Starts == 1).Label;
        }
        Assert.Equal(FirstTried(7), FirstTried(7));
        // Two seeds may well pick the same child, so the test asks only for more than one distinct
        // label among twelve seeds.
        var firsts = Enumerable.Range(1, 12).Select(FirstTried).Distinct().Count();
        Assert.True(firsts > 1, "different seeds should try different children first");
    }

    [Fact]
    public void Runner_ticks_once_per_frame_and_restarts_a_finished_tree()
    {
        // R1S takes two ticks, Running then Success. Four frames therefore hold two full runs, and
        // a TickCount of 4 shows that restarting costs no extra frame.
        var (world, _, tree, _) = Run($$"""{ "type": "sequence", "children": [ {{Steps("R1S")}} ] }""");
        world.StepFrames(4);
        var step = tree.Node<TestStep>("n0");
        Assert.Equal(4, tree.TickCount);
        Assert.Equal(4, step.Updates);
        Assert.Equal(2, step.Starts); // two runs of two ticks each
    }

    [Fact]
    public void Disabling_the_runner_ends_the_running_task()
    {
        // R9S would need ten updates to finish by itself, so after two frames only the disabling
        // can have ended it.
        var (world, runner, tree, _) = Run($$"""{ "type": "sequence", "children": [ {{Steps("R9S")}} ] }""");
        world.StepFrames(2);
        // No frame is stepped after this, so the task must be ended by the assignment itself.
        runner.Enabled = false;
        var step = tree.Node<TestStep>("n0");
        Assert.Equal(1, step.Ends);
        Assert.Equal(BehaviourStatus.Inactive, step.Status);
    }

    [Fact]
    public void Running_branch_text_names_the_nodes_on_the_way_to_the_running_task()
    {
        // "Has target?" fails, which fails Fight and sends the selector on to Patrol. The failed
        // branch must not appear in the text.
        var (_, _, tree, _) = Run($$"""
            { "type": "selector", "name": "Soldier", "children": [
                { "type": "sequence", "name": "Fight", "children": [ {{Step("F", "Has target?")}} ] },
                { "type": "sequence", "name": "Patrol", "children": [ {{Step("R5S", "Walk")}} ] } ] }
            """);
        Assert.Equal("test tree: not started", tree.RunningBranchText());
        tree.Tick();
        Assert.Equal("test tree > Soldier (selector) > Patrol (sequence) > Walk (TestStep)", tree.RunningBranchText());
    }

    [Fact]
    public void A_throwing_task_is_reported_and_fails_without_stopping_the_tree()
    {
        // The fallback sets no fields, so it succeeds on its first update. The selector reaches it
        // only if the exception counts as a failure of the first child.
        var asset = Load("""{ "type": "selector", "children": [ { "type": "TestThrows" }, { "type": "TestStep", "name": "fallback" } ] }""");
        var (log, sink) = Log.InMemory();
        var world = new World(new WorldOptions { Log = log });
        var runner = world.CreateObject("Unit").Add<BehaviourTreeRunner>(r => r.Tree = asset);
        world.StepFrames(1);
        Assert.Equal(BehaviourStatus.Success, runner.Status);
        // The report must name the task, the method that threw and the exception's own message.
        Assert.Contains(sink.Errors, e => e.Contains("TestThrows") && e.Contains("OnUpdate") && e.Contains("boom"));
    }
}

/// <summary>
/// Found by its class name, because Load offers this assembly to the content parser.
/// </summary>
public sealed class TestThrows : ActionTask
{
    public override BehaviourStatus OnUpdate() => throw new InvalidOperationException("boom");
}

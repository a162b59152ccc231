/*
 * Checks the nodes that wrap a single child: inverter, succeeder, untilFailure, repeater and
 * cooldown. Each test builds the decorator around one TestStep labelled "c" and compares the
 * tree's status with that step's counters. All but the cooldown test tick the tree by hand;
 * cooldown depends on world time, so there the world is stepped.
 */
using Trenchline.Engine.BehaviourTrees;
using static Trenchline.Engine.Tests.BehaviourTrees.TreeTestKit;

namespace Trenchline.Engine.Tests.BehaviourTrees;

public class DecoratorTests
{
    /// <summary>
    /// Running passes through the inverter and succeeder unchanged. With untilFailure a child's
    /// success means another round, hence Running, and its failure is the goal, hence Success.
    /// </summary>
    [Theory]
    [InlineData("inverter", "S", BehaviourStatus.Failure)]
    [InlineData("inverter", "F", BehaviourStatus.Success)]
    [InlineData("inverter", "R1S", BehaviourStatus.Running)]
    [InlineData("succeeder", "F", BehaviourStatus.Success)]
    [InlineData("succeeder", "R1F", BehaviourStatus.Running)]
    [InlineData("untilFailure", "S", BehaviourStatus.Running)]
    [InlineData("untilFailure", "F", BehaviourStatus.Success)]
    public void Decorators_turn_the_child_result(string type, string child, BehaviourStatus expected)
    {
        var (_, _, tree, _) = Run($$"""{ "type": "{{type}}", "child": {{Step(child, "c")}} }""");
        Assert.Equal(expected, tree.Tick());
    }

    /// <summary>
    /// With count 2 and R1S each run takes two ticks, so four ticks give two runs. Without
    /// endOnFailure a failed run still counts and the repeater ends in Success.
    /// </summary>
    [Theory]
    // count, endOnFailure, child, ticks until done, runs of the child, final status
    [InlineData(3, false, "S", 3, 3, BehaviourStatus.Success)]
    [InlineData(1, false, "F", 1, 1, BehaviourStatus.Success)]
    [InlineData(2, false, "R1S", 4, 2, BehaviourStatus.Success)]
    [InlineData(5, true, "F", 1, 1, BehaviourStatus.Failure)]
    [InlineData(4, false, "F", 4, 4, BehaviourStatus.Success)]
    public void Repeater_counts_runs_one_per_tick(int count, bool endOnFailure, string child, int ticks, int runs, BehaviourStatus final)
    {
        var (_, _, tree, _) = Run($$"""{ "type": "repeater", "count": {{count}}, "endOnFailure": {{(endOnFailure ? "true" : "false")}}, "child": {{Step(child, "c")}} }""");
        var status = BehaviourStatus.Running;
        int t = 0;
        // The cap of 50 keeps a repeater that never finishes from hanging the test.
        while (status == BehaviourStatus.Running && t < 50) { status = tree.Tick(); t++; }
        Assert.Equal(final, status);
        Assert.Equal(ticks, t);
        Assert.Equal(runs, tree.Node<TestStep>("c").Ends);
    }

    [Fact]
    public void Repeater_with_count_zero_runs_for_ever()
    {
        // The count is left out here, so this also fixes the default: repeat without end.
        var (_, _, tree, _) = Run($$"""{ "type": "repeater", "child": {{Step("S", "c")}} }""");
        for (int i = 0; i < 20; i++) Assert.Equal(BehaviourStatus.Running, tree.Tick());
        Assert.Equal(20, tree.Node<TestStep>("c").Ends);
    }

    [Fact]
    public void Cooldown_fails_without_running_its_child_until_the_time_has_passed()
    {
        var (world, _, tree, _) = Run($$"""{ "type": "cooldown", "duration": 0.5, "child": {{Step("S", "c")}} }""");
        var step = tree.Node<TestStep>("c");
        world.Step(0.1f);                 // runs: Success, cooling until 0.6
        Assert.Equal(1, step.Starts);
        world.StepFrames(4, 0.1f);        // 0.2 .. 0.5: still cooling
        Assert.Equal(1, step.Starts);
        // The failed tree is started again by the runner on the next frame; otherwise the step at
        // 0.6 would never ask the cooldown again.
        Assert.Equal(BehaviourStatus.Failure, tree.Status);
        world.Step(0.1f);                 // 0.6: ready again
        Assert.Equal(2, step.Starts);
        Assert.Equal(BehaviourStatus.Success, tree.Status);
    }
}

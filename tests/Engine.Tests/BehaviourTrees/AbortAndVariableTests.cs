/*
 * Checks when a behaviour tree breaks off a running branch and how its tasks share variables. The
 * trees are written as JSON and started by Run from the test kit, which returns the world, the
 * runner, the tree and a log. Tests set variables through the runner, step the world by frames and
 * then look up nodes by name to read their status and counters. The abort tests share one tree in
 * which taking cover stands before the patrol.
 */
using System.Numerics;
using Trenchline.Engine.BehaviourTrees;
using static Trenchline.Engine.Tests.BehaviourTrees.TreeTestKit;

namespace Trenchline.Engine.Tests.BehaviourTrees;

public class AbortAndVariableTests
{
    /// <summary>
    /// No value is given, so the flag starts out false and the patrol is the branch that runs
    /// first.
    /// </summary>
    private const string FlagVariable = """[ { "name": "Under fire", "type": "flag" } ]""";

    /// <summary>
    /// The first child of the selector has priority. Its sequence holds the conditional and the
    /// abort setting under test, so the same tree serves all four settings. The raw string has two
    /// dollar signs, which leaves single braces as plain JSON and fills in only the doubled ones.
    /// </summary>
    private static string UnderFire(string abort) => $$"""
        { "type": "selector", "children": [
            { "type": "sequence", "name": "Take cover", "abort": "{{abort}}", "children": [
                { "type": "TestFlag", "name": "under fire?", "fields": { "Flag": { "variable": "Under fire" } } },
                {{Step("R99S", "hide")}} ] },
            { "type": "sequence", "name": "Patrol", "children": [ {{Step("R99S", "walk")}} ] } ] }
        """;

    /// <summary>
    /// Only the two settings that include lower priority may interrupt the patrol. With self, the
    /// sequence watches its conditional just while it is running itself, and here it has already
    /// failed.
    /// </summary>
    [Theory]
    [InlineData("lowerPriority", true)]
    [InlineData("both", true)]
    [InlineData("none", false)]
    [InlineData("self", false)]
    public void Lower_priority_abort_leaves_the_patrol_when_the_conditional_changes(string abort, bool leaves)
    {
        var (world, runner, tree, _) = Run(UnderFire(abort), FlagVariable);
        world.StepFrames(3);
        var walk = tree.Node<TestStep>("walk");
        var hide = tree.Node<TestStep>("hide");
        Assert.Equal(BehaviourStatus.Running, walk.Status);

        runner.SetVariable("Under fire", true);
        // One frame must be enough: the abort, the patrol's end step and the start of hiding all
        // fall in the same tick.
        world.StepFrames(1);
        Assert.Equal(leaves, hide.Status == BehaviourStatus.Running);
        Assert.Equal(leaves ? 1 : 0, walk.Ends); // the patrol's end step ran when it was aborted
        Assert.Equal(leaves ? 1 : 0, tree.AbortCount);
    }

    [Fact]
    public void Lower_priority_checks_the_conditional_again_every_tick_while_the_lower_branch_runs()
    {
        var (world, _, tree, _) = Run(UnderFire("lowerPriority"), FlagVariable);
        // Five ticks make 1 + 4 = 5 checks.
        world.StepFrames(5);
        // once by the selector's own run, then once per later tick by the abort check
        Assert.Equal(5, tree.Node<TestFlag>("under fire?").Checks);
    }

    [Fact]
    public void An_abort_given_or_taken_away_after_the_tree_was_made_counts_from_the_next_tick()
    {
        // the tree works out once where aborts can be found: a change of a composite's abort must show at once
        var (world, runner, tree, _) = Run(UnderFire("none"), FlagVariable);
        world.StepFrames(3);
        var takeCover = tree.Node<Sequence>("Take cover");
        var check = tree.Node<TestFlag>("under fire?");
        // The count so far is kept as a base, so the assertions below measure only the checks that
        // the changed setting adds.
        int checks = check.Checks;
        takeCover.Abort = AbortType.LowerPriority;
        world.StepFrames(2);
        // Two ticks with the abort in force add one check each.
        Assert.Equal(checks + 2, check.Checks);

        takeCover.Abort = AbortType.None;
        world.StepFrames(2);
        Assert.Equal(checks + 2, check.Checks); // no more looks
        takeCover.Abort = AbortType.LowerPriority;
        // The flag is raised together with the abort setting, so the single frame that follows
        // must both notice the setting and act on it.
        runner.SetVariable("Under fire", true);
        world.StepFrames(1);
        Assert.Equal(BehaviourStatus.Running, tree.Node<TestStep>("hide").Status);
    }

    /// <summary>
    /// The flag is set before the first tick, so hiding is the branch that starts. Clearing it
    /// makes the conditional fail beneath its own running sequence.
    /// </summary>
    [Fact]
    public void Self_abort_stops_the_running_child_when_its_conditional_fails()
    {
        var (world, runner, tree, _) = Run(UnderFire("self"), FlagVariable);
        runner.SetVariable("Under fire", true);
        world.StepFrames(3);
        var hide = tree.Node<TestStep>("hide");
        Assert.Equal(BehaviourStatus.Running, hide.Status);

        runner.SetVariable("Under fire", false);
        world.StepFrames(1);
        Assert.Equal(1, hide.Ends);
        Assert.Equal(BehaviourStatus.Running, tree.Node<TestStep>("walk").Status); // the selector went on to the patrol
    }

    /// <summary>
    /// The conditional sits inside a decorator, not directly under the sequence, so the abort check
    /// must judge the inverted result. A raised flag means failure here, and clearing it lets
    /// resting take over from crouching.
    /// </summary>
    [Fact]
    public void Lower_priority_abort_sees_through_an_inverter()
    {
        var (world, runner, tree, _) = Run($$"""
            { "type": "selector", "children": [
                { "type": "sequence", "abort": "lowerPriority", "children": [
                    { "type": "inverter", "name": "not under fire", "child": { "type": "TestFlag", "fields": { "Flag": { "variable": "Under fire" } } } },
                    {{Step("R99S", "rest")}} ] },
                {{Step("R99S", "crouch")}} ] }
            """, FlagVariable);
        // Raised before the first tick, so that the tree settles in the lower branch first.
        runner.SetVariable("Under fire", true);
        world.StepFrames(2);
        Assert.Equal(BehaviourStatus.Running, tree.Node<TestStep>("crouch").Status);
        runner.SetVariable("Under fire", false);
        world.StepFrames(1);
        Assert.Equal(BehaviourStatus.Running, tree.Node<TestStep>("rest").Status);
    }

    [Fact]
    public void Tasks_bound_to_one_variable_see_each_others_writes()
    {
        var (world, runner, tree, _) = Run("""
            { "type": "sequence", "children": [
                { "type": "TestAdd", "name": "add", "fields": { "Counter": { "variable": "Count" }, "Amount": 5 } },
                { "type": "TestCopy", "name": "copy", "fields": { "From": { "variable": "Count" }, "To": { "variable": "Seen" } } },
                { "type": "TestAdd", "name": "private", "fields": { "Counter": 100 } } ] }
            """, """[ { "name": "Count", "type": "integer", "value": 1 }, { "name": "Seen", "type": "integer" } ]""");
        // The sequence finishes within a frame and starts again in the next, so Count goes 1, 6,
        // 11. The copy comes after the addition and sees 11 in the same tick.
        world.StepFrames(2);
        Assert.Equal(11, runner.GetValue<int>("Count"));
        Assert.Equal(11, runner.GetValue<int>("Seen"));
        // Both tasks hold the tree's own variable object, which is why a write by one is seen by
        // the other without any copying.
        Assert.Same(tree.GetVariable("Count"), tree.Node<TestAdd>("add").Counter);
        // The same object is behind the copy task's source, so three places share one value.
        Assert.Same(tree.GetVariable("Count"), tree.Node<TestCopy>("copy").From);
        // a constant stays private to its node
        Assert.Equal(102, tree.Node<TestAdd>("private").Counter.Value);
        Assert.False(tree.Node<TestAdd>("private").Counter.IsTreeVariable);
    }

    /// <summary>
    /// Covers one variable of each kind in the JSON, then writes them through the runner.
    /// SetVariable returns whether the write was accepted.
    /// </summary>
    [Fact]
    public void Variables_of_every_basic_kind_are_set_by_name_from_code()
    {
        var (world, runner, tree, log) = Run(Step("S", "s"), """
            [ { "name": "Speed", "type": "number", "value": 2.5 }, { "name": "Alert", "type": "flag" },
              { "name": "Rounds", "type": "integer" }, { "name": "Target", "type": "object" },
              { "name": "Post", "type": "vector" }, { "name": "Kind", "type": "TestKindVariable", "value": "Vehicle" } ]
            """);
        Assert.Equal(2.5f, runner.GetValue<float>("Speed"));
        var target = world.CreateObject("Enemy");
        Assert.True(runner.SetVariable("Speed", 4));           // an integer converts to a number
        Assert.True(runner.SetVariable("Alert", true));
        Assert.True(runner.SetVariable("Rounds", 30));
        Assert.True(runner.SetVariable("Target", target));
        Assert.True(runner.SetVariable("Post", new Vector3(1, 0, 2)));
        // The custom kind reads its starting value from the enum member's name. Vehicle is not the
        // enum's zero value, so a value that was never read would be noticed.
        Assert.Equal(TestKind.Vehicle, runner.GetValue<TestKind>("Kind"));
        Assert.True(runner.SetVariable("Kind", TestKind.Soldier));
        Assert.Equal(4f, runner.GetValue<float>("Speed"));
        Assert.Equal("Enemy", tree.GetVariable("Target")!.ToString());

        world.Destroy(target);
        // The destroyed object is looked at after a step; from then on the variable counts as
        // empty and prints as null.
        world.StepFrames(1);
        Assert.False(tree.GetVariable("Target")!.HasValue);
        Assert.Equal("null", tree.GetVariable("Target")!.ToString());

        Assert.False(runner.SetVariable("Nationality", "French"));
        // A text does not convert to a flag, so the write is refused and the earlier true must
        // survive, as the last assertion checks.
        Assert.False(runner.SetVariable("Alert", "yes"));
        Assert.Contains(log.Warnings, w => w.Contains("has no variable \"Nationality\""));
        Assert.True(runner.GetValue<bool>("Alert"));
    }
}

public enum TestKind { Soldier = 0, Vehicle = 1 }

/// <summary>A custom variable kind derived from the generic one.</summary>
public sealed class TestKindVariable : SharedVariable<TestKind>
{
    /// <summary>
    /// Lets a plain enum value be assigned where a variable is expected. Each conversion makes a
    /// new variable, so two fields given the same value do not share it.
    /// </summary>
    public static implicit operator TestKindVariable(TestKind value) => new() { Value = value };
}

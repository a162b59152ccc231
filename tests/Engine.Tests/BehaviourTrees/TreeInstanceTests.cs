using Trenchline.Engine.BehaviourTrees;
using static Trenchline.Engine.Tests.BehaviourTrees.TreeTestKit;

namespace Trenchline.Engine.Tests.BehaviourTrees;

/// <summary>
/// Units of one kind get their trees from one description, read once and copied for each: every copy must
/// be a tree of its own, with the description's constants and with variables that tasks share within it.
/// </summary>
public class TreeInstanceTests
{
    private const string Variables = """[ { "name": "Count", "type": "integer", "value": 5 } ]""";

    private const string Root = """
        { "type": "sequence", "children": [
            { "type": "TestStep", "name": "Walk", "fields": { "Frames": 2, "Result": "Success" } },
            { "type": "TestAdd", "name": "Add", "fields": { "Counter": { "variable": "Count" }, "Amount": 3 } },
            { "type": "TestCopy", "name": "Copy", "fields": { "From": { "variable": "Count" } } } ] }
        """;

    [Fact]
    public void Each_unit_runs_a_tree_of_its_own_with_the_descriptions_constants()
    {
        var asset = Load(Root, Variables);
        var (world, _) = TestWorld.Create();
        var a = world.CreateObject("A").Add<BehaviourTreeRunner>(r => { r.Tree = asset; r.RestartWhenComplete = false; });
        var b = world.CreateObject("B").Add<BehaviourTreeRunner>(r => { r.Tree = asset; r.RestartWhenComplete = false; });
        var ta = a.Instance!;
        var tb = b.Instance!;

        Assert.NotSame(ta, tb);
        Assert.Same(a.SceneObject, ta.Owner);
        Assert.Same(b.SceneObject, tb.Owner);
        Assert.Empty(ta.Nodes().Intersect(tb.Nodes()));
        foreach (var tree in new[] { ta, tb })
        {
            Assert.Equal(2, tree.Node<TestStep>("Walk").Frames.Value);
            Assert.Equal(3, tree.Node<TestAdd>("Add").Amount);
            // both tasks bound to the variable hold the tree's own holder
            var count = tree.GetVariable("Count");
            Assert.Same(count, tree.Node<TestAdd>("Add").Counter);
            Assert.Same(count, tree.Node<TestCopy>("Copy").From);
            Assert.Equal(5, tree.GetValue<int>("Count"));
            Assert.All(tree.Nodes(), n => Assert.Same(tree, n.Tree));
        }
        Assert.NotSame(ta.GetVariable("Count"), tb.GetVariable("Count"));

        // only A runs: its task state and its variable change, B's stay as described
        for (int i = 0; i < 5; i++) ta.Tick();
        Assert.Equal(BehaviourStatus.Success, ta.Status);
        Assert.Equal(8, ta.GetValue<int>("Count"));
        Assert.Equal(1, ta.Node<TestStep>("Walk").Starts);
        Assert.Equal(5, tb.GetValue<int>("Count"));
        Assert.Equal(0, tb.Node<TestStep>("Walk").Starts);
    }
}

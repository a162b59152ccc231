using Trenchline.Engine.BehaviourTrees;
using static Trenchline.Engine.Tests.BehaviourTrees.TreeTestKit;

namespace Trenchline.Engine.Tests.BehaviourTrees;

/// <summary>A task whose constructor sets up what the copy does not carry over: a scratch list and a callback.</summary>
public sealed class TestScratch : ActionTask
{
    public SharedInt Counter = new();
    [NotCopied] public List<int> Scratch = new();
    private readonly Func<int> _next;

    public TestScratch() => _next = () => Scratch.Count + 1;

    public override BehaviourStatus OnUpdate()
    {
        Scratch.Add(_next());
        Counter.Value = Scratch.Count;
        return BehaviourStatus.Success;
    }
}

/// <summary>
/// A unit's tree is copied from a prototype; kinds whose constructors only make values the copy replaces
/// start empty, the others are constructed. Either way every unit's tasks must be whole and its own.
/// </summary>
public class TaskConstructorTests
{
    private const string Variables = """[ { "name": "Count", "type": "SharedInt" } ]""";
    private const string Root = """
        { "type": "sequence", "children": [
            { "type": "TestScratch", "name": "Scratch", "fields": { "Counter": { "variable": "Count" } } },
            { "type": "TestAdd", "name": "Add", "fields": { "Counter": { "variable": "Count" }, "Amount": 4 } },
            { "type": "TestStep", "name": "Step", "fields": { "Frames": 1, "Result": "Failure" } } ] }
        """;

    [Fact]
    public void Every_unit_gets_whole_tasks_of_its_own_whether_or_not_their_constructors_run()
    {
        var asset = Load(Root, Variables);
        var (world, _) = TestWorld.Create();
        var a = world.CreateObject("A").Add<BehaviourTreeRunner>(r => { r.Tree = asset; r.RestartWhenComplete = false; }).Instance!;
        var b = world.CreateObject("B").Add<BehaviourTreeRunner>(r => { r.Tree = asset; r.RestartWhenComplete = false; }).Instance!;

        for (int i = 0; i < 3; i++) a.Tick();
        b.Tick();

        // the constructed kind: each copy has its own scratch list and a callback that reads it
        Assert.Equal(new[] { 1 }, a.Node<TestScratch>("Scratch").Scratch);
        Assert.Equal(new[] { 1 }, b.Node<TestScratch>("Scratch").Scratch);
        Assert.NotSame(a.Node<TestScratch>("Scratch").Scratch, b.Node<TestScratch>("Scratch").Scratch);
        // the kinds copied without their constructors: the described constants, the tree's own variable
        foreach (var tree in new[] { a, b })
        {
            Assert.Equal(4, tree.Node<TestAdd>("Add").Amount);
            Assert.Same(tree.GetVariable("Count"), tree.Node<TestAdd>("Add").Counter);
            Assert.Equal(1, tree.Node<TestStep>("Step").Frames.Value);
            Assert.Equal("Step", tree.Node<TestStep>("Step").Label);
            Assert.Equal(5, tree.GetValue<int>("Count"));
        }
        Assert.Equal(BehaviourStatus.Failure, a.Status);
        Assert.Equal(BehaviourStatus.Running, b.Status);
        Assert.NotSame(a.Node<TestStep>("Step").Frames, b.Node<TestStep>("Step").Frames);
    }
}

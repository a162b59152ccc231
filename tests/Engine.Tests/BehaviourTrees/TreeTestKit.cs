/*
 * Supplies the tasks and helpers that the behaviour tree tests share. Step and Steps turn short
 * codes into JSON nodes, Asset wraps a root node into a whole description, and Load or Problems
 * parses it with this assembly's tasks on offer. Run goes on to place the tree in a world, and
 * Node finds a task in it by label.
 */
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Engine.Content;

namespace Trenchline.Engine.Tests.BehaviourTrees;

/// <summary>A task that runs for <see cref="Frames"/> ticks, then ends with <see cref="Result"/>; counts its steps.</summary>
public sealed class TestStep : ActionTask
{
    public SharedInt Frames = 0;
    public BehaviourStatus Result = BehaviourStatus.Success;
    public int Starts, Updates, Ends;
    /// <summary>
    /// Updates still to answer with Running in the present run; OnStart sets it again for the next.
    /// </summary>
    private int _left;

    public override void OnStart() { Starts++; _left = Frames.Value; }

    public override BehaviourStatus OnUpdate()
    {
        Updates++;
        // Compares before it decrements: Frames 2 gives Running at 2 and 1, then Result at 0, so a
        // run takes Frames + 1 updates.
        return _left-- > 0 ? BehaviourStatus.Running : Result;
    }

    public override void OnEnd() => Ends++;
}

/// <summary>A conditional over a flag variable.</summary>
public sealed class TestFlag : ConditionalTask
{
    public SharedBool Flag = new();
    public int Checks;

    public override BehaviourStatus OnUpdate()
    {
        Checks++;
        return Flag.Value ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

/// <summary>Adds <see cref="Amount"/> to a shared counter each run.</summary>
public sealed class TestAdd : ActionTask
{
    public SharedInt Counter = new();
    public int Amount = 1;

    public override BehaviourStatus OnUpdate()
    {
        // When bound to a variable, Counter is the tree's own holder, so the other tasks bound to
        // it see the new sum.
        Counter.Value += Amount;
        return BehaviourStatus.Success;
    }
}

/// <summary>Copies one shared integer into another.</summary>
public sealed class TestCopy : ActionTask
{
    public SharedInt From = new();
    public SharedInt To = new();

    public override BehaviourStatus OnUpdate()
    {
        To.Value = From.Value;
        return BehaviourStatus.Success;
    }
}

public static class TreeTestKit
{
    /// <summary>
    /// The root and variables go in as raw JSON, and the name is not escaped.
    /// </summary>
    public static string Asset(string root, string variables = "[]", string name = "test tree") =>
        $$"""{ "kind": "behaviourTree", "name": "{{name}}", "variables": {{variables}}, "root": {{root}} }""";

    public static BehaviourTreeAsset Load(string root, string variables = "[]")
    {
        var result = BehaviourTreeContent.Parse(Asset(root, variables), "tree.json", typeof(TreeTestKit).Assembly);
        // Stops the test here with the problem texts if a description meant to be valid is not.
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        return result.Database.First<BehaviourTreeAsset>()!;
    }

    public static IReadOnlyList<ContentProblem> Problems(string root, string variables = "[]") =>
        BehaviourTreeContent.Parse(Asset(root, variables), "ai/test.json", typeof(TreeTestKit).Assembly).Problems;

    /// <summary>A world with one object running the tree (not yet stepped).</summary>
    public static (World World, BehaviourTreeRunner Runner, BehaviourTree Tree, MemoryLogSink Log) Run(string root, string variables = "[]", int seed = 1)
    {
        var asset = Load(root, variables);
        var (world, log) = TestWorld.Create(seed);
        // The tree is set in the callback of Add, and the instance can be read straight afterwards
        // without a step.
        var runner = world.CreateObject("Unit").Add<BehaviourTreeRunner>(r => r.Tree = asset);
        return (world, runner, runner.Instance!, log);
    }

    /// <summary>
    /// Throws if no node or several nodes of the type carry the label, so labels must be unique per
    /// type.
    /// </summary>
    public static T Node<T>(this BehaviourTree tree, string label) where T : BehaviourNode =>
        tree.Nodes().OfType<T>().Single(n => n.Label == label);

    /// <summary>A step node: "S" succeeds, "F" fails, "R2S" runs two ticks then succeeds.</summary>
    public static string Step(string code, string label)
    {
        string result = code[^1] == 'S' ? "Success" : "Failure";
        // "R2S" yields the middle part, 2. A single letter has no middle and finishes on its first
        // update.
        int frames = code.Length > 1 ? int.Parse(code[1..^1]) : 0;
        return $$"""{ "type": "TestStep", "name": "{{label}}", "fields": { "Frames": {{frames}}, "Result": "{{result}}" } }""";
    }

    /// <summary>
    /// Labels count from n0 in the order written.
    /// </summary>
    public static string Steps(string codes) =>
        string.Join(", ", codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((c, i) => Step(c, "n" + i)));
}

/*
 * Checks how tree descriptions are read and what is reported when they are wrong. The theories
 * feed one mistake at a time through Problems and compare the field path and part of the message.
 * The other tests call BehaviourTreeContent directly, to control which assembly offers tasks, to
 * hand a faulty tree to a runner, or to load the example tree from a folder. The small task
 * classes at the end let that example tree resolve its task names and fields.
 */
using System.Runtime.CompilerServices;
using Trenchline.Engine.BehaviourTrees;
using static Trenchline.Engine.Tests.BehaviourTrees.TreeTestKit;

namespace Trenchline.Engine.Tests.BehaviourTrees;

public class TreeContentTests
{
    /// <summary>
    /// Each row holds a root node, the path of the faulty value and a fragment of the message.
    /// Paths start at "root" and index into lists, so a bad field of the first child is
    /// "root.children[0].fields.Framez".
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "TestStpe" }""", "root.type", "unknown task \"TestStpe\"")]
    [InlineData("""{ "type": "sequence", "name": "Fight", "children": [] }""", "root.children", "node \"Fight\" (sequence) needs a non-empty \"children\" list")]
    [InlineData("""{ "type": "sequence", "children": [ { "type": "TestStep", "name": "Walk", "fields": { "Framez": 2 } } ] }""", "root.children[0].fields.Framez", "node \"Walk\" (TestStep): TestStep has no field \"Framez\"")]
    [InlineData("""{ "type": "TestStep", "name": "Walk", "fields": { "Frames": "two" } }""", "root.fields.Frames", "field Frames: expected a whole number, found \"two\"")]
    [InlineData("""{ "type": "TestStep", "name": "Walk", "fields": { "Frames": { "variable": "Rounds" } } }""", "root.fields.Frames", "unknown variable \"Rounds\" (declared: \"Flag\")")]
    [InlineData("""{ "type": "TestStep", "name": "Walk", "fields": { "Frames": { "variable": "Flag" } } }""", "root.fields.Frames", "field Frames is a SharedInt but variable \"Flag\" is a SharedBool")]
    [InlineData("""{ "type": "TestStep", "fields": { "Result": "Maybe" } }""", "root.fields.Result", "expected one of Inactive, Failure, Success, Running")]
    [InlineData("""{ "type": "TestStep", "fields": { "Result": { "variable": "Flag" } } }""", "root.fields.Result", "it takes a constant, not a variable")]
    [InlineData("""{ "type": "selector", "abort": "sometimes", "children": [ { "type": "TestStep" } ] }""", "root.abort", "abort must be")]
    [InlineData("""{ "type": "repeater", "count": -1, "child": { "type": "TestStep" } }""", "root.count", "count must be a whole number")]
    [InlineData("""{ "type": "repeater", "count": 2000000000, "child": { "type": "TestStep" } }""", "root.count", "count must be a whole number from 0 to 1000000")]
    [InlineData("""{ "type": "cooldown", "duration": 1e9, "child": { "type": "TestStep" } }""", "root.duration", "duration must be a number of seconds from 0 to 3600")]
    [InlineData("""{ "type": "Wait", "fields": { "Duration": 1e12 } }""", "root.fields.Duration", "is out of range: must be from 0 to 3600")]
    [InlineData("""{ "type": "Wait", "fields": { "Duration": -1 } }""", "root.fields.Duration", "field Duration: -1 is out of range")]
    [InlineData("""{ "type": "inverter" }""", "root.child", "needs a \"child\" node")]
    [InlineData("""{ "type": "TestStep", "chidren": [] }""", "root.chidren", "unknown key \"chidren\"")]
    public void Problems_name_the_tree_the_node_and_the_field(string root, string field, string message)
    {
        // Flag is declared for all rows because the binding rows need it: one lists it as the
        // declared choice for an unknown name, another binds it to a field of a different type.
        var problems = Problems(root, """[ { "name": "Flag", "type": "flag" } ]""");
        // One mistake must give one problem, with no follow-up errors from the same node.
        var p = Assert.Single(problems);
        Assert.Equal("ai/test.json", p.File);
        // The asset name is the default that Asset writes into the description.
        Assert.Equal("test tree", p.Asset);
        Assert.Equal(field, p.Field);
        Assert.Contains(message, p.Message);
    }

    /// <summary>
    /// The path carries the index and, if there is one, the name. A duplicate is blamed on the
    /// later entry, so the second "A" is reported at index 1.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "A", "type": "colour" } ]""", "variables[0] (\"A\").type", "unknown variable kind \"colour\"")]
    [InlineData("""[ { "name": "A", "type": "flag" }, { "name": "A", "type": "number" } ]""", "variables[1] (\"A\").name", "declared twice")]
    [InlineData("""[ { "name": "A", "type": "number", "value": true } ]""", "variables[0] (\"A\").value", "expected a number")]
    [InlineData("""[ { "type": "number" } ]""", "variables[0]", "needs a \"name\"")]
    public void Variable_problems_are_reported(string variables, string field, string message)
    {
        // The root is a valid task, so a problem can come only from the variables.
        var p = Assert.Single(Problems("""{ "type": "TestStep" }""", variables));
        Assert.Equal(field, p.Field);
        Assert.Contains(message, p.Message);
    }

    [Fact]
    public void A_task_of_an_assembly_not_offered_to_content_is_refused_at_load()
    {
        // TestStep exists in this assembly, but only the engine's classes are offered here
        var refused = BehaviourTreeContent.Parse(Asset("""{ "type": "TestStep" }"""));
        var p = Assert.Single(refused.Problems);
        Assert.Equal("root.type", p.Field);
        Assert.Contains("unknown task \"TestStep\"", p.Message);
        // The same text loads once the assembly is passed, which shows that the refusal came from
        // the assembly list and not from the description.
        Assert.True(BehaviourTreeContent.Parse(Asset("""{ "type": "TestStep" }"""), "tree.json", typeof(TreeTestKit).Assembly).Ok);
    }

    [Fact]
    public void A_tree_with_problems_does_not_run_and_says_why()
    {
        // Parse is called directly because Load asserts that there are no problems.
        var result = BehaviourTreeContent.Parse(Asset("""{ "type": "Nope" }"""), "tree.json", typeof(TreeTestKit).Assembly);
        // The faulty tree still gets an entry in the database, which lets the runner hold it and
        // report it by name.
        var asset = result.Database.First<BehaviourTreeAsset>()!;
        var (world, log) = TestWorld.Create();
        var runner = world.CreateObject("Unit").Add<BehaviourTreeRunner>(r => r.Tree = asset);
        world.StepFrames(2);
        // Two frames have passed, so the runner had its chance to build an instance and declined.
        Assert.Null(runner.Instance);
        Assert.Contains(log.Errors, e => e.Contains("\"test tree\" cannot run") && e.Contains("Nope"));
    }

    [Fact]
    public void The_shipped_example_tree_loads_without_problems()
    {
        // the example tree only: the soldiers' trees name the game's own tasks and are checked with the game's content.
        // The demo's tasks live in the game too; stand-ins with the same names keep this test inside the engine.
        var aiFolder = Path.Combine(Path.GetTempPath(), "trenchline-example-tree-" + Guid.NewGuid().ToString("N"));
        // The new GUID gives this run a folder of its own, so LoadDirectory reads scout.json and
        // nothing left by another run.
        Directory.CreateDirectory(aiFolder);
        File.Copy(Path.Combine(RepositoryRoot(), "src", "Desktop", "Harness", "content", "scout.json"), Path.Combine(aiFolder, "scout.json"));
        var result = BehaviourTreeContent.LoadDirectory(aiFolder, typeof(TreeTestKit).Assembly);
        // Deleted before the assertions, so a failing one does not leave the folder behind. The
        // result is already in memory.
        Directory.Delete(aiFolder, recursive: true);
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        // Guards against a load that reports no problem because it found no tree.
        Assert.NotEmpty(result.Database.All<BehaviourTreeAsset>());
    }

    /// <summary>
    /// The compiler fills in the path of this source file at each call that leaves the argument
    /// out, so callers must not pass one. Three levels up from its folder,
    /// tests/Engine.Tests/BehaviourTrees, is the repository root. Moving the file to another depth
    /// means changing the number of "..".
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}

// stand-ins for the demonstration tasks of the game, with the fields the example tree sets
public sealed class DemoFoeWithin : ConditionalTask { public SharedFloat Range = 10f; public SharedSceneObject Found = new(); }
/// <summary>
/// Overrides no method, since the test loads the tree but never ticks it. Class and field names
/// have to match the JSON exactly, or loading reports an unknown task or field.
/// </summary>
public sealed class DemoFaceTarget : ActionTask { public SharedSceneObject Target = new(); }
public sealed class DemoPickWanderPoint : ActionTask { public SharedVector3 Home = new(); public SharedFloat Radius = 1f; public SharedVector3 Point = new(); }
public sealed class DemoMoveToPoint : ActionTask { public SharedVector3 Point = new(); public SharedFloat Speed = 1f; }

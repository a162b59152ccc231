using System.Text.Json;
using Trenchline.Engine.Content;

namespace Trenchline.Engine.BehaviourTrees;

/// <summary>A piece of raw JSON kept from a tree description, read by the tree builder.</summary>
[SharedData]
public sealed class TreeJson
{
    public TreeJson(JsonElement element) => Element = element;
    public JsonElement Element { get; }
}

/// <summary>
/// A behaviour tree described in content (kind "behaviourTree"): its variables and its nodes. Tasks are
/// named by class name and their fields by field name; every problem is reported at load naming the
/// tree, the node and the field. Each object that runs the tree gets its own instance.
/// <code>
/// { "kind": "behaviourTree", "name": "Scout",
///   "variables": [ { "name": "Threat", "type": "object" }, { "name": "Speed", "type": "number", "value": 2.5 } ],
///   "root": { "type": "selector", "children": [
///     { "type": "sequence", "name": "Alert", "abort": "lowerPriority", "children": [
///       { "type": "FoeWithin", "fields": { "Range": 12, "Found": { "variable": "Threat" } } } ] },
///     { "type": "Wait", "fields": { "Duration": 1 } } ] } }
/// </code>
/// </summary>
public sealed class BehaviourTreeAsset : ContentAsset
{
    [ContentName("variables")] public TreeJson? Variables;
    [ContentName("root")] public TreeJson? Root;
    [ContentName("description")] public string Description = "";
    [ContentName("restartWhenComplete")] public bool RestartWhenComplete = true;

    private List<(string Field, string Message)>? _problems;
    private ContentTypes? _types;

    /// <summary>What is wrong with the description (empty when it can run); known once the content is checked.</summary>
    public IReadOnlyList<(string Field, string Message)> Problems => _problems ??= Check();

    public override void Validate(ContentReport report)
    {
        _types = report.Database.Types;
        _problems = null;
        foreach (var (field, message) in Problems) report.Problem(field, message);
    }

    /// <summary>Builds a fresh instance for an owner; throws <see cref="InvalidOperationException"/> when the description has problems.</summary>
    public BehaviourTree CreateInstance(SceneObject? owner)
    {
        if (Problems.Count > 0)
            throw new InvalidOperationException(string.Join("; ", Problems.Select(p => $"{p.Field}: {p.Message}")));
        var problems = new List<(string, string)>();
        var tree = new TreeBuilder(this, Types, problems).Build(owner)!;
        tree.RestartWhenComplete = RestartWhenComplete;
        if (owner is not null) tree.Awake();
        return tree;
    }

    private List<(string, string)> Check()
    {
        var problems = new List<(string, string)>();
        new TreeBuilder(this, Types, problems).Build(null);
        return problems;
    }

    private ContentTypes Types => _types ?? throw new InvalidOperationException($"behaviour tree \"{Name}\" was not checked by a content load, so its task classes are unknown");
}

/// <summary>Registers the tree kind with a content loader, and loads trees on their own.</summary>
public static class BehaviourTreeContent
{
    public const string Kind = "behaviourTree";

    /// <summary>Adds the "behaviourTree" kind and its readers to a loader (the game's loader calls this once).</summary>
    public static ContentLoader Register(ContentLoader loader) =>
        loader.AddKind<BehaviourTreeAsset>(Kind).AddConverter<TreeJson>(e => new TreeJson(e.Clone()));

    /// <summary>Loads every tree file under a folder (content/ai) with a loader that knows only trees and the tasks of the given assemblies.</summary>
    public static ContentResult LoadDirectory(string directory, params System.Reflection.Assembly[] taskAssemblies) =>
        Loader(taskAssemblies).LoadDirectory(directory);

    /// <summary>Reads one tree description (with "kind" and "name") whose tasks come from the engine and the given assemblies.</summary>
    public static ContentResult Parse(string json, string file = "tree.json", params System.Reflection.Assembly[] taskAssemblies) =>
        Loader(taskAssemblies).Load(new[] { (file, json) });

    private static ContentLoader Loader(System.Reflection.Assembly[] assemblies)
    {
        var loader = Register(new ContentLoader());
        foreach (var a in assemblies) loader.AddTypes(a);
        return loader;
    }
}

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
        _prototype = null;
        _copiesOwn = null;
        foreach (var (field, message) in Problems) report.Problem(field, message);
    }

    /// <summary>Builds a fresh instance for an owner; throws <see cref="InvalidOperationException"/> when the description has problems.</summary>
    public BehaviourTree CreateInstance(SceneObject? owner)
    {
        if (Problems.Count > 0)
            throw new InvalidOperationException(string.Join("; ", Problems.Select(p => $"{p.Field}: {p.Message}")));
        var tree = owner is null ? new TreeBuilder(this, Types, new List<(string, string)>()).Build(null)! : CopyOfPrototype(owner);
        tree.RestartWhenComplete = RestartWhenComplete;
        if (owner is not null) tree.Awake();
        return tree;
    }

    // every unit that spawns needs its own tree: the description is read once into a tree that never runs,
    // and each unit gets a deep copy of it (nodes, task fields and variables), as a fresh read would make
    private BehaviourTree? _prototype;

    // whether a copy of the prototype shares no node with it: how each node kind copies never changes, so the
    // first copy answers for every later one
    private bool? _copiesOwn;

    private BehaviourTree CopyOfPrototype(SceneObject owner)
    {
        var prototype = _prototype ??= new TreeBuilder(this, Types, new List<(string, string)>()).Build(null)!;
        var copy = TemplateCopier.CopyContext.Rent();
        try
        {
            if (copy.CopyValue(prototype.Root) is not BehaviourNode root || !(_copiesOwn ??= IsOwnCopy(prototype.Root, root)))
                return new TreeBuilder(this, Types, new List<(string, string)>()).Build(owner)!; // a node kind that cannot be copied
            var tree = new BehaviourTree(Name, root, owner, pathsKnown: true);
            tree.ReserveVariables(prototype.Variables.Count);
            foreach (var v in prototype.Variables) tree.AddVariable(v.Name, (SharedVariable)copy.CopyValue(v)!);
            return tree;
        }
        finally { TemplateCopier.CopyContext.Return(copy); }
    }

    /// <summary>Whether no node of the copy is a node of the original (every node kind was copied, none shared).</summary>
    private static bool IsOwnCopy(BehaviourNode original, BehaviourNode copy)
    {
        if (ReferenceEquals(original, copy) || original.Children.Count != copy.Children.Count) return false;
        for (int i = 0; i < original.Children.Count; i++)
            if (!IsOwnCopy(original.Children[i], copy.Children[i])) return false;
        return true;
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

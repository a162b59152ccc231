using System.Numerics;

namespace Trenchline.Engine.Content;

/// <summary>
/// An object tree described in content (kind "template"): a layer by name, an optional template it
/// inherits from (its components, values and children are the starting point), the components by class
/// name with their field values, and child objects. A world builds it once, on first use, through its
/// <see cref="TemplateLibrary"/>; units and effects are then instantiated from the built tree.
/// <code>
/// { "kind": "template", "name": "Rifleman", "inherits": "Soldier", "layer": "PlayerSoldiers",
///   "components": [ { "type": "FireAbility", "_range": 40 } ],
///   "children": [ { "name": "Model", "scale": 1.45 } ] }
/// </code>
/// A field written on an inheriting template replaces the inherited value and keeps the others; a child
/// with the name of an inherited child is merged with it; <c>"remove": true</c> on a component drops it.
/// Fields that hold objects name another template (<c>"Blood"</c>) or a child of this one
/// (<c>{ "child": "Actions" }</c>).
/// </summary>
public sealed class TemplateAsset : ContentAsset
{
    public const string KindName = "template";

    /// <summary>The template this one starts from, or none.</summary>
    public TemplateAsset? Inherits { get; internal set; }

    /// <summary>What was written in this asset's own file (before inheritance).</summary>
    internal ObjectSpec Own { get; set; } = new();

    private ObjectSpec? _merged;

    /// <summary>The whole tree with everything inherited folded in (after the content checked out).</summary>
    internal ObjectSpec Merged => _merged ?? throw new InvalidOperationException($"template \"{Name}\" was not validated");

    public string Description = "";

    public override void Validate(ContentReport report)
    {
        var chain = new List<TemplateAsset>();
        for (var t = this; t is not null; t = t.Inherits)
        {
            if (chain.Contains(t))
            {
                // the cycle is told once, by its first member in name order; templates leading into it get no tree either
                var cycle = chain.SkipWhile(x => x != t).ToList();
                if (t == this && cycle.All(x => string.CompareOrdinal(Name, x.Name) <= 0))
                    report.Problem("inherits", $"the templates inherit in a cycle: {string.Join(" -> ", cycle.Append(t).Select(x => x.Name))}");
                _merged = Own;
                return;
            }
            chain.Add(t);
        }
        ObjectSpec merged = new();
        for (int i = chain.Count - 1; i >= 0; i--) merged = ObjectSpec.Merge(merged, chain[i].Own);
        _merged = merged;
        CheckValues(merged, merged, report);
    }

    private void CheckValues(ObjectSpec root, ObjectSpec obj, ContentReport report)
    {
        foreach (var c in obj.Components)
            foreach (var (_, value) in c.Fields) CheckValue(root, value, report);
        foreach (var child in obj.Children) CheckValues(root, child, report);
    }

    private void CheckValue(ObjectSpec root, TemplateValue value, ContentReport report)
    {
        switch (value)
        {
            case TemplateRefValue r:
                var target = report.Database.Get<TemplateAsset>(r.Name);
                if (target is null)
                {
                    var near = Suggest.Nearest(r.Name, report.Database.All<TemplateAsset>().Select(t => t.Name));
                    Problem(report, r, $"unknown template \"{r.Name}\"{(near is null ? "" : $" (did you mean \"{near}\"?)")}");
                }
                else if (typeof(Component).IsAssignableFrom(r.FieldType))
                {
                    // the component must be on the named template's root, inherited or its own
                    bool has = false;
                    for (var t = target; t is not null && !has; t = t.Inherits)
                        has = t.Own.Components.Any(c => !c.Remove && r.FieldType.IsAssignableFrom(c.Type));
                    if (!has) Problem(report, r, $"template \"{r.Name}\" has no {r.FieldType.Name}");
                }
                break;
            case ChildRefValue c:
                var found = root.Find(c.ChildPath);
                if (found is null) Problem(report, c, $"no child \"{c.ChildPath}\" in template \"{Name}\"");
                else if (typeof(Component).IsAssignableFrom(c.FieldType) && !found.Components.Any(x => c.FieldType.IsAssignableFrom(x.Type)))
                    Problem(report, c, $"child \"{c.ChildPath}\" of template \"{Name}\" has no {c.FieldType.Name}");
                break;
            case NamedValue n:
                if (!report.Database.NamedValues.Exists(n.Type, report.Database, n.Name))
                    Problem(report, n, $"unknown {report.Database.NamedValues.Describe(n.Type)} \"{n.Name}\"");
                break;
            case ListValue l:
                foreach (var item in l.Items) CheckValue(root, item, report);
                break;
            case ObjectValue o:
                foreach (var (_, v) in o.Fields) CheckValue(root, v, report);
                break;
        }
    }

    private static void Problem(ContentReport report, TemplateValue value, string message) =>
        report.Add(new ContentProblem(value.Origin.File, value.Origin.Asset, value.Origin.Field, message));
}

/// <summary>One object of a template: its own settings, components and children (null: not written, keep the inherited).</summary>
internal sealed class ObjectSpec
{
    public string Name = "";
    public int? Layer;
    public string? Tag;
    public bool? Active;
    public Vector3? Position;
    public Vector3? RotationDegrees;
    public Vector3? Scale;
    public List<ComponentSpec> Components = new();
    public List<ObjectSpec> Children = new();

    /// <summary>The object at a path of child names below this one ("" is this one).</summary>
    public ObjectSpec? Find(string path)
    {
        var obj = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            obj = obj.Children.FirstOrDefault(c => c.Name == part);
            if (obj is null) return null;
        }
        return obj;
    }

    /// <summary>The inheriting object's settings over the base's: fields by name, components by class, children by name.</summary>
    public static ObjectSpec Merge(ObjectSpec baseSpec, ObjectSpec own)
    {
        var m = new ObjectSpec
        {
            Name = own.Name.Length > 0 ? own.Name : baseSpec.Name,
            Layer = own.Layer ?? baseSpec.Layer,
            Tag = own.Tag ?? baseSpec.Tag,
            Active = own.Active ?? baseSpec.Active,
            Position = own.Position ?? baseSpec.Position,
            RotationDegrees = own.RotationDegrees ?? baseSpec.RotationDegrees,
            Scale = own.Scale ?? baseSpec.Scale,
        };
        m.Components.AddRange(baseSpec.Components);
        foreach (var c in own.Components)
        {
            int i = m.Components.FindIndex(x => x.Type == c.Type);
            if (c.Remove)
            {
                if (i >= 0) m.Components.RemoveAt(i);
                continue;
            }
            if (i < 0) { m.Components.Add(c); continue; }
            var fields = new List<(ContentLoader.Member, TemplateValue)>(m.Components[i].Fields);
            foreach (var f in c.Fields)
            {
                int at = fields.FindIndex(x => x.Item1.Info == f.Member.Info);
                if (at >= 0) fields[at] = f;
                else fields.Add(f);
            }
            m.Components[i] = new ComponentSpec(c.Type, fields, false);
        }
        m.Children.AddRange(baseSpec.Children);
        foreach (var child in own.Children)
        {
            int i = m.Children.FindIndex(x => x.Name == child.Name);
            if (i < 0) m.Children.Add(Merge(new ObjectSpec(), child));
            else m.Children[i] = Merge(m.Children[i], child);
        }
        return m;
    }
}

internal sealed record ComponentSpec(Type Type, List<(ContentLoader.Member Member, TemplateValue Value)> Fields, bool Remove);

/// <summary>A field value of a template, kept until a world builds it (some values exist only in a running game).</summary>
internal abstract record TemplateValue
{
    /// <summary>Where it was written, for messages about it.</summary>
    public ValueOrigin Origin { get; init; }
}

internal readonly record struct ValueOrigin(string File, string Asset, string Field);

/// <summary>A value read completely at load (numbers, texts, colours, dice ...).</summary>
internal sealed record ConstValue(object? Value) : TemplateValue;

/// <summary>A design-time asset, resolved by name once every file is read.</summary>
internal sealed record AssetValue : TemplateValue
{
    public ContentAsset? Target { get; set; }
}

/// <summary>Another template by name: its root object, transform, or a component on its root.</summary>
internal sealed record TemplateRefValue(string Name, Type FieldType) : TemplateValue;

/// <summary>A child object of the template being built, by path ("Actions", "Model/Head").</summary>
internal sealed record ChildRefValue(string ChildPath, Type FieldType) : TemplateValue;

/// <summary>A named value of the running game (a synthesized sound, a particle effect ...).</summary>
internal sealed record NamedValue(Type Type, string Name) : TemplateValue;

internal sealed record ListValue(Type ListType, Type ElementType, List<TemplateValue> Items) : TemplateValue;

internal sealed record ObjectValue(Type Type, List<(ContentLoader.Member Member, TemplateValue Value)> Fields) : TemplateValue;

/// <summary>The kinds of named values content may use, registered by the game.</summary>
internal sealed class NamedValues
{
    private readonly Dictionary<Type, NamedValueKind> _kinds = new();

    public void Add(Type type, NamedValueKind kind) => _kinds[type] = kind;

    public bool Has(Type type) => _kinds.ContainsKey(type);

    public bool Exists(Type type, ContentDatabase db, string name) => _kinds.TryGetValue(type, out var k) && k.Exists(db, name);

    public string Describe(Type type) => _kinds.TryGetValue(type, out var k) ? k.Description : type.Name;

    public object? Resolve(Type type, World world, ContentDatabase db, string name) =>
        _kinds.TryGetValue(type, out var k) ? k.Resolve(world, db, name) : null;
}

internal sealed record NamedValueKind(string Description, Func<ContentDatabase, string, bool> Exists, Func<World, ContentDatabase, string, object?> Resolve);

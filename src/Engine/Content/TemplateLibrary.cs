/*
 * Turns template descriptions from the content database into scene object trees in one world. A
 * lookup goes through TryGet, which returns the cached root or has Build make the tree in two
 * passes: Create adds the objects and components, then Materialise turns each described value into
 * what its field receives. Materialise calls Get for references to other templates, so building
 * one template can build others on the way. The cache of roots is what ends that recursion when
 * templates refer to each other.
 */
using System.Collections;

namespace Trenchline.Engine.Content;

/// <summary>
/// Builds a world's templates from their content descriptions, each once, on first use, and keeps them
/// for the world's life. Objects are instantiated from the built trees as from any template.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly World _world;
    private readonly ContentDatabase _content;
    /// <summary>
    /// Roots by template name, case-sensitive. An entry may be a root still having its fields set,
    /// or one since destroyed, which TryGet treats as absent.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);

    public TemplateLibrary(World world, ContentDatabase content)
    {
        _world = world;
        _content = content;
    }

    public ContentDatabase Content => _content;

    /// <summary>The world's installed library; fails naming the world when it has none.</summary>
    public static TemplateLibrary Instance(World world) => world.Services.Get<TemplateLibrary>();

    /// <summary>Whether the content describes a template of that name.</summary>
    public bool Has(string name) => _content.Get<TemplateAsset>(name) is not null;

    /// <summary>The built template of that name; a name the content lacks throws, naming it.</summary>
    public SceneObject Get(string name) =>
        TryGet(name) ?? throw new KeyNotFoundException($"no template named \"{name}\" is in the content");

    /// <summary>The built template of that name, or null when the content has none.</summary>
    public SceneObject? TryGet(string name)
    {
        // A destroyed root is built anew, and Build then overwrites its entry.
        if (_built.TryGetValue(name, out var t) && !t.IsDestroyed) return t;
        var asset = _content.Get<TemplateAsset>(name);
        return asset is null ? null : Build(asset);
    }

    private SceneObject Build(TemplateAsset asset)
    {
        var spec = asset.Merged;
        var root = _world.CreateTemplate(asset.Name);
        _built[asset.Name] = root; // before the fields, so a template may name itself
        // Fields wait until the whole tree stands, because a value may point at a child or
        // component that Create adds later. With A naming B and B naming A, B's fields receive A's
        // root, whose components all exist though its fields may not be set yet.
        var configure = new List<(Component Component, ComponentSpec Spec)>();
        Create(root, spec, configure);
        foreach (var (component, cs) in configure)
            foreach (var (member, value) in cs.Fields)
                member.Set(component, Materialise(value, root));
        return root;
    }

    /// <summary>
    /// Applies only the settings the spec gives; a null one leaves what the new object already has.
    /// Components are queued parent before child, which is the order their fields are set in.
    /// </summary>
    private static void Create(SceneObject obj, ObjectSpec spec, List<(Component, ComponentSpec)> configure)
    {
        if (spec.Layer is { } layer) obj.Layer = layer;
        if (spec.Tag is { } tag) obj.Tag = tag;
        if (spec.Active is { } active) obj.SetActive(active);
        if (spec.Position is { } p) obj.Transform.LocalPosition = p;
        if (spec.RotationDegrees is { } r) obj.Transform.LocalRotation = MathX.Euler(r.X, r.Y, r.Z);
        if (spec.Scale is { } s) obj.Transform.LocalScale = s;
        foreach (var cs in spec.Components) configure.Add((obj.AddComponent(cs.Type), cs));
        foreach (var child in spec.Children) Create(obj.CreateChild(child.Name), child, configure);
    }

    /// <summary>
    /// Lists and objects are made new on each call, while constants and assets are handed over as
    /// the value holds them. The root is passed down through nested values so that child paths
    /// inside them still start at the template's root.
    /// </summary>
    private object? Materialise(TemplateValue value, SceneObject root)
    {
        switch (value)
        {
            case ConstValue c: return c.Value;
            case AssetValue a: return a.Target;
            case NamedValue n: return _content.NamedValues.Resolve(n.Type, _world, _content, n.Name);
            case TemplateRefValue r: return Pick(Get(r.Name), r.FieldType, r.Name);
            case ChildRefValue c: return Pick(FindChild(root, c.ChildPath), c.FieldType, c.ChildPath);
            case ListValue l:
                // An array cannot grow, so it is created at its final length and filled by index;
                // other list types must implement IList.
                if (l.ListType.IsArray)
                {
                    var array = Array.CreateInstance(l.ElementType, l.Items.Count);
                    for (int i = 0; i < l.Items.Count; i++) array.SetValue(Materialise(l.Items[i], root), i);
                    return array;
                }
                var list = (IList)Activator.CreateInstance(l.ListType)!;
                foreach (var item in l.Items) list.Add(Materialise(item, root));
                return list;
            case ObjectValue o:
                var obj = Activator.CreateInstance(o.Type)!;
                foreach (var (member, v) in o.Fields) member.Set(obj, Materialise(v, root));
                return obj;
            default: throw new InvalidOperationException($"unhandled template value {value.GetType().Name}");
        }
    }

    /// <summary>
    /// Walks down one name per path part, taking the first child with exactly that name and never
    /// going back to try a namesake. Empty parts are dropped, so "a//b" equals "a/b" and "/" gives
    /// the root itself.
    /// </summary>
    private static SceneObject FindChild(SceneObject root, string path)
    {
        var obj = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in obj.Transform.Children)
                if (c.SceneObject.Name == part) { next = c.SceneObject; break; }
            obj = next ?? throw new KeyNotFoundException($"template \"{root.Name}\" has no child \"{path}\"");
        }
        return obj;
    }

    /// <summary>
    /// Fits the found object to the field's type: the object itself first, then its transform, then
    /// a component. A field typed as a shared base such as EngineObject therefore gets the scene
    /// object.
    /// </summary>
    private static object Pick(SceneObject obj, Type fieldType, string what)
    {
        if (fieldType.IsInstanceOfType(obj)) return obj;
        if (fieldType.IsInstanceOfType(obj.Transform)) return obj.Transform;
        return obj.GetComponent(fieldType) ?? throw new InvalidOperationException($"\"{what}\" has no {fieldType.Name}");
    }
}

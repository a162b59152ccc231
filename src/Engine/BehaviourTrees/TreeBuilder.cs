/*
 * Turns the JSON description of a behaviour tree into live nodes, gathering problems in a list
 * instead of stopping at the first. Build reads the variables, then walks the node objects
 * recursively from the root; each task's fields are found through TaskFields and filled with a
 * constant or a variable's holder. Variables must come first, because a binding is looked up among
 * the holders already created. BehaviourTypes maps the type names in the description to classes. A
 * path such as root.children[1].fields.Duration travels down the recursion so that each problem
 * points at its place.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Trenchline.Engine.BehaviourTrees;

/// <summary>Turns a tree description into nodes, binding task fields to variables or constants; collects every problem.</summary>
internal sealed class TreeBuilder
{
    /// <summary>
    /// These lists are matched by exact spelling, case included. A new key has to be added here as
    /// well as read below, or CheckKeys reports it as unknown.
    /// </summary>
    private static readonly string[] CompositeKeys = { "type", "name", "children", "abort" };
    /// <summary>
    /// "abort" is absent here, so CheckKeys reports that key on a parallel node.
    /// </summary>
    private static readonly string[] ParallelKeys = { "type", "name", "children", "succeedWhen", "failWhen" };
    private static readonly string[] TaskKeys = { "type", "name", "fields" };

    private readonly BehaviourTreeAsset _asset;
    private readonly Content.ContentTypes _types;
    /// <summary>
    /// The list belongs to the caller and is only added to. Problems can be recorded while a tree
    /// is still returned, so a non-null result alone does not mean the description was free of
    /// errors.
    /// </summary>
    private readonly List<(string Field, string Message)> _problems;
    /// <summary>
    /// Names are case-sensitive: "Target" and "target" are two variables. The list below holds the
    /// same objects in declaration order, for adding them to the tree and for naming them in
    /// messages.
    /// </summary>
    private readonly Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);
    private readonly List<SharedVariable> _order = new();

    public TreeBuilder(BehaviourTreeAsset asset, Content.ContentTypes types, List<(string, string)> problems)
    {
        _asset = asset;
        _types = types;
        _problems = problems;
    }

    private void Problem(string field, string message) => _problems.Add((field, message));

    /// <summary>
    /// Returns null only when the root is missing or cannot be read as a node; lesser problems
    /// leave a tree with the bad parts dropped or at their defaults. Use a builder for one call:
    /// the variable tables are not cleared, so a second call would report each declared variable as
    /// a duplicate.
    /// </summary>
    public BehaviourTree? Build(SceneObject? owner)
    {
        ReadVariables();
        if (_asset.Root is null)
        {
            Problem("root", "the tree needs a \"root\" node");
            return null;
        }
        var root = ReadNode(_asset.Root.Element, "root");
        if (root is null) return null;
        var tree = new BehaviourTree(_asset.Name, root, owner);
        foreach (var v in _order) tree.AddVariable(v.Name, v);
        return tree;
    }

    // ---- variables ----

    private void ReadVariables()
    {
        if (_asset.Variables is null) return;
        var e = _asset.Variables.Element;
        if (e.ValueKind != JsonValueKind.Array) { Problem("variables", "expected a list of { \"name\", \"type\", \"value\" } objects"); return; }
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index advances before any check can skip the entry, so the path keeps matching
            // the position in the JSON list even after bad entries.
            string path = $"variables[{i++}]";
            if (item.ValueKind != JsonValueKind.Object) { Problem(path, "expected an object with \"name\" and \"type\""); continue; }
            string? name = Str(item, "name");
            string? type = Str(item, "type");
            if (string.IsNullOrWhiteSpace(name)) { Problem(path, "a variable needs a \"name\""); continue; }
            // Once the name is known it joins the path, so later problems read like variables[2]
            // ("target").type.
            path += $" (\"{name}\")";
            foreach (var p in item.EnumerateObject())
                if (p.Name is not ("name" or "type" or "value") && !p.Name.StartsWith('$')) Problem(path + "." + p.Name, $"unknown key of variable \"{name}\"");
            if (string.IsNullOrWhiteSpace(type)) { Problem(path + ".type", $"variable \"{name}\" needs a \"type\" ({BehaviourTypes.BasicKindNames})"); continue; }
            var kind = BehaviourTypes.FindVariableKind(_types, type, out var kindError);
            if (kind is null) { Problem(path + ".type", $"variable \"{name}\": {kindError}"); continue; }
            // The first declaration wins; the later one is reported and dropped, so fields bind to
            // the first holder.
            if (_variables.ContainsKey(name)) { Problem(path + ".name", $"variable \"{name}\" is declared twice"); continue; }
            // A fresh holder per build keeps trees made from the same asset from sharing values.
            // Setting its name is what makes IsTreeVariable true, which SetField uses to tell it
            // from a task's private constant.
            var holder = (SharedVariable)Activator.CreateInstance(kind)!;
            holder.Name = name;
            if (item.TryGetProperty("value", out var value) && value.ValueKind != JsonValueKind.Null)
            {
                // TryAssign runs only if the conversion succeeded, so the error comes from
                // whichever step failed. The variable is registered even then, with its kind's
                // default value, which spares the fields bound to it a misleading "unknown
                // variable" problem.
                if (!TryConvert(value, holder.ValueType, out var v, out var error) || !holder.TryAssign(v, out error))
                    Problem(path + ".value", $"variable \"{name}\": {error}");
            }
            _variables[name] = holder;
            _order.Add(holder);
        }
    }

    // ---- nodes ----

    private BehaviourNode? ReadNode(JsonElement e, string path)
    {
        // A null result means the node was reported and must be left out by the caller. Children
        // are read by calling back into this method through the composite and decorator readers,
        // so nesting in the JSON becomes nesting of nodes.
        if (e.ValueKind != JsonValueKind.Object) { Problem(path, "expected a node object with a \"type\""); return null; }
        string? type = Str(e, "type");
        string label = Str(e, "name") ?? "";
        string who = label.Length > 0 ? $"node \"{label}\"" : "node";
        if (string.IsNullOrWhiteSpace(type)) { Problem(path + ".type", $"{who} needs a \"type\": a composite, a decorator or a task class name"); return null; }
        who = label.Length > 0 ? $"node \"{label}\" ({type})" : $"node {type}";

        // Matching is case-sensitive, and any word not listed is taken for a task class name. A
        // misspelt "sequnce" therefore reaches ReadTask, whose error message lists the built-in
        // words too.
        BehaviourNode? node = type switch
        {
            "sequence" => ReadOrdered(new Sequence(), e, path, who),
            "selector" => ReadOrdered(new Selector(), e, path, who),
            "randomSelector" => ReadOrdered(new RandomSelector(), e, path, who),
            "parallel" => ReadParallel(e, path, who),
            "inverter" => ReadDecorator(new Inverter(), e, path, who, Array.Empty<string>()),
            "succeeder" => ReadDecorator(new Succeeder(), e, path, who, Array.Empty<string>()),
            "untilFailure" => ReadDecorator(new UntilFailure(), e, path, who, Array.Empty<string>()),
            "repeater" => ReadDecorator(new Repeater(), e, path, who, new[] { "count", "endOnFailure" }),
            "cooldown" => ReadDecorator(new Cooldown(), e, path, who, new[] { "duration" }),
            _ => ReadTask(type, e, path, who),
        };
        if (node is not null) node.Label = label;
        return node;
    }

    private BehaviourNode ReadOrdered(OrderedComposite c, JsonElement e, string path, string who)
    {
        CheckKeys(e, path, who, CompositeKeys);
        if (e.TryGetProperty("abort", out var a))
        {
            var text = a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            // TryParse also accepts digits in a string, even for a number with no named member, so
            // IsDefined is needed to refuse those. On failure the composite keeps the abort type
            // it was created with.
            if (text is not null && Enum.TryParse<AbortType>(text, ignoreCase: true, out var abort) && Enum.IsDefined(abort)) c.Abort = abort;
            else Problem(path + ".abort", $"{who}: abort must be \"none\", \"self\", \"lowerPriority\" or \"both\"");
        }
        ReadChildren(c, e, path, who);
        return c;
    }

    private BehaviourNode ReadParallel(JsonElement e, string path, string who)
    {
        var p = new Parallel();
        CheckKeys(e, path, who, ParallelKeys);
        if (e.TryGetProperty("abort", out _)) { }
        // With neither key given, the node is set to succeed on All and fail on One.
        p.SucceedWhen = ReadPolicy(e, "succeedWhen", ParallelPolicy.All, path, who);
        p.FailWhen = ReadPolicy(e, "failWhen", ParallelPolicy.One, path, who);
        ReadChildren(p, e, path, who);
        return p;
    }

    /// <summary>
    /// A missing key gives the fallback silently; a wrong one gives the fallback too but is
    /// reported, so reading can go on and find further problems.
    /// </summary>
    private ParallelPolicy ReadPolicy(JsonElement e, string key, ParallelPolicy fallback, string path, string who)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (text is not null && Enum.TryParse<ParallelPolicy>(text, ignoreCase: true, out var policy) && Enum.IsDefined(policy)) return policy;
        Problem($"{path}.{key}", $"{who}: {key} must be \"one\" or \"all\"");
        return fallback;
    }

    /// <summary>
    /// A child that cannot be read is left out while the index still counts it. If children[0] is
    /// bad, the next child is still reported as children[1], although it becomes the first entry of
    /// ChildList.
    /// </summary>
    private void ReadChildren(Composite c, JsonElement e, string path, string who)
    {
        if (!e.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array || children.GetArrayLength() == 0)
        {
            Problem(path + ".children", $"{who} needs a non-empty \"children\" list");
            return;
        }
        int i = 0;
        foreach (var child in children.EnumerateArray())
        {
            var node = ReadNode(child, $"{path}.children[{i++}]");
            if (node is not null) c.ChildList.Add(node);
        }
    }

    /// <summary>
    /// The caller creates the decorator and names its extra keys; only Repeater and Cooldown have
    /// settings to read here. A bad setting is reported and the decorator keeps its own default.
    /// </summary>
    private BehaviourNode ReadDecorator(Decorator d, JsonElement e, string path, string who, string[] extra)
    {
        CheckKeys(e, path, who, new[] { "type", "name", "child" }.Concat(extra).ToArray());
        switch (d)
        {
            case Repeater r:
                if (e.TryGetProperty("count", out var count))
                {
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for a fraction such as 2.5, which then falls into
                    // the problem branch.
                    if (count.ValueKind == JsonValueKind.Number && count.TryGetInt32(out int n) && n is >= 0 and <= 1_000_000) r.Count = n;
                    else Problem(path + ".count", $"{who}: count must be a whole number from 0 to 1000000 (0 repeats for ever)");
                }
                if (e.TryGetProperty("endOnFailure", out var eof))
                {
                    if (eof.ValueKind is JsonValueKind.True or JsonValueKind.False) r.EndOnFailure = eof.GetBoolean();
                    else Problem(path + ".endOnFailure", $"{who}: endOnFailure must be true or false");
                }
                break;
            case Cooldown cd:
                if (e.TryGetProperty("duration", out var dur))
                {
                    // Out of range or not a number leaves Duration at the one second set in
                    // Cooldown.
                    if (dur.ValueKind == JsonValueKind.Number && dur.GetDouble() is >= 0 and <= 3600) cd.Duration = (float)dur.GetDouble();
                    else Problem(path + ".duration", $"{who}: duration must be a number of seconds from 0 to 3600");
                }
                break;
        }
        if (!e.TryGetProperty("child", out var child))
        {
            // The decorator is still returned, without a child, so the caller has to consult the
            // problem list before running such a tree.
            Problem(path + ".child", $"{who} needs a \"child\" node");
            return d;
        }
        var node = ReadNode(child, path + ".child");
        if (node is not null) d.Child = node;
        return d;
    }

    private BehaviourNode? ReadTask(string type, JsonElement e, string path, string who)
    {
        CheckKeys(e, path, who, TaskKeys);
        var taskType = BehaviourTypes.FindTask(_types, type, out var error);
        if (taskType is null) { Problem(path + ".type", $"{who}: {error}"); return null; }
        BehaviourTask task;
        // Activator wraps an exception thrown by the task's constructor in
        // TargetInvocationException, so the useful text is in the inner exception.
        try { task = (BehaviourTask)Activator.CreateInstance(taskType)!; }
        catch (TargetInvocationException ex) { Problem(path + ".type", $"{who}: the task could not be created: {ex.InnerException?.Message}"); return null; }

        if (e.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) Problem(path + ".fields", $"{who}: \"fields\" must be an object of field names");
            else foreach (var f in fields.EnumerateObject())
            {
                // Keys starting with a dollar sign are passed over, as in the other objects of the
                // description.
                if (f.Name.StartsWith('$')) continue;
                SetField(task, f.Name, f.Value, $"{path}.fields.{f.Name}", who);
            }
        }
        // every shared field gets a holder, so tasks never meet a null one
        foreach (var field in TaskFields.All(taskType))
        {
            // Runs after the description's fields are applied and touches only null ones, so
            // initialisers survive: a Wait with no "fields" keeps its Duration of 1.
            if (!typeof(SharedVariable).IsAssignableFrom(field.FieldType) || field.GetValue(task) is not null) continue;
            // An abstract kind cannot be instantiated, so such a field needs an initialiser or a
            // binding to a variable.
            if (field.FieldType.IsAbstract) { Problem(path, $"{who}: field {field.Name} has the abstract kind {field.FieldType.Name}"); continue; }
            field.SetValue(task, Activator.CreateInstance(field.FieldType));
        }
        return task;
    }

    /// <summary>
    /// Handles three cases in order: a binding to a tree variable, a constant for a shared field, a
    /// constant for a plain field. Each failure is reported and leaves the field's previous value
    /// in place.
    /// </summary>
    private void SetField(BehaviourTask task, string name, JsonElement value, string path, string who)
    {
        var field = TaskFields.Find(task.GetType(), name);
        if (field is null)
        {
            var names = TaskFields.All(task.GetType()).Select(f => f.Name).ToList();
            var near = Content.Suggest.Nearest(name, names);
            Problem(path, near is not null
                ? $"{who}: {task.GetType().Name} has no field \"{name}\" (did you mean \"{near}\"?)"
                : $"{who}: {task.GetType().Name} has no field \"{name}\" (fields: {(names.Count == 0 ? "none" : string.Join(", ", names))})");
            return;
        }
        bool shared = typeof(SharedVariable).IsAssignableFrom(field.FieldType);
        // An object counts as a binding only if it has a "variable" key. Any other object goes on
        // to TryConvert, which accepts no objects.
        bool binding = value.ValueKind == JsonValueKind.Object && value.TryGetProperty("variable", out _);
        if (binding)
        {
            string? varName = value.GetProperty("variable").ValueKind == JsonValueKind.String ? value.GetProperty("variable").GetString() : null;
            if (!shared) { Problem(path, $"{who}: field {field.Name} is a plain {field.FieldType.Name}, it takes a constant, not a variable"); return; }
            if (string.IsNullOrEmpty(varName)) { Problem(path, $"{who}: \"variable\" must name a tree variable"); return; }
            if (!_variables.TryGetValue(varName, out var variable))
            {
                var declared = _order.Count == 0 ? "none" : string.Join(", ", _order.Select(v => $"\"{v.Name}\""));
                Problem(path, $"{who}: unknown variable \"{varName}\" (declared: {declared})");
                return;
            }
            // The holder itself must fit the field; values are not converted between kinds. A
            // SharedInt variable is refused by a SharedFloat field, while a field declared as
            // SharedVariable takes any kind.
            if (!field.FieldType.IsInstanceOfType(variable))
            {
                Problem(path, $"{who}: field {field.Name} is a {field.FieldType.Name} but variable \"{varName}\" is a {variable.GetType().Name}");
                return;
            }
            // The field receives the variable's own holder, not a copy of its value. That is how
            // tasks bound to one name see each other's writes.
            field.SetValue(task, variable);
            return;
        }
        if (shared)
        {
            var holder = field.GetValue(task) as SharedVariable;
            // A private holder from the initialiser is reused. A tree variable can be here if the
            // same field key appears twice in the JSON; it is replaced by a new holder, since
            // writing the constant into it would change the variable for the whole tree.
            if (holder is null || holder.IsTreeVariable)
            {
                if (field.FieldType.IsAbstract) { Problem(path, $"{who}: field {field.Name} has the abstract kind {field.FieldType.Name}"); return; }
                holder = (SharedVariable)Activator.CreateInstance(field.FieldType)!;
                field.SetValue(task, holder);
            }
            // Null empties the holder to its type's default, not to the task's initial value: a
            // Wait with "Duration": null has a duration of 0, not 1.
            if (value.ValueKind == JsonValueKind.Null) { holder.BoxedValue = null; return; }
            // Convert, check the range, then assign: each step needs the one before, and the first
            // to fail supplies the error.
            if (!TryConvert(value, holder.ValueType, out var v, out var error) || !InRange(field, v, out error) || !holder.TryAssign(v, out error))
                Problem(path, $"{who}: field {field.Name}: {error}");
            return;
        }
        if (!TryConvert(value, field.FieldType, out var plain, out var err) || !InRange(field, plain, out err)) { Problem(path, $"{who}: field {field.Name}: {err}"); return; }
        // SetValue throws ArgumentException when the value does not suit the field's type; it
        // becomes a problem like the rest.
        try { field.SetValue(task, plain); }
        catch (ArgumentException ex) { Problem(path, $"{who}: field {field.Name}: {ex.Message}"); }
    }

    // trees are built for every unit that spawns: a field's range is looked up once
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<FieldInfo, Content.ContentRangeAttribute?> Ranges = new();

    private static bool InRange(FieldInfo field, object? value, out string? error)
    {
        error = null;
        // Fields without the attribute are stored as null, so they are not searched again either.
        // The dictionary is static and shared by all builders, hence the concurrent kind.
        var range = Ranges.GetOrAdd(field, static f => f.GetCustomAttribute<Content.ContentRangeAttribute>());
        if (range is null || value is null) return true;
        // Only these four number types are range-checked. Others, such as vectors and texts,
        // become NaN and pass on the next line.
        double v = value switch { float f => f, double d => d, int i => i, long l => l, _ => double.NaN };
        if (double.IsNaN(v) || range.Allows(v)) return true;
        error = $"{v.ToString(CultureInfo.InvariantCulture)} is out of range: {range.Describe()}";
        return false;
    }

    /// <summary>
    /// Only reports; reading continues with the keys that are known.
    /// </summary>
    private void CheckKeys(JsonElement e, string path, string who, string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.StartsWith('$') || allowed.Contains(p.Name)) continue;
            Problem($"{path}.{p.Name}", $"{who}: unknown key \"{p.Name}\" (allowed: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// A missing key and a value of the wrong kind both give null, so "type": 5 is reported the
    /// same way as no type at all.
    /// </summary>
    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Reads a constant of a type from JSON: numbers, flags, texts, enumerations (name or number), vectors as [x, y, z].</summary>
    internal static bool TryConvert(JsonElement e, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // Null is accepted for reference types and nullable ones. For a plain float it falls
        // through and gives "expected a number, found null".
        if (e.ValueKind == JsonValueKind.Null && (!t.IsValueType || t != type)) return true;
        if (t == typeof(float) || t == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) { error = $"expected a number, found {Show(e)}"; return false; }
            // The cast to object keeps the boxed value a float. Without it the conditional would
            // widen both branches to double, and reflection refuses to store a double in a float
            // field.
            value = t == typeof(float) ? (object)(float)e.GetDouble() : e.GetDouble();
            return true;
        }
        if (t == typeof(int) || t == typeof(long))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long l)) { error = $"expected a whole number, found {Show(e)}"; return false; }
            // Reading as a long first allows a precise message: 3000000000 for an int is "out of
            // range" rather than "not a whole number".
            if (t == typeof(int) && (l < int.MinValue || l > int.MaxValue)) { error = $"{l} is out of range"; return false; }
            value = t == typeof(int) ? (object)(int)l : l;
            return true;
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { error = $"expected true or false, found {Show(e)}"; return false; }
            value = e.GetBoolean();
            return true;
        }
        if (t == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) { error = $"expected a text, found {Show(e)}"; return false; }
            value = e.GetString();
            return true;
        }
        if (t.IsEnum)
        {
            // IsDefined rejects numeric strings that match no member; the number branch below
            // applies the same rule.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: true, out var ev) && Enum.IsDefined(t, ev!)) { value = ev; return true; }
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int iv) && Enum.IsDefined(t, Enum.ToObject(t, iv))) { value = Enum.ToObject(t, iv); return true; }
            error = $"expected one of {string.Join(", ", Enum.GetNames(t))}, found {Show(e)}";
            return false;
        }
        if (t == typeof(Vector3) || t == typeof(Vector2))
        {
            int n = t == typeof(Vector3) ? 3 : 2;
            // The list check must precede GetArrayLength, which throws on other kinds, and the
            // element check lets GetDouble below read each entry.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            { error = $"expected [{(n == 3 ? "x, y, z" : "x, y")}], found {Show(e)}"; return false; }
            var f = e.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
            value = n == 3 ? new Vector3(f[0], f[1], f[2]) : new Vector2(f[0], f[1]);
            return true;
        }
        // A JSON null has already been accepted above, so an object variable may be declared
        // empty; it just cannot be given an object here.
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
        {
            error = "scene objects cannot be written as constants: bind the field to a variable";
            return false;
        }
        error = $"a {t.Name} cannot be written in a tree description";
        return false;
    }

    /// <summary>
    /// Keeps messages short: lists and objects are named rather than printed, while numbers, flags
    /// and null appear as written.
    /// </summary>
    private static string Show(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.GetRawText(),
    };
}

/// <summary>The fields a tree description may set on a task: public fields and non-public ones named with a leading underscore.</summary>
internal static class TaskFields
{
    /// <summary>
    /// Shared by all builders and reached only inside the lock in All, as a plain Dictionary does
    /// not support concurrent writes.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// Returns the cached array itself, so callers must not change it. Base classes come before
    /// derived ones, and the walk stops at BehaviourTask, whose own fields are thus not offered.
    /// </summary>
    public static FieldInfo[] All(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(BehaviourTask) && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            // Each class is asked only for the fields it declares, because GetFields on a derived
            // type leaves out the private fields of its bases.
            foreach (var t in chain)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Skips readonly fields and the backing fields of auto-properties, whose names
                    // contain an angle bracket.
                    if (field.IsInitOnly || field.Name.Contains('<')) continue;
                    if (!field.IsPublic && !field.Name.StartsWith('_')) continue;
                    list.Add(field);
                }
            f = list.ToArray();
            Cache[type] = f;
            return f;
        }
    }

    /// <summary>
    /// The name must match exactly, case included. If a derived class hides a base field of the
    /// same name, the base one is found first.
    /// </summary>
    public static FieldInfo? Find(Type type, string name)
    {
        return All(type).FirstOrDefault(f => f.Name == name);
    }
}

/// <summary>Finds task classes and variable kinds by name among the classes the content may name.</summary>
internal static class BehaviourTypes
{
    /// <summary>
    /// Appears in error messages, so it has to be kept in step with the keys of BasicKinds.
    /// </summary>
    public const string BasicKindNames = "number, flag, integer, text, vector, object, or the class name of a shared-variable kind";

    private static readonly Dictionary<string, Type> BasicKinds = new(StringComparer.Ordinal)
    {
        ["number"] = typeof(SharedFloat),
        ["flag"] = typeof(SharedBool),
        ["integer"] = typeof(SharedInt),
        ["text"] = typeof(SharedString),
        ["vector"] = typeof(SharedVector3),
        ["object"] = typeof(SharedSceneObject),
    };

    /// <summary>
    /// ReadNode sends every unrecognised type here, so the built-in node words are added to the
    /// error; keep them in step with its switch.
    /// </summary>
    public static Type? FindTask(Content.ContentTypes types, string name, out string? error)
    {
        var t = types.Find<BehaviourTask>(name, out error);
        if (t is null) error = $"{error} (expected sequence, selector, parallel, randomSelector, inverter, repeater, untilFailure, succeeder, cooldown or a task class name)";
        return t;
    }

    /// <summary>
    /// The short names are tried first, so a class with one of those names cannot replace it.
    /// Otherwise the name is looked up as a class derived from SharedVariable, and a failed
    /// lookup's own error is replaced by one listing the basic kinds.
    /// </summary>
    public static Type? FindVariableKind(Content.ContentTypes types, string name, out string? error)
    {
        if (BasicKinds.TryGetValue(name, out var basic)) { error = null; return basic; }
        var t = types.Find<SharedVariable>(name, out error);
        if (t is null) error = $"unknown variable kind \"{name}\" (expected {BasicKindNames})";
        return t;
    }
}

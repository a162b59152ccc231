/*
 * Turns the JSON of a template into a tree of object and component specs, without creating scene
 * objects. ReadTemplate starts at the root object, ReadObject calls itself down through the
 * children, and ReadComponent hands field values to ReadTemplateValue, which recurses through
 * lists and nested objects. Problems go to the shared ReadContext and reading carries on, so one
 * load can report several. References to other assets are queued in ctx.Pending with a setter, so
 * the specs are complete only after those setters have run.
 */
using System.Numerics;
using System.Text.Json;

namespace Trenchline.Engine.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Differs from ChildKeys by "kind", "inherits" and "description", so a child object that
    /// writes "inherits" gets an unknown key problem.
    /// </summary>
    private static readonly string[] RootKeys = { "kind", "name", "inherits", "description", "layer", "tag", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] ChildKeys = { "name", "layer", "tag", "active", "position", "rotation", "scale", "components", "children" };

    /// <summary>
    /// Fills a template asset that already exists and has its name. The object tree is read even
    /// when "inherits" is wrong, so its problems are reported in the same pass.
    /// </summary>
    private void ReadTemplate(JsonElement e, TemplateAsset template, ReadContext ctx)
    {
        if (e.TryGetProperty("inherits", out var inherits))
        {
            // The parent may not be loaded yet, so only its name is queued here; template.Inherits
            // is set when the reference resolves. An explicit null is accepted and queues nothing.
            if (inherits.ValueKind == JsonValueKind.String)
                ctx.Pending.Add(new PendingReference(ctx.File, ctx.Asset, ctx.Owner, "inherits", typeof(TemplateAsset), inherits.GetString()!, v => template.Inherits = (TemplateAsset?)v));
            else if (inherits.ValueKind != JsonValueKind.Null) ctx.Problem("inherits", $"wrong type: expected the name of a template, found {Show(inherits)}");
        }
        if (e.TryGetProperty("description", out var d) && d.ValueKind == JsonValueKind.String) template.Description = d.GetString()!;
        template.Own = ReadObject(e, "", RootKeys, ctx);
        // Must follow ReadObject, which takes the name from the JSON: the root object ends up with
        // the asset's name whatever was read.
        template.Own.Name = template.Name;
    }

    /// <summary>
    /// Builds the spec of one object and its descendants. The path is empty for the root and holds
    /// child names joined by "/" below it; it serves only to locate problems. A bad key is reported
    /// and its part of the spec left unset, so the method returns a spec in every case.
    /// </summary>
    private ObjectSpec ReadObject(JsonElement e, string path, string[] keys, ReadContext ctx)
    {
        var spec = new ObjectSpec();
        // For the path "hull/turret" and the key "layer" this gives "hull/turret.layer"; at the
        // root it gives just "layer".
        string At(string key) => path.Length == 0 ? key : $"{path}.{key}";
        foreach (var p in e.EnumerateObject())
        {
            if (IsComment(p.Name)) continue;
            // Unknown keys are only reported. The known ones are looked up by name below, so their
            // order in the file does not matter.
            if (!keys.Contains(p.Name))
            {
                var near = Suggest.Nearest(p.Name, keys);
                ctx.Problem(At(p.Name), $"unknown key \"{p.Name}\" of a template object{(near is null ? "" : $" (did you mean \"{near}\"?)")}");
            }
        }
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) spec.Name = n.GetString()!;
        if (e.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind != JsonValueKind.String) ctx.Problem(At("layer"), $"wrong type: expected a layer name, found {Show(layer)}");
            else if (Layers is null) spec.Layer = null;
            else if (Layers.NameToLayer(layer.GetString()!) is var l and >= 0) spec.Layer = l;
            else ctx.Problem(At("layer"), UnknownLayer(layer.GetString()!));
        }
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) spec.Tag = tag.GetString();
            else ctx.Problem(At("tag"), $"wrong type: expected a string, found {Show(tag)}");
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) spec.Active = active.GetBoolean();
            else ctx.Problem(At("active"), $"wrong type: expected true or false, found {Show(active)}");
        }
        // These three stay null when their key is absent, which keeps "not written" apart from a
        // written zero.
        spec.Position = ReadVectorKey(e, "position", At("position"), ctx, scalarAllowed: false);
        spec.RotationDegrees = ReadVectorKey(e, "rotation", At("rotation"), ctx, scalarAllowed: false);
        spec.Scale = ReadVectorKey(e, "scale", At("scale"), ctx, scalarAllowed: true);

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) ctx.Problem(At("components"), "expected a list of components, each { \"type\": \"ClassName\", field: value ... }");
            else
            {
                int i = 0;
                foreach (var c in components.EnumerateArray())
                {
                    // The index advances for a refused component too, so components[2] in a
                    // message is the third entry in the file.
                    var spec1 = ReadComponent(c, path, i++, ctx);
                    if (spec1 is not null) spec.Components.Add(spec1);
                }
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) ctx.Problem(At("children"), "expected a list of child objects");
            else
            {
                int i = 0;
                foreach (var c in children.EnumerateArray())
                {
                    // Until the child's name is known to be usable, problems are located by
                    // position, as in "children[0]". Once accepted, the child is located by name
                    // instead.
                    string cpath = At($"children[{i++}]");
                    if (c.ValueKind != JsonValueKind.Object) { ctx.Problem(cpath, "expected a child object with a \"name\""); continue; }
                    string? name = c.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString() : null;
                    if (string.IsNullOrWhiteSpace(name)) { ctx.Problem(cpath, "a child object needs a \"name\""); continue; }
                    // "/" separates the names in a path, so a name containing it could not be told
                    // from two nested objects.
                    if (name.Contains('/')) { ctx.Problem(cpath + ".name", $"child name \"{name}\" must not contain \"/\""); continue; }
                    // The first child of a name is kept and later ones are dropped with a problem.
                    // Only siblings in this list are compared, and case counts: "Wheel" and
                    // "wheel" can stand together.
                    if (spec.Children.Any(x => x.Name == name)) { ctx.Problem(cpath + ".name", $"two children are called \"{name}\""); continue; }
                    spec.Children.Add(ReadObject(c, path.Length == 0 ? name : $"{path}/{name}", ChildKeys, ctx));
                }
            }
        }
        return spec;
    }

    /// <summary>
    /// Returns null both for an absent key and for a bad value; only the second leaves a problem.
    /// With scalarAllowed a single number fills all three axes, so a scale of 2 becomes (2, 2, 2).
    /// </summary>
    private static Vector3? ReadVectorKey(JsonElement e, string key, string path, ReadContext ctx, bool scalarAllowed)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        // A number too large for a float fails this test and falls through to ReadVector3, which
        // refuses a bare number.
        if (scalarAllowed && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) return new Vector3(v.GetSingle());
        // ReadVector3 signals bad input by throwing. This call does not pass through TryRead,
        // which would catch it, so the exception has to become a problem here.
        try { return ReadVector3(v); }
        catch (FormatException ex) { ctx.Problem(path, ex.Message + (scalarAllowed ? " or one number" : "")); return null; }
    }

    /// <summary>
    /// Returns null when the entry has no usable class. Once the class is found it returns a spec,
    /// even if some fields were refused; those are missing from its list.
    /// </summary>
    private ComponentSpec? ReadComponent(JsonElement c, string objectPath, int index, ReadContext ctx)
    {
        string where = objectPath.Length == 0 ? $"components[{index}]" : $"{objectPath}.components[{index}]";
        if (c.ValueKind != JsonValueKind.Object) { ctx.Problem(where, "expected a component object with a \"type\""); return null; }
        string? typeName = c.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString() : null;
        if (string.IsNullOrWhiteSpace(typeName)) { ctx.Problem(where + ".type", "a component needs a \"type\": its class name"); return null; }
        var type = Types.Find<Component>(typeName, out var error);
        if (type is null) { ctx.Problem(where + ".type", error!); return null; }
        // From here the path uses the resolved class name instead of the index: a field "power" of
        // a class Engine on "hull" is reported as "hull/Engine.power".
        string prefix = objectPath.Length == 0 ? type.Name : $"{objectPath}/{type.Name}";
        bool remove = false;
        var fields = new List<(Member, TemplateValue)>();
        var members = MemberMap.For(type);
        foreach (var p in c.EnumerateObject())
        {
            // "type" and "remove" are taken before the member lookup, so a component member with
            // either name cannot be set from a template.
            if (p.Name == "type" || IsComment(p.Name)) continue;
            string path = $"{prefix}.{p.Name}";
            if (p.Name == "remove")
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) remove = p.Value.GetBoolean();
                else ctx.Problem(path, $"wrong type: expected true or false, found {Show(p.Value)}");
                continue;
            }
            if (!members.TryGet(p.Name, out var member)) { ctx.Problem(path, UnknownField(p.Name, members)); continue; }
            // Only a ConstValue already holds its value, so it alone can be checked against the
            // declared range here; the other kinds pass on unchecked.
            if (ReadTemplateValue(p.Value, member.Type, path, ctx) is { } value && (value is not ConstValue constant || InRange(member, constant.Value, path, ctx)))
                fields.Add((member, value));
        }
        return new ComponentSpec(type, fields, remove);
    }

    /// <summary>A field value of a template, checked now and materialised when a world builds the template.</summary>
    private TemplateValue? ReadTemplateValue(JsonElement e, Type type, string path, ReadContext ctx)
    {
        // Kept with the value so that its file, asset and field are still known after reading is
        // over.
        var origin = new ValueOrigin(ctx.File, ctx.Asset, path);
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // Null is taken for reference types and for nullable value types, where t differs from
        // type. For a plain int it falls through, and TryRead reports the wrong type.
        if (e.ValueKind == JsonValueKind.Null && (!t.IsValueType || t != type)) return new ConstValue(null) { Origin = origin };

        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t))
        {
            if (e.ValueKind == JsonValueKind.String) return new TemplateRefValue(e.GetString()!, t) { Origin = origin };
            // A child reference may hold comment keys besides "child", but any other key makes the
            // whole object refused.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("child", out var child) && child.ValueKind == JsonValueKind.String
                && e.EnumerateObject().All(p => p.Name == "child" || IsComment(p.Name)))
                return new ChildRefValue(child.GetString()!, t) { Origin = origin };
            ctx.Problem(path, $"wrong type: expected the name of a template or {{ \"child\": \"path\" }}, found {Show(e)}");
            return null;
        }
        if (_namedValues.Has(t))
        {
            if (e.ValueKind == JsonValueKind.String) return new NamedValue(t, e.GetString()!) { Origin = origin };
            ctx.Problem(path, $"wrong type: expected the name of a {_namedValues.Describe(t)}, found {Show(e)}");
            return null;
        }
        if (typeof(ContentAsset).IsAssignableFrom(t))
        {
            if (e.ValueKind != JsonValueKind.String) { ctx.Problem(path, $"wrong type: expected the name of a {Describe(t)}, found {Show(e)}"); return null; }
            // The AssetValue is returned at once with no target. The queued setter fills this same
            // instance later, so it must not be copied or replaced before then.
            var value = new AssetValue { Origin = origin };
            ctx.Pending.Add(new PendingReference(ctx.File, ctx.Asset, ctx.Owner, path, t, e.GetString()!, v => value.Target = (ContentAsset?)v));
            return value;
        }
        // A type with a converter is read whole by TryRead, even if it is an array or list.
        if (!_converters.ContainsKey(t) && (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))))
        {
            if (e.ValueKind != JsonValueKind.Array) { ctx.Problem(path, $"wrong type: expected an array, found {Show(e)}"); return null; }
            var elem = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var items = new List<TemplateValue>();
            int i = 0;
            bool ok = true;
            foreach (var item in e.EnumerateArray())
            {
                var v = ReadTemplateValue(item, elem, $"{path}[{i++}]", ctx);
                // One bad element drops the whole list, since leaving a gap would shift the
                // elements after it. The loop still runs on to report the other bad elements.
                if (v is null) ok = false;
                else items.Add(v);
            }
            return ok ? new ListValue(t, elem, items) { Origin = origin } : null;
        }
        // Nested objects stay a list of member values instead of a finished instance. Shared data
        // is excluded and read by TryRead below into one instance held by the ConstValue; strings
        // and dictionaries go the same way.
        if (!_converters.ContainsKey(t) && t.IsClass && t != typeof(string) && !IsSharedData(t) && t.GetConstructor(Type.EmptyTypes) is not null
            && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        {
            if (e.ValueKind != JsonValueKind.Object) { ctx.Problem(path, $"wrong type: expected an object ({Describe(t)}), found {Show(e)}"); return null; }
            var members = MemberMap.For(t);
            var fields = new List<(Member, TemplateValue)>();
            foreach (var p in e.EnumerateObject())
            {
                if (IsComment(p.Name)) continue;
                if (!members.TryGet(p.Name, out var member)) { ctx.Problem($"{path}.{p.Name}", UnknownField(p.Name, members)); continue; }
                if (ReadTemplateValue(p.Value, member.Type, $"{path}.{p.Name}", ctx) is { } v) fields.Add((member, v));
            }
            return new ObjectValue(t, fields) { Origin = origin };
        }
        // everything else is a plain value read as any asset field is
        if (TryRead(e, type, path, ctx, out var constant, _ => { })) return new ConstValue(constant) { Origin = origin };
        return null;
    }

    /// <summary>
    /// Attribute inheritance follows base classes but not interfaces, so the interfaces are
    /// searched separately.
    /// </summary>
    private static bool IsSharedData(Type t) =>
        t.GetCustomAttributes(typeof(SharedDataAttribute), inherit: true).Length > 0
        || t.GetInterfaces().Any(i => i.GetCustomAttributes(typeof(SharedDataAttribute), false).Length > 0);
}

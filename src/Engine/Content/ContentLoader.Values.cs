/*
 * Converts JSON into typed .NET values by reflection, and supplies the checks and messages that
 * template reading also uses. ReadMembers matches JSON keys to the members listed by MemberMap and
 * calls TryRead, which picks a branch by type and returns to ReadMembers for nested objects.
 * Refused values are reported through the ReadContext while their neighbours are still read. Asset
 * names are queued with a setter and take effect only once names resolve. Member maps are kept in
 * a static cache shared by all loaders and guarded by a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Trenchline.Engine.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Writes JSON properties into an existing target. A property that is refused leaves its member
    /// as it was, so defaults set by the constructor survive. The skip callback lets a caller keep
    /// keys it handles itself from being reported as unknown.
    /// </summary>
    private void ReadMembers(JsonElement obj, object target, Type type, string prefix, ReadContext ctx, Func<string, bool>? skip = null)
    {
        var members = MemberMap.For(type);
        foreach (var prop in obj.EnumerateObject())
        {
            if (skip is not null && skip(prop.Name)) continue;
            if (IsComment(prop.Name)) continue;
            string path = prefix.Length == 0 ? prop.Name : prefix + "." + prop.Name;
            if (!members.TryGet(prop.Name, out var member))
            {
                ctx.Problem(path, UnknownField(prop.Name, members));
                continue;
            }
            // A value reaches the member in one of two ways: set here when TryRead returns true,
            // or later by the lambda for an asset reference. The member variable is declared
            // inside the loop, so each lambda keeps its own.
            if (TryRead(prop.Value, member.Type, path, ctx, out var value, v => member.Set(target, v)) && InRange(member, value, path, ctx))
                member.Set(target, value);
        }
    }

    /// <summary>A number outside the field's declared range is refused, naming the field.</summary>
    internal static bool InRange(Member member, object? value, string path, ReadContext ctx)
    {
        var range = member.Info.GetCustomAttribute<ContentRangeAttribute>();
        if (range is null || value is null) return true;
        // NaN stands for "not a number type", which lets strings, lists and objects through
        // whatever range is declared. A nullable field works too, because its boxed value has the
        // underlying type.
        double v = value switch { float f => f, double d => d, int i => i, long l => l, short sh => sh, byte b => b, _ => double.NaN };
        if (double.IsNaN(v) || range.Allows(v)) return true;
        ctx.Problem(path, $"{v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range: {range.Describe()}");
        return false;
    }

    /// <summary>
    /// "$note" and "//" are comment keys. "// note" is not, since the second form must match
    /// exactly, and it is reported as an unknown field.
    /// </summary>
    internal static bool IsComment(string key) => key.StartsWith('$') || key == "//";

    /// <summary>
    /// Builds only the text; the caller reports it. The suggestion is drawn from the names content
    /// may use for that type.
    /// </summary>
    internal static string UnknownField(string name, MemberMap members)
    {
        var near = Suggest.Nearest(name, members.Names);
        return near is null ? $"unknown field \"{name}\"" : $"unknown field \"{name}\" (did you mean \"{near}\"?)";
    }

    /// <summary>Reads a value of a type. For asset references the setter runs later, once names resolve.</summary>
    internal bool TryRead(JsonElement e, Type type, string path, ReadContext ctx, out object? value, Action<object?> lateSet)
    {
        // Set first because several branches accept a JSON null by returning true at once, which
        // hands this null to the caller.
        value = null;
        try
        {
            // A nullable type is read as its underlying type. The boxed result can be assigned to
            // the nullable member as it is.
            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying is not null)
            {
                if (e.ValueKind == JsonValueKind.Null) return true;
                type = underlying;
            }
            // Converters come before the other branches, so a registered type is never taken apart
            // as a list or class. They receive a context placed at this path and report bad input
            // by throwing FormatException, caught below.
            if (_converters.TryGetValue(type, out var conv)) { value = conv(e, ctx.At(path)); return true; }
            if (typeof(ContentAsset).IsAssignableFrom(type))
            {
                if (e.ValueKind == JsonValueKind.Null) return true;
                if (e.ValueKind != JsonValueKind.String) { ctx.Problem(path, $"expected the name of a {Describe(type)}"); return false; }
                // False does not mean failure here: nothing is reported, and it only tells the
                // caller not to store a value now. The lateSet callback stores the asset when the
                // name resolves.
                ctx.Pending.Add(new PendingReference(ctx.File, ctx.Asset, ctx.Owner, path, type, e.GetString()!, lateSet));
                return false;
            }
            if (type == typeof(LayerMask)) return TryReadMask(e, path, ctx, out value);
            if (type == typeof(string))
            {
                if (e.ValueKind == JsonValueKind.Null) return true;
                if (e.ValueKind != JsonValueKind.String) return WrongType(path, "a string", e, ctx);
                value = e.GetString();
                return true;
            }
            if (type == typeof(bool))
            {
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return WrongType(path, "true or false", e, ctx);
                value = e.GetBoolean();
                return true;
            }
            if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
            {
                if (e.ValueKind != JsonValueKind.Number) return WrongType(path, "a whole number", e, ctx);
                // This fails for fractions and for numbers beyond 64 bits, and the message
                // separates them: 1.5 is a wrong type, while 99999999999999999999 is out of range.
                if (!e.TryGetInt64(out long l))
                {
                    ctx.Problem(path, e.TryGetDouble(out double d) && Math.Floor(d) == d
                        ? $"{e.GetRawText()} is out of range for a whole number field ({RangeOf(type)})"
                        : $"wrong type: expected a whole number, found {Show(e)}");
                    return false;
                }
                // Values are read as long and then held to the field's own limits, so 300 for a
                // byte is refused here and the conversion below cannot overflow.
                var (min, max) = LimitsOf(type);
                if (l < min || l > max) { ctx.Problem(path, $"{l} is out of range for a whole number field ({RangeOf(type)})"); return false; }
                value = Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            if (type == typeof(float) || type == typeof(double))
            {
                if (e.ValueKind != JsonValueKind.Number) return WrongType(path, "a number", e, ctx);
                double d = e.GetDouble();
                // A number may fit a double but not a float: 1e39 is finite until the cast turns
                // it into infinity, so the cast result is tested as well.
                if (double.IsInfinity(d) || (type == typeof(float) && float.IsInfinity((float)d)))
                {
                    ctx.Problem(path, $"{e.GetRawText()} is out of range for a number field");
                    return false;
                }
                value = type == typeof(float) ? (object)(float)d : d;
                return true;
            }
            if (type.IsEnum)
            {
                // Enum.TryParse also accepts digits in a string, such as "7", even if no member
                // has that value. IsDefined refuses those, as the number form below does.
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: true, out var ev) && Enum.IsDefined(type, ev!))
                { value = ev; return true; }
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int iv) && Enum.IsDefined(type, Enum.ToObject(type, iv)))
                { value = Enum.ToObject(type, iv); return true; }
                ctx.Problem(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Show(e)}");
                return false;
            }
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                if (e.ValueKind != JsonValueKind.Array) return WrongType(path, "an array", e, ctx);
                var elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                int count = e.GetArrayLength();
                IList list = type.IsArray ? Array.CreateInstance(elem, count) : (IList)Activator.CreateInstance(type)!;
                // A new List is empty, and assigning list[at] would throw. Filling it with count
                // placeholders gives every index a slot, which references set later also need.
                if (!type.IsArray) for (int i = 0; i < count; i++) list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
                int idx = 0;
                foreach (var item in e.EnumerateArray())
                {
                    // A copy for the lambda, which may run after the loop. Capturing idx itself
                    // would send late references to the index left at the end.
                    int at = idx++;
                    // A refused element keeps its default or null placeholder, so the others stay
                    // at their positions in the file. The array is still returned as read.
                    if (TryRead(item, elem, $"{path}[{at}]", ctx, out var v, lv => list[at] = lv)) list[at] = v;
                }
                value = list;
                return true;
            }
            // Only string keys are handled here, as JSON property names are strings. Assigning by
            // key lets a repeated name overwrite the earlier entry instead of throwing, and an
            // asset value has no entry until its name resolves.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                if (e.ValueKind != JsonValueKind.Object) return WrongType(path, "an object", e, ctx);
                var valueType = type.GetGenericArguments()[1];
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (var p in e.EnumerateObject())
                {
                    var key = p.Name;
                    if (TryRead(p.Value, valueType, $"{path}.{key}", ctx, out var v, lv => dict[key] = lv)) dict[key] = v;
                }
                value = dict;
                return true;
            }
            // Needs a public parameterless constructor. The object is returned even if some of its
            // members were refused, since ReadMembers has reported those itself. A struct without
            // a converter does not match and ends at the problem below.
            if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                if (e.ValueKind == JsonValueKind.Null) return true;
                if (e.ValueKind != JsonValueKind.Object) return WrongType(path, $"an object ({Describe(type)})", e, ctx);
                var obj = Activator.CreateInstance(type)!;
                ReadMembers(e, obj, type, path, ctx);
                value = obj;
                return true;
            }
            ctx.Problem(path, $"fields of type {type.Name} cannot be read from content");
            return false;
        }
        catch (FormatException ex)
        {
            // Turns an exception from a converter into a problem at this path, so one bad value
            // does not end the load.
            ctx.Problem(path, ex.Message);
            return false;
        }
        catch (OverflowException)
        {
            ctx.Problem(path, $"{e.GetRawText()} is out of range for a {type.Name} field");
            return false;
        }
    }

    /// <summary>
    /// Combines layer names into a bit mask; a single string counts as a list of one. An empty
    /// array gives a mask of 0.
    /// </summary>
    private bool TryReadMask(JsonElement e, string path, ReadContext ctx, out object? value)
    {
        value = null;
        var names = new List<string>();
        if (e.ValueKind == JsonValueKind.String) names.Add(e.GetString()!);
        else if (e.ValueKind == JsonValueKind.Array && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.String))
            names.AddRange(e.EnumerateArray().Select(x => x.GetString()!));
        else return WrongType(path, "a layer name or a list of layer names", e, ctx);
        int mask = 0;
        foreach (var name in names)
        {
            int layer = Layers?.NameToLayer(name) ?? -1;
            if (layer < 0)
            {
                // With no layer set the names cannot be looked up, so they are passed over and the
                // mask stays 0. With one, a single unknown name refuses the whole mask.
                if (Layers is null) continue;
                ctx.Problem(path, UnknownLayer(name));
                return false;
            }
            // Layer n sets bit n: layers 0 and 3 give 1 | 8 = 9. Naming a layer twice changes
            // nothing.
            mask |= 1 << layer;
        }
        value = new LayerMask(mask);
        return true;
    }

    /// <summary>
    /// Unused layer slots have empty names and are filtered out, so they are neither listed nor
    /// suggested. The full list is shown only when no name is near.
    /// </summary>
    internal string UnknownLayer(string name)
    {
        var known = Layers is null ? Array.Empty<string>() : Enumerable.Range(0, LayerSet.Count).Select(Layers.LayerToName).Where(n => n.Length > 0).ToArray();
        var near = Suggest.Nearest(name, known);
        return near is null ? $"unknown layer \"{name}\" (known: {string.Join(", ", known)})" : $"unknown layer \"{name}\" (did you mean \"{near}\"?)";
    }

    /// <summary>
    /// The last case covers long and would also catch any other type, so a new whole number type
    /// needs its own case here.
    /// </summary>
    private static (long Min, long Max) LimitsOf(Type t) =>
        t == typeof(int) ? (int.MinValue, int.MaxValue) : t == typeof(short) ? (short.MinValue, short.MaxValue) : t == typeof(byte) ? (byte.MinValue, byte.MaxValue) : (long.MinValue, long.MaxValue);

    private static string RangeOf(Type t)
    {
        var (min, max) = LimitsOf(t);
        return $"{min} to {max}";
    }

    /// <summary>
    /// Returns false in every case, so a branch of a Try method can report and leave in one
    /// statement.
    /// </summary>
    private static bool WrongType(string path, string expected, JsonElement e, ReadContext ctx)
    {
        ctx.Problem(path, $"wrong type: expected {expected}, found {Show(e)}");
        return false;
    }

    /// <summary>
    /// Shows scalars as written but only names arrays and objects, which keeps a large value out of
    /// the message.
    /// </summary>
    internal static string Show(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    // ---- converters for engine types ----

    private static Vector3 ReadVector3(JsonElement e)
    {
        var f = ReadFloats(e, 3, "x", "y", "z");
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Vector2 ReadVector2(JsonElement e)
    {
        var f = ReadFloats(e, 2, "x", "y");
        return new Vector2(f[0], f[1]);
    }

    /// <summary>Rotations are written as angles in degrees about x, y and z.</summary>
    private static Quaternion ReadRotation(JsonElement e)
    {
        // The angles are passed on in degrees, in x, y, z order.
        var f = ReadFloats(e, 3, "x", "y", "z");
        return MathX.Euler(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Takes a hex string or an array of three or four channels; three give an alpha of 1. Channels
    /// run from 0 to 1, so [255, 0, 0] is refused.
    /// </summary>
    private static Rgba ReadColour(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Rgba.TryParse(e.GetString()!, out var c)) return c;
            throw new FormatException($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{e.GetString()}\"");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            // NaN marks an entry that is not a number. It needs its own test below, because NaN
            // compares false with both 0 and 1 and would pass the range check.
            var v = e.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : float.NaN).ToArray();
            if (v.Any(float.IsNaN) || v.Any(x => x < 0 || x > 1)) throw new FormatException("colour channels must be numbers from 0 to 1");
            return new Rgba(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw new FormatException("expected a colour \"#RRGGBB\" or [r, g, b] with channels from 0 to 1");
    }

    /// <summary>
    /// Reads n numbers from an array of exactly that length or from an object keyed by names, whose
    /// order sets the order of the result. Other shapes throw FormatException, which the callers up
    /// the chain turn into a problem.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, int n, params string[] names)
    {
        var r = new float[n];
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == n)
        {
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) throw new FormatException($"expected {n} numbers");
                r[i++] = Finite(x.GetSingle());
            }
            return r;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Unknown keys are refused before the values are read, because an absent key counts as
            // 0 and a misspelt one would otherwise vanish. With three names, { "y": 2 } gives 0,
            // 2, 0.
            foreach (var p in e.EnumerateObject())
                if (!names.Contains(p.Name) && !IsComment(p.Name)) throw new FormatException($"unknown component \"{p.Name}\" (expected {string.Join(", ", names)})");
            for (int i = 0; i < n; i++)
                r[i] = e.TryGetProperty(names[i], out var v) && v.ValueKind == JsonValueKind.Number ? Finite(v.GetSingle()) : 0f;
            return r;
        }
        throw new FormatException($"expected [{string.Join(", ", names)}] or {{{string.Join(", ", names.Select(x => $"\"{x}\": number"))}}}");
    }

    /// <summary>
    /// A number beyond float range, such as 1e39, arrives here as infinity.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("a coordinate is out of range");

    /// <summary>The members content may set on a type, by their declared names only: public fields, public settable properties, and private fields named with a leading underscore.</summary>
    internal sealed class MemberMap
    {
        private static readonly Dictionary<Type, MemberMap> Cache = new();
        /// <summary>
        /// Ordinal matching makes case count: "speed" does not find a member named "Speed".
        /// </summary>
        private readonly Dictionary<string, Member> _members = new(StringComparer.Ordinal);

        public static MemberMap For(Type type)
        {
            // The lock covers both lookup and build, so a type's map is built once and no thread
            // sees the dictionary while it changes.
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var m)) return m;
                m = new MemberMap(type);
                Cache[type] = m;
                return m;
            }
        }

        private MemberMap(Type type)
        {
            // Goes from the type up to its bases, one level at a time, because reflection does not
            // return a base class's private fields for the derived type. With TryAdd, the most
            // derived member keeps a name used twice. Members of EngineObject itself are left out.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Leaves out readonly fields and the backing fields of auto-properties, whose
                    // generated names contain "<". Without this a property with no public setter
                    // could still be reached through its field.
                    if (f.IsInitOnly || f.Name.Contains('<')) continue;
                    if (!f.IsPublic && !f.Name.StartsWith('_')) continue;
                    // run-time state: a copy of the template would drop what content set there
                    if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                    _members.TryAdd(NameOf(f), new Member(f.FieldType, (o, v) => f.SetValue(o, v), f));
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    // A property with an internal or private setter, such as
                    // ContentAsset.SourceFile, stays out of reach of content. Indexers are left
                    // out because setting one needs an index.
                    if (p.SetMethod is null || !p.SetMethod.IsPublic || p.GetIndexParameters().Length > 0) continue;
                    // Compares the declared name only, so a property called Name is left out on
                    // whatever type declares it.
                    if (p.Name is nameof(ContentAsset.Name)) continue;
                    _members.TryAdd(NameOf(p), new Member(p.PropertyType, (o, v) => p.SetValue(o, v), p));
                }
            }
        }

        /// <summary>
        /// The attribute's name replaces the declared one, so content can no longer use the
        /// declared name.
        /// </summary>
        private static string NameOf(MemberInfo m) =>
            m.GetCustomAttribute<ContentNameAttribute>()?.Name ?? m.Name;

        public IEnumerable<string> Names => _members.Keys;

        public bool TryGet(string name, out Member member) => _members.TryGetValue(name, out member);
    }

    /// <summary>
    /// Set goes through reflection and does not convert, so the value must already fit Type. Info
    /// is kept so that InRange can find the range attribute on the member.
    /// </summary>
    internal readonly record struct Member(Type Type, Action<object, object?> Set, MemberInfo Info);
}

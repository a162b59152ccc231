using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Trenchline.Engine.Content;

/// <summary>
/// Reads design-time assets from JSON files (comments and trailing commas allowed). A file holds one
/// asset object or an array of them; each has "kind" and "name", and its other members are the asset's
/// fields by name. References to other assets are written as their names and resolved after every file
/// is read. Every problem is collected with its file, asset and field instead of failing later.
/// </summary>
public sealed class ContentLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, Type> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<JsonElement, ReadContext, object?>> _converters = new();
    private readonly List<Action<ContentDatabase, ContentReport>> _checks = new();

    public ContentLoader()
    {
        AddConverter(ReadVector3);
        AddConverter(ReadVector2);
        AddConverter(ReadColour);
    }

    public IReadOnlyDictionary<string, Type> Kinds => _kinds;

    /// <summary>Registers a kind of asset under the name content files use in "kind".</summary>
    public ContentLoader AddKind<T>(string kind) where T : ContentAsset, new()
    {
        _kinds[kind] = typeof(T);
        return this;
    }

    /// <summary>Registers how a value type is read (dice from "3d6+2", curves ...). Throw <see cref="FormatException"/> on bad input.</summary>
    public ContentLoader AddConverter<T>(Func<JsonElement, ReadContext, T> read)
    {
        _converters[typeof(T)] = (e, c) => read(e, c);
        return this;
    }

    public ContentLoader AddConverter<T>(Func<JsonElement, T> read) => AddConverter<T>((e, _) => read(e));

    /// <summary>A check over the whole database, run after every asset validated itself.</summary>
    public ContentLoader AddCheck(Action<ContentDatabase, ContentReport> check)
    {
        _checks.Add(check);
        return this;
    }

    /// <summary>Loads every *.json file under the folder (sorted by path so the order is stable).</summary>
    public ContentResult LoadDirectory(string directory)
    {
        var sources = new List<(string, string)>();
        if (!Directory.Exists(directory))
            return new ContentResult(new ContentDatabase(), new() { new ContentProblem(directory, null, null, "content folder not found") });
        foreach (var path in Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(directory, path).Replace('\\', '/');
            sources.Add((rel, File.ReadAllText(path)));
        }
        return Load(sources);
    }

    /// <summary>Loads from (file name, JSON text) pairs.</summary>
    public ContentResult Load(IEnumerable<(string File, string Json)> sources)
    {
        var db = new ContentDatabase();
        var problems = new List<ContentProblem>();
        var pending = new List<PendingReference>();

        foreach (var (file, json) in sources)
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(json, DocumentOptions); }
            catch (JsonException ex)
            {
                problems.Add(new ContentProblem(file, null, null, $"malformed JSON at line {(ex.LineNumber ?? 0) + 1}: {FirstSentence(ex.Message)}"));
                continue;
            }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Array)
                {
                    int i = 0;
                    foreach (var item in root.EnumerateArray()) ReadAsset(file, item, $"[{i++}]", db, problems, pending);
                }
                else if (root.ValueKind == JsonValueKind.Object) ReadAsset(file, root, "", db, problems, pending);
                else problems.Add(new ContentProblem(file, null, null, "expected an asset object or an array of asset objects"));
            }
        }

        foreach (var p in pending)
        {
            var target = db.Get(p.Type, p.Name, out int matches);
            if (target is null)
                problems.Add(new ContentProblem(p.File, p.Asset, p.Field, $"unknown reference \"{p.Name}\" (expected a {Describe(p.Type)})"));
            else if (matches > 1)
                problems.Add(new ContentProblem(p.File, p.Asset, p.Field, $"reference \"{p.Name}\" is ambiguous: {matches} assets of that name fit"));
            else p.Set(target);
        }

        foreach (var asset in db.Assets)
        {
            try { asset.Validate(new ContentReport(problems, db, asset)); }
            catch (Exception ex) { problems.Add(new ContentProblem(asset.SourceFile, asset.Name, null, $"validation failed: {ex.Message}")); }
        }
        foreach (var check in _checks)
        {
            try { check(db, new ContentReport(problems, db, null)); }
            catch (Exception ex) { problems.Add(new ContentProblem("", null, null, $"content check failed: {ex.Message}")); }
        }
        return new ContentResult(db, problems);
    }

    private void ReadAsset(string file, JsonElement e, string position, ContentDatabase db, List<ContentProblem> problems, List<PendingReference> pending)
    {
        if (e.ValueKind != JsonValueKind.Object) { problems.Add(new ContentProblem(file, null, null, $"item {position}: expected an object")); return; }
        string? name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (string.IsNullOrWhiteSpace(name)) { problems.Add(new ContentProblem(file, null, "name", (position.Length > 0 ? $"item {position}: " : "") + "every asset needs a \"name\" string")); return; }
        if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String) { problems.Add(new ContentProblem(file, name, "kind", "every asset needs a \"kind\" string")); return; }
        string kind = k.GetString()!;
        if (!_kinds.TryGetValue(kind, out var type))
        {
            problems.Add(new ContentProblem(file, name, "kind", $"unknown kind \"{kind}\" (known: {string.Join(", ", _kinds.Keys.OrderBy(x => x))})"));
            return;
        }
        var asset = (ContentAsset)Activator.CreateInstance(type)!;
        asset.Name = name;
        asset.Kind = kind;
        asset.SourceFile = file;
        var ctx = new ReadContext(this, file, name, problems, pending);
        ReadMembers(e, asset, type, "", ctx, skip: static p => p is "kind" or "name");
        if (!db.Add(asset)) problems.Add(new ContentProblem(file, name, "name", $"duplicate name: another {kind} is already called \"{name}\""));
    }

    private void ReadMembers(JsonElement obj, object target, Type type, string prefix, ReadContext ctx, Func<string, bool>? skip = null)
    {
        var members = MemberMap.For(type);
        foreach (var prop in obj.EnumerateObject())
        {
            if (skip is not null && skip(prop.Name)) continue;
            if (prop.Name.StartsWith('$') || prop.Name == "//") continue; // "$comment" and friends
            string path = prefix.Length == 0 ? prop.Name : prefix + "." + prop.Name;
            if (!members.TryGet(prop.Name, out var member))
            {
                ctx.Problem(path, $"unknown field for a {Describe(type)}");
                continue;
            }
            if (TryRead(prop.Value, member.Type, path, ctx, out var value, v => member.Set(target, v)))
                member.Set(target, value);
        }
    }

    /// <summary>Reads a value of a type. For asset references the setter runs later, once names resolve.</summary>
    private bool TryRead(JsonElement e, Type type, string path, ReadContext ctx, out object? value, Action<object?> lateSet)
    {
        value = null;
        try
        {
            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying is not null)
            {
                if (e.ValueKind == JsonValueKind.Null) return true;
                type = underlying;
            }
            if (_converters.TryGetValue(type, out var conv)) { value = conv(e, ctx.At(path)); return true; }
            if (typeof(ContentAsset).IsAssignableFrom(type))
            {
                if (e.ValueKind == JsonValueKind.Null) return true;
                if (e.ValueKind != JsonValueKind.String) { ctx.Problem(path, $"expected the name of a {Describe(type)}"); return false; }
                ctx.Pending.Add(new PendingReference(ctx.File, ctx.Asset, path, type, e.GetString()!, lateSet));
                return false;
            }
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
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long l)) return WrongType(path, "a whole number", e, ctx);
                value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                return true;
            }
            if (type == typeof(float) || type == typeof(double))
            {
                if (e.ValueKind != JsonValueKind.Number) return WrongType(path, "a number", e, ctx);
                double d = e.GetDouble();
                value = type == typeof(float) ? (object)(float)d : d;
                return true;
            }
            if (type.IsEnum)
            {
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
                if (!type.IsArray) for (int i = 0; i < count; i++) list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
                int idx = 0;
                foreach (var item in e.EnumerateArray())
                {
                    int at = idx++;
                    if (TryRead(item, elem, $"{path}[{at}]", ctx, out var v, lv => list[at] = lv)) list[at] = v;
                }
                value = list;
                return true;
            }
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
            ctx.Problem(path, ex.Message);
            return false;
        }
    }

    private static bool WrongType(string path, string expected, JsonElement e, ReadContext ctx)
    {
        ctx.Problem(path, $"wrong type: expected {expected}, found {Show(e)}");
        return false;
    }

    private static string Show(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    internal static string Describe(Type t) => t.Name;

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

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

    private static Rgba ReadColour(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Rgba.TryParse(e.GetString()!, out var c)) return c;
            throw new FormatException($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{e.GetString()}\"");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = e.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : float.NaN).ToArray();
            if (v.Any(float.IsNaN) || v.Any(x => x < 0 || x > 1)) throw new FormatException("colour channels must be numbers from 0 to 1");
            return new Rgba(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw new FormatException("expected a colour \"#RRGGBB\" or [r, g, b] with channels from 0 to 1");
    }

    private static float[] ReadFloats(JsonElement e, int n, params string[] names)
    {
        var r = new float[n];
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == n)
        {
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) throw new FormatException($"expected {n} numbers");
                r[i++] = x.GetSingle();
            }
            return r;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            for (int i = 0; i < n; i++)
                r[i] = e.TryGetProperty(names[i], out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
            return r;
        }
        throw new FormatException($"expected [{string.Join(", ", names)}] or {{{string.Join(", ", names.Select(x => $"\"{x}\": number"))}}}");
    }

    /// <summary>Where a value is being read from: converters report problems through it.</summary>
    public sealed class ReadContext
    {
        internal ReadContext(ContentLoader loader, string file, string asset, List<ContentProblem> problems, List<PendingReference> pending)
        { Loader = loader; File = file; Asset = asset; Problems = problems; Pending = pending; }

        internal ContentLoader Loader { get; }
        public string File { get; }
        public string Asset { get; }
        public string Path { get; private set; } = "";
        internal List<ContentProblem> Problems { get; }
        internal List<PendingReference> Pending { get; }

        internal ReadContext At(string path) => new(Loader, File, Asset, Problems, Pending) { Path = path };

        public void Problem(string field, string message) => Problems.Add(new ContentProblem(File, Asset, field, message));
    }

    internal sealed record PendingReference(string File, string Asset, string Field, Type Type, string Name, Action<object?> Set);

    /// <summary>The members content may set on a type: public fields, public settable properties, and private fields named with a leading underscore.</summary>
    private sealed class MemberMap
    {
        private static readonly Dictionary<Type, MemberMap> Cache = new();
        private readonly Dictionary<string, Member> _exact = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Member> _loose = new(StringComparer.OrdinalIgnoreCase);

        public static MemberMap For(Type type)
        {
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
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.Name.Contains('<')) continue;
                    if (!f.IsPublic && !f.Name.StartsWith('_')) continue;
                    AddMember(f.Name, new Member(f.FieldType, (o, v) => f.SetValue(o, v)));
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (p.SetMethod is null || !p.SetMethod.IsPublic || p.GetIndexParameters().Length > 0) continue;
                    if (p.Name is nameof(ContentAsset.Name)) continue;
                    AddMember(p.Name, new Member(p.PropertyType, (o, v) => p.SetValue(o, v)));
                }
            }
        }

        private void AddMember(string name, Member m)
        {
            _exact.TryAdd(name, m);
            _loose.TryAdd(name, m);
            if (name.StartsWith('_')) _loose.TryAdd(name[1..], m);
        }

        public bool TryGet(string name, out Member member) =>
            _exact.TryGetValue(name, out member!) || _loose.TryGetValue(name, out member!) || _loose.TryGetValue(name.TrimStart('_'), out member!);
    }

    private readonly record struct Member(Type Type, Action<object, object?> Set);
}

/// <summary>The outcome of a content load: the assets, and every problem found.</summary>
public sealed class ContentResult
{
    public ContentResult(ContentDatabase database, List<ContentProblem> problems)
    {
        Database = database;
        Problems = problems;
    }

    public ContentDatabase Database { get; }
    public IReadOnlyList<ContentProblem> Problems { get; }
    public bool Ok => Problems.Count == 0;
}

using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Trenchline.Engine.Content;

/// <summary>
/// Reads design-time assets from JSON files (comments and trailing commas allowed). A file holds one
/// asset object or an array of them; each has "kind" and "name", and its other members are the asset's
/// fields by their declared names. References to other assets are written as their names and resolved
/// after every file is read. Every problem is collected with its file, asset and field instead of failing
/// later. Content packs are folders read after the base content: an asset with the kind and name of an
/// earlier one replaces it.
/// </summary>
public sealed partial class ContentLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, Type> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<JsonElement, ReadContext, object?>> _converters = new();
    private readonly List<Action<ContentDatabase, ContentReport>> _checks = new();
    private readonly NamedValues _namedValues = new();

    public ContentLoader()
    {
        AddConverter(ReadVector3);
        AddConverter(ReadVector2);
        AddConverter(ReadColour);
        AddConverter(ReadRotation);
        AddKind<TemplateAsset>(TemplateAsset.KindName);
    }

    public IReadOnlyDictionary<string, Type> Kinds => _kinds;

    /// <summary>The classes content may name: components of templates, behaviour-tree tasks and variable kinds.</summary>
    public ContentTypes Types { get; } = new ContentTypes().AddAssembly(typeof(ContentLoader).Assembly);

    /// <summary>The named layers templates and masks are checked against (none: layer names are not checked).</summary>
    public LayerSet? Layers { get; private set; }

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

    /// <summary>Offers the public classes of an assembly to content (one call per assembly that has components or tasks).</summary>
    public ContentLoader AddTypes(Assembly assembly)
    {
        Types.AddAssembly(assembly);
        return this;
    }

    public ContentLoader UseLayers(LayerSet layers)
    {
        Layers = layers;
        return this;
    }

    /// <summary>
    /// Values of a type that templates name as text and that exist only in a running game (synthesized
    /// sounds, generated icons): <paramref name="exists"/> checks a name at load, <paramref name="resolve"/>
    /// gives the value when a world builds the template.
    /// </summary>
    public ContentLoader AddNamedValue<T>(string description, Func<ContentDatabase, string, bool> exists, Func<World, ContentDatabase, string, T?> resolve) where T : class
    {
        _namedValues.Add(typeof(T), new NamedValueKind(description, exists, (w, db, n) => resolve(w, db, n)));
        return this;
    }

    /// <summary>Loads every *.json file under the folder (sorted by path so the order is stable).</summary>
    public ContentResult LoadDirectory(string directory) => LoadDirectories(new[] { directory });

    /// <summary>Loads the base folder, then each pack folder in order; later assets replace earlier ones of the same kind and name.</summary>
    public ContentResult LoadDirectories(IEnumerable<string> directories)
    {
        var sources = new List<Source>();
        var problems = new List<ContentProblem>();
        int layer = 0;
        foreach (var directory in directories)
        {
            string label = Label(directory);
            if (!Directory.Exists(directory))
            {
                problems.Add(new ContentProblem(label, null, null, layer == 0 ? "content folder not found" : "content pack folder not found"));
                layer++;
                continue;
            }
            foreach (var path in Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            {
                var file = label + "/" + Path.GetRelativePath(directory, path).Replace('\\', '/');
                string text;
                try { text = StrictUtf8.GetString(File.ReadAllBytes(path)).TrimStart('\uFEFF'); }
                catch (DecoderFallbackException) { problems.Add(new ContentProblem(file, null, null, "not valid UTF-8 text")); continue; }
                catch (IOException ex) { problems.Add(new ContentProblem(file, null, null, $"cannot be read: {ex.Message}")); continue; }
                catch (UnauthorizedAccessException ex) { problems.Add(new ContentProblem(file, null, null, $"cannot be read: {ex.Message}")); continue; }
                sources.Add(new Source(file, text, layer));
            }
            layer++;
        }
        var result = Load(sources);
        problems.AddRange(result.Problems);
        return new ContentResult(result.Database, problems);
    }

    /// <summary>Loads from (file name, JSON text) pairs, all of one layer (names must be unique).</summary>
    public ContentResult Load(IEnumerable<(string File, string Json)> sources) => Load(sources.Select(s => new Source(s.File, s.Json, 0)));

    /// <summary>Loads layered sources: an asset of a later layer replaces one of an earlier layer with the same kind and name.</summary>
    public ContentResult Load(IEnumerable<Source> sources)
    {
        var db = new ContentDatabase(Types, _namedValues, Layers);
        var problems = new List<ContentProblem>();
        var pending = new List<PendingReference>();
        var replaced = new HashSet<ContentAsset>(ReferenceEqualityComparer.Instance);

        foreach (var source in sources)
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(source.Json, DocumentOptions); }
            catch (JsonException ex)
            {
                problems.Add(new ContentProblem(source.File, null, null, $"malformed JSON at line {(ex.LineNumber ?? 0) + 1}: {FirstSentence(ex.Message)}"));
                continue;
            }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Array)
                {
                    int i = 0;
                    foreach (var item in root.EnumerateArray()) ReadAsset(source, item, $"[{i++}]", db, problems, pending, replaced);
                }
                else if (root.ValueKind == JsonValueKind.Object) ReadAsset(source, root, "", db, problems, pending, replaced);
                else problems.Add(new ContentProblem(source.File, null, null, "expected an asset object or an array of asset objects"));
            }
        }

        foreach (var p in pending)
        {
            if (replaced.Contains(p.Owner)) continue;
            var target = db.Get(p.Type, p.Name, out int matches);
            if (target is null)
            {
                var near = Suggest.Nearest(p.Name, db.Assets.Where(a => p.Type.IsInstanceOfType(a)).Select(a => a.Name));
                problems.Add(new ContentProblem(p.File, p.Asset, p.Field, $"unknown reference \"{p.Name}\" (expected a {Describe(p.Type)}{(near is null ? "" : $"; did you mean \"{near}\"?")})"));
            }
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
            catch (Exception ex) { problems.Add(new ContentProblem("", null, null, $"content check failed: {ex.GetType().Name}: {ex.Message}")); }
        }
        return new ContentResult(db, problems);
    }

    private void ReadAsset(Source source, JsonElement e, string position, ContentDatabase db, List<ContentProblem> problems, List<PendingReference> pending, HashSet<ContentAsset> replaced)
    {
        string file = source.File;
        if (e.ValueKind != JsonValueKind.Object) { problems.Add(new ContentProblem(file, null, null, $"item {position}: expected an object")); return; }
        string? name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (string.IsNullOrWhiteSpace(name)) { problems.Add(new ContentProblem(file, null, "name", (position.Length > 0 ? $"item {position}: " : "") + "every asset needs a \"name\" string")); return; }
        if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String) { problems.Add(new ContentProblem(file, name, "kind", "every asset needs a \"kind\" string")); return; }
        string kind = k.GetString()!;
        if (!_kinds.TryGetValue(kind, out var type))
        {
            var near = Suggest.Nearest(kind, _kinds.Keys);
            problems.Add(new ContentProblem(file, name, "kind", near is not null
                ? $"unknown kind \"{kind}\" (did you mean \"{near}\"?)"
                : $"unknown kind \"{kind}\" (known: {string.Join(", ", _kinds.Keys.OrderBy(x => x, StringComparer.Ordinal))})"));
            return;
        }
        var asset = (ContentAsset)Activator.CreateInstance(type)!;
        asset.Name = name;
        asset.Kind = kind;
        asset.SourceFile = file;
        asset.Layer = source.Layer;
        var ctx = new ReadContext(this, file, name, asset, problems, pending);
        if (asset is TemplateAsset template) ReadTemplate(e, template, ctx);
        else ReadMembers(e, asset, type, "", ctx, skip: static p => p is "kind" or "name");

        var existing = db.Get(type, name, out _);
        if (existing is not null && existing.GetType() == type && existing.Layer < source.Layer)
        {
            db.Replace(existing, asset);
            replaced.Add(existing);
            return;
        }
        if (!db.Add(asset)) problems.Add(new ContentProblem(file, name, "name", $"duplicate name: another {kind} is already called \"{name}\""));
    }

    private static string Label(string directory)
    {
        var full = Path.GetFullPath(directory).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var last = Path.GetFileName(full);
        return string.IsNullOrEmpty(last) ? full : last;
    }

    internal static string Describe(Type t) => t.Name;

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>One file's text and the layer it belongs to (0 the base content, 1 and on the packs in order).</summary>
    public readonly record struct Source(string File, string Json, int Layer);

    /// <summary>Where a value is being read from: converters report problems through it.</summary>
    public sealed class ReadContext
    {
        internal ReadContext(ContentLoader loader, string file, string asset, ContentAsset owner, List<ContentProblem> problems, List<PendingReference> pending)
        { Loader = loader; File = file; Asset = asset; Owner = owner; Problems = problems; Pending = pending; }

        internal ContentLoader Loader { get; }
        public string File { get; }
        public string Asset { get; }
        internal ContentAsset Owner { get; }
        public string Path { get; private set; } = "";
        internal List<ContentProblem> Problems { get; }
        internal List<PendingReference> Pending { get; }

        internal ReadContext At(string path) => new(Loader, File, Asset, Owner, Problems, Pending) { Path = path };

        public void Problem(string field, string message) => Problems.Add(new ContentProblem(File, Asset, field, message));
    }

    internal sealed record PendingReference(string File, string Asset, ContentAsset Owner, string Field, Type Type, string Name, Action<object?> Set);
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

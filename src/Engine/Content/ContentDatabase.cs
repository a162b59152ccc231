namespace Trenchline.Engine.Content;

/// <summary>The loaded design-time assets, found by kind and name. Order of <see cref="All{T}"/> is file order.</summary>
public sealed class ContentDatabase
{
    private readonly List<ContentAsset> _assets = new();
    private readonly Dictionary<(Type, string), ContentAsset> _byTypeAndName = new();

    public ContentDatabase() : this(new ContentTypes().AddAssembly(typeof(ContentDatabase).Assembly), new NamedValues(), null) { }

    internal ContentDatabase(ContentTypes types, NamedValues namedValues, LayerSet? layers)
    {
        Types = types;
        NamedValues = namedValues;
        Layers = layers;
    }

    public IReadOnlyList<ContentAsset> Assets => _assets;

    /// <summary>The classes the content may name (template components, tree tasks, variable kinds).</summary>
    public ContentTypes Types { get; }

    /// <summary>The layers the content was checked against, if any.</summary>
    public LayerSet? Layers { get; }

    internal NamedValues NamedValues { get; }

    internal bool Add(ContentAsset asset)
    {
        if (!_byTypeAndName.TryAdd((asset.GetType(), asset.Name), asset)) return false;
        _assets.Add(asset);
        _lists.Clear();
        return true;
    }

    /// <summary>A pack's asset takes the place (and the file order) of the one it replaces.</summary>
    internal void Replace(ContentAsset old, ContentAsset replacement)
    {
        int i = _assets.IndexOf(old);
        _assets[i] = replacement;
        _byTypeAndName[(old.GetType(), old.Name)] = replacement;
        _lists.Clear();
    }

    /// <summary>Adds an asset made in code (tests, generated content). A duplicate name of the same type throws.</summary>
    public T AddAsset<T>(T asset) where T : ContentAsset
    {
        if (string.IsNullOrEmpty(asset.Kind)) asset.Kind = typeof(T).Name;
        if (!Add(asset)) throw new ArgumentException($"a {typeof(T).Name} named \"{asset.Name}\" exists already");
        return asset;
    }

    /// <summary>The asset of the type (or a type derived from it) with the name, or null.</summary>
    public T? Get<T>(string? name) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_byTypeAndName.TryGetValue((typeof(T), name), out var exact)) return exact as T;
        foreach (var a in _assets) if (a is T t && a.Name == name) return t;
        return null;
    }

    public ContentAsset? Get(Type type, string name, out int matches)
    {
        matches = 0;
        ContentAsset? found = null;
        foreach (var a in _assets)
        {
            if (a.Name != name || !type.IsInstanceOfType(a)) continue;
            matches++;
            found ??= a;
        }
        return found;
    }

    public IEnumerable<T> All<T>() where T : class
    {
        foreach (var a in _assets) if (a is T t) yield return t;
    }

    // the assets of a kind, listed once until the content changes (units ask during the fight)
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _lists = new();

    /// <summary>Like <see cref="All{T}"/>, as a list kept until an asset is added or replaced.</summary>
    public IReadOnlyList<T> AllOf<T>() where T : class =>
        _lists.TryGetValue(typeof(T), out var list) ? (IReadOnlyList<T>)list : (IReadOnlyList<T>)_lists.GetOrAdd(typeof(T), _ => All<T>().ToArray());

    public T? First<T>() where T : class => AllOf<T>() is { Count: > 0 } list ? list[0] : null;
}

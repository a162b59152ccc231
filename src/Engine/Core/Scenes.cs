namespace Trenchline.Engine;

/// <summary>A scene that a builder assembles into a fresh world; it yields its progress (0..1) as it goes.</summary>
public interface IScene
{
    string Name { get; }
    IEnumerable<float> Build(World world);
}

/// <summary>A scene made from a delegate, for small scenes and tests.</summary>
public sealed class DelegateScene : IScene
{
    private readonly Func<World, IEnumerable<float>> _build;
    public DelegateScene(string name, Action<World> build) : this(name, w => { build(w); return new[] { 1f }; }) { }
    public DelegateScene(string name, Func<World, IEnumerable<float>> build) { Name = name; _build = build; }
    public string Name { get; }
    public IEnumerable<float> Build(World world) => _build(world);
}

/// <summary>The state of a scene load; <see cref="Progress"/> goes from 0 to 1.</summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(string name) => SceneName = name;
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Set by the scene on screen when it shows the progress itself (the window then draws no loading bar of its own).</summary>
    public bool ShownByScene { get; set; }
    public bool KeepWaiting(World world) => !IsDone;
}

/// <summary>
/// Owns the current world and swaps it when a scene loads. A load builds the new world one step per
/// frame while the old one keeps running, then moves the persistent root objects across and disposes
/// the old world with its single shared instances.
/// </summary>
public sealed class SceneHost
{
    private readonly Dictionary<string, IScene> _scenes = new(StringComparer.Ordinal);
    private readonly Func<string, World> _newWorld;
    private (SceneLoad Load, World World, IEnumerator<float> Steps)? _pending;

    public SceneHost(Func<string, World> newWorld) => _newWorld = newWorld;

    public World? Current { get; private set; }
    public IReadOnlyCollection<string> SceneNames => _scenes.Keys;

    /// <summary>Raised after a new world became current (old world, new world).</summary>
    public event Action<World?, World>? SceneChanged;

    public void Register(IScene scene) => _scenes[scene.Name] = scene;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public SceneLoad? Loading => _pending?.Load;

    /// <summary>Starts loading a scene by name. An unknown name throws; a load in progress is replaced.</summary>
    public SceneLoad Load(string name)
    {
        if (!_scenes.TryGetValue(name, out var scene)) throw new KeyNotFoundException($"no scene named \"{name}\"");
        if (_pending is { } old) old.World.Dispose();
        var world = _newWorld(name);
        world.SceneName = name;
        var load = new SceneLoad(name);
        _pending = (load, world, scene.Build(world).GetEnumerator());
        return load;
    }

    /// <summary>Loads a scene completely now (start-up, tools, tests).</summary>
    public World LoadNow(string name)
    {
        var load = Load(name);
        while (!load.IsDone) AdvanceLoad();
        return Current!;
    }

    /// <summary>One frame: the current world steps, then the pending load advances one step.</summary>
    public void Step(float realDelta)
    {
        Current?.Step(realDelta);
        if (_pending is not null) AdvanceLoad();
    }

    private void AdvanceLoad()
    {
        var (load, world, steps) = _pending!.Value;
        bool more;
        try { more = steps.MoveNext(); }
        catch
        {
            _pending = null;
            world.Dispose();
            throw;
        }
        if (more) { load.Progress = Math.Clamp(steps.Current, 0f, 0.99f); return; }
        steps.Dispose();
        _pending = null;
        var old = Current;
        if (old is not null)
        {
            foreach (var root in old.Roots.ToArray())
                if (root.Persistent && !root.IsDestroyed) old.MoveRootTo(root, world);
            old.Dispose();
        }
        Current = world;
        load.Progress = 1f;
        load.IsDone = true;
        SceneChanged?.Invoke(old, world);
    }

    public void Shutdown()
    {
        if (_pending is { } p) p.World.Dispose();
        _pending = null;
        Current?.Dispose();
        Current = null;
    }
}

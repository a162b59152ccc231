namespace Trenchline.Engine;

/// <summary>
/// The single shared instances of one world (the battle driver, the reward manager ...).
/// They are cleared with the world, so nothing leaks from one scene or test into the next.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _items = new();

    public void Set<T>(T instance) where T : class => _items[typeof(T)] = instance;

    public T? Get<T>() where T : class
    {
        if (!_items.TryGetValue(typeof(T), out var o)) return null;
        if (o is EngineObject eo && eo.IsDestroyed) { _items.Remove(typeof(T)); return null; }
        return (T)o;
    }

    public bool Has<T>() where T : class => Get<T>() is not null;

    /// <summary>Removes the entry only when it is still the given instance.</summary>
    public void Remove<T>(T instance) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, instance)) _items.Remove(typeof(T));
    }

    public void Clear() => _items.Clear();
}

/// <summary>A subsystem stepped by the world (physics, audio, navigation upkeep).</summary>
public interface IWorldSystem
{
    /// <summary>After the components' fixed step.</summary>
    void FixedStep(World world) { }

    /// <summary>After the components' per-frame calls and the routines, before the late calls.</summary>
    void Update(World world) { }

    /// <summary>After destruction at the end of the frame.</summary>
    void EndOfFrame(World world) { }

    void OnObjectDestroyed(SceneObject obj) { }

    void OnActiveChanged(SceneObject obj, bool active) { }

    void OnLayerChanged(SceneObject obj) { }

    void Dispose(World world) { }
}

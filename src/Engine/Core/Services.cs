using System.Diagnostics.CodeAnalysis;

namespace Trenchline.Engine;

/// <summary>
/// The single shared instances of one world (physics, the battle driver, the reward manager ...) or of the
/// game context (the catalogues, the sound bank ...), one per type. Whoever builds the scene or starts the
/// program installs them; <see cref="Get{T}"/> never makes one, it fails naming what is missing, and
/// <see cref="TryGet{T}"/> answers whether there is one. A component installed here that has been destroyed
/// counts as missing. A world steps every installed <see cref="IWorldSystem"/>, in installation order.
/// A world's instances are cleared with it, so nothing leaks from one scene or test into the next.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _items = new();
    // the same entries by a number per type: units ask for physics and the like many times a frame
    private object?[] _slots = Array.Empty<object?>();
    private readonly List<IWorldSystem> _systems = new();
    private readonly Func<string> _owner;

    /// <param name="owner">Where the instances live, for messages: "world \"battle\"", "the game context".</param>
    public ServiceRegistry(Func<string> owner) => _owner = owner;

    /// <summary>The installed systems in installation order (a world steps them).</summary>
    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>
    /// Makes <paramref name="instance"/> the shared <typeparamref name="T"/>, replacing an earlier one; a
    /// replaced system hands its place in the step order to the new one.
    /// </summary>
    public T Install<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _items.TryGetValue(typeof(T), out var old);
        _items[typeof(T)] = instance;
        int index = Slot<T>.Index;
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = instance;
        if (ReferenceEquals(old, instance)) return instance;
        int slot = old is IWorldSystem oldSystem && !IsInstalled(oldSystem) ? _systems.IndexOf(oldSystem) : -1;
        if (slot >= 0) _systems.RemoveAt(slot);
        if (instance is IWorldSystem system && !_systems.Contains(system))
        {
            if (slot >= 0) _systems.Insert(slot, system);
            else _systems.Add(system);
        }
        return instance;
    }

    /// <summary>The installed <typeparamref name="T"/>; fails with a message naming the type and the owner when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var instance) ? instance : throw new InvalidOperationException(MissingMessage(typeof(T)));

    /// <summary>Whether a <typeparamref name="T"/> is installed, and which.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? instance) where T : class
    {
        int index = Slot<T>.Index;
        var slots = _slots;
        if (index < slots.Length && slots[index] is { } o)
        {
            if (o is EngineObject eo && eo.IsDestroyed) Forget(typeof(T), o);
            else { instance = (T)o; return true; }
        }
        instance = null;
        return false;
    }

    public bool Has<T>() where T : class => TryGet<T>(out _);

    /// <summary>Removes the entry only when it is still the given instance (a component leaving replaced by a newer one).</summary>
    public void Remove<T>(T instance) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, instance)) Forget(typeof(T), o);
    }

    public void Clear()
    {
        _items.Clear();
        Array.Clear(_slots);
        _systems.Clear();
    }

    /// <summary>"no PhysicsWorld is installed in world \"battle\"".</summary>
    public string MissingMessage(Type type) => $"no {TypeName(type)} is installed in {_owner()}";

    private void Forget(Type key, object instance)
    {
        _items.Remove(key);
        if (SlotIndex.TryGetValue(key, out int index) && index < _slots.Length) _slots[index] = null;
        if (instance is IWorldSystem s && !IsInstalled(s)) _systems.Remove(s);
    }

    private bool IsInstalled(object instance)
    {
        foreach (var v in _items.Values) if (ReferenceEquals(v, instance)) return true;
        return false;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> SlotIndex = new();
    private static int s_slots;

    private static class Slot<T>
    {
        public static readonly int Index = SlotIndex.GetOrAdd(typeof(T), static _ => Interlocked.Increment(ref s_slots) - 1);
    }

    private static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }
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

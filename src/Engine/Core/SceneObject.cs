using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trenchline.Engine;

/// <summary>Told when its object's transform (or an ancestor's) changes.</summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}

/// <summary>An object of a world: a name, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; internal set; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }

    /// <summary>Kept alive across scene loads (only meaningful on root objects).</summary>
    public bool Persistent { get; set; }

    /// <summary>True for objects that live only as templates: they are never started or updated.</summary>
    public bool IsTemplate { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= LayerSet.Count) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            World.OnLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsTemplate && _hierarchyActive;

    // active itself and under active parents all the way up, kept at every change of an active flag or a
    // parent: the world asks it of every component every frame, and walking up each time was a tenth of a step
    private bool _hierarchyActive = true;

    /// <summary>Works the flag out again after this object's own flag or parent changed, and for the objects below when it moved.</summary>
    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject._hierarchyActive);
        if (now == _hierarchyActive) return; // the objects below depend on this one only
        _hierarchyActive = now;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshHierarchyActive();
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        RefreshHierarchyActive();
        bool after = ActiveInHierarchy;
        if (before != after) World.OnActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type)
        ?? throw new ArgumentException($"cannot create {type.Name}")));

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to the destroyed object {Name}");
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds and configures a component before its creation call (fluent set-up for scene builders).</summary>
    public T Add<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        configure(c);
        _components.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        if (Exact<T>.Only)
        {
            // a sealed kind: comparing types is far cheaper than the general cast a shared generic makes
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.GetType() == typeof(T) && !c.IsDestroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Whether only an instance of exactly <typeparamref name="T"/> can be a <typeparamref name="T"/>.</summary>
    private static class Exact<T>
    {
        public static readonly bool Only = typeof(T).IsSealed && !typeof(T).IsInterface;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        if (Exact<T>.Only)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.GetType() == typeof(T) && !c.IsDestroyed) results.Add(Unsafe.As<T>(c));
            }
            return;
        }
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of the type on this object or its descendants (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children; // by index: a foreach over the read-only list boxes its enumerator
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    private List<ITransformWatcher>? _watchers;

    /// <summary>Subsystems that must hear of every move at once (the physics broad phase).</summary>
    internal void AddWatcher(ITransformWatcher w) => (_watchers ??= new()).Add(w);

    internal void RemoveWatcher(ITransformWatcher w) => _watchers?.Remove(w);

    internal void NotifyMoved()
    {
        var w = _watchers;
        if (w is null) return;
        for (int i = 0; i < w.Count; i++) w[i].TransformChanged();
    }

    /// <summary>Room for <paramref name="count"/> components at once (a copy knows how many it gets).</summary>
    internal void ReserveComponents(int count)
    {
        if (_components.Capacity < count) _components.Capacity = count;
    }

    internal void AddComponentEntryOnly(Component c)
    {
        _components.Add(c);
        World.OnComponentRegistered(c);
    }

    internal void SetActiveSilently(bool active)
    {
        _activeSelf = active;
        RefreshHierarchyActive();
    }

    internal int LayerSilently { set => _layer = value; }

    public SceneObject CreateChild(string name, Vector3? localPosition = null)
    {
        var child = World.CreateObject(name, Transform);
        if (localPosition is { } p) child.Transform.LocalPosition = p;
        child.Layer = Layer;
        return child;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

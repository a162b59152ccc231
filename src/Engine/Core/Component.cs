using System.Collections;
using System.Numerics;

namespace Trenchline.Engine;

/// <summary>
/// Behaviour attached to a scene object. Calls, in order: <see cref="OnCreate"/> (when first active),
/// <see cref="OnEnable"/>, <see cref="OnStart"/> (once, before the first frame it is active and enabled),
/// then every frame <see cref="OnFixedUpdate"/> (per fixed step), <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/>;
/// <see cref="OnDisable"/> when it or its object stops being active, <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool QueuedForStart;
    // where the world's index of enabled components keeps it (-1: not there)
    internal int ActiveSlot = -1;
    // where each of the world's per-frame lists keeps it (-1: not there)
    internal int FrameSlot = -1, LateSlot = -1, FixedSlot = -1;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public GameTime Time => SceneObject.World.Time;
    public GameRandom Random => SceneObject.World.Random;
    public Log Log => SceneObject.World.Log;
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Its start call has run (lookups that find nothing before it may still succeed once set-up is done).</summary>
    public bool HasStarted => Started;

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();

    /// <summary>
    /// A sibling kept in <paramref name="kept"/>: the kept one while it exists, else looked up on this object.
    /// Once this component has started, a look that finds none is remembered in <paramref name="missing"/>, so
    /// an object without such a sibling is searched once, not every frame (before that, set-up may still add it).
    /// </summary>
    protected T? Sibling<T>(ref T? kept, ref bool missing) where T : class
    {
        if (IsAlive(kept) || missing) return kept;
        kept = GetComponent<T>();
        missing = kept is null && Started;
        return kept;
    }

    /// <summary>Like <see cref="Sibling{T}"/>, for the first one on <paramref name="root"/> or below it.</summary>
    protected T? InChildren<T>(SceneObject root, ref T? kept, ref bool missing, bool includeInactive = true) where T : class
    {
        if (IsAlive(kept) || missing) return kept;
        kept = root.GetComponentInChildren<T>(includeInactive);
        missing = kept is null && Started;
        return kept;
    }

    private static bool IsAlive(object? o) => o is not null && (o is not EngineObject e || !e.IsDestroyed);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public void Destroy(EngineObject target, float delay = 0f) => World.Destroy(target, delay);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public override string ToString() => $"{GetType().Name} on {(_sceneObject is null ? "nothing" : _sceneObject.Name)}";
}

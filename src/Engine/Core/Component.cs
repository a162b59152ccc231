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

using System.Buffers;
using System.Numerics;
using System.Reflection;

namespace Trenchline.Engine;

/// <summary>Settings a world is made with.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public Log? Log { get; init; }
    public LayerSet? Layers { get; init; }

    /// <summary>Rethrow exceptions from component calls instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    public GameContext? Context { get; init; }

    /// <summary>The scene's name (a scene host names the worlds it loads).</summary>
    public string Name { get; init; } = "";
}

/// <summary>
/// A loaded scene: its objects, clock, random source, routines and single shared instances (the systems it
/// steps among them). One frame: start pending components, fixed steps, per-frame calls, routines, systems,
/// late calls, then end-of-frame destruction.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private List<Component> _toStart = new(), _startBatch = new();
    private readonly UpdateList _updaters = new(UpdatePhase.Frame), _lateUpdaters = new(UpdatePhase.Late), _fixedUpdaters = new(UpdatePhase.Fixed);
    private List<EngineObject> _destroyQueue = new(), _destroyBatch = new();
    private readonly List<(double Due, EngineObject Target)> _delayedDestroy = new();
    private readonly ActiveIndex _active = new();
    private readonly bool _rethrow;
    private int _objectCount;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log(new ConsoleLogSink());
        Layers = options.Layers ?? new LayerSet();
        Random = new GameRandom(options.Seed);
        Seed = options.Seed;
        _rethrow = options.RethrowExceptions;
        Time = new GameTime { FixedDeltaTime = options.FixedDeltaTime };
        Routines = new RoutineRunner(this);
        Context = options.Context;
        SceneName = options.Name;
        Services = new ServiceRegistry(() => SceneName.Length > 0 ? $"world \"{SceneName}\"" : "an unnamed world");
    }

    public string SceneName { get; internal set; }
    public int Seed { get; }
    public Log Log { get; }
    public LayerSet Layers { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public RoutineRunner Routines { get; }

    /// <summary>
    /// The world's shared instances, installed by whoever builds the scene; the installed
    /// <see cref="IWorldSystem"/>s are stepped in installation order.
    /// </summary>
    public ServiceRegistry Services { get; }

    /// <summary>This frame's input; the host shares one input state between the worlds it runs.</summary>
    public Input.InputState Input { get; set; } = new();

    /// <summary>The process-wide context the world belongs to (content, data folder, process-wide instances).</summary>
    public GameContext? Context { get; init; }
    public bool IsDisposed { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public int ObjectCount => _objectCount;
    public int ExceptionCount { get; private set; }

    // ---- objects ----

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objectCount++;
        if (parent is null) _roots.Add(obj);
        else
        {
            obj.IsTemplate = parent.SceneObject.IsTemplate;
            obj.Transform.SetParentOnCreate(parent);
        }
        return obj;
    }

    public SceneObject CreateObject(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.Position = position;
        if (rotation is { } r) obj.Transform.Rotation = r;
        return obj;
    }

    /// <summary>A template: an object tree that is never started or updated, only instantiated.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name) { IsTemplate = true };
        return obj;
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name && !o.IsDestroyed) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>All active components of a type in the world (a scan: for set-up, not per frame).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots.ToArray())
            list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TemplateCopier.Copy(template, this);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: true);
        ActivateTree(copy);
        return copy;
    }

    /// <summary>A copy placed, turned and sized before any of its components wakes up.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var copy = TemplateCopier.Copy(template, this);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.Transform.LocalScale = scale;
        ActivateTree(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = TemplateCopier.Copy(template, this);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
        ActivateTree(copy);
        return copy;
    }

    // ---- destruction ----

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f) _delayedDestroy.Add((Time.Time + delay, target));
        else _destroyQueue.Add(target);
    }

    /// <summary>Destroys now: the destruction calls run before this returns.</summary>
    public void DestroyNow(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is SceneObject o) DestroyObject(o, detach: true);
        else if (target is Component c) DestroyComponent(c);
    }

    private void DestroyObject(SceneObject obj, bool detach)
    {
        if (obj.IsDestroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        var components = Snapshot(obj.Components, out int count);
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (wasActive && c.EnabledCalled) Disable(c);
        }
        Release(components, count);
        components = Snapshot(obj.Components, out count);
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c.Created) Call(c, static x => x.CallDestroy(), "OnDestroy");
            c.IsDestroyed = true;
        }
        Release(components, count);
        Routines.StopAllOf(obj);
        var children = Snapshot(obj.Transform.Children, out count);
        for (int i = 0; i < count; i++) DestroyObject(children[i].SceneObject, detach: false);
        Release(children, count);
        obj.IsDestroyed = true;
        _objectCount--;
        var systems = Services.Systems;
        for (int i = 0; i < systems.Count; i++) systems[i].OnObjectDestroyed(obj);
        if (detach)
        {
            if (obj.Transform.Parent is null) _roots.Remove(obj);
            else obj.Transform.DetachFromParentSilently();
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Disable(c);
        if (c.Created) Call(c, static x => x.CallDestroy(), "OnDestroy");
        Routines.StopAll(c);
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentEntry(c);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(World));
        Time.BeginFrame(realDelta);
        RunPendingStarts();

        Time.FixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime - 1e-9 && Time.FixedDeltaTime > 0f)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            if (++steps > Time.MaximumFixedStepsPerFrame) { Time.FixedAccumulator = 0; break; }
            Time.InFixedStep = true;
            try
            {
                _fixedUpdaters.Run(this, UpdatePhase.Fixed, "OnFixedUpdate");
                var systems = Services.Systems;
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(this);
            }
            finally { Time.InFixedStep = false; }
            Time.FixedTime += Time.FixedDeltaTime;
        }

        _updaters.Run(this, UpdatePhase.Frame, "OnUpdate");
        Routines.StepAll();
        for (int i = 0; i < Services.Systems.Count; i++) Services.Systems[i].Update(this);
        _lateUpdaters.Run(this, UpdatePhase.Late, "OnLateUpdate");
        EndOfFrame();
        Time.EndFrame();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds (headless runs).</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(frames, dt);
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due <= Time.Time + 1e-9)
                {
                    _destroyQueue.Add(_delayedDestroy[i].Target);
                    _delayedDestroy.RemoveAt(i);
                }
            }
        }
        // destruction can queue more destruction (OnDestroy destroying a sibling); drain until quiet
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = _destroyQueue;
            (_destroyQueue, _destroyBatch) = (_destroyBatch, batch);
            for (int i = 0; i < batch.Count; i++) DestroyNow(batch[i]);
            batch.Clear();
        }
        for (int i = 0; i < Services.Systems.Count; i++) Services.Systems[i].EndOfFrame(this);
    }

    private void RunPendingStarts()
    {
        if (_toStart.Count == 0) return;
        var batch = _toStart;
        (_toStart, _startBatch) = (_startBatch, batch); // what starting queues waits for the next frame
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.QueuedForStart = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled) continue; // started when it becomes active and enabled
            c.Started = true;
            Call(c, static x => x.CallStart(), "OnStart");
        }
        batch.Clear();
    }

    // ---- lifecycle plumbing ----

    internal void OnComponentAdded(Component c)
    {
        OnComponentRegistered(c);
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Puts a component on the per-frame lists without any lifecycle call (templates, copies).</summary>
    internal void OnComponentRegistered(Component c)
    {
        if (c.SceneObject.IsTemplate) return;
        _updaters.AddIfOverrides(c, "OnUpdate");
        _lateUpdaters.AddIfOverrides(c, "OnLateUpdate");
        _fixedUpdaters.AddIfOverrides(c, "OnFixedUpdate");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || !c.Created) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled) Disable(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        if (active) ActivateTree(obj);
        else DeactivateTree(obj);
        for (int i = 0; i < Services.Systems.Count; i++) Services.Systems[i].OnActiveChanged(obj, active);
    }

    internal void OnParentChanged(SceneObject obj, bool wasActive)
    {
        if (obj.Transform.Parent is null) { if (!_roots.Contains(obj)) _roots.Add(obj); }
        else _roots.Remove(obj);
        bool isActive = obj.ActiveInHierarchy;
        if (wasActive != isActive) OnActiveChanged(obj, isActive);
    }

    internal void OnLayerChanged(SceneObject obj)
    {
        for (int i = 0; i < Services.Systems.Count; i++) Services.Systems[i].OnLayerChanged(obj);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Call(c, static x => x.CallCreate(), "OnCreate");
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            _active.Add(c);
            Call(c, static x => x.CallEnable(), "OnEnable");
        }
        if (c.Enabled && !c.Started && !c.QueuedForStart)
        {
            c.QueuedForStart = true;
            _toStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        _active.Remove(c);
        Call(c, static x => x.CallDisable(), "OnDisable");
    }

    /// <summary>
    /// Every enabled component of the type on an active object, in the order they became enabled; an index,
    /// so renderers and systems can ask every frame without scanning the world.
    /// </summary>
    public void GetActive<T>(List<T> into) where T : class => _active.Collect(into);

    public List<T> GetActive<T>() where T : class
    {
        var list = new List<T>();
        _active.Collect(list);
        return list;
    }

    /// <summary>The first enabled component of the type on an active object, or null (no world scan).</summary>
    public T? FirstActive<T>() where T : class => _active.First<T>();

    private void ActivateTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = Snapshot(obj.Components, out int count);
        for (int i = 0; i < count; i++) Activate(components[i]);
        Release(components, count);
        var children = Snapshot(obj.Transform.Children, out count);
        for (int i = 0; i < count; i++)
            if (children[i].SceneObject.ActiveSelf) ActivateTree(children[i].SceneObject);
        Release(children, count);
    }

    private void DeactivateTree(SceneObject obj)
    {
        var components = Snapshot(obj.Components, out int count);
        for (int i = 0; i < count; i++)
        {
            if (components[i].EnabledCalled) Disable(components[i]);
        }
        Release(components, count);
        Routines.StopAllOf(obj);
        var children = Snapshot(obj.Transform.Children, out count);
        for (int i = 0; i < count; i++)
            if (children[i].SceneObject.ActiveSelf) DeactivateTree(children[i].SceneObject);
        Release(children, count);
    }

    // lifecycle calls may add or remove components and children: walk a copy, from a pool, not a new array
    private static T[] Snapshot<T>(IReadOnlyList<T> items, out int count)
    {
        count = items.Count;
        if (count == 0) return Array.Empty<T>();
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = items[i];
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        if (count == 0) return;
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }

    internal void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception ex) when (!_rethrow)
        {
            ReportException(ex, $"{what} of {c}");
        }
    }

    internal void ReportException(Exception ex, string where)
    {
        ExceptionCount++;
        Log.Error($"{where} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        if (_rethrow) throw new InvalidOperationException($"{where} failed: {ex.Message}", ex);
    }

    // ---- scenes ----

    /// <summary>Moves a persistent root object (and everything under it) into another world.</summary>
    internal void MoveRootTo(SceneObject root, World target)
    {
        _roots.Remove(root);
        target._roots.Add(root);
        Routines.MoveTo(target.Routines, root);
        MoveTreeTo(root, target);
    }

    /// <summary>
    /// Puts the object's components (and its children's) behind every other in the per-frame calls, where a new
    /// copy would stand: a reused pooled object then runs in the order it was handed out, whichever copy it is.
    /// </summary>
    public void MoveToBackOfUpdateOrder(SceneObject obj)
    {
        if (obj.World != this || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            _updaters.MoveToBack(c);
            _lateUpdaters.MoveToBack(c);
            _fixedUpdaters.MoveToBack(c);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MoveToBackOfUpdateOrder(children[i].SceneObject);
    }

    private void MoveTreeTo(SceneObject obj, World target)
    {
        obj.World = target;
        _objectCount--;
        target._objectCount++;
        foreach (var c in obj.Components)
        {
            _active.MoveTo(target._active, c);
            _updaters.Remove(c); _lateUpdaters.Remove(c); _fixedUpdaters.Remove(c);
            target._updaters.AddIfOverrides(c, "OnUpdate");
            target._lateUpdaters.AddIfOverrides(c, "OnLateUpdate");
            target._fixedUpdaters.AddIfOverrides(c, "OnFixedUpdate");
        }
        foreach (var child in obj.Transform.Children) MoveTreeTo(child.SceneObject, target);
    }

    /// <summary>Destroys every object (persistent ones too, unless moved out before) and clears the world's instances.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var r in _roots.ToArray()) DestroyObject(r, detach: false);
        _roots.Clear();
        Routines.Clear();
        foreach (var s in Services.Systems.ToArray()) s.Dispose(this);
        Services.Clear();
        IsDisposed = true;
    }

    /// <summary>Enabled components by concrete type, for lookups by any type without a scan.</summary>
    private sealed class ActiveIndex
    {
        private readonly Dictionary<Type, Bucket> _byType = new();
        private readonly Dictionary<Type, Bucket[]> _matches = new();

        // a component leaves its slot empty and knows where it was, so leaving costs no search and no shift
        // (bullets and blood come and go all through a fight); the gaps are squeezed out now and then, in order
        private sealed class Bucket
        {
            public readonly SlottedList Items = new(static c => ref c.ActiveSlot);
        }

        public void Add(Component c)
        {
            var t = c.GetType();
            if (!_byType.TryGetValue(t, out var bucket))
            {
                _byType[t] = bucket = new Bucket();
                ForgetMatchesOf(t);
            }
            bucket.Items.Add(c);
        }

        public bool Remove(Component c)
        {
            if (c.ActiveSlot < 0 || !_byType.TryGetValue(c.GetType(), out var bucket) || !bucket.Items.Remove(c)) return false;
            bucket.Items.CompactIfSparse(minHoles: 16, share: 2);
            return true;
        }

        private Bucket[] Lists(Type wanted) => _matches.TryGetValue(wanted, out var m) ? m : Match(wanted);

        // apart from the lookup: a lambda's captured parameter would be allocated on every call, found or not
        private Bucket[] Match(Type wanted)
        {
            int n = 0;
            foreach (var kv in _byType) if (wanted.IsAssignableFrom(kv.Key)) n++;
            var m = n == 0 ? Array.Empty<Bucket>() : new Bucket[n];
            n = 0;
            foreach (var kv in _byType) if (wanted.IsAssignableFrom(kv.Key)) m[n++] = kv.Value;
            _matches[wanted] = m;
            return m;
        }

        // a new concrete type changes only the cached requests it answers; the others stay (a fight meets new
        // kinds now and then, and each would otherwise make every request be matched again)
        private readonly List<Type> _stale = new();

        private void ForgetMatchesOf(Type concrete)
        {
            foreach (var wanted in _matches.Keys) if (wanted.IsAssignableFrom(concrete)) _stale.Add(wanted);
            foreach (var wanted in _stale) _matches.Remove(wanted);
            _stale.Clear();
        }

        public void Collect<T>(List<T> into) where T : class
        {
            foreach (var bucket in Lists(typeof(T)))
            {
                var list = bucket.Items;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is T t && !list[i]!.IsDestroyed) into.Add(t);
            }
        }

        public T? First<T>() where T : class
        {
            foreach (var bucket in Lists(typeof(T)))
            {
                var list = bucket.Items;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is T t && !list[i]!.IsDestroyed) return t;
            }
            return null;
        }

        public void MoveTo(ActiveIndex other, Component c)
        {
            if (Remove(c)) other.Add(c);
        }
    }

    /// <summary>Components whose class overrides a per-frame method, kept in the order they were added.</summary>
    /// <summary>
    /// Components in the order they came, each keeping its own index in the list (where in the component is
    /// said by the list's owner): leaving empties the slot without a search or a shift, and the gaps are
    /// squeezed out, in order, once there are enough of them.
    /// </summary>
    private sealed class SlottedList
    {
        public delegate ref int SlotOf(Component c);

        private readonly List<Component?> _items = new();
        private readonly SlotOf _slotOf;
        private int _holes;

        public SlottedList(SlotOf slotOf) => _slotOf = slotOf;

        public int Count => _items.Count;
        public Component? this[int i] => _items[i];

        public void Add(Component c)
        {
            _slotOf(c) = _items.Count;
            _items.Add(c);
        }

        /// <summary>False when the component is not in the list.</summary>
        public bool Remove(Component c)
        {
            ref int slot = ref _slotOf(c);
            if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], c)) return false;
            _items[slot] = null;
            slot = -1;
            _holes++;
            return true;
        }

        /// <summary>Squeezes the gaps out when there are more than <paramref name="minHoles"/> and more than one slot in <paramref name="share"/>.</summary>
        public void CompactIfSparse(int minHoles, int share)
        {
            if (_holes <= minHoles || _holes <= _items.Count / share) return;
            int kept = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                _slotOf(c) = kept;
                _items[kept++] = c;
            }
            _items.RemoveRange(kept, _items.Count - kept);
            _holes = 0;
        }
    }

    private enum UpdatePhase { Frame, Late, Fixed }

    private sealed class UpdateList
    {
        // asked three times for every component made: read without a lock once known
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), bool> OverrideCache = new();
        private readonly SlottedList _items;

        // each component remembers its place in each list, so leaving or moving to the back costs no search
        public UpdateList(UpdatePhase phase) => _items = phase switch
        {
            UpdatePhase.Frame => new SlottedList(static c => ref c.FrameSlot),
            UpdatePhase.Late => new SlottedList(static c => ref c.LateSlot),
            _ => new SlottedList(static c => ref c.FixedSlot),
        };

        public void AddIfOverrides(Component c, string method)
        {
            if (Overrides(c.GetType(), method)) _items.Add(c);
        }

        public void Remove(Component c) => _items.Remove(c);

        /// <summary>Runs the component after every other from the next pass on, as if it had just been added.</summary>
        public void MoveToBack(Component c)
        {
            // even from the last place: a pass running now must not reach it, as it would not reach a new one
            if (_items.Remove(c)) _items.Add(c);
        }

        public void Run(World world, UpdatePhase phase, string what)
        {
            int count = _items.Count; // components added during the pass run from the next frame
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                if (c.IsDestroyed) { _items.Remove(c); continue; }
                if (!c.Started || !c.IsActiveAndEnabled || c.SceneObject.World != world) continue;
                // called here rather than through a delegate and World.Call: thousands a frame, the same guard
                try
                {
                    switch (phase)
                    {
                        case UpdatePhase.Frame: c.CallUpdate(); break;
                        case UpdatePhase.Late: c.CallLateUpdate(); break;
                        default: c.CallFixedUpdate(); break;
                    }
                }
                catch (Exception ex) when (!world._rethrow)
                {
                    world.ReportException(ex, $"{what} of {c}");
                }
            }
            _items.CompactIfSparse(minHoles: 32, share: 4);
        }

        private static bool Overrides(Type type, string method) =>
            OverrideCache.TryGetValue((type, method), out bool v) ? v : OverrideCache.GetOrAdd((type, method), static key =>
            {
                var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                return m is not null && m.DeclaringType != typeof(Component);
            });
    }
}

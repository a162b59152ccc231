using System.Numerics;

namespace Trenchline.Engine.Physics;

/// <summary>
/// The physics of one world: colliders in a bounding-volume tree, queries by layer mask, rigid bodies and
/// contacts. The scene installs it (<c>world.Services.Install(new PhysicsWorld(world))</c>) before any
/// collider is enabled; reach it with <c>world.Physics()</c>.
///
/// Queries (ray cast, sphere cast, overlap) read the shapes as they are when asked: every collider hears
/// of its transform's changes, and a query first refreshes the ones that moved since the last query, so
/// a unit moved by code is found at its new place at once. Terrain edits show from the next frame (or
/// after <see cref="SyncTransforms"/>).
///
/// Trigger contact rules:
/// <list type="bullet">
/// <item>A pair of colliders is in contact when at least one of them is a trigger, at least one of them
/// belongs to an enabled <see cref="RigidBody"/> (kinematic or dynamic), their layers collide in the layer
/// matrix, they do not belong to the same body, and their shapes overlap.</item>
/// <item>Contacts are found in the fixed step, after the bodies moved. Each step, in the order the
/// contacts began: <c>OnTriggerExit</c> for a contact that ended, <c>OnTriggerStay</c> for one that goes
/// on; then <c>OnTriggerEnter</c> for new contacts. The step a contact begins gets Enter only.</item>
/// <item>Both sides hear every call: the <see cref="ITriggerListener"/> components of each collider's
/// object, and of its body's object when that is another object; <c>other</c> is the other collider.</item>
/// <item>When a collider is disabled, its object deactivated or destroyed, its contacts end at once with
/// <c>OnTriggerExit</c> on both sides, the leaving object's listeners included (they are told before they
/// go). A listener component whose own Enabled flag is off hears nothing.</item>
/// <item>A listener that throws is reported like any component call; the other calls go on.</item>
/// </list>
/// Collision contacts (<see cref="ICollisionListener"/>) follow the same pattern for a dynamic body
/// touching a solid collider: enter when the touch begins, exit when it ends or either collider goes.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    private readonly World _world;
    private readonly AabbTree<Collider> _tree = new();
    private readonly List<Collider> _all = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _movers = new();
    // colliders whose transform changed since the last look, so a query refreshes only those
    private readonly List<Collider> _dirty = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly uint[] _ignore = new uint[32];
    private readonly Dictionary<long, TriggerPair> _pairIndex = new();
    private readonly List<TriggerPair> _pairs = new();
    private readonly Stack<TriggerPair> _pairPool = new();
    private readonly List<(Vector3 Centre, float Radius)> _spheres = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _sphereOwners = new();
    private readonly List<(Collider Other, Collider Own)> _touchScratch = new();
    private float[] _overlapDistances = new float[16];
    private int _nextId, _step, _fixedSteps, _dispatching;
    private long _syncStamp = long.MinValue;

    public PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether queries that say <see cref="TriggerQuery.Default"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; }

    public IReadOnlyList<Collider> Colliders => _all;
    public IReadOnlyList<RigidBody> Bodies => _bodies;
    public int ContactCount => _pairs.Count;

    // ---- the layer matrix ----

    /// <summary>Stops (or restores) trigger and collision contacts between two layers. Queries use masks instead.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) { CheckLayer(a); CheckLayer(b); return (_ignore[a] & (1u << b)) != 0; }

    public bool LayersCollide(int a, int b) => (_ignore[a] & (1u << b)) == 0;

    private static void CheckLayer(int l)
    {
        if ((uint)l >= 32) throw new ArgumentOutOfRangeException(nameof(l), "layers are 0..31");
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.System == this) return;
        c.System = this;
        c.Id = ++_nextId;
        c.ForceRefresh();
        c.Proxy = _tree.Insert(c.CachedBounds, c);
        c.Index = _all.Count;
        _all.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        c.Body = c.SceneObject.GetComponentInParent<RigidBody>();
        if (c.Body is { } b && b.System == this && !b.Colliders.Contains(c)) b.Colliders.Add(c);
        MarkMover(c);
        c.SceneObject.AddWatcher(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.System != this) return;
        c.SceneObject.RemoveWatcher(c);
        EndContactsOf(c);
        _tree.Remove(c.Proxy);
        int last = _all.Count - 1;
        var moved = _all[last];
        _all[c.Index] = moved;
        moved.Index = c.Index;
        _all.RemoveAt(last);
        if (c.TriggerIndex >= 0) RemoveTrigger(c);
        if (c.MoverTicks > 0) { _movers.Remove(c); c.MoverTicks = 0; }
        c.Body?.Colliders.Remove(c);
        if (!c.IsTrigger) WakeBodiesNear(c.CachedBounds);
        c.Proxy = -1;
        c.Index = -1;
        c.System = null;
    }

    internal void RegisterBody(RigidBody b)
    {
        if (b.System == this) return;
        b.System = this;
        _bodies.Add(b);
        b.Colliders.Clear();
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.SceneObject.GetComponentInParent<RigidBody>() != b) continue;
            c.Body = b;
            if (c.System == this) b.Colliders.Add(c);
        }
        b.SeenVersion = b.Transform.Version;
    }

    internal void UnregisterBody(RigidBody b)
    {
        if (b.System != this) return;
        EndCollisionsOf(b);
        _bodies.Remove(b);
        b.System = null;
        b.Colliders.Clear();
    }

    internal void OnBodyModeChanged(RigidBody b)
    {
        if (b.System == this && b.IsKinematic) EndCollisionsOf(b);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.System != this) return;
        EndContactsOf(c);
        if (c.IsTrigger) AddTrigger(c);
        else if (c.TriggerIndex >= 0) RemoveTrigger(c);
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.System != this) return;
        MarkMover(c);
        MarkDirty(c);
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerIndex >= 0) return;
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int last = _triggers.Count - 1;
        var moved = _triggers[last];
        _triggers[c.TriggerIndex] = moved;
        moved.TriggerIndex = c.TriggerIndex;
        _triggers.RemoveAt(last);
        c.TriggerIndex = -1;
    }

    private void MarkMover(Collider c)
    {
        if (c.MoverTicks == 0) _movers.Add(c);
        c.MoverTicks = 3;
    }

    // ---- keeping the tree current ----

    /// <summary>Brings every collider's place in the tree up to date now.</summary>
    public void SyncTransforms()
    {
        foreach (var d in _dirty) d.Dirty = false;
        _dirty.Clear();
        _movers.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.EnsureFresh()) { _tree.Move(c.Proxy, c.CachedBounds); c.MoverTicks = 3; }
            else if (c.MoverTicks > 0) c.MoverTicks--;
            if (c.MoverTicks > 0) _movers.Add(c);
        }
        _syncStamp = Stamp;
    }

    private long Stamp => ((long)_world.Time.FrameCount << 24) + _fixedSteps;

    private void SyncForQuery()
    {
        if (_syncStamp != Stamp) { SyncTransforms(); return; }
        // only what moved since the last query: the cost follows the movement, not the number of movers
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Dirty = false;
            if (c.System != this) continue;
            if (c.EnsureFresh()) { _tree.Move(c.Proxy, c.CachedBounds); MarkMover(c); }
        }
        _dirty.Clear();
    }

    private bool Accepts(Collider c, int mask, bool triggers) =>
        (mask & (1 << c.SceneObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    private bool Triggers(TriggerQuery q) => q == TriggerQuery.Include || (q == TriggerQuery.Default && QueriesHitTriggers);

    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        unit = len > 1e-9f && float.IsFinite(len) ? direction / len : default;
        return unit != default;
    }

    // ---- ray casts ----

    /// <summary>The closest hit of a ray (any non-zero direction) within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        if (!Direction(direction, out var d) || !(maxDistance >= 0f)) return false;
        SyncForQuery();
        var v = new ClosestRay { World = this, Origin = origin, Dir = d, Mask = layerMask, Triggers = Triggers(triggers), Best = float.PositiveInfinity };
        _tree.RayQuery(origin, d, maxDistance, 0f, ref v);
        if (v.Hit.Collider is null) return false;
        hit = v.Hit;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every hit of a ray, nearest first, written into <paramref name="results"/>; returns how many. When
    /// there are more hits than room, the nearest ones are kept.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        if (results.Length == 0 || !Direction(direction, out var d) || !(maxDistance >= 0f)) return 0;
        SyncForQuery();
        var v = new AllRay { World = this, Origin = origin, Dir = d, Mask = layerMask, Triggers = Triggers(triggers), Results = results };
        _tree.RayQuery(origin, d, maxDistance, 0f, ref v);
        return v.Count;
    }

    /// <summary>Every hit of a ray, nearest first, as a new array (set-up code; per-frame code passes its own array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        var buffer = new RaycastHit[Math.Max(16, _all.Count)];
        int n = RaycastAll(origin, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    // ---- sphere casts ----

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> touches when swept from <paramref name="origin"/>.
    /// Colliders the sphere already overlaps at the start are hits at distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        if (!(radius >= 0f) || !(maxDistance >= 0f)) return false;
        bool moving = Direction(direction, out var d);
        if (!moving) { d = Vector3.UnitY; maxDistance = 0f; }
        SyncForQuery();
        var v = new ClosestSweep { World = this, Origin = origin, Radius = radius, Dir = d, Mask = layerMask, Triggers = Triggers(triggers), Best = float.PositiveInfinity };
        _tree.RayQuery(origin, d, maxDistance, radius, ref v);
        if (v.Hit.Collider is null) return false;
        hit = v.Hit;
        return true;
    }

    /// <summary>
    /// Every collider a swept sphere touches, nearest first, including those it overlaps at the start
    /// (distance 0). A sweep of length 0 is an overlap test that reports hits.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        if (results.Length == 0 || !(radius >= 0f) || !(maxDistance >= 0f)) return 0;
        if (!Direction(direction, out var d)) { d = Vector3.UnitY; maxDistance = 0f; }
        SyncForQuery();
        var v = new AllSweep { World = this, Origin = origin, Radius = radius, Dir = d, Mask = layerMask, Triggers = Triggers(triggers), Results = results };
        _tree.RayQuery(origin, d, maxDistance, radius, ref v);
        return v.Count;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        var buffer = new RaycastHit[Math.Max(16, _all.Count)];
        int n = SphereCastAll(origin, radius, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    // ---- overlaps ----

    /// <summary>
    /// Colliders touching the sphere, nearest (by closest point) first; returns how many were written.
    /// When there are more than room, the nearest are kept.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = LayerSet.AllLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        SyncForQuery();
        if (_overlapDistances.Length < results.Length) _overlapDistances = new float[results.Length];
        var v = new SphereOverlap { World = this, Centre = centre, Radius = radius, Mask = layerMask, Triggers = Triggers(triggers), Results = results, Distances = _overlapDistances };
        _tree.Query(Aabb.FromCenter(centre, new Vector3(radius)), ref v);
        return v.Count;
    }

    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        var buffer = new Collider[Math.Max(16, _all.Count)];
        int n = OverlapSphere(centre, radius, buffer, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Is any collider touching the sphere?</summary>
    public bool CheckSphere(Vector3 centre, float radius, int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        if (!(radius >= 0f)) return false;
        SyncForQuery();
        var v = new AnyOverlap { World = this, Centre = centre, Radius = radius, Mask = layerMask, Triggers = Triggers(triggers) };
        _tree.Query(Aabb.FromCenter(centre, new Vector3(radius)), ref v);
        return v.Found;
    }

    /// <summary>The point of a collider closest to a point (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    // ---- query visitors ----

    private struct ClosestRay : IRayVisitor<Collider>
    {
        public PhysicsWorld World; public Vector3 Origin, Dir; public int Mask; public bool Triggers; public float Best; public RaycastHit Hit;
        public float Visit(Collider c, float maxT)
        {
            if (!World.Accepts(c, Mask, Triggers)) return maxT;
            c.EnsureFresh();
            if (c.RaycastShape(Origin, Dir, maxT, out float t, out var n) && t < Best)
            {
                Best = t;
                Hit = new RaycastHit { Point = Origin + Dir * t, Normal = n, Distance = t, Collider = c };
                return t;
            }
            return maxT;
        }
    }

    private struct AllRay : IRayVisitor<Collider>
    {
        public PhysicsWorld World; public Vector3 Origin, Dir; public int Mask; public bool Triggers; public RaycastHit[] Results; public int Count;
        public float Visit(Collider c, float maxT)
        {
            if (!World.Accepts(c, Mask, Triggers)) return maxT;
            c.EnsureFresh();
            if (!c.RaycastShape(Origin, Dir, maxT, out float t, out var n)) return maxT;
            Insert(Results, ref Count, new RaycastHit { Point = Origin + Dir * t, Normal = n, Distance = t, Collider = c });
            return Count == Results.Length ? Results[Count - 1].Distance : maxT;
        }
    }

    private struct ClosestSweep : IRayVisitor<Collider>
    {
        public PhysicsWorld World; public Vector3 Origin, Dir; public float Radius; public int Mask; public bool Triggers; public float Best; public RaycastHit Hit;
        public float Visit(Collider c, float maxT)
        {
            if (!World.Accepts(c, Mask, Triggers)) return maxT;
            if (!Sweep(c, Origin, Radius, Dir, maxT, out var h) || h.Distance >= Best) return maxT;
            Best = h.Distance;
            Hit = h;
            return h.Distance;
        }
    }

    private struct AllSweep : IRayVisitor<Collider>
    {
        public PhysicsWorld World; public Vector3 Origin, Dir; public float Radius; public int Mask; public bool Triggers; public RaycastHit[] Results; public int Count;
        public float Visit(Collider c, float maxT)
        {
            if (!World.Accepts(c, Mask, Triggers)) return maxT;
            if (!Sweep(c, Origin, Radius, Dir, maxT, out var h)) return maxT;
            Insert(Results, ref Count, h);
            return Count == Results.Length ? Results[Count - 1].Distance : maxT;
        }
    }

    private static bool Sweep(Collider c, Vector3 o, float r, Vector3 d, float maxT, out RaycastHit hit)
    {
        c.EnsureFresh();
        if (c.OverlapsSphere(o, r))
        {
            hit = new RaycastHit { Point = c.ClosestPointShape(o), Normal = -d, Distance = 0f, Collider = c };
            return true;
        }
        if (maxT > 0f && (r > 0f ? c.SphereCastShape(o, r, d, maxT, out float t, out var n, out var p) : RayAsSweep(c, o, d, maxT, out t, out n, out p)))
        {
            hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
            return true;
        }
        hit = default;
        return false;
    }

    private static bool RayAsSweep(Collider c, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n, out Vector3 p)
    {
        bool ok = c.RaycastShape(o, d, maxT, out t, out n);
        p = o + d * t;
        return ok;
    }

    private static void Insert(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        if (count == results.Length && hit.Distance >= results[count - 1].Distance) return;
        int i = count < results.Length ? count++ : count - 1;
        while (i > 0 && results[i - 1].Distance > hit.Distance) { results[i] = results[i - 1]; i--; }
        results[i] = hit;
    }

    private struct SphereOverlap : IBoxVisitor<Collider>
    {
        public PhysicsWorld World; public Vector3 Centre; public float Radius; public int Mask; public bool Triggers;
        public Collider[] Results; public float[] Distances; public int Count;
        public bool Visit(Collider c)
        {
            if (!World.Accepts(c, Mask, Triggers)) return true;
            c.EnsureFresh();
            if (!c.OverlapsSphere(Centre, Radius)) return true;
            float dist = Vector3.DistanceSquared(c.ClosestPointShape(Centre), Centre);
            if (Count == Results.Length && dist >= Distances[Count - 1]) return true;
            int i = Count < Results.Length ? Count++ : Count - 1;
            while (i > 0 && Distances[i - 1] > dist) { Results[i] = Results[i - 1]; Distances[i] = Distances[i - 1]; i--; }
            Results[i] = c;
            Distances[i] = dist;
            return true;
        }
    }

    private struct AnyOverlap : IBoxVisitor<Collider>
    {
        public PhysicsWorld World; public Vector3 Centre; public float Radius; public int Mask; public bool Triggers; public bool Found;
        public bool Visit(Collider c)
        {
            if (!World.Accepts(c, Mask, Triggers)) return true;
            c.EnsureFresh();
            Found = c.OverlapsSphere(Centre, Radius);
            return !Found;
        }
    }

    private struct Collect : IBoxVisitor<Collider>
    {
        public List<Collider> Into;
        public bool Visit(Collider c) { Into.Add(c); return true; }
    }

    // ---- the fixed step ----

    void IWorldSystem.FixedStep(World world) => Step(world.Time.FixedDeltaTime);

    /// <summary>One physics step: bodies move, then trigger contacts are found and reported.</summary>
    public void Step(float dt)
    {
        _fixedSteps++;
        SyncTransforms();
        StepBodies(dt);
        UpdateTriggers();
    }

    void IWorldSystem.Dispose(World world)
    {
        foreach (var c in _all) { c.System = null; c.Proxy = c.Index = c.TriggerIndex = -1; c.MoverTicks = 0; }
        foreach (var b in _bodies) b.System = null;
        _all.Clear(); _triggers.Clear(); _movers.Clear(); _dirty.Clear(); _bodies.Clear(); _pairs.Clear(); _pairIndex.Clear();
    }

    // ---- trigger contacts ----

    private sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int LastSeen;
        public bool Entered, Ended;
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private bool CanTouch(Collider a, Collider b)
    {
        if (a == b) return false;
        var ba = a.AttachedRigidBody; var bb = b.AttachedRigidBody;
        if (ba is null && bb is null) return false;
        if (ba is not null && ba == bb) return false;
        return LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    private void UpdateTriggers()
    {
        _step++;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            _candidates.Clear();
            var v = new Collect { Into = _candidates };
            _tree.Query(t.CachedBounds, ref v);
            foreach (var c in _candidates)
            {
                if (!CanTouch(t, c)) continue;
                long key = PairKey(t, c);
                if (_pairIndex.TryGetValue(key, out var known))
                {
                    if (known.LastSeen == _step) continue;
                    c.EnsureFresh();
                    if (Overlap(t, c)) known.LastSeen = _step;
                    continue;
                }
                c.EnsureFresh();
                if (!Overlap(t, c)) continue;
                var p = _pairPool.Count > 0 ? _pairPool.Pop() : new TriggerPair();
                p.A = t; p.B = c; p.Key = key; p.LastSeen = _step; p.Entered = false; p.Ended = false;
                _pairIndex[key] = p;
                _pairs.Add(p);
            }
        }

        _dispatching++;
        try
        {
            int count = _pairs.Count;
            for (int i = 0; i < count; i++)
            {
                var p = _pairs[i];
                if (p.Ended) continue;
                if (p.LastSeen != _step) { EndPair(p); continue; }
                if (!p.Entered) continue;
                Raise(p.A, p.B, TriggerCall.Stay);
                if (!p.Ended) Raise(p.B, p.A, TriggerCall.Stay);
            }
            for (int i = 0; i < count; i++)
            {
                var p = _pairs[i];
                if (p.Ended || p.Entered) continue;
                p.Entered = true;
                Raise(p.A, p.B, TriggerCall.Enter);
                if (!p.Ended) Raise(p.B, p.A, TriggerCall.Enter);
            }
        }
        finally { _dispatching--; }
        CompactPairs();
    }

    private void EndPair(TriggerPair p)
    {
        if (p.Ended) return;
        p.Ended = true;
        _pairIndex.Remove(p.Key);
        if (!p.Entered) return;
        Raise(p.A, p.B, TriggerCall.Exit);
        Raise(p.B, p.A, TriggerCall.Exit);
    }

    private void EndContactsOf(Collider c)
    {
        _dispatching++;
        try
        {
            for (int i = 0; i < _pairs.Count; i++)
            {
                var p = _pairs[i];
                if (!p.Ended && (p.A == (object)c || p.B == (object)c)) EndPair(p);
            }
            foreach (var b in _bodies)
                for (int i = b.Touching.Count - 1; i >= 0; i--)
                    if (i < b.Touching.Count && (b.Touching[i].Other == (object)c || b.Touching[i].Own == (object)c))
                    {
                        var (other, own) = b.Touching[i];
                        b.Touching.RemoveAt(i);
                        RaiseCollision(own, other, default, default, default, enter: false);
                    }
        }
        finally { _dispatching--; }
        CompactPairs();
    }

    private void CompactPairs()
    {
        if (_dispatching > 0) return;
        int w = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Ended) { p.A = p.B = null!; _pairPool.Push(p); continue; }
            _pairs[w++] = p;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
    }

    private enum TriggerCall { Enter, Stay, Exit }

    private void Raise(Collider self, Collider other, TriggerCall call)
    {
        var obj = self.SceneObject;
        Notify(obj, other, call);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && body.SceneObject != obj) Notify(body.SceneObject, other, call);
    }

    private void Notify(SceneObject obj, Collider other, TriggerCall call)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not ITriggerListener l || comp.IsDestroyed || !comp.Enabled) continue;
            try
            {
                if (call == TriggerCall.Enter) l.OnTriggerEnter(other);
                else if (call == TriggerCall.Stay) l.OnTriggerStay(other);
                else l.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, $"OnTrigger{call} of {comp}");
            }
        }
    }

    /// <summary>Do the shapes of two colliders overlap now (whatever their layers, triggers or bodies)?</summary>
    public static bool ShapesOverlap(Collider a, Collider b)
    {
        a.EnsureFresh();
        b.EnsureFresh();
        return Overlap(a, b);
    }

    internal static bool Overlap(Collider a, Collider b)
    {
        if (a is TerrainCollider) (a, b) = (b, a);
        switch (a)
        {
            case TerrainCollider: return false;
            case SphereCollider s: return b.OverlapsSphere(s.WorldCenter, s.WorldRadius);
            case CapsuleCollider c:
                switch (b)
                {
                    case SphereCollider s2: return Geometry.DistanceSqPointSegment(s2.WorldCenter, c.WorldA, c.WorldB) <= Sq(c.WorldRadius + s2.WorldRadius);
                    case CapsuleCollider c2: return Geometry.ClosestPointsSegments(c.WorldA, c.WorldB, c2.WorldA, c2.WorldB, out _, out _) <= Sq(c.WorldRadius + c2.WorldRadius);
                    case BoxCollider x: return Geometry.DistanceSqSegmentLocalBox(x.ToLocal(c.WorldA), x.ToLocal(c.WorldB), x.WorldHalfExtents) <= Sq(c.WorldRadius);
                }
                break;
            case BoxCollider box:
                switch (b)
                {
                    case SphereCollider s3: return box.OverlapsSphere(s3.WorldCenter, s3.WorldRadius);
                    case CapsuleCollider c3: return Geometry.DistanceSqSegmentLocalBox(box.ToLocal(c3.WorldA), box.ToLocal(c3.WorldB), box.WorldHalfExtents) <= Sq(c3.WorldRadius);
                    case BoxCollider b2: return Geometry.BoxesOverlap(box.WorldCenter, box.WorldRotation, box.WorldHalfExtents, b2.WorldCenter, b2.WorldRotation, b2.WorldHalfExtents);
                }
                break;
        }
        // the terrain (or a shape without an exact test): the shape's contact spheres stand for it
        var spheres = _overlapSpheres ??= new List<(Vector3, float)>(16);
        spheres.Clear();
        a.ContactSpheres(spheres);
        foreach (var (centre, radius) in spheres) if (b.OverlapsSphere(centre, radius)) return true;
        return false;
    }

    [ThreadStatic] private static List<(Vector3, float)>? _overlapSpheres;

    private static float Sq(float v) => v * v;

    // ---- bodies ----

    internal void WakeAllBodies()
    {
        foreach (var b in _bodies) if (b.IsSleeping) b.WakeUp();
    }

    private void WakeBodiesNear(in Aabb box)
    {
        foreach (var b in _bodies)
        {
            if (!b.IsSleeping) continue;
            foreach (var c in b.Colliders)
                if (c.CachedBounds.Expanded(0.1f).Overlaps(box)) { b.WakeUp(); break; }
        }
    }

    private void StepBodies(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b.IsKinematic) { StepKinematic(b); continue; }
            if (b.IsSleeping)
            {
                if (b.Transform.Version == b.SeenVersion) continue;
                b.WakeUp(); // moved by code
            }
            StepDynamic(b, dt);
            b.SeenVersion = b.Transform.Version;
        }
    }

    private void StepKinematic(RigidBody b)
    {
        if (b.PendingPosition is { } p) { b.Transform.Position = p; b.PendingPosition = null; }
        if (b.PendingRotation is { } q) { b.Transform.Rotation = q; b.PendingRotation = null; }
        RefreshBody(b);
    }

    private void RefreshBody(RigidBody b)
    {
        foreach (var c in b.Colliders)
            if (c.EnsureFresh()) { _tree.Move(c.Proxy, c.CachedBounds); MarkMover(c); }
    }

    private bool IsObstacleFor(Collider c, RigidBody b, int layer)
    {
        if (c.IsTrigger) return false;
        var other = c.AttachedRigidBody;
        if (other == b) return false;
        if (other is not null && !other.IsKinematic) return false;
        return LayersCollide(layer, c.SceneObject.Layer);
    }

    private void StepDynamic(RigidBody b, float dt)
    {
        var tr = b.Transform;
        var v = b.Velocity;
        if (b.UseGravity) v += Gravity * dt;
        v += b.PendingForce * dt;
        b.PendingForce = Vector3.Zero;
        if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
        var w = b.AngularVelocity;
        if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);

        int layer = b.SceneObject.Layer;
        var move = v * dt;

        // a fast body sweeps its core sphere so it cannot pass through thin walls in one step
        _spheres.Clear();
        foreach (var c in b.Colliders) if (!c.IsTrigger) { c.EnsureFresh(); c.ContactSpheres(_spheres); }
        if (_spheres.Count == 0) { tr.Position += move; b.SetVelocitySilently(v); return; }
        var core = _spheres[0];
        foreach (var s in _spheres) if (s.Radius > core.Radius) core = s;
        float dist = move.Length();
        if (dist > core.Radius * 0.5f && dist > 1e-5f)
        {
            var dir = move / dist;
            var sweep = new BodySweep { World = this, Body = b, Layer = layer, Origin = core.Centre, Radius = core.Radius * 0.9f, Dir = dir, Best = float.PositiveInfinity };
            _tree.RayQuery(core.Centre, dir, dist, sweep.Radius, ref sweep);
            if (sweep.Best < dist) move = dir * MathF.Max(0f, sweep.Best - 0.01f);
        }

        tr.Position += move;
        if (w.LengthSquared() > 1e-8f)
        {
            float angle = w.Length() * dt;
            tr.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * tr.Rotation);
        }

        _touchScratch.Clear();
        for (int iteration = 0; iteration < 4; iteration++)
        {
            _spheres.Clear();
            _sphereOwners.Clear();
            foreach (var c in b.Colliders)
            {
                if (c.IsTrigger) continue;
                c.EnsureFresh();
                c.ContactSpheres(_spheres);
                while (_sphereOwners.Count < _spheres.Count) _sphereOwners.Add(c);
            }
            float deepest = 0f;
            Vector3 pushN = default;
            Collider? pushOther = null;
            for (int k = 0; k < _spheres.Count; k++)
            {
                var (centre, radius) = _spheres[k];
                _candidates.Clear();
                var collect = new Collect { Into = _candidates };
                _tree.Query(Aabb.FromCenter(centre, new Vector3(radius + 0.01f)), ref collect);
                foreach (var other in _candidates)
                {
                    if (!IsObstacleFor(other, b, layer)) continue;
                    other.EnsureFresh();
                    if (!other.SphereContact(centre, radius, out var normal, out float depth)) continue;
                    if (!ContainsTouch(_touchScratch, other)) _touchScratch.Add((other, _sphereOwners[k]));
                    if (depth > deepest) { deepest = depth; pushN = normal; pushOther = other; }
                }
            }
            if (pushOther is null) break;
            tr.Position += pushN * deepest;
            float vn = Vector3.Dot(v, pushN);
            if (vn < 0f)
            {
                var vt = v - pushN * vn;
                // slow touches do not bounce, so resting bodies settle instead of hopping
                float bounce = -vn > 1f ? b.Bounciness : 0f;
                float dvn = -vn * (1f + bounce);
                v = vt + pushN * (-vn * bounce);
                float vtLen = vt.Length();
                if (vtLen > 1e-6f)
                {
                    float cut = MathF.Min(vtLen, b.Friction * dvn);
                    v -= vt / vtLen * cut;
                }
                w *= 0.8f;
            }
        }

        b.SetVelocitySilently(v);
        b.AngularVelocity = w;
        RefreshBody(b);
        UpdateTouching(b, v);

        if (_touchScratch.Count > 0 && v.Length() < b.SleepSpeed)
        {
            b.RestTime += dt;
            if (b.RestTime >= 0.5f) b.Sleep();
        }
        else b.RestTime = 0f;
    }

    private static bool ContainsTouch(List<(Collider Other, Collider Own)> list, Collider other)
    {
        foreach (var t in list) if (t.Other == (object)other) return true;
        return false;
    }

    private void UpdateTouching(RigidBody b, Vector3 v)
    {
        _dispatching++;
        try
        {
            for (int i = b.Touching.Count - 1; i >= 0; i--)
            {
                if (i >= b.Touching.Count) continue;
                var t = b.Touching[i];
                if (ContainsTouch(_touchScratch, t.Other)) continue;
                b.Touching.RemoveAt(i);
                RaiseCollision(t.Own, t.Other, default, default, v, enter: false);
            }
            foreach (var t in _touchScratch)
            {
                if (ContainsTouch(b.Touching, t.Other)) continue;
                if (!LayersCollide(t.Own.SceneObject.Layer, t.Other.SceneObject.Layer)) continue;
                b.Touching.Add(t);
                var point = t.Other.ClosestPoint(t.Own.Bounds.Center);
                var normal = MathX.SafeNormalize(t.Own.Bounds.Center - point, Vector3.UnitY);
                RaiseCollision(t.Own, t.Other, point, normal, v, enter: true);
            }
        }
        finally { _dispatching--; }
        CompactPairs();
    }

    private void RaiseCollision(Collider own, Collider other, Vector3 point, Vector3 normal, Vector3 relative, bool enter)
    {
        NotifyCollision(own.Owner, new Collision(own, other, point, normal, relative), enter);
        NotifyCollision(other.Owner, new Collision(other, own, point, -normal, -relative), enter);
    }

    private void NotifyCollision(SceneObject obj, in Collision collision, bool enter)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not ICollisionListener l || comp.IsDestroyed || !comp.Enabled) continue;
            try
            {
                if (enter) l.OnCollisionEnter(collision);
                else l.OnCollisionExit(collision);
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, $"OnCollision{(enter ? "Enter" : "Exit")} of {comp}");
            }
        }
    }

    private void EndCollisionsOf(RigidBody b)
    {
        _dispatching++;
        try
        {
            while (b.Touching.Count > 0)
            {
                var t = b.Touching[^1];
                b.Touching.RemoveAt(b.Touching.Count - 1);
                RaiseCollision(t.Own, t.Other, default, default, default, enter: false);
            }
        }
        finally { _dispatching--; }
        CompactPairs();
    }

    private struct BodySweep : IRayVisitor<Collider>
    {
        public PhysicsWorld World; public RigidBody Body; public int Layer; public Vector3 Origin, Dir; public float Radius, Best;
        public float Visit(Collider c, float maxT)
        {
            if (!World.IsObstacleFor(c, Body, Layer)) return maxT;
            c.EnsureFresh();
            if (c.OverlapsSphere(Origin, Radius)) return maxT; // already touching: the contact pass handles it
            if (c.SphereCastShape(Origin, Radius, Dir, maxT, out float t, out _, out _) && t < Best) { Best = t; return t; }
            return maxT;
        }
    }
}

public static class PhysicsExtensions
{
    /// <summary>The world's installed physics; fails naming the world when it has none.</summary>
    public static PhysicsWorld Physics(this World world) => world.Services.Get<PhysicsWorld>();
}

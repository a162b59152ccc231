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
public sealed partial class PhysicsWorld : IWorldSystem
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
    public bool QueriesHitTriggers
    {
        get => _queriesHitTriggers;
        set { if (_queriesHitTriggers != value) { _queriesHitTriggers = value; NoteChangeOnEveryLayer(); } }
    }

    private bool _queriesHitTriggers;

    public IReadOnlyList<Collider> Colliders => _all;
    public IReadOnlyList<RigidBody> Bodies => _bodies;
    public int ContactCount => _pairs.Count;

    // ---- shared by the queries ----

    private bool Accepts(Collider c, int mask, bool triggers) =>
        (mask & (1 << c.SceneObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    private bool Triggers(TriggerQuery q) => q == TriggerQuery.Include || (q == TriggerQuery.Default && QueriesHitTriggers);

    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        unit = len > 1e-9f && float.IsFinite(len) ? direction / len : default;
        return unit != default;
    }

    private static void Insert(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        if (count == results.Length && hit.Distance >= results[count - 1].Distance) return;
        int i = count < results.Length ? count++ : count - 1;
        while (i > 0 && results[i - 1].Distance > hit.Distance) { results[i] = results[i - 1]; i--; }
        results[i] = hit;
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
        _all.Clear(); _triggers.Clear(); _movers.Clear(); _dirty.Clear(); _bodies.Clear(); _pairs.Clear(); _pairIndex.Clear(); _terrains.Clear();
    }
}

public static class PhysicsExtensions
{
    /// <summary>The world's installed physics; fails naming the world when it has none.</summary>
    public static PhysicsWorld Physics(this World world) => world.Services.Get<PhysicsWorld>();
}

using System.Numerics;

namespace Trenchline.Engine.Physics;

/// <summary>
/// A shape on a scene object that ray casts, sweeps and overlaps can find and that takes part in trigger
/// and collision contacts. It is in the world's physics while the component is enabled and its object
/// active; its layer is the object's layer. Shapes follow the object's transform (position, rotation,
/// scale); a collider on a child of a <see cref="RigidBody"/> belongs to that body.
/// Rays and sweeps that start inside a shape do not hit it (sweeps report such shapes as overlaps).
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    [NotCopied] internal bool Dirty;

    void ITransformWatcher.TransformChanged() => System?.MarkDirty(this);

    private bool _isTrigger;
    [NotCopied] internal PhysicsWorld? System;
    [NotCopied] internal int Id;
    [NotCopied] internal int Proxy = -1;
    [NotCopied] internal int Index = -1;
    [NotCopied] internal int TriggerIndex = -1;
    [NotCopied] internal int MoverTicks;
    [NotCopied] internal int QueryStamp;
    [NotCopied] internal RigidBody? Body;
    [NotCopied] private int _syncedTransform = int.MinValue, _syncedShape = int.MinValue;
    [NotCopied] private Aabb _bounds;
    private int _shapeVersion;

    /// <summary>A trigger reports contacts (enter, stay, exit) but does not stop bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            System?.OnTriggerFlagChanged(this);
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider belongs to: on its object or the nearest parent, or null.</summary>
    public RigidBody? AttachedRigidBody => Body is not null && Body.IsActiveAndEnabled ? Body : null;

    /// <summary>The object a hit on this collider stands for: the body's object when it belongs to one, else its own.</summary>
    public SceneObject Owner => AttachedRigidBody?.SceneObject ?? SceneObject;

    /// <summary>World bounds of the shape as it is now.</summary>
    public Aabb Bounds { get { EnsureFresh(); return _bounds; } }

    /// <summary>The point of the shape closest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsureFresh();
        return ClosestPointShape(point);
    }

    /// <summary>Ray cast against this collider alone (unit or any-length direction).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !float.IsFinite(len)) return false;
        EnsureFresh();
        var d = direction / len;
        if (!RaycastShape(origin, d, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Point = origin + d * t, Normal = n, Distance = t, Collider = this };
        return true;
    }

    /// <summary>Sweeps a sphere against this collider alone; touching at the start is a hit at distance 0.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        var d = len > 1e-9f && float.IsFinite(len) ? direction / len : Vector3.UnitY;
        if (!(radius >= 0f)) return false;
        EnsureFresh();
        if (OverlapsSphere(origin, radius))
        {
            hit = new RaycastHit { Point = ClosestPointShape(origin), Normal = -d, Distance = 0f, Collider = this };
            return true;
        }
        if (len <= 1e-9f || !(maxDistance > 0f)) return false;
        bool found = radius > 0f
            ? SphereCastShape(origin, radius, d, maxDistance, out float t, out var n, out var p)
            : RaycastThenPoint(origin, d, maxDistance, out t, out n, out p);
        if (!found) return false;
        hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = this };
        return true;
    }

    private bool RaycastThenPoint(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n, out Vector3 p)
    {
        bool ok = RaycastShape(o, d, maxT, out t, out n);
        p = o + d * t;
        return ok;
    }

    protected void ShapeChanged()
    {
        _shapeVersion++;
        System?.OnShapeChanged(this);
    }

    protected override void OnEnable() => World.Physics().Register(this);

    protected override void OnDisable() => System?.Unregister(this);

    /// <summary>Brings the cached world shape up to date; true when it changed.</summary>
    internal bool EnsureFresh()
    {
        int tv = Transform.Version, sv = ShapeVersion;
        if (tv == _syncedTransform && sv == _syncedShape) return false;
        _syncedTransform = tv;
        _syncedShape = sv;
        UpdateWorldShape();
        _bounds = ComputeBounds();
        return true;
    }

    internal void ForceRefresh()
    {
        _syncedTransform = int.MinValue;
        EnsureFresh();
    }

    internal Aabb CachedBounds => _bounds;

    /// <summary>Changes to the shape that do not show in the transform (terrain edits) raise this too.</summary>
    internal virtual int ShapeVersion => _shapeVersion;

    internal abstract void UpdateWorldShape();
    internal abstract Aabb ComputeBounds();
    internal abstract bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal);

    /// <summary>First contact of a sphere swept from o along d (the sphere not touching at the start).</summary>
    internal abstract bool SphereCastShape(Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector3 point);

    internal abstract Vector3 ClosestPointShape(Vector3 p);

    internal virtual bool OverlapsSphere(Vector3 c, float r) => Vector3.DistanceSquared(ClosestPointShape(c), c) <= r * r;

    /// <summary>Penetration of a sphere into the shape: the direction to push it out and how far.</summary>
    internal abstract bool SphereContact(Vector3 c, float r, out Vector3 normal, out float depth);

    /// <summary>Small spheres standing for the shape when it moves with a dynamic body (in world space).</summary>
    internal abstract void ContactSpheres(List<(Vector3 Centre, float Radius)> into);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

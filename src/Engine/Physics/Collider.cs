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

/// <summary>A ball around <see cref="Center"/> (local) of <see cref="Radius"/>, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }

    public Vector3 WorldCenter { get; private set; }
    public float WorldRadius { get; private set; }

    internal override void UpdateWorldShape()
    {
        WorldCenter = Transform.TransformPoint(_center);
        WorldRadius = _radius * MaxAbs(Transform.LossyScale);
    }

    internal override Aabb ComputeBounds() => Aabb.FromCenter(WorldCenter, new Vector3(WorldRadius));

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        if (!Geometry.RaySphere(o, d, WorldCenter, WorldRadius, maxT, out t)) return false;
        normal = MathX.SafeNormalize(o + d * t - WorldCenter, -d);
        return true;
    }

    internal override bool SphereCastShape(Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = point = default;
        if (!Geometry.RaySphere(o, d, WorldCenter, WorldRadius + r, maxT, out t)) return false;
        normal = MathX.SafeNormalize(o + d * t - WorldCenter, -d);
        point = WorldCenter + normal * WorldRadius;
        return true;
    }

    internal override Vector3 ClosestPointShape(Vector3 p)
    {
        var d = p - WorldCenter;
        float len = d.Length();
        return len <= WorldRadius ? p : WorldCenter + d / len * WorldRadius;
    }

    internal override bool SphereContact(Vector3 c, float r, out Vector3 normal, out float depth)
    {
        var d = c - WorldCenter;
        float len = d.Length();
        depth = WorldRadius + r - len;
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        return depth > 0f;
    }

    internal override void ContactSpheres(List<(Vector3, float)> into) => into.Add((WorldCenter, WorldRadius));
}

/// <summary>An oriented box of <see cref="Size"/> (full extents, local) around <see cref="Center"/>, turning with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = Vector3.Abs(value); ShapeChanged(); } }

    public Vector3 WorldCenter { get; private set; }
    public Quaternion WorldRotation { get; private set; } = Quaternion.Identity;
    public Vector3 WorldHalfExtents { get; private set; }

    internal override void UpdateWorldShape()
    {
        WorldCenter = Transform.TransformPoint(_center);
        WorldRotation = Transform.Rotation;
        WorldHalfExtents = _size * 0.5f * Vector3.Abs(Transform.LossyScale);
    }

    internal override Aabb ComputeBounds()
    {
        var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
        var e = WorldHalfExtents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return Aabb.FromCenter(WorldCenter, ext);
    }

    internal Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - WorldCenter, Quaternion.Conjugate(WorldRotation));
    internal Vector3 ToLocalDir(Vector3 d) => Vector3.Transform(d, Quaternion.Conjugate(WorldRotation));
    internal Vector3 ToWorld(Vector3 p) => WorldCenter + Vector3.Transform(p, WorldRotation);
    internal Vector3 ToWorldDir(Vector3 d) => Vector3.Transform(d, WorldRotation);

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        if (!Geometry.RayLocalBox(ToLocal(o), ToLocalDir(d), WorldHalfExtents, maxT, out t, out var n)) { normal = default; return false; }
        normal = ToWorldDir(n);
        return true;
    }

    /// <summary>
    /// A swept sphere meets the box where its centre's ray meets the rounded box: the faces pushed out by the
    /// radius, the capsules around the twelve edges and the balls at the corners. The box grown by the radius
    /// holds all of it, so a ray that misses that misses the box; one that enters it through the middle of a
    /// face has met the rounded box there. Only a ray that starts beside the box (inside the grown box) or
    /// enters the grown box near an edge or a corner needs the edge capsules.
    /// </summary>
    internal override bool SphereCastShape(Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = point = default;
        t = 0;
        var lo = ToLocal(o);
        var ld = ToLocalDir(d);
        var e = WorldHalfExtents;
        var grown = e + new Vector3(r);
        Vector3 n;
        bool beside = MathF.Abs(lo.X) <= grown.X && MathF.Abs(lo.Y) <= grown.Y && MathF.Abs(lo.Z) <= grown.Z;
        if (beside)
        {
            if (Geometry.DistSqLocalBox(lo, e) <= r * r) return false; // touching at the start
        }
        else
        {
            if (!Geometry.RayLocalBox(lo, ld, grown, maxT, out t, out n)) return false;
            var q = lo + ld * t;
            bool onFace = true;
            for (int i = 0; i < 3; i++)
                if (Geometry.Comp(n, i) == 0f && MathF.Abs(Geometry.Comp(q, i)) > Geometry.Comp(e, i)) onFace = false;
            if (onFace) return Finish(lo, ld, t, n, r, out normal, out point);
        }
        if (!RayEdges(lo, ld, e, r, maxT, out t, out n)) return false;
        return Finish(lo, ld, t, n, r, out normal, out point);
    }

    private bool Finish(Vector3 lo, Vector3 ld, float t, Vector3 n, float r, out Vector3 normal, out Vector3 point)
    {
        var e = WorldHalfExtents;
        normal = ToWorldDir(n);
        point = ToWorld(Vector3.Clamp(lo + ld * t - n * r, -e, e));
        return true;
    }

    /// <summary>
    /// First hit of a ray (box frame) on the capsules of radius r around the box's edges. A capsule can only be
    /// met first where the ray is outside both faces beside its edge, so edges whose two outside spans never
    /// overlap along the ray are skipped.
    /// </summary>
    private static bool RayEdges(Vector3 lo, Vector3 ld, Vector3 e, float r, float maxT, out float t, out Vector3 n)
    {
        Span<float> from = stackalloc float[6];
        Span<float> to = stackalloc float[6];
        for (int i = 0; i < 3; i++)
        {
            float oi = Geometry.Comp(lo, i), di = Geometry.Comp(ld, i), ei = Geometry.Comp(e, i);
            for (int side = 0; side < 2; side++)
            {
                // where sign * (oi + di * t) > ei, for t >= 0
                float sign = side == 0 ? -1f : 1f, so = sign * oi, sd = sign * di;
                float a = 0f, b = maxT;
                if (MathF.Abs(sd) < 1e-12f) { if (so <= ei) b = -1f; }
                else if (sd > 0f) a = MathF.Max(0f, (ei - so) / sd);
                else b = MathF.Min(maxT, (ei - so) / sd);
                from[i * 2 + side] = a;
                to[i * 2 + side] = b;
            }
        }
        t = float.PositiveInfinity;
        n = default;
        for (int axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (int s = 0; s < 4; s++)
            {
                int s1 = s & 1, s2 = (s >> 1) & 1;
                float spanFrom = MathF.Max(from[a1 * 2 + s1], from[a2 * 2 + s2]);
                float spanTo = MathF.Min(to[a1 * 2 + s1], to[a2 * 2 + s2]);
                if (spanFrom > spanTo || spanFrom > t) continue;
                var c = Vector3.Zero;
                c = Set(c, a1, s1 == 0 ? -Geometry.Comp(e, a1) : Geometry.Comp(e, a1));
                c = Set(c, a2, s2 == 0 ? -Geometry.Comp(e, a2) : Geometry.Comp(e, a2));
                var ea = Set(c, axis, -Geometry.Comp(e, axis));
                var eb = Set(c, axis, Geometry.Comp(e, axis));
                if (Geometry.RayCapsule(lo, ld, ea, eb, r, MathF.Min(maxT, t), out float tc, out var nc) && tc < t) { t = tc; n = nc; }
            }
        }
        return !float.IsPositiveInfinity(t);
    }

    private static Vector3 Set(Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value; else if (i == 1) v.Y = value; else v.Z = value;
        return v;
    }

    internal override Vector3 ClosestPointShape(Vector3 p) => ToWorld(Vector3.Clamp(ToLocal(p), -WorldHalfExtents, WorldHalfExtents));

    internal override bool OverlapsSphere(Vector3 c, float r) => Geometry.DistSqLocalBox(ToLocal(c), WorldHalfExtents) <= r * r;

    internal override bool SphereContact(Vector3 c, float r, out Vector3 normal, out float depth)
    {
        var p = ToLocal(c);
        var e = WorldHalfExtents;
        var q = Vector3.Clamp(p, -e, e);
        var d = p - q;
        float len = d.Length();
        if (len > 1e-6f)
        {
            depth = r - len;
            normal = ToWorldDir(d / len);
            return depth > 0f;
        }
        // centre inside: leave through the nearest face
        int axis = 0;
        float least = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float gap = Geometry.Comp(e, i) - MathF.Abs(Geometry.Comp(p, i));
            if (gap < least) { least = gap; axis = i; }
        }
        var ln = Geometry.Axis(axis) * (Geometry.Comp(p, axis) >= 0 ? 1f : -1f);
        normal = ToWorldDir(ln);
        depth = r + least;
        return true;
    }

    internal override void ContactSpheres(List<(Vector3, float)> into)
    {
        var e = WorldHalfExtents;
        float inner = MathF.Min(e.X, MathF.Min(e.Y, e.Z));
        into.Add((WorldCenter, inner));
        float corner = MathF.Min(0.02f, inner);
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var toward = Vector3.Normalize(-local) * corner;
            into.Add((ToWorld(local + toward), corner));
        }
    }
}

public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule along a local axis: <see cref="Height"/> is the full length including both round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    public float Height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }
    public CapsuleAxis Direction { get => _axis; set { _axis = value; ShapeChanged(); } }

    public Vector3 WorldA { get; private set; }
    public Vector3 WorldB { get; private set; }
    public float WorldRadius { get; private set; }

    internal override void UpdateWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float along = _axis switch { CapsuleAxis.X => s.X, CapsuleAxis.Y => s.Y, _ => s.Z };
        float across = _axis switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Y => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        WorldRadius = _radius * across;
        float half = MathF.Max(0f, _height * along * 0.5f - WorldRadius);
        var axis = Geometry.Axis((int)_axis);
        var c = Transform.TransformPoint(_center);
        var dir = Vector3.Transform(axis, Transform.Rotation);
        WorldA = c - dir * half;
        WorldB = c + dir * half;
    }

    internal override Aabb ComputeBounds() =>
        new(Vector3.Min(WorldA, WorldB) - new Vector3(WorldRadius), Vector3.Max(WorldA, WorldB) + new Vector3(WorldRadius));

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal) =>
        Geometry.RayCapsule(o, d, WorldA, WorldB, WorldRadius, maxT, out t, out normal);

    internal override bool SphereCastShape(Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        point = default;
        if (!Geometry.RayCapsule(o, d, WorldA, WorldB, WorldRadius + r, maxT, out t, out normal)) return false;
        point = o + d * t - normal * r;
        return true;
    }

    internal override Vector3 ClosestPointShape(Vector3 p)
    {
        var q = Geometry.ClosestPointOnSegment(p, WorldA, WorldB);
        var d = p - q;
        float len = d.Length();
        return len <= WorldRadius ? p : q + d / len * WorldRadius;
    }

    internal override bool SphereContact(Vector3 c, float r, out Vector3 normal, out float depth)
    {
        var q = Geometry.ClosestPointOnSegment(c, WorldA, WorldB);
        var d = c - q;
        float len = d.Length();
        depth = WorldRadius + r - len;
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        return depth > 0f;
    }

    internal override void ContactSpheres(List<(Vector3, float)> into)
    {
        float len = Vector3.Distance(WorldA, WorldB);
        int n = Math.Max(2, (int)MathF.Ceiling(len / MathF.Max(WorldRadius, 0.05f)) + 1);
        for (int i = 0; i < n; i++) into.Add((Vector3.Lerp(WorldA, WorldB, i / (float)(n - 1)), WorldRadius));
    }
}

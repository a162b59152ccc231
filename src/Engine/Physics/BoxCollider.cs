using System.Numerics;

namespace Trenchline.Engine.Physics;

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
                // a little slack for rounding at the seams: an extra capsule can only be met where the rounded box is
                if (spanFrom > spanTo + 1e-4f || spanFrom > t) continue;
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

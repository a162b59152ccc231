/*
 * Reduces a capsule to a world-space segment and a radius, and answers shape queries from those
 * values. UpdateWorldShape derives them from the local fields and the transform, so it must run
 * before the queries; the setters only store a value and call ShapeChanged. Casts go through
 * Geometry.RayCapsule, closest points and sphere contacts through the nearest point on the
 * segment.
 */
using System.Numerics;

namespace Trenchline.Engine.Physics;

/// <summary>
/// Order matters: UpdateWorldShape casts the value to int to pick the axis vector.
/// </summary>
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
        // Under uneven scale the larger cross scale wins, so the cross-section stays round.
        float across = _axis switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Y => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        WorldRadius = _radius * across;
        // Height includes the caps: the defaults at scale 1 give 2 * 0.5 - 0.5 = 0.5 each way. A
        // height below the diameter clamps to 0, leaving a sphere.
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
        // The ray tracks the sphere's centre, so the touching point lies r back along the normal.
        point = o + d * t - normal * r;
        return true;
    }

    internal override Vector3 ClosestPointShape(Vector3 p)
    {
        var q = Geometry.ClosestPointOnSegment(p, WorldA, WorldB);
        var d = p - q;
        float len = d.Length();
        // Points inside come back unchanged, which also keeps a zero length out of the division.
        return len <= WorldRadius ? p : q + d / len * WorldRadius;
    }

    internal override bool SphereContact(Vector3 c, float r, out Vector3 normal, out float depth)
    {
        var q = Geometry.ClosestPointOnSegment(c, WorldA, WorldB);
        var d = c - q;
        float len = d.Length();
        depth = WorldRadius + r - len;
        // A centre on the segment gives no direction, so up is used.
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        return depth > 0f;
    }

    internal override void ContactSpheres(List<(Vector3, float)> into)
    {
        float len = Vector3.Distance(WorldA, WorldB);
        // Spacing is at most one radius (or 0.05 if larger): length 1, radius 0.5 gives 3 spheres.
        // The minimum of 2 keeps n - 1 above zero.
        int n = Math.Max(2, (int)MathF.Ceiling(len / MathF.Max(WorldRadius, 0.05f)) + 1);
        for (int i = 0; i < n; i++) into.Add((Vector3.Lerp(WorldA, WorldB, i / (float)(n - 1)), WorldRadius));
    }
}

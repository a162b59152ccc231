/*
 * Answers ray, sweep, closest-point and contact queries for a ball from a world centre and radius
 * that UpdateWorldShape caches, so it must run after a move or edit before they are read.
 */
using System.Numerics;

namespace Trenchline.Engine.Physics;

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
        // A radius of 0.5 under scale (1, 3, 2) becomes 1.5, so the shape stays round.
        WorldRadius = _radius * MaxAbs(Transform.LossyScale);
    }

    internal override Aabb ComputeBounds() => Aabb.FromCenter(WorldCenter, new Vector3(WorldRadius));

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        if (!Geometry.RaySphere(o, d, WorldCenter, WorldRadius, maxT, out t)) return false;
        // Falls back to facing the ray when the hit lies on the centre, as with a zero radius.
        normal = MathX.SafeNormalize(o + d * t - WorldCenter, -d);
        return true;
    }

    internal override bool SphereCastShape(Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = point = default;
        // Growing the ball by r reduces the sweep to a ray: radii 1 and 0.5 test against 1.5, and
        // t places the moving centre.
        if (!Geometry.RaySphere(o, d, WorldCenter, WorldRadius + r, maxT, out t)) return false;
        normal = MathX.SafeNormalize(o + d * t - WorldCenter, -d);
        point = WorldCenter + normal * WorldRadius;
        return true;
    }

    internal override Vector3 ClosestPointShape(Vector3 p)
    {
        var d = p - WorldCenter;
        float len = d.Length();
        // Inside points return unchanged, which also avoids dividing by a zero length.
        return len <= WorldRadius ? p : WorldCenter + d / len * WorldRadius;
    }

    internal override bool SphereContact(Vector3 c, float r, out Vector3 normal, out float depth)
    {
        var d = c - WorldCenter;
        float len = d.Length();
        // Radii 1 and 0.5 with centres 1.2 apart overlap by 0.3; exact touching gives 0, no
        // contact.
        depth = WorldRadius + r - len;
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        return depth > 0f;
    }

    internal override void ContactSpheres(List<(Vector3, float)> into) => into.Add((WorldCenter, WorldRadius));
}

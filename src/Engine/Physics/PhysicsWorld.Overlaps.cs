/*
 * Finds the colliders that touch a sphere and tests two collider shapes against each other. The
 * sphere queries bring the tree up to date, walk it with a box around the sphere, and pass each
 * candidate to a struct visitor that filters it, refreshes it and runs the exact test. The
 * visitors go in by ref, so the counts and flags they gather can be read after the walk. The
 * shape-pair test is static and needs no tree; the trigger step uses it as well.
 */
using System.Numerics;

namespace Trenchline.Engine.Physics;

// Sphere overlaps, closest points and shape-against-shape overlap tests.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Colliders touching the sphere, nearest (by closest point) first; returns how many were written.
    /// When there are more than room, the nearest are kept.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = LayerSet.AllLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        // The negated comparison turns away NaN as well as negative radii. An empty array must
        // stop here, because the visitor reads Distances[Count - 1] once the results are full.
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        SyncForQuery();
        // Scratch kept between calls and parallel to results; it only grows, so repeated queries
        // of the same size allocate nothing.
        if (_overlapDistances.Length < results.Length) _overlapDistances = new float[results.Length];
        var v = new SphereOverlap { World = this, Centre = centre, Radius = radius, Mask = layerMask, Triggers = Triggers(triggers), Results = results, Distances = _overlapDistances };
        // The box only narrows the candidates: its corners reach outside the sphere, so Visit
        // still needs the exact test.
        _tree.Query(Aabb.FromCenter(centre, new Vector3(radius)), ref v, (uint)layerMask);
        return v.Count;
    }

    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        // Each registered collider has one place in the tree, so a buffer of that size never has
        // to drop a hit.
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
        _tree.Query(Aabb.FromCenter(centre, new Vector3(radius)), ref v, (uint)layerMask);
        return v.Found;
    }

    /// <summary>The point of a collider closest to a point (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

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
            // Distances are squared, which keeps the order and saves a root. When full, a
            // candidate no nearer than the last entry is dropped.
            if (Count == Results.Length && dist >= Distances[Count - 1]) return true;
            // An insertion sort step; when full, the last entry is overwritten. With room for
            // three and 1, 4, 9 stored, a 2 starts at index 2, shifts the 4 up and lands at index
            // 1, giving 1, 2, 4.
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
            // False ends the walk at the first touch; going on would let the next candidate
            // overwrite Found.
            return !Found;
        }
    }

    /// <summary>Do the shapes of two colliders overlap now (whatever their layers, triggers or bodies)?</summary>
    public static bool ShapesOverlap(Collider a, Collider b)
    {
        a.EnsureFresh();
        b.EnsureFresh();
        return Overlap(a, b);
    }

    /// <summary>
    /// Refreshes neither collider; that is up to the caller. Touching counts as overlap, since the
    /// comparisons use &lt;=.
    /// </summary>
    internal static bool Overlap(Collider a, Collider b)
    {
        // Moves a terrain to b, so that the other shape supplies the spheres. If a is still a
        // terrain afterwards, both are, and the answer is false.
        if (a is TerrainCollider) (a, b) = (b, a);
        switch (a)
        {
            case TerrainCollider: return false;
            case SphereCollider s: return b.OverlapsSphere(s.WorldCenter, s.WorldRadius);
            case CapsuleCollider c:
                switch (b)
                {
                    // Squared on both sides: a capsule of radius 0.5 and a sphere of radius 1
                    // overlap up to a squared distance of 2.25.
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

    /// <summary>
    /// Per thread because the test is static. An initializer would run for one thread only, so the
    /// list is created on first use.
    /// </summary>
    [ThreadStatic] private static List<(Vector3, float)>? _overlapSpheres;

    private static float Sq(float v) => v * v;
}

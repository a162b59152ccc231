/*
 * Sweeps a sphere through the collider tree and reports the first collider touched or all of them
 * by distance. The tree walk is the ray walk widened by the radius, and a struct visitor runs the
 * shared Sweep test on each candidate. Sweep checks for overlap at the start before it looks along
 * the path, which is why hits at distance 0 exist here. As with rays, the distance a visitor
 * returns limits the rest of the walk.
 */
using System.Numerics;

namespace Trenchline.Engine.Physics;

// Sphere casts: the first collider a swept sphere touches, and every one.
public sealed partial class PhysicsWorld
{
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
        // Without a usable direction the cast becomes an overlap test at the origin, where a ray
        // cast would return false. The unit Y only gives the walk a valid direction; at length 0
        // nothing is swept along it.
        if (!moving) { d = Vector3.UnitY; maxDistance = 0f; }
        SyncForQuery();
        var v = new ClosestSweep { World = this, Origin = origin, Radius = radius, Dir = d, Mask = layerMask, Triggers = Triggers(triggers), Best = float.PositiveInfinity };
        _tree.RayQuery(origin, d, maxDistance, radius, ref v, (uint)layerMask);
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
        // Insert needs at least one slot, and the negated comparisons also turn away NaN.
        if (results.Length == 0 || !(radius >= 0f) || !(maxDistance >= 0f)) return 0;
        if (!Direction(direction, out var d)) { d = Vector3.UnitY; maxDistance = 0f; }
        SyncForQuery();
        var v = new AllSweep { World = this, Origin = origin, Radius = radius, Dir = d, Mask = layerMask, Triggers = Triggers(triggers), Results = results };
        _tree.RayQuery(origin, d, maxDistance, radius, ref v, (uint)layerMask);
        return v.Count;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        // Sweep gives one hit per collider at most, so this size keeps all of them.
        var buffer = new RaycastHit[Math.Max(16, _all.Count)];
        int n = SphereCastAll(origin, radius, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    private struct ClosestSweep : IRayVisitor<Collider>
    {
        public PhysicsWorld World; public Vector3 Origin, Dir; public float Radius; public int Mask; public bool Triggers; public float Best; public RaycastHit Hit;
        public float Visit(Collider c, float maxT)
        {
            if (!World.Accepts(c, Mask, Triggers)) return maxT;
            // On equal distances the first one visited stays. After an overlap at the start Best
            // is 0, so no later collider can replace it.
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
            // Once full, the sweep is cut to the farthest hit kept, since anything beyond it would
            // be dropped by Insert.
            return Count == Results.Length ? Results[Count - 1].Distance : maxT;
        }
    }

    /// <summary>
    /// Refreshes the collider, then tests in two stages: overlap at the start, then the path. Both
    /// give the same kind of hit, so the visitors need not tell them apart.
    /// </summary>
    private static bool Sweep(Collider c, Vector3 o, float r, Vector3 d, float maxT, out RaycastHit hit)
    {
        c.EnsureFresh();
        if (c.OverlapsSphere(o, r))
        {
            // A sphere that starts in contact has no direction of impact, so the normal is the
            // reverse of the sweep: moving along (1, 0, 0) gives (-1, 0, 0).
            hit = new RaycastHit { Point = c.ClosestPointShape(o), Normal = -d, Distance = 0f, Collider = c };
            return true;
        }
        // With maxT 0 only the overlap test counts. A radius of 0 goes to the ray test, so
        // SphereCastShape is only called with a positive radius.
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
        // Computed on a miss too, when it means nothing; the caller uses it only if the result is
        // true.
        p = o + d * t;
        return ok;
    }
}

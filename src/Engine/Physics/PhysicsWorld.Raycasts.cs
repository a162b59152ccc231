/*
 * Casts rays through the collider tree and reports either the closest hit or all hits in order of
 * distance. Each cast normalizes the direction, brings the tree up to date and lets a struct
 * visitor test the candidates the tree offers. The value a visitor returns is the length of ray
 * still worth searching, so each useful hit can shorten the rest of the walk. The overloads
 * without a results array or a hit wrap the ones that have them.
 */
using System.Numerics;

namespace Trenchline.Engine.Physics;

// Ray casts: the closest hit and every hit.
public sealed partial class PhysicsWorld
{
    /// <summary>The closest hit of a ray (any non-zero direction) within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        // The unit direction makes hit distances world units: (0, 0, 5) becomes (0, 0, 1). A
        // direction that is almost zero or not finite, or a negative or NaN distance, gives no
        // hit.
        if (!Direction(direction, out var d) || !(maxDistance >= 0f)) return false;
        SyncForQuery();
        var v = new ClosestRay { World = this, Origin = origin, Dir = d, Mask = layerMask, Triggers = Triggers(triggers), Best = float.PositiveInfinity };
        _tree.RayQuery(origin, d, maxDistance, 0f, ref v, (uint)layerMask);
        // The visitor sets Hit only on a real hit, so a null collider means the ray met nothing.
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
        // An empty array must stop here: Insert would look at index -1 when count and length are
        // both 0.
        if (results.Length == 0 || !Direction(direction, out var d) || !(maxDistance >= 0f)) return 0;
        SyncForQuery();
        var v = new AllRay { World = this, Origin = origin, Dir = d, Mask = layerMask, Triggers = Triggers(triggers), Results = results };
        _tree.RayQuery(origin, d, maxDistance, 0f, ref v, (uint)layerMask);
        return v.Count;
    }

    /// <summary>Every hit of a ray, nearest first, as a new array (set-up code; per-frame code passes its own array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        // A collider yields at most one hit per ray, so room for all registered colliders loses
        // nothing.
        var buffer = new RaycastHit[Math.Max(16, _all.Count)];
        int n = RaycastAll(origin, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    private struct ClosestRay : IRayVisitor<Collider>
    {
        public PhysicsWorld World; public Vector3 Origin, Dir; public int Mask; public bool Triggers; public float Best; public RaycastHit Hit;
        public float Visit(Collider c, float maxT)
        {
            if (!World.Accepts(c, Mask, Triggers)) return maxT;
            c.EnsureFresh();
            // The strict comparison keeps the first collider visited when two lie at the same
            // distance.
            if (c.RaycastShape(Origin, Dir, maxT, out float t, out var n) && t < Best)
            {
                Best = t;
                Hit = new RaycastHit { Point = Origin + Dir * t, Normal = n, Distance = t, Collider = c };
                // Shortens the ray to this hit, so anything farther can be skipped.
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
            // While there is room, a hit at any distance still counts, so the ray keeps its
            // length. Once full, only hits nearer than the last one matter: with room for two and
            // 3 and 7 stored, a hit at 5 replaces the 7 and the ray shrinks to 5.
            return Count == Results.Length ? Results[Count - 1].Distance : maxT;
        }
    }
}

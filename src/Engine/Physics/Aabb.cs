using System.Numerics;

namespace Trenchline.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Aabb
{
    public readonly Vector3 Min, Max;

    public Aabb(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public static Aabb FromCenter(Vector3 centre, Vector3 halfExtents) => new(centre - halfExtents, centre + halfExtents);

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>Half the surface area: the cost measure of the tree.</summary>
    public float Perimeter
    {
        get
        {
            var d = Max - Min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }

    public bool Contains(in Aabb b) =>
        Min.X <= b.Min.X && Min.Y <= b.Min.Y && Min.Z <= b.Min.Z && Max.X >= b.Max.X && Max.Y >= b.Max.Y && Max.Z >= b.Max.Z;

    public bool Overlaps(in Aabb b) =>
        Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Slab test of a ray given by origin and reciprocal direction; the entry distance when it enters before <paramref name="maxT"/>.</summary>
    public bool RayEnters(Vector3 origin, Vector3 invDir, float maxT, float inflate, out float tEnter)
    {
        var lo = (Min - new Vector3(inflate) - origin) * invDir;
        var hi = (Max + new Vector3(inflate) - origin) * invDir;
        var tmin = Vector3.Min(lo, hi);
        var tmax = Vector3.Max(lo, hi);
        // NaN from 0 * inf (origin on a slab with a zero direction component) counts as inside the slab
        float t0 = MaxNoNaN(MaxNoNaN(tmin.X, tmin.Y), MaxNoNaN(tmin.Z, 0f));
        float t1 = MinNoNaN(MinNoNaN(tmax.X, tmax.Y), MinNoNaN(tmax.Z, maxT));
        tEnter = t0;
        return t0 <= t1;
    }

    private static float MaxNoNaN(float a, float b) => float.IsNaN(a) ? b : float.IsNaN(b) ? a : MathF.Max(a, b);
    private static float MinNoNaN(float a, float b) => float.IsNaN(a) ? b : float.IsNaN(b) ? a : MathF.Min(a, b);

    public override string ToString() => $"[{Min} .. {Max}]";
}

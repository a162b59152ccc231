using System.Numerics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Physics;

/// <summary>
/// The terrain's height field as a collider: the bilinear surface of <see cref="Data"/> (by default the
/// height grid of a <see cref="TerrainBehaviour"/> on the same object). The grid carries its own world
/// origin, so the object's transform does not move it. Edits of the grid are seen at once; bodies resting
/// on the terrain wake up when it changes. Only the upper side is solid for rays: a ray from below passes.
/// For spheres the ground is the surface and everything under it inside the grid: a sphere overlaps it when
/// its centre is under the surface or within its radius of it, and a swept sphere stops where it comes within
/// its radius of the surface.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [NotCopied] private TerrainData? _data;
    [NotCopied] private TerrainData? _listening;
    [NotCopied] private int _dataVersion;
    [NotCopied] private float _minY, _maxY;

    public TerrainData? Data
    {
        get => _data ?? (_sceneObjectTerrain ??= GetComponent<TerrainBehaviour>())?.Data;
        set { _data = value; Listen(); ShapeChanged(); }
    }

    [NotCopied] private TerrainBehaviour? _sceneObjectTerrain;

    internal override int ShapeVersion => base.ShapeVersion + (Data?.Version ?? 0) * 7919;

    protected override void OnEnable()
    {
        Listen();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_listening is not null) _listening.Changed -= OnTerrainChanged;
        _listening = null;
    }

    private void Listen()
    {
        if (!IsActiveAndEnabled && _listening is null) return;
        var d = Data;
        if (_listening == d) return;
        if (_listening is not null) _listening.Changed -= OnTerrainChanged;
        _listening = d;
        if (d is not null) d.Changed += OnTerrainChanged;
    }

    private void OnTerrainChanged(TerrainData data, GridRect rect) => System?.WakeAllBodies();

    internal override void UpdateWorldShape()
    {
        var d = Data;
        if (d is null) { _minY = _maxY = 0; return; }
        if (_dataVersion != d.Version || _rangeOf != d)
        {
            (_minY, _maxY) = d.HeightRange();
            _dataVersion = d.Version;
            _rangeOf = d;
        }
    }

    [NotCopied] private TerrainData? _rangeOf;

    /// <summary>
    /// Everything under the surface is ground, so the bounds reach well below the lowest sample (as deep as the
    /// grid is wide): a sphere buried in a hollow is still offered to this collider.
    /// </summary>
    internal override Aabb ComputeBounds()
    {
        var d = Data;
        if (d is null) return new Aabb(Transform.Position, Transform.Position);
        var surface = SurfaceBounds(d);
        float depth = MathF.Max(d.Size.X, d.Size.Z);
        return new Aabb(surface.Min - new Vector3(0f, depth, 0f), surface.Max);
    }

    /// <summary>The box around the surface alone: rays and sweeps only meet the surface.</summary>
    private Aabb SurfaceBounds(TerrainData d) =>
        new(new Vector3(d.Origin.X, _minY, d.Origin.Z), new Vector3(d.Origin.X + d.Size.X, _maxY, d.Origin.Z + d.Size.Z));

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var data = Data;
        if (data is null) return false;
        var box = SurfaceBounds(data).Expanded(1e-3f);
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        if (!box.RayEnters(o, inv, maxT, 0f, out float t0)) return false;
        float t1 = ExitDistance(box, o, inv, maxT);

        int res = data.Resolution;
        float csx = data.CellSizeX, csz = data.CellSizeZ;
        var start = o + d * t0;
        int ix = Math.Clamp((int)MathF.Floor((start.X - data.Origin.X) / csx), 0, res - 2);
        int iz = Math.Clamp((int)MathF.Floor((start.Z - data.Origin.Z) / csz), 0, res - 2);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(d.X) > 1e-12f ? csx / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(d.Z) > 1e-12f ? csz / MathF.Abs(d.Z) : float.PositiveInfinity;
        float nextX = data.Origin.X + (ix + (stepX > 0 ? 1 : 0)) * csx;
        float nextZ = data.Origin.Z + (iz + (stepZ > 0 ? 1 : 0)) * csz;
        float tMaxX = MathF.Abs(d.X) > 1e-12f ? (nextX - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = MathF.Abs(d.Z) > 1e-12f ? (nextZ - o.Z) / d.Z : float.PositiveInfinity;

        float ta = t0;
        for (int guard = 0; guard < 4 * res + 8; guard++)
        {
            float tb = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            if (CellHit(data, ix, iz, o, d, ta, tb, out t))
            {
                normal = data.GetNormal(o + d * t);
                return true;
            }
            if (tb >= t1) return false;
            ta = tb;
            if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
            if (ix < 0 || iz < 0 || ix > res - 2 || iz > res - 2) return false;
        }
        return false;
    }

    private static float ExitDistance(in Aabb box, Vector3 o, Vector3 inv, float maxT)
    {
        var lo = (box.Min - o) * inv;
        var hi = (box.Max - o) * inv;
        var tmax = Vector3.Max(lo, hi);
        float t1 = maxT;
        if (!float.IsNaN(tmax.X)) t1 = MathF.Min(t1, tmax.X);
        if (!float.IsNaN(tmax.Y)) t1 = MathF.Min(t1, tmax.Y);
        if (!float.IsNaN(tmax.Z)) t1 = MathF.Min(t1, tmax.Z);
        return t1;
    }

    /// <summary>Where the ray first passes from above the bilinear patch of one cell to below it, between <paramref name="ta"/> and <paramref name="tb"/>.</summary>
    private static bool CellHit(TerrainData data, int ix, int iz, Vector3 o, Vector3 d, float ta, float tb, out float t)
    {
        t = 0;
        float sy = data.Size.Y, oy = data.Origin.Y;
        float h00 = oy + data.RawHeight(ix, iz) * sy, h10 = oy + data.RawHeight(ix + 1, iz) * sy;
        float h01 = oy + data.RawHeight(ix, iz + 1) * sy, h11 = oy + data.RawHeight(ix + 1, iz + 1) * sy;
        float yA = o.Y + d.Y * ta, yB = o.Y + d.Y * tb;
        float top = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
        if (MathF.Min(yA, yB) > top) return false;

        // in the cell's own terms, from where the ray enters it: a far origin would make the terms of the
        // quadratic large and their difference imprecise
        float csx = data.CellSizeX, csz = data.CellSizeZ;
        var q = o + d * ta;
        float u0 = (q.X - (data.Origin.X + ix * csx)) / csx, du = d.X / csx;
        float v0 = (q.Z - (data.Origin.Z + iz * csz)) / csz, dv = d.Z / csz;
        float A = h10 - h00, B = h01 - h00, C = h00 - h10 - h01 + h11;
        // f(s) = ray height - surface height = c0 + c1 s + c2 s^2, s = t - ta
        float c0 = q.Y - (h00 + A * u0 + B * v0 + C * u0 * v0);
        float c1 = d.Y - (A * du + B * dv + C * (u0 * dv + v0 * du));
        float c2 = -C * du * dv;
        float len = tb - ta;
        float r1 = float.NaN, r2 = float.NaN;
        if (MathF.Abs(c2) < 1e-9f)
        {
            if (MathF.Abs(c1) > 1e-12f) r1 = -c0 / c1;
        }
        else
        {
            float disc = c1 * c1 - 4f * c2 * c0;
            if (disc >= 0f)
            {
                float root = -0.5f * (c1 + MathF.CopySign(MathF.Sqrt(disc), c1));
                r1 = root / c2;
                r2 = root != 0f ? c0 / root : r1;
                if (r1 > r2) (r1, r2) = (r2, r1);
            }
        }
        // the first crossing on the way down; rising through the surface (from below) does not stop rays
        foreach (float root in stackalloc[] { r1, r2 })
        {
            if (float.IsNaN(root) || root < -1e-5f || root > len + 1e-5f) continue;
            if (c1 + 2f * c2 * root >= 0f) continue;
            t = ta + Math.Clamp(root, 0f, len);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A swept sphere stops where it comes within its radius of the surface. It marches along the ray by the
    /// distance still to go: far from the ground a bound from the steepest slope, near it the exact distance to
    /// the cells around, so it never steps past the first touch and stops on it, not short of it.
    /// </summary>
    internal override bool SphereCastShape(Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0; normal = point = default;
        var data = Data;
        if (data is null) return false;
        if (r <= 1e-5f)
        {
            if (!RaycastShape(o, d, maxT, out t, out normal)) return false;
            point = o + d * t;
            return true;
        }
        var box = SurfaceBounds(data).Expanded(r);
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        if (!box.RayEnters(o, inv, maxT, 0f, out float t0)) return false;
        float span = ExitDistance(box, o, inv, maxT) - t0;
        // measured from where the ray enters the ground's box, to keep far casts precise
        var start = o + d * t0;
        float k = SlopeFactor(data);
        float margin = MathF.Max(r, MathF.Min(data.CellSizeX, data.CellSizeZ));
        float s = 0f;
        for (int i = 0; i < 4096 && s <= span; i++)
        {
            var p = start + d * s;
            float gap = CoarseDistance(data, p, k) - r;
            if (gap > margin) { s += gap; continue; }
            if (!NearestOnSurface(data, p, r + margin, out var q, out float dist)) { s += margin; continue; }
            gap = dist - r;
            if (gap <= 1e-5f)
            {
                t = t0 + s;
                if (t > maxT) return false;
                point = q;
                normal = MathX.SafeNormalize(p - q, data.GetNormal(q));
                return true;
            }
            s += gap;
        }
        return false;
    }

    /// <summary>Inside the grid and under the surface, a point is in the ground (its own closest point); else the nearest point of the surface.</summary>
    internal override Vector3 ClosestPointShape(Vector3 p)
    {
        var data = Data;
        if (data is null) return p;
        if (data.ContainsXZ(p) && p.Y <= data.SampleHeight(p.X, p.Z)) return p;
        // the surface straight below (or at the nearest edge) bounds how far to look
        var lo = data.Origin;
        float x = Math.Clamp(p.X, lo.X, lo.X + data.Size.X), z = Math.Clamp(p.Z, lo.Z, lo.Z + data.Size.Z);
        var below = new Vector3(x, data.SampleHeight(x, z), z);
        float reach = Vector3.Distance(p, below);
        return NearestOnSurface(data, p, reach * 1.0001f + 1e-4f, out var q, out _) ? q : below;
    }

    internal override bool OverlapsSphere(Vector3 c, float r)
    {
        var data = Data;
        if (data is null) return false;
        var lo = data.Origin;
        if (c.X < lo.X - r || c.Z < lo.Z - r || c.X > lo.X + data.Size.X + r || c.Z > lo.Z + data.Size.Z + r) return false;
        // in the ground, or the surface straight below within reach
        if (data.ContainsXZ(c) && c.Y - data.SampleHeight(c.X, c.Z) <= r) return true;
        if (CoarseDistance(data, c, SlopeFactor(data)) > r) return false;
        return NearestOnSurface(data, c, r, out _, out float dist) && dist <= r;
    }

    /// <summary>A vertical gap times this never exceeds the distance to the surface: the surface is never steeper than the steepest slope.</summary>
    private static float SlopeFactor(TerrainData data) => 1f / MathF.Sqrt(1f + data.MaxSlope * data.MaxSlope);

    /// <summary>A cheap lower bound of the distance from a point to the surface.</summary>
    private float CoarseDistance(TerrainData data, Vector3 p, float k)
    {
        var lo = data.Origin;
        float outX = MathF.Max(0f, MathF.Max(lo.X - p.X, p.X - (lo.X + data.Size.X)));
        float outZ = MathF.Max(0f, MathF.Max(lo.Z - p.Z, p.Z - (lo.Z + data.Size.Z)));
        float aside = MathF.Sqrt(outX * outX + outZ * outZ);
        float above = MathF.Max(p.Y - _maxY, _minY - p.Y);
        float slope = MathF.Abs(p.Y - data.SampleHeight(p.X, p.Z)) * k;
        return MathF.Max(aside, MathF.Max(above, slope));
    }

    /// <summary>
    /// The point of the surface nearest to <paramref name="p"/> among the cells within <paramref name="reach"/>
    /// of it across the ground; false when no part of the surface is that near.
    /// </summary>
    private static bool NearestOnSurface(TerrainData data, Vector3 p, float reach, out Vector3 nearest, out float distance)
    {
        nearest = default;
        distance = reach;
        int res = data.Resolution;
        if (res < 2) return false;
        var lo = data.Origin;
        float csx = data.CellSizeX, csz = data.CellSizeZ;
        float gx = (p.X - lo.X) / csx, gz = (p.Z - lo.Z) / csz;
        float rx = reach / csx, rz = reach / csz;
        if (gx + rx < 0f || gz + rz < 0f || gx - rx > res - 1 || gz - rz > res - 1) return false;
        int x0 = Math.Clamp((int)MathF.Floor(gx - rx), 0, res - 2), x1 = Math.Clamp((int)MathF.Floor(gx + rx), 0, res - 2);
        int z0 = Math.Clamp((int)MathF.Floor(gz - rz), 0, res - 2), z1 = Math.Clamp((int)MathF.Floor(gz + rz), 0, res - 2);
        // the cell under the point first: it usually holds the answer and lets the others be skipped
        int hx = Math.Clamp((int)MathF.Floor(gx), x0, x1), hz = Math.Clamp((int)MathF.Floor(gz), z0, z1);
        float best = reach * reach;
        bool found = CellNearest(data, hx, hz, p, ref best, ref nearest);
        float sy = data.Size.Y, oy = lo.Y;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (x == hx && z == hz) continue;
                float dx = MathF.Max(0f, MathF.Max(lo.X + x * csx - p.X, p.X - (lo.X + (x + 1) * csx)));
                float dz = MathF.Max(0f, MathF.Max(lo.Z + z * csz - p.Z, p.Z - (lo.Z + (z + 1) * csz)));
                float flat = dx * dx + dz * dz;
                if (flat >= best) continue;
                float h00 = data.RawHeight(x, z), h10 = data.RawHeight(x + 1, z), h01 = data.RawHeight(x, z + 1), h11 = data.RawHeight(x + 1, z + 1);
                float low = oy + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)) * sy;
                float high = oy + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) * sy;
                float dy = MathF.Max(0f, MathF.Max(low - p.Y, p.Y - high));
                if (flat + dy * dy >= best) continue;
                found |= CellNearest(data, x, z, p, ref best, ref nearest);
            }
        if (found) distance = MathF.Sqrt(best);
        return found;
    }

    /// <summary>
    /// Nearest point of one cell's patch when it is nearer than <paramref name="bestSq"/>. A bilinear patch is
    /// ruled: at each step across it the surface is a straight segment, so the search runs over that one step.
    /// A flat cell (the common case) is solved directly.
    /// </summary>
    private static bool CellNearest(TerrainData data, int x, int z, Vector3 p, ref float bestSq, ref Vector3 nearest)
    {
        float sy = data.Size.Y, csx = data.CellSizeX, csz = data.CellSizeZ;
        var corner = new Vector3(data.Origin.X + x * csx, data.Origin.Y + data.RawHeight(x, z) * sy, data.Origin.Z + z * csz);
        // corner-relative, so the numbers stay small
        var w = p - corner;
        var u = new Vector3(csx, (data.RawHeight(x + 1, z) - data.RawHeight(x, z)) * sy, 0f);
        var v = new Vector3(0f, (data.RawHeight(x, z + 1) - data.RawHeight(x, z)) * sy, csz);
        float twist = (data.RawHeight(x, z) - data.RawHeight(x + 1, z) - data.RawHeight(x, z + 1) + data.RawHeight(x + 1, z + 1)) * sy;
        Vector3 q;
        if (MathF.Abs(twist) <= 1e-5f)
        {
            float uu = Vector3.Dot(u, u), uv = Vector3.Dot(u, v), vv = Vector3.Dot(v, v), wu = Vector3.Dot(w, u), wv = Vector3.Dot(w, v);
            float det = uu * vv - uv * uv;
            float a = (wu * vv - wv * uv) / det, b = (wv * uu - wu * uv) / det;
            if (a >= 0f && a <= 1f && b >= 0f && b <= 1f) q = u * a + v * b;
            else q = NearestOnEdges(w, u, v, u + v + new Vector3(0f, twist, 0f));
        }
        else
        {
            var far = u + v + new Vector3(0f, twist, 0f);
            // samples across the cell find the right stretch, a golden-section search finishes it
            float bestU = 0f, bestD = float.PositiveInfinity;
            for (int i = 0; i <= 4; i++)
            {
                float su = i * 0.25f, dd = RuledDistanceSq(w, u, v, far, su);
                if (dd < bestD) { bestD = dd; bestU = su; }
            }
            float lo = MathF.Max(0f, bestU - 0.25f), hi = MathF.Min(1f, bestU + 0.25f);
            const float golden = 0.618034f;
            float m1 = hi - golden * (hi - lo), m2 = lo + golden * (hi - lo);
            float d1 = RuledDistanceSq(w, u, v, far, m1), d2 = RuledDistanceSq(w, u, v, far, m2);
            for (int i = 0; i < 24; i++)
            {
                if (d1 < d2) { hi = m2; m2 = m1; d2 = d1; m1 = hi - golden * (hi - lo); d1 = RuledDistanceSq(w, u, v, far, m1); }
                else { lo = m1; m1 = m2; d1 = d2; m2 = lo + golden * (hi - lo); d2 = RuledDistanceSq(w, u, v, far, m2); }
            }
            float su2 = (lo + hi) * 0.5f;
            if (RuledDistanceSq(w, u, v, far, su2) > bestD) su2 = bestU;
            q = Geometry.ClosestPointOnSegment(w, u * su2, v + (far - v) * su2);
        }
        float dsq = Vector3.DistanceSquared(w, q);
        if (dsq >= bestSq) return false;
        bestSq = dsq;
        nearest = corner + q;
        return true;
    }

    private static float RuledDistanceSq(Vector3 w, Vector3 u, Vector3 v, Vector3 far, float s) =>
        Geometry.DistanceSqPointSegment(w, u * s, v + (far - v) * s);

    /// <summary>Nearest point to w on the four straight edges of a cell (corner-relative: 0, u, far, v).</summary>
    private static Vector3 NearestOnEdges(Vector3 w, Vector3 u, Vector3 v, Vector3 far)
    {
        var best = Geometry.ClosestPointOnSegment(w, Vector3.Zero, u);
        Closer(w, Geometry.ClosestPointOnSegment(w, Vector3.Zero, v), ref best);
        Closer(w, Geometry.ClosestPointOnSegment(w, u, far), ref best);
        Closer(w, Geometry.ClosestPointOnSegment(w, v, far), ref best);
        return best;
    }

    private static void Closer(Vector3 w, Vector3 candidate, ref Vector3 best)
    {
        if (Vector3.DistanceSquared(w, candidate) < Vector3.DistanceSquared(w, best)) best = candidate;
    }

    internal override bool SphereContact(Vector3 c, float r, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY; depth = 0;
        var data = Data;
        if (data is null || !data.ContainsXZ(c)) return false;
        normal = data.GetNormal(c);
        depth = r - (c.Y - data.SampleHeight(c.X, c.Z)) * normal.Y;
        return depth > 0f;
    }

    internal override void ContactSpheres(List<(Vector3, float)> into) { }
}

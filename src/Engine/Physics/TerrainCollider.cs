using System.Numerics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Physics;

/// <summary>
/// The terrain's height field as a collider: the bilinear surface of <see cref="Data"/> (by default the
/// height grid of a <see cref="TerrainBehaviour"/> on the same object). The grid carries its own world
/// origin, so the object's transform does not move it. Edits of the grid are seen at once; bodies resting
/// on the terrain wake up when it changes. Only the upper side is solid for rays: a ray from below passes.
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

    internal override Aabb ComputeBounds()
    {
        var d = Data;
        if (d is null) return new Aabb(Transform.Position, Transform.Position);
        return new Aabb(new Vector3(d.Origin.X, _minY, d.Origin.Z), new Vector3(d.Origin.X + d.Size.X, _maxY, d.Origin.Z + d.Size.Z));
    }

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var data = Data;
        if (data is null) return false;
        var box = ComputeBounds().Expanded(1e-3f);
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

    /// <summary>Where the ray, above the surface at <paramref name="ta"/>, first meets the bilinear patch of one cell.</summary>
    private static bool CellHit(TerrainData data, int ix, int iz, Vector3 o, Vector3 d, float ta, float tb, out float t)
    {
        t = 0;
        float sy = data.Size.Y, oy = data.Origin.Y;
        float h00 = oy + data.RawHeight(ix, iz) * sy, h10 = oy + data.RawHeight(ix + 1, iz) * sy;
        float h01 = oy + data.RawHeight(ix, iz + 1) * sy, h11 = oy + data.RawHeight(ix + 1, iz + 1) * sy;
        float yA = o.Y + d.Y * ta, yB = o.Y + d.Y * tb;
        float top = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
        if (MathF.Min(yA, yB) > top) return false;

        float csx = data.CellSizeX, csz = data.CellSizeZ;
        float u0 = (o.X - (data.Origin.X + ix * csx)) / csx, du = d.X / csx;
        float v0 = (o.Z - (data.Origin.Z + iz * csz)) / csz, dv = d.Z / csz;
        float A = h10 - h00, B = h01 - h00, C = h00 - h10 - h01 + h11;
        // f(t) = ray height - surface height = c0 + c1 t + c2 t^2
        float c0 = o.Y - (h00 + A * u0 + B * v0 + C * u0 * v0);
        float c1 = d.Y - (A * du + B * dv + C * (u0 * dv + v0 * du));
        float c2 = -C * du * dv;
        float fa = c0 + c1 * ta + c2 * ta * ta;
        if (fa < 0f) return false; // below the surface here: the underside does not stop rays
        if (fa == 0f) { t = ta; return true; }
        float fb = c0 + c1 * tb + c2 * tb * tb;
        float root = float.PositiveInfinity;
        if (MathF.Abs(c2) < 1e-9f)
        {
            if (MathF.Abs(c1) > 1e-12f) root = -c0 / c1;
        }
        else
        {
            float disc = c1 * c1 - 4f * c2 * c0;
            if (disc >= 0f)
            {
                float s = MathF.Sqrt(disc);
                float r1 = (-c1 - s) / (2f * c2), r2 = (-c1 + s) / (2f * c2);
                if (r1 > r2) (r1, r2) = (r2, r1);
                root = r1 >= ta - 1e-5f ? r1 : r2;
            }
        }
        if (root >= ta - 1e-5f && root <= tb + 1e-5f) { t = MathF.Max(root, ta); return true; }
        if (fb <= 0f) { t = tb; return true; } // rounding: the ray ends below the surface in this cell
        return false;
    }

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
        var box = ComputeBounds().Expanded(r);
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        if (!box.RayEnters(o, inv, maxT, 0f, out float t0)) return false;
        float t1 = ExitDistance(box, o, inv, maxT);
        // sphere tracing: the vertical gap shrunk by the steepest slope never overestimates the distance
        float k = 1f / MathF.Sqrt(1f + data.MaxSlope * data.MaxSlope);
        t = t0;
        for (int i = 0; i < 512 && t <= t1; i++)
        {
            var p = o + d * t;
            float gap = (p.Y - data.SampleHeight(p.X, p.Z)) * k - r;
            if (gap <= 1e-3f)
            {
                normal = data.GetNormal(p);
                point = new Vector3(p.X, data.SampleHeight(p.X, p.Z), p.Z);
                return true;
            }
            t += MathF.Max(gap, 0.01f);
        }
        return false;
    }

    internal override Vector3 ClosestPointShape(Vector3 p)
    {
        var data = Data;
        if (data is null) return p;
        float h = data.SampleHeight(p.X, p.Z);
        bool inside = data.ContainsXZ(p);
        if (inside && p.Y <= h) return p;
        var n = data.GetNormal(p);
        var q = p - n * ((p.Y - h) * n.Y);
        var lo = data.Origin;
        q.X = Math.Clamp(q.X, lo.X, lo.X + data.Size.X);
        q.Z = Math.Clamp(q.Z, lo.Z, lo.Z + data.Size.Z);
        q.Y = data.SampleHeight(q.X, q.Z);
        return q;
    }

    internal override bool OverlapsSphere(Vector3 c, float r)
    {
        var data = Data;
        if (data is null) return false;
        var lo = data.Origin;
        if (c.X < lo.X - r || c.Z < lo.Z - r || c.X > lo.X + data.Size.X + r || c.Z > lo.Z + data.Size.Z + r) return false;
        if (!data.ContainsXZ(c)) return Vector3.DistanceSquared(ClosestPointShape(c), c) <= r * r;
        var n = data.GetNormal(c);
        return (c.Y - data.SampleHeight(c.X, c.Z)) * n.Y <= r;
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

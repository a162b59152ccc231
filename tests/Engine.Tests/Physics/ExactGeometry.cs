/*
 * Works out reference answers in double precision for containment, depth, closest points, rays and
 * swept spheres against a sphere, capsule, box and terrain. ExactShape sets the questions and
 * holds the ray helpers that the shapes share. A swept sphere is mostly solved as a ray against
 * the shape grown by the sphere's radius; terrain instead marches forward by the distance to its
 * surface. Directions must have unit length, so that the ray parameter is also the distance. A
 * sweep that touches at its start gives distance 0 and the reversed direction as normal.
 */
using System.Numerics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Tests.Physics;

/// <summary>A point or direction in double precision, for the reference answers the float engine is checked against.</summary>
internal readonly record struct D3(double X, double Y, double Z)
{
    public static D3 From(Vector3 v) => new(v.X, v.Y, v.Z);
    public Vector3 ToFloat() => new((float)X, (float)Y, (float)Z);

    public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static D3 operator -(D3 a) => new(-a.X, -a.Y, -a.Z);
    public static D3 operator *(D3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    public static D3 operator /(D3 a, double s) => new(a.X / s, a.Y / s, a.Z / s);

    public static double Dot(D3 a, D3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public double LengthSquared => Dot(this, this);
    public double Length => Math.Sqrt(LengthSquared);
    /// <summary>
    /// A zero vector gives NaN parts and no exception, so callers must pass a vector that has
    /// length.
    /// </summary>
    public D3 Normalized => this / Length;

    /// <summary>
    /// 0 is X, 1 is Y and any other index is Z; With below follows the same rule, which lets the
    /// box code loop over axes.
    /// </summary>
    public double this[int i] => i == 0 ? X : i == 1 ? Y : Z;
    public D3 With(int i, double v) => i == 0 ? this with { X = v } : i == 1 ? this with { Y = v } : this with { Z = v };

    public override string ToString() => $"({X:0.####}, {Y:0.####}, {Z:0.####})";
}

/// <summary>One contact of a reference cast: distance along the ray and the contact normal.</summary>
internal readonly record struct ExactHit(double Distance, D3 Normal);

/// <summary>A shape answered exactly in double precision, written from the geometry alone.</summary>
internal abstract class ExactShape
{
    /// <summary>
    /// Points exactly on the boundary count as inside.
    /// </summary>
    public abstract bool Contains(D3 p);

    /// <summary>How far an inside point is from the boundary (0 outside).</summary>
    public abstract double Depth(D3 p);

    public abstract D3 ClosestPoint(D3 p);

    public double Distance(D3 p) => Contains(p) ? 0 : (ClosestPoint(p) - p).Length;

    /// <summary>First entry of a ray with unit direction; null when it misses (solids: or starts inside).</summary>
    public abstract ExactHit? Ray(D3 o, D3 d);

    /// <summary>First touch of a sphere swept from o along unit d; distance 0 when it touches at the start.</summary>
    public abstract ExactHit? Sweep(D3 o, double r, D3 d);

    /// <summary>
    /// A miss (null) loses to any hit, and on equal distances the first argument is kept.
    /// </summary>
    public static ExactHit? Min(ExactHit? a, ExactHit? b) => a is null ? b : b is null ? a : a.Value.Distance <= b.Value.Distance ? a : b;

    /// <summary>
    /// Solves |m + d t| = radius, which for a unit d is t^2 + 2 b t + cc = 0. From (0, 0, -5) along
    /// +z to a ball of radius 1 at the origin, b = -5 and cc = 24, so t = 5 - 1 = 4.
    /// </summary>
    public static ExactHit? RayBall(D3 o, D3 d, D3 c, double radius)
    {
        var m = o - c;
        double cc = m.LengthSquared - radius * radius;
        if (cc <= 0) return null;
        double b = D3.Dot(m, d);
        // The start is outside and the ray leads away from the centre, so both roots lie behind
        // it.
        if (b > 0) return null;
        double disc = b * b - cc;
        if (disc < 0) return null;
        double t = -b - Math.Sqrt(disc);
        // The contact lies exactly one radius from the centre, so dividing by the radius gives a
        // unit normal.
        return new ExactHit(t, (m + d * t) / radius);
    }

    public static D3 ClosestOnSegment(D3 p, D3 a, D3 b)
    {
        var ab = b - a;
        double len = ab.LengthSquared;
        // A segment shrunk to a point has no direction, and the division below would be by zero.
        if (len < 1e-300) return a;
        // The share along the segment is held to 0..1: for a segment from x = 0 to 10 and a point
        // at x = 12 it is 1.2, becomes 1, and gives the end b.
        return a + ab * Math.Clamp(D3.Dot(p - a, ab) / len, 0, 1);
    }

    /// <summary>First entry of a ray into the capsule around a-b; null when it misses or starts inside.</summary>
    public static ExactHit? RayCapsule(D3 o, D3 d, D3 a, D3 b, double radius)
    {
        // Needed before the end balls are tried: a ray starting in the tube between them is
        // outside both and would otherwise report an entry into one from within the capsule.
        if ((ClosestOnSegment(o, a, b) - o).LengthSquared <= radius * radius) return null;
        ExactHit? best = Min(RayBall(o, d, a, radius), RayBall(o, d, b, radius));
        var axis = b - a;
        double len = axis.Length;
        // With the ends in one place the capsule is a ball, and the axis can't be normalised.
        if (len < 1e-12) return best;
        var u = axis / len;
        // the tube: the part of (o + d t - a) across the axis has length radius
        var w = o - a;
        var dp = d - u * D3.Dot(d, u);
        var wp = w - u * D3.Dot(w, u);
        // Gives A t^2 + 2 B t + C = 0. For an axis from (0, 0, 0) to (0, 4, 0) with radius 1, a
        // ray from (-5, 2, 0) along +x has A = 1, B = -5, C = 24, so t = 4.
        double A = dp.LengthSquared, B = D3.Dot(dp, wp), C = wp.LengthSquared - radius * radius;
        double disc = B * B - A * C;
        // A near zero means the ray runs along the axis, where only an end ball can be entered
        // first.
        if (A > 1e-18 && disc >= 0)
        {
            double t = (-B - Math.Sqrt(disc)) / A;
            double along = D3.Dot(w + d * t, u);
            // The formula describes an endless tube, so the contact counts only between the two
            // ends; beyond them the balls answer.
            if (t >= 0 && along >= 0 && along <= len)
                best = Min(best, new ExactHit(t, (wp + dp * t) / radius));
        }
        return best;
    }
}

internal sealed class ExactSphere(D3 centre, double radius) : ExactShape
{
    public override bool Contains(D3 p) => (p - centre).LengthSquared <= radius * radius;
    public override double Depth(D3 p) => Math.Max(0, radius - (p - centre).Length);

    public override D3 ClosestPoint(D3 p)
    {
        var m = p - centre;
        double len = m.Length;
        // An inside point is its own closest point, which also keeps the exact centre, where len
        // is 0, away from the division.
        return len <= radius ? p : centre + m / len * radius;
    }

    public override ExactHit? Ray(D3 o, D3 d) => RayBall(o, d, centre, radius);

    /// <summary>
    /// The moving sphere's centre touches when it is radius + r from this centre, so the sweep is a
    /// ray against a larger ball: radius 1 swept by 0.5 is a ray against 1.5.
    /// </summary>
    public override ExactHit? Sweep(D3 o, double r, D3 d) =>
        (o - centre).Length <= radius + r ? new ExactHit(0, -d) : RayBall(o, d, centre, radius + r);
}

internal sealed class ExactCapsule(D3 a, D3 b, double radius) : ExactShape
{
    public override bool Contains(D3 p) => (ClosestOnSegment(p, a, b) - p).LengthSquared <= radius * radius;
    public override double Depth(D3 p) => Math.Max(0, radius - (ClosestOnSegment(p, a, b) - p).Length);

    public override D3 ClosestPoint(D3 p)
    {
        // The nearest point of the axis stands in for a sphere's centre; from there on the steps
        // are the same as for a sphere.
        var q = ClosestOnSegment(p, a, b);
        var m = p - q;
        double len = m.Length;
        return len <= radius ? p : q + m / len * radius;
    }

    public override ExactHit? Ray(D3 o, D3 d) => RayCapsule(o, d, a, b, radius);

    /// <summary>
    /// Every surface point of a capsule lies at one distance from its axis, so growing the radius
    /// by r gives exactly the shape the moving centre meets.
    /// </summary>
    public override ExactHit? Sweep(D3 o, double r, D3 d) =>
        (ClosestOnSegment(o, a, b) - o).Length <= radius + r ? new ExactHit(0, -d) : RayCapsule(o, d, a, b, radius + r);
}

/// <summary>An oriented box; the swept sphere meets the box grown by the radius with rounded edges and corners.</summary>
internal sealed class ExactBox : ExactShape
{
    private readonly D3 _centre, _half;
    private readonly D3[] _axes = new D3[3];

    public ExactBox(D3 centre, Quaternion rotation, D3 half)
    {
        _centre = centre;
        _half = half;
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        // A float quaternion is only roughly of unit length; normalising again in double keeps the
        // axes at right angles and of length 1, as Local and World need.
        double n = Math.Sqrt(x * x + y * y + z * z + w * w);
        x /= n; y /= n; z /= n; w /= n;
        // columns of the rotation matrix: where the local axes point in the world
        _axes[0] = new D3(1 - 2 * (y * y + z * z), 2 * (x * y + w * z), 2 * (x * z - w * y));
        _axes[1] = new D3(2 * (x * y - w * z), 1 - 2 * (x * x + z * z), 2 * (y * z + w * x));
        _axes[2] = new D3(2 * (x * z + w * y), 2 * (y * z - w * x), 1 - 2 * (x * x + y * y));
    }

    /// <summary>
    /// Projecting on the axes undoes the rotation, since the axes are perpendicular unit vectors.
    /// LocalDir leaves out the centre because a direction has no position.
    /// </summary>
    private D3 Local(D3 p) { var m = p - _centre; return new D3(D3.Dot(m, _axes[0]), D3.Dot(m, _axes[1]), D3.Dot(m, _axes[2])); }
    private D3 LocalDir(D3 d) => new(D3.Dot(d, _axes[0]), D3.Dot(d, _axes[1]), D3.Dot(d, _axes[2]));
    private D3 World(D3 p) => _centre + WorldDir(p);
    private D3 WorldDir(D3 v) => _axes[0] * v.X + _axes[1] * v.Y + _axes[2] * v.Z;

    private D3 Clamp(D3 p) => new(Math.Clamp(p.X, -_half.X, _half.X), Math.Clamp(p.Y, -_half.Y, _half.Y), Math.Clamp(p.Z, -_half.Z, _half.Z));

    public override bool Contains(D3 p)
    {
        var l = Local(p);
        return Math.Abs(l.X) <= _half.X && Math.Abs(l.Y) <= _half.Y && Math.Abs(l.Z) <= _half.Z;
    }

    public override double Depth(D3 p)
    {
        if (!Contains(p)) return 0;
        var l = Local(p);
        // The way out is through the nearest face: with half sizes (1, 2, 3) and a local point
        // (0.5, 0, 0) it is min(0.5, 2, 3) = 0.5.
        return Math.Min(_half.X - Math.Abs(l.X), Math.Min(_half.Y - Math.Abs(l.Y), _half.Z - Math.Abs(l.Z)));
    }

    /// <summary>
    /// In local space the axes are independent, so clamping each coordinate gives the nearest point
    /// of the box.
    /// </summary>
    public override D3 ClosestPoint(D3 p) => Contains(p) ? p : World(Clamp(Local(p)));

    /// <summary>
    /// Keeps the stretch of the ray that lies inside all three pairs of faces. It works in local
    /// space, with e as half sizes. From (-5, 0, 0) along +x with e = 1 the x pair gives 4 to 6, so
    /// the entry is at 4 with normal -x.
    /// </summary>
    private static ExactHit? RaySlabs(D3 o, D3 d, D3 e)
    {
        if (Math.Abs(o.X) <= e.X && Math.Abs(o.Y) <= e.Y && Math.Abs(o.Z) <= e.Z) return null;
        double t0 = 0, t1 = double.PositiveInfinity;
        D3 n = default;
        for (int i = 0; i < 3; i++)
        {
            // Parallel to this pair of faces the ray is between them for good or not at all, and
            // dividing by zero would give infinities or NaN.
            if (d[i] == 0)
            {
                if (Math.Abs(o[i]) > e[i]) return null;
                continue;
            }
            double a = (-e[i] - o[i]) / d[i], b = (e[i] - o[i]) / d[i];
            // Moving up the axis the ray enters by the low face, whose normal is -1; the swap
            // below means it moves down and enters by the high face.
            double sign = -1;
            if (a > b) { (a, b) = (b, a); sign = 1; }
            // The box is entered at the last of the three entries, so the normal comes from that
            // axis; on a tie the earlier axis keeps it.
            if (a > t0) { t0 = a; n = new D3(0, 0, 0).With(i, sign); }
            t1 = Math.Min(t1, b);
            if (t0 > t1) return null;
        }
        return new ExactHit(t0, n);
    }

    public override ExactHit? Ray(D3 o, D3 d)
    {
        var hit = RaySlabs(Local(o), LocalDir(d), _half);
        // Turning the box does not change lengths, so the distance carries over and only the
        // normal is turned back to the world.
        return hit is { } h ? new ExactHit(h.Distance, WorldDir(h.Normal)) : null;
    }

    public override ExactHit? Sweep(D3 o, double r, D3 d)
    {
        var lo = Local(o);
        var ld = LocalDir(d);
        if ((Clamp(lo) - lo).Length <= r) return new ExactHit(0, -d);
        // the rounded box is the union of three boxes grown along one axis each and the twelve edge capsules
        ExactHit? best = null;
        for (int axis = 0; axis < 3; axis++)
        {
            // Only one axis grows at a time. Growing all three at once would give square edges,
            // which reach further than the sphere does.
            best = Min(best, RaySlabs(lo, ld, _half.With(axis, _half[axis] + r)));
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            // The two bits of s choose the signs on the other two axes: for axis 0, s = 1 is the
            // edge at +Y and -Z. Three axes with four edges make twelve.
            for (int s = 0; s < 4; s++)
            {
                var c = new D3(0, 0, 0).With(a1, (s & 1) == 0 ? -_half[a1] : _half[a1]).With(a2, (s & 2) == 0 ? -_half[a2] : _half[a2]);
                // The capsules' end balls also cover the eight corners. The start is outside every
                // part, so the smallest entry is the entry into the union.
                best = Min(best, RayCapsule(lo, ld, c.With(axis, -_half[axis]), c.With(axis, _half[axis]), r));
            }
        }
        return best is { } h ? new ExactHit(h.Distance, WorldDir(h.Normal)) : null;
    }
}

/// <summary>
/// A terrain read from its height grid. Rays hit the bilinear surface from above only; for spheres the ground is
/// the surface and everything under it inside the grid, and a swept sphere stops where it comes within its radius
/// of the surface. Distances to the surface treat every cell as flat, so use it on grids whose cells are flat
/// (heights of the form f(x) + g(z)); rays read the true bilinear cells.
/// </summary>
internal sealed class ExactTerrain : ExactShape
{
    private readonly int _res;
    private readonly double _ox, _oz, _cx, _cz, _minH, _maxH, _slope;
    private readonly double[] _h;

    public ExactTerrain(TerrainData data)
    {
        _res = data.Resolution;
        _ox = data.Origin.X; _oz = data.Origin.Z;
        // A row of _res samples bounds _res - 1 cells.
        _cx = (double)data.Size.X / (_res - 1);
        _cz = (double)data.Size.Z / (_res - 1);
        _h = new double[_res * _res];
        _minH = double.MaxValue; _maxH = double.MinValue;
        for (int z = 0; z < _res; z++)
            for (int x = 0; x < _res; x++)
            {
                // Stored heights are shares of Size.Y, turned here into world heights above the
                // origin.
                double h = data.Origin.Y + (double)data.GetHeight(x, z) * data.Size.Y;
                _h[z * _res + x] = h;
                _minH = Math.Min(_minH, h); _maxH = Math.Max(_maxH, h);
            }
        double m = 0;
        for (int z = 0; z < _res; z++)
            for (int x = 0; x < _res; x++)
            {
                if (x + 1 < _res) m = Math.Max(m, Math.Abs(H(x + 1, z) - H(x, z)) / _cx);
                if (z + 1 < _res) m = Math.Max(m, Math.Abs(H(x, z + 1) - H(x, z)) / _cz);
            }
        // Inside a bilinear cell the slope along each axis never exceeds that of the cell's edges.
        // With both at their largest, m, the steepest direction has m * sqrt(2); Sweep relies on
        // this bound.
        _slope = m * Math.Sqrt(2);
    }

    private double H(int x, int z) => _h[z * _res + x];
    private D3 Node(int x, int z) => new(_ox + x * _cx, H(x, z), _oz + z * _cz);
    private double MaxX => _ox + (_res - 1) * _cx;
    private double MaxZ => _oz + (_res - 1) * _cz;

    private bool InsideXZ(D3 p) => p.X >= _ox && p.X <= MaxX && p.Z >= _oz && p.Z <= MaxZ;

    /// <summary>Bilinear height under a point (edges continue outside the grid).</summary>
    public double Height(double x, double z)
    {
        double gx = Math.Clamp((x - _ox) / _cx, 0, _res - 1), gz = Math.Clamp((z - _oz) / _cz, 0, _res - 1);
        // The last cell also takes the far border: with 41 samples, gx = 40 gives cell 39 with u =
        // 1, so ix + 1 stays within the grid.
        int ix = Math.Min((int)gx, _res - 2), iz = Math.Min((int)gz, _res - 2);
        double u = gx - ix, v = gz - iz;
        return H(ix, iz) * (1 - u) * (1 - v) + H(ix + 1, iz) * u * (1 - v) + H(ix, iz + 1) * (1 - u) * v + H(ix + 1, iz + 1) * u * v;
    }

    public override bool Contains(D3 p) => InsideXZ(p) && p.Y <= Height(p.X, p.Z);

    /// <summary>
    /// Measured to the surface above and around the point, not to the sides of the grid.
    /// </summary>
    public override double Depth(D3 p) => Contains(p) ? SurfaceDistance(p, out _) : 0;

    public override D3 ClosestPoint(D3 p)
    {
        if (Contains(p)) return p;
        SurfaceDistance(p, out var q);
        return q;
    }

    /// <summary>Distance to the surface, with the nearest point on it.</summary>
    public double SurfaceDistance(D3 p, out D3 nearest)
    {
        double px = Math.Clamp(p.X, _ox, MaxX), pz = Math.Clamp(p.Z, _oz, MaxZ);
        int hx = Math.Min((int)((px - _ox) / _cx), _res - 2), hz = Math.Min((int)((pz - _oz) / _cz), _res - 2);
        // The cell under the point gives a first distance, and no cell further away than that can
        // do better.
        double best = CellDistance(p, hx, hz, out nearest);
        // Only cells within best of the point are looked at: with 1 m cells from 0, a point at 5.5
        // and best = 2, these are cells 3 to 7.
        int x0 = Math.Max(0, (int)Math.Floor((p.X - best - _ox) / _cx)), x1 = Math.Min(_res - 2, (int)Math.Floor((p.X + best - _ox) / _cx));
        int z0 = Math.Max(0, (int)Math.Floor((p.Z - best - _oz) / _cz)), z1 = Math.Min(_res - 2, (int)Math.Floor((p.Z + best - _oz) / _cz));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (x == hx && z == hz) continue;
                // dx, dy and dz are the gaps to the box around the cell. They can't exceed the
                // true distance, so a cell whose box is no nearer than best is skipped unmeasured.
                double dx = Math.Max(0, Math.Max(_ox + x * _cx - p.X, p.X - (_ox + (x + 1) * _cx)));
                double dz = Math.Max(0, Math.Max(_oz + z * _cz - p.Z, p.Z - (_oz + (z + 1) * _cz)));
                double low = Math.Min(Math.Min(H(x, z), H(x + 1, z)), Math.Min(H(x, z + 1), H(x + 1, z + 1)));
                double high = Math.Max(Math.Max(H(x, z), H(x + 1, z)), Math.Max(H(x, z + 1), H(x + 1, z + 1)));
                double dy = Math.Max(0, Math.Max(low - p.Y, p.Y - high));
                if (dx * dx + dz * dz + dy * dy >= best * best) continue;
                double d = CellDistance(p, x, z, out var q);
                if (d < best) { best = d; nearest = q; }
            }
        return best;
    }

    /// <summary>Distance to one flat cell: the plane through three corners, bounded by the cell.</summary>
    private double CellDistance(D3 p, int x, int z, out D3 nearest)
    {
        var p00 = Node(x, z);
        var u = Node(x + 1, z) - p00;
        var v = Node(x, z + 1) - p00;
        var w = p - p00;
        double uu = D3.Dot(u, u), uv = D3.Dot(u, v), vv = D3.Dot(v, v), wu = D3.Dot(w, u), wv = D3.Dot(w, v);
        // Above zero for any real cell, since u alone has an x part and v alone a z part and so
        // they are never parallel.
        double det = uu * vv - uv * uv;
        // a and b place the foot of the perpendicular along the two cell edges; both within 0..1
        // means that the foot lies on the cell.
        double a = (wu * vv - wv * uv) / det, b = (wv * uu - wu * uv) / det;
        if (a >= 0 && a <= 1 && b >= 0 && b <= 1)
        {
            nearest = p00 + u * a + v * b;
            return (p - nearest).Length;
        }
        // The fourth corner is taken from the plane and not from the grid, which agrees with the
        // stored height only when the cell is flat.
        var p11 = p00 + u + v;
        nearest = ClosestOnSegment(p, p00, p00 + u);
        Closer(p, ClosestOnSegment(p, p00, p00 + v), ref nearest);
        Closer(p, ClosestOnSegment(p, p00 + u, p11), ref nearest);
        Closer(p, ClosestOnSegment(p, p00 + v, p11), ref nearest);
        return (p - nearest).Length;
    }

    private static void Closer(D3 p, D3 candidate, ref D3 best)
    {
        if ((p - candidate).LengthSquared < (p - best).LengthSquared) best = candidate;
    }

    /// <summary>The first place the ray passes from above the bilinear surface to below it.</summary>
    public override ExactHit? Ray(D3 o, D3 d)
    {
        double best = double.PositiveInfinity;
        // only the cells under the part of the ray inside the ground's box
        double tA = 0, tB = double.PositiveInfinity;
        // Clips the ray to the box of the ground, with the lowest and highest sample as its height
        // range; outside that there is no surface to cross.
        foreach (var (oi, di, lo, hi) in new[] { (o.X, d.X, _ox, MaxX), (o.Y, d.Y, _minH, _maxH), (o.Z, d.Z, _oz, MaxZ) })
        {
            if (!Span(oi, di, lo, hi, out double a, out double b)) return null;
            tA = Math.Max(tA, a); tB = Math.Min(tB, b);
        }
        if (tA > tB) return null;
        double xa = o.X + d.X * tA, xb = o.X + d.X * tB;
        int cx0 = Math.Clamp((int)Math.Floor((Math.Min(xa, xb) - _ox) / _cx), 0, _res - 2);
        int cx1 = Math.Clamp((int)Math.Floor((Math.Max(xa, xb) - _ox) / _cx), 0, _res - 2);
        for (int x = cx0; x <= cx1; x++)
        {
            // The result can be ignored: for a ray with no x part the bounds are infinite, and the
            // lines below bring them back to tA and tB.
            Span(o.X, d.X, _ox + x * _cx, _ox + (x + 1) * _cx, out double ca, out double cb);
            ca = Math.Max(ca, tA); cb = Math.Min(cb, tB);
            if (ca > cb) continue;
            double za = o.Z + d.Z * ca, zb = o.Z + d.Z * cb;
            int cz0 = Math.Clamp((int)Math.Floor((Math.Min(za, zb) - _oz) / _cz), 0, _res - 2);
            int cz1 = Math.Clamp((int)Math.Floor((Math.Max(za, zb) - _oz) / _cz), 0, _res - 2);
            for (int z = cz0; z <= cz1; z++)
            {
                double x0 = _ox + x * _cx, z0 = _oz + z * _cz;
                if (!Span(o.X, d.X, x0, x0 + _cx, out double ax, out double bx)) continue;
                if (!Span(o.Z, d.Z, z0, z0 + _cz, out double az, out double bz)) continue;
                // Bounded by the cell and not by tA and tB. On level ground the box has no height
                // and those two are equal, so rounding could put the crossing just outside them.
                double ta = Math.Max(0, Math.Max(ax, az)), tb = Math.Min(bx, bz);
                if (ta > tb || ta >= best) continue;
                // in the cell's own coordinates so the quadratic stays small
                var q = o + d * ta;
                double u0 = (q.X - x0) / _cx, du = d.X / _cx, v0 = (q.Z - z0) / _cz, dv = d.Z / _cz;
                // C is the twist of the cell: 0 when it is flat, which leaves a linear equation
                // below.
                double h00 = H(x, z), A = H(x + 1, z) - h00, B = H(x, z + 1) - h00, C = h00 - H(x + 1, z) - H(x, z + 1) + H(x + 1, z + 1);
                // c0 + c1 s + c2 s^2 is the height of the ray above the surface, s past ta; c0 is
                // that height where the ray enters the cell.
                double c0 = q.Y - (h00 + A * u0 + B * v0 + C * u0 * v0);
                double c1 = d.Y - (A * du + B * dv + C * (u0 * dv + v0 * du));
                double c2 = -C * du * dv;
                double len = tb - ta;
                // Roots come in ascending order, so the first one accepted is the earliest
                // crossing in this cell.
                foreach (double s in Roots(c2, c1, c0))
                {
                    if (s < 0 || s > len) continue;
                    if (2 * c2 * s + c1 >= 0) continue; // rising through the surface: the underside does not stop rays
                    best = Math.Min(best, ta + s);
                    break;
                }
            }
        }
        if (double.IsPositiveInfinity(best)) return null;
        var p = o + d * best;
        var g = Gradient(p.X, p.Z);
        // The normal of y = h(x, z) is (-dh/dx, 1, -dh/dz): a slope of 1 along x gives about
        // (-0.707, 0.707, 0).
        return new ExactHit(best, new D3(-g.X, 1, -g.Z).Normalized);
    }

    private D3 Gradient(double x, double z)
    {
        const double h = 1e-6;
        // Within a cell the height is linear along each axis, so the central difference is exact
        // but for rounding.
        return new D3((Height(x + h, z) - Height(x - h, z)) / (2 * h), 0, (Height(x, z + h) - Height(x, z - h)) / (2 * h));
    }

    /// <summary>
    /// Gives the stretch of t in which one coordinate lies between lo and hi. False means a ray
    /// that doesn't move on this axis and is outside. A stretch behind the start still gives true,
    /// so callers cut it off at 0.
    /// </summary>
    private static bool Span(double o, double d, double lo, double hi, out double t0, out double t1)
    {
        if (d == 0)
        {
            t0 = double.NegativeInfinity; t1 = double.PositiveInfinity;
            return o >= lo && o <= hi;
        }
        t0 = (lo - o) / d; t1 = (hi - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        return true;
    }

    /// <summary>Real roots of a s^2 + b s + c, ascending.</summary>
    private static IEnumerable<double> Roots(double a, double b, double c)
    {
        // Nearly linear, as for a flat cell, where dividing by a would blow up; if b vanishes as
        // well there is no crossing to report.
        if (Math.Abs(a) < 1e-14)
        {
            if (Math.Abs(b) > 1e-300) yield return -c / b;
            yield break;
        }
        double disc = b * b - 4 * a * c;
        if (disc < 0) yield break;
        // Adding a root with the sign of b avoids subtracting two nearly equal numbers. For s^2 -
        // 5 s + 6, q = 3, and the roots are q / a = 3 and c / q = 2.
        double q = -0.5 * (b + Math.CopySign(Math.Sqrt(disc), b));
        double r1 = q / a, r2 = q != 0 ? c / q : r1;
        yield return Math.Min(r1, r2);
        yield return Math.Max(r1, r2);
    }

    /// <summary>Marches with the exact distance to the surface, which never steps past the first touch.</summary>
    public override ExactHit? Sweep(D3 o, double r, D3 d)
    {
        if (Contains(o) || SurfaceDistance(o, out _) <= r) return new ExactHit(0, -d);
        // With the slope bounded, a vertical gap g means a distance of at least g * k. For a slope
        // of sqrt(2), k is about 0.577, so a gap of 10 keeps the surface at least 5.77 away.
        double k = 1 / Math.Sqrt(1 + _slope * _slope);
        double t = 0;
        for (int i = 0; i < 200000; i++)
        {
            var p = o + d * t;
            double outX = Math.Max(0, Math.Max(_ox - p.X, p.X - MaxX)), outZ = Math.Max(0, Math.Max(_oz - p.Z, p.Z - MaxZ));
            double horizontal = Math.Sqrt(outX * outX + outZ * outZ);
            double vertical = Math.Max(p.Y - _maxH, _minH - p.Y);
            // The largest of three lower bounds on the distance: sideways to the grid, up or down
            // to its height range, and the scaled vertical gap. None exceeds the true distance, so
            // a step by it can't pass the first touch.
            double coarse = Math.Max(horizontal, Math.Max(vertical, Math.Abs(p.Y - Height(p.X, p.Z)) * k));
            // While more than 1 unit of clearance is left, the cheap bound is enough and the
            // search over cells is saved.
            if (coarse - r > 1.0)
            {
                // outside the ground's box and moving away from it: nothing more to meet
                var c = new D3(Math.Clamp(p.X, _ox, MaxX), Math.Clamp(p.Y, _minH, _maxH), Math.Clamp(p.Z, _oz, MaxZ));
                // The box is convex, so a centre further than r from it that moves away can't come
                // back within reach.
                if ((p - c).Length > r && D3.Dot(d, p - c) >= 0) return null;
                t += coarse - r;
                continue;
            }
            double dist = SurfaceDistance(p, out var q);
            // The steps shrink as the sphere closes in, so a gap of 1e-10 counts as touching; the
            // normal points from the nearest surface point to the sphere's centre.
            if (dist - r <= 1e-10) return new ExactHit(t, (p - q).Normalized);
            t += dist - r;
        }
        return null;
    }
}

using System.Numerics;

namespace Trenchline.Engine.Physics;

/// <summary>Intersection and distance helpers on primitive shapes, all in world units.</summary>
internal static class Geometry
{
    /// <summary>Ray (unit direction) against a sphere; false when the ray starts inside or misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t)
    {
        t = 0;
        var m = o - c;
        if (m.LengthSquared() <= r * r) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        // from the point of closest approach: its offset from the centre is a short vector, where the
        // difference of two squared lengths far away would lose millimetres to float rounding
        var across = m - d * b;
        float h = r * r - across.LengthSquared();
        if (h < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(h));
        return t <= maxT;
    }

    /// <summary>Ray (unit direction) against the capsule around segment a-b; false when starting inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (DistanceSqPointSegment(o, a, b) <= r * r) return false;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        float best = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            // solved around the point of the ray nearest the capsule's middle, so the quadratic's terms stay
            // as small as the capsule however far away the ray starts
            float shift = Vector3.Dot((a + b) * 0.5f - o, d);
            var oa = o + d * shift - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            float A = baba - bard * bard;
            float B = baba * rdoa - baoa * bard;
            float C = baba * oaoa - baoa * baoa - r * r * baba;
            float h = B * B - A * C;
            if (A > 1e-12f && h >= 0f)
            {
                float tc = (-B - MathF.Sqrt(h)) / A;
                float y = baoa + tc * bard;
                if (shift + tc >= 0f && y > 0f && y < baba)
                {
                    best = shift + tc;
                    normal = (oa + tc * d - ba * (y / baba)) / r;
                }
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            if (RaySphere(o, d, a, r, maxT, out float ta) && ta < best) { best = ta; normal = (o + d * ta - a) / r; }
            if (RaySphere(o, d, b, r, maxT, out float tb) && tb < best) { best = tb; normal = (o + d * tb - b) / r; }
        }
        // a miss stays at infinity, which an unlimited ray must not take for a hit
        if (!(best <= maxT) || float.IsPositiveInfinity(best)) return false;
        t = best;
        normal = MathX.SafeNormalize(normal, -d);
        return true;
    }

    /// <summary>Ray in a box's local frame (centred, axis-aligned, half extents e); false when starting inside.</summary>
    public static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 e, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (MathF.Abs(o.X) <= e.X && MathF.Abs(o.Y) <= e.Y && MathF.Abs(o.Z) <= e.Z) return false;
        float tmin = 0f, tmax = maxT;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(o, i), di = Comp(d, i), ei = Comp(e, i);
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-ei - oi) * inv, t2 = (ei - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        t = tmin;
        normal = Axis(axis) * sign;
        return true;
    }

    public static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    public static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestPointOnSegment(p, a, b));

    /// <summary>Closest points of two segments p1-q1 and p2-q2.</summary>
    public static float ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return Vector3.DistanceSquared(c1, c2); }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Squared distance from a segment to a local box (convex in the segment parameter, so a ternary search finds it).</summary>
    public static float DistanceSqSegmentLocalBox(Vector3 a, Vector3 b, Vector3 e)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (DistSqLocalBox(Vector3.Lerp(a, b, m1), e) < DistSqLocalBox(Vector3.Lerp(a, b, m2), e)) hi = m2;
            else lo = m1;
        }
        return DistSqLocalBox(Vector3.Lerp(a, b, (lo + hi) * 0.5f), e);
    }

    public static float DistSqLocalBox(Vector3 p, Vector3 e) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -e, e));

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(Vector3 ca, Quaternion qa, Vector3 ea, Vector3 cb, Quaternion qb, Vector3 eb)
    {
        Span<Vector3> A = stackalloc Vector3[3];
        Span<Vector3> B = stackalloc Vector3[3];
        for (int i = 0; i < 3; i++) { A[i] = Vector3.Transform(Axis(i), qa); B[i] = Vector3.Transform(Axis(i), qb); }
        var t = cb - ca;
        Span<float> R = stackalloc float[9];
        Span<float> AbsR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(A[i], B[j]);
                AbsR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + 1e-6f;
            }
        var tl = new Vector3(Vector3.Dot(t, A[0]), Vector3.Dot(t, A[1]), Vector3.Dot(t, A[2]));
        for (int i = 0; i < 3; i++)
        {
            float ra = Comp(ea, i);
            float rb = eb.X * AbsR[i * 3] + eb.Y * AbsR[i * 3 + 1] + eb.Z * AbsR[i * 3 + 2];
            if (MathF.Abs(Comp(tl, i)) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * AbsR[j] + ea.Y * AbsR[3 + j] + ea.Z * AbsR[6 + j];
            float rb = Comp(eb, j);
            float tj = tl.X * R[j] + tl.Y * R[3 + j] + tl.Z * R[6 + j];
            if (MathF.Abs(tj) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                int i1 = (i + 1) % 3, i2 = (i + 2) % 3, j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = Comp(ea, i1) * AbsR[i2 * 3 + j] + Comp(ea, i2) * AbsR[i1 * 3 + j];
                float rb = Comp(eb, j1) * AbsR[i * 3 + j2] + Comp(eb, j2) * AbsR[i * 3 + j1];
                float d = Comp(tl, i2) * R[i1 * 3 + j] - Comp(tl, i1) * R[i2 * 3 + j];
                if (MathF.Abs(d) > ra + rb) return false;
            }
        return true;
    }
}

using System.Numerics;

namespace Trenchline.Engine.Navigation;

/// <summary>The ground outline of a static obstacle: an oriented rectangle, a circle, or a stadium (capsule seen from above).</summary>
public readonly struct NavFootprint
{
    public enum Shape { Rectangle, Circle, Stadium }

    private NavFootprint(Shape kind, Vector2 centre, Vector2 halfSize, float yawRadians, float radius, Vector2 a, Vector2 b)
    {
        Kind = kind; Centre = centre; HalfSize = halfSize; YawRadians = yawRadians; Radius = radius; A = a; B = b;
    }

    public Shape Kind { get; }
    public Vector2 Centre { get; }
    public Vector2 HalfSize { get; }
    public float YawRadians { get; }
    public float Radius { get; }
    public Vector2 A { get; }
    public Vector2 B { get; }

    /// <summary>A rectangle on the ground (x, z) turned by <paramref name="yawDegrees"/> about the vertical axis.</summary>
    public static NavFootprint Rectangle(Vector3 centre, Vector2 size, float yawDegrees = 0f) =>
        new(Shape.Rectangle, new(centre.X, centre.Z), Vector2.Abs(size) * 0.5f, yawDegrees * MathX.Deg2Rad, 0f, default, default);

    public static NavFootprint Circle(Vector3 centre, float radius) =>
        new(Shape.Circle, new(centre.X, centre.Z), default, 0f, MathF.Abs(radius), default, default);

    public static NavFootprint Stadium(Vector3 a, Vector3 b, float radius) =>
        new(Shape.Stadium, new((a.X + b.X) / 2, (a.Z + b.Z) / 2), default, 0f, MathF.Abs(radius), new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>Ground distance from a point to the outline (0 inside).</summary>
    public float Distance(Vector2 p)
    {
        switch (Kind)
        {
            case Shape.Circle: return MathF.Max(0f, Vector2.Distance(p, Centre) - Radius);
            case Shape.Stadium:
            {
                var ab = B - A;
                float len = ab.LengthSquared();
                float t = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - A, ab) / len, 0f, 1f);
                return MathF.Max(0f, Vector2.Distance(p, A + ab * t) - Radius);
            }
            default:
            {
                var d = p - Centre;
                // yaw turns +z towards +x (left-handed, seen from above); undo it
                float c = MathF.Cos(YawRadians), s = MathF.Sin(YawRadians);
                var local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
                var q = Vector2.Max(Vector2.Abs(local) - HalfSize, Vector2.Zero);
                return q.Length();
            }
        }
    }

    /// <summary>Ground bounds (min x, min z, max x, max z) grown by <paramref name="margin"/>.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Bounds(float margin)
    {
        float r;
        switch (Kind)
        {
            case Shape.Circle: r = Radius + margin; return (Centre.X - r, Centre.Y - r, Centre.X + r, Centre.Y + r);
            case Shape.Stadium:
                r = Radius + margin;
                return (MathF.Min(A.X, B.X) - r, MathF.Min(A.Y, B.Y) - r, MathF.Max(A.X, B.X) + r, MathF.Max(A.Y, B.Y) + r);
            default:
                r = HalfSize.Length() + margin;
                return (Centre.X - r, Centre.Y - r, Centre.X + r, Centre.Y + r);
        }
    }
}

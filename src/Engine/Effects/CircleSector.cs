using System.Numerics;

namespace Trenchline.Engine.Effects;

/// <summary>
/// A flat circle sector on the ground around the object, centred on its facing: an aim sector (narrowing as the
/// aim settles) or, with an inner radius and a full circle, a range ring.
/// </summary>
public sealed class CircleSector : Component
{
    public float Radius = 5f;
    public float InnerRadius;
    /// <summary>The opening angle at amount 1.</summary>
    public float MaxDegrees = 45f;
    /// <summary>0..1 of <see cref="MaxDegrees"/> shown.</summary>
    public float Amount = 1f;
    public Rgba Colour = new(1f, 0.85f, 0.3f, 0.35f);
    public Rgba EdgeColour = new(1f, 0.9f, 0.5f, 0.8f);
    public float Lift = 0.04f;

    public float Degrees => Math.Clamp(MaxDegrees * Math.Clamp(Amount, 0f, 1f), 0f, 360f);

    /// <summary>Sets the amount (the aim display) and returns this.</summary>
    public CircleSector SetAmount(float amount) { Amount = Math.Clamp(amount, 0f, 1f); return this; }

    /// <summary>Triangles of the sector on the ground (world positions), three points each.</summary>
    public List<Vector3> Triangles(int segmentsPerCircle = 64)
    {
        var tris = new List<Vector3>();
        float deg = Degrees;
        if (deg <= 0f || Radius <= 0f) return tris;
        int n = Math.Max(1, (int)MathF.Ceiling(segmentsPerCircle * deg / 360f));
        float yaw = Transform.Yaw * MathX.Deg2Rad, half = deg * 0.5f * MathX.Deg2Rad, step = deg * MathX.Deg2Rad / n;
        var c = Transform.Position + new Vector3(0, Lift, 0);
        Vector3 At(float a, float r) => c + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
        float inner = Math.Clamp(InnerRadius, 0f, Radius);
        for (int i = 0; i < n; i++)
        {
            float a0 = yaw - half + i * step, a1 = a0 + step;
            if (inner <= 0f) { tris.Add(c); tris.Add(At(a0, Radius)); tris.Add(At(a1, Radius)); }
            else
            {
                tris.Add(At(a0, inner)); tris.Add(At(a0, Radius)); tris.Add(At(a1, Radius));
                tris.Add(At(a0, inner)); tris.Add(At(a1, Radius)); tris.Add(At(a1, inner));
            }
        }
        return tris;
    }

    /// <summary>Is a ground point inside the sector?</summary>
    public bool Contains(Vector3 point)
    {
        var d = MathX.Flat(point - Transform.Position);
        float dist = d.Length();
        if (dist > Radius || dist < InnerRadius) return false;
        if (Degrees >= 360f) return true;
        if (dist < 1e-5f) return InnerRadius <= 0f;
        float ang = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg - Transform.Yaw;
        ang = ((ang + 540f) % 360f) - 180f;
        return MathF.Abs(ang) <= Degrees * 0.5f;
    }
}

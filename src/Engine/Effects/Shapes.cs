using System.Numerics;

namespace Trenchline.Engine.Effects;

/// <summary>
/// A line on the battlefield through points (world positions, or relative to the object with
/// <see cref="WorldSpace"/> off): path arrows with a head at the end, range rings when closed.
/// </summary>
public sealed class LineEffect : Component
{
    public List<Vector3> Points = new();
    public bool WorldSpace = true;
    public bool Closed;
    public float Width = 0.25f;
    public Rgba Colour = new(1f, 0.95f, 0.6f, 0.85f);
    /// <summary>Colour at the last point (the line fades along its length when it differs).</summary>
    public Rgba? EndColour;
    /// <summary>Length of an arrow head at the last point (0 = none).</summary>
    public float ArrowHead;
    /// <summary>Height above the ground the line floats at.</summary>
    public float Lift = 0.05f;
    /// <summary>Lines draw in rising order (an outline below its line); equal orders keep the scene's order.</summary>
    public int SortOrder;
    /// <summary>Drawn over everything else in the scene (a move arrow the player drags over pits and units).</summary>
    public bool OnTop;

    public IEnumerable<Vector3> WorldPoints => WorldSpace ? Points : Points.Select(p => Transform.TransformPoint(p));

    /// <summary>Sets the points to a circle around the object (a range ring).</summary>
    public LineEffect Circle(float radius, int segments = 48)
    {
        Points.Clear();
        WorldSpace = false;
        Closed = true;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            Points.Add(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius));
        }
        return this;
    }
}

/// <summary>A light that stays (a fire's glow, a lamp): the window lights the ground around it.</summary>
public sealed class PointLight : Component
{
    public Rgba Colour = new(1f, 0.7f, 0.35f);
    public float Intensity = 1f;
    public float Range = 6f;
    /// <summary>How much it flickers (0 = steady).</summary>
    public float Flicker = 0.2f;

    /// <summary>Brightness now, with the flicker.</summary>
    public float CurrentIntensity(double time) =>
        Intensity * (1f - Flicker * 0.5f + Flicker * 0.5f * MathF.Sin((float)time * 23f + SceneObject.Name.Length) * MathF.Sin((float)time * 7f));
}

public enum DecalKind { Crater, Scorch, Blood }

/// <summary>
/// A mark projected onto the ground (a crater, a scorch mark): stays for <see cref="Lifetime"/> seconds, then
/// fades over <see cref="FadeSeconds"/> and removes its object (0 lifetime = stays).
/// </summary>
public sealed class Decal : Component
{
    public DecalKind Kind = DecalKind.Crater;
    public Rgba Colour = new(0.18f, 0.14f, 0.1f, 0.9f);
    /// <summary>Size on the ground (x across, y along the object's forward).</summary>
    public Vector2 Size = new(3f, 3f);
    public float Lifetime = 60f;
    public float FadeSeconds = 5f;
    public bool DestroyWhenFaded = true;

    public float Age { get; private set; }

    /// <summary>Opacity now: 1 until the fade begins, then down to 0.</summary>
    public float Alpha => Lifetime <= 0f ? 1f : FadeSeconds <= 0f ? (Age < Lifetime ? 1f : 0f) : Math.Clamp(1f - (Age - Lifetime) / FadeSeconds, 0f, 1f);

    public void Restart() => Age = 0f;

    public void Advance(float dt)
    {
        Age += dt;
        if (DestroyWhenFaded && Lifetime > 0f && Alpha <= 0f) World.Destroy(SceneObject);
    }

    protected override void OnUpdate() => Advance(Time.DeltaTime);
}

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

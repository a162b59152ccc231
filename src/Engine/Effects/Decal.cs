using System.Numerics;

namespace Trenchline.Engine.Effects;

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

public enum DecalKind { Crater, Scorch, Blood }

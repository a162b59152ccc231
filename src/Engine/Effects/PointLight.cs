namespace Trenchline.Engine.Effects;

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

using System.Numerics;

namespace Trenchline.Engine.Rendering;

/// <summary>The scene's sun: direction it shines towards, colour and the ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Rgba Colour = new(1f, 0.97f, 0.9f);
    public Rgba Ambient = new(0.38f, 0.4f, 0.45f);
}

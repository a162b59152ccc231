using System.Numerics;

namespace Trenchline.Engine.Rendering;

public enum ShapeKind { Box, Sphere, Cylinder, Cone, Plane, Capsule }

/// <summary>One primitive of a figure, placed relative to its object.</summary>
public sealed class ShapePart
{
    public ShapeKind Shape = ShapeKind.Box;
    public Rgba Colour = Rgba.White;
    public Vector3 Offset;
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>Full extents in metres (a sphere of Size 1 has radius 0.5; a cylinder's height is Size.Y).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Name of the pose joint this part hangs on ("" for the body itself); the window poses joints from animation.</summary>
    public string Joint = "";

    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
}

/// <summary>
/// Describes how an object looks: a figure made of coloured primitives, lit by the scene's directional
/// light. The window draws it (instanced by shape and colour); headless runs ignore it.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public List<ShapePart> Parts = new();
    public bool Visible = true;

    /// <summary>
    /// Scenery: neither the parts, the tint nor the object change once it is shown. The window merges such
    /// renderers into a few meshes (and merges again when one comes, goes or moves after all).
    /// </summary>
    public bool IsStatic;

    /// <summary>Multiplies every part's colour (hit flashes, selection, fading).</summary>
    public Rgba Tint = Rgba.White;

    public ShapeRenderer AddPart(ShapeKind shape, Rgba colour, Vector3 offset, Vector3 size, Quaternion? rotation = null, string joint = "")
    {
        Parts.Add(new ShapePart { Shape = shape, Colour = colour, Offset = offset, Size = size, Rotation = rotation ?? Quaternion.Identity, Joint = joint });
        return this;
    }

    public ShapeRenderer Box(Rgba colour, Vector3 offset, Vector3 size) => AddPart(ShapeKind.Box, colour, offset, size);
    public ShapeRenderer Sphere(Rgba colour, Vector3 offset, float diameter) => AddPart(ShapeKind.Sphere, colour, offset, new Vector3(diameter));
    public ShapeRenderer Cylinder(Rgba colour, Vector3 offset, float diameter, float height) => AddPart(ShapeKind.Cylinder, colour, offset, new Vector3(diameter, height, diameter));
}

/*
 * Draws one solid arrow by adding two triangles to the draw list each time it is drawn. The
 * out-of-sight manager writes the angle in its late update, and the next draw reads it, so turning
 * the arrow needs no other call.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>A triangle pointing along <see cref="Degrees"/> (0 points right, 90 down the screen) from its rectangle's centre.</summary>
public sealed class UIMarkerArrow : UIElement
{
    public Rgba Colour = new(0.98f, 0.86f, 0.36f);
    public Rgba EdgeColour = new(0.1f, 0.08f, 0.04f, 0.9f);
    public float Degrees;

    public UIMarkerArrow() => RaycastTarget = false;

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        var r = ScreenRect;
        float size = MathF.Min(r.Width, r.Height) * 0.5f;
        if (size <= 0f) return;
        // The edge triangle goes first and is a quarter larger, leaving a border round the second;
        // in a 64 by 64 rectangle its tip reaches 40 from the centre, 8 past the side.
        Triangle(list, r.Centre, size * 1.25f, EdgeColour);
        Triangle(list, r.Centre, size, Colour);
    }

    private void Triangle(UIDrawList list, Vector2 centre, float size, Rgba colour)
    {
        float a = Degrees * MathX.Deg2Rad;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var across = new Vector2(-along.Y, along.X);
        var tip = centre + along * size;
        var back = centre - along * size * 0.6f;
        var cmd = list.Add(UIDrawKind.Triangles, ScreenRect, Faded(colour), this);
        // clockwise on screen, as the interface's other triangles
        cmd.Vertices = new[] { tip, back + across * size * 0.75f, back - across * size * 0.75f };
    }
}

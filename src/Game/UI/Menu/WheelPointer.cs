/*
 * Draws a downward triangle as two filled layers, a dark rim and the coloured face over it, each
 * handed to the UI draw list with its own three vertices.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The marker above the reward wheel: a triangle pointing down at the slice that wins.</summary>
public sealed class WheelPointer : UIElement
{
    public Rgba Colour = new(0.95f, 0.82f, 0.35f);
    public Rgba EdgeColour = new(0.18f, 0.13f, 0.07f);

    public WheelPointer() => RaycastTarget = false;

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        var r = ScreenRect;
        // The rim is 8% of the width but at least 2: a width of 50 gives 4, a width of 20 gives 2
        // instead of 1.6.
        float edge = MathF.Max(2f, r.Width * 0.08f);
        Triangle(list, new Vector2(r.X - edge, r.Y - edge * 0.6f), new Vector2(r.Max.X + edge, r.Y - edge * 0.6f), new Vector2(r.Centre.X, r.Max.Y + edge), EdgeColour);
        Triangle(list, new Vector2(r.X, r.Y), new Vector2(r.Max.X, r.Y), new Vector2(r.Centre.X, r.Max.Y), Colour);
    }

    private void Triangle(UIDrawList list, Vector2 a, Vector2 b, Vector2 c, Rgba colour)
    {
        var cmd = list.Add(UIDrawKind.Triangles, ScreenRect, Faded(colour), this);
        cmd.Vertices = new[] { a, b, c };
    }
}

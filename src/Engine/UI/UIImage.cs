/*
 * Adds at most one draw command per Draw call, chosen by Fill. A radial fill becomes triangles
 * from FillGeometry, a bar fill becomes a cut-down rect, and any other value draws the picture in
 * full. All three work from DrawRect, so an icon kept square is filled within its square and not
 * across the element.
 */
using System.Numerics;

namespace Trenchline.Engine.UI;

/// <summary>A picture: a coloured rectangle or a generated icon, optionally filled radially (meters, cool-downs) or as a bar.</summary>
public class UIImage : UIElement
{
    public Rgba Colour = Rgba.White;
    /// <summary>Name of an icon of the generated icon set ("" = plain colour).</summary>
    public string Icon = "";
    public FillMethod Fill = FillMethod.None;
    public float FillAmount = 1f;
    public FillOrigin FillOrigin = FillOrigin.Top;
    public bool Clockwise = true;
    /// <summary>Keeps icons square inside a wide or tall rect.</summary>
    public bool PreserveAspect = true;
    public float CornerRadius;

    /// <summary>The rect actually covered (an icon kept square is centred in the element).</summary>
    public UIRect DrawRect
    {
        get
        {
            // Without an icon PreserveAspect has no effect. An icon in a 200 x 80 element gets an
            // 80 x 80 square starting 60 in from the left.
            if (!PreserveAspect || Icon.Length == 0) return ScreenRect;
            float side = MathF.Min(ScreenRect.Width, ScreenRect.Height);
            var c = ScreenRect.Centre;
            return new UIRect(c.X - side * 0.5f, c.Y - side * 0.5f, side, side);
        }
    }

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        var colour = Faded(Colour);
        if (colour.A <= 0f) return;
        var r = DrawRect;
        switch (Fill)
        {
            case FillMethod.Radial360:
                {
                    var tris = FillGeometry.RadialTriangles(FillAmount, FillOrigin, Clockwise);
                    if (tris.Count == 0) return;
                    var c = list.Add(UIDrawKind.Triangles, r, colour, this);
                    c.Icon = Icon;
                    c.Uvs = tris.ToArray();
                    // Points are fractions of the rect, used unchanged as UVs; at r.X = 100 and
                    // width 80, 0.5 lands on 140.
                    c.Vertices = tris.Select(t => r.Min + t * r.Size).ToArray();
                    return;
                }
            case FillMethod.Horizontal or FillMethod.Vertical:
                {
                    var (fr, uv) = FillGeometry.BarFill(r, Fill, FillOrigin, FillAmount);
                    if (fr.Width <= 0 || fr.Height <= 0) return;
                    // The cap keeps the corners within a short fill: 6 wide with a scaled radius
                    // of 10 gives 3.
                    if (Icon.Length == 0) { list.Add(UIDrawKind.Rect, fr, colour, this).CornerRadius = MathF.Min(CornerRadius * Scale, fr.Width * 0.5f); return; }
                    var c = list.Add(UIDrawKind.Triangles, fr, colour, this);
                    c.Icon = Icon;
                    var v = new[] { fr.Min, new Vector2(fr.Max.X, fr.Y), fr.Max, fr.Min, fr.Max, new Vector2(fr.X, fr.Max.Y) };
                    c.Vertices = v;
                    // Each corner takes the same fraction of uv that it has of fr; the exit on an
                    // empty fr keeps this division from meeting zero.
                    c.Uvs = v.Select(p => uv.Min + (p - fr.Min) / fr.Size * uv.Size).ToArray();
                    return;
                }
            default:
                if (Icon.Length == 0) list.Add(UIDrawKind.Rect, r, colour, this).CornerRadius = CornerRadius * Scale;
                else list.Add(UIDrawKind.Icon, r, colour, this).Icon = Icon;
                return;
        }
    }
}

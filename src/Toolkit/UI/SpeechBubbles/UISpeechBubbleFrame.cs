/*
 * Builds a speech bubble out of flat-coloured triangles each time it is drawn. Draw takes the
 * tail's strip off the element's rectangle and calls Triangles twice, first grown by the border
 * width in the border colour, then ungrown in the fill colour, so the border is the rim left
 * showing. Triangles chooses the outline by Shape and collects it in one list through the private
 * helpers, which add their corners three at a time. No geometry is kept between draws, so a
 * changed field takes effect at the next Draw.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>The outline of a bubble: a rounded box, a plain box, a spiky shout or a thought cloud.</summary>
public enum BubbleShape { Rounded, Box, Spiky, Cloud }

/// <summary>
/// A speech bubble's frame with its tail, drawn from triangles over the element's rectangle (the tail takes
/// the bottom <see cref="TailHeight"/>). <see cref="Tint"/> multiplies its colours, as a caller's bubble
/// colour does.
/// </summary>
public sealed class UISpeechBubbleFrame : UIElement
{
    public BubbleShape Shape = BubbleShape.Rounded;
    public Rgba Fill = new(0.97f, 0.96f, 0.9f, 0.96f);
    public Rgba BorderColour = new(0.1f, 0.09f, 0.07f, 0.95f);
    /// <summary>Border width in reference pixels.</summary>
    public float BorderWidth = 3f;
    public float TailHeight = 18f;
    /// <summary>Where the tail leaves the body, as a share of its width (0 left, 1 right).</summary>
    public float TailAt = 0.35f;
    public float CornerRadius = 14f;
    [NotCopied] public Rgba Tint = Rgba.White;

    public UISpeechBubbleFrame() => RaycastTarget = false;

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        var fill = Faded(Multiply(Fill, Tint));
        var border = Faded(Multiply(BorderColour, Tint));
        float s = Scale, bw = BorderWidth * s;
        var r = ScreenRect;
        // A tail taller than the element still leaves a body 1 pixel high. With a height of 100, a
        // TailHeight of 18 and a scale of 2, the body is 64 high.
        var body = new UIRect(r.X, r.Y, r.Width, MathF.Max(1f, r.Height - TailHeight * s));
        // The border is a full silhouette, not a ring, so it must go into the list before the fill
        // that covers its middle. A translucent fill lets it show through.
        if (border.A > 0f && bw > 0f) Emit(list, Triangles(body, bw, s), border);
        if (fill.A > 0f) Emit(list, Triangles(body, 0f, s), fill);
    }

    /// <summary>
    /// Alpha is multiplied too: a fill alpha of 0.96 under a tint alpha of 0.5 gives 0.48. White
    /// leaves a colour as it is.
    /// </summary>
    private static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void Emit(UIDrawList list, List<Vector2> tris, Rgba colour)
    {
        // The vertices are absolute screen positions, not offsets from this rectangle, and the
        // border, spikes and puffs can reach outside it.
        var c = list.Add(UIDrawKind.Triangles, ScreenRect, colour, this);
        c.Vertices = tris.ToArray();
    }

    /// <summary>The frame grown by <paramref name="grow"/> pixels on every side, as a triangle list.</summary>
    public List<Vector2> Triangles(UIRect body, float grow, float scale)
    {
        var t = new List<Vector2>(256);
        var centre = body.Centre;
        float hw = body.Width * 0.5f + grow, hh = body.Height * 0.5f + grow;
        // Measured on the ungrown body, so the border's tail and the fill's tail share one axis.
        // For a body at x 50 and 200 wide, a share of 0.35 gives 120, and a share of 0 is held at
        // 70.
        float tailX = body.X + body.Width * Math.Clamp(TailAt, 0.1f, 0.9f);
        float tailLen = TailHeight * scale;
        float bottom = body.Y + body.Height;
        switch (Shape)
        {
            case BubbleShape.Rounded:
            case BubbleShape.Box:
            {
                float radius = Shape == BubbleShape.Box ? 2f * scale : MathF.Min(CornerRadius * scale, MathF.Min(body.Width, body.Height) * 0.5f);
                // Adding the growth to the radius as well as to the half sizes keeps the corner
                // centres in place, so the rim is equally wide round the bend.
                RoundedRect(t, centre, hw, hh, radius + grow);
                float w = MathF.Min(body.Width * 0.12f, 22f * scale);
                // The base starts 2 pixels inside the body so that no gap opens between them. The
                // tip leans left of the axis, for a Box as far as the base's left corner.
                Triangle(t, new Vector2(tailX - w - grow, bottom - 2f), new Vector2(tailX + w + grow, bottom - 2f),
                    new Vector2(tailX - w * (Shape == BubbleShape.Box ? 1f : 0.4f), bottom + tailLen + grow));
                break;
            }
            case BubbleShape.Spiky:
            {
                // spikes round an ellipse a little larger than the text box
                const int spikes = 16;
                float ox = hw * 1.12f, oy = hh * 1.22f, ix = hw * 0.96f, iy = hh * 1.0f;
                var ring = new Vector2[spikes * 2];
                for (int i = 0; i < ring.Length; i++)
                {
                    float a = MathF.PI * 2f * i / ring.Length;
                    bool outer = (i & 1) == 0;
                    // Even points are spike tips and odd ones the notches between them. With hw at
                    // 100 the tips reach 112 sideways and the notches 96.
                    ring[i] = centre + new Vector2(MathF.Cos(a) * (outer ? ox : ix), MathF.Sin(a) * (outer ? oy : iy));
                }
                Fan(t, centre, ring);
                float w = MathF.Min(body.Width * 0.1f, 18f * scale);
                Triangle(t, new Vector2(tailX - w - grow, bottom - 4f), new Vector2(tailX + w + grow, bottom - 4f),
                    new Vector2(tailX - w * 1.6f, bottom + tailLen * 1.1f + grow));
                break;
            }
            case BubbleShape.Cloud:
            {
                Ellipse(t, centre, hw * 1.02f, hh * 1.02f, 28);
                // puffs along the edge
                const int puffs = 12;
                float pr = MathF.Min(hw, hh) * 0.42f + grow;
                for (int i = 0; i < puffs; i++)
                {
                    float a = MathF.PI * 2f * (i + 0.5f) / puffs;
                    // Taking the growth off again gives both passes the same puff centres, so only
                    // the puff radius widens for the border.
                    var at = centre + new Vector2(MathF.Cos(a) * (hw - grow) * 0.92f, MathF.Sin(a) * (hh - grow) * 0.88f);
                    Ellipse(t, at, pr, pr, 14);
                }
                // the little thought bubbles trailing down to the speaker
                float small = MathF.Max(3f, tailLen * 0.32f);
                Ellipse(t, new Vector2(tailX, bottom + small * 0.6f), small + grow, small + grow, 12);
                Ellipse(t, new Vector2(tailX - small * 1.4f, bottom + tailLen - small * 0.3f), small * 0.6f + grow, small * 0.6f + grow, 10);
                break;
            }
        }
        return t;
    }

    private static void Triangle(List<Vector2> t, Vector2 a, Vector2 b, Vector2 c) { t.Add(a); t.Add(b); t.Add(c); }

    private static void Fan(List<Vector2> t, Vector2 centre, IReadOnlyList<Vector2> ring)
    {
        // The modulo joins the last point to the first, so n points give n triangles. The outline
        // must be in plain view from the centre all the way round, or triangles would spill
        // outside it.
        for (int i = 0; i < ring.Count; i++) Triangle(t, centre, ring[i], ring[(i + 1) % ring.Count]);
    }

    private static void Ellipse(List<Vector2> t, Vector2 centre, float rx, float ry, int segments)
    {
        var ring = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * 2f * i / segments;
            ring[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        Fan(t, centre, ring);
    }

    private static void RoundedRect(List<Vector2> t, Vector2 centre, float hw, float hh, float radius)
    {
        // A radius above half the shorter side would push the corner centres past each other and
        // fold the outline.
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(hw, hh)));
        const int perCorner = 6;
        var ring = new List<Vector2>(4 * (perCorner + 1));
        // corners clockwise on the screen from the top left
        var corners = new[]
        {
            (new Vector2(-hw + radius, -hh + radius), MathF.PI),
            (new Vector2(hw - radius, -hh + radius), MathF.PI * 1.5f),
            (new Vector2(hw - radius, hh - radius), 0f),
            (new Vector2(-hw + radius, hh - radius), MathF.PI * 0.5f),
        };
        // Each corner adds 7 points over a quarter turn, both ends included, 28 in all. The
        // straight sides come from joining one corner's last point to the next one's first, so the
        // corner order matters.
        foreach (var (c, start) in corners)
            for (int i = 0; i <= perCorner; i++)
            {
                float a = start + MathF.PI * 0.5f * i / perCorner;
                ring.Add(centre + c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        Fan(t, centre, ring);
    }
}

/*
 * Measures a block of text and turns it into draw commands. During layout UISystem calls
 * PrepareSize before it computes the element's rectangle, so a fitted label already has its new
 * size by then. Draw later splits the text into lines within that rectangle and works in canvas
 * units, scaling to window pixels as each command is added.
 */
using System.Numerics;

namespace Trenchline.Engine.UI;

/// <summary>A text label: size in reference pixels, colour, alignment, wrapping, "\n" breaks, and an outline or shadow for legibility over the battlefield.</summary>
public class UIText : UIElement
{
    public string Text = "";
    public float FontSize = 32f;
    public Rgba Colour = Rgba.White;
    public bool Bold;
    public HorizontalAlign Align = HorizontalAlign.Left;
    public VerticalAlign VerticalAlign = VerticalAlign.Top;
    public bool Wrap = true;
    public TextEffect Effect = TextEffect.Shadow;
    public Rgba EffectColour = new(0, 0, 0, 0.75f);
    /// <summary>Outline width or shadow offset in reference pixels (0 = a size-dependent default).</summary>
    public float EffectSize;
    /// <summary>Grows the element to its text in layout groups.</summary>
    public bool FitToText;

    /// <summary>
    /// HitTest skips elements without RaycastTarget, so a label does not block the pointer.
    /// </summary>
    public UIText() => RaycastTarget = false;

    public override Vector2 PreferredSize(ITextMeasurer measurer)
    {
        if (!FitToText) return Size;
        var s = TextLayout.Size(Text, FontSize, Bold, Wrap ? Size.X : 0, Wrap, measurer);
        // With wrapping the width stays as the wrap limit and only the height follows the text.
        return Wrap ? new Vector2(Size.X, s.Y) : s;
    }

    protected internal override void PrepareSize(IReadOnlyList<UIElement> children, ITextMeasurer measurer)
    {
        // With differing anchors Size is left as it was set.
        if (FitToText && AnchorMin == AnchorMax) Size = PreferredSize(measurer);
    }

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var lines = TextLayout.Lines(Text, FontSize, Bold, Rect.Width, Wrap, measurer);
        float lineH = FontSize * TextLayout.LineSpacing;
        float total = lines.Count * lineH;
        // Text taller than the rectangle overflows: 120 units in a height of 100 start 10 above
        // the top when centred, 20 when at the bottom.
        float y = VerticalAlign switch
        {
            VerticalAlign.Middle => Rect.Y + (Rect.Height - total) * 0.5f,
            VerticalAlign.Bottom => Rect.Y + Rect.Height - total,
            _ => Rect.Y,
        };
        // Layout set ScreenRect.Min to canvas origin plus Rect.Min times scale; undoing that gives
        // the canvas origin in window pixels.
        var origin = ScreenRect.Min - Rect.Min * Scale;
        foreach (var (line, width) in lines)
        {
            float x = Align switch
            {
                HorizontalAlign.Center => Rect.X + (Rect.Width - width) * 0.5f,
                HorizontalAlign.Right => Rect.X + Rect.Width - width,
                _ => Rect.X,
            };
            // An empty line adds no command but still advances y.
            if (line.Length > 0)
            {
                // text sits in the middle of its line box
                var pos = origin + new Vector2(x, y + (lineH - FontSize) * 0.5f) * Scale;
                var c = list.Add(UIDrawKind.Text, new UIRect(pos.X, pos.Y, width * Scale, FontSize * Scale), Faded(Colour), this);
                c.Text = line;
                c.FontSize = FontSize * Scale;
                c.Bold = Bold;
                c.Effect = Effect;
                c.EffectColour = Faded(EffectColour);
                // By default size 32 gives 1.92; below size 25 the floor of 1.5 applies.
                c.EffectSize = (EffectSize > 0 ? EffectSize : MathF.Max(1.5f, FontSize * 0.06f)) * Scale;
            }
            y += lineH;
        }
    }
}

/*
 * Draws a fill and an outline over ScreenRect as two separate commands, so a panel with a clear
 * fill can still show its border.
 */
namespace Trenchline.Engine.UI;

/// <summary>A plain coloured rectangle (panel backgrounds, bars), optionally rounded and bordered.</summary>
public class UIPanel : UIElement
{
    public Rgba Colour = new(0.1f, 0.11f, 0.09f, 0.85f);
    public float CornerRadius = 8f;
    public Rgba BorderColour = Rgba.Clear;
    public float BorderWidth = 2f;

    protected virtual Rgba CurrentColour => Colour;

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        var c = Faded(CurrentColour);
        if (c.A > 0f) list.Add(UIDrawKind.Rect, ScreenRect, c, this).CornerRadius = CornerRadius * Scale;
        if (BorderColour.A > 0f && BorderWidth > 0f)
        {
            var b = list.Add(UIDrawKind.RectOutline, ScreenRect, Faded(BorderColour), this);
            b.CornerRadius = CornerRadius * Scale;
            // At least 1, so a border stays visible at small scales: 2 * 0.3 = 0.6 becomes 1.
            b.Thickness = MathF.Max(1f, BorderWidth * Scale);
        }
    }
}

/*
 * Checks where elements end up on the screen: canvas scaling, anchors and pivots, layout groups,
 * text lines and canvases tied to objects in the world. The tests set up elements through
 * UIFixture, run a frame so the layout is computed, and compare ScreenRect with rectangles worked
 * out by hand. Screen coordinates start at the top left with y pointing down. The scaling and line
 * breaking checks call their functions directly and need no frame.
 */
using System.Numerics;
using Trenchline.Engine.UI;

namespace Trenchline.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    // window, match, expected scale
    [InlineData(1920, 1080, 1f, 1f)]
    [InlineData(1280, 720, 1f, 0.6666667f)]
    [InlineData(1280, 720, 0f, 0.6666667f)]
    [InlineData(2560, 1080, 1f, 1f)]     // ultra-wide matching height keeps the height
    [InlineData(2560, 1080, 0f, 1.3333334f)]
    [InlineData(1440, 1080, 0.5f, 0.8660254f)] // the geometric mix of 0.75 and 1
    public void Screen_canvas_scales_from_the_reference_by_its_match_setting(float w, float h, float match, float expected)
    {
        // A match of 0 follows the width and 1 the height; between them the ratios are mixed as
        // powers. For 1440 × 1080 they are 0.75 and 1, and at a match of 0.5 the scale is the
        // square root of 0.75, about 0.866.
        Assert.Equal(expected, UICanvas.ScaleFor(new Vector2(w, h), new Vector2(1920, 1080), match), 4);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Anchored_elements_hold_their_corners_at_two_window_sizes(float w, float h)
    {
        var f = new UIFixture(w, h);
        var topRight = f.Canvas.AddChild<UIPanel>("TR", p => p.Place(UIAnchor.TopRight, new Vector2(-20, 20), new Vector2(200, 100)));
        var bottom = f.Canvas.AddChild<UIPanel>("Bottom", p => p.Place(UIAnchor.Bottom, new Vector2(0, -10), new Vector2(400, 80)));
        var fill = f.Canvas.AddChild<UIPanel>("Fill", p => p.Stretch(10, 10, 10, 10));
        f.Frame();
        // Both windows have the shape of the 1920 × 1080 reference, so width and height give the
        // same scale and the match setting cannot affect the result.
        float s = h / 1080f;
        // The offset of -20 moves the panel left from the right edge, so its left side is 220
        // units in. At 1280 × 720 the scale is 2/3, which puts it at 1280 - 146.67 = 1133.33.
        Assert.Equal(LayoutTestExtensions.Round(new UIRect(w - (20 + 200) * s, 20 * s, 200 * s, 100 * s)), LayoutTestExtensions.Round(topRight.ScreenRect));
        Assert.Equal(LayoutTestExtensions.Round(new UIRect(w / 2 - 200 * s, h - 90 * s, 400 * s, 80 * s)), LayoutTestExtensions.Round(bottom.ScreenRect));
        Assert.Equal(LayoutTestExtensions.Round(new UIRect(10 * s, 10 * s, w - 20 * s, h - 20 * s)), LayoutTestExtensions.Round(fill.ScreenRect));
    }

    [Fact]
    public void Children_are_placed_in_their_parent_with_pivot_and_anchors()
    {
        var f = new UIFixture();
        var panel = f.Canvas.AddChild<UIPanel>("Panel", p => p.Place(UIAnchor.TopLeft, new Vector2(100, 50), new Vector2(400, 300)));
        // Anchor and pivot are both the lower right corner, so the child's corner sits 10 inside
        // the panel's corner (500, 350), at (490, 340). Taking off its size gives (440, 300).
        var child = panel.AddChild<UIPanel>("Child", c => { c.AnchorMin = c.AnchorMax = new Vector2(1, 1); c.Pivot = new Vector2(1, 1); c.Position = new Vector2(-10, -10); c.Size = new Vector2(50, 40); });
        // Where the anchors differ, Size is added to the span between them: 400 - 20 = 380 wide,
        // centred by the pivot, so it starts at 110. Vertically the anchors coincide and 30 is the
        // plain height.
        var band = panel.AddChild<UIPanel>("Band", c => { c.AnchorMin = new Vector2(0, 0); c.AnchorMax = new Vector2(1, 0); c.Pivot = new Vector2(0.5f, 0); c.Size = new Vector2(-20, 30); });
        f.Frame();
        Assert.Equal(new UIRect(440, 300, 50, 40), child.ScreenRect);
        Assert.Equal(new UIRect(110, 50, 380, 30), band.ScreenRect);
    }

    [Fact]
    public void Layout_groups_place_rows_columns_and_grids_and_skip_inactive_children()
    {
        var f = new UIFixture();
        var row = f.Canvas.AddChild<UILayoutGroup>("Row", g => { g.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(1000, 100)); g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(10, 0); g.Padding = UIPadding.All(5); });
        var a = row.AddChild<UIPanel>("A", p => p.Size = new Vector2(100, 50));
        var hidden = row.AddChild<UIPanel>("Hidden", p => p.Size = new Vector2(100, 50));
        // An inactive child takes up neither its width nor its spacing. B therefore starts at 5 +
        // 100 + 10 = 115 instead of 225.
        hidden.SceneObject.SetActive(false);
        var b = row.AddChild<UIPanel>("B", p => p.Size = new Vector2(60, 90));
        // Two cells and their gap take 210 of the 230, and a third would need 320, so the third
        // cell starts a new row at 200 + 50 + 10 = 260. The cells get their size from CellSize.
        var grid = f.Canvas.AddChild<UILayoutGroup>("Grid", g => { g.Place(UIAnchor.TopLeft, new Vector2(0, 200), new Vector2(230, 500)); g.Kind = LayoutKind.Grid; g.CellSize = new Vector2(100, 50); g.Spacing = new Vector2(10, 10); });
        var cells = Enumerable.Range(0, 5).Select(i => grid.AddChild<UIPanel>("Cell" + i)).ToList();
        // The height of 10 is deliberately too small: fitting replaces it with 98, the three items
        // and two gaps. Expanding the cross axis widens the items from 10 to the column's 200.
        var column = f.Canvas.AddChild<UILayoutGroup>("Column", g => { g.Place(UIAnchor.TopLeft, new Vector2(500, 200), new Vector2(200, 10)); g.Kind = LayoutKind.Vertical; g.Spacing = new Vector2(0, 4); g.FitToContent = true; g.ExpandCrossAxis = true; });
        for (int i = 0; i < 3; i++) column.AddChild<UIPanel>("Item" + i, p => p.Size = new Vector2(10, 30));
        f.Frame();
        f.Frame(); // the column fits its content from the last layout
        Assert.Equal(new UIRect(5, 5, 100, 50), a.ScreenRect);
        Assert.Equal(new UIRect(115, 5, 60, 90), b.ScreenRect);
        Assert.Equal(new UIRect(0, 200, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new UIRect(110, 200, 100, 50), cells[1].ScreenRect);
        Assert.Equal(new UIRect(0, 260, 100, 50), cells[2].ScreenRect); // two columns fit in 230
        Assert.Equal(3 * 30 + 2 * 4, column.ScreenRect.Height);
        Assert.All(column.LaidOutChildren(), c => Assert.Equal(200, c.ScreenRect.Width));
    }

    [Fact]
    public void Text_wraps_between_words_breaks_at_newlines_and_aligns()
    {
        var m = EstimateTextMeasurer.Instance;
        // The width is measured from "one two" with 1 to spare, so those two words fit on a line
        // while "three four" does not. The newline then ends the line regardless of the room left.
        var lines = TextLayout.Lines("one two three four\nfive", 20, false, m.Measure("one two", 20, false).X + 1, true, m);
        Assert.Equal(new[] { "one two", "three", "four", "five" }, lines.Select(l => l.Text));

        var f = new UIFixture();
        var label = f.Canvas.AddChild<UIText>("Label", t => { t.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(400, 100)); t.Text = "Hi"; t.FontSize = 40; t.Align = HorizontalAlign.Right; t.Effect = TextEffect.Outline; });
        f.Frame();
        var cmd = Assert.Single(f.UI.BuildDrawList().Commands, c => c.Kind == UIDrawKind.Text);
        // The command's rectangle starts where the text starts, not at the label's left edge:
        // right alignment leaves the free width in front of it.
        Assert.Equal(400 - m.Measure("Hi", 40, false).X, cmd.Rect.X, 3);
        Assert.Equal(TextEffect.Outline, cmd.Effect);
        Assert.Equal(40, cmd.FontSize);
    }

    [Fact]
    public void World_canvas_hangs_over_its_object_and_hides_behind_the_camera()
    {
        var f = new UIFixture(1280, 720);
        var cam = f.World.CreateObject("Camera").AddComponent<Trenchline.Engine.Rendering.CameraRig>();
        cam.Target = Vector3.Zero;
        var unit = f.World.CreateObject("Unit", Vector3.Zero);
        var label = UICanvas.CreateWorld(f.World, "Label", unit.Transform, new Vector3(0, 2, 0), new Vector2(200, 50));
        f.Frame();
        // The anchor is projected separately from the canvas, with the same point 2 above the
        // unit, so the label is compared with the camera's own projection.
        var anchor = ScreenProjection.WorldToScreen(cam, new Vector2(1280, 720), new Vector3(0, 2, 0), out _)!.Value;
        // The camera looks at the origin and the point is straight above it, so it projects onto
        // the middle column, half of 1280.
        Assert.Equal(640, anchor.X, 2);
        Assert.True(anchor.Y < 360); // above the target in a camera looking down at it
        Assert.Equal(anchor.X, label.ScreenRect.Centre.X, 2);
        // The label stands on its anchor: centred across it, with its lower edge at the projected
        // point, so it does not cover the object.
        Assert.Equal(anchor.Y, label.ScreenRect.Max.Y, 2);

        // Goes from the eye away from the target by the full viewing distance and 10 lower, which
        // puts the unit behind the camera. The canvas has to be hidden there instead of being
        // drawn at a mirrored position.
        unit.Transform.Position = cam.Position - new Vector3(0, 10, 0) - (cam.Target - cam.Position); // behind the eye
        f.Frame();
        Assert.False(label.Visible);
    }
}

internal static class LayoutTestExtensions
{
    /// <summary>
    /// Scales such as 2/3 have no exact float value and the rectangles are compared exactly, so
    /// both sides are rounded to two decimals first.
    /// </summary>
    public static UIRect Round(UIRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
    public static IReadOnlyList<UIElement> LaidOutChildren(this UIElement e) => e.LaidOut;
}

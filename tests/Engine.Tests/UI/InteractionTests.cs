/*
 * Drives the interface with injected pointer, wheel, touch and key input and checks which element
 * reacts and in what order its events come. Each test builds its elements on a UIFixture canvas
 * and then runs frames; a lambda passed to Frame supplies the input of that frame. Layout and
 * input handling happen in those frames, so hit tests, states and counters are read only after the
 * frame that should have changed them. Several expected values depend on the pixel positions given
 * to Place.
 */
using System.Numerics;
using Trenchline.Engine.UI;

namespace Trenchline.Engine.Tests.UI;

public class InteractionTests
{
    /// <summary>
    /// Adds the button to the given parent, or straight to the canvas when the parent is null; the
    /// canvas is not used otherwise.
    /// </summary>
    private static UIButton Button(UIElement? parent, UICanvas canvas, string name, Vector2 pos, Vector2 size)
    {
        // The declared delegate type also tells AddChild which element to create, as no type
        // argument is given in the calls below.
        Action<UIButton> setup = b => b.Place(UIAnchor.TopLeft, pos, size);
        return parent is null ? canvas.AddChild(name, setup) : parent.AddChild(name, setup);
    }

    [Fact]
    public void Hit_test_finds_the_topmost_element_through_nesting_order_and_canvases()
    {
        var f = new UIFixture();
        // The rectangles overlap on purpose: Inner covers 100 to 200 and Over 150 to 250, while
        // Under at 400 to 500 and TopPanel at 450 to 470 share the panel's lower right corner.
        // Each point below picks out one rule of precedence.
        var panel = f.Canvas.AddChild<UIPanel>("Panel", p => p.Place(UIAnchor.TopLeft, new Vector2(0, 0), new Vector2(500, 500)));
        var inner = Button(panel, f.Canvas, "Inner", new Vector2(100, 100), new Vector2(100, 100));
        var label = inner.AddChild<UIText>("Label", t => t.Stretch()); // text does not take the pointer
        var over = f.Canvas.AddChild<UIPanel>("Over", p => { p.Place(UIAnchor.TopLeft, new Vector2(150, 150), new Vector2(100, 100)); });
        var under = f.Canvas.AddChild<UIPanel>("Under", p => { p.Place(UIAnchor.TopLeft, new Vector2(400, 400), new Vector2(100, 100)); p.Order = -1; });
        var top = UICanvas.CreateScreen(f.World, "Top", sortOrder: 5).AddChild<UIPanel>("TopPanel", p => p.Place(UIAnchor.TopLeft, new Vector2(450, 450), new Vector2(20, 20)));
        f.Frame();
        // The label is stretched over the whole button, yet the button is found because text is no
        // raycast target.
        Assert.Same(inner, f.UI.HitTest(new Vector2(120, 120)));
        Assert.Same(over, f.UI.HitTest(new Vector2(160, 160)));     // a later sibling covers the button
        Assert.Same(panel, f.UI.HitTest(new Vector2(420, 420)));    // Under has the lower order: drawn first, covered by the panel
        Assert.Same(top, f.UI.HitTest(new Vector2(455, 455)));      // a higher canvas wins
        // Outside the panels there is no hit at all: the canvas does not count as an element under
        // the pointer.
        Assert.Null(f.UI.HitTest(new Vector2(900, 900)));
        Assert.False(label.RaycastTarget);
        Assert.NotNull(under);
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_button()
    {
        var f = new UIFixture();
        var a = Button(null, f.Canvas, "A", new Vector2(0, 0), new Vector2(100, 100));
        var b = Button(null, f.Canvas, "B", new Vector2(200, 0), new Vector2(100, 100));
        // Inset by 10 on each side, the icon covers the middle of the button, so the click at (50,
        // 50) has to pass from the child up to its parent.
        var icon = a.AddChild<UIImage>("Icon", i => i.Stretch(10, 10, 10, 10));
        int clicksA = 0, clicksB = 0, downs = 0, ups = 0;
        a.OnClick.Add(() => clicksA++);
        b.OnClick.Add(() => clicksB++);
        a.OnPointerDown.Add(_ => downs++);
        a.OnPointerUp.Add(_ => ups++);

        f.Click(new Vector2(50, 50));                 // on the icon: goes to the button
        Assert.Equal(1, clicksA);

        f.Frame(i => i.Press(new Vector2(50, 50)));
        Assert.Equal(ButtonState.Pressed, a.State);
        f.Frame(i => i.MoveTo(new Vector2(250, 50)));
        f.Frame(i => i.Release(new Vector2(250, 50)));  // released over another button
        // Neither button is clicked: A did not get the release over itself, and B never got the
        // press.
        Assert.Equal((1, 0), (clicksA, clicksB));
        // A still receives the pointer-up although the pointer was released over B, so each down
        // is paired with an up: one pair from the click and one from the press that was moved
        // away.
        Assert.Equal((2, 2), (downs, ups));

        // A complete press on B right after the abandoned one shows that no pressed state was left
        // behind.
        f.Frame(i => i.Press(new Vector2(250, 50)));
        f.Frame(i => i.Release(new Vector2(250, 50)));
        Assert.Equal(1, clicksB);

        // A disabled button ignores the click and reports Disabled, even with the pointer over it.
        a.Interactable = false;
        f.Click(new Vector2(50, 50));
        Assert.Equal(1, clicksA);
        Assert.Equal(ButtonState.Disabled, a.State);
        Assert.NotNull(icon);
    }

    [Fact]
    public void Hover_look_follows_the_pointer()
    {
        var f = new UIFixture();
        var a = Button(null, f.Canvas, "A", new Vector2(0, 0), new Vector2(100, 100));
        int enters = 0, exits = 0;
        a.OnPointerEnter.Add(_ => enters++);
        a.OnPointerExit.Add(_ => exits++);
        f.Frame(i => i.MoveTo(new Vector2(50, 50)));
        Assert.Equal(ButtonState.Hover, a.State);
        // Moving within the button must not raise another enter; with the exit after the next
        // move, the counts end at one each.
        f.Frame(i => i.MoveTo(new Vector2(60, 60)));
        f.Frame(i => i.MoveTo(new Vector2(500, 500)));
        Assert.Equal(ButtonState.Normal, a.State);
        Assert.Equal((1, 1), (enters, exits));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggle_group_keeps_one_on(bool allowNone)
    {
        var f = new UIFixture();
        var group = f.Canvas.SceneObject.AddComponent<UIToggleGroup>();
        group.AllowSwitchOff = allowNone;
        // The toggles start at x = 0, 120 and 240 and are 100 wide, so a click at 50 lands on the
        // first and one at 290 on the third.
        var toggles = Enumerable.Range(0, 3).Select(i => f.Canvas.AddChild<UIToggle>("T" + i, t => { t.Place(UIAnchor.TopLeft, new Vector2(i * 120, 0), new Vector2(100, 100)); t.Group = group; })).ToList();
        var changes = new List<(int, bool)>();
        // The copy k is needed because a lambda captures the loop variable itself; with i, the
        // handlers would all report 3 once the loop had ended.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.Add(v => changes.Add((k, v))); }

        f.Click(new Vector2(50, 50));
        f.Click(new Vector2(290, 50));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.Same(toggles[2], group.ActiveToggle);
        // The toggle that was on reports its change to off before the new one reports on.
        // Listeners see this order.
        Assert.Equal(new[] { (0, true), (0, false), (2, true) }, changes);

        // With AllowSwitchOff this click turns the active toggle off and leaves none. Without it
        // the click changes nothing, so the group keeps one on.
        f.Click(new Vector2(290, 50)); // clicking the one that is on
        Assert.Equal(allowNone ? null : toggles[2], group.ActiveToggle);
    }

    [Fact]
    public void Drag_handle_raises_begin_drag_end_from_injected_frames()
    {
        var f = new UIFixture();
        var h = f.Canvas.AddChild<UIDragHandle>("Handle", d => { d.Place(UIAnchor.TopLeft, new Vector2(100, 100), new Vector2(80, 80)); d.MoveWithPointer = true; });
        var events = new List<string>();
        h.OnPointerDown.Add(p => events.Add($"down {p.X}"));
        h.OnBeginDrag.Add(p => events.Add($"begin {p.X}"));
        h.OnDrag.Add(p => events.Add($"drag {p.X}"));
        h.OnEndDrag.Add(p => events.Add($"end {p.X}"));
        h.OnPointerUp.Add(p => events.Add($"up {p.X}"));
        f.Frame(i => i.Press(new Vector2(140, 140)));
        f.Frame(i => i.MoveTo(new Vector2(142, 140)));  // within the threshold
        // At 20 px from the press the drag begins. This frame raises only the begin event; the
        // first drag event comes with the next move.
        f.Frame(i => i.MoveTo(new Vector2(160, 140)));
        f.Frame(i => i.MoveTo(new Vector2(200, 140)));
        f.Frame(i => i.Release(new Vector2(200, 140)));
        // The end of the drag is reported before the pointer-up, and the 2 px move left no event.
        Assert.Equal(new[] { "down 140", "begin 160", "drag 200", "end 200", "up 200" }, events);
        // Movement is counted from the press at 140, not from where the threshold was passed: 200
        // - 140 = 60, added to the start at 100.
        Assert.Equal(new Vector2(160, 100), h.Position); // moved 60 px with the pointer
    }

    [Fact]
    public void Scroll_view_scrolls_by_drag_and_wheel_and_a_drag_cancels_the_press_on_a_row()
    {
        var f = new UIFixture();
        var view = f.Canvas.AddChild<UIScrollView>("View", s => { s.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(300, 200)); s.Deceleration = 1000f; });
        var content = view.AddChild<UILayoutGroup>("Content", g => { g.Kind = LayoutKind.Vertical; g.Spacing = Vector2.Zero; g.FitToContent = true; });
        // The view scrolls whatever is assigned here; the group is also its child, so it is laid
        // out and clipped inside the view.
        view.Content = content;
        int clicks = 0;
        var rows = Enumerable.Range(0, 10).Select(i => content.AddChild<UIButton>("Row" + i, b => b.Size = new Vector2(300, 50))).ToList();
        rows[0].OnClick.Add(() => clicks++);
        // The content takes its height from the previous layout, so it needs a second frame before
        // the scroll range is right: 10 rows of 50 less the 200 of the viewport gives 300.
        f.Frame(); f.Frame();
        Assert.Equal(300, view.MaxOffset.Y);
        Assert.Null(f.UI.HitTest(new Vector2(10, 250))); // rows below the viewport are clipped

        f.Frame(i => i.Press(new Vector2(100, 25)));
        f.Frame(i => i.MoveTo(new Vector2(100, 5)));
        // From y = 25 to -35 the pointer has moved 60 px up and out of the view; the drag goes on,
        // and the offset grows by the same 60.
        f.Frame(i => i.MoveTo(new Vector2(100, -35)));
        f.Frame(i => i.Release(new Vector2(100, -35)));
        // The press began on the first row, but once it has turned into a drag the row must not be
        // clicked.
        Assert.Equal(0, clicks);
        Assert.Equal(60, view.Offset.Y, 2);

        f.Frame(i => { i.MoveTo(new Vector2(100, 100)); i.Wheel(-10); });
        Assert.Equal(300, view.Offset.Y); // clamped at the end
        // The rows move with the following layout. At an offset of 300 the last row, 450 to 500 in
        // the content, is shown from 150 to 200.
        f.Frame(); f.Frame();
        Assert.Same(rows[9], f.UI.HitTest(new Vector2(100, 180)));
    }

    [Fact]
    public void Pointer_over_interface_is_set_for_panels_and_kept_during_an_interface_press()
    {
        var f = new UIFixture();
        f.Canvas.AddChild<UIPanel>("Panel", p => p.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(200, 200)));
        f.Canvas.AddChild<UIText>("Caption", t => t.Place(UIAnchor.TopLeft, new Vector2(400, 0), new Vector2(200, 200)));
        f.Frame(i => i.MoveTo(new Vector2(100, 100)));
        Assert.True(f.World.Input.PointerOverInterface);
        f.Frame(i => i.MoveTo(new Vector2(500, 100))); // text alone does not block
        Assert.False(f.World.Input.PointerOverInterface);
        f.Frame(i => i.Press(new Vector2(100, 100)));
        f.Frame(i => i.MoveTo(new Vector2(900, 900)));  // dragged off the panel, still the interface's press
        // The flag belongs to the press, not only to the place: a press begun on the interface
        // keeps it set until released, so the world below does not take over the drag.
        Assert.True(f.World.Input.PointerOverInterface);
        f.Frame(i => i.Release(new Vector2(900, 900)));
        // The flag is read after another frame without a press; the pointer is then over nothing
        // and the interface lets go.
        f.Frame(i => i.MoveTo(new Vector2(901, 900)));
        Assert.False(f.World.Input.PointerOverInterface);
        // a touch counts too: the first finger is the pointer
        f.Frame(i => i.Touch(3, new Vector2(50, 50)));
        Assert.True(f.World.Input.PointerOverInterface);
    }

    [Fact]
    public void The_modal_layer_takes_every_press_and_the_message_box_calls_back()
    {
        var f = new UIFixture();
        var below = Button(null, f.Canvas, "Below", new Vector2(0, 0), new Vector2(200, 200));
        int belowClicks = 0, accepted = 0, cancelled = 0;
        below.OnClick.Add(() => belowClicks++);
        // Show takes the accept callback first and the cancel callback last, and separate counters
        // prove that exactly one of them runs.
        var box = UIMessageBox.Show(f.World, "Invalid save", "Text", () => accepted++, "OK", "Cancel", () => cancelled++);
        f.Frame();
        Assert.NotNull(f.UI.ActiveModal);
        // The point lies on the button below, which would react if the modal layer let the press
        // through.
        f.Click(new Vector2(100, 100));
        Assert.Equal(0, belowClicks);
        f.Frame(i => i.MoveTo(new Vector2(1800, 1000)));
        Assert.True(f.World.Input.PointerOverInterface); // everywhere while the box is open

        // The button can be null, as a box can also be shown without the cancel arguments. Its
        // rectangle comes from the frame run above, so the click needs no fixed coordinates.
        var cancel = box.CancelButton!;
        f.Click(cancel.ScreenRect.Centre);
        Assert.Equal((0, 1), (accepted, cancelled));
        f.Frame();
        Assert.Null(f.UI.ActiveModal);
        // The same click that was blocked before now reaches the button: closing the box has
        // removed the modal layer as well.
        f.Click(new Vector2(100, 100));
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void Message_box_accepts_with_enter()
    {
        var f = new UIFixture();
        int accepted = 0;
        var box = UIMessageBox.Show(f.World, "Title", "Text", () => accepted++);
        f.Frame();
        // The box accepts on the key going down, with no release needed, and is already closed
        // when this frame ends.
        f.Frame(i => i.Key(Trenchline.Engine.Input.Key.Enter, true));
        Assert.Equal(1, accepted);
        Assert.False(box.IsOpen);
    }
}

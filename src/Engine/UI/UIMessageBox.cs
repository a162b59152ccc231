/*
 * Builds a modal box on a canvas of its own and reports the answer through at most one callback.
 * Show creates the canvas, attaches this component to the canvas object, builds the elements and
 * then stores the callbacks. Button clicks and the Enter and Escape keys all lead to Accept or
 * Cancel, and both end in Close, which removes the whole canvas object before calling back.
 */
using System.Numerics;
using Trenchline.Engine.Input;

namespace Trenchline.Engine.UI;

/// <summary>
/// A message box on the modal layer: a title, a text and an OK button, or accept and cancel. Enter accepts,
/// Escape cancels (or accepts when there is only OK). The box closes itself before calling back.
/// </summary>
public sealed class UIMessageBox : Component
{
    public const int CanvasSortOrder = 1000;

    private Action? _onAccept, _onCancel;
    private bool _hasCancel, _closed;

    public UIModal? Modal { get; private set; }
    public UIButton? AcceptButton { get; private set; }
    public UIButton? CancelButton { get; private set; }
    public UIText? TitleText { get; private set; }
    public UIText? BodyText { get; private set; }

    /// <summary>
    /// Also false when the object was destroyed by other means than Close, in which case neither
    /// callback has run.
    /// </summary>
    public bool IsOpen => !_closed && !IsDestroyed;

    /// <summary>Shows a box on its own top canvas; <paramref name="cancelText"/> null gives a single button.</summary>
    public static UIMessageBox Show(World world, string title, string text, Action? onAccept = null, string acceptText = "OK", string? cancelText = null, Action? onCancel = null)
    {
        var canvas = UICanvas.CreateScreen(world, "Message box", CanvasSortOrder);
        var box = canvas.SceneObject.AddComponent<UIMessageBox>();
        box.Build(canvas, title, text, acceptText, cancelText);
        // Storing the callbacks after Build works because the buttons are bound to Accept and
        // Cancel, which read these fields only when clicked.
        box._onAccept = onAccept;
        box._onCancel = onCancel;
        box._hasCancel = cancelText is not null;
        return box;
    }

    private void Build(UICanvas canvas, string title, string text, string acceptText, string? cancelText)
    {
        Modal = canvas.AddChild<UIModal>("Modal");
        var panel = Modal.AddChild<UIPanel>("Box", p =>
        {
            p.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(860, 420));
            p.Colour = new Rgba(0.14f, 0.15f, 0.12f, 0.98f);
            p.BorderColour = new Rgba(0.7f, 0.64f, 0.42f);
            p.BorderWidth = 3f;
            p.CornerRadius = 14f;
        });
        TitleText = panel.AddChild<UIText>("Title", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 28), new Vector2(780, 56));
            t.Text = title; t.FontSize = 44; t.Bold = true; t.Align = HorizontalAlign.Center;
            t.Colour = new Rgba(0.98f, 0.9f, 0.65f);
        });
        BodyText = panel.AddChild<UIText>("Text", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 104), new Vector2(780, 180));
            t.Text = text; t.FontSize = 30; t.Align = HorizontalAlign.Center; t.Wrap = true;
        });
        var row = panel.AddChild<UILayoutGroup>("Buttons", g =>
        {
            // Two 240-wide buttons and the 40 gap take 520 of the 780 units; the centred alignment
            // also places a lone button in the middle.
            g.Place(UIAnchor.Bottom, new Vector2(0, -30), new Vector2(780, 80));
            g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(40, 0); g.ChildAlignment = UIAnchor.Centre;
        });
        AcceptButton = MakeButton(row, "Accept", acceptText, Accept);
        if (cancelText is not null) CancelButton = MakeButton(row, "Cancel", cancelText, Cancel);
    }

    private static UIButton MakeButton(UIElement parent, string name, string label, Action onClick)
    {
        var b = parent.AddChild<UIButton>(name, b => b.Size = new Vector2(240, 76));
        b.AddChild<UIText>("Label", t =>
        {
            t.Stretch(); t.Text = label; t.FontSize = 32; t.Bold = true;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false;
        });
        b.OnClick.Add(onClick);
        return b;
    }

    public void Accept() => Close(_onAccept);

    /// <summary>
    /// With a cancel button, a null onCancel just closes the box. Without one, Escape counts as
    /// acknowledging the message and runs the accept callback.
    /// </summary>
    public void Cancel() => Close(_hasCancel ? _onCancel : _onAccept);

    /// <summary>
    /// The _closed flag lets only the first answer through, so a click and a key press in the same
    /// frame cannot call back twice. It is set and the object is hidden and destroyed before the
    /// callback, which therefore sees IsOpen as false and can show another box.
    /// </summary>
    private void Close(Action? then)
    {
        if (_closed) return;
        _closed = true;
        SceneObject.SetActive(false);
        World.Destroy(SceneObject);
        then?.Invoke();
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        // Enter wins when both keys go down in the same frame.
        if (input.WasKeyPressed(Key.Enter)) Accept();
        else if (input.WasKeyPressed(Key.Escape)) Cancel();
    }
}

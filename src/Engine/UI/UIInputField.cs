using System.Numerics;
using Trenchline.Engine.Input;

namespace Trenchline.Engine.UI;

/// <summary>
/// A one-line text input: a click puts it in edit mode, typed characters are appended (up to
/// <see cref="MaxLength"/>), Backspace removes the last one, and Enter, Escape or a click elsewhere ends the edit.
/// <see cref="OnValueChanged"/> follows every change and <see cref="OnEndEdit"/> the end of an edit. The text
/// is drawn as it is, never read as markup.
/// </summary>
public class UIInputField : UIPanel
{
    public float FontSize = 32f;
    public Rgba TextColour = Rgba.White;
    public Rgba PlaceholderColour = new(0.7f, 0.7f, 0.65f, 0.8f);
    public Rgba FocusedBorderColour = new(0.95f, 0.85f, 0.5f);
    public float TextPadding = 14f;
    /// <summary>Most characters the field holds (0 = no limit).</summary>
    public int MaxLength;
    public string Placeholder = "";
    public bool Interactable = true;

    public readonly Callbacks<string> OnValueChanged = new();
    public readonly Callbacks<string> OnEndEdit = new();

    private string _text = "";
    private Rgba _normalBorder;
    private int _focusFrame = -1;

    public UIInputField()
    {
        Colour = new Rgba(0.06f, 0.07f, 0.05f, 0.95f);
        BorderColour = new Rgba(0.45f, 0.42f, 0.3f);
        CornerRadius = 6f;
        Size = new Vector2(480, 64);
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused { get; private set; }

    /// <summary>Replaces the text without raising <see cref="OnValueChanged"/> (showing a stored value).</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (MaxLength > 0 && value.Length > MaxLength) value = value[..MaxLength];
        if (value == _text) return;
        _text = value;
        if (notify) OnValueChanged.Invoke(_text);
    }

    public void Focus()
    {
        if (IsFocused || !Interactable) return;
        IsFocused = true;
        _focusFrame = World.Time.FrameCount;
        _normalBorder = BorderColour;
        BorderColour = FocusedBorderColour;
    }

    /// <summary>Ends the edit (as Enter does) and raises <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        BorderColour = _normalBorder;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Types text as the keyboard would, for tools and tests.</summary>
    public void Type(string typed)
    {
        foreach (char c in typed) Append(c);
    }

    private void Append(char c)
    {
        if (char.IsControl(c)) return;
        if (MaxLength > 0 && _text.Length >= MaxLength) return;
        SetText(_text + c, notify: true);
    }

    public override bool TakesPress => Interactable;

    protected internal override void HandlePointerUp(UIPointer p, bool inside)
    {
        if (inside) Focus();
    }

    protected override void OnUpdate()
    {
        if (!IsFocused) return;
        var input = World.Input;
        // a press anywhere but here ends the edit; the press that focused the field does not count
        if (input.PointerPressed(PointerButton.Primary) && !IsHovered && World.Time.FrameCount != _focusFrame) { EndEdit(); return; }
        foreach (char c in input.TypedCharacters) Append(c);
        if (input.WasKeyPressed(Key.Backspace) && _text.Length > 0) SetText(_text[..^1], notify: true);
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape)) EndEdit();
    }

    protected override void OnDisable()
    {
        if (IsFocused) EndEdit();
    }

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        base.Draw(list, measurer);
        bool empty = _text.Length == 0;
        string shown = empty ? Placeholder : _text;
        float size = FontSize * Scale;
        float x = ScreenRect.X + TextPadding * Scale;
        float y = ScreenRect.Y + (ScreenRect.Height - size) * 0.5f;
        float width = empty ? 0 : measurer.Measure(_text, FontSize, false).X * Scale;
        if (shown.Length > 0)
        {
            var c = list.Add(UIDrawKind.Text, new UIRect(x, y, measurer.Measure(shown, FontSize, false).X * Scale, size), Faded(empty ? PlaceholderColour : TextColour), this);
            c.Text = shown;
            c.FontSize = size;
            c.Effect = TextEffect.None;
        }
        // the caret blinks twice a second while editing
        if (IsFocused && (int)(World.Time.RealTime * 2) % 2 == 0)
            list.Add(UIDrawKind.Rect, new UIRect(x + width + 2 * Scale, y, MathF.Max(2f, 3 * Scale), size), Faded(TextColour), this);
    }
}

using System.Numerics;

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
            b.Thickness = MathF.Max(1f, BorderWidth * Scale);
        }
    }
}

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

    public UIText() => RaycastTarget = false;

    public override Vector2 PreferredSize(ITextMeasurer measurer)
    {
        if (!FitToText) return Size;
        var s = TextLayout.Size(Text, FontSize, Bold, Wrap ? Size.X : 0, Wrap, measurer);
        return Wrap ? new Vector2(Size.X, s.Y) : s;
    }

    protected internal override void PrepareSize(IReadOnlyList<UIElement> children, ITextMeasurer measurer)
    {
        if (FitToText && AnchorMin == AnchorMax) Size = PreferredSize(measurer);
    }

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var lines = TextLayout.Lines(Text, FontSize, Bold, Rect.Width, Wrap, measurer);
        float lineH = FontSize * TextLayout.LineSpacing;
        float total = lines.Count * lineH;
        float y = VerticalAlign switch
        {
            VerticalAlign.Middle => Rect.Y + (Rect.Height - total) * 0.5f,
            VerticalAlign.Bottom => Rect.Y + Rect.Height - total,
            _ => Rect.Y,
        };
        var origin = ScreenRect.Min - Rect.Min * Scale;
        foreach (var (line, width) in lines)
        {
            float x = Align switch
            {
                HorizontalAlign.Center => Rect.X + (Rect.Width - width) * 0.5f,
                HorizontalAlign.Right => Rect.X + Rect.Width - width,
                _ => Rect.X,
            };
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
                c.EffectSize = (EffectSize > 0 ? EffectSize : MathF.Max(1.5f, FontSize * 0.06f)) * Scale;
            }
            y += lineH;
        }
    }
}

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
                    c.Vertices = tris.Select(t => r.Min + t * r.Size).ToArray();
                    return;
                }
            case FillMethod.Horizontal or FillMethod.Vertical:
                {
                    var (fr, uv) = FillGeometry.BarFill(r, Fill, FillOrigin, FillAmount);
                    if (fr.Width <= 0 || fr.Height <= 0) return;
                    if (Icon.Length == 0) { list.Add(UIDrawKind.Rect, fr, colour, this).CornerRadius = MathF.Min(CornerRadius * Scale, fr.Width * 0.5f); return; }
                    var c = list.Add(UIDrawKind.Triangles, fr, colour, this);
                    c.Icon = Icon;
                    var v = new[] { fr.Min, new Vector2(fr.Max.X, fr.Y), fr.Max, fr.Min, fr.Max, new Vector2(fr.X, fr.Max.Y) };
                    c.Vertices = v;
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

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A button: a panel with normal, hover, pressed and disabled looks. A click needs the press and the release
/// on the same button; a press dragged away and released elsewhere does nothing.
/// </summary>
public class UIButton : UIPanel
{
    public Rgba NormalColour = new(0.23f, 0.25f, 0.19f, 0.95f);
    public Rgba HoverColour = new(0.32f, 0.35f, 0.26f, 0.98f);
    public Rgba PressedColour = new(0.16f, 0.17f, 0.13f, 1f);
    public Rgba DisabledColour = new(0.2f, 0.2f, 0.2f, 0.7f);
    public bool Interactable = true;

    public readonly Callbacks OnClick = new();
    public readonly Callbacks<UIPointer> OnPointerDown = new();
    public readonly Callbacks<UIPointer> OnPointerUp = new();

    public bool IsPressed { get; private set; }

    public UIButton() => BorderColour = new Rgba(0.55f, 0.52f, 0.38f, 0.9f);

    public ButtonState State => !Interactable ? ButtonState.Disabled : IsPressed && IsHovered ? ButtonState.Pressed : IsHovered ? ButtonState.Hover : ButtonState.Normal;

    protected override Rgba CurrentColour => State switch
    {
        ButtonState.Disabled => DisabledColour,
        ButtonState.Pressed => PressedColour,
        ButtonState.Hover => HoverColour,
        _ => NormalColour,
    };

    protected internal override float ChildAlpha => Interactable ? 1f : 0.45f;

    public override bool TakesPress => true;

    protected internal override void HandlePointerDown(UIPointer p)
    {
        if (!Interactable) return;
        IsPressed = true;
        OnPointerDown.Invoke(p);
    }

    protected internal override void HandlePointerUp(UIPointer p, bool inside)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (!was || !Interactable) return;
        OnPointerUp.Invoke(p);
        if (inside) Click();
    }

    protected internal override void HandlePressCancelled() => IsPressed = false;

    /// <summary>What a click does; the base raises <see cref="OnClick"/>.</summary>
    protected virtual void Click() => OnClick.Invoke();

    /// <summary>Clicks as if pressed and released (keyboard shortcuts, tests).</summary>
    public void PerformClick() { if (Interactable) Click(); }

    protected override void OnDisable() => IsPressed = false;
}

/// <summary>A toggle: a button that stays on or off. In a <see cref="UIToggleGroup"/> one toggle is on at a time.</summary>
public class UIToggle : UIButton
{
    private bool _isOn;
    private UIToggleGroup? _group;

    public Rgba OnColour = new(0.52f, 0.46f, 0.2f, 0.98f);
    /// <summary>Shown only while on (a check mark, a highlight).</summary>
    public UIElement? Checkmark;

    public readonly Callbacks<bool> OnValueChanged = new();

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) { UpdateCheckmark(); return; }
        if (!on && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        _isOn = on;
        UpdateCheckmark();
        if (on) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(on);
    }

    private void UpdateCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } c && c.SceneObject.ActiveSelf != _isOn) c.SceneObject.SetActive(_isOn);
    }

    protected override Rgba CurrentColour => Interactable && _isOn && State != ButtonState.Pressed ? (IsHovered ? Rgba.Lerp(OnColour, Rgba.White, 0.12f) : OnColour) : base.CurrentColour;

    protected override void Click()
    {
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
        base.Click();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        UpdateCheckmark();
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}

/// <summary>Keeps one of its toggles on: turning one on turns the others off; with <see cref="AllowSwitchOff"/> all may be off.</summary>
public sealed class UIToggleGroup : Component
{
    [NotCopied] private readonly List<UIToggle> _toggles = new();

    public bool AllowSwitchOff;

    public IReadOnlyList<UIToggle> Toggles => _toggles;

    public UIToggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn && !t.IsDestroyed);

    internal void Register(UIToggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(UIToggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(UIToggle t) => t.IsOn && _toggles.All(x => ReferenceEquals(x, t) || !x.IsOn);

    internal void NotifyOn(UIToggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, on) || !t.IsOn) continue;
            // a switch in a group that forbids none would be refused while it is the only one on; it is not the only one now
            t.IsOn = false;
        }
    }

    public void SetAllTogglesOff()
    {
        if (!AllowSwitchOff) return;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
    }
}

public enum LayoutKind { Horizontal, Vertical, Grid }

/// <summary>Places its children in a row, a column or a grid, with padding and spacing; can grow to fit them.</summary>
public class UILayoutGroup : UIElement
{
    public LayoutKind Kind = LayoutKind.Vertical;
    public UIPadding Padding = UIPadding.All(0);
    public Vector2 Spacing = new(8, 8);
    /// <summary>Size of each grid cell.</summary>
    public Vector2 CellSize = new(100, 100);
    /// <summary>Grid columns (0 = as many as fit).</summary>
    public int Columns;
    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public UIAnchor ChildAlignment = UIAnchor.TopLeft;
    /// <summary>Rows stretch children across the group's height, columns across its width.</summary>
    public bool ExpandCrossAxis;
    /// <summary>Grows the group along its main axis to fit the children (scroll list content).</summary>
    public bool FitToContent;

    public UILayoutGroup() => RaycastTarget = false;

    // laid out every frame: the children that take part are gathered into one reused list
    [NotCopied] private readonly List<UIElement> _laid = new();

    private List<UIElement> Laid(IReadOnlyList<UIElement> children)
    {
        _laid.Clear();
        for (int i = 0; i < children.Count; i++) if (!children[i].IgnoreLayout) _laid.Add(children[i]);
        return _laid;
    }

    // as Enumerable.Sum and Max over the sizes would add and compare them (sums kept in double)
    private static float SumOf(List<UIElement> list, ITextMeasurer m, bool x)
    {
        double sum = 0;
        for (int i = 0; i < list.Count; i++) { var p = list[i].PreferredSize(m); sum += x ? p.X : p.Y; }
        return (float)sum;
    }

    private static float MaxOf(List<UIElement> list, ITextMeasurer m, bool x)
    {
        float max = float.NaN;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i].PreferredSize(m);
            float v = x ? p.X : p.Y;
            if (i == 0 || v > max) max = v;
            else if (float.IsNaN(v)) return v;
        }
        return max;
    }

    private int ColumnCount(float width, int count)
    {
        if (Columns > 0) return Columns;
        float inner = width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X)));
    }

    public Vector2 ContentSize(IReadOnlyList<UIElement> children, ITextMeasurer m, float width) => ContentSizeOf(Laid(children), m, width);

    private Vector2 ContentSizeOf(List<UIElement> list, ITextMeasurer m, float width)
    {
        if (list.Count == 0) return new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        switch (Kind)
        {
            case LayoutKind.Horizontal:
                {
                    float w = SumOf(list, m, x: true) + Spacing.X * (list.Count - 1);
                    float h = MaxOf(list, m, x: false);
                    return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
                }
            case LayoutKind.Vertical:
                {
                    float h = SumOf(list, m, x: false) + Spacing.Y * (list.Count - 1);
                    float w = MaxOf(list, m, x: true);
                    return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
                }
            default:
                {
                    int cols = ColumnCount(width, list.Count);
                    int rows = (list.Count + cols - 1) / cols;
                    return new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X + Padding.Left + Padding.Right,
                                       rows * CellSize.Y + (rows - 1) * Spacing.Y + Padding.Top + Padding.Bottom);
                }
        }
    }

    protected internal override void PrepareSize(IReadOnlyList<UIElement> children, ITextMeasurer measurer)
    {
        if (!FitToContent) return;
        var content = ContentSize(children, measurer, Rect.Width > 0 ? Rect.Width : Size.X);
        if (Kind == LayoutKind.Horizontal) { if (AnchorMin.X == AnchorMax.X) Size = Size with { X = content.X }; }
        else if (AnchorMin.Y == AnchorMax.Y) Size = Size with { Y = content.Y };
    }

    public override void ArrangeChildren(IReadOnlyList<UIElement> children, ITextMeasurer m)
    {
        var list = Laid(children);
        if (list.Count == 0) return;
        var content = ContentSizeOf(list, m, Rect.Width);
        var align = UIAnchors.Point(ChildAlignment);
        float innerW = Rect.Width - Padding.Left - Padding.Right, innerH = Rect.Height - Padding.Top - Padding.Bottom;
        var free = new Vector2(Rect.Width, Rect.Height) - content;
        var start = new Vector2(Padding.Left, Padding.Top) + Vector2.Max(Vector2.Zero, free) * align;
        int cols = Kind == LayoutKind.Grid ? ColumnCount(Rect.Width, list.Count) : 0;
        float cursor = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var size = Kind == LayoutKind.Grid ? CellSize : c.PreferredSize(m);
            Vector2 pos;
            switch (Kind)
            {
                case LayoutKind.Horizontal:
                    if (ExpandCrossAxis) size.Y = innerH;
                    pos = new Vector2(start.X + cursor, Padding.Top + (ExpandCrossAxis ? 0 : (innerH - size.Y) * align.Y));
                    cursor += size.X + Spacing.X;
                    break;
                case LayoutKind.Vertical:
                    if (ExpandCrossAxis) size.X = innerW;
                    pos = new Vector2(Padding.Left + (ExpandCrossAxis ? 0 : (innerW - size.X) * align.X), start.Y + cursor);
                    cursor += size.Y + Spacing.Y;
                    break;
                default:
                    pos = start + new Vector2(i % cols * (CellSize.X + Spacing.X), i / cols * (CellSize.Y + Spacing.Y));
                    break;
            }
            c.AnchorMin = c.AnchorMax = Vector2.Zero;
            c.Pivot = Vector2.Zero;
            c.Position = pos;
            c.Size = size;
        }
    }
}

/// <summary>
/// A viewport that clips its <see cref="Content"/> and scrolls it by dragging (with a little glide) or with the
/// wheel. A drag that starts on a button inside takes the press away from the button.
/// </summary>
public class UIScrollView : UIPanel
{
    public UIElement? Content;
    public bool Vertical = true;
    public bool Horizontal;
    public float WheelStep = 80f;
    public float Deceleration = 6f;
    public Rgba ScrollBarColour = new(0.8f, 0.78f, 0.65f, 0.6f);

    /// <summary>How far the content is scrolled, in reference units (0 = top left).</summary>
    public Vector2 Offset;
    private Vector2 _velocity;
    private bool _dragging;

    public UIScrollView() => Colour = new Rgba(0, 0, 0, 0.25f);

    public override bool TakesDrag => true;
    public override bool TakesScroll => true;
    public override UIRect? ClipChildren => ScreenRect;

    public Vector2 MaxOffset => Content is null ? Vector2.Zero
        : Vector2.Max(Vector2.Zero, new Vector2(Horizontal ? Content.Rect.Width - Rect.Width : 0, Vertical ? Content.Rect.Height - Rect.Height : 0));

    /// <summary>Scroll position 0..1 down the content.</summary>
    public float NormalizedVertical
    {
        get => MaxOffset.Y > 0 ? Offset.Y / MaxOffset.Y : 0f;
        set => Offset = Offset with { Y = Math.Clamp(value, 0f, 1f) * MaxOffset.Y };
    }

    public override void ArrangeChildren(IReadOnlyList<UIElement> children, ITextMeasurer m)
    {
        if (Content is null) return;
        Offset = Vector2.Clamp(Offset, Vector2.Zero, MaxOffset);
        Content.AnchorMin = Content.AnchorMax = Vector2.Zero;
        Content.Pivot = Vector2.Zero;
        if (Vertical && !Horizontal) { Content.AnchorMax = new Vector2(1, 0); Content.Size = Content.Size with { X = 0 }; }
        Content.Position = -Offset;
    }

    protected internal override void HandleBeginDrag(UIPointer p) { _dragging = true; _velocity = Vector2.Zero; Move(-p.Delta / p.Scale); }
    protected internal override void HandleDrag(UIPointer p)
    {
        var d = -p.Delta / p.Scale;
        Move(d);
        float dt = Time.UnscaledDeltaTime > 0 ? Time.UnscaledDeltaTime : 1f / 60f;
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }
    protected internal override void HandleEndDrag(UIPointer p) => _dragging = false;
    protected internal override void HandleScroll(float notches) { _velocity = Vector2.Zero; Move(new Vector2(0, -notches * WheelStep)); }

    private void Move(Vector2 d)
    {
        if (!Vertical) d.Y = 0;
        if (!Horizontal) d.X = 0;
        Offset = Vector2.Clamp(Offset + d, Vector2.Zero, MaxOffset);
    }

    protected override void OnUpdate()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;
        Move(_velocity * dt);
        _velocity *= MathF.Max(0f, 1f - Deceleration * dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }

    public override void DrawAfterChildren(UIDrawList list)
    {
        if (Content is null || !Vertical || MaxOffset.Y <= 0 || Content.Rect.Height <= 0) return;
        float frac = Rect.Height / Content.Rect.Height;
        float h = ScreenRect.Height * frac, w = MathF.Max(4f, 6f * Scale);
        float y = ScreenRect.Y + (ScreenRect.Height - h) * NormalizedVertical;
        list.Add(UIDrawKind.Rect, new UIRect(ScreenRect.Max.X - w - 2 * Scale, y, w, h), Faded(ScrollBarColour), this).CornerRadius = w * 0.5f;
    }
}

/// <summary>A handle that can be dragged: raises pointer down/up and begin/drag/end with the pointer's window position.</summary>
public class UIDragHandle : UIImage
{
    public readonly Callbacks<Vector2> OnPointerDown = new();
    public readonly Callbacks<Vector2> OnPointerUp = new();
    public readonly Callbacks<Vector2> OnBeginDrag = new();
    public readonly Callbacks<Vector2> OnDrag = new();
    public readonly Callbacks<Vector2> OnEndDrag = new();

    /// <summary>Moves the element with the pointer (a window, a slider knob) besides raising the callbacks.</summary>
    public bool MoveWithPointer;
    public float Threshold = 4f;

    public bool IsDragging { get; private set; }

    public override bool TakesPress => true;
    public override bool TakesDrag => true;
    public override float DragThreshold => Threshold;

    protected internal override void HandlePointerDown(UIPointer p) => OnPointerDown.Invoke(p.Position);
    protected internal override void HandlePointerUp(UIPointer p, bool inside) => OnPointerUp.Invoke(p.Position);
    protected internal override void HandleBeginDrag(UIPointer p)
    {
        IsDragging = true;
        if (MoveWithPointer) Position += p.Delta / p.Scale;
        OnBeginDrag.Invoke(p.Position);
    }
    protected internal override void HandleDrag(UIPointer p)
    {
        if (MoveWithPointer) Position += p.Delta / p.Scale;
        OnDrag.Invoke(p.Position);
    }
    protected internal override void HandleEndDrag(UIPointer p)
    {
        IsDragging = false;
        OnEndDrag.Invoke(p.Position);
    }
}

/// <summary>
/// The modal layer: while one is shown it dims everything below and only it and its children take the pointer
/// (the pointer counts as over the interface everywhere). Message boxes live on it.
/// </summary>
public class UIModal : UIPanel
{
    public UIModal()
    {
        Colour = new Rgba(0, 0, 0, 0.55f);
        CornerRadius = 0;
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
    }
}

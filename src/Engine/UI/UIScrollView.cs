/*
 * Keeps a scroll position in Offset and applies it to Content when children are arranged. Drags
 * and the wheel change Offset through Move, which drops locked axes and clamps to MaxOffset.
 * Dragging also builds up a velocity, which OnUpdate spends as a glide once the drag has ended.
 * The scroll bar only shows the position and is drawn after the children.
 */
using System.Numerics;

namespace Trenchline.Engine.UI;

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

    /// <summary>
    /// Zero on an axis that is locked or where the content fits, so clamping to it holds that axis
    /// at 0.
    /// </summary>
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
        // Clamped again here because the content or viewport may have changed size since the last
        // move.
        Offset = Vector2.Clamp(Offset, Vector2.Zero, MaxOffset);
        Content.AnchorMin = Content.AnchorMax = Vector2.Zero;
        Content.Pivot = Vector2.Zero;
        // Anchors spanning the full width with a Size.X of 0 make the content exactly as wide as
        // the viewport.
        if (Vertical && !Horizontal) { Content.AnchorMax = new Vector2(1, 0); Content.Size = Content.Size with { X = 0 }; }
        Content.Position = -Offset;
    }

    /// <summary>
    /// Dividing by the scale gives reference units; the minus sign makes the content follow the
    /// pointer, since Offset grows as content moves up or left.
    /// </summary>
    protected internal override void HandleBeginDrag(UIPointer p) { _dragging = true; _velocity = Vector2.Zero; Move(-p.Delta / p.Scale); }
    protected internal override void HandleDrag(UIPointer p)
    {
        var d = -p.Delta / p.Scale;
        Move(d);
        // A frame time of zero would make the division below fail to give a usable speed, so a
        // 60th of a second is assumed.
        float dt = Time.UnscaledDeltaTime > 0 ? Time.UnscaledDeltaTime : 1f / 60f;
        // Averages out uneven pointer steps: a steady 1000 units per second reads as 500, 750,
        // then 875.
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
        // At 6 and a 60th of a second, 0.9 of the speed remains. The floor of 0 makes a long frame
        // stop the glide instead of reversing it.
        _velocity *= MathF.Max(0f, 1f - Deceleration * dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }

    public override void DrawAfterChildren(UIDrawList list)
    {
        if (Content is null || !Vertical || MaxOffset.Y <= 0 || Content.Rect.Height <= 0) return;
        // The bar's share of the height equals the visible share of the content: 400 of 1000 gives
        // 0.4. The position spreads over the remaining 0.6, so the bar touches the bottom at full
        // scroll.
        float frac = Rect.Height / Content.Rect.Height;
        float h = ScreenRect.Height * frac, w = MathF.Max(4f, 6f * Scale);
        float y = ScreenRect.Y + (ScreenRect.Height - h) * NormalizedVertical;
        list.Add(UIDrawKind.Rect, new UIRect(ScreenRect.Max.X - w - 2 * Scale, y, w, h), Faded(ScrollBarColour), this).CornerRadius = w * 0.5f;
    }
}

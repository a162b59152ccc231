using System.Numerics;

namespace Trenchline.Engine.UI;

/// <summary>The pointer as the interface sees it: window position, and the interface scale at the element.</summary>
public readonly record struct UIPointer(Vector2 Position, Vector2 Delta, float Scale);

/// <summary>
/// A rectangle of the interface on a scene object below a <see cref="UICanvas"/>. Its rect transform:
/// <see cref="AnchorMin"/>/<see cref="AnchorMax"/> are points of the parent (0,0 top left, 1,1 bottom right);
/// the element's <see cref="Pivot"/> sits at <see cref="Position"/> from the anchors' point; <see cref="Size"/>
/// is the size (added to the anchors' span when they stretch). Units are the canvas's reference pixels.
/// Children draw after their parent, siblings by <see cref="Order"/> then by creation.
/// </summary>
public class UIElement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 100);
    public int Order;

    /// <summary>Takes the pointer: it blocks what lies below and counts for the pointer-over-interface test.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplies the opacity of the element and everything below it.</summary>
    public float Alpha = 1f;

    /// <summary>Left out by layout groups (placed by hand).</summary>
    public bool IgnoreLayout;

    public readonly Callbacks<UIPointer> OnPointerEnter = new();
    public readonly Callbacks<UIPointer> OnPointerExit = new();

    /// <summary>The primary button went down with the pointer over this element or one of its children (links follow on the press).</summary>
    public readonly Callbacks<UIPointer> OnPressedOver = new();

    /// <summary>The rectangle in canvas reference units, as of the last layout.</summary>
    public UIRect Rect { get; internal set; }

    /// <summary>The rectangle in window pixels, as of the last layout.</summary>
    public UIRect ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference unit at this element.</summary>
    public float Scale { get; internal set; } = 1f;

    public UICanvas? Canvas { get; internal set; }

    /// <summary>The nearest element above this one (null at the canvas).</summary>
    public UIElement? ParentElement { get; internal set; }

    /// <summary>The pointer is over this element or one of its children.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Window rectangle children are clipped to (scroll views), if any.</summary>
    internal UIRect? Clip;
    internal float EffectiveAlpha = 1f;
    [NotCopied] internal readonly List<UIElement> LaidOut = new();

    /// <summary>Opacity factor handed to the children (a disabled button dims its icon and label).</summary>
    protected internal virtual float ChildAlpha => 1f;

    /// <summary>Called before the element's own rect is computed (a layout group that fits its content sets its size).</summary>
    protected internal virtual void PrepareSize(IReadOnlyList<UIElement> children, ITextMeasurer measurer) { }

    // ---- rect transform helpers ----

    /// <summary>Hangs the element at a point of its parent with a fixed size; the pivot is the same point of the element.</summary>
    public UIElement Place(UIAnchor anchor, Vector2 position, Vector2 size)
    {
        var a = UIAnchors.Point(anchor);
        AnchorMin = AnchorMax = Pivot = a;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, less the margins.</summary>
    public UIElement Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The rect this element gets inside a parent rect.</summary>
    public UIRect ComputeRect(UIRect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + Size;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + Position;
        var min = pivotPoint - size * Pivot;
        return new UIRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Is the window point inside this element (and inside every clip above it)?</summary>
    public virtual bool HitTest(Vector2 screen) => ScreenRect.Contains(screen) && (Clip is not { } c || c.Contains(screen));

    /// <summary>Size wanted by layout groups; text elements grow with their text.</summary>
    public virtual Vector2 PreferredSize(ITextMeasurer measurer) => Size;

    /// <summary>Draws itself (not its children) into the list, in window pixels.</summary>
    public virtual void Draw(UIDrawList list, ITextMeasurer measurer) { }

    /// <summary>Drawn after the children (scroll bars, clip ends).</summary>
    public virtual void DrawAfterChildren(UIDrawList list) { }

    /// <summary>Arranges the children before their rects are computed (layout groups, scroll content).</summary>
    public virtual void ArrangeChildren(IReadOnlyList<UIElement> children, ITextMeasurer measurer) { }

    /// <summary>Window rectangle children are clipped to (null = the parent's clip).</summary>
    public virtual UIRect? ClipChildren => null;

    // ---- pointer events (called by the interface system) ----

    /// <summary>Takes presses (buttons, toggles, handles); presses on children go to the nearest such parent.</summary>
    public virtual bool TakesPress => false;
    /// <summary>Can be dragged (handles, scroll views); a drag on a child goes to the nearest such parent.</summary>
    public virtual bool TakesDrag => false;
    public virtual bool TakesScroll => false;

    /// <summary>Pixels the pointer must travel before a press becomes this element's drag.</summary>
    public virtual float DragThreshold => 10f;

    protected internal virtual void HandlePointerDown(UIPointer p) { }
    /// <summary>The press ends; <paramref name="inside"/> when released over the element that was pressed.</summary>
    protected internal virtual void HandlePointerUp(UIPointer p, bool inside) { }
    /// <summary>A drag took the press away (a scroll list scrolled under a button).</summary>
    protected internal virtual void HandlePressCancelled() { }
    protected internal virtual void HandleBeginDrag(UIPointer p) { }
    protected internal virtual void HandleDrag(UIPointer p) { }
    protected internal virtual void HandleEndDrag(UIPointer p) { }
    protected internal virtual void HandleScroll(float notches) { }

    internal void RaiseEnter(UIPointer p) => OnPointerEnter.Invoke(p);
    internal void RaiseExit(UIPointer p) => OnPointerExit.Invoke(p);
    internal void RaiseDown(UIPointer p) => OnPressedOver.Invoke(p);

    /// <summary>Is this element active, enabled and shown by every parent?</summary>
    public bool IsShown => IsActiveAndEnabled;

    protected Rgba Faded(Rgba c) => c.WithAlpha(c.A * EffectiveAlpha);

    /// <summary>Adds a child object with an element of type T.</summary>
    public T AddChild<T>(string name, Action<T>? configure = null) where T : UIElement, new() => AddElement(SceneObject, name, configure);

    /// <summary>A new child object of <paramref name="parent"/> carrying an element of type T (canvases and elements both use it).</summary>
    public static T AddElement<T>(SceneObject parent, string name, Action<T>? configure = null) where T : UIElement, new()
    {
        var obj = parent.CreateChild(name);
        var e = obj.AddComponent<T>();
        configure?.Invoke(e);
        return e;
    }

    // only the world's interface lays an element out and draws it: a scene that forgot it fails here, by name
    protected override void OnEnable() => UISystem.Instance(World);
}

using System.Numerics;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;

namespace Trenchline.Engine.UI;

/// <summary>
/// The interface of one world: lays out every canvas, sends pointer events to elements (hover, press,
/// click, drag, scroll), keeps the modal layer on top and sets <see cref="InputState.PointerOverInterface"/>
/// so taps on panels never reach the battlefield. The window calls <see cref="ProcessInput"/> before the
/// world steps; a headless world does it in its system update, once per frame either way.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<UICanvas> _canvases = new();
    private readonly List<UIElement> _drawOrder = new();
    private readonly List<UIElement> _hovered = new(), _newHovered = new();
    private int _processedFrame = -1;
    private bool _pressActive;
    private Vector2 _pressPosition, _lastPointer;
    private UIElement? _pressed, _dragCandidate, _dragging;

    private UISystem(World world) => _world = world;

    /// <summary>Installs the world's interface (before any canvas or element is enabled).</summary>
    public static UISystem Install(World world) => world.Services.Install(new UISystem(world));

    /// <summary>The world's installed interface; fails naming the world when it has none.</summary>
    public static UISystem Instance(World world) => world.Services.Get<UISystem>();

    /// <summary>Measures text; by default the one the window registered in the context, else an estimate.</summary>
    public ITextMeasurer? TextMeasurer { get; set; }

    public ITextMeasurer Measurer =>
        TextMeasurer ?? (_world.Context is { } c && c.Services.TryGet<ITextMeasurer>(out var m) ? m : EstimateTextMeasurer.Instance);

    /// <summary>Projects world points for world canvases; by default from the scene's camera rig.</summary>
    public Func<Vector3, Vector2, (Vector2 Screen, float Depth)?>? WorldToScreen { get; set; }

    public UIDrawList DrawList { get; } = new();

    /// <summary>The topmost element under the pointer that takes it.</summary>
    public UIElement? PointerTarget { get; private set; }
    public UIElement? Pressed => _pressed;
    public UIElement? Dragging => _dragging;
    public bool PointerOverInterface { get; private set; }

    /// <summary>The topmost open modal layer (message boxes); while one is open only it takes the pointer.</summary>
    public UIModal? ActiveModal { get; private set; }

    public IReadOnlyList<UIElement> DrawOrder => _drawOrder;

    public void Update(World world)
    {
        if (_processedFrame != world.Time.FrameCount) Process(world.Time.FrameCount);
    }

    /// <summary>
    /// Lays out and handles the pointer for the frame about to be stepped, so that the battlefield's
    /// components already know in their own step whether the pointer is over a panel. The step then does
    /// not handle it a second time.
    /// </summary>
    public void ProcessInput() => Process(_world.Time.FrameCount + 1);

    private void Process(int frame)
    {
        _processedFrame = frame;
        Layout();
        HandlePointer(_world.Input);
    }

    // ---- layout ----

    public void Layout()
    {
        var screen = _world.Input.ScreenSize;
        _canvases.Clear();
        _world.GetActive(_canvases);
        // world canvases first (far to near), then screen canvases by sort order
        foreach (var c in _canvases) if (c.Mode == CanvasMode.World) PlaceWorldCanvas(c, screen);
        _canvases.Sort((a, b) =>
        {
            if (a.Mode != b.Mode) return a.Mode == CanvasMode.World ? -1 : 1;
            if (a.Mode == CanvasMode.World) return b.Depth.CompareTo(a.Depth);
            return a.SortOrder.CompareTo(b.SortOrder);
        });
        _drawOrder.Clear();
        ActiveModal = null;
        var m = Measurer;
        foreach (var c in _canvases)
        {
            if (c.Mode == CanvasMode.Screen)
            {
                float s = UICanvas.ScaleFor(screen, c.ReferenceResolution, c.MatchWidthOrHeight);
                c.Scale = s;
                c.Rect = new UIRect(0, 0, screen.X / s, screen.Y / s);
                c.ScreenRect = new UIRect(0, 0, screen.X, screen.Y);
                c.Visible = true;
            }
            var roots = c.Roots;
            roots.Clear();
            if (!c.Visible) continue;
            LayoutChildren(c, null, c.Transform, c.Rect, null, 1f, roots, m);
        }
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
            if (_drawOrder[i] is UIModal modal) { ActiveModal = modal; break; }
    }

    private void PlaceWorldCanvas(UICanvas c, Vector2 screen)
    {
        var point = c.AnchorWorldPosition;
        (Vector2 Screen, float Depth)? projected = null;
        if (WorldToScreen is { } f) projected = f(point, screen);
        else if (_world.FirstActive<CameraRig>() is { } rig && ScreenProjection.WorldToScreen(rig, screen, point, out float depth) is { } p)
            projected = (p, depth);
        if (projected is not { } pr) { c.Visible = false; return; }
        float s = UICanvas.ScaleFor(screen, c.ReferenceResolution, c.MatchWidthOrHeight) * c.WorldScale;
        if (c.ScaleWithDistance && pr.Depth > 0)
            s *= Math.Clamp(c.ReferenceDistance / pr.Depth, c.MinDistanceScale, c.MaxDistanceScale);
        c.Scale = s;
        c.Depth = pr.Depth;
        c.Rect = new UIRect(0, 0, c.Size.X, c.Size.Y);
        var min = pr.Screen - c.Size * s * c.Pivot;
        c.ScreenRect = new UIRect(min.X, min.Y, c.Size.X * s, c.Size.Y * s);
        c.Visible = c.ScreenRect.Max.X >= 0 && c.ScreenRect.Max.Y >= 0 && c.ScreenRect.X <= screen.X && c.ScreenRect.Y <= screen.Y;
    }

    /// <summary>The elements under a transform, looking through plain objects in between.</summary>
    private static void CollectChildren(Transform t, List<UIElement> into)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            var e = obj.GetComponent<UIElement>();
            if (e is null) CollectChildren(child, into);
            else if (e.Enabled) into.Add(e);
        }
    }

    // the layout runs every frame: its child lists are reused, not made anew
    private readonly Stack<List<UIElement>> _spareLists = new();

    private List<UIElement> Rent() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<UIElement>();

    private void Return(List<UIElement> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    /// <summary>Stable insertion sort by order, so creation order breaks ties (the lists are short).</summary>
    private static void SortByOrder(List<UIElement> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var e = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > e.Order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = e;
        }
    }

    // children: the elements under t when the caller has collected them already (taken over and returned here)
    private void LayoutChildren(UICanvas canvas, UIElement? parent, Transform t, UIRect parentRect, UIRect? clip, float alpha, List<UIElement> into, ITextMeasurer m, List<UIElement>? children = null)
    {
        var sorted = children;
        if (sorted is null)
        {
            sorted = Rent();
            CollectChildren(t, sorted);
        }
        SortByOrder(sorted);
        parent?.ArrangeChildren(sorted, m);
        var origin = canvas.ScreenRect.Min;
        float s = canvas.Scale;
        for (int k = 0; k < sorted.Count; k++)
        {
            var e = sorted[k];
            // the element's own children, sized for, are the ones laid out below it: collected once
            var own = Rent();
            CollectChildren(e.Transform, own);
            e.PrepareSize(own, m);
            var r = e.ComputeRect(parentRect);
            e.Rect = r;
            e.ScreenRect = new UIRect(origin.X + r.X * s, origin.Y + r.Y * s, r.Width * s, r.Height * s);
            e.Scale = s;
            e.Canvas = canvas;
            e.ParentElement = parent;
            e.Clip = clip;
            e.EffectiveAlpha = alpha * Math.Clamp(e.Alpha, 0f, 1f);
            e.LaidOut.Clear();
            into.Add(e);
            _drawOrder.Add(e);
            UIRect? childClip = clip;
            if (e.ClipChildren is { } cc) childClip = clip is { } pc ? pc.Intersect(cc) : cc;
            LayoutChildren(canvas, e, e.Transform, r, childClip, e.EffectiveAlpha * e.ChildAlpha, e.LaidOut, m, own);
        }
        Return(sorted);
    }

    // ---- hit tests and events ----

    /// <summary>The topmost element at a window point that takes the pointer (within the modal layer when one is open).</summary>
    public UIElement? HitTest(Vector2 screen) => HitTest(screen, null);

    /// <summary>The topmost element under the point, looking through <paramref name="ignore"/> and its children (a dragged item).</summary>
    public UIElement? HitTest(Vector2 screen, UIElement? ignore)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var e = _drawOrder[i];
            if (!e.RaycastTarget || !e.IsShown || !e.HitTest(screen)) continue;
            if (ignore is not null && IsSelfOrAncestor(ignore, e)) continue;
            if (ActiveModal is { } modal && !IsSelfOrAncestor(modal, e)) return null;
            return e;
        }
        return null;
    }

    public static bool IsSelfOrAncestor(UIElement ancestor, UIElement? e)
    {
        for (var x = e; x is not null; x = x.ParentElement) if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    private static UIElement? FirstUp(UIElement? e, Func<UIElement, bool> test)
    {
        for (var x = e; x is not null; x = x.ParentElement) if (test(x)) return x;
        return null;
    }

    private void HandlePointer(InputState input)
    {
        var p = input.PrimaryPosition;
        var delta = p - _lastPointer;
        _lastPointer = p;
        var hit = HitTest(p);
        PointerTarget = hit;
        UIPointer Ptr(UIElement? e) => new(p, delta, e?.Scale ?? 1f);

        _newHovered.Clear();
        for (var x = hit; x is not null; x = x.ParentElement) _newHovered.Add(x);
        foreach (var old in _hovered)
            if (!_newHovered.Contains(old)) { old.IsHovered = false; if (!old.IsDestroyed) old.RaiseExit(Ptr(old)); }
        foreach (var now in _newHovered)
            if (!_hovered.Contains(now)) { now.IsHovered = true; now.RaiseEnter(Ptr(now)); }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);

        if (_pressed is { } pe && (pe.IsDestroyed || !pe.IsShown)) _pressed = null;
        if (_dragging is { } de && (de.IsDestroyed || !de.IsShown)) _dragging = null;

        if (input.PointerPressed(PointerButton.Primary))
        {
            _pressActive = hit is not null;
            _pressPosition = p;
            _pressed = FirstUp(hit, e => e.TakesPress);
            _dragCandidate = FirstUp(hit, e => e.TakesDrag);
            _dragging = null;
            _pressed?.HandlePointerDown(Ptr(_pressed));
            for (var x = hit; x is not null; x = x.ParentElement) if (!x.IsDestroyed) x.RaiseDown(Ptr(x));
        }
        else if (_pressActive && input.PointerHeld(PointerButton.Primary))
        {
            if (_dragging is null && _dragCandidate is { } cand && !cand.IsDestroyed && Vector2.Distance(p, _pressPosition) > cand.DragThreshold)
            {
                _dragging = cand;
                if (_pressed is not null && !ReferenceEquals(_pressed, cand)) { _pressed.HandlePressCancelled(); _pressed = null; }
                cand.HandleBeginDrag(new UIPointer(p, p - _pressPosition, cand.Scale));
            }
            else _dragging?.HandleDrag(Ptr(_dragging));
        }

        if (_pressActive && (input.PointerReleased(PointerButton.Primary) || !input.PointerHeld(PointerButton.Primary) && !input.PointerPressed(PointerButton.Primary)))
        {
            _dragging?.HandleEndDrag(Ptr(_dragging));
            if (_pressed is { } pr) pr.HandlePointerUp(Ptr(pr), hit is not null && IsSelfOrAncestor(pr, hit));
            _pressed = _dragCandidate = _dragging = null;
            _pressActive = false;
            PointerOverInterface = true; // the release that ends an interface press is the interface's too
            input.PointerOverInterface = true;
            return;
        }

        if (input.WheelDelta != 0f) FirstUp(hit, e => e.TakesScroll)?.HandleScroll(input.WheelDelta);

        PointerOverInterface = hit is not null || ActiveModal is not null || _pressActive;
        input.PointerOverInterface = PointerOverInterface;
    }

    // ---- drawing ----

    /// <summary>Lays out again (the frame has changed things) and fills <see cref="DrawList"/> back to front.</summary>
    public UIDrawList BuildDrawList()
    {
        Layout();
        DrawList.Clear();
        var m = Measurer;
        foreach (var c in _canvases)
        {
            if (!c.Visible) continue;
            foreach (var e in c.Roots) DrawTree(e, m);
        }
        return DrawList;
    }

    private void DrawTree(UIElement e, ITextMeasurer m)
    {
        e.Draw(DrawList, m);
        bool clip = e.ClipChildren is not null && e.LaidOut.Count > 0;
        if (clip) DrawList.Add(UIDrawKind.PushClip, e.Clip is { } pc ? pc.Intersect(e.ClipChildren!.Value) : e.ClipChildren!.Value, Rgba.White, e);
        foreach (var c in e.LaidOut) DrawTree(c, m);
        if (clip) DrawList.Add(UIDrawKind.PopClip, e.ScreenRect, Rgba.White, e);
        e.DrawAfterChildren(DrawList);
    }

    public void Dispose(World world)
    {
        _hovered.Clear();
        _drawOrder.Clear();
        foreach (var c in _canvases) c.Roots.Clear();
    }
}

using System.Numerics;
using FenwoldTools;
using FenwoldTools.ObjectSelection;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Input;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A player unit's move arrow. A press on the unit starts it (anywhere, when it need not start on the
/// owner), dragging draws a thick line with a head and an outline, and a release far enough away orders the
/// move. Start and drag ignore a pointer over the interface; the release does not, so an arrow can end under
/// a panel as long as the ground is under the pointer.
/// </summary>
public sealed class DrawArrowBehaviour : Component
{
    public SceneObject? owner;
    [NotCopied] public SceneObject? lastHitObject;
    public bool onlyStartDragOnOwner;
    /// <summary>Ground and units the pointer ray can find.</summary>
    public LayerMask layersToPoll;
    public bool doAddBackground = true;
    public LineEffect? backgroundLine;
    public LineEffect? arrowPointLine;
    public LineEffect? backgroundArrowPointLine;
    public float backgroundWidthMultiplier = 1.1f;
    /// <summary>Length of each barb of the head, along and across the shaft.</summary>
    public float arrowWidth = 1f;
    public float minLengthToCount = 0.25f;
    public int mouseButton;
    /// <summary>Where end points may lie (x and z) when <see cref="DoLimitArea"/> is on.</summary>
    public AxisAlignedRectangle AllowedArea = new();
    public bool DoLimitArea;
    /// <summary>Played when an order is given.</summary>
    public AudioSource? _audio;
    /// <summary>A finished arrow moves the owner (its move order).</summary>
    public bool MoveOwnerOnFinish = true;

    [NotCopied] public readonly Callbacks<Vector3> OnFinishedDrawing = new();

    [NotCopied] private LineEffect? _lines;
    [NotCopied] private bool _isDragging, _noLines, _capturing;

    /// <summary>The shaft: the line on this object, looked up on first use.</summary>
    public LineEffect? Lines => Sibling(ref _lines, ref _noLines);

    public bool IsDragging => _isDragging;

    /// <summary>The arrow is on screen: dragging with a length that counts.</summary>
    public bool IsShown => _isDragging && Lines is { } l && l.SceneObject.ActiveSelf && l.Enabled && IsLengthValid;

    public float Length => Lines is { Points.Count: >= 2 } l ? Vector3.Distance(l.Points[0], l.Points[1]) : 0f;
    // a hair's tolerance: a quarter metre drawn through the screen comes back a few micrometres short
    public bool IsLengthValid => Length >= minLengthToCount - 1e-4f;

    public bool IsOnOwner() => lastHitObject is not null && ReferenceEquals(lastHitObject, owner);

    private PointerButton Button => mouseButton switch { 1 => PointerButton.Secondary, 2 => PointerButton.Middle, _ => PointerButton.Primary };

    protected override void OnStart()
    {
        // the arrow belongs to the unit it hangs under
        if (owner == null && Transform.Parent is { } parent) owner = parent.SceneObject;
        if (MoveOwnerOnFinish && owner?.GetComponent<TopDownActor>() is { } actor) OnFinishedDrawing.Add(actor.MoveCommand);
        EnsurePoints();
        Show(false);
    }

    protected override void OnDisable()
    {
        if (_isDragging) { _isDragging = false; Show(false); }
        Capture(false);
    }

    protected override void OnDestroy() => Capture(false);

    protected override void OnUpdate()
    {
        var input = World.Input;
        var button = Button;
        if (!_isDragging)
        {
            if (!input.PointerPressed(button) || input.PointerOverInterface) return;
            if (!CheckPos(out var start) || (onlyStartDragOnOwner && !IsOnOwner())) return;
            StartDrag(start);
            return;
        }
        if (input.PointerHeld(button))
        {
            if (!input.PointerOverInterface && CheckPos(out var at)) Drag(at);
            return;
        }
        Release(input.PointerReleased(button));
    }

    /// <summary>
    /// The point under the pointer: the ray's hit 0.2 m up, kept inside the allowed area when limited, and
    /// the object hit. False when the ray finds nothing.
    /// </summary>
    public bool CheckPos(out Vector3 position)
    {
        position = Vector3.Zero;
        // zones and other invisible volumes must not catch the pointer
        if (!PointerRay.Of(World).Cast(layersToPoll, TriggerQuery.Ignore, out var hit) || hit.Collider is null)
        {
            lastHitObject = null;
            return false;
        }
        position = hit.Point + new Vector3(0f, 0.2f, 0f);
        if (DoLimitArea) position = Clamp(position);
        lastHitObject = hit.Collider.SceneObject;
        return true;
    }

    /// <summary>x and z clamped into the allowed area separately, the height kept.</summary>
    public Vector3 Clamp(Vector3 p) =>
        new(Math.Clamp(p.X, AllowedArea.MinX, AllowedArea.MaxX), p.Y, Math.Clamp(p.Z, AllowedArea.MinZ, AllowedArea.MaxZ));

    // the arrow lies on the ground, and an order goes to the ground: the relief would bury a point at height 0
    private Vector3 OnGround(Vector3 p) => Ground.OnGround(World, p);

    private void StartDrag(Vector3 at)
    {
        _isDragging = true;
        var p = OnGround(at);
        SetShaft(p, p);
        if (doAddBackground && backgroundLine != null && Lines is { } shaft)
        {
            backgroundLine.Width = shaft.Width * backgroundWidthMultiplier;
            if (backgroundArrowPointLine != null) backgroundArrowPointLine.Width = backgroundLine.Width;
        }
        Capture(true);
        Show(false);
    }

    private void Drag(Vector3 at)
    {
        var end = OnGround(at);
        var start = onlyStartDragOnOwner && Exists(owner) ? OnGround(owner.Transform.Position) : Lines?.Points[0] ?? end;
        SetShaft(start, end);
        bool valid = IsLengthValid;
        Show(valid);
        if (valid) DrawHead();
    }

    private void Release(bool released)
    {
        _isDragging = false;
        Show(false);
        Capture(false);
        // a lost release (the window lost the pointer) ends the drag without an order
        if (!released || !CheckPos(out var at)) return;
        // the start follows his centre, so a tap ends on his own collider: that is no order
        if (IsOnOwner()) return;
        var end = OnGround(at);
        var start = Lines?.Points[0] ?? end;
        SetShaft(start, end);
        if (!IsLengthValid) return;
        OnFinishedDrawing.Invoke(end);
        _audio?.Play();
    }

    /// <summary>
    /// The head: two barbs back from the end and a tip a little beyond it. The head takes the shaft's width
    /// after the tip is placed, so the tip uses the head's previous width.
    /// </summary>
    private void DrawHead()
    {
        if (Lines is not { } shaft || arrowPointLine == null) return;
        var s = shaft.Points[0];
        var e = shaft.Points[1];
        var d = MathX.SafeNormalize(e - s, Vector3.UnitZ);
        var c = Vector3.Cross(d, Vector3.UnitY);
        SetHead(arrowPointLine, e, d, c);
        arrowPointLine.Width = shaft.Width;
        if (doAddBackground && backgroundArrowPointLine != null) SetHead(backgroundArrowPointLine, e, d, c);
    }

    private void SetHead(LineEffect head, Vector3 e, Vector3 d, Vector3 c)
    {
        float tip = 0.2f * (arrowPointLine?.Width ?? head.Width);
        Set(head, 0, e - (d - c) * arrowWidth);
        Set(head, 1, e + d * tip);
        Set(head, 2, e - (d + c) * arrowWidth);
    }

    private void SetShaft(Vector3 start, Vector3 end)
    {
        if (Lines is { } shaft) { Set(shaft, 0, start); Set(shaft, 1, end); }
        if (doAddBackground && backgroundLine != null) { Set(backgroundLine, 0, start); Set(backgroundLine, 1, end); }
    }

    private static void Set(LineEffect line, int i, Vector3 p)
    {
        while (line.Points.Count <= i) line.Points.Add(p);
        line.Points[i] = p;
    }

    private void EnsurePoints()
    {
        var here = Transform.Position;
        foreach (var (line, n) in new[] { (Lines, 2), (backgroundLine, 2), (arrowPointLine, 3), (backgroundArrowPointLine, 3) })
        {
            if (line == null) continue;
            line.WorldSpace = true;
            line.Closed = false;
            while (line.Points.Count < n) line.Points.Add(here);
        }
    }

    private void Show(bool shown)
    {
        if (Lines is { } shaft) shaft.Enabled = shown;
        if (arrowPointLine != null) arrowPointLine.Enabled = shown;
        if (backgroundLine != null) backgroundLine.Enabled = shown && doAddBackground;
        if (backgroundArrowPointLine != null) backgroundArrowPointLine.Enabled = shown && doAddBackground;
    }

    // the camera must not pan under a drawn arrow
    private void Capture(bool on)
    {
        if (_capturing == on) return;
        _capturing = on;
        if (World.FirstActive<CameraController>() is { } camera) camera.PointerCaptured = on;
    }
}

using System.Numerics;

namespace Trenchline.Engine.UI;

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

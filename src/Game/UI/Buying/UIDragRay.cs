using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Lets an interface element be dragged out over the battlefield: it follows the pointer, and on release
/// it returns to its place and hands over the ray from the camera through the release point. A release over
/// another interface element is a cancel and hands over nothing.
/// </summary>
public sealed class UIDragRay : Component
{
    [NotCopied] public readonly Callbacks<(Vector3 Origin, Vector3 Direction)> OnReleaseRay = new();
    [NotCopied] public readonly Callbacks OnCancelled = new();

    [NotCopied] private UIDragHandle? _handle;
    [NotCopied] private Vector2 _home;
    [NotCopied] private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (_handle != null) _handle.RaycastTarget = true;
        }
    }

    public bool IsDragging => _handle != null && _handle.IsDragging;

    protected override void OnStart()
    {
        _handle = GetComponent<UIDragHandle>();
        if (_handle == null) { Log.Warning(SceneObject.Name + " can be dragged only with a drag handle"); return; }
        _handle.MoveWithPointer = true;
        _handle.OnPointerDown.Add(Down);
        _handle.OnEndDrag.Add(End);
    }

    // its place is where it was when the press began; a press on a disabled item drags nothing that counts
    private void Down(Vector2 at)
    {
        if (_handle == null) return;
        _home = _handle.Position;
        _cancelDrag = !_interactable;
    }

    [NotCopied] private bool _cancelDrag;

    private void End(Vector2 at)
    {
        if (_handle == null) return;
        _handle.Position = _home;
        if (_cancelDrag || !_interactable) { OnCancelled.Invoke(); return; }
        if (!World.Services.TryGet<UISystem>(out var ui)) return;
        if (ui.HitTest(at, _handle) is not null) { OnCancelled.Invoke(); return; }
        var rig = World.FirstActive<CameraRig>();
        if (rig == null) { OnCancelled.Invoke(); return; }
        OnReleaseRay.Invoke(rig.ScreenRay(at, World.Input.ScreenSize));
    }
}

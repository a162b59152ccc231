using System.Numerics;
using Trenchline.Engine.Input;

namespace Trenchline.Engine.Rendering;

/// <summary>Drives the camera rig from keys (WASD, arrows), pointer drags and the wheel or pinch.</summary>
public sealed class CameraController : Component
{
    public float KeyPanSpeed = 1.0f;   // in camera distances per second
    public float WheelZoomStep = 0.88f;
    public bool DragToPan = true;

    /// <summary>Set while another system (drawing a move arrow, placing a blueprint) owns the pointer.</summary>
    public bool PointerCaptured;

    [NotCopied] private CameraRig? _rig;
    [NotCopied] private bool _noRig;

    protected override void OnUpdate()
    {
        var rig = Sibling(ref _rig, ref _noRig);
        if (rig is null) return;
        var input = World.Input;
        float dt = Time.UnscaledDeltaTime;
        var axes = Vector2.Zero;
        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left)) axes.X -= 1;
        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right)) axes.X += 1;
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up)) axes.Y += 1;
        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down)) axes.Y -= 1;
        if (axes != Vector2.Zero) rig.Pan(axes * (KeyPanSpeed * rig.Distance * dt));

        // not on the press frame: a touch lands anywhere, and that jump is no drag
        if (DragToPan && !PointerCaptured && input.PointerHeld(PointerButton.Primary) && !input.PointerPressed(PointerButton.Primary) && !input.PointerOverInterface)
        {
            var d = input.PointerDelta;
            if (d != Vector2.Zero && input.ScreenSize.Y > 0)
            {
                // one screen height of drag moves the view by about the visible ground depth
                float metresPerPixel = 2f * rig.Distance * MathF.Tan(rig.FieldOfView * 0.5f * MathX.Deg2Rad) / input.ScreenSize.Y;
                rig.Pan(new Vector2(-d.X, d.Y) * metresPerPixel);
            }
        }
        // the wheel over a panel scrolls the panel, not the field
        if (input.WheelDelta != 0f && !input.PointerOverInterface) rig.Zoom(MathF.Pow(WheelZoomStep, input.WheelDelta));
        if (input.PinchScale is > 0f and not 1f) rig.Zoom(1f / input.PinchScale);
        if (input.IsKeyDown(Key.Equal) || input.IsKeyDown(Key.KpAdd)) rig.Zoom(1f - dt);
        if (input.IsKeyDown(Key.Minus) || input.IsKeyDown(Key.KpSubtract)) rig.Zoom(1f + dt);
    }
}

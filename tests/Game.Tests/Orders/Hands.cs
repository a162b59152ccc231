using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace Trenchline.Game.Tests.Orders;

/// <summary>A player's hands on a battle, frame by frame as the window plays them: input first, the interface takes it, then the step.</summary>
public sealed class Hands
{
    private Action<InputState>? _next;
    private TouchPoint? _finger;

    public Hands(BattleSimulation sim)
    {
        Sim = sim;
        sim.BeforeStep = w =>
        {
            w.Input.BeginFrame();
            if (_finger is { } f) w.Input.SetTouches(new[] { f });
            _next?.Invoke(w.Input);
            _next = null;
            UISystem.Instance(w).ProcessInput();
        };
    }

    public BattleSimulation Sim { get; }
    public World World => Sim.World;
    public OrderParts Orders => Sim.Parts.Orders!;

    public void Frame(Action<InputState>? input = null)
    {
        _next = input;
        Sim.Advance(BattleSimulation.Step);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Where a point of the world is on the screen.</summary>
    public Vector2 Screen(Vector3 point)
    {
        var rig = World.FirstActive<CameraRig>()!;
        return ScreenProjection.WorldToScreen(rig, World.Input.ScreenSize, point, out _) ?? throw new InvalidOperationException($"{point} is off the screen");
    }

    /// <summary>A soldier's chest on the screen.</summary>
    public Vector2 Screen(TopDownActor unit) => Screen(unit.Transform.Position + Vector3.UnitY);

    /// <summary>The ground at (x, z) on the screen.</summary>
    public Vector2 Ground(float x, float z) => Screen(new Vector3(x, Trenchline.Engine.Terrain.Ground.HeightAt(World, x, z), z));

    public void Tap(Vector2 at)
    {
        Frame(i => i.SetPointer(at, PointerButton.Primary, true));
        Frame(i => i.SetPointer(at, PointerButton.Primary, false));
    }

    public void Key(Key key, bool down) => Frame(i => i.SetKey(key, down));

    /// <summary>Presses at one point, moves in steps to another and lets go there; with a finger the release comes from the touch lifting.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool touch = false)
    {
        Down(from, touch);
        for (int s = 1; s <= steps; s++) Move(Vector2.Lerp(from, to, s / (float)steps), touch);
        Up(to, touch);
    }

    public void Down(Vector2 at, bool touch = false)
    {
        if (touch) { _finger = new TouchPoint(0, at); Frame(i => i.SetButton(PointerButton.Primary, true)); }
        else Frame(i => i.SetPointer(at, PointerButton.Primary, true));
    }

    public void Move(Vector2 to, bool touch = false)
    {
        if (touch) { _finger = new TouchPoint(0, to); Frame(); }
        else Frame(i => i.MovePointer(to));
    }

    public void Up(Vector2 at, bool touch = false)
    {
        if (touch)
        {
            // the finger lifts: no touch is left in this frame, and the mouse is somewhere else entirely
            _finger = null;
            Frame(i => { i.SetTouches(Array.Empty<TouchPoint>()); i.SetButton(PointerButton.Primary, false); });
        }
        else Frame(i => i.SetPointer(at, PointerButton.Primary, false));
    }
}

using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Input;

namespace FenwoldDevelopment.TopDownGame.Scripting;

/// <summary>
/// Plays an input script into a world's input, one frame at a time, before the world steps: each step starts
/// when the battle time reaches it and no earlier step is still running. A target missing when its step comes
/// skips the step with a line on the error writer.
/// </summary>
public sealed class InputScriptPlayer
{
    public const int DragFrames = 10;

    private readonly InputScript _script;
    private readonly TextWriter _errors;
    private readonly Func<(TopDownPlayerManager? Player, TopDownPlayerManager? Enemy)> _sides;
    private readonly HashSet<Key> _held = new();
    private int _next;
    private InputStep? _running;
    private int _frame;
    private bool _touchDown;

    public InputScriptPlayer(InputScript script, Func<(TopDownPlayerManager? Player, TopDownPlayerManager? Enemy)> sides, TextWriter errors)
    {
        _script = script;
        _sides = sides;
        _errors = errors;
    }

    public int StepsDone { get; private set; }
    public int StepsSkipped { get; private set; }
    public bool Finished => _running is null && _next >= _script.Steps.Count;

    /// <summary>Sets this frame's pointer, touches and keys (the frame's input has been begun by the host).</summary>
    public void Apply(World world, InputState input)
    {
        foreach (var key in _held) input.SetKey(key, true);
        // the pointer stays where the script last put it (the window reads no device while a script plays)
        if (_pointerAt is { } at) input.MovePointer(at);
        // a finger resting from an earlier press stays where it was put
        if (_touchDown) input.SetTouches(new[] { new TouchPoint(0, _touchAt) });
        if (_running is null)
        {
            if (_next >= _script.Steps.Count) return;
            var step = _script.Steps[_next];
            if (world.Time.Time + 1e-9 < step.Seconds) return;
            _next++;
            _running = step;
            _frame = 0;
        }
        if (!Advance(world, input, _running))
        {
            _running = null;
            StepsDone++;
        }
    }

    /// <summary>Does the running step's work for this frame; false once it is done.</summary>
    private bool Advance(World world, InputState input, InputStep step)
    {
        switch (step.Verb)
        {
            case InputVerb.Hold:
                _held.Add(step.Key);
                input.SetKey(step.Key, true);
                return false;
            case InputVerb.Free:
                _held.Remove(step.Key);
                input.SetKey(step.Key, false);
                return false;
        }
        var at = Resolve(world, step, step.Verb == InputVerb.Drag && _frame > 0 ? step.Targets[1] : step.Targets[0]);
        if (at is not { } p)
        {
            // a press already made is let go where the pointer is, so nothing stays held by a skipped step
            if (_frame > 0) Up(input, step.Touch, step.Touch ? input.PrimaryPosition : input.PointerPosition);
            return false;
        }
        switch (step.Verb)
        {
            case InputVerb.Tap:
                if (_frame++ == 0) { Down(input, step.Touch, p); return true; }
                Up(input, step.Touch, p);
                return false;
            case InputVerb.Press:
                Down(input, step.Touch, p);
                return false;
            case InputVerb.Release:
                Up(input, step.Touch, p);
                return false;
            case InputVerb.Move:
                Move(input, step.Touch, p);
                return false;
            case InputVerb.Hover:
                input.MovePointer(p);
                _pointerAt = p;
                return false;
            case InputVerb.Drag:
                if (_frame == 0)
                {
                    var from = Resolve(world, step, step.Targets[0])!.Value;
                    Down(input, step.Touch, from);
                    _dragFrom = from;
                    _frame++;
                    return true;
                }
                if (_frame <= DragFrames)
                {
                    Move(input, step.Touch, Vector2.Lerp(_dragFrom, p, _frame / (float)DragFrames));
                    _frame++;
                    return true;
                }
                Up(input, step.Touch, p);
                return false;
        }
        return false;
    }

    private Vector2 _dragFrom, _touchAt;
    private Vector2? _pointerAt;

    private Vector2? Resolve(World world, InputStep step, string target)
    {
        var (player, enemy) = _sides();
        var p = InputTarget.Resolve(target, world, player, enemy);
        if (p is null)
        {
            _errors.WriteLine($"input: {_script.File}:{step.Line}: no target {target}");
            StepsSkipped++;
        }
        return p;
    }

    private void Down(InputState input, bool touch, Vector2 p)
    {
        if (touch)
        {
            input.SetTouches(new[] { new TouchPoint(0, p) });
            input.SetButton(PointerButton.Primary, true);
            _touchDown = true;
            _touchAt = p;
        }
        else { input.SetPointer(p, PointerButton.Primary, true); _pointerAt = p; }
    }

    private void Move(InputState input, bool touch, Vector2 p)
    {
        if (touch)
        {
            input.SetTouches(new[] { new TouchPoint(0, p) });
            _touchAt = p;
        }
        else { input.MovePointer(p); _pointerAt = p; }
    }

    private void Up(InputState input, bool touch, Vector2 p)
    {
        if (touch)
        {
            // the finger lifts where it was last: move it there first, then no touch is left
            input.SetTouches(new[] { new TouchPoint(0, p) });
            input.SetTouches(Array.Empty<TouchPoint>());
            input.SetButton(PointerButton.Primary, false);
            _touchDown = false;
        }
        else { input.SetPointer(p, PointerButton.Primary, false); _pointerAt = p; }
    }
}

using System.Numerics;

namespace Trenchline.Engine.Input;

/// <summary>Thresholds of the gesture recognizer, in window pixels and real seconds.</summary>
public sealed class GestureSettings
{
    /// <summary>A finger that travels farther than this is dragging, not tapping.</summary>
    public float DragThreshold = 12f;
    public float TapMaxSeconds = 0.4f;
    public float HoldSeconds = 0.6f;

    /// <summary>Pinch factor of one wheel notch: the wheel counts as pinching on the desktop (up = fingers apart).</summary>
    public float WheelPinchStep = 1.12f;
}

/// <summary>The gestures of one frame. Began/Ended flags are true on the one frame the gesture changed.</summary>
public sealed class GestureState
{
    private readonly List<TouchPoint> _began = new(), _ended = new();

    public bool Tapped { get; internal set; }
    public Vector2 TapPosition { get; internal set; }

    public bool DragBegan { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool DragEnded { get; internal set; }
    public Vector2 DragStart { get; internal set; }
    public Vector2 DragPosition { get; internal set; }
    public Vector2 DragDelta { get; internal set; }

    /// <summary>Change of the spread of two fingers (or the wheel) this frame as a factor; 1 = none, above 1 = apart.</summary>
    public float PinchScale { get; internal set; } = 1f;
    public bool Pinching { get; internal set; }
    public bool PinchFromWheel { get; internal set; }
    public Vector2 PinchCentre { get; internal set; }

    public bool Holding { get; internal set; }
    public float HoldDuration { get; internal set; }

    /// <summary>Fingers (or the mouse, id -1) that came down or lifted this frame.</summary>
    public IReadOnlyList<TouchPoint> TouchesBegan => _began;
    public IReadOnlyList<TouchPoint> TouchesEnded => _ended;

    /// <summary>Fingers (or the mouse) down now.</summary>
    public int ActiveCount { get; internal set; }

    internal void ResetFrame()
    {
        Tapped = DragBegan = DragEnded = Pinching = PinchFromWheel = Holding = false;
        DragDelta = Vector2.Zero;
        PinchScale = 1f;
        HoldDuration = 0f;
        _began.Clear();
        _ended.Clear();
    }

    internal void AddBegan(TouchPoint p) => _began.Add(p);
    internal void AddEnded(TouchPoint p) => _ended.Add(p);
}

/// <summary>
/// Turns the frames of touches (or the primary mouse button, when no finger is down) into tap, drag,
/// pinch and hold. One finger drags; two fingers pinch, and a touch session that ever had two fingers
/// neither taps nor drags until every finger has lifted.
/// </summary>
public sealed class GestureRecognizer
{
    public const int MouseId = -1;

    private sealed class Tracked
    {
        public int Id;
        public Vector2 Start, Position, Previous;
        public double StartTime;
        public bool Moved;
    }

    private readonly List<Tracked> _tracked = new();
    private readonly List<TouchPoint> _current = new();
    private bool _multiTouch, _dragging, _pinchActive;
    private float _lastPinchDistance;

    public GestureSettings Settings { get; } = new();

    public void Update(InputState input, GestureState g)
    {
        g.ResetFrame();
        double now = input.Time;
        _current.Clear();
        if (input.Touches.Count > 0) _current.AddRange(input.Touches);
        else if (input.PointerHeld(PointerButton.Primary)) _current.Add(new TouchPoint(MouseId, input.PointerPosition));

        // lifted fingers
        for (int i = _tracked.Count - 1; i >= 0; i--)
        {
            var t = _tracked[i];
            if (_current.Exists(c => c.Id == t.Id)) continue;
            var end = t.Id == MouseId ? input.PointerPosition : t.Position;
            g.AddEnded(new TouchPoint(t.Id, end));
            _tracked.RemoveAt(i);
            if (_dragging && _tracked.Count == 0)
            {
                _dragging = false;
                g.DragEnded = true;
                g.DragPosition = end;
                g.DragDelta = end - t.Position;
            }
            else if (!_multiTouch && !t.Moved && now - t.StartTime <= Settings.TapMaxSeconds && Vector2.Distance(end, t.Start) <= Settings.DragThreshold)
            {
                g.Tapped = true;
                g.TapPosition = end;
            }
        }

        // new and moving fingers
        foreach (var c in _current)
        {
            var t = _tracked.Find(x => x.Id == c.Id);
            if (t is null)
            {
                t = new Tracked { Id = c.Id, Start = c.Position, Position = c.Position, Previous = c.Position, StartTime = now };
                _tracked.Add(t);
                g.AddBegan(c);
            }
            t.Previous = t.Position;
            t.Position = c.Position;
            if (!t.Moved && Vector2.Distance(t.Position, t.Start) > Settings.DragThreshold) t.Moved = true;
        }
        g.ActiveCount = _tracked.Count;

        if (_tracked.Count >= 2)
        {
            if (_dragging) { _dragging = false; g.DragEnded = true; g.DragPosition = _tracked[0].Position; }
            _multiTouch = true;
            var a = _tracked[0].Position; var b = _tracked[1].Position;
            float d = Vector2.Distance(a, b);
            if (_pinchActive && _lastPinchDistance > 1f && d > 1f)
            {
                g.PinchScale = d / _lastPinchDistance;
                g.Pinching = true;
            }
            g.PinchCentre = (a + b) * 0.5f;
            _lastPinchDistance = d;
            _pinchActive = true;
        }
        else _pinchActive = false;

        if (_tracked.Count == 1 && !_multiTouch)
        {
            var t = _tracked[0];
            if (t.Moved && !_dragging)
            {
                _dragging = true;
                g.DragBegan = true;
                g.DragStart = t.Start;
                g.DragDelta = t.Position - t.Start;
            }
            else if (_dragging) g.DragDelta = t.Position - t.Previous;
            if (_dragging)
            {
                g.Dragging = true;
                g.DragStart = t.Start;
                g.DragPosition = t.Position;
            }
            else if (now - t.StartTime >= Settings.HoldSeconds)
            {
                g.Holding = true;
                g.HoldDuration = (float)(now - t.StartTime);
            }
        }
        if (_tracked.Count == 0) _multiTouch = false;

        if (input.WheelDelta != 0f)
        {
            g.PinchScale *= MathF.Pow(Settings.WheelPinchStep, input.WheelDelta);
            g.Pinching = true;
            g.PinchFromWheel = true;
            g.PinchCentre = input.PointerPosition;
        }
    }
}

/// <summary>
/// Feeds an input state frame by frame, as the window would (tests, bots, replays): call <see cref="NextFrame"/>
/// and then describe what the fingers, mouse and keys do in that frame. Touches also drive the primary pointer
/// from the first finger, as on a phone.
/// </summary>
public sealed class InputInjector
{
    private readonly InputState _input;
    private readonly List<TouchPoint> _touches = new();

    public InputInjector(InputState input) => _input = input;

    public InputState Input => _input;

    /// <summary>Seconds that one frame advances <see cref="InputState.Time"/>.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public InputInjector NextFrame()
    {
        _input.BeginFrame();
        _input.Time += FrameSeconds;
        _input.SetTouches(_touches);
        return this;
    }

    public InputInjector MoveTo(Vector2 p) { _input.MovePointer(p); return this; }
    public InputInjector Press(Vector2 p, PointerButton b = PointerButton.Primary) { _input.SetPointer(p, b, true); return this; }
    public InputInjector Release(Vector2 p, PointerButton b = PointerButton.Primary) { _input.SetPointer(p, b, false); return this; }
    public InputInjector Wheel(float notches) { _input.AddWheel(notches); return this; }
    public InputInjector Key(Key key, bool down) { _input.SetKey(key, down); return this; }
    public InputInjector Type(string text) { foreach (var c in text) _input.Type(c); return this; }

    /// <summary>Puts a finger down or moves it.</summary>
    public InputInjector Touch(int id, Vector2 p)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0) _touches[i] = new TouchPoint(id, p); else _touches.Add(new TouchPoint(id, p));
        return SyncTouches();
    }

    public InputInjector Lift(int id)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0)
        {
            var last = _touches[i].Position;
            _touches.RemoveAt(i);
            if (_touches.Count == 0) { _input.SetTouches(_touches); _input.SetPointer(last, PointerButton.Primary, false); return this; }
        }
        return SyncTouches();
    }

    private InputInjector SyncTouches()
    {
        _input.SetTouches(_touches);
        if (_touches.Count > 0) _input.SetPointer(_touches[0].Position, PointerButton.Primary, true);
        return this;
    }

    /// <summary>Runs several frames: each calls <paramref name="frame"/> with its index after <see cref="NextFrame"/>.</summary>
    public InputInjector Frames(int count, Action<InputInjector, int> frame)
    {
        for (int i = 0; i < count; i++) { NextFrame(); frame(this, i); }
        return this;
    }
}

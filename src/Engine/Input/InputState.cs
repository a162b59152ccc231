using System.Numerics;

namespace Trenchline.Engine.Input;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Escape, Enter, Space, Tab, Backspace, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, KpAdd, KpSubtract, PageUp, PageDown, Home, End,
}

public enum PointerButton { Primary, Secondary, Middle }

/// <summary>One touch point of this frame.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// The input of one frame, filled by a back end (the window) or by a test, frame by frame.
/// "Pressed" and "released" are true on the one frame the state changed.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new(), _pressed = new(), _released = new();
    private readonly bool[] _pointerDown = new bool[3], _pointerPressed = new bool[3], _pointerReleased = new bool[3];
    private readonly List<TouchPoint> _touches = new();
    private readonly List<char> _typed = new();

    public Vector2 PointerPosition { get; private set; }
    private bool _liftedThisFrame;
    private Vector2 _liftPosition;
    public Vector2 PointerDelta { get; private set; }
    public float WheelDelta { get; private set; }

    /// <summary>Change of the distance between two fingers this frame as a factor (1 = none); the wheel does not set it.</summary>
    public float PinchScale { get; private set; } = 1f;

    public IReadOnlyList<TouchPoint> Touches => _touches;

    private readonly GestureRecognizer _gestureRecognizer = new();
    private readonly GestureState _gestures = new();
    private int _frame, _gestureFrame = -1;

    /// <summary>Seconds on the back end's clock; gestures use it for tap and hold durations.</summary>
    public double Time { get; set; }

    /// <summary>Tap, drag and pinch of this frame, worked out from the touches (or the mouse) the first time they are read.</summary>
    public GestureState Gestures
    {
        get
        {
            if (_gestureFrame != _frame) { _gestureRecognizer.Update(this, _gestures); _gestureFrame = _frame; }
            return _gestures;
        }
    }

    public GestureSettings GestureSettings => _gestureRecognizer.Settings;

    /// <summary>The pointer the interface follows: the first touch while any finger is down, else the mouse.</summary>
    /// <summary>The first touch, else where the last finger lifted in this frame, else the mouse.</summary>
    public Vector2 PrimaryPosition => _touches.Count > 0 ? _touches[0].Position : _liftedThisFrame ? _liftPosition : PointerPosition;

    /// <summary>A finger left the screen in this frame (no touch is left to say where: <see cref="PrimaryPosition"/> does).</summary>
    public bool TouchLifted => _liftedThisFrame;
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Set by the interface each frame: the pointer is over an element that takes it, so the battlefield must ignore it.</summary>
    public bool PointerOverInterface { get; set; }

    public bool IsKeyDown(Key key) => _down.Contains(key);
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);
    public bool WasKeyReleased(Key key) => _released.Contains(key);

    public bool PointerHeld(PointerButton b = PointerButton.Primary) => _pointerDown[(int)b];
    public bool PointerPressed(PointerButton b = PointerButton.Primary) => _pointerPressed[(int)b];
    public bool PointerReleased(PointerButton b = PointerButton.Primary) => _pointerReleased[(int)b];

    /// <summary>Starts a new frame: clears the one-frame flags and deltas.</summary>
    public void BeginFrame()
    {
        // the recognizer must see every frame, also those in which nobody asked for gestures
        _ = Gestures;
        _frame++;
        _pressed.Clear();
        _released.Clear();
        Array.Clear(_pointerPressed);
        Array.Clear(_pointerReleased);
        PointerDelta = Vector2.Zero;
        _liftedThisFrame = false;
        WheelDelta = 0f;
        PinchScale = 1f;
        _typed.Clear();
    }

    public void SetKey(Key key, bool down)
    {
        if (down) { if (_down.Add(key)) _pressed.Add(key); }
        else if (_down.Remove(key)) _released.Add(key);
    }

    public void SetPointer(Vector2 position, PointerButton button, bool down)
    {
        MovePointer(position);
        int i = (int)button;
        if (down && !_pointerDown[i]) _pointerPressed[i] = true;
        if (!down && _pointerDown[i]) _pointerReleased[i] = true;
        _pointerDown[i] = down;
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void AddWheel(float delta) => WheelDelta += delta;

    public void SetPinch(float scale) => PinchScale = scale;

    public void SetTouches(IEnumerable<TouchPoint> touches)
    {
        bool had = _touches.Count > 0;
        var first = had ? _touches[0].Position : default;
        _touches.Clear();
        _touches.AddRange(touches);
        if (had && _touches.Count == 0) { _liftedThisFrame = true; _liftPosition = first; }
    }

    /// <summary>A button goes down or up where the pointer is (touch screens press the primary button without moving the mouse).</summary>
    public void SetButton(PointerButton button, bool down)
    {
        int i = (int)button;
        if (down && !_pointerDown[i]) _pointerPressed[i] = true;
        if (!down && _pointerDown[i]) _pointerReleased[i] = true;
        _pointerDown[i] = down;
    }

    public void Type(char c) => _typed.Add(c);
}

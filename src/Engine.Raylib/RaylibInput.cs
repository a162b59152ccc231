/*
 * Fills the engine's InputState from raylib through a fixed table of key pairs. RaylibApp.Run
 * calls Poll once per frame, before the BeforeStep handlers and the world step, so both see the
 * same state. The only state kept between polls is the finger distance that pinch ratios are
 * measured against.
 */
using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>Copies raylib's keyboard, mouse and touch state into the engine's input model once per frame.</summary>
public sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Distance in pixels between the first two touches at the previous poll; 0 means no pinch was
    /// under way, so the first frame with two fingers only records a distance.
    /// </summary>
    private float _lastPinchDistance;

    /// <summary>A script plays the keys, pointer and touches: the devices are not read (the window still is).</summary>
    public bool Scripted { get; set; }

    public void Poll(InputState input)
    {
        input.BeginFrame();
        input.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        // Comes after BeginFrame and the screen size, so a scripted run still starts each input
        // frame and follows window resizing.
        if (Scripted) return;
        foreach (var (key, rk) in KeyMap) input.SetKey(key, RL.IsKeyDown(rk));

        int touches = RL.GetTouchPointCount();
        var points = new List<TouchPoint>(touches);
        for (int i = 0; i < touches; i++) points.Add(new TouchPoint(RL.GetTouchPointId(i), RL.GetTouchPosition(i)));
        input.SetTouches(points);

        var mouse = RL.GetMousePosition();
        // Exactly one finger acts as the primary button; a second finger ends that, so a pinch
        // does not also hold the button down.
        input.SetPointer(mouse, PointerButton.Primary, RL.IsMouseButtonDown(MouseButton.Left) || touches == 1);
        input.SetPointer(mouse, PointerButton.Secondary, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetPointer(mouse, PointerButton.Middle, RL.IsMouseButtonDown(MouseButton.Middle));
        input.AddWheel(RL.GetMouseWheelMove());

        if (touches >= 2)
        {
            float d = Vector2.Distance(points[0].Position, points[1].Position);
            // The ratio is per frame: fingers moving from 200 to 220 pixels apart give 1.1.
            // Distances of a pixel or less are ignored, which also avoids dividing by zero.
            if (_lastPinchDistance > 1f && d > 1f) input.SetPinch(d / _lastPinchDistance);
            _lastPinchDistance = d;
        }
        else _lastPinchDistance = 0f;

        // GetCharPressed takes one character from a queue and returns 0 when it is empty, so the
        // loop drains it; code points of 0x10000 and up do not fit in one char and are dropped.
        int ch;
        while ((ch = RL.GetCharPressed()) != 0) if (ch < 0x10000) input.Type((char)ch);
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The three loops rely on both enums numbering these runs consecutively: i = 2 pairs the
        // third letter of one with the third of the other.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.KpAdd, KeyboardKey.KpAdd), (Key.KpSubtract, KeyboardKey.KpSubtract),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        });
        return list.ToArray();
    }
}

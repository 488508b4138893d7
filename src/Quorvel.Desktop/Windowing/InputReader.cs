using System.Numerics;
using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Turns this frame's mouse, touch, key and pad presses into the engine's taps, pointer moves, gestures and key
/// names, and shows the pointer as a hand over whatever takes a tap.
/// </summary>
internal sealed class InputReader
{
    private const int MaxPads = 4;
    private const float StickThreshold = 0.5f;
    private const double StickFirstRepeatSeconds = 0.4;
    private const double StickRepeatSeconds = 0.15;

    private static readonly Dictionary<KeyboardKey, string> KeyNames = BuildKeyNames();

    private static readonly (GamepadButton button, string name)[] PadNames =
    {
        (GamepadButton.LeftFaceUp, "PadUp"),
        (GamepadButton.LeftFaceDown, "PadDown"),
        (GamepadButton.LeftFaceLeft, "PadLeft"),
        (GamepadButton.LeftFaceRight, "PadRight"),
        (GamepadButton.RightFaceDown, "PadA"),
        (GamepadButton.RightFaceRight, "PadB"),
        (GamepadButton.LeftTrigger1, "PadLB"),
        (GamepadButton.RightTrigger1, "PadRB"),
        (GamepadButton.RightFaceUp, "PadY"),
    };

    private HashSet<int> touchesDown = new();
    private HashSet<int> touchesNow = new();
    private Vector2 lastMouse = new(float.NaN);
    private Vector2? lastCanvasPoint;
    private float? lastPinchDistance;
    private string? stickHeld;
    private double stickNext;
    private bool handShown;

    /// <summary>Offered every key press first; true when the program took it for itself.</summary>
    public Func<KeyboardKey, bool>? ProgramKeys { get; set; }

    /// <summary>The name the game's controls listen for, or null for a key the game ignores.</summary>
    internal static string? NameOf(KeyboardKey key, bool shift = false) =>
        key == KeyboardKey.Tab && shift ? "Shift+Tab" : KeyNames.GetValueOrDefault(key);

    private static Dictionary<KeyboardKey, string> BuildKeyNames()
    {
        var map = new Dictionary<KeyboardKey, string>
        {
            [KeyboardKey.Enter] = "Enter",
            [KeyboardKey.KpEnter] = "Enter",
            [KeyboardKey.Backspace] = "Backspace",
            [KeyboardKey.Escape] = "Escape",
            [KeyboardKey.Space] = "Space",
            [KeyboardKey.Tab] = "Tab",
            [KeyboardKey.Left] = "Left",
            [KeyboardKey.Right] = "Right",
            [KeyboardKey.Up] = "Up",
            [KeyboardKey.Down] = "Down",
            // "+" is Shift and "=" on many layouts; the key alone zooms in too.
            [KeyboardKey.Equal] = "+",
            [KeyboardKey.KpAdd] = "+",
            [KeyboardKey.Minus] = "-",
            [KeyboardKey.KpSubtract] = "-",
            [KeyboardKey.R] = "R",
        };
        for (var d = 0; d <= 9; d++)
        {
            map[KeyboardKey.Zero + d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            map[KeyboardKey.Kp0 + d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return map;
    }

    /// <summary>Whether the last <see cref="Read"/> met the player: the pointer moved, a button, key or wheel was used, a
    /// finger touched, or a pad is plugged in (whose buttons the window's events do not announce).</summary>
    public bool Heard { get; private set; }

    public void Read(Engine engine, Viewport viewport)
    {
        Heard = Raylib.GetMouseWheelMove() != 0 || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)
            || Raylib.GetTouchPointCount() > 0 || Raylib.GetMousePosition() != lastMouse;
        for (var pad = 0; pad < MaxPads && !Heard; pad++)
            Heard = Raylib.IsGamepadAvailable(pad);
        ReadMouse(engine, viewport);
        ReadTouches(engine, viewport);

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            Heard = true;
            if (ProgramKeys?.Invoke((KeyboardKey)key) == true)
                continue;
            // Alt+Enter belongs to the window (fullscreen), never to the game's controls.
            if (alt && (KeyboardKey)key is KeyboardKey.Enter or KeyboardKey.KpEnter)
                continue;
            if (NameOf((KeyboardKey)key, shift) is { } name)
                engine.Input.Key(name);
        }

        ReadPads(engine);
    }

    private void ReadMouse(Engine engine, Viewport viewport)
    {
        var mouse = Raylib.GetMousePosition();
        var point = Raylib.IsCursorOnScreen() ? viewport.ToCanvas(mouse) : null;
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            if (point is { } p)
                engine.Input.PointerMove(p);
            else if (!Raylib.IsMouseButtonDown(MouseButton.Left))
                engine.Input.PointerLeft();
        }
        if (point != null)
            lastCanvasPoint = point;
        // A click is a tap when the button comes up where it went down; moved away first, it is a drag.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && point is { } down)
            engine.Input.PointerDown(down);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) && (point ?? lastCanvasPoint) is { } up)
            engine.Input.PointerUp(up);
        // Touch pads send a pinch as the wheel with Ctrl held, so the wheel covers both.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && point is { } over)
            engine.Input.Wheel(wheel, over);
    }

    private void ReadTouches(Engine engine, Viewport viewport)
    {
        // Raylib also reports the mouse as touch 0; a touch counts only when the mouse did not already press.
        var mouseBusy = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left)
            || Raylib.IsMouseButtonReleased(MouseButton.Left);
        var count = Raylib.GetTouchPointCount();
        var now = touchesNow;
        now.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            now.Add(id);
            if (count == 1 && !touchesDown.Contains(id) && !mouseBusy && viewport.ToCanvas(Raylib.GetTouchPosition(i)) is { } touch)
                engine.Input.Tap(touch);
        }
        // The two sets swap roles, so a frame makes no new one.
        touchesNow = touchesDown;
        touchesDown = now;

        // Two fingers on a touch screen: their spread zooms about the point between them.
        if (count >= 2 && viewport.ToCanvas(Raylib.GetTouchPosition(0)) is { } a && viewport.ToCanvas(Raylib.GetTouchPosition(1)) is { } b)
        {
            var distance = Vector2.Distance(a, b);
            if (lastPinchDistance is { } before && before > 1 && distance > 1)
                engine.Input.Pinch(distance / before, (a + b) / 2);
            lastPinchDistance = distance;
        }
        else
            lastPinchDistance = null;
    }

    private void ReadPads(Engine engine)
    {
        // Every pad that is plugged in plays; one plugged in or pulled out mid-game is simply read or not.
        string? stick = null;
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
                continue;
            foreach (var (button, name) in PadNames)
                if (Raylib.IsGamepadButtonPressed(pad, button))
                    engine.Input.Key(name);
            stick ??= StickDirection(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        var time = Raylib.GetTime();
        if (stick == null)
            stickHeld = null;
        else if (stick != stickHeld)
        {
            stickHeld = stick;
            stickNext = time + StickFirstRepeatSeconds;
            engine.Input.Key(stick);
        }
        else if (time >= stickNext)
        {
            stickNext = time + StickRepeatSeconds;
            engine.Input.Key(stick);
        }
    }

    /// <summary>The d-pad name a tilted stick stands for (y grows downwards), or null near the middle.</summary>
    internal static string? StickDirection(float x, float y)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold)
            return null;
        return MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? "PadRight" : "PadLeft") : (y > 0 ? "PadDown" : "PadUp");
    }

    /// <summary>After the frame's step: the hand over anything that takes a tap, the arrow elsewhere.</summary>
    public void ShowCursor(Engine engine)
    {
        var hand = engine.Input.Hovered != null;
        if (hand == handShown)
            return;
        handShown = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }
}

using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Desktop.Windowing;

/// <summary>Turns this frame's mouse, touch and key presses into the engine's taps and key names.</summary>
internal sealed class InputReader
{
    private static readonly Dictionary<KeyboardKey, string> KeyNames = BuildKeyNames();
    private HashSet<int> touchesDown = new();
    private HashSet<int> touchesNow = new();

    /// <summary>Offered every key press first; true when the program took it for itself.</summary>
    public Func<KeyboardKey, bool>? ProgramKeys { get; set; }

    /// <summary>The name the game's controls listen for, or null for a key the game ignores.</summary>
    internal static string? NameOf(KeyboardKey key) => KeyNames.GetValueOrDefault(key);

    private static Dictionary<KeyboardKey, string> BuildKeyNames()
    {
        var map = new Dictionary<KeyboardKey, string>
        {
            [KeyboardKey.Enter] = "Enter",
            [KeyboardKey.KpEnter] = "Enter",
            [KeyboardKey.Backspace] = "Backspace",
            [KeyboardKey.Escape] = "Escape",
            [KeyboardKey.Space] = "Space",
            [KeyboardKey.Left] = "Left",
            [KeyboardKey.Right] = "Right",
        };
        for (var d = 0; d <= 9; d++)
        {
            map[KeyboardKey.Zero + d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            map[KeyboardKey.Kp0 + d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return map;
    }

    public void Read(Engine engine, Viewport viewport)
    {
        var mousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (mousePressed && viewport.ToCanvas(Raylib.GetMousePosition()) is { } point)
            engine.Input.Tap(point);

        // Raylib also reports the mouse as touch 0; a touch counts only when the mouse did not already press.
        var count = Raylib.GetTouchPointCount();
        var now = touchesNow;
        now.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            now.Add(id);
            if (!touchesDown.Contains(id) && !mousePressed && !Raylib.IsMouseButtonDown(MouseButton.Left)
                && viewport.ToCanvas(Raylib.GetTouchPosition(i)) is { } touch)
                engine.Input.Tap(touch);
        }
        // The two sets swap roles, so a frame makes no new one.
        touchesNow = touchesDown;
        touchesDown = now;

        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (ProgramKeys?.Invoke((KeyboardKey)key) != true && NameOf((KeyboardKey)key) is { } name)
                engine.Input.Key(name);
    }
}

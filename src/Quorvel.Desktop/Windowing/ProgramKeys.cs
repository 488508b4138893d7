using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Desktop.Windowing;

/// <summary>The keys the program answers itself, before the game sees them: fullscreen and screenshots.</summary>
internal sealed class ProgramKeys(Action toggleFullscreen, Action screenshot)
{
    /// <summary>The program's name of a key press, or null for one that belongs to the game.</summary>
    public static string? NameOf(KeyboardKey key, bool altDown) => key switch
    {
        KeyboardKey.F11 => "F11",
        KeyboardKey.F12 => "F12",
        KeyboardKey.Enter or KeyboardKey.KpEnter when altDown => "Alt+Enter",
        _ => null,
    };

    /// <summary>Acts on a program key by name; false for a name that is not one.</summary>
    public bool Handle(string name)
    {
        if (InputMap.Asks(name, InputAction.Fullscreen))
            toggleFullscreen();
        else if (InputMap.Asks(name, InputAction.Screenshot))
            screenshot();
        else
            return false;
        return true;
    }

    public bool Handle(KeyboardKey key) =>
        NameOf(key, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) is { } name && Handle(name);
}

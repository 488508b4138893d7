namespace Quorvel.Runtime;

/// <summary>What a key or a pad button asks for. Controls listen for actions, never for the names of keys.</summary>
public enum InputAction
{
    /// <summary>Close, go back, say no.</summary>
    Back,
    /// <summary>Send what has been typed.</summary>
    Confirm,
    /// <summary>Go on to what comes next (a page waiting for a click).</summary>
    Continue,
    /// <summary>Take back the last typed digit.</summary>
    Erase,
    PreviousPaper,
    NextPaper,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    /// <summary>The program's own: the window to fullscreen and back.</summary>
    Fullscreen,
    /// <summary>The program's own: a picture of the window.</summary>
    Screenshot,
    /// <summary>Reading aloud: say the paper on show (or what was said last) again.</summary>
    ReadAgain,

    // The input router's own: the focus ring and the picture on screen. A key's router actions before its first
    // control action come before any control; those after it, only when no control took the key.
    /// <summary>The ring to the next control (Tab order).</summary>
    FocusNext,
    FocusPrevious,
    /// <summary>The ring to the nearest control upwards on screen.</summary>
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    /// <summary>Press the ringed control, when there is one a tap could reach; otherwise the key goes on.</summary>
    PressRinged,
    /// <summary>Press the ringed control, or show the ring where there is none.</summary>
    PressFocused,
    /// <summary>Magnify the picture on screen one step.</summary>
    ZoomIn,
    ZoomOut,
    /// <summary>The whole picture again.</summary>
    ZoomFit,
}

/// <summary>
/// The one table from keys and pad buttons, by the names hosts and scripts give them, to actions, in the order they
/// are tried: the controls', the program's and the input router's own (the ring and zooming) alike.
/// </summary>
public static class InputMap
{
    private static readonly Dictionary<string, InputAction[]> ByKey = new()
    {
        ["Escape"] = [InputAction.Back],
        ["PadB"] = [InputAction.Back],
        // A ringed control first: Enter presses what the ring shows rather than sending the number.
        ["Enter"] = [InputAction.PressRinged, InputAction.Confirm, InputAction.Continue, InputAction.PressFocused],
        ["Space"] = [InputAction.PressRinged, InputAction.Continue, InputAction.PressFocused],
        ["Backspace"] = [InputAction.Erase],
        ["Tab"] = [InputAction.FocusNext],
        ["Shift+Tab"] = [InputAction.FocusPrevious],
        ["Up"] = [InputAction.FocusUp],
        ["Down"] = [InputAction.FocusDown],
        // The arrows step through papers where a paper is shown, else they move the ring.
        ["Left"] = [InputAction.PreviousPaper, InputAction.FocusLeft],
        ["Right"] = [InputAction.NextPaper, InputAction.FocusRight],
        // The pad's cross is the ring's alone: the shoulder buttons step through papers.
        ["PadUp"] = [InputAction.FocusUp],
        ["PadDown"] = [InputAction.FocusDown],
        ["PadLeft"] = [InputAction.FocusLeft],
        ["PadRight"] = [InputAction.FocusRight],
        ["PadA"] = [InputAction.PressFocused],
        ["PadLB"] = [InputAction.PreviousPaper],
        ["PadRB"] = [InputAction.NextPaper],
        ["+"] = [InputAction.ZoomIn],
        ["-"] = [InputAction.ZoomOut],
        // A digit where the keypad takes one, else the whole picture again.
        ["0"] = [InputAction.Digit0, InputAction.ZoomFit],
        ["1"] = [InputAction.Digit1],
        ["2"] = [InputAction.Digit2],
        ["3"] = [InputAction.Digit3],
        ["4"] = [InputAction.Digit4],
        ["5"] = [InputAction.Digit5],
        ["6"] = [InputAction.Digit6],
        ["7"] = [InputAction.Digit7],
        ["8"] = [InputAction.Digit8],
        ["9"] = [InputAction.Digit9],
        ["F11"] = [InputAction.Fullscreen],
        ["Alt+Enter"] = [InputAction.Fullscreen],
        ["F12"] = [InputAction.Screenshot],
        ["R"] = [InputAction.ReadAgain],
        ["PadY"] = [InputAction.ReadAgain],
    };

    /// <summary>The actions a key asks for; none for a key that asks for nothing.</summary>
    public static IReadOnlyList<InputAction> Of(string key) => ByKey.TryGetValue(key, out var actions) ? actions : [];

    /// <summary>Whether <paramref name="key"/> asks for <paramref name="action"/>.</summary>
    public static bool Asks(string key, InputAction action) => Array.IndexOf(ByKey.GetValueOrDefault(key) ?? [], action) >= 0;

    /// <summary>Whether the input router performs <paramref name="action"/> itself, rather than a control listening for it.</summary>
    public static bool IsRouters(InputAction action) => action >= InputAction.FocusNext;

    /// <summary>Whether <paramref name="action"/> types into or erases from a number, which puts the focus ring away.</summary>
    public static bool Types(InputAction action) => action is >= InputAction.Digit0 and <= InputAction.Digit9 or InputAction.Erase;

    /// <summary>The action of typing digit <paramref name="digit"/> (0 to 9).</summary>
    public static InputAction Digit(int digit) =>
        digit is >= 0 and <= 9 ? InputAction.Digit0 + digit : throw new ArgumentOutOfRangeException(nameof(digit));
}

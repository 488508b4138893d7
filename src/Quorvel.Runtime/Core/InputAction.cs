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
}

/// <summary>
/// The one table from keys and pad buttons, by the names hosts and scripts give them, to actions. Moving the ring,
/// pressing the ringed control and zooming a picture are the input router's own and are not listed here.
/// </summary>
public static class InputMap
{
    private static readonly Dictionary<string, InputAction[]> ByKey = new()
    {
        ["Escape"] = [InputAction.Back],
        ["PadB"] = [InputAction.Back],
        ["Enter"] = [InputAction.Confirm, InputAction.Continue],
        ["Space"] = [InputAction.Continue],
        ["Backspace"] = [InputAction.Erase],
        ["Left"] = [InputAction.PreviousPaper],
        ["PadLB"] = [InputAction.PreviousPaper],
        ["Right"] = [InputAction.NextPaper],
        ["PadRB"] = [InputAction.NextPaper],
        ["0"] = [InputAction.Digit0],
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
    };

    /// <summary>The actions a key asks for; none for a key that asks for nothing.</summary>
    public static IReadOnlyList<InputAction> Of(string key) => ByKey.TryGetValue(key, out var actions) ? actions : [];

    /// <summary>Whether <paramref name="key"/> asks for <paramref name="action"/>.</summary>
    public static bool Asks(string key, InputAction action) => Array.IndexOf(ByKey.GetValueOrDefault(key) ?? [], action) >= 0;

    /// <summary>The action of typing digit <paramref name="digit"/> (0 to 9).</summary>
    public static InputAction Digit(int digit) =>
        digit is >= 0 and <= 9 ? InputAction.Digit0 + digit : throw new ArgumentOutOfRangeException(nameof(digit));
}

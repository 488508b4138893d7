using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// A digit typed in the room presses the keypad button, and waits to press its own key on the pad once the pad takes
/// taps; digits typed meanwhile wait behind it, so the number lands in the order typed. Nothing is typed that a
/// player could not tap: the keypad button and the keys are pressed only where they can be reached. Backspace on the
/// pad takes back the last digit, as in any number field, where the pad's clear key could be tapped.
/// </summary>
internal sealed class RoomTyping(GameManager game, Button keypadButton, Button[] digitKeys, Button clearKey) : Component
{
    private readonly Queue<int> held = new();
    private Func<InputAction, bool>? hook;

    /// <summary>Digits waiting for the pad, oldest first.</summary>
    public IReadOnlyCollection<int> Held => held;

    protected override void Start()
    {
        hook = TakeKey;
        Engine.Input.UnclaimedAction = hook;
    }

    protected override void OnDestroy()
    {
        if (hook != null && Engine.Input.UnclaimedAction == hook)
            Engine.Input.UnclaimedAction = null;
    }

    private bool TakeKey(InputAction action)
    {
        if (action == InputAction.Erase)
        {
            if (game.status != Status.InputNumber || held.Count > 0 || !Engine.Input.IsReachable(clearKey))
                return false;
            game.Keypad.EraseDigit();
            return true;
        }
        if (action is < InputAction.Digit0 or > InputAction.Digit9)
            return false;
        var digit = action - InputAction.Digit0;
        if (held.Count > 0)
        {
            held.Enqueue(digit);
            return true;
        }
        if (game.status != Status.Wait || !Engine.Input.IsReachable(keypadButton))
            return false;
        keypadButton.Invoke();
        held.Enqueue(digit);
        Land();
        return true;
    }

    // After the frame's tweens: a pad that has just finished opening takes the held digits before the next key.
    protected override void LateUpdate() => Land();

    private void Land()
    {
        if (held.Count == 0)
            return;
        // The pad closed, or never opened: what was held goes with it, as a tap on a closed pad would.
        if (game.status != Status.InputNumber)
        {
            held.Clear();
            return;
        }
        while (held.Count > 0 && Engine.Input.IsReachable(digitKeys[held.Peek()]))
            digitKeys[held.Dequeue()].Invoke();
    }
}

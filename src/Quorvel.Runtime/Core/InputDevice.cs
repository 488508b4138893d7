namespace Quorvel.Runtime;

/// <summary>The kinds of device a player may be using.</summary>
public enum InputDevice
{
    Keyboard,
    Mouse,
    Pad,
}

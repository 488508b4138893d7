using System.Numerics;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// The room: the picture with the fax, its pulsing keypad button and the three corner buttons. The pulse rests while
/// anything is open over the room; the screen that opens tells it, and the one that gives the room back.
/// </summary>
internal sealed class Room(GameManager game)
{
    private Tween pulse = null!;

    /// <summary>The keypad button's pulse, made as the room is entered.</summary>
    public Tween Pulse => pulse;

    /// <summary>The picture of the room with the fax.</summary>
    public Image Backdrop { get; set; } = null!;

    /// <summary>The fax's keypad button, which pulses while the room is at rest.</summary>
    public GameObject KeypadButton { get; set; } = null!;

    /// <summary>What shrinks to half size behind the tray: the picture with every control on it.</summary>
    public GameObject Items { get; set; } = null!;

    /// <summary>What shrinks behind the menu: the room as a whole.</summary>
    public GameObject Whole { get; set; } = null!;

    /// <summary>The room as the scene starts.</summary>
    public void Enter()
    {
        pulse = Idioms.Pulse(KeypadButton);
        Backdrop.Sprite = game.LoadImage("-2");
    }

    /// <summary>The room shrinks behind the tray, or grows back: its picture with every control on it.</summary>
    public Tween PopUnderTray(float from, float to, float seconds, Ease ease) => Idioms.Pop(Items, from, to, seconds, ease);

    /// <summary>The room already at the tray's half size behind it (the tray opened under an arrival's paper).</summary>
    public void RestUnderTray() => Items.LocalScale = new Vector3(0.5f);

    /// <summary>The room as a whole shrinks behind the menu, or grows back.</summary>
    public Tween PopUnderMenu(float from, float to, float seconds, Ease ease) => Idioms.Pop(Whole, from, to, seconds, ease);

    public void PausePulse() => pulse.Pause();

    public void ResumePulse() => pulse.Play();

    public void TapInputNumber()
    {
        game.Trace("Tap Input Number");
        game.Keypad.StartInputNumber();
    }

    public void TapItem() => game.Tray.TapItem();

    public void TapHint() => game.Hints.Open();

    public void TapMenu()
    {
        game.PlayMusic(MainCue.Tap);
        game.Trace("Tap Menu");
        game.Menu.Open();
    }
}

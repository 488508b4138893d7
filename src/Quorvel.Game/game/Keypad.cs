using System.Globalization;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// The fax keypad: the number typed on it (up to four digits), clear/back, send, the message line above the number,
/// and the opening and closing of the pad. A sent number goes to whoever listens to <see cref="NumberSent"/>.
/// </summary>
internal sealed class Keypad(GameManager game)
{
    public const int FaxNumberLength = 4;
    /// <summary>The pad's own dark backdrop, restored after every arrival: the room stays in place under it, deeply
    /// dimmed, so the keys and the typed number stand out.</summary>
    public static readonly Color Backdrop = Color.FromBytes(25, 24, 26, 245);

    /// <summary>The keypad screen.</summary>
    public GameObject Screen { get; set; } = null!;

    /// <summary>The whole pad's opacity, faded as it opens and closes.</summary>
    public CanvasGroup Group { get; set; } = null!;

    /// <summary>The backdrop under the pad, darkened when the pad gives way.</summary>
    public Image Block { get; set; } = null!;

    /// <summary>The sheet with the message, the slots and the keys.</summary>
    public CanvasGroup Sheet { get; set; } = null!;

    public Text Message { get; set; } = null!;

    /// <summary>Slots 1 to 4, at index 0 to 3.</summary>
    public DigitSlot[] Slots { get; set; } = null!;

    /// <summary>The digit keys, by digit.</summary>
    public Image[] DigitKeys { get; set; } = null!;

    public Image ClearKey { get; set; } = null!;

    /// <summary>The clear key's caption while a number is typed.</summary>
    public GameObject ClearCaption { get; set; } = null!;

    /// <summary>The clear key's captions while the number is empty: the key then closes the pad.</summary>
    public GameObject[] BackCaptions { get; set; } = null!;

    public Image SendKey { get; set; } = null!;

    /// <summary>The number typed so far.</summary>
    public string number_FAX { get; private set; } = "";

    /// <summary>The send key pressed while the pad takes input; the number is <see cref="number_FAX"/>.</summary>
    public event Action? NumberSent;

    /// <summary>The typed number; writing APPENDS the text written, and is ignored once four digits are typed.</summary>
    private string Number_FAX
    {
        get => number_FAX;
        set
        {
            if (number_FAX.Length >= FaxNumberLength)
                return;
            number_FAX += value;
            var length = number_FAX.Length;
            ShowSlot(length, value);
            if (length == 1)
                ShowClearLabel(true);
        }
    }

    public void StartInputNumber()
    {
        Group.Alpha = 0f;
        game.Live.Words(Message, t => t.InputPrompt);
        game.Room.PausePulse();
        Screen.SetActive(true);
        game.PlayMusic(MainCue.KeypadOpens);
        game.Source(MainCue.Music).DOFade(0.3f, 0.5f);
        Group.DOFade(1f, 0.4f);
        game.ChangeStatus(StatusChange.KeypadOpened);
    }

    private void EndInputNumber()
    {
        Group.Alpha = 1f;
        game.Room.ResumePulse();
        game.PlayMusic(MainCue.KeypadCloses);
        game.Source(MainCue.Music).DOFade(GameManager.MusicVolume, 0.5f);
        Group.DOFade(0f, 0.2f).Closes(Screen).OnComplete(() => Screen.SetActive(false));
        game.ChangeStatus(StatusChange.KeypadClosed);
    }

    public void TapNumber(int number)
    {
        if (game.status != Status.InputNumber)
            return;
        Number_FAX = number.ToString(CultureInfo.InvariantCulture);
        // The key sounds and flashes even when a fifth digit is refused.
        game.PlayMusic(MainCue.Key);
        if (number is < 0 or > 9)
            return;
        Idioms.PressFlash(DigitKeys[number]);
    }

    public void TapBackAndAC()
    {
        if (game.status != Status.InputNumber)
            return;
        if (Number_FAX.Length == 0)
        {
            EndInputNumber();
            return;
        }
        ResetNumber_FAX();
        game.PlayMusic(MainCue.Key);
    }

    /// <summary>The keyboard's Backspace: takes back the last digit; nothing on an empty number (Escape closes the pad).</summary>
    public void EraseDigit()
    {
        if (game.status != Status.InputNumber || number_FAX.Length == 0)
            return;
        var length = number_FAX.Length;
        number_FAX = number_FAX[..(length - 1)];
        ShowSlot(length, "");
        if (length == 1)
            ShowClearLabel(false);
        game.PlayMusic(MainCue.Key);
        Idioms.PressFlash(ClearKey);
    }

    public void TapFaxSend()
    {
        Idioms.PressFlash(SendKey);
        if (game.status != Status.InputNumber)
            return;
        NumberSent?.Invoke();
    }

    /// <summary>The message line empties as a number leaves, and shows the prompt again.</summary>
    public void ClearMessage() => game.Live.Blank(Message);

    public void ShowPrompt()
    {
        // No longer typing: reading aloud and the text size follow the prompt's own words.
        Message.FitAs = null;
        game.Live.Words(Message, t => t.InputPrompt);
    }

    /// <summary>Types <paramref name="reply"/> on the message line over <paramref name="seconds"/>, in the language being played.</summary>
    public Tween TypeMessage(Func<Texts, string> reply, float seconds) => game.Live.Type(Message, reply, seconds);

    /// <summary>An accepted number: the sheet fades and the pad darkens, then it is put away as it was and <paramref name="then"/> runs.</summary>
    public void GiveWayToArrival(Action then)
    {
        Sheet.DOFade(0f, 0.2f).Closes(Screen);
        Block.DOColor(new Color(0, 0, 0, 2f / 3f), 0.4f).OnComplete(() =>
        {
            Screen.SetActive(false);
            Block.Color = Backdrop;
            Sheet.Alpha = 1f;
            then();
        });
    }

    /// <summary>An ending: the sheet fades out slowly and the pad goes black, then it is put away and <paramref name="then"/> runs.</summary>
    public void GiveWayToEnding(Action then)
    {
        Sheet.DOFade(0f, 1.5f).Closes(Screen);
        Block.DOColor(Color.Black, 3f).OnComplete(() =>
        {
            Screen.SetActive(false);
            then();
        });
    }

    public void ResetNumber_FAX()
    {
        number_FAX = "";
        for (var k = 1; k <= FaxNumberLength; k++)
            ShowSlot(k, "");
        ShowClearLabel(false);
        Idioms.PressFlash(ClearKey);
    }

    /// <summary>Slot <paramref name="k"/> shows a digit, or its placeholder when given the empty text.</summary>
    private void ShowSlot(int k, string digit)
    {
        var slot = Slots[k - 1];
        slot.Digit.Content = digit;
        slot.Placeholder.SetActive(digit.Length == 0);
    }

    // One key clears a typed number and closes an empty pad; its labels say which it will do.
    private void ShowClearLabel(bool clear)
    {
        ClearCaption.SetActive(clear);
        foreach (var caption in BackCaptions)
            caption.SetActive(!clear);
    }
}

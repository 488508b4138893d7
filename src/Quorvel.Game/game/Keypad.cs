using System.Globalization;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The fax keypad: up to four typed digits, clear/back, and the opening and closing of the pad.</summary>
internal sealed class Keypad(GameManager game)
{
    public const int FaxNumberLength = 4;
    public static readonly Color Backdrop = Color.FromBytes(25, 24, 26, 245);

    /// <summary>The keypad screen.</summary>
    public required GameObject Screen { get; init; }

    /// <summary>The whole pad's opacity, faded as it opens and closes.</summary>
    public required CanvasGroup Group { get; init; }

    /// <summary>The backdrop under the pad, darkened when the pad gives way.</summary>
    public required Image Block { get; init; }

    /// <summary>The sheet with the message, the slots and the keys.</summary>
    public required CanvasGroup Sheet { get; init; }

    public required Text Message { get; init; }

    /// <summary>Slots 1 to 4, at index 0 to 3.</summary>
    public required DigitSlot[] Slots { get; init; }

    /// <summary>The digit keys, by digit.</summary>
    public required Image[] DigitKeys { get; init; }

    public required Image ClearKey { get; init; }

    /// <summary>The clear key's caption while a number is typed.</summary>
    public required GameObject ClearCaption { get; init; }

    /// <summary>The clear key's captions while the number is empty: the key then closes the pad.</summary>
    public required GameObject[] BackCaptions { get; init; }

    public required Image SendKey { get; init; }

    /// <summary>The typed number; writing APPENDS the text written, and is ignored once four digits are typed.</summary>
    private string Number_FAX
    {
        get => game.number_FAX;
        set
        {
            if (game.number_FAX.Length >= FaxNumberLength)
                return;
            game.number_FAX += value;
            var length = game.number_FAX.Length;
            ShowSlot(length, value);
            if (length == 1)
                ShowClearLabel(true);
        }
    }

    public void StartInputNumber()
    {
        Group.Alpha = 0f;
        game.Live.Words(Message, t => t.InputPrompt);
        game.PausePulse();
        Screen.SetActive(true);
        game.PlayMusic(MainCue.KeypadOpens);
        game.Source(MainCue.Music).DOFade(0.3f, 0.5f);
        Group.DOFade(1f, 0.4f);
        game.ChangeStatus(StatusChange.KeypadOpened);
    }

    private void EndInputNumber()
    {
        Group.Alpha = 1f;
        game.ResumePulse();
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
        if (game.status != Status.InputNumber || game.number_FAX.Length == 0)
            return;
        var length = game.number_FAX.Length;
        game.number_FAX = game.number_FAX[..(length - 1)];
        ShowSlot(length, "");
        if (length == 1)
            ShowClearLabel(false);
        game.PlayMusic(MainCue.Key);
        Idioms.PressFlash(ClearKey);
    }

    public void ResetNumber_FAX()
    {
        game.number_FAX = "";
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

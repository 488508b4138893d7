using Quorvel.Game.Foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.Game;

// The fax keypad: up to four typed digits, clear/back, and the opening and closing of the pad.
public sealed partial class GameManager
{
    public const int FaxNumberLength = 4;
    public const string InputPrompt = "番号を入力してください。";

    private CanvasGroup KeypadGroup => canvasInputNumber.Get<CanvasGroup>();

    private GameObject KeypadSheet => canvasInputNumber.Child("PaperPack");

    private Text MessageLabel => KeypadSheet.Child("Texts/text").Get<Text>();

    private GameObject ClearKey => KeypadSheet.Child("ButtonAC");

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

    public void TapInputNumber()
    {
        Log("Tap Input Number");
        StartInputNumber();
    }

    private void StartInputNumber()
    {
        KeypadGroup.Alpha = 0f;
        MessageLabel.Content = InputPrompt;
        tweener_InputNumber.Pause();
        canvasInputNumber.SetActive(true);
        PlayMusic(1);
        sound[MusicId].DOFade(0.3f, 0.5f);
        KeypadGroup.DOFade(1f, 0.4f);
        status = Status.InputNumber;
    }

    private void EndInputNumber()
    {
        KeypadGroup.Alpha = 1f;
        tweener_InputNumber.Play();
        PlayMusic(2);
        sound[MusicId].DOFade(MusicVolume, 0.5f);
        KeypadGroup.DOFade(0f, 0.2f).OnComplete(() => canvasInputNumber.SetActive(false));
        status = Status.Wait;
    }

    public void TapNumber(int number)
    {
        if (status != Status.InputNumber)
            return;
        Number_FAX = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The key sounds and flashes even when a fifth digit is refused.
        PlayMusic(3);
        if (number is < 0 or > 9)
            return;
        Idioms.PressFlash(KeypadSheet.Child("Button" + number).Get<Image>());
    }

    public void TapBackAndAC()
    {
        if (status != Status.InputNumber)
            return;
        if (number_FAX.Length == 0)
        {
            EndInputNumber();
            return;
        }
        ResetNumber_FAX();
        PlayMusic(3);
    }

    private void ResetNumber_FAX()
    {
        number_FAX = "";
        for (var k = 1; k <= FaxNumberLength; k++)
            ShowSlot(k, "");
        ShowClearLabel(false);
        Idioms.PressFlash(ClearKey.Get<Image>());
    }

    /// <summary>Slot <paramref name="k"/> shows a digit, or its placeholder when given the empty text.</summary>
    private void ShowSlot(int k, string digit)
    {
        var slot = KeypadSheet.Child("number" + k);
        slot.Get<Text>().Content = digit;
        slot.Child("Image").SetActive(digit.Length == 0);
    }

    // One key clears a typed number and closes an empty pad; its labels say which it will do.
    private void ShowClearLabel(bool clear)
    {
        ClearKey.Child("text").SetActive(clear);
        ClearKey.Child("text2_1").SetActive(!clear);
        ClearKey.Child("text2_2").SetActive(!clear);
    }
}

/*
 * Runs the in-game menu, from opening and closing it to its sound switches, title confirmation and
 * links. Opening shrinks the room behind, fades the menu in, pauses the keypad button's pulse and
 * sets the state to Menu; EndMenu undoes all of this. The sound switches keep a mute flag, a label
 * and the actual sound in step.
 */
using Quorvel.Game.Foundation;
using Quorvel.Game.Services;
using Quorvel.Runtime;

namespace Quorvel.Game.Game;

// The in-game menu: the two sound switches, the way back to the title and the three links.
public sealed partial class GameManager
{
    /// <summary>
    /// Both label paths are looked up under canvasMenu, so renaming an object along them breaks the
    /// switches.
    /// </summary>
    public const string SeLabelPath = "Button3/Image/text";
    public const string BgmLabelPath = "Button2/Image/text";

    /// <summary>The privacy page shipped with the game, as a file link the browser opens.</summary>
    private string privacyPolicyUrl => PrivacyPolicyUrl(Engine.Platform.AssetRoot);

    internal static string PrivacyPolicyUrl(string assetRoot) =>
        new Uri(Path.GetFullPath(Path.Combine(assetRoot, "privacy", "index.html"))).AbsoluteUri;

    private CanvasGroup MenuGroup => canvasMenu.Get<CanvasGroup>();

    public void TapMenu()
    {
        PlayMusic(4);
        Log("Tap Menu");
        Idioms.Pop(rtf_Back_Menu, 1f, 0.5f, 0.5f, Ease.OutExpo);
        StartMenu();
    }

    private void StartMenu()
    {
        Idioms.Fade(MenuGroup, 0f, 1f, 0.4f);
        canvasMenu.SetActive(true);
        tweener_InputNumber.Pause();
        status = Status.Menu;
    }

    public void EndMenu()
    {
        PlayMusic(4);
        Idioms.Fade(MenuGroup, 1f, 0f, 0.2f).OnComplete(() =>
        {
            // Runs once the 0.2 s fade is over. Until then the state is still Menu, so a tap on
            // the item button only makes its sound.
            canvasMenu.SetActive(false);
            status = Status.Wait;
            tweener_InputNumber.Play();
        });
        // Starts from the half size that TapMenu left the room at; change the two scales together.
        Idioms.Pop(rtf_Back_Menu, 0.5f, 1f, 0.2f, Ease.InExpo);
    }

    public void TapSE_Mute()
    {
        var label = canvasMenu.Child(SeLabelPath).Get<Text>();
        // The flag holds the state before the tap, and the label names the state after it.
        if (isSeMute)
        {
            isSeMute = false;
            label.Content = "SE ON";
            ReadySE();
        }
        else
        {
            isSeMute = true;
            label.Content = "SE OFF";
            StopSE();
        }
    }

    public void TapBGM_Mute()
    {
        var label = canvasMenu.Child(BgmLabelPath).Get<Text>();
        if (isBgmMute)
        {
            isBgmMute = false;
            label.Content = "BGM ON";
            ReadyBGM();
        }
        else
        {
            isBgmMute = true;
            label.Content = "BGM OFF";
            StopBGM();
        }
    }

    public void TapMoveTitle() => titlePack_CanvasMenu.SetActive(true);

    public void TapMoveTitleNo() => titlePack_CanvasMenu.SetActive(false);

    /// <summary>The main scene keeps running until the title replaces it; every tap starts another load.</summary>
    public void TapMoveTitleYes() => Engine.Scenes.LoadSceneAsync(GameSetup.TitleScene);

    public void TapMenuTwitter() => Links.OpenSharePost(Engine, Links.sharePostPlaying);

    public void TapPlivacyPolicy() => Engine.Platform.Links.Open(privacyPolicyUrl);

    public void SendMail() => Links.OpenBugReport(Engine);
}

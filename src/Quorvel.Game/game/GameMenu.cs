using Quorvel.Game.foundation;
using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The in-game menu: the two sound switches, the way back to the title and the three links.</summary>
internal sealed class GameMenu(GameManager game, GameObject screen, GameObject room, CanvasGroup group, Text effectsLabel, Text musicLabel,
    GameObject closeControl)
{
    public void Open()
    {
        // Its close control waits for this pop: a close beside it would leave the room shrinking after it.
        Idioms.Pop(room, 1f, 0.5f, 0.5f, Ease.OutExpo).Opens(closeControl);
        Idioms.Fade(group, 0f, 1f, 0.4f);
        screen.SetActive(true);
        game.PausePulse();
        game.ChangeStatus(StatusChange.MenuOpened);
    }

    public void Close()
    {
        game.PlayMusic(MainCue.Tap);
        Idioms.Fade(group, 1f, 0f, 0.2f).Closes(screen).OnComplete(() =>
        {
            screen.SetActive(false);
            game.ChangeStatus(StatusChange.MenuClosed);
            game.ResumePulse();
        });
        Idioms.Pop(room, 0.5f, 1f, 0.2f, Ease.InExpo);
    }

    public void SwitchEffects()
    {
        if (game.isSeMute)
        {
            game.isSeMute = false;
            game.Live.Words(effectsLabel, t => t.EffectsOn);
            game.ReadySE();
        }
        else
        {
            game.isSeMute = true;
            game.Live.Words(effectsLabel, t => t.EffectsOff);
            game.StopSE();
        }
    }

    public void SwitchMusic()
    {
        if (game.isBgmMute)
        {
            game.isBgmMute = false;
            game.Live.Words(musicLabel, t => t.MusicOn);
            game.ReadyBGM();
        }
        else
        {
            game.isBgmMute = true;
            game.Live.Words(musicLabel, t => t.MusicOff);
            game.StopBGM();
        }
    }

    /// <summary>A privacy page shipped with the game (the Japanese one unless given), as a file link the browser opens.</summary>
    internal static string PrivacyPolicyUrl(string assetRoot, string page = GameSetup.PrivacyPage) =>
        new Uri(Path.GetFullPath(Path.Combine(assetRoot, page))).AbsoluteUri;

    public void Share() => Links.OpenSharePost(game.Engine, game.Session.Texts.SharePostPlaying);

    public void OpenPrivacyPolicy() =>
        game.Engine.Platform.Links.Open(PrivacyPolicyUrl(game.Engine.Platform.AssetRoot, game.Session.Texts.PrivacyPage));

    public void ReportBug() => Links.OpenBugReport(game.Engine, game.Session.Texts);
}

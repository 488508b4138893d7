using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Game.services;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// The in-game menu: the language, the two sound switches (which it remembers while the scene lasts), the way back to
/// the title with its question, and the three links.
/// </summary>
internal sealed class GameMenu(GameManager game)
{
    private readonly HashSet<SoundGroup> muted = new();

    public GameObject Screen { get; set; } = null!;

    public CanvasGroup Group { get; set; } = null!;

    public GameObject CloseControl { get; set; } = null!;

    /// <summary>Each sound switch's label, by the group it switches.</summary>
    public Dictionary<SoundGroup, Text> SwitchLabels { get; } = new();

    /// <summary>The question before going back to the title.</summary>
    public GameObject titlePack_CanvasMenu { get; set; } = null!;

    public bool isSeMute => muted.Contains(SoundGroup.Effects);

    public bool isBgmMute => muted.Contains(SoundGroup.Music);

    public void Open()
    {
        // Its close control waits for this pop: a close beside it would leave the room shrinking after it.
        game.Room.PopUnderMenu(1f, 0.5f, 0.5f, Ease.OutExpo).Opens(CloseControl);
        Idioms.Fade(Group, 0f, 1f, 0.4f);
        Screen.SetActive(true);
        game.Room.PausePulse();
        game.ChangeStatus(StatusChange.MenuOpened);
    }

    public void EndMenu() => Close();

    public void Close()
    {
        game.PlayMusic(MainCue.Tap);
        Idioms.Fade(Group, 1f, 0f, 0.2f).Closes(Screen).OnComplete(() =>
        {
            Screen.SetActive(false);
            game.ChangeStatus(StatusChange.MenuClosed);
            game.Room.ResumePulse();
        });
        game.Room.PopUnderMenu(0.5f, 1f, 0.2f, Ease.InExpo);
    }

    /// <summary>The menu's language control: 0 Japanese, 1 English; the menu stays open, reworded at once.</summary>
    public void TapLanguage(int language) => game.Session.ChooseLanguage((Language)language);

    public void TapSE_Mute() => Switch(SoundGroup.Effects);

    public void TapBGM_Mute() => Switch(SoundGroup.Music);

    /// <summary>What a sound switch says: on or off, for its group.</summary>
    public static string SwitchWord(Texts t, SoundGroup group, bool mute) => group == SoundGroup.Music
        ? mute ? t.MusicOff : t.MusicOn
        : mute ? t.EffectsOff : t.EffectsOn;

    /// <summary>One switch for either group: its sounds go silent, or sound again, and its label says which.</summary>
    private void Switch(SoundGroup group)
    {
        var mute = !muted.Remove(group);
        if (mute)
            muted.Add(group);
        game.Live.Words(SwitchLabels[group], t => SwitchWord(t, group, mute));
        game.Sounds.Mute(group, mute);
    }

    public void TapMoveTitle() => titlePack_CanvasMenu.SetActive(true);

    public void TapMoveTitleNo() => titlePack_CanvasMenu.SetActive(false);

    public void TapMoveTitleYes() => game.LoadTitle();

    /// <summary>A privacy page shipped with the game (the Japanese one unless given), as a file link the browser opens.</summary>
    internal static string PrivacyPolicyUrl(string assetRoot, string page = GameSetup.PrivacyPage) =>
        new Uri(Path.GetFullPath(Path.Combine(assetRoot, page))).AbsoluteUri;

    public void TapMenuTwitter() => Links.OpenSharePost(game.Engine, game.Session.Texts.SharePostPlaying);

    public void TapPlivacyPolicy() =>
        game.Engine.Platform.Links.Open(PrivacyPolicyUrl(game.Engine.Platform.AssetRoot, game.Session.Texts.PrivacyPage));

    public void SendMail() => Links.OpenBugReport(game.Engine, game.Session.Texts);
}

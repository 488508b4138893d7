using System.Globalization;
using Quorvel.Game.ending;
using Quorvel.Game.game;
using Quorvel.Game.scenes;
using Quorvel.Game.services;

namespace Quorvel.Game.lang;

/// <summary>The game's own texts, byte for byte as they have always read.</summary>
public static class Japanese
{
    public static readonly Texts Texts = new()
    {
        Item = Labels.Item,
        Hint = Labels.Hint,
        Menu = Labels.Menu,
        Close = Labels.Close,
        Back = Labels.Back,
        NextPaper = Labels.NextPaper,
        Zoom = Labels.Zoom,

        NewGame = Labels.NewGame,
        Continue = Labels.Continue,
        Share = Labels.Share,
        BugReport = Labels.BugReport,
        Privacy = Labels.Privacy,
        ToTitle = Labels.ToTitle,

        TitleSubtitle = "― 密室のファクシミリ ―",
        SecondRoute = "― 二周目 ―\n物語には、まだ続きがある。",
        Loading = "読み込み中…",
        Opening = "気がつくと、見知らぬ部屋にいた。\n扉には外から鍵がかけられている。\n\n机の上で、古いFAXが\n静かに紙を吐き出しはじめた――。",

        Clear = Labels.Clear,
        Send = Labels.Send,
        Receiving = Labels.Receiving,
        Fit = Labels.Fit,
        ZoomHelp = Labels.ZoomHelp,
        StageCaption = stage => "Q" + stage.ToString(CultureInfo.InvariantCulture) + " ▶ 番号入力",
        InputPrompt = Keypad.InputPrompt,
        ReplyDefault = "こちらの番号は使用できません。",
        ReplyRude = "なるべく変な数字は控ましょう。",
        ReplyGreeting = "こちらこそよろしく！",
        ReplySilence = "・・・・。",
        SecretReply = game.SecretReply.Text,

        SoundEffects = Labels.SoundEffects,
        Music = Labels.Music,
        EffectsOn = "SE ON",
        EffectsOff = "SE OFF",
        MusicOn = "BGM ON",
        MusicOff = "BGM OFF",
        ConfirmToTitle = "タイトル画面に戻りますか？",
        Yes = Labels.Yes,
        No = Labels.No,

        HintQuestion = "動画広告を見て\nヒントを表示しますか？",
        HintNote = "（約5秒の広告が流れます）",
        FirstRouteHints = Hints.FirstRouteHints,
        LaterRouteHints = Hints.LaterRouteHints,

        ClickToGoOn = Labels.ClickToGoOn,
        Skip = "SKIP",
        Skipping = "SKIP中",
        Endings =
        [
            new(EndingPages.Nomal), new(EndingPages.FirstCicada), new(EndingPages.FirstTrue),
            new(EndingPages.SecondCicada), new(EndingPages.SecondTrue), new(EndingPages.SecondWriter),
            new(EndingPages.SecondCicada3301), new(EndingPages.SecondCaesar),
        ],
        FinalLine = EndingPages.AnimationPackText,
        EndingTitles = ending.EndingTitles.ByNumber,
        Thanks = "最後まで遊んでいただき、ありがとうございました。",
        PostResult = Labels.PostResult,
        WriteReview = Labels.WriteReview,

        SharePostPlaying = Links.sharePostPlaying,
        SharePostCleared = Links.sharePostCleared,
        BugReportSubject = Links.bugReportSubject,
        BugReportBody = Links.bugReportBody,
        PrivacyPage = GameSetup.PrivacyPage,

        AdMark = "広告",
        AdMarkVideo = "広告 · AD",
        AdBannerTagline = "FAXで届く謎を解け。八つの結末が待つ。",
        AdCountdown = "報酬まであと",
        AdPaid = "報酬を獲得しました",
        AdLearnMore = "ストアで見る",
        AdTagline = "届いた紙を読み解き、\n四桁の番号を送れ。",
        AdEndings = "八つの結末。二周目には、別の謎。",
        AdNumber = "？？？？",

        Quit = Labels.Quit,
        QuitQuestion = Labels.QuitQuestion,
        Fullscreen = Labels.Fullscreen,
        SwitchOn = Labels.SwitchOn,
        SwitchOff = Labels.SwitchOff,
        Controls = Labels.Controls,
        ControlsSections = Labels.ControlsSections,
        EndingsList = Labels.Endings,
        EndingMissing = Labels.EndingMissing,
        FirstRoute = Labels.FirstRoute,
        LaterRoute = Labels.LaterRoute,
        EndingsHint = Labels.EndingsHint,
        BackToList = Labels.BackToList,
        ScreenshotSaved = "スクリーンショットを保存しました",
        ScreenshotFailed = "スクリーンショットを保存できませんでした",
        SaveFailed = "進行状況を保存できませんでした",

        Settings = JapaneseSettings.Texts,
        PictureFolder = "",
    };
}

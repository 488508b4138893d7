/*
 * Builds the single Texts object that Languages.Texts returns for Language.Japanese, and for any
 * value other than English. Short words are written here, while the hints, ending pages, settings
 * words and secret reply are taken from their own classes when the static fields are initialized.
 * Those initializers run from top to bottom, so a table that Texts takes from this class must
 * stand above it, or Texts would store null. Callers all get the same object and the same arrays,
 * so they should treat both as read-only.
 */
using System.Globalization;

namespace Quorvel.Game.lang;

/// <summary>The game's own texts, byte for byte as they have always read.</summary>
public static class Japanese
{
    // Before the texts, which take it.
    private static readonly (string device, (string input, string action)[] rows)[] ControlsSections =
    {
        ("マウス", new[]
        {
            ("クリック", "ボタンを押す"),
            ("ホイール・ピンチ", "紙を拡大・縮小（3倍まで）"),
            ("ドラッグ", "拡大した紙を動かす"),
            ("ダブルクリック", "紙の全体に戻す"),
        }),
        ("キーボード", new[]
        {
            ("Tab・矢印", "ボタンを選ぶ"),
            ("Enter・Space", "選んだボタンを押す"),
            ("Escape", "閉じる・戻る（部屋でメニュー）"),
            ("0〜9", "番号を打つ（部屋でも打てる）"),
            ("Enter", "番号を送信する"),
            ("Backspace", "最後の数字を消す"),
            ("← →", "紙をめくる"),
            ("＋ －・0", "紙を拡大・縮小・全体に戻す"),
            ("F11・Alt+Enter", "全画面にする・戻す"),
            ("F12", "スクリーンショット"),
            ("R", "読み上げをもう一度"),
        }),
        ("パッド", new[]
        {
            ("十字・左スティック", "ボタンを選ぶ"),
            ("A", "選んだボタンを押す"),
            ("B", "閉じる・戻る（部屋でメニュー）"),
            ("LB・RB", "紙をめくる"),
            ("Y", "読み上げをもう一度"),
        }),
    };

    /// <summary>
    /// Endings and EndingTitles are parallel lists matched by ending number, so an ending added or
    /// moved in one needs the same change in the other. Number 4, for example, is SecondTrue with
    /// the fifth title. A title cannot identify an ending, since numbers 1 and 3 share one and so
    /// do 2 and 4; the star stands in the first, second or third bracket for normal, Cicada and
    /// True, and 5 to 7 have none. Each EndingText is made without Lines, which keeps the step
    /// table's own line counts. StageCaption turns stage 3 into "Q3 ▶ 番号入力".
    /// </summary>
    public static readonly Texts Texts = new()
    {
        Item = "アイテム",
        Hint = "ヒント",
        Menu = "メニュー",
        Close = "とじる",
        Back = "もどる",
        NextPaper = "次の紙へ",
        Zoom = "拡大する",

        NewGame = "はじめから",
        Continue = "つづきから",
        Share = "ポストする",
        BugReport = "不具合報告",
        Privacy = "プライバシーポリシー",
        ToTitle = "タイトルへ戻る",

        GameName = "Quorvel",
        TitleSubtitle = "― 密室のファクシミリ ―",
        SecondRoute = "― 二周目 ―\n物語には、まだ続きがある。",
        Loading = "読み込み中…",
        Opening = "気がつくと、見知らぬ部屋にいた。\n扉には外から鍵がかけられている。\n\n机の上で、古いFAXが\n静かに紙を吐き出しはじめた――。",

        Clear = "クリア",
        Send = "送信",
        Receiving = "受信中…",
        Fit = "全体",
        ZoomHelp = "ホイールで拡大・ドラッグで移動",
        StageCaption = stage => "Q" + stage.ToString(CultureInfo.InvariantCulture) + " ▶ 番号入力",
        InputPrompt = "番号を入力してください。",
        ReplyDefault = "こちらの番号は使用できません。",
        ReplyRude = "なるべく変な数字は控ましょう。",
        ReplyGreeting = "こちらこそよろしく！",
        ReplySilence = "・・・・。",
        SecretReply = lang.SecretReply.Text,

        SoundEffects = "効果音",
        Music = "音楽",
        EffectsOn = "SE ON",
        EffectsOff = "SE OFF",
        MusicOn = "BGM ON",
        MusicOff = "BGM OFF",
        ConfirmToTitle = "タイトル画面に戻りますか？",
        Yes = "はい",
        No = "いいえ",

        HintQuestion = "動画広告を見て\nヒントを表示しますか？",
        HintNote = "（約5秒の広告が流れます）",
        FirstRouteHints = JapaneseHints.FirstRouteHints,
        LaterRouteHints = JapaneseHints.LaterRouteHints,

        ClickToGoOn = "クリックで次へ",
        Skip = "SKIP",
        Skipping = "SKIP中",
        Endings =
        [
            new(JapaneseEndings.Nomal), new(JapaneseEndings.FirstCicada), new(JapaneseEndings.FirstTrue),
            new(JapaneseEndings.SecondCicada), new(JapaneseEndings.SecondTrue), new(JapaneseEndings.SecondWriter),
            new(JapaneseEndings.SecondCicada3301), new(JapaneseEndings.SecondCaesar),
        ],
        FinalLine = JapaneseEndings.FinalLine,
        EndingTitles =
        [
            "Normal End\n【＊】【】【】",
            "Cicada End\n【】【＊】【】",
            "True End\n【】【】【＊】",
            "Cicada End\n【】【＊】【】",
            "True End\n【】【】【＊】",
            "Writer End\n【】【】【】",
            "Cicada3301 End\n【】【】【】",
            "Caesar End\n【】【】【】",
        ],
        Thanks = "最後まで遊んでいただき、ありがとうございました。",
        PostResult = "結果をポスト",
        WriteReview = "レビューを書く",

        SharePostPlaying = "「Quorvel」をプレイしています！\n#脱出ゲーム #Quorvel\n",
        SharePostCleared = "「Quorvel」をクリアしました！\n是非私の推理を聞いてください！\n「\u3000」\n#脱出ゲーム #Quorvel\n",
        BugReportSubject = "不具合報告",
        BugReportBody = "不具合・改善点を是非お聞かせください！\n\n「」\n\n尚特別な場合を除いて返信はできませんので予めご了承ください。",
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

        Quit = "ゲームを終了",
        QuitQuestion = "ゲームを終了しますか？",
        Fullscreen = "全画面",
        SwitchOn = "ON",
        SwitchOff = "OFF",
        Controls = "操作説明",
        ControlsSections = ControlsSections,
        EndingsList = "エンディング",
        EndingMissing = "？？？",
        FirstRoute = "一周目",
        LaterRoute = "二周目",
        EndingsHint = "見つけたエンディングは選ぶともう一度見られます。",
        BackToList = "一覧へ戻る",
        ScreenshotSaved = "スクリーンショットを保存しました",
        ScreenshotFailed = "スクリーンショットを保存できませんでした",
        SaveFailed = "進行状況を保存できませんでした",

        Settings = JapaneseSettings.Texts,
        PictureFolder = "",
    };
}

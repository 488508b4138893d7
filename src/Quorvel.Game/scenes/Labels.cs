namespace Quorvel.Game.scenes;

/// <summary>
/// The words on our own controls, one word for each thing wherever it appears, so that the screens, the hints and the
/// how-to-play sheet (which sends the player to the アイテムボタン) agree. Texts that the game quotes (the switch
/// labels, the skip caption, the prompt and the replies) are not ours to word and stay where they are used.
/// </summary>
internal static class Labels
{
    /// <summary>The room's button that opens the paper tray.</summary>
    public const string Item = "アイテム";
    public const string Hint = "ヒント";
    public const string Menu = "メニュー";

    /// <summary>Puts a screen or panel away: the tray, the menu, the hint, the last arriving paper.</summary>
    public const string Close = "とじる";
    /// <summary>Goes back one screen: from the enlarged paper to the tray, from the empty keypad to the room.</summary>
    public const string Back = "もどる";
    /// <summary>Under an arriving paper while more are coming, followed by the count.</summary>
    public const string NextPaper = "次の紙へ";

    public const string NewGame = "はじめから";
    public const string Continue = "つづきから";
    /// <summary>The share post, on the title and in the menu.</summary>
    public const string Share = "ポストする";
    /// <summary>The bug-report mail, on the title and in the menu; also the mail's subject.</summary>
    public const string BugReport = "不具合報告";
    public const string Privacy = "プライバシーポリシー";
    public const string ToTitle = "タイトルへ戻る";

    public const string Zoom = "拡大する";
    public const string Clear = "クリア";
    public const string Send = "送信";
    public const string Yes = "はい";
    public const string No = "いいえ";
    public const string SoundEffects = "効果音";
    public const string Music = "音楽";
    public const string PostResult = "結果をポスト";
    public const string WriteReview = "レビューを書く";

    /// <summary>The fax's own screen while a paper is being received.</summary>
    public const string Receiving = "受信中…";
    /// <summary>The zoom view's key that shows the whole paper again.</summary>
    public const string Fit = "全体";
    /// <summary>The zoom view's short line on what the pointer does there.</summary>
    public const string ZoomHelp = "ホイールで拡大・ドラッグで移動";
    /// <summary>The quiet mark under an ending page that waits for a click.</summary>
    public const string ClickToGoOn = "クリックで次へ";

    /// <summary>Ends the program, on the title and in the menu; also the heading of its confirmation.</summary>
    public const string Quit = "ゲームを終了";
    public const string QuitQuestion = "ゲームを終了しますか？";
    /// <summary>The menu's switch between the window and the whole screen.</summary>
    public const string Fullscreen = "全画面";
    public const string SwitchOn = "ON";
    public const string SwitchOff = "OFF";
    /// <summary>The menu's page of every mouse, keyboard and pad action.</summary>
    public const string Controls = "操作説明";
    public const string ControlsMouse = "マウス";
    public const string ControlsKeyboard = "キーボード";
    public const string ControlsPad = "パッド";

    /// <summary>The title's list of endings, followed by the count found, e.g. エンディング (3/8).</summary>
    public const string Endings = "エンディング";
    /// <summary>An ending not found yet, in the list.</summary>
    public const string EndingMissing = "？？？";
    public const string FirstRoute = "一周目";
    public const string LaterRoute = "二周目";
    /// <summary>Under the list: a found ending can be watched again.</summary>
    public const string EndingsHint = "見つけたエンディングは選ぶともう一度見られます。";
    /// <summary>The review screen's way out of a replayed ending.</summary>
    public const string BackToList = "一覧へ戻る";

    /// <summary>The controls page: for each device, what to press and what it does.</summary>
    public static readonly (string device, (string input, string action)[] rows)[] ControlsSections =
    {
        (ControlsMouse, new[]
        {
            ("クリック", "ボタンを押す"),
            ("ホイール・ピンチ", "紙を拡大・縮小（3倍まで）"),
            ("ドラッグ", "拡大した紙を動かす"),
            ("ダブルクリック", "紙の全体に戻す"),
        }),
        (ControlsKeyboard, new[]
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
        }),
        (ControlsPad, new[]
        {
            ("十字・左スティック", "ボタンを選ぶ"),
            ("A", "選んだボタンを押す"),
            ("B", "閉じる・戻る（部屋でメニュー）"),
            ("LB・RB", "紙をめくる"),
        }),
    };
}

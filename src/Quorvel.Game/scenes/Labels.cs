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
}

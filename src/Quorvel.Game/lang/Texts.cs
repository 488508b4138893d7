namespace Quorvel.Game.lang;

/// <summary>
/// Every word the player reads, in one language, keyed by what it is. A new text is a property here and an entry in
/// both <see cref="Japanese"/> and <see cref="English"/>; one left out does not compile.
/// </summary>
public sealed class Texts
{
    // The room's corner buttons.
    public required string Item { get; init; }
    public required string Hint { get; init; }
    public required string Menu { get; init; }

    /// <summary>Puts a screen or panel away: the tray, the menu, the hint, the last arriving paper.</summary>
    public required string Close { get; init; }
    /// <summary>Goes back one screen: from the enlarged paper to the tray, from the empty keypad to the room.</summary>
    public required string Back { get; init; }
    /// <summary>Under an arriving paper while more are coming, followed by the count.</summary>
    public required string NextPaper { get; init; }
    public required string Zoom { get; init; }

    // The title's buttons; the share and bug-report buttons are in the menu too.
    public required string NewGame { get; init; }
    public required string Continue { get; init; }
    public required string Share { get; init; }
    /// <summary>The bug-report button; the mail's subject is <see cref="BugReportSubject"/>.</summary>
    public required string BugReport { get; init; }
    public required string Privacy { get; init; }
    public required string ToTitle { get; init; }

    // The title screen.
    /// <summary>The game's name over the title, the same in every language.</summary>
    public required string GameName { get; init; }
    public required string TitleSubtitle { get; init; }
    /// <summary>Shown on the title during every playthrough after the first.</summary>
    public required string SecondRoute { get; init; }
    public required string Loading { get; init; }
    /// <summary>The once-a-run opening over the locked room.</summary>
    public required string Opening { get; init; }

    // The keypad and the fax.
    public required string Clear { get; init; }
    public required string Send { get; init; }
    /// <summary>The fax's own screen while a paper is being received.</summary>
    public required string Receiving { get; init; }
    /// <summary>The zoom view's key that shows the whole paper again.</summary>
    public required string Fit { get; init; }
    /// <summary>The zoom view's line on what the pointer does there.</summary>
    public required string ZoomHelp { get; init; }
    /// <summary>The fax screen's line over the keypad button at a stage, e.g. "Q3 ▶ 番号入力".</summary>
    public required Func<int, string> StageCaption { get; init; }
    public required string InputPrompt { get; init; }
    /// <summary>The reply to any wrong number without a reply of its own.</summary>
    public required string ReplyDefault { get; init; }
    /// <summary>The reply to the rude numbers' puns.</summary>
    public required string ReplyRude { get; init; }
    /// <summary>The reply to the greeting's pun.</summary>
    public required string ReplyGreeting { get; init; }
    /// <summary>The reply to the lewd numbers' puns: silence.</summary>
    public required string ReplySilence { get; init; }
    /// <summary>The enciphered reply to the secret number; the same shifted letters in every language.</summary>
    public required string SecretReply { get; init; }

    // The menu.
    public required string SoundEffects { get; init; }
    public required string Music { get; init; }
    public required string EffectsOn { get; init; }
    public required string EffectsOff { get; init; }
    public required string MusicOn { get; init; }
    public required string MusicOff { get; init; }
    public required string ConfirmToTitle { get; init; }
    public required string Yes { get; init; }
    public required string No { get; init; }

    // Hints.
    public required string HintQuestion { get; init; }
    public required string HintNote { get; init; }
    /// <summary>The hint of stages 1 to 8, first playthrough.</summary>
    public required string[] FirstRouteHints { get; init; }
    /// <summary>The hint of stages 1 to 8, later playthroughs.</summary>
    public required string[] LaterRouteHints { get; init; }

    // Endings.
    /// <summary>The quiet mark under an ending page that waits for a click.</summary>
    public required string ClickToGoOn { get; init; }
    public required string Skip { get; init; }
    public required string Skipping { get; init; }
    /// <summary>Each ending's pages, by ending number 0 to 7.</summary>
    public required EndingText[] Endings { get; init; }
    /// <summary>The closing line of the normal ending, on the black screen.</summary>
    public required string FinalLine { get; init; }
    /// <summary>The review screen's title of each ending, by ending number.</summary>
    public required string[] EndingTitles { get; init; }
    public required string Thanks { get; init; }
    public required string PostResult { get; init; }
    public required string WriteReview { get; init; }

    // Links. The share post is followed by the store page's address; the mail's texts are escaped as they stand.
    public required string SharePostPlaying { get; init; }
    public required string SharePostCleared { get; init; }
    public required string BugReportSubject { get; init; }
    public required string BugReportBody { get; init; }
    /// <summary>The privacy page, under the asset root.</summary>
    public required string PrivacyPage { get; init; }

    // The house adverts.
    /// <summary>The badge of the banner.</summary>
    public required string AdMark { get; init; }
    /// <summary>The badge of the video, which has room for both words.</summary>
    public required string AdMarkVideo { get; init; }
    public required string AdBannerTagline { get; init; }
    public required string AdCountdown { get; init; }
    public required string AdPaid { get; init; }
    public required string AdLearnMore { get; init; }
    public required string AdTagline { get; init; }
    public required string AdEndings { get; init; }
    /// <summary>The unknown number on the advert's paper.</summary>
    public required string AdNumber { get; init; }

    // The desktop program's own: quitting, the fullscreen switch, the controls page, the endings list, its notes.
    /// <summary>Ends the program, on the title and in the menu.</summary>
    public required string Quit { get; init; }
    public required string QuitQuestion { get; init; }
    public required string Fullscreen { get; init; }
    public required string SwitchOn { get; init; }
    public required string SwitchOff { get; init; }
    /// <summary>The menu's page of every mouse, keyboard and pad action.</summary>
    public required string Controls { get; init; }
    /// <summary>The controls page: for each device, what to press and what it does.</summary>
    public required (string device, (string input, string action)[] rows)[] ControlsSections { get; init; }
    /// <summary>The title's list of endings; its button adds the count found on a second line.</summary>
    public required string EndingsList { get; init; }
    /// <summary>An ending not found yet, in the list.</summary>
    public required string EndingMissing { get; init; }
    public required string FirstRoute { get; init; }
    public required string LaterRoute { get; init; }
    /// <summary>Under the list: a found ending can be watched again.</summary>
    public required string EndingsHint { get; init; }
    /// <summary>The review screen's way out of a replayed ending.</summary>
    public required string BackToList { get; init; }
    public required string ScreenshotSaved { get; init; }
    public required string ScreenshotFailed { get; init; }
    /// <summary>Told once in a run, the first time the progress or the window's place cannot be written.</summary>
    public required string SaveFailed { get; init; }

    /// <summary>The settings screen and reading aloud.</summary>
    public required SettingsTexts Settings { get; init; }

    /// <summary>The folder of this language's papers under the sprite atlas: empty for the atlas itself.</summary>
    public required string PictureFolder { get; init; }
}

/// <summary>
/// One ending's pages in a language, one per step of the ending table, and the lines each step's text box holds.
/// A page's times are its step's pace, the same in every language: only the typing speed follows a page's own length.
/// </summary>
/// <param name="Pages">The page of each step, with the Japanese page's markup, tags and line breaks.</param>
/// <param name="Lines">Lines of the text box at each step, for this language's own line breaks; null keeps the
/// step table's (the Japanese layout).</param>
public sealed record EndingText(string[] Pages, int[]? Lines = null);

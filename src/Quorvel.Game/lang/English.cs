/*
 * Builds the whole English edition as one Texts object: button labels, replies, hints, ending
 * pages, sharing texts and the controls list. The constants at the top are page texts that more
 * than one ending uses, or the tag that opens a flush paragraph, and the compiler joins them into
 * the pages. Longer parts come from neighbouring classes: hints from EnglishHints, the secret
 * reply from SecretReply, and the settings with the spoken papers from EnglishSettings. Reading
 * Texts for the first time therefore sets those up as well. Endings and EndingTitles are parallel
 * lists, so an entry added to, removed from or moved in one needs the same change in the other.
 */
using System.Globalization;

namespace Quorvel.Game.lang;

/// <summary>
/// The English edition: short and plain, in the voice of the Japanese (a locked room at night, a terse unknown sender),
/// in US spelling. Ending pages keep the Japanese pages' tags and blank lines, which the presenter counts on; the
/// words are English's own. A no-break space keeps what must stay on one line (a title).
/// </summary>
public static class English
{
    // An English paragraph starts flush, set apart by its blank line, where a Japanese one is indented. The tag stays,
    // at no width, because a page's reveal leaves out a count of its source text that takes the Japanese tag in.
    private const string Paragraph = "<space=00>";

    // Shared by endings 1 and 2.
    private const string ScreenshotPage = Paragraph + "Feel free to take a screenshot of this screen and show it off. _\n\n";
    /// <summary>
    /// Stands in the second and third endings, right after the screenshot page, so an edit here
    /// changes both. Unlike that page it does not end in a blank line. Being a constant, it already
    /// holds the joined text, tag first: "&lt;space=00&gt;But for the sake of the story…". Both
    /// endings give this page the number 2 in their second list.
    /// </summary>
    private const string NotYetPage = Paragraph + "But for the sake of the story, we can’t show you the answer just yet.";
    /// <summary>
    /// Follows the not-yet page in the same two endings. In the second ending the normal-ending
    /// page comes straight after it; in the third, the page that suggests 8248 stands between them,
    /// so the wording has to read well before either.
    /// </summary>
    private const string SecondRoutePage = Paragraph + "Enter the same number again on a later playthrough.";
    /// <summary>
    /// Closes both the second and the third ending, as their last page. The two endings differ in
    /// length, five pages against six, so its position is 4 in one and 5 in the other, counted from
    /// zero; anything that needs this page should not rely on a fixed index.
    /// </summary>
    private const string NomalRoutePage = Paragraph + "For now, here is the normal ending of the first playthrough.";

    /// <summary>
    /// Each ending pairs its pages with a list of numbers of the same length: 13 and 13 in the
    /// first, 5 and 5 in the second, 3 and 3 in the last. Adding, splitting or removing a page
    /// means changing the number at the same position too, or the later numbers shift onto the
    /// wrong pages. EndingTitles keeps the order of Endings, eight of each; the seventh is the
    /// Cicada3301 story and its title. Numbers quoted in pages, such as 8248, 5543, 6623 and 0315,
    /// are plain text: editing one changes only what the player reads. StageCaption turns 3 into
    /// "Stage 3 ▶ Dial".
    /// </summary>
    public static readonly Texts Texts = new()
    {
        Item = "Items",
        Hint = "Hint",
        Menu = "Menu",
        Close = "Close",
        Back = "Back",
        NextPaper = "Next Paper",
        Zoom = "Enlarge",

        NewGame = "New Game",
        Continue = "Continue",
        Share = "Share",
        BugReport = "Bug Report",
        Privacy = "Privacy Policy",
        ToTitle = "Back to Title",

        GameName = "Quorvel",
        TitleSubtitle = "— Fax from a Locked Room —",
        SecondRoute = "— Second Playthrough —\nThe story isn’t over yet.",
        Loading = "Loading…",
        Opening = "I came to in a room I didn’t recognize.\nThe door was locked from the outside.\n\nOn the desk, an old fax machine\nquietly began to print—",

        Clear = "Clear",
        Send = "Send",
        Receiving = "Receiving…",
        Fit = "Fit",
        ZoomHelp = "Wheel to zoom · drag to pan",
        StageCaption = stage => "Stage " + stage.ToString(CultureInfo.InvariantCulture) + " ▶ Dial",
        InputPrompt = "Enter a number.",
        ReplyDefault = "This number is not in service.",
        // 4545, 1919, 4649, 810 and 0721 are Japanese number puns that no English reader hears: they get the plain reply.
        ReplyRude = "This number is not in service.",
        ReplyGreeting = "This number is not in service.",
        ReplySilence = "This number is not in service.",
        SecretReply = lang.SecretReply.Text,

        SoundEffects = "Sound Effects",
        Music = "Music",
        EffectsOn = "ON",
        EffectsOff = "OFF",
        MusicOn = "ON",
        MusicOff = "OFF",
        ConfirmToTitle = "Return to the title screen?",
        Yes = "Yes",
        No = "No",

        HintQuestion = "Watch a video ad\nto see a hint?",
        HintNote = "(The ad lasts about 5 seconds.)",
        FirstRouteHints = EnglishHints.FirstRouteHints,
        LaterRouteHints = EnglishHints.LaterRouteHints,

        ClickToGoOn = "Click to continue",
        Skip = "SKIP",
        Skipping = "SKIP ▶▶",
        Endings =
        [
            new([
                Paragraph + "The door had always been kept locked. Now it was open.\n\n",
                Paragraph + "Sensing something wrong, the man slipped inside.\n\n",
                Paragraph + "There was no one in the room. Only a few scorched objects, and beside the fax, a single sheet of paper.",
                Paragraph + "Several days have passed. No one has seen the room’s occupant since.",
                Paragraph + "This is what the sheet said.",
                "<align=center>Dear Player,",
                Paragraph + "I am searching for someone truly exceptional.\n\n",
                Paragraph + "To find them, I set something in motion.\n\n",
                Paragraph + "<color=red>There is a message hidden in this story.</color>",
                Paragraph + "Everything you need to find it is here.",
                Paragraph + "Please, find the truth behind this story.",
                "<align=center>Good luck.",
                "<align=center>3   3   0   1",
            ], [9, 9, 9, 2, 1, 1, 4, 4, 1, 1, 2, 1, 1]),
            new([
                Paragraph + "Nobody was supposed to find this number on a first playthrough. Truly impressive.\n\n",
                ScreenshotPage,
                NotYetPage,
                SecondRoutePage,
                NomalRoutePage,
            ], [6, 6, 2, 2, 2]),
            new([
                Paragraph + "To reach this number so early is truly remarkable.\n\n",
                ScreenshotPage,
                NotYetPage,
                SecondRoutePage,
                Paragraph + "And if you have a moment, try the number 8248 as well.",
                NomalRoutePage,
            ], [5, 5, 2, 2, 2, 2]),
            new([
                Paragraph + "Thank you for getting this to us just before the deadline. I am sorry, but I cannot accept this manuscript.\n\n",
                Paragraph + "I can see that it is a parody of “The\u00A0ABC\u00A0Murders,” but the puzzles are far too difficult. Not one person here could solve a single one of them.\n\n",
                Paragraph + "We could never publish a story like this, and frankly, the writing and the staging feel amateurish.\n\n",
                Paragraph + "But the biggest problem is something else entirely.\n\n",
                Paragraph + "The other day I sent you some notes on Van Dine’s twenty rules of detective fiction. You do not seem to have used any of them.\n\n",
                Paragraph + "After all, nobody gets murdered anywhere in this story.",
                "<align=center>5543",
            ], [12, 12, 12, 7, 7, 2, 1]),
            new([
                Paragraph + "“So the editor finally signed off on that story?”",
                "<align=center>“Well, good for you.”",
                Paragraph + "“Not that it seems to be selling much.”",
                "<align=center>“Wait… what?”",
                "<align=center>“Ah. That explains it.”",
                "<align=center>“With 8248?”",
                Paragraph + "“So for you, it worked after all.”",
                Paragraph + "“What you’re really saying is this, isn’t it?”",
                "<align=center>“I’m still waiting.”",
                Paragraph + "“For someone to solve the real mystery.”",
            ], [2, 1, 1, 1, 1, 1, 1, 2, 1, 1]),
            new([
                Paragraph + "I have to get this story out into the world, no matter what.",
                Paragraph + "And yet it cannot be published unless the editor approves it. What kind of rule is that?\n\n",
                Paragraph + "He may have a point, but I simply do not see why someone has to die.\n\n",
                Paragraph + "Knox’s ten commandments of detective fiction say not a word about life and death.",
                Paragraph + "That leaves the question of how hard the puzzles are.\n\n",
                Paragraph + "And I have no intention of making them any easier.\n\n",
                Paragraph + "Is getting someone to solve them really the only way?",
                Paragraph + "Oh, and I need to remember to have 6623 ready, for reference.",
            ], [2, 10, 10, 10, 8, 8, 8, 2]),
            new([
                "<align=center>January 2012",
                Paragraph + "A message that appeared on an American message board set the internet talking.\n\n",
                Paragraph + "It came with a picture of a cicada and was signed “Cicada.”\n\n",
                Paragraph + "Because it ended with the number 3301, it became known as “Cicada3301.”",
                Paragraph + "No one knows who is behind it. At first, it seems, the group hid its information with a Caesar cipher (see 0315).\n\n",
                Paragraph + "Many more puzzles lay beyond it.\n\n",
                Paragraph + "To this day, the truth behind it remains unknown.",
            ], [1, 8, 8, 8, 5, 5, 2]),
            new([
                Paragraph + "A Caesar cipher is a code that shifts every letter by the same number of places.\n\n",
                Paragraph + "Each letter is moved three places along the alphabet. The cipher takes its name from Julius Caesar, the Roman general, who used it in his letters.\n\n",
                Paragraph + "For example: A -> D, Z -> C _",
            ], [10, 10, 10]),
        ],
        FinalLine = "And then there were none.",
        EndingTitles =
        [
            "Normal End\n■ □ □",
            "Cicada End\n□ ■ □",
            "True End\n□ □ ■",
            "Cicada End\n□ ■ □",
            "True End\n□ □ ■",
            "Writer End\n□ □ □",
            "Cicada3301 End\n□ □ □",
            "Caesar End\n□ □ □",
        ],
        Thanks = "Thank you for playing to the end.",
        PostResult = "Share Result",
        WriteReview = "Write a Review",

        SharePostPlaying = "Now playing Quorvel, a mystery told by fax.\n#EscapeGame #Quorvel\n",
        SharePostCleared = "I beat Quorvel! Here’s my theory:\n“ ”\n#EscapeGame #Quorvel\n",
        BugReportSubject = "Bug report",
        BugReportBody = "Found a bug, or have an idea to make the game better? Tell us here:\n\n“”\n\nWe read every report, but we can reply only in special cases. Thank you for understanding.",
        PrivacyPage = "privacy/index.en.html",

        AdMark = "AD",
        AdMarkVideo = "AD",
        AdBannerTagline = "Riddles come by fax. Eight endings wait.",
        AdCountdown = "Reward in",
        AdPaid = "Reward earned",
        AdLearnMore = "View in Store",
        AdTagline = "Read the papers that arrive.\nSend back four digits.",
        AdEndings = "Eight endings. New riddles on a second playthrough.",
        AdNumber = "????",

        Quit = "Quit Game",
        QuitQuestion = "Quit the game?",
        Fullscreen = "Fullscreen",
        SwitchOn = "ON",
        SwitchOff = "OFF",
        Controls = "Controls",
        ControlsSections =
        [
            ("Mouse",
            [
                ("Click", "Press a button"),
                ("Wheel, pinch", "Zoom a paper in or out (up to 3×)"),
                ("Drag", "Move a zoomed paper"),
                ("Double-click", "Back to the whole paper"),
            ]),
            ("Keyboard",
            [
                ("Tab, arrows", "Choose a button"),
                ("Enter, Space", "Press the chosen button"),
                ("Escape", "Close / go back (Menu in the room)"),
                ("0–9", "Type a number (in the room too)"),
                ("Enter", "Send the number"),
                ("Backspace", "Erase the last digit"),
                ("← →", "Previous / next paper"),
                ("+ −, 0", "Zoom in / out / whole paper"),
                ("F11, Alt+Enter", "Toggle fullscreen"),
                ("F12", "Screenshot"),
                ("R", "Read aloud again"),
            ]),
            ("Gamepad",
            [
                ("D-pad, left stick", "Choose a button"),
                ("A", "Press the chosen button"),
                ("B", "Close / go back (Menu in the room)"),
                ("LB, RB", "Previous / next paper"),
                ("Y", "Read aloud again"),
            ]),
        ],
        EndingsList = "Endings",
        EndingMissing = "???",
        FirstRoute = "First playthrough",
        LaterRoute = "Second playthrough",
        EndingsHint = "Choose an ending you have found to watch it again.",
        BackToList = "Back to List",
        ScreenshotSaved = "Screenshot saved",
        ScreenshotFailed = "Could not save the screenshot",
        SaveFailed = "Progress could not be saved",

        Settings = EnglishSettings.Texts,
        PictureFolder = "en",
    };
}

using System.Globalization;

namespace Quorvel.Game.lang;

/// <summary>
/// The English edition: short and plain, in the voice of the Japanese (a locked room at night, a terse unknown sender).
/// Ending pages keep the Japanese pages' tags and line breaks, which the presenter counts on.
/// </summary>
public static class English
{
    // Shared by endings 1 and 2.
    private const string ScreenshotPage = "<space=60>If you like, take a screenshot of this screen and show it off. _\n\n";
    private const string NotYetPage = "<space=60>But for the story’s sake, the answer can’t be shown here yet.";
    private const string SecondRoutePage = "<space=60>On your second playthrough or later, enter the same number again.";
    private const string NomalRoutePage = "<space=60>For now, watch the normal route of the first playthrough.";

    public static readonly Texts Texts = new()
    {
        Item = "Items",
        Hint = "Hint",
        Menu = "Menu",
        Close = "Close",
        Back = "Back",
        NextPaper = "Next paper",
        Zoom = "Enlarge",

        NewGame = "New Game",
        Continue = "Continue",
        Share = "Post",
        BugReport = "Bug Report",
        Privacy = "Privacy Policy",
        ToTitle = "Back to Title",

        TitleSubtitle = "— Fax from a Locked Room —",
        SecondRoute = "— Second Playthrough —\nThe story isn’t over yet.",
        Loading = "Loading…",
        Opening = "I came to in a room I didn’t know.\nThe door was locked from outside.\n\nOn the desk, an old fax machine\nquietly began to print—",

        Clear = "Clear",
        Send = "Send",
        Receiving = "Receiving…",
        Fit = "Fit",
        ZoomHelp = "Wheel to zoom · drag to pan",
        StageCaption = stage => "Q" + stage.ToString(CultureInfo.InvariantCulture) + " ▶ Enter number",
        InputPrompt = "Enter a number.",
        ReplyDefault = "This number is not in service.",
        ReplyRude = "Let’s keep the numbers clean, shall we?",
        ReplyGreeting = "Nice to meet you too!",
        ReplySilence = "……",
        SecretReply = lang.SecretReply.Text,

        SoundEffects = "Sound",
        Music = "Music",
        EffectsOn = "SFX ON",
        EffectsOff = "SFX OFF",
        MusicOn = "BGM ON",
        MusicOff = "BGM OFF",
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
                "<space=60>The door that was always locked stood open.\n\n",
                "<space=60>Uneasy, the man stepped quietly inside.\n\n",
                "<space=60>The room was empty: a few scorched things, and beside the fax, a single sheet of paper.",
                "<space=60>Days have passed, and no one has seen the room’s occupant since.",
                "<space=60>The paper read as follows.",
                "<align=center>To my dear player,",
                "<space=60>I am looking for someone exceptional.\n\n",
                "<space=60>To find that person, I did something.\n\n",
                "<space=60><color=red>A message is hidden in this story.</color>",
                "<space=60>Every clue you need to find it is here.",
                "<space=60>Please, find the truth of this story.",
                "<align=center>Good luck.",
                "<align=center>3   3   0   1",
            ], [9, 9, 9, 2, 1, 1, 3, 3, 1, 2, 1, 1, 1]),
            new([
                "<space=60>No one expected this number on a first playthrough. That is truly impressive.\n\n",
                ScreenshotPage,
                NotYetPage,
                SecondRoutePage,
                NomalRoutePage,
            ], [6, 6, 2, 2, 2]),
            new([
                "<space=60>Reaching this number at this stage is truly impressive.\n\n",
                ScreenshotPage,
                NotYetPage,
                SecondRoutePage,
                "<space=60>And if you have time, try the number “8248” as well.",
                NomalRoutePage,
            ], [5, 5, 2, 2, 2, 2]),
            new([
                "<space=60>I am sorry, as you sent it in just before the deadline, but I cannot approve this work.\n\n",
                "<space=60>I can see it parodies The ABC Murders, but the puzzles are far too hard. No one here could solve a single one.\n\n",
                "<space=60>We could never accept a story like this, and the writing and staging read as amateur.\n\n",
                "<space=60>But the biggest problem lies elsewhere.\n\n",
                "<space=60>I sent you material on the twenty rules the other day. You seem to have used none of it.\n\n",
                "<space=60>After all, no one is murdered anywhere in this story.",
                "<align=center>5543",
            ], [12, 12, 12, 6, 6, 2, 1]),
            new([
                "<space=60>“So the editor finally approved that story?”",
                "<align=center>“Good for you.”",
                "<space=60>“But it doesn’t seem to be selling.”",
                "<align=center>“What…?”",
                "<align=center>“I see. That explains it.”",
                "<align=center>“With 8248?”",
                "<space=60>“Then for you, it seems, it worked.”",
                "<space=60>“What you mean to say is this, isn’t it?”",
                "<align=center>“I am still waiting.”",
                "<space=60>“For someone to solve the true mystery.”",
            ], [2, 1, 1, 1, 1, 1, 1, 2, 1, 2]),
            new([
                "<space=60>I must get this story out into the world, whatever it takes.",
                "<space=60>But what does it mean, that it cannot be published without the editor’s approval?\n\n",
                "<space=60>He has a point, but I cannot see why anyone has to die.\n\n",
                "<space=60>Nowhere do the ten commandments say a word about life and death.",
                "<space=60>That leaves how hard the puzzles are.\n\n",
                "<space=60>But I have no intention of making them easier.\n\n",
                "<space=60>Is having someone solve them really the only way?",
                "<space=60>And I must remember to have 6623 ready, for reference.",
            ], [2, 9, 9, 9, 7, 7, 7, 2]),
            new([
                "<align=center>January 2012",
                "<space=60>A message found on an American message board became the talk of the internet.\n\n",
                "<space=60>It came with a picture of a cicada, the insect, and was signed “Cicada.”\n\n",
                "<space=60>Because it ended with 3301, it came to be known as “Cicada3301.”",
                "<space=60>No one knows who the group is. At first, it seems, they hid their information with a Caesar cipher. (See 0315.)\n\n",
                "<space=60>Beyond that lay many more puzzles.\n\n",
                "<space=60>And to this day, the truth has not come out.",
            ], [1, 9, 9, 9, 6, 6, 2]),
            new([
                "<space=60>A Caesar cipher shifts every letter by the same number of places.\n\n",
                "<space=60>Each letter moves three places along the alphabet. It is named after Julius Caesar, the Roman general, who used it in his letters.\n\n",
                "<space=60>For example:  A -> D , Z -> C _",
            ], [9, 9, 9]),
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
        PostResult = "Post Result",
        WriteReview = "Write a Review",

        SharePostPlaying = "Playing “Quorvel”!\n#EscapeGame #Quorvel\n",
        SharePostCleared = "I cleared “Quorvel”!\nHear my deduction:\n“ ”\n#EscapeGame #Quorvel\n",
        BugReportSubject = "Bug report",
        BugReportBody = "Tell us about any bugs or ideas for improvement!\n\n“”\n\nExcept in special cases we cannot reply. Thank you for understanding.",
        PrivacyPage = "privacy/index.en.html",

        AdMark = "AD",
        AdMarkVideo = "AD",
        AdBannerTagline = "Riddles come by fax. Eight endings wait.",
        AdCountdown = "Reward in",
        AdPaid = "Reward earned",
        AdLearnMore = "View in Store",
        AdTagline = "Read the papers that arrive.\nSend back four digits.",
        AdEndings = "Eight endings. On the second run, new riddles.",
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
                ("Escape", "Close, go back (the menu, in the room)"),
                ("0–9", "Type a number (in the room too)"),
                ("Enter", "Send the number"),
                ("Backspace", "Erase the number, close the keypad"),
                ("← →", "Turn the papers"),
                ("+ −, 0", "Zoom a paper in, out, whole"),
                ("F11, Alt+Enter", "Fullscreen on and off"),
                ("F12", "Screenshot"),
            ]),
            ("Pad",
            [
                ("D-pad, left stick", "Choose a button"),
                ("A", "Press the chosen button"),
                ("B", "Close, go back (the menu, in the room)"),
                ("LB, RB", "Turn the papers"),
            ]),
        ],
        EndingsList = "Endings",
        EndingMissing = "???",
        FirstRoute = "1st run",
        LaterRoute = "2nd run",
        EndingsHint = "Choose an ending you have found to watch it again.",
        BackToList = "Back to List",
        ScreenshotSaved = "Screenshot saved",
        ScreenshotFailed = "Could not save the screenshot",
        SaveFailed = "Progress could not be saved",

        PictureFolder = "en",
    };
}

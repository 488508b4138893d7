/*
 * Asserts, for the single moment it is called, that a running game's reachable buttons, open
 * screens, room scale and resting looks agree with its interaction state. Check collects the
 * reachable button ids once, then picks the branch: studio card, advert, title or room. CheckTitle
 * and CheckMain work out which screen is in charge and hand its list of ids to Only, which forbids
 * extras, or to Exactly, which also demands that none is missing. CheckMain further compares the
 * room's scale and passes on to Looks for screens that have finished opening. Nothing is
 * remembered between calls, so a rule about a transition has to be readable from the current frame
 * alone.
 */
using System.Numerics;
using Quorvel.Game.ending;
using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Game.scenes;
using Quorvel.Game.title;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// What each interaction state shows, written once: which screens are up, the room's scale, the keypad button's
/// pulse, the typed number, and which controls a tap can reach. It holds at every frame, in the middle of a
/// transition too; a screen that is closing may still be up, but nothing on it can be reached.
/// </summary>
internal static class ScreenRule
{
    /// <summary>
    /// The strings in these lists are compared with Button.Id, so renaming a handler that is
    /// written as a plain string here breaks the match without a compile error. ZoomedPaper is
    /// built from Zoom, and static initializers run in textual order, so Zoom must stay declared
    /// above it.
    /// </summary>
    private static readonly string[] Room =
        { "TapItem", "TapHint", "TapMenu", "TapInputNumber" };
    private static readonly string[] Tray =
        { "TapItem", "TapZoom", "TapPaperLeft", "TapPaperRight" };
    // The zoom view's magnifier keys, under any paper it shows.
    private static readonly string[] Zoom =
        { "TapZoomBack", nameof(ZoomKeys.TapZoomIn), nameof(ZoomKeys.TapZoomOut), nameof(ZoomKeys.TapZoomFit) };
    // The enlarged tray paper carries its own steps left and right.
    private static readonly string[] ZoomedPaper = Zoom.Concat(new[] { "TapPaperLeft", "TapPaperRight" }).ToArray();
    private static readonly string[] Keypad =
        { "TapNumber", "TapBackAndAC", "TapFaxSend" };
    /// <summary>
    /// CheckMain passes this list to Only, so a key that is absent or out of reach does not fail,
    /// but a new menu key has to be added here or the check reports it as stray.
    /// </summary>
    private static readonly string[] Menu =
    {
        "EndMenu", "TapSE_Mute", "TapBGM_Mute", "TapMoveTitle",
        "TapShare", "TapPrivacyPolicy", "TapBugReport",
        nameof(DesktopMenu.TapFullscreen), nameof(DesktopMenu.TapControls), nameof(DesktopMenu.TapQuit),
        "TapLanguage", nameof(SettingsScreen.TapSettings),
    };
    private static readonly string[] Confirmation = { "TapMoveTitleYes", "TapMoveTitleNo" };
    /// <summary>
    /// Inside this class the field's name hides the type of the same name, which is why the
    /// handlers are reached through the namespace.
    /// </summary>
    private static readonly string[] QuitConfirmation =
        { nameof(Game.foundation.QuitConfirmation.TapQuitYes), nameof(Game.foundation.QuitConfirmation.TapQuitNo) };
    private static readonly string[] ControlsPage = { nameof(DesktopMenu.TapControlsBack) };
    private static readonly string[] HintCheck = { "TapHintCheckYes", "TapHintCheckNo" };
    private static readonly string[] HintShown = { "TapHintHintBack" };
    private static readonly string[] Ending = { "TapNextFlag", "TapSkip" };
    private static readonly string[] Review = { "TouchTitle", "TouchTwitter", "TouchReview" };
    private static readonly string[] Advert = { "TapClose", "TapLearnMore" };
    /// <summary>
    /// Checked with Exactly when the title is at rest, so adding or removing a title button means
    /// changing this list too.
    /// </summary>
    private static readonly string[] TitleButtons =
        { nameof(TitleManager.TapButton), nameof(EndingsList.TapEndings), nameof(Game.foundation.QuitConfirmation.TapQuit),
            nameof(TitleManager.TapLanguage), nameof(SettingsScreen.TapSettings) };
    /// <summary>
    /// Used in two strengths: on the title all of these must answer, while under the room's menu
    /// they are merely permitted.
    /// </summary>
    private static readonly string[] Settings =
    {
        nameof(SettingsScreen.TapSettingsBack), nameof(SettingsScreen.TapMusicVolume), nameof(SettingsScreen.TapEffectsVolume),
        nameof(SettingsScreen.TapScreenEffect), nameof(SettingsScreen.TapMotion), nameof(SettingsScreen.TapTextSize),
        nameof(SettingsScreen.TapPaperContrast), nameof(SettingsScreen.TapReadAloud), nameof(SettingsScreen.TapSpeechRate),
    };
    private static readonly string[] EndingsListed = { nameof(EndingsList.TapEnding), nameof(EndingsList.TapEndingsBack) };

    /// <summary>The controller of the scene on screen (a scene loading in the background has one too).</summary>
    public static GameManager? CurrentGame(Engine engine) =>
        engine.Components.OfType<GameManager>().FirstOrDefault(c => !c.IsDestroyed && c.GameObject.Scene == engine.Scenes.Current);

    /// <summary>Handlers of the controls that a tap would reach right now.</summary>
    public static HashSet<string> Reachable(Engine engine)
    {
        // Being a set, it merges buttons that share an id: three reachable rows with the same
        // handler give one entry. Rules that depend on how many answer must count the buttons
        // themselves, as CheckTitle does for the endings.
        var set = new HashSet<string>();
        foreach (var o in engine.Input.DrawOrder())
            if (o.GetComponent<Button>() is { } b && engine.Input.IsReachable(b))
                set.Add(b.Id);
        return set;
    }

    /// <summary>
    /// The order matters: the studio card outranks the advert, and the advert outranks whichever
    /// scene lies beneath, so a scene's own rules are not applied while either is up. A scene with
    /// another name, or "Main" without a live controller in it, passes unchecked.
    /// </summary>
    public static void Check(TestGame g)
    {
        var engine = g.Engine;
        var reach = Reachable(engine);
        var where = $"{engine.Scenes.Current?.Name}";
        if (!engine.Platform.Splash.IsFinished)
            Only(reach, "the studio card", Array.Empty<string>());
        else if (engine.Scenes.Persistent.Find(RewardedAdView.RootName) != null)
            Only(reach, "the advert", Advert);
        else if (where == "Title")
            CheckTitle(g, reach);
        else if (where == "Main" && CurrentGame(engine) is { } game)
            CheckMain(g, game, reach);
    }

    /// <summary>
    /// Works from the topmost cover down to the bare title, and the first one that is up decides
    /// which controls may answer. A new overlay has to be placed before the ones it covers.
    /// </summary>
    private static void CheckTitle(TestGame g, HashSet<string> reach)
    {
        var back = g.Find("canvasBack");
        var load = g.Find("canvasLoad");
        var opening = g.Find("canvasAnimation");
        Assert.True(back.ActiveSelf != load.ActiveSelf, "the title shows either its screen or the loading screen");
        // An ending watched again covers the whole title, as in the room.
        if (g.Scene.Find("EndingReplay") != null)
        {
            Only(reach, "a replayed ending", g.Scene.Find("canvasEndReview")!.ActiveSelf ? Review : Ending);
            return;
        }
        // A closing title is still active, so without the IsClosing test it would fall through to
        // the resting rule and be required to answer.
        if (opening.ActiveSelf || load.ActiveSelf || back.IsClosing)
        {
            Only(reach, "the opening, the loading screen or the closing title", Array.Empty<string>());
            return;
        }
        // Opacity alone is not enough: a fade that has just begun can still be at 0, so a running
        // tween also counts as covered.
        var cover = back.Child("Black").Get<CanvasGroup>();
        if (cover.Alpha > 0 || g.Engine.Tweens.IsTweening(cover))
            Only(reach, "the title under its cover", Array.Empty<string>());
        else if (back.Child(SettingsPanel.Name).ActiveSelf)
            Exactly(reach, "the title's settings", Settings);
        else if (back.Child("quitPack").ActiveSelf)
            Exactly(reach, "the title's quit confirmation", QuitConfirmation);
        else if (back.Child("canvasEndings").ActiveSelf)
        {
            // Only rather than Exactly, because with no ending found no TapEnding row answers. The
            // way back is then demanded separately.
            Only(reach, "the endings list", EndingsListed);
            Assert.True(reach.Contains(nameof(EndingsList.TapEndingsBack)), "the endings list: no way back");
            // Only a found ending can be chosen.
            var found = EndingRecord.FoundCount(g.Engine.Platform.Record);
            // Counts button objects, not ids. The way back is one of the answering buttons, hence
            // the extra one: with 3 endings found, 4 must answer.
            var rows = back.Child("canvasEndings/Panel").Children.Count(o => o.GetComponent<Button>() is { } b && g.Engine.Input.IsReachable(b));
            Assert.True(rows == found + 1, $"the endings list: {rows - 1} rows answer, {found} endings found");
        }
        else
            Exactly(reach, "the title at rest", TitleButtons);
    }

    private static void CheckMain(TestGame g, GameManager game, HashSet<string> reach)
    {
        var status = game.status;
        var at = $"status {status}";
        bool Up(string path) => g.Find(path).ActiveSelf;
        // Open leaves out a screen that is on its way out, while Up still counts it. Choosing
        // between them below decides whether a state tolerates the tail of a closing transition.
        bool Open(string path) => g.Find(path) is { ActiveSelf: true, IsClosing: false };

        // The typed number: up to four digits, shown on the slots and the clear key.
        Assert.True(game.Keypad.number_FAX.Length <= 4 && game.Keypad.number_FAX.All(char.IsAsciiDigit), $"{at}: typed number '{game.Keypad.number_FAX}'");
        g.AssertKeypadShowsNumber();

        // The pulse runs only in the room at rest.
        Assert.True(game.Room.Pulse.IsPaused == (status != Status.Wait),
            $"{at}: pulse {(game.Room.Pulse.IsPaused ? "paused" : "running")}");

        var trayOpen = Open("canvasPaper");
        var menuUp = Up("canvasMenu");
        // The two nodes are nested but each is judged by its own local scale, so the halves do not
        // multiply: in Status.Zoom the outer one rests at 1 and the inner one at 0.5.
        RoomScale(g, "canvasBack/Back_Menu", status == Status.Menu ? 0.5f : 1f, at);
        RoomScale(g, "canvasBack/Back_Menu/Back_Item", status is Status.Item or Status.Zoom ? 0.5f : 1f, at);

        string[] allowed;
        switch (status)
        {
            case Status.Wait:
                // The tray and the keypad may still be closing when the room is back in charge,
                // but the zoom view and the menu must be gone entirely.
                Assert.False(trayOpen || Open("canvasInputNumber") || Up("canvasPaperZoom") || menuUp,
                    $"{at}: a screen is open over the room");
                allowed = Room;
                break;
            case Status.Item:
                Assert.True(trayOpen, $"{at}: the tray is not open");
                // The zoom view may still be closing here, since leaving it returns to the tray;
                // the keypad and the menu may not be up at all.
                Assert.False(Open("canvasPaperZoom") || Up("canvasInputNumber") || menuUp, $"{at}: a screen is open over the tray");
                Assert.True(g.TrayImage().Sprite != null, $"{at}: the tray shows no paper");
                allowed = Tray;
                break;
            case Status.Zoom:
                Assert.True(Up("canvasPaperZoom") && trayOpen, $"{at}: the zoom view is not up over the open tray");
                Assert.True(g.ZoomImage().Sprite != null, $"{at}: the zoom view shows no paper");
                allowed = ZoomedPaper;
                break;
            case Status.HowToPlay:
                Assert.True(Open("canvasPaperZoom") && !Up("canvasPaper"), $"{at}: how to play is not shown on its own");
                allowed = Zoom;
                break;
            case Status.InputNumber:
                Assert.True(Open("canvasInputNumber"), $"{at}: the keypad is not open");
                Assert.False(Up("canvasPaper") || Up("canvasPaperZoom") || menuUp, $"{at}: a screen is open over the keypad");
                allowed = Keypad;
                break;
            case Status.SendFailed:
                Assert.True(Open("canvasInputNumber"), $"{at}: the reply has no keypad");
                allowed = Keypad;
                break;
            case Status.Menu:
                Assert.True(menuUp, $"{at}: the menu is not up");
                Assert.False(Up("canvasPaper") || Up("canvasPaperZoom") || Up("canvasInputNumber"), $"{at}: a screen is open beside the menu");
                // The first page that is up wins over the menu beneath. Up also counts a closing
                // page, so the menu's own keys stay forbidden until that page is inactive.
                allowed = Up("canvasMenu/titlePack_CanvasMenu") ? Confirmation
                    : Up("canvasMenu/quitPack") ? QuitConfirmation
                    : Up("canvasMenu/canvasControls") ? ControlsPage
                    : Up("canvasMenu/" + SettingsPanel.Name) ? Settings
                    : Menu;
                break;
            case Status.FaxAnimation:
                Assert.True(Up("canvasInputNumber") || Up("canvasPaperZoom"), $"{at}: neither the keypad nor the arriving paper");
                // When both are up the paper takes precedence, and the keypad's keys must no
                // longer answer.
                allowed = Up("canvasPaperZoom") ? Zoom : Keypad;
                break;
            case Status.EndAnimation:
                // Until either ending screen is up, the keypad's ids are still permitted.
                allowed = Up("canvasEndReview") ? Review : Up("canvasEndAnimation") ? Ending : Keypad;
                break;
            default:
                // A status added to the enum fails here until its rule is written.
                throw new Xunit.Sdk.XunitException($"unknown status {(int)status}");
        }
        // A hint dialog replaces whatever list the status chose, and the shown hint comes before
        // the question when both are up.
        if (Up("hintHintPack"))
            allowed = HintShown;
        else if (Up("hintPack"))
            allowed = HintCheck;
        // A subset test, so controls that are briefly out of reach during a transition pass. The
        // stricter test for the room below waits until the tray, keypad and hint dialogs are
        // inactive, not merely closing.
        Only(reach, at, allowed);
        Looks(g, game, reach, at);

        // At rest in the room every one of its controls answers.
        if (status == Status.Wait && !Up("canvasPaper") && !Up("canvasInputNumber") && !Up("hintPack") && !Up("hintHintPack"))
            Exactly(reach, at + " at rest", Room);
    }

    /// <summary>
    /// A screen that has finished opening looks open, every time it opens: its backdrop and keys opaque, its paper at
    /// full size; and an arriving paper offers no way on while it is still sliding out of the fax.
    /// </summary>
    private static void Looks(TestGame g, GameManager game, HashSet<string> reach, string at)
    {
        bool Tweening(params object[] targets) => targets.Any(g.Engine.Tweens.IsTweening);
        var zoom = g.Find("canvasPaperZoom");
        var paper = zoom.Child("Stage/ImagePaper");
        var back = zoom.Child("ImageBack");
        var backGroup = back.Get<CanvasGroup>();
        var block = zoom.Child("ImageBlock").Get<CanvasGroup>();
        var status = game.status;

        // Resting values are judged only when none of the three targets is tweening. Opacity is
        // compared exactly, so a fade must end on 1 itself, whereas scale has the tolerance in
        // Near.
        if (status == Status.Zoom && zoom.ActiveSelf && !zoom.IsClosing && !Tweening(paper, backGroup, block))
        {
            Assert.True(Near(paper.LocalScale, 1f), $"{at}: the enlarged paper rests at scale {paper.LocalScale.X}");
            Assert.True(back.ActiveSelf && backGroup.Alpha == 1f, $"{at}: the zoom view's keys rest at opacity {backGroup.Alpha}");
            Assert.True(block.Alpha == 1f, $"{at}: the zoom view's backdrop rests at opacity {block.Alpha}");
        }

        var tray = g.Find("canvasPaper");
        if (status == Status.Item && tray.ActiveSelf && !tray.IsClosing && !Tweening(game.Tray.Sheet))
            Assert.True(Near(game.Tray.Sheet.LocalScale, 1f), $"{at}: the tray's paper rests at scale {game.Tray.Sheet.LocalScale.X}");

        // Any height more than 0.001 away from 50 counts as still sliding. The Zoom list permits
        // TapZoomBack in this status, so the check in CheckMain would not catch an early back key;
        // this one does.
        if (status == Status.FaxAnimation && zoom.ActiveSelf && Math.Abs(paper.LocalPosition.Y - 50f) > 1e-3f)
        {
            Assert.False(back.ActiveSelf, $"{at}: the back key shows while the paper slides (y {paper.LocalPosition.Y})");
            Assert.DoesNotContain("TapZoomBack", reach);
        }
    }

    /// <summary>
    /// A node in mid-tween is skipped, so only the scale it settles at is judged.
    /// </summary>
    private static void RoomScale(TestGame g, string path, float rest, string at)
    {
        var o = g.Find(path);
        if (g.Engine.Tweens.IsTweening(o))
            return;
        Assert.True(Near(o.LocalScale, rest), $"{at}: {path} rests at scale {o.LocalScale.X}, not {rest}");
    }

    /// <summary>
    /// Z is ignored. Around 0.5, a scale of 0.50005 passes and 0.5002 does not.
    /// </summary>
    private static bool Near(Vector3 s, float v) => Math.Abs(s.X - v) < 1e-4f && Math.Abs(s.Y - v) < 1e-4f;

    /// <summary>
    /// An empty allowed list demands that nothing answers, while an empty reach always passes. With
    /// Keypad allowed, reaching TapNumber and TapMenu reports TapMenu.
    /// </summary>
    private static void Only(HashSet<string> reach, string at, string[] allowed)
    {
        var stray = reach.Except(allowed).ToList();
        Assert.True(stray.Count == 0, $"{at}: reachable beyond what it shows: {string.Join(", ", stray)}");
    }

    /// <summary>
    /// Strays are reported first; once both tests pass, the two sets are equal.
    /// </summary>
    private static void Exactly(HashSet<string> reach, string at, string[] expected)
    {
        Only(reach, at, expected);
        var missing = expected.Except(reach).ToList();
        Assert.True(missing.Count == 0, $"{at}: out of reach: {string.Join(", ", missing)}");
    }
}

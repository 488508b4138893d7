/*
 * Drives simulated games by keys and taps and compares what the player would see with what is
 * expected. Into holds a recipe for each named state, and Paths names the states that Escape and a
 * digit lead to from there; the theory builds both games afresh and compares their Look strings.
 * RunChecked applies the screen rule after each frame it steps. The other tests cover fast and
 * held digits, quitting, the fullscreen switch and the controls page. The tests build their own
 * games, so none depends on what another left behind.
 */
using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>What a desktop player reaches for in the room and the menu: Escape, digits, quitting, fullscreen, the controls page.</summary>
public class DesktopHabitsTests
{
    /// <summary>
    /// Look asks for each of these in whatever state the game is, so a path must be findable even
    /// while its screen is down.
    /// </summary>
    private static readonly string[] Overlays =
    {
        "canvasPaper", "canvasPaperZoom", "canvasInputNumber", "canvasMenu", "canvasMenu/titlePack_CanvasMenu", "canvasMenu/quitPack",
        "canvasMenu/canvasControls", "hintPack", "hintHintPack", "canvasEndAnimation", "canvasEndReview",
    };

    /// <summary>What the player sees of the state: the interaction state, the typed number and the screens up.</summary>
    private static string Look(TestGame g, string? number = null) =>
        $"{g.Game.status} '{number ?? g.Game.Keypad.number_FAX}' {string.Join(",", Overlays.Where(p => g.Find(p).ActiveInHierarchy))}";

    /// <summary>
    /// Checking after each frame catches a breach that lasts for one frame of a transition, not
    /// just one that is left at the end.
    /// </summary>
    private static void RunChecked(TestGame g, float seconds)
    {
        for (var t = 0f; t < seconds; t += TestGame.Frame)
        {
            g.Step();
            ScreenRule.Check(g);
        }
    }

    private static TestGame Room(int stage = 2, bool firstRoute = true)
    {
        var g = FaxPlay.AtStage(stage, firstRoute);
        g.Run(2.5f);
        return g;
    }

    /// <summary>A way into every state of the screen rule (and each panel over one), at rest.</summary>
    private static readonly Dictionary<string, Func<TestGame>> Into = new()
    {
        ["room"] = () => Room(),
        ["tray"] = () => Then(Room(), g => g.Tap("TapItem")),
        ["zoom"] = () => Then(Into!["tray"](), g => g.Tap("TapZoom")),
        ["how to play"] = () =>
        {
            // isFirst is set before the scene loads, so that Main starts with it. The empty action
            // still gives the game Then's 0.6 seconds to settle.
            var g = new TestGame();
            g.Store.isFirst = true;
            return Then(g.Load("Main"), _ => { });
        },
        ["keypad"] = () => Then(Room(), g => g.Tap("TapInputNumber")),
        ["keypad typed"] = () => Then(Into!["keypad"](), g => g.Dial("4")),
        ["reply"] = () =>
        {
            // Handed over as soon as the status is reached, without Then's 0.6 seconds, so that
            // the theory's own 0.6 seconds pass while the reply still shows.
            var g = Room();
            g.Send("1234");
            g.RunUntil(() => g.Game.status == Status.SendFailed, 5);
            return g;
        },
        ["arrival"] = () =>
        {
            var g = Room();
            g.Send("1600");
            g.RunUntil(() => g.ZoomBack().ActiveInHierarchy, 20);
            return g;
        },
        ["menu"] = () => Then(Room(), g => g.Tap("TapMenu")),
        ["menu confirmation"] = () => Then(Into!["menu"](), g => g.Tap("TapMoveTitle")),
        ["menu quit"] = () => Then(Into!["menu"](), g => g.Tap(nameof(DesktopMenu.TapQuit))),
        ["controls page"] = () => Then(Into!["menu"](), g => g.Tap(nameof(DesktopMenu.TapControls))),
        ["hint question"] = () => Then(Room(), g => g.Tap("StartHintPack")),
        ["hint"] = () => Then(Room(), g => g.Store.rewardFlag = true),
        ["ending"] = () =>
        {
            var g = Room(8);
            g.Send("0000");
            g.RunUntil(() => g.Shown("canvasEndAnimation"), 5);
            return Then(g, _ => { });
        },
        ["review"] = () =>
        {
            // Goes through canvasEndAnimation like the ending, but on a game with firstRoute
            // false, and then skips on to canvasEndReview.
            var g = Room(8, firstRoute: false);
            g.Send("5543");
            g.RunUntil(() => g.Shown("canvasEndAnimation"), 5);
            g.Tap("TapSkip");
            g.RunUntil(() => g.Shown("canvasEndReview"), 10);
            return Then(g, _ => { });
        },
    };

    /// <summary>
    /// Returns the game it was given, so recipes can chain: zoom starts from tray, and tray from
    /// room. Recipes look into the dictionary when they are called, not while it is being filled.
    /// </summary>
    private static TestGame Then(TestGame g, Action<TestGame> act)
    {
        act(g);
        RunChecked(g, 0.6f);
        return g;
    }

    /// <summary>State, what Escape leads to and what a digit leads to, each named as one of the states above (with the number then typed).</summary>
    public static TheoryData<string, string, string, string?> Paths => new()
    {
        { "room", "menu", "keypad", "5" },
        { "tray", "room", "tray", null },
        { "zoom", "tray", "zoom", null },
        { "how to play", "room", "how to play", null },
        { "keypad", "room", "keypad", "5" },
        { "keypad typed", "keypad", "keypad typed", "45" },
        // Taps on the pad are ignored while a reply shows; so are keys.
        { "reply", "reply", "reply", null },
        // Escape is the arriving paper's back control: the next paper comes.
        { "arrival", "arrival", "arrival", null },
        { "menu", "room", "menu", null },
        { "menu confirmation", "menu", "menu confirmation", null },
        { "menu quit", "menu", "menu quit", null },
        { "controls page", "menu", "controls page", null },
        { "hint question", "room", "hint question", null },
        { "hint", "room", "hint", null },
        { "ending", "ending", "ending", null },
        { "review", "review", "review", null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Escape_the_pads_B_and_a_digit_in_every_state_do_what_a_tap_there_could(string state, string afterEscape, string afterDigit, string? typed)
    {
        // PadB has to lead where Escape does. A null number stands for whatever the expected state
        // shows itself; otherwise it replaces that number, so 5 in "keypad typed" expects the look
        // of that state with 45 in place of 4.
        foreach (var (key, expected, number) in new[] { ("Escape", afterEscape, (string?)null), ("PadB", afterEscape, null), ("5", afterDigit, typed) })
        {
            // The expected look comes from a second game brought there by its own recipe, not from
            // a written-out string, so the two games share no state.
            var want = Look(Into[expected](), number);
            var g = Into[state]();
            var before = Look(g);
            g.Engine.Input.Key(key);
            RunChecked(g, 0.6f);
            Assert.True(want == Look(g), $"{key} in {state} ({before}): {Look(g)}, not {want}");
            Assert.False(g.Window.CloseRequested, $"{key} in {state} closed the window");
        }
    }

    [Fact]
    public void Digits_typed_in_the_room_land_in_order_behind_the_first_however_fast_and_Enter_sends_them()
    {
        var g = Room();
        // No frame is stepped between these keys. The first opens the pad, and all three have to
        // be kept until it takes them; the 0 below completes 1600.
        foreach (var key in new[] { "1", "6", "0" })
            g.Engine.Input.Key(key);
        g.Step();
        g.Key("0");
        Assert.Equal((Status.InputNumber, "1600"), (g.Game.status, g.Game.Keypad.number_FAX));
        g.AssertKeypadShowsNumber();
        g.Key("Enter");
        Assert.Equal(1, g.LogCount("SendFAX"));
        Assert.Equal(Status.FaxAnimation, g.Game.status);
    }

    [Fact]
    public void A_digit_is_held_while_the_pad_does_not_take_taps_and_lands_first_once_it_does()
    {
        var g = Room();
        // Something over the keys as the pad opens: they cannot be reached for a while.
        var cover = g.Game.Keypad.Screen.AddChild("Cover");
        // Stretched over the pad, the clear image is not seen but lies between a tap and the keys.
        cover.Stretch = true;
        cover.AddComponent(new Image { Color = Color.Clear });
        g.Key("3");
        Assert.Equal((Status.InputNumber, ""), (g.Game.status, g.Game.Keypad.number_FAX));
        // A second held digit shows that they queue up and do not replace each other: once the
        // cover is gone, both land before the 0, which makes 330.
        g.Key("3");
        g.Run(0.5f);
        Assert.Equal("", g.Game.Keypad.number_FAX);
        cover.Destroy();
        g.Step();
        g.Key("0");
        Assert.Equal("330", g.Game.Keypad.number_FAX);

        // A pad closed before it took a digit takes none of those held.
        g.Key("Escape");
        // The first Escape clears the number and this one closes the pad, as the two keypad rows
        // of Paths say.
        g.Key("Escape");
        g.Run(0.6f);
        var again = g.Game.Keypad.Screen.AddChild("Cover");
        again.Stretch = true;
        again.AddComponent(new Image { Color = Color.Clear });
        g.Key("7");
        // Called directly because the cover lies over the pad's own buttons. With no number typed,
        // it closes the pad.
        g.Game.Keypad.TapBackAndAC();
        g.Run(0.6f);
        // The cover goes only after the pad has closed, and frames follow, so a 7 that was still
        // held would have its chance to land.
        again.Destroy();
        g.Run(0.6f);
        Assert.Equal((Status.Wait, ""), (g.Game.status, g.Game.Keypad.number_FAX));
    }

    /// <summary>Counts what reaches storage, so that a test can tell nothing was written.</summary>
    private sealed class CountingPrefs : IPlayerPrefs
    {
        private readonly MemoryPlayerPrefs inner = new();

        /// <summary>
        /// Counts calls, so a SetInt that leaves the value as it was counts too. Reads do not; they
        /// are answered from inner, which gets each write.
        /// </summary>
        public int Writes { get; private set; }

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

        public void SetInt(string key, int value)
        {
            Writes++;
            inner.SetInt(key, value);
        }

        public void DeleteAll()
        {
            Writes++;
            inner.DeleteAll();
        }
    }

    [Fact]
    public void Quitting_asks_first_on_the_title_and_in_the_menu_then_closes_at_once_and_writes_nothing()
    {
        foreach (var scene in new[] { "Title", "Main" })
        {
            var settings = new CountingPrefs();
            var record = new CountingPrefs();
            var g = new TestGame(settings, record: record);
            g.Load(scene);
            g.Store.SetStoryNumber(3);
            g.Run(scene == "Title" ? 10 : 2.5f);
            if (scene == "Main")
                g.Tap("TapMenu");
            RunChecked(g, 0.6f);
            // Taken after loading, SetStoryNumber and the menu tap, whose writes are not in
            // question. From here on, any write changes a count and fails the comparison below.
            var writes = (settings.Writes, record.Writes);

            // nameof gives the bare name "TapQuit", the same string as
            // nameof(DesktopMenu.TapQuit), so the same taps serve the title and the menu.
            g.Tap(nameof(QuitConfirmation.TapQuit));
            ScreenRule.Check(g);
            g.Tap(nameof(QuitConfirmation.TapQuitNo));
            // Asked again after a No, to show that the question can come back. The Escape that
            // follows must dismiss it without closing the window.
            g.Tap(nameof(QuitConfirmation.TapQuit));
            g.Key("Escape");
            Assert.False(g.Window.CloseRequested, scene);
            RunChecked(g, 0.3f);
            g.Tap(nameof(QuitConfirmation.TapQuit));
            g.Tap(nameof(QuitConfirmation.TapQuitYes));
            Assert.True(g.Window.CloseRequested, scene);
            Assert.Equal(writes, (settings.Writes, record.Writes));
            Assert.Equal(scene, g.Scene.Name);
        }
    }

    [Fact]
    public void A_run_ends_with_the_frame_in_which_the_player_quits()
    {
        var g = new TestGame();
        g.Load("Title");
        var output = new StringWriter();
        // The commands after TapQuitYes must not run. The first "state" would show up in the
        // output, and "wait 5" would add about half as many frames as "wait 10" takes.
        var runner = new ScriptRunner(g.Engine, new TestScriptHost(g.Session),
            new[] { "wait 10", "press TapQuit", "press TapQuitYes", "state", "wait 5", "state" }, output);
        var frames = g.Host.RunScript(runner);
        Assert.True(g.Window.CloseRequested);
        Assert.DoesNotContain("state ", output.ToString(), StringComparison.Ordinal);
        // The first wait accounts for 600 frames, which leaves at most three for the two presses
        // and the quitting.
        Assert.InRange(frames, 600, 603);
    }

    [Fact]
    public void The_fullscreen_switch_is_the_windows_own_and_shows_it_however_it_was_switched()
    {
        var g = Then(Into["menu"](), _ => { });
        var label = g.Find("canvasMenu/ButtonFullscreen/Image/text").Get<Text>();
        Assert.Equal(("OFF", false), (label.Content, g.Window.IsFullscreen));
        g.Tap(nameof(DesktopMenu.TapFullscreen));
        Assert.Equal(("ON", true), (label.Content, g.Window.IsFullscreen));
        // As F11 does, from outside the game.
        g.Window.ToggleFullscreen();
        // One frame has to be enough for the label to follow the window. A label changed by its
        // own button alone would still say ON.
        g.Step();
        Assert.Equal("OFF", label.Content);
        Assert.Equal(Status.Menu, g.Game.status);
    }

    [Fact]
    public void The_controls_page_is_reached_and_left_by_keyboard_and_by_pad()
    {
        // Each tuple is one device, keyboard or pad, with its keys for moving the focus, pressing
        // and going back, and each gets a game of its own.
        foreach (var (step, press, back) in new[] { ("Tab", "Enter", "Escape"), ("PadDown", "PadA", "PadB") })
        {
            var g = Then(Into["menu"](), _ => { });
            // Stops after 20 steps, so a button that the focus cannot reach fails the assertion
            // below instead of looping forever. The focus may be null, hence the ?. operator.
            for (var i = 0; i < 20 && g.Engine.Input.Focused?.Id != nameof(DesktopMenu.TapControls); i++)
                g.Key(step);
            Assert.Equal(nameof(DesktopMenu.TapControls), g.Engine.Input.Focused?.Id);
            g.Key(press);
            Assert.True(g.Shown("canvasMenu/canvasControls"), step);
            ScreenRule.Check(g);
            g.Key(back);
            Assert.False(g.Shown("canvasMenu/canvasControls"), step);
            // Going back closes the page alone; the menu under it stays open.
            Assert.Equal(Status.Menu, g.Game.status);
        }
    }
}

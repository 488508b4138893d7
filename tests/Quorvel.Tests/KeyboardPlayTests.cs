using System.Numerics;
using Quorvel.Game;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The game played from the keyboard and a pad: the focus ring, Escape, Enter and the pad's buttons.</summary>
public class KeyboardPlayTests
{
    private static readonly string[] WanderKeys =
    {
        "Tab", "Tab", "Shift+Tab", "Up", "Down", "Left", "Right", "Enter", "Enter", "Space", "Escape", "Escape",
        "PadUp", "PadDown", "PadLeft", "PadRight", "PadA", "PadB", "PadLB", "PadRB", "0", "5", "Backspace", "+", "-",
    };

    /// <summary>The object a finger at this point lands on, found plainly from the draw order.</summary>
    private static GameObject? TopAt(Engine engine, Vector2 p)
    {
        GameObject? top = null;
        foreach (var o in engine.Input.DrawOrder())
        {
            var blocked = false;
            for (var a = o; a != null; a = a.Parent)
                blocked |= a.GetComponent<CanvasGroup>() is { } group && (!group.BlocksRaycasts
                    || (group.ClearLetsTapsThrough && group.Alpha <= 0 && !engine.Tweens.IsTweening(group)));
            var takes = o.GetComponent<Button>() != null || o.GetComponent<Image>() is { RaycastTarget: true }
                || o.GetComponent<Text>() is { RaycastTarget: true };
            if (!blocked && takes && Layout.Of(o).Contains(p))
                top = o;
        }
        return top;
    }

    private static void AssertUncovered(Engine engine, Button focused, string when)
    {
        Assert.True(focused.GameObject.ActiveInHierarchy, $"{when}: the ring is on the hidden {focused.GameObject.Path}");
        var top = TopAt(engine, Layout.Of(focused.GameObject).Center);
        var owner = top;
        while (owner != null && owner.GetComponent<Button>() == null)
            owner = owner.Parent;
        Assert.True(owner == focused.GameObject, $"{when}: the ring is on {focused.GameObject.Path}, covered by {top?.Path ?? "nothing"}");
    }

    /// <summary>The screen that lies on top at rest, by the game's state: the ring must be on one of its controls.</summary>
    private static string? TopScreen(TestGame g)
    {
        if (g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName) != null)
            return RewardedAdView.RootName;
        var scene = g.Engine.Scenes.Current!;
        if (scene.Name == GameSetup.TitleScene)
        {
            // An ending watched again lies over the title as it does over the room.
            if (scene.Find("EndingReplay") != null)
                return scene.Find("canvasEndReview")!.ActiveSelf ? "canvasEndReview" : "canvasEndAnimation";
            return scene.Find("canvasAnimation")!.ActiveSelf || scene.Find("canvasLoad")!.ActiveSelf ? null : "canvasBack";
        }
        var game = g.Game;
        if (game.Hints.Panel.ActiveSelf)
            return "hintHintPack";
        if (game.Hints.Question.ActiveSelf)
            return "hintPack";
        var top = game.status switch
        {
            Status.Wait => "canvasBack",
            Status.Item => "canvasPaper",
            Status.Zoom or Status.HowToPlay => "canvasPaperZoom",
            Status.InputNumber => "canvasInputNumber",
            Status.Menu => "canvasMenu",
            Status.EndAnimation => scene.Find("canvasEndReview")!.ActiveSelf ? "canvasEndReview" : "canvasEndAnimation",
            _ => null,
        };
        // A tray reopened within its closing pop is hidden by that pop's end whatever the state: no screen to check.
        return top != null && scene.Find(top)!.ActiveSelf ? top : null;
    }

    [Theory, Trait(Speed.Name, Speed.Wander)]
    // 1's walk, with the ring going back to each panel's opener, no longer reaches the hint panel.
    [InlineData(3)]
    // 77's walk, with the room's Escape and digits and the language control, no longer reaches the hint panel; nor
    // 78's, with the room's corner buttons grown for their words and the title's controls moved for a desktop's reading size.
    [InlineData(79)]
    [InlineData(2026)]
    public void Wandering_by_keys_and_pad_the_ring_only_ever_rests_on_a_control_a_tap_would_reach(int seed)
    {
        var random = new Random(seed);
        var g = new TestGame(adverts: new AdNetwork(1f));
        var ads = g.Engine.Platform.Adverts;
        g.Engine.Scenes.LoadImmediately(GameSetup.TitleScene);
        var ringed = new HashSet<string>();
        var screens = new HashSet<string>();
        var quiet = 0;
        for (var action = 0; action < 8000; action++)
        {
            var roll = random.NextDouble();
            var game = g.Engine.Scenes.Current?.Name == GameSetup.MainScene ? g.Game : null;
            if (game is { status: Status.InputNumber, Keypad.number_FAX: "" } && roll < 0.5)
            {
                // Moves the story on: the number that the stage accepts, typed and sent.
                var stage = g.Store.LoadStoryNumber();
                var number = stage == 8 ? StoryNumbers.LastStageNumbers[random.Next(StoryNumbers.LastStageNumbers.Length)]
                    : StoryNumbers.AcceptedNumber(stage, g.Store.Load_isFirstRoute(), g.Date.Today)!;
                foreach (var c in number + "E")
                    g.Engine.Input.Key(c == 'E' ? "Enter" : c.ToString());
            }
            else if (roll < 0.7)
                g.Engine.Input.Key(WanderKeys[random.Next(WanderKeys.Length)]);
            var frames = random.NextDouble() < 0.2 ? random.Next(20, 240) : random.Next(1, 8);
            for (var f = 0; f < frames; f++)
            {
                g.Step();
                ads.RunDue();
                if (g.Engine.Input.Focused is not { } focused)
                    continue;
                var when = $"seed {seed}, action {action}, {g.Engine.Scenes.Current?.Name}/{(g.Engine.Scenes.Current?.Name == "Main" ? g.Game.status : "-")}";
                AssertUncovered(g.Engine, focused, when);
                ringed.Add(focused.GameObject.Path);
                // At rest (only the keypad button's pulse at work) the ring is on the screen that the state puts on top.
                if (g.Engine.Tweens.Count <= 1 && g.Engine.Routines.Count == 0 && TopScreen(g) is { } top)
                {
                    var root = focused.GameObject;
                    while (root.Parent != null)
                        root = root.Parent;
                    Assert.True(root.Name == top, $"{when}: the ring is on {focused.GameObject.Path} at rest, not on {top}");
                    screens.Add(top);
                    quiet++;
                }
            }
        }
        // The wander went through the screens, or the checks above proved little.
        Assert.True(quiet > 200, $"only {quiet} quiet checks");
        foreach (var screen in new[] { "canvasBack", "canvasPaper", "canvasPaperZoom", "canvasInputNumber", "canvasMenu", "hintPack",
                     "hintHintPack", "canvasEndReview" })
            Assert.Contains(screen, screens);
        Assert.True(ringed.Count > 25, $"the ring visited only {ringed.Count} controls");
    }

    private static TestGame MainAt(int stage)
    {
        var g = FaxPlay.AtStage(stage);
        g.RunUntil(() => g.Game.status == Status.Wait, 10);
        return g;
    }

    private static string? Ringed(TestGame g) => g.Engine.Input.Focused?.GameObject.Name;

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_arrows_go_to_the_nearest_control_that_way()
    {
        var g = MainAt(2);
        Assert.Null(g.Engine.Input.Focused);
        // The first Tab only shows the ring, on the first control; the covered room under it is never offered.
        g.Key("Tab");
        Assert.Equal("ButtonItem", Ringed(g));
        var order = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            g.Key("Tab");
            order.Add(Ringed(g));
        }
        Assert.Equal(new[] { "ButtonHint", "ButtonMenu", "jInputNumber", "ButtonItem" }, order);
        g.Key("Shift+Tab");
        Assert.Equal("jInputNumber", Ringed(g));

        g.Key("Enter");
        g.Run(0.5f);
        Assert.Equal(Status.InputNumber, g.Game.status);
        // The ring moves onto the keypad that now covers the room, and walks its rows.
        Assert.Equal("Button1", Ringed(g));
        foreach (var (key, expected) in new[] { ("Right", "Button2"), ("Down", "Button5"), ("Down", "Button8"),
                     ("Down", "Button0"), ("Left", "ButtonAC"), ("Up", "Button7"), ("Tab", "Button8"), ("Up", "Button5") })
        {
            g.Key(key);
            Assert.Equal(expected, Ringed(g));
        }
        // Space presses the ringed key; typing digits puts the ring away so that Enter sends.
        g.Key("Space");
        Assert.Equal("5", g.Game.Keypad.number_FAX);
        g.Key("6");
        Assert.Null(g.Engine.Input.Focused);
        g.Key("0");
        g.Key("0");
        Assert.Equal("5600", g.Game.Keypad.number_FAX);
        g.Key("Enter");
        Assert.Equal(Status.SendFailed, g.Game.status);
    }

    [Fact]
    public void The_title_s_Tab_goes_from_the_top_down_and_a_question_that_loses_something_rings_no_first()
    {
        var g = new TestGame();
        g.Load("Title");
        g.Run(10);
        g.Key("Tab");
        var order = new List<string?> { Ringed(g) };
        for (var i = 0; i < 8; i++)
        {
            g.Key("Tab");
            order.Add(Ringed(g));
        }
        // The language control and the settings at the top, then the buttons' rows as they stand.
        // (Continue, with nothing saved, takes no ring.)
        Assert.Equal(new[] { "Buttonja", "Buttonen", "ButtonSettings", "ButtonNewGame", "ButtonEndings", "ButtonPost", "ButtonMail",
            "ButtonQuit", "Buttonja" }, order);
        var rows = order.SkipLast(1).Select(n => Layout.Of(g.Engine.Input.ReachableControls().First(b => b.GameObject.Name == n).GameObject).Center.Y).ToList();
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First >= p.Second - 1), "Tab went up the screen: " + string.Join(", ", rows));

        // Quitting, by the ring: the question comes up with the ring on no, and Enter answers no.
        g.Key("Shift+Tab");
        Assert.Equal("ButtonQuit", Ringed(g));
        g.Key("Enter");
        g.Run(0.5f);
        Assert.Equal("ButtonNo", Ringed(g));
        Assert.Equal("TapQuitNo", g.Engine.Input.Focused!.Id);
        g.Key("Enter");
        g.Run(0.5f);
        Assert.False(g.Find("canvasBack/" + Quorvel.Game.scenes.QuitPanel.Name).ActiveSelf);
        Assert.Equal(GameSetup.TitleScene, g.Scene.Name);

        // The menu's two questions, asked by a click: the first Tab after shows the ring on no.
        var m = MainAt(2);
        m.Key("Escape");
        m.Run(0.6f);
        foreach (var (ask, no) in new[] { ("TapMoveTitle", "TapMoveTitleNo"), ("TapQuit", "TapQuitNo") })
        {
            m.Tap(ask);
            m.Run(0.5f);
            m.Key("Tab");
            Assert.Equal(no, m.Engine.Input.Focused?.Id);
            m.Key("Enter");
            m.Run(0.5f);
            Assert.Equal(Status.Menu, m.Game.status);
        }
    }

    [Fact]
    public void Every_panel_closes_with_one_control_of_one_shape_in_one_place()
    {
        var g = MainAt(3);
        var seen = new List<string>();
        void Check(string what, Func<bool> open)
        {
            g.Run(0.8f);
            Assert.True(open(), what + " did not open");
            var closes = g.Engine.Input.ReachableControls().Where(b => b.Actions.Contains(InputAction.Back)).ToList();
            Assert.True(closes.Count == 1, $"{what}: {closes.Count} close controls");
            var r = Layout.Of(closes[0].GameObject);
            Assert.Equal((Quorvel.Game.scenes.Ui.CloseX, Quorvel.Game.scenes.Ui.CloseY), (r.Center.X, r.Center.Y));
            Assert.Equal((Quorvel.Game.scenes.Ui.CloseWidth, Quorvel.Game.scenes.Ui.CloseHeight), (r.Width, r.Height));
            Assert.Equal(Quorvel.Game.scenes.Ui.CloseFill, closes[0].GameObject.Get<Image>().Color);
            seen.Add(what);
        }
        g.Tap("TapItem");
        Check("tray", () => g.Game.status == Status.Item);
        g.Key("Escape");
        g.Run(0.6f);
        g.Tap("TapMenu");
        Check("menu", () => g.Game.status == Status.Menu);
        g.Tap("TapControls");
        Check("controls page", () => g.Find("canvasMenu/canvasControls").ActiveSelf);
        g.Key("Escape");
        g.Run(0.3f);
        g.Key("Escape");
        g.Run(0.6f);
        g.Store.rewardFlag = true;
        Check("hint panel", () => g.Game.Hints.Panel.ActiveSelf);
        g.Key("Escape");

        var t = new TestGame();
        t.Load("Title");
        t.Run(10);
        t.Tap("TapEndings");
        t.Run(0.8f);
        var closes = t.Engine.Input.ReachableControls().Where(b => b.Actions.Contains(InputAction.Back)).ToList();
        Assert.Single(closes);
        Assert.Equal(new Vector2(Quorvel.Game.scenes.Ui.CloseX, Quorvel.Game.scenes.Ui.CloseY), Layout.Of(closes[0].GameObject).Center);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Escape_backs_out_of_every_screen_and_never_leaves_the_game()
    {
        var g = MainAt(3);
        void Escape(float settle = 0.6f)
        {
            g.Key("Escape");
            g.Run(settle);
        }

        g.Tap("TapItem");
        g.Run(0.6f);
        g.Tap("TapZoom");
        g.Run(0.6f);
        Escape();
        Assert.Equal(Status.Item, g.Game.status);
        Escape();
        Assert.Equal(Status.Wait, g.Game.status);
        Assert.False(g.Game.Tray.Screen.ActiveSelf);

        // The keypad: Escape is its back key, which clears a typed number first and then closes.
        g.Tap("TapInputNumber");
        g.Run(0.6f);
        g.Key("4");
        Escape();
        Assert.Equal((Status.InputNumber, ""), (g.Game.status, g.Game.Keypad.number_FAX));
        Escape();
        Assert.Equal(Status.Wait, g.Game.status);

        g.Tap("TapMenu");
        g.Run(0.6f);
        g.Tap("TapMoveTitle");
        g.Run(0.6f);
        Escape();
        Assert.False(g.Game.Menu.titlePack_CanvasMenu.ActiveSelf);
        Assert.Equal(Status.Menu, g.Game.status);
        Escape();
        Assert.Equal(Status.Wait, g.Game.status);

        g.Tap("StartHintPack");
        g.Run(0.6f);
        Escape();
        Assert.False(g.Game.Hints.Question.ActiveSelf);

        // Nothing open: Escape opens the menu, as its button does, and closes it again; it never leaves the room.
        Escape();
        Assert.Equal((GameSetup.MainScene, Status.Menu), (g.Scene.Name, g.Game.status));
        Escape();
        Assert.Equal((GameSetup.MainScene, Status.Wait), (g.Scene.Name, g.Game.status));
        Assert.False(g.Game.Tray.Screen.ActiveSelf || g.Game.Menu.Screen.ActiveSelf || g.Game.Keypad.Screen.ActiveSelf);
    }

    [Fact]
    public void The_advert_and_the_hint_panel_are_closed_by_the_pads_B_and_reached_by_its_d_pad_and_A()
    {
        var g = MainAt(2);
        var ads = g.Engine.Platform.Adverts;
        g.Session.Reward = g.Scene.CreateRoot("AdMobReward").AddComponent<Quorvel.Game.services.AdMobReward>();
        g.Step();
        // Past the longest load the network takes.
        g.Run(AdNetwork.MaxLoadSeconds + 0.5f);
        ads.RunDue();
        g.Tap("StartHintPack");
        g.Run(0.6f);
        // The ring comes up on the question's first answer: yes, an advert for a hint.
        g.Key("PadDown");
        Assert.Equal("ButtonYes", Ringed(g));
        g.Key("PadA");
        for (var i = 0; i < 30 && g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName) == null; i++)
        {
            g.Run(0.1f);
            ads.RunDue();
        }
        Assert.NotNull(g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName));
        g.Step();
        // Over the whole game: the ring is on the advert's own controls only.
        Assert.StartsWith("DontDestroyOnLoad/" + RewardedAdView.RootName + "/", g.Engine.Input.Focused!.GameObject.Path);
        g.Key("PadB");
        g.Step();
        Assert.Null(g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName));
    }

    [Fact]
    public void The_shoulder_buttons_step_papers_in_the_tray_and_in_the_enlarged_paper_but_not_under_it()
    {
        var g = MainAt(3);
        g.Tap("TapItem");
        g.Run(0.6f);
        Assert.Equal(5, g.Game.Papers.itemNumber);
        g.Key("PadRB");
        Assert.Equal(1, g.Game.Papers.itemNumber);
        g.Key("PadLB");
        g.Key("PadLB");
        Assert.Equal(4, g.Game.Papers.itemNumber);

        g.Tap("TapZoom");
        g.Run(0.6f);
        // The tray's arrows lie covered; the zoom view's own pair takes the shoulders and the arrow keys.
        g.Key("PadRB");
        Assert.Equal(5, g.Game.Papers.itemNumber);
        g.Key("Left");
        Assert.Equal(4, g.Game.Papers.itemNumber);
        Assert.Equal(2, g.Engine.Input.ControlsFor("TapPaperRight").Count);
        Assert.Single(g.Engine.Input.ReachableControls(), b => b.Id == "TapPaperRight");

        // While the how-to-play sheet or an arriving paper fills the zoom view, there is nothing to step.
        g.Key("Escape");
        g.Run(0.6f);
        g.Key("Escape");
        g.Run(0.6f);
        g.Tap("TapInputNumber");
        g.Run(0.6f);
        foreach (var c in StoryNumbers.AcceptedNumber(3, true, g.Date.Today)!)
            g.Key(c.ToString());
        g.Key("Enter");
        g.Run(4);
        Assert.Equal(Status.FaxAnimation, g.Game.status);
        Assert.True(g.Game.Zoom.Screen.ActiveSelf);
        var shown = g.Game.Papers.itemNumber;
        g.Key("PadRB");
        g.Key("Right");
        Assert.Equal(shown, g.Game.Papers.itemNumber);
        Assert.DoesNotContain(g.Engine.Input.ReachableControls(), b => b.Id == "TapPaperRight");
    }

    [Theory]
    [InlineData("Escape", new[] { InputAction.Back })]
    [InlineData("PadB", new[] { InputAction.Back })]
    // Space goes on to the next page but never sends a number; a ringed control comes before both.
    [InlineData("Enter", new[] { InputAction.PressRinged, InputAction.Confirm, InputAction.Continue, InputAction.PressFocused })]
    [InlineData("Space", new[] { InputAction.PressRinged, InputAction.Continue, InputAction.PressFocused })]
    [InlineData("Backspace", new[] { InputAction.Erase })]
    [InlineData("PadLB", new[] { InputAction.PreviousPaper })]
    [InlineData("7", new[] { InputAction.Digit7 })]
    [InlineData("Alt+Enter", new[] { InputAction.Fullscreen })]
    [InlineData("escape", new InputAction[0])]
    [InlineData("Tab", new[] { InputAction.FocusNext })]
    // The arrows step through papers before they move the ring; the pad's cross only moves the ring.
    [InlineData("Left", new[] { InputAction.PreviousPaper, InputAction.FocusLeft })]
    [InlineData("PadLeft", new[] { InputAction.FocusLeft })]
    [InlineData("0", new[] { InputAction.Digit0, InputAction.ZoomFit })]
    [InlineData("F5", new InputAction[0])]
    public void Each_key_asks_for_the_actions_of_the_one_table(string key, InputAction[] actions) =>
        Assert.Equal(actions, InputMap.Of(key));
}

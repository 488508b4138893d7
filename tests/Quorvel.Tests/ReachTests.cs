/*
 * Plays the game through simulated taps, keys and stepped time, then checks what came of it:
 * status, saved values, visible objects and scale. Most tests start from AtTitle or
 * FaxPlay.AtStage, move a screen to the moment in question with Step or Run, act, and assert. The
 * length and order of those waits matter, since several actions have to fall inside a transition.
 * StudioCardWindowTests instead runs the desktop program with a script and measures the pixels of
 * its screenshots.
 */
using System.Text.Json;
using Quorvel.Game.game;
using Quorvel.Game.title;
using Quorvel.Runtime;
using static Quorvel.Tests.SavedGames;

namespace Quorvel.Tests;

/// <summary>Taps and keys land only where the player sees the control; what they could not have meant changes nothing.</summary>
public class ReachTests
{

    /// <summary>
    /// Loads the title and takes one step before handing the game over. With splashFinished false
    /// the studio card stays up until the test sets g.Splash.IsFinished itself.
    /// </summary>
    private static TestGame Launch(IPlayerPrefs settings, bool splashFinished = true)
    {
        var g = new TestGame(settings, splashFinished: splashFinished);
        g.Engine.Scenes.LoadImmediately("Title");
        g.Step();
        return g;
    }

    /// <summary>The title at rest after the opening.</summary>
    private static TestGame AtTitle(IPlayerPrefs settings)
    {
        var g = Launch(settings);
        // The run has to outlast the opening, or the tests would act on a title that is still
        // moving.
        g.Run(9.6f);
        return g;
    }

    /// <summary>
    /// Taps the point at the button's centre rather than calling the button, so whatever covers
    /// that point can take the tap. The step afterwards gives the game a frame to act on it.
    /// </summary>
    private static void TapAt(TestGame g, Button b)
    {
        g.Engine.Input.Tap(Layout.Of(b.GameObject).Center);
        g.Step();
    }

    [Fact]
    public void Nothing_under_the_studio_card_takes_a_tap_or_a_key_and_the_opening_then_plays()
    {
        var g = Launch(Saved(5, firstRoute: false), splashFinished: false);
        var newGame = g.Engine.Input.ControlsFor("TapButton", 1).Single();
        var resume = g.Engine.Input.ControlsFor("TapButton", 2).Single();
        // Single above proves that both buttons exist, so it is the card, not a missing control,
        // that keeps them out of reach.
        Assert.False(g.Engine.Input.IsReachable(newGame));
        g.Run(0.3f);
        TapAt(g, newGame);
        TapAt(g, resume);
        foreach (var key in new[] { "Enter", "Space", "Escape", "1" })
            g.Key(key);
        g.Run(1);

        // The save went in as stage 5 with firstRoute false, which is stored as 0. A new game that
        // got through would have erased it to -1 and -1, as the stage advance test below shows.
        Assert.Equal((5, 0), (g.Settings.GetInt("storyNumber"), g.Settings.GetInt("isFirstRoute")));
        Assert.False(g.Store.isFirst);
        Assert.True(g.Session.firstPlay);
        Assert.Equal(0, g.Engine.Components.OfType<TitleManager>().Single().Sounds[TitleCue.NewGame].PlayCount);
        // Counts running tweens that target a CanvasGroup: no fade may have begun while the card
        // is up.
        Assert.Equal(0, g.Engine.Tweens.Running.Count(t => t.Target is CanvasGroup));

        g.Splash.IsFinished = true;
        g.Step();
        // One step after the card is finished the opening is on screen and firstPlay is cleared,
        // so the swallowed taps and keys did not use the opening up.
        Assert.True(g.Find("canvasAnimation").ActiveSelf);
        Assert.False(g.Session.firstPlay);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_scene_switched_in_has_run_its_start_steps_before_it_is_first_drawn(int button)
    {
        var g = AtTitle(Saved(3, firstRoute: true));
        g.Tap("TapButton", button);
        // A host draws right after the step in which the scene was switched in: that is the frame checked here.
        g.RunUntil(() => g.Scene.Name == "Main", 10);
        var game = ScreenRule.CurrentGame(g.Engine)!;
        var room = g.Find("canvasBack/Back_Menu/Back_Item/Image").Get<Image>();
        Assert.True(room.Sprite != null, "the room would be drawn as a bare white sheet");
        if (button == 1)
        {
            // Button 1 starts a new game, which opens on the how-to-play sheet with its black
            // backing fully opaque; button 2 resumes the saved stage 3 and goes straight to Wait.
            Assert.Equal(Status.HowToPlay, game.status);
            Assert.Equal(1f, g.Find("canvasPaperZoom/Black_First").Get<CanvasGroup>().Alpha);
        }
        else
            Assert.Equal(Status.Wait, game.status);
    }

    [Fact]
    public void A_stage_advance_writes_both_saved_values_in_one_write()
    {
        // Each entry of prefs.Saves pairs the stage with the playthrough as they stood at one
        // write, so splitting a change over two writes would show up as an extra entry.
        var prefs = new RecordingPrefs();
        var g = Launch(prefs);
        new Scenario()
            .Step("a new game erases the save and writes nothing more", () =>
            {
                g.Run(9.6f);
                g.Tap("TapButton", 1);
                g.RunUntil(() => g.Scene.Name == "Main" && g.Game.status == Status.HowToPlay, 10);
                // Comparing the whole list checks the number of writes as well as their values:
                // one erase, and nothing more by the time the sheet is up.
                Assert.Equal(new[] { (-1, -1) }, prefs.Saves);
            })
            .Step("the right number at stage 1 saves stage 2 with its playthrough at once", () =>
            {
                g.Run(1.5f);
                g.Tap("TapZoomBack");
                g.Run(1);
                g.Send("0000");
                // Stops as soon as the store reads stage 2, so the list checked next ends with the
                // write that made the advance.
                g.RunUntil(() => g.Store.LoadStoryNumber() == 2, 5);
                // Stopped after any write, the save continues: never a stage without its playthrough.
                Assert.Equal(new[] { (-1, -1), (2, 1) }, prefs.Saves);
            });
    }

    [Fact]
    public void Keys_reach_a_control_only_where_a_tap_would()
    {
        var g = FaxPlay.AtStage(2);
        g.Tap("TapInputNumber");
        g.Run(0.5f);
        // Three digits leave the number one short when the hint covers the pad. The 0 pressed
        // after the hint closes completes 1600, and Enter then sends it.
        g.Dial("160");
        // A hint paid for earlier comes up over the keypad.
        g.Store.rewardFlag = true;
        // The game picks the flag up while stepping; until then the hint panel is not on screen.
        g.Step();
        Assert.True(g.Shown("hintHintPack"));
        foreach (var key in new[] { "0", "Enter", "Backspace" })
            g.Key(key);
        // InputNumber shows that Enter sent nothing through the panel, and 160 that the dialled
        // digits stand as they were.
        Assert.Equal((Status.InputNumber, "160"), (g.Game.status, g.Game.Keypad.number_FAX));

        // The hint panel's own key closes it; then the pad answers its keys again.
        g.Key("Escape");
        Assert.False(g.Shown("hintHintPack"));
        g.Key("0");
        g.Key("Enter");
        Assert.Equal(Status.FaxAnimation, g.Game.status);
    }

    [Theory]
    [InlineData("canvasPaper/ButtonItemClose")]
    [InlineData("canvasPaper/PaperPack/ImagePaper")]
    [InlineData("canvasPaper/PaperPack/ButtonZoom")]
    public void A_tap_on_the_tray_while_it_pops_shut_changes_nothing(string control)
    {
        var g = FaxPlay.AtStage(3);
        g.Tap("TapItem");
        g.Run(1);
        // The centre is read while the tray is fully open, because the later tap aims at the place
        // where the player saw the control, not at where the shrinking tray has carried it.
        var at = Layout.Of(g.Find(control)).Center;
        g.Tap("TapItem");
        // Three steps put the next tap in the middle of the closing movement; the one-second run
        // after it lets everything settle before the checks.
        g.Step(3);
        g.Engine.Input.Tap(at);
        g.Step();
        g.Run(1);

        // These are the traces a stray tap could leave: a reopened tray or zoom view, a pulse
        // still paused, or a room not back at full scale.
        Assert.Equal(Status.Wait, g.Game.status);
        Assert.False(g.Shown("canvasPaper") || g.Shown("canvasPaperZoom"));
        Assert.False(g.Game.Room.Pulse.IsPaused);
        Assert.Equal(1f, g.Find("canvasBack/Back_Menu/Back_Item").LocalScale.X);
        ScreenRule.Check(g);
        // And the room answers again: the tray opens on its newest paper.
        g.Tap("TapItem");
        Assert.Equal(Status.Item, g.Game.status);
        // Stage 3 has five papers, so the newest is number 5.
        Assert.Equal(5, g.Game.Papers.itemNumber);
        Assert.NotNull(g.TrayImage().Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_close_while_the_tray_or_the_menu_still_opens_is_held_off_and_the_room_never_stays_shrunk(bool tray)
    {
        var g = FaxPlay.AtStage(3);
        // Each case names the control that opens the panel, the object that shrinks behind it, and
        // the status while it is open.
        var (open, room, state) = tray
            ? ("TapItem", "canvasBack/Back_Menu/Back_Item", Status.Item)
            : ("TapMenu", "canvasBack/Back_Menu", Status.Menu);
        void Close()
        {
            // A double click on the item button lands on the tray's close control, which sits where the button was.
            if (tray)
                g.Tap("TapItem");
            else
                g.Key("Escape");
        }
        g.Tap(open);
        // Five steps leave the panel still opening, so the first Close comes too early. It must be
        // dropped: a second later the status is still the open one and the room rests at its
        // shrunken scale of 0.5.
        g.Step(5);
        Close();
        g.Run(1);
        Assert.Equal(state, g.Game.status);
        Assert.Equal(0.5f, g.Find(room).LocalScale.X);

        // The same action is accepted once the opening is over, and the room grows back to 1.
        Close();
        g.Run(1);
        Assert.Equal(Status.Wait, g.Game.status);
        Assert.Equal(1f, g.Find(room).LocalScale.X);
        ScreenRule.Check(g);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_tap_on_the_way_back_to_the_title_loads_it_once(bool fromReview)
    {
        var g = FaxPlay.AtStage(8, firstRoute: false);
        var titles = 0;
        // Subscribed after the game has reached stage 8, so only activations caused by the taps
        // below are counted.
        g.Engine.Scenes.SceneActivated += s => titles += s.Name == "Title" ? 1 : 0;
        string way;
        if (fromReview)
        {
            // The number that ends the game at stage 8; the ending is then skipped and paged
            // through to the review screen, which has its own way back to the title.
            g.Send("5543");
            g.Run(4);
            g.Tap("TapSkip");
            g.RunUntil(() => g.Shown("canvasEndReview"), 120);
            g.Run(1.5f);
            way = "TouchTitle";
        }
        else
        {
            g.Tap("TapMenu");
            g.Run(1);
            g.Tap("TapMoveTitle");
            way = "TapMoveTitleYes";
        }
        // The point is worked out once, before the first tap, since the control may be gone by the
        // time the later taps land on the same spot.
        var at = Layout.Of(g.Engine.Input.ControlsFor(way).Single().GameObject).Center;
        // Four taps, four steps apart, fall while the return is under way; if a later one started
        // another load, titles would pass 1.
        for (var i = 0; i < 4; i++)
        {
            g.Engine.Input.Tap(at);
            g.Step(4);
        }
        // Gives a surplus load time to become active before the count is read.
        g.Run(5);
        Assert.Equal("Title", g.Scene.Name);
        Assert.Equal(1, titles);
    }

    [Fact]
    public void The_arrow_keys_step_through_the_papers_under_the_zoom_view()
    {
        var g = FaxPlay.AtStage(3);
        g.Tap("TapItem");
        g.Tap("TapZoom");
        g.Run(1);
        Assert.Equal(5, g.Game.Papers.itemNumber);
        g.Key("Right");
        // The papers wrap round: with five of them, Right goes from 5 to 1, and Left twice goes
        // from 1 to 5 and then to 4.
        Assert.Equal(1, g.Game.Papers.itemNumber);
        g.Key("Left");
        g.Key("Left");
        Assert.Equal(4, g.Game.Papers.itemNumber);
        // The zoom view must follow the tray's paper, not keep the picture it was opened with.
        Assert.Equal(g.TrayImage().Sprite, g.ZoomImage().Sprite);
    }


    [Fact]
    public void Every_field_of_a_state_line_describes_the_scene_on_screen()
    {
        var g = AtTitle(Saved(3, firstRoute: true));
        // The script is empty and its output is thrown away; the runner is here only for
        // StateJson.
        var runner = new ScriptRunner(g.Engine, new TestScriptHost(g.Session), Array.Empty<string>(), TextWriter.Null);
        g.Tap("TapButton", 2);
        var loadingFrames = 0;
        while (g.Scene.Name == "Title")
        {
            using var line = JsonDocument.Parse(runner.StateJson());
            var status = line.RootElement.GetProperty("status");
            Assert.True(status.ValueKind == JsonValueKind.Null, "the title's state line shows a main scene's status: " + line.RootElement);
            Assert.Equal(JsonValueKind.Null, line.RootElement.GetProperty("number").ValueKind);
            // Counts the frames in which the main scene's GameManager already lives while the
            // title is still the current scene. Those are the frames where a state line could mix
            // up the two.
            if (g.Engine.Components.OfType<GameManager>().Any(c => !c.IsDestroyed))
                loadingFrames++;
            g.Step();
        }
        // Without at least one such frame the loop above would have proved nothing.
        Assert.True(loadingFrames > 0, "the main scene never loaded behind the title");
        using var main = JsonDocument.Parse(runner.StateJson());
        Assert.Equal("Wait", main.RootElement.GetProperty("status").GetString());
    }
}

/// <summary>The start-up card in a real window on a virtual display.</summary>
public class StudioCardWindowTests
{
    [Fact]
    public void The_fading_card_hands_over_to_the_opening_without_showing_the_title()
    {
        var dir = DesktopProgram.TempDir();
        var script = Path.Combine(dir, "run.txt");
        // The card's field fades out from 1.15 s to 1.5 s, when the opening starts from black; the shots fall in the fade.
        File.WriteAllText(script, $"""
            wait 1.2
            shot {dir}/card0.png
            wait 0.08
            shot {dir}/card1.png
            wait 0.08
            shot {dir}/card2.png
            quit
            """);
        // The waits add up, so the shots fall at about 1.2, 1.28 and 1.36 seconds, all within the
        // fade.
        var result = DesktopProgram.Run(new[] { "--fixed-step", "--data-dir", Path.Combine(dir, "data"), "--script", script },
            virtualDisplay: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        for (var i = 0; i < 3; i++)
        {
            var shot = DecodedPng.Read(Path.Combine(dir, $"card{i}.png"));
            // Below the card's sheet lie the title's fax and buttons; under the card and at the opening's start that is
            // dark. The banner strip at the very bottom lies over every scene and is left out.
            var brightest = 0;
            // Scans from two thirds to seven eighths of the height: rows 800 to 1049 of a picture
            // 1200 high.
            for (var y = shot.Height * 2 / 3; y < shot.Height * 7 / 8; y++)
                for (var x = 0; x < shot.Width; x++)
                {
                    var (r, gr, b, _) = shot.At(x, y);
                    // Takes the strongest channel of the brightest pixel, so a single lit pixel of
                    // any colour is enough to fail; alpha is ignored.
                    brightest = Math.Max(brightest, Math.Max(r, Math.Max(gr, b)));
                }
            Assert.True(brightest <= 24, $"shot {i}: the title shows through the card (brightest {brightest})");
        }
        // Reached only when the checks pass, so a failed run keeps its pictures for a look.
        Directory.Delete(dir, recursive: true);
    }
}

/*
 * Tests the groundwork the game stands on: the save store with its defaults and writes, actions
 * delayed on game time, and tweens. Tests of delays and tweens mostly use Sandbox, a scene with a
 * single object, so that nothing else moves or schedules anything. Time passes only when a test
 * steps or runs its game, which makes exact frame counts meaningful. A tween takes its starting
 * value at its first update, so many tests step one frame before they measure.
 */
using System.Numerics;
using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The save store, delayed actions and the tween idioms on the stepped clock.</summary>
public class FoundationTests
{
    /// <summary>
    /// Has no behaviour; it exists so that a coroutine has a component to belong to and to end
    /// with.
    /// </summary>
    private sealed class Owner : Component;

    /// <summary>
    /// Every call makes a separate game, so one test can use two without shared time or tweens.
    /// </summary>
    private static (TestGame g, Owner owner, GameObject obj) Sandbox()
    {
        var g = new TestGame();
        g.Engine.Scenes.Register("Sandbox", s => s.CreateRoot("o").AddComponent<Owner>());
        g.Load("Sandbox");
        var obj = g.Scene.Find("o")!;
        return (g, obj.Get<Owner>(), obj);
    }

    /// <summary>
    /// Hands out the game's own store and creates nothing; two calls on one game give the same
    /// save.
    /// </summary>
    private static SaveDateManager NewStore(TestGame g) => g.Store;

    [Fact]
    public void Fresh_installation_has_no_save_and_reads_stage_1_of_a_first_playthrough()
    {
        var g = new TestGame();
        var store = NewStore(g);
        Assert.False(store.HasSaveDate());
        Assert.Equal(1, store.LoadStoryNumber());
        Assert.True(store.Load_isFirstRoute());
        // Checked after the loads above: reading the defaults must not write them, or a fresh
        // installation would seem to have a save.
        Assert.False(g.Settings.HasKey("storyNumber"));
    }

    [Fact]
    public void Stored_values_load_with_any_nonzero_meaning_first_playthrough()
    {
        var prefs = new MemoryPlayerPrefs();
        prefs.SetInt("isFirstRoute", 5);
        prefs.SetInt("storyNumber", 99);
        var g = new TestGame(prefs);
        var store = NewStore(g);
        // Although 99 is stored, the first call still answers 1; asked again after
        // Load_isFirstRoute, it gives 99. The order of these three calls is part of what is
        // tested.
        Assert.Equal(1, store.LoadStoryNumber());
        Assert.True(store.Load_isFirstRoute());
        Assert.Equal(99, store.LoadStoryNumber());
    }

    [Fact]
    public void Writes_follow_the_store_rules()
    {
        var g = new TestGame();
        var store = NewStore(g);
        store.SetStoryNumber(4);
        // Setting the stage alone also writes the playthrough flag, here its default of 1, so a
        // save holds both values. Changing the flag next leaves the stage at 4.
        Assert.Equal((4, 1), (g.Settings.GetInt("storyNumber"), g.Settings.GetInt("isFirstRoute")));

        store.SetisFirstRoute(false);
        Assert.Equal((4, 0), (g.Settings.GetInt("storyNumber"), g.Settings.GetInt("isFirstRoute")));

        store.ResetSaveDate();
        Assert.False(store.HasSaveDate());
        Assert.False(g.Settings.HasKey("storyNumber"));
        Assert.Equal(1, store.LoadStoryNumber());
        Assert.True(store.Load_isFirstRoute());
    }

    [Fact]
    public void Two_sessions_in_one_process_share_nothing()
    {
        // Before the splash is over, so that neither opening has started.
        var (a, b) = (new TestGame(splashFinished: false), new TestGame(splashFinished: false));
        a.Load("Title");
        b.Load("Title");
        a.Store.isFirst = true;
        a.Store.rewardFlag = true;
        a.Store.SetStoryNumber(5);
        a.Session.firstPlay = false;
        // All of the changes were made in a, so b must still give its starting values, and its
        // settings must hold no stage.
        Assert.Equal((false, false, 1, true), (b.Store.isFirst, b.Store.rewardFlag, b.Store.LoadStoryNumber(), b.Session.firstPlay));
        Assert.NotSame(a.Session.Reward, b.Session.Reward);
        Assert.False(b.Settings.HasKey("storyNumber"));
    }

    [Fact]
    public void Delayed_action_runs_on_game_time_and_never_after_its_owner_is_gone()
    {
        var (g, owner, _) = Sandbox();
        // At ten times speed each frame of 1/60 s is 1/6 s of game time. Eleven frames make about
        // 1.83 s, short of the 2 s delay; the twelfth reaches it.
        g.Engine.Time.TimeScale = 10;
        var ran = 0;
        owner.StartCoroutine(Util.DelayMethod(2f, () => ran++));
        g.Step(11);
        Assert.Equal(0, ran);
        g.Step();   // 12 frames of 1/60 s = 0.2 s real = 2 s game
        Assert.Equal(1, ran);

        var (g2, owner2, obj2) = Sandbox();
        var ran2 = false;
        owner2.StartCoroutine(Util.DelayMethod(0.5f, () => ran2 = true));
        g2.Run(0.2f);
        // Destroyed 0.2 s into a delay of 0.5 s; the second that follows goes well past the moment
        // the action was due.
        obj2.Destroy();
        g2.Run(1f);
        Assert.False(ran2);
    }

    [Fact]
    public void Leaving_a_scene_ends_its_pending_actions()
    {
        var (g, owner, _) = Sandbox();
        var ran = false;
        owner.StartCoroutine(Util.DelayMethod(0.5f, () => ran = true));
        // Loading the same scene again replaces the object that owned the action, so a scene's
        // name staying the same does not keep its actions alive.
        g.Engine.Scenes.LoadScene("Sandbox");
        g.Run(1f);
        Assert.False(ran);
    }

    [Fact]
    public void A_fade_from_1_to_1_takes_its_full_duration()
    {
        var (g, _, obj) = Sandbox();
        var group = obj.AddComponent(new CanvasGroup());
        // No completion time can be negative, so -1 means not completed yet.
        var done = -1.0;
        Idioms.Fade(group, 1, 1, 0.5f).OnComplete(() => done = g.Engine.Time.Now);
        g.Step();   // created between frames: its first update is this frame
        var start = g.Engine.Time.Now;
        g.Run(0.45f);
        // Nothing visible changes in a fade from 1 to 1, yet it must not finish early, because
        // whatever waits on its completion relies on the duration.
        Assert.Equal(-1.0, done);
        g.Run(0.1f);
        Assert.Equal(0.5, done - start, 2);
    }

    [Fact]
    public void Press_flashes_that_overlap_end_white()
    {
        var (g, _, obj) = Sandbox();
        var key = obj.AddComponent(new Image());
        Idioms.PressFlash(key);
        g.Run(0.02f);
        // The second flash starts while the first has the key tinted. If it took that tint as the
        // colour to return to, the key would stay coloured.
        Idioms.PressFlash(key);
        g.Step();
        Assert.NotEqual(Color.White, key.Color);
        g.Run(0.3f);
        Assert.Equal(Color.White, key.Color);
    }

    [Fact]
    public void Paused_pulse_holds_and_resumes_in_its_direction()
    {
        var (g, _, obj) = Sandbox();
        var pulse = Idioms.Pulse(obj);
        // Pauses on the way up, well before the peak of 1.05, so that growth after resuming proves
        // the direction was kept.
        g.RunUntil(() => obj.LocalScale.X >= 1.03f);
        pulse.Pause();
        var held = obj.LocalScale.X;
        g.Run(2f);
        Assert.Equal(held, obj.LocalScale.X);
        pulse.Play();
        g.Step(3);
        Assert.True(obj.LocalScale.X > held, "still growing after resume");
        // Long enough to pass the peak and short enough not to finish shrinking, which is why the
        // scale must lie strictly between 1 and 1.05.
        g.Run(1.2f);
        Assert.True(obj.LocalScale.X < 1.05f && obj.LocalScale.X > 1.0f, "on its way back");
        Assert.Equal(obj.LocalScale.X, obj.LocalScale.Y);
    }

    /// <summary>Scale samples of an element, one a frame, for a frame less than the seconds given.</summary>
    private static List<float> Samples(TestGame g, GameObject obj, float seconds)
    {
        var samples = new List<float>();
        // Two seconds give 2 x 60 - 0.5 = 119.5, so frames 1 to 119 are sampled. Stopping one
        // short keeps the next pulse's growth out of the list.
        for (var frame = 1; frame < seconds / TestGame.Frame - 0.5f; frame++)
        {
            g.Step();
            samples.Add(obj.LocalScale.X);
        }
        return samples;
    }

    /// <summary>One full pulse: up to 1.05 over the first second, back down to 1 over the next, never jumping.</summary>
    private static void AssertOnePulse(List<float> s, string what)
    {
        var peak = s.IndexOf(s.Max());
        Assert.True(s.Max() > 1.049f, $"{what}: grows only to {s.Max()}");
        // The index of the largest sample times the frame length gives the time of the peak, which
        // must fall within a tenth of a second of one second.
        Assert.InRange(peak * TestGame.Frame, 0.9f, 1.1f);
        Assert.True(s.Last() < 1.004f, $"{what}: ends its second second at {s.Last()}, not back at 1");
        for (var i = 1; i < s.Count; i++)
        {
            Assert.True(Math.Abs(s[i] - s[i - 1]) < 0.01f, $"{what}: jumps from {s[i - 1]} to {s[i]}");
            // Up to the peak no sample may be lower than the one before, and after it none may be
            // higher, apart from rounding.
            Assert.True(i <= peak ? s[i] >= s[i - 1] - 1e-6f : s[i] <= s[i - 1] + 1e-6f, $"{what}: turns back at frame {i}");
        }
    }

    [Fact]
    public void A_pulse_grows_then_shrinks_back_and_one_paused_as_it_starts_still_pulses_when_played()
    {
        var (g, _, obj) = Sandbox();
        Idioms.Pulse(obj);
        AssertOnePulse(Samples(g, obj, 2f), "a pulse");

        var (h, _, held) = Sandbox();
        // Paused before its first update, so the pulse has not yet read a start or moved; the
        // scale must stay at exactly 1 until Play.
        var pulse = Idioms.Pulse(held).Pause();
        h.Run(1f);
        Assert.Equal(1f, held.LocalScale.X);
        pulse.Play();
        h.Step();
        AssertOnePulse(Samples(h, held, 2f), "a pulse paused in the frame it started");
    }

    [Fact]
    public void The_keypad_button_pulses_in_the_room_after_the_how_to_play_sheet()
    {
        var main = new TestGame();
        main.Store.isFirst = true;
        main.Load("Main");
        Assert.Equal(Status.HowToPlay, main.Game.status);
        main.Run(1.2f);
        main.Tap("TapZoomBack");
        main.Run(0.5f);
        Assert.Equal(Status.Wait, main.Game.status);
        var button = main.Game.Room.KeypadButton;
        // Wait for the start of a pulse, then follow one whole pulse.
        main.RunUntil(() => button.LocalScale.X < 1.001f, 3);
        AssertOnePulse(Samples(main, button, 2f), "the keypad button");
    }

    [Fact]
    public void Flash_ease_move_lands_exactly_and_follows_the_quadratic_curve()
    {
        var (g, _, obj) = Sandbox();
        // X and Z have values other than zero so that a move along Y that disturbed them would be
        // noticed at the end.
        obj.LocalPosition = new Vector3(7, 1800, 3);
        obj.DOLocalMoveY(1400, 1.2f).SetEase(Ease.Flash);
        g.Step();
        g.Run(0.6f);
        // 0.6 s is half of 1.2 s, where the curve gives 1 - 0.5 x 0.5 = 0.75: the object has
        // covered 300 of its 400 units and stands at 1500.
        Assert.Equal(1800 - 400 * 0.75f, obj.LocalPosition.Y, 1);
        g.Run(1f);
        Assert.Equal(new Vector3(7, 1400, 3), obj.LocalPosition);
    }

    /// <summary>
    /// Halfway, InExpo is 2 to the power -5, or 0.03125, and OutExpo is 1 minus that. At the ends
    /// the bare power would miss by about 0.001, so the rows for 0 and 1 require exact end values.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.Flash, 0.5f, 0.75f)]
    public void Eases(Ease ease, float t, float p) => Assert.Equal(p, EaseCurves.Evaluate(ease, t), 5);

    [Fact]
    public void A_tween_reads_its_start_at_the_first_update_and_stops_silently_without_its_target()
    {
        var (g, owner, obj) = Sandbox();
        var group = obj.AddComponent(new CanvasGroup { Alpha = 0.2f });
        var completed = false;
        group.DOFade(1, 1f).OnComplete(() => completed = true);
        group.Alpha = 0.6f;   // set after creation, before the first update: this is the start
        g.Step();
        // The first update shows the start value itself, without progress, so 0.6 here proves that
        // the 0.2 from creation was not used.
        Assert.Equal(0.6f, group.Alpha, 4);
        g.Run(0.5f);
        obj.Destroy();
        g.Run(1f);
        Assert.False(completed);
        // The tween must also leave the engine's list, not just stay quiet.
        Assert.Equal(0, g.Engine.Tweens.Count);
        _ = owner;
    }
}

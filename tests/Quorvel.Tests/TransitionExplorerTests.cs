/*
 * Searches the animated transitions for a tap that leaves the screens in a wrong state.
 * Transitions lists them as recipes, each building a game just as its animation begins. The test
 * plays a recipe once untouched, noting the controls on screen at each frame, then starts a fresh
 * game for each sampled frame and control, taps there and lets it settle. Play steps the game, the
 * splash and the adverts together, so a replay reaches the same frame in the same state. Try
 * collects faults from ScreenRule and AtRest, so that one run reports many.
 */
using System.Numerics;
using Quorvel.Game.ending;
using Quorvel.Game.scenes;
using Quorvel.Runtime;
using Xunit.Abstractions;
using static Quorvel.Tests.SavedGames;

namespace Quorvel.Tests;

/// <summary>
/// For every animated transition of both scenes: a finger on each control that is on screen at each frame of it
/// (covered ones included, as a quick finger would land there), then the game left to settle. The screen rule must
/// hold at every frame on the way, and once the game has settled no screen may be left half-way.
/// </summary>
public class TransitionExplorerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Ninety frames after a tap, in which whatever it set off must come to rest.
    /// </summary>
    private const float SettleSeconds = 1.5f;

    /// <summary>A game on the stepped clock, with the advertising SDK and the start-up card driven frame by frame.</summary>
    private sealed class Play
    {
        public Play(IPlayerPrefs? settings = null, float cardSeconds = 0, IPlayerPrefs? record = null)
        {
            // Without card time the splash counts as finished from the start, so the scene does
            // not wait for it.
            G = new TestGame(settings, splashFinished: cardSeconds <= 0, adverts: new AdNetwork(1f), record: record);
            CardSeconds = cardSeconds;
        }

        public TestGame G { get; }
        public AdNetwork Ads => G.Engine.Platform.Adverts;
        private float CardSeconds { get; }

        public void Frame()
        {
            // The flag is set before the step so that the game sees it in this very frame; the
            // adverts' due callbacks run after the step, between two frames.
            if (CardSeconds > 0)
                G.Splash.IsFinished = G.Engine.Time.RealNow >= CardSeconds;
            G.Step();
            Ads.RunDue();
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
                Frame();
        }

        /// <summary>
        /// Rounds up to whole frames. The small deduction keeps a product a hair above a whole
        /// number from costing an extra frame: 9.6 s is 576 frames, not 577.
        /// </summary>
        public void Run(float seconds) => Frames((int)Math.Ceiling(seconds * 60 - 1e-3));

        public void Press(string handler, int? argument = null)
        {
            // A recipe whose control is missing fails at once, instead of exploring a transition
            // that did not begin.
            Assert.True(G.TapControl(handler, argument), $"no control for {handler} {argument}");
            // A press takes one frame, so a recipe that ends in one hands over its game with the
            // transition already under way.
            Frame();
        }

        public void Dial(string number)
        {
            // One press and one frame per digit; subtracting '0' turns the character '4' into the
            // argument 4.
            foreach (var c in number)
                Press("TapNumber", c - '0');
        }

        /// <summary>Every control on screen, by path and the point a finger on it would touch.</summary>
        public List<(string path, Vector2 at)> Controls()
        {
            var list = new List<(string, Vector2)>();
            // Draw order lists what is on screen without asking whether something lies over it, so
            // covered buttons are kept.
            foreach (var o in G.Engine.Input.DrawOrder())
                if (o.GetComponent<Button>() != null)
                    list.Add((o.Path, Layout.Of(o).Center));
            return list;
        }
    }

    /// <summary>
    /// Start builds a new game on each call, since a tap spoils the one it is tried on. Seconds is
    /// how long the transition is watched, and Stride tries every n-th frame where trying all would
    /// take too long.
    /// </summary>
    private sealed record Transition(string Name, Func<Play> Start, float Seconds, int Stride = 1);

    private static Play Title(IPlayerPrefs? settings = null, IPlayerPrefs? record = null)
    {
        var p = new Play(settings, record: record);
        p.G.Engine.Scenes.LoadImmediately("Title");
        p.Frame();
        // The opening and the title's fade-in end at 7.5 s, so the title is at rest with time to
        // spare.
        p.Run(9.6f);
        return p;
    }


    /// <summary>The main scene at rest at a stage; the adverts' wrappers come along only where a transition needs them.</summary>
    private static Play InRoom(int stage, bool firstRoute = true, bool adverts = false)
    {
        var p = new Play(Saved(stage, firstRoute));
        if (adverts)
        {
            // What the title leaves behind: the store and the advert wrappers, with an advert loaded.
            p.G.Engine.Scenes.Register(AdRig.Harness, scene => TitleScene.AddAdvertRoots(scene, p.G.Session));
            p.G.Engine.Scenes.LoadImmediately(AdRig.Harness);
            p.Run(AdRig.LoadSeconds + 0.1f);
        }
        p.G.Load("Main");
        p.G.Store.LoadSaveDate();
        p.Run(0.1f);
        return p;
    }

    /// <summary>
    /// Returns the game it acted on, so a recipe can be written as a single expression.
    /// </summary>
    private static Play Then(Play p, Action<Play> act)
    {
        act(p);
        return p;
    }

    /// <summary>
    /// The names must differ, as the test finds its transition by name. Listing them starts no
    /// game; that happens when Start is called.
    /// </summary>
    private static IEnumerable<Transition> Transitions()
    {
        // The room's screens.
        yield return new("tray opening", () => Then(InRoom(3), p => p.Press("TapItem")), 0.5f);
        yield return new("tray closing", () => Then(InRoom(3), p =>
        {
            // A second passes before the closing tap, so the closing starts from a fully open
            // tray; the other closings wait likewise.
            p.Press("TapItem");
            p.Run(1);
            p.Press("TapItem");
        }), 0.2f);
        yield return new("zoom view opening", () => Then(InRoom(3), p =>
        {
            p.Press("TapItem");
            p.Run(1);
            p.Press("TapZoom");
        }), 0.5f);
        yield return new("zoom view closing", () => Then(InRoom(3), p =>
        {
            p.Press("TapItem");
            p.Run(1);
            p.Press("TapZoom");
            p.Run(1);
            p.Press("TapZoomBack");
        }), 0.2f);
        yield return new("keypad opening", () => Then(InRoom(3), p => p.Press("TapInputNumber")), 0.4f);
        yield return new("keypad closing", () => Then(InRoom(3), p =>
        {
            p.Press("TapInputNumber");
            p.Run(1);
            p.Press("TapBackAndAC");
        }), 0.2f);
        yield return new("menu opening", () => Then(InRoom(3), p => p.Press("TapMenu")), 0.5f);
        yield return new("menu closing", () => Then(InRoom(3), p =>
        {
            p.Press("TapMenu");
            p.Run(1);
            p.Press("EndMenu");
        }), 0.2f);
        yield return new("back to the title", () => Then(InRoom(3), p =>
        {
            p.Press("TapMenu");
            p.Run(1);
            p.Press("TapMoveTitle");
            p.Press("TapMoveTitleYes");
        }), 1.5f);
        yield return new("hint question", () => Then(InRoom(3), p => p.Press("StartHintPack")), 0.1f);
        yield return new("advert for a hint", () => Then(InRoom(3, adverts: true), p =>
        {
            p.Press("StartHintPack");
            // Six seconds at a stride of 6 cover the advert's wait, showing and return; the
            // adverts must be on hand in this room.
            p.Press("TapHintCheckYes");
        }), 6f, 6);
        yield return new("hint shown", () => Then(InRoom(3), p =>
        {
            // Raises the reward by hand, so the hint's appearance is explored without playing an
            // advert first.
            p.G.Store.rewardFlag = true;
            p.Frame();
        }), 0.1f);
        yield return new("how to play", () => Then(Title(), p =>
        {
            p.Press("TapButton", 1);
            // The new game's own fade is another entry; here the watching begins once the main
            // scene has taken over.
            p.G.RunUntil(() => p.G.Scene.Name == "Main", 10);
        }), 1.5f, 3);

        // The fax.
        yield return new("arrival", () => Then(InRoom(2), p =>
        {
            p.Press("TapInputNumber");
            p.Run(0.5f);
            p.Dial("1600");
            p.Press("TapFaxSend");
        }), 8.5f, 6);
        yield return new("arrival's last paper", () => Then(InRoom(2), p =>
        {
            p.Press("TapInputNumber");
            p.Run(0.5f);
            p.Dial("1600");
            p.Press("TapFaxSend");
            // Each paper gets 8.5 s to arrive before it is put away, so that what is watched is
            // the closing of the last one.
            p.Run(8.5f);
            p.Press("TapZoomBack");
            p.Run(8.5f);
            p.Press("TapZoomBack");
        }), 0.5f);
        yield return new("reply", () => Then(InRoom(2), p =>
        {
            p.Press("TapInputNumber");
            p.Run(0.5f);
            p.Dial("4649");
            p.Press("TapFaxSend");
        }), 4f, 6);

        // The endings.
        yield return new("ending hand-off and first page", () => Then(InRoom(8, firstRoute: false), p =>
        {
            p.Press("TapInputNumber");
            p.Run(0.5f);
            p.Dial("3301");
            p.Press("TapFaxSend");
        }), 12f, 20);
        yield return new("ending pages on skip", () => Then(InRoom(8, firstRoute: false), p =>
        {
            p.Press("TapInputNumber");
            p.Run(0.5f);
            p.Dial("5543");
            p.Press("TapFaxSend");
            p.Run(4);
            p.Press(nameof(EndAnimationManager.TapSkip));
        }), 12f, 20);
        yield return new("review screen", () => Then(InRoom(8, firstRoute: false), p =>
        {
            p.Press("TapInputNumber");
            p.Run(0.5f);
            p.Dial("5543");
            p.Press("TapFaxSend");
            p.Run(4);
            p.Press(nameof(EndAnimationManager.TapSkip));
            // Skipping shortens the pages but still takes time, so the review screen is waited
            // for, with 120 s as the limit.
            p.G.RunUntil(() => p.G.Scene.Find("canvasEndReview")?.ActiveSelf == true, 120);
            p.Run(1.5f);
            p.Press(nameof(EndAnimationManager.TouchTitle));
        }), 1.2f);

        // The title.
        yield return new("studio card and opening", () =>
        {
            // Built by hand, because the Title helper would play past the card and the opening
            // that are to be watched here.
            var p = new Play(Saved(5, firstRoute: false), cardSeconds: 1.5f);
            p.G.Engine.Scenes.LoadImmediately("Title");
            p.Frame();
            return p;
        }, 9.6f, 6);
        yield return new("new game fade and loading bar", () => Then(Title(Saved(4, firstRoute: true)), p => p.Press("TapButton", 1)), 3.6f, 3);
        yield return new("continue fade and loading bar", () => Then(Title(Saved(4, firstRoute: false)), p => p.Press("TapButton", 2)), 1.6f, 2);

        // Our own ways to the same taps, and the endings watched again from the title.
        yield return new("keypad opened by a digit", () => Then(InRoom(3), p =>
        {
            // A key in place of a finger; the frame after it lets the game act on it, as Press
            // does for taps.
            p.G.Engine.Input.Key("4");
            p.Frame();
        }), 0.4f);
        yield return new("menu opened by Escape", () => Then(InRoom(3), p =>
        {
            p.G.Engine.Input.Key("Escape");
            p.Frame();
        }), 0.5f);
        // Ending 5 is recorded as found, so the list on the title has it to play again.
        yield return new("replay's first page", () => Then(Title(Saved(8, firstRoute: false), Found(5)), p =>
        {
            p.Press(nameof(Game.title.EndingsList.TapEndings));
            p.Press(nameof(Game.title.EndingsList.TapEnding), 5);
        }), 4f, 10);
        yield return new("replay back to the list", () => Then(Title(Saved(8, firstRoute: false), Found(5)), p =>
        {
            p.Press(nameof(Game.title.EndingsList.TapEndings));
            p.Press(nameof(Game.title.EndingsList.TapEnding), 5);
            p.Press(nameof(EndAnimationManager.TapSkip));
            p.G.RunUntil(() => p.G.Scene.Find("canvasEndReview")?.ActiveSelf == true, 120);
            p.Run(1.5f);
            p.Press(nameof(EndAnimationManager.TouchTitle));
        }), 0.6f);
    }

    private static MemoryPlayerPrefs Found(int ending)
    {
        var record = new MemoryPlayerPrefs();
        // The key comes from the game's own record, so it matches the one the title's list reads.
        record.SetInt(EndingRecord.Key((Quorvel.Game.content.EndingId)(ending)), 1);
        return record;
    }

    /// <summary>
    /// Yields names and not the recipes, so each transition is a test case of its own that can be
    /// read and run by name.
    /// </summary>
    public static IEnumerable<object[]> TransitionNames() => Transitions().Select(t => new object[] { t.Name });

    [Theory, Trait(Speed.Name, Speed.Wander)]
    [MemberData(nameof(TransitionNames))]
    public void Every_tap_during_a_transition_leaves_the_screens_as_the_state_says(string name)
    {
        var transition = Transitions().Single(t => t.Name == name);
        var frames = (int)Math.Ceiling(transition.Seconds * 60);
        var faults = new List<string>();

        // The transition untouched, frame by frame: what is on screen, and the rule at every frame.
        var probe = transition.Start();
        var onScreen = new List<List<(string path, Vector2 at)>>();
        // Controls are noted before the frame is stepped, so onScreen[f] is the screen after f
        // steps, just where p.Frames(f) leaves a replay.
        for (var f = 0; f <= frames; f++)
        {
            Try(faults, $"untouched, frame {f}", () => ScreenRule.Check(probe.G));
            onScreen.Add(probe.Controls());
            probe.Frame();
        }

        var runs = 0;
        for (var f = 0; f <= frames; f++)
        {
            // The first two frames and the last are tried whatever the stride. For 8.5 s at stride
            // 6, that is 0, 1, 6, 12 and so on up to 510.
            if (f % transition.Stride != 0 && f != 1 && f != frames)
                continue;
            foreach (var (path, at) in onScreen[f])
            {
                runs++;
                var p = transition.Start();
                p.Frames(f);
                // The point was noted in the untouched run and still fits, because the replay has
                // taken the same steps.
                p.G.Engine.Input.Tap(at);
                var what = $"tap {path} at frame {f}";
                // The whole settling is one check: the first broken frame ends it, so a tap adds
                // at most one fault.
                Try(faults, what, () =>
                {
                    for (var s = 0; s < SettleSeconds * 60; s++)
                    {
                        p.Frame();
                        ScreenRule.Check(p.G);
                    }
                    AtRest(p.G);
                });
                // Ends the taps at this frame once more than forty faults are known, as further
                // ones add little; the message shows the first 25.
                if (faults.Count > 40)
                    break;
            }
        }
        output.WriteLine($"{name}: {frames + 1} frames, {runs} taps, {faults.Count} faults");
        Assert.True(faults.Count == 0, $"{name}:\n" + string.Join('\n', faults.Take(25)));
    }

    private static void Try(List<string> faults, string what, Action check)
    {
        try
        {
            check();
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException or InvalidOperationException)
        {
            var first = e.Message.Split('\n')[0];
            faults.Add($"{what}: {first}");
        }
    }

    /// <summary>No screen on view is left between its rest values once nothing animates it any more.</summary>
    internal static void AtRest(TestGame g)
    {
        var tweens = g.Engine.Tweens;
        foreach (var root in g.Scene.Roots)
            foreach (var o in root.SelfAndDescendants())
            {
                if (!o.ActiveInHierarchy)
                    continue;
                // Rest is fully clear or fully opaque, to within a ten-thousandth. A group still
                // tweening is not judged here.
                if (o.GetComponent<CanvasGroup>() is { } group && !tweens.IsTweening(group) && group.Alpha is > 1e-4f and < 1 - 1e-4f)
                    Assert.Fail($"{o.Path} is left half faded at {group.Alpha}");
                if (tweens.IsTweening(o))
                    continue;
                var s = o.LocalScale;
                // The zoom view's stage is fitted to the window (its paper is what pops).
                if (o.Name == "Stage" && s.X > 0 && s.X == s.Y)
                    continue;
                // The far sides are their neighbours turned about; the room's root undoes its pops to stay in place.
                if (o.Name is "SideLeftMirrored" or "SideRightMirrored" && Math.Abs(s.X + 1) < 1e-4f && Math.Abs(s.Y - 1) < 1e-4f)
                    continue;
                // The room's scale times the scale it is held at must come to 1: held at 0.5, the
                // room has to stand at 2.
                if (o.Name == "canvasBack" && RoomAtRest.Held(o) is { } held && Math.Abs(s.X * held - 1) < 1e-4f && s.X == s.Y)
                    continue;
                // An ending's page is read at the size the window gives it.
                if (RoomAtRest.AtReadingSize(o))
                    continue;
                // These two rest at half size as well as at full size. Both axes must match the
                // same value, so 0.5 by 1 is still reported.
                var rest = o.Name is "Back_Menu" or "Back_Item" ? new[] { 0.5f, 1f } : new[] { 1f };
                if (!rest.Any(v => Math.Abs(s.X - v) < 1e-4f && Math.Abs(s.Y - v) < 1e-4f))
                    Assert.Fail($"{o.Path} is left half popped at {s.X}");
            }
    }
}

using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Desktop.Drawing;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.ending;
using Quorvel.Game.game;
using Quorvel.Runtime;
using Image = Quorvel.Runtime.Image;

namespace Quorvel.Tests;

/// <summary>
/// A window frame whose scene state has not changed is not drawn at all: every change that alters the picture must
/// change the state, or the screen would go on showing the frame before it.
/// </summary>
public class StillFrameTests
{
    private const string Label = "canvasBack/ButtonNewGame/text";
    private const string Picture = "canvasBack/Image";
    private const string Control = "canvasBack/ButtonNewGame";

    // Each change is one a running game can make; each must show in the next frame's drawing.
    private static readonly Dictionary<string, Action<TestGame>> Changes = new()
    {
        ["moved"] = g => g.Find(Label).LocalPosition += new Vector3(30, 0, 0),
        ["scaled"] = g => g.Find(Control).LocalScale = new Vector3(1.2f, 1.2f, 1),
        ["resized"] = g => g.Find(Control).Size += new Vector2(40, 0),
        ["pivot moved"] = g => g.Find(Control).Pivot = new Vector2(0, 0),
        ["stretched"] = g => g.Find(Control).Stretch = true,
        ["hidden"] = g => g.Find(Control).SetActive(false),
        ["picture switched off"] = g => g.Find(Picture).Get<Image>().Enabled = false,
        ["destroyed"] = g => g.Find(Control).Destroy(),
        ["box added"] = g => g.Find(Label).AddComponent<Image>().Color = new Color(1, 0, 0),
        ["picture recoloured"] = g => g.Find(Picture).Get<Image>().Color = new Color(0.5f, 0.5f, 0.5f),
        ["picture emptied"] = g => g.Find(Picture).Get<Image>().Sprite = null,
        ["picture cut"] = g => g.Find(Picture).Get<Image>().FillAmount = 0.5f,
        ["picture rounded"] = g => g.Find(Picture).Get<Image>().CornerRadius = 40,
        ["picture in high contrast"] = g => g.Find(Picture).Get<Image>().HighContrast = true,
        ["ink deepened"] = g => g.Find(Picture).Get<Image>().DeepenInk = true,
        ["words"] = g => g.Find(Label).Get<Text>().Content = "xyz",
        ["words recoloured"] = g => g.Find(Label).Get<Text>().Color = new Color(1, 0, 0),
        ["words larger"] = g => g.Find(Label).Get<Text>().FontSize += 10,
        ["words aligned"] = g => g.Find(Label).Get<Text>().Align = TextAlign.Right,
        ["fewer characters revealed"] = g => g.Find(Label).Get<Text>().MaxVisibleCharacters = 1,
        ["characters hidden"] = g => g.Find(Label).Get<Text>().HiddenFromCharacter = 1,
        ["another face"] = g => g.Find(Label).Get<Text>().Typeface = Typeface.Typewriter,
        ["faded"] = g => g.Find(Control).AddComponent<CanvasGroup>().Alpha = 0.5f,
        ["text size"] = g => g.Engine.Comfort.TextScale = 1.5f,
        ["language"] = g => g.Press("TapLanguage", 1),
        ["tween"] = g => g.Find(Control).DOScale(2f, 0.5f),
        ["pointer over a control"] = g =>
        {
            g.Engine.Input.PointerMove(Layout.Of(g.Find(Control)).Center);
        },
        ["focus ring"] = g => g.Key("Tab"),
    };

    public static TheoryData<string> Cases() => new(Changes.Keys);

    private static (TestGame g, HeadlessFrames f, SceneWatch watch) AtRest()
    {
        var g = new TestGame();
        var f = new HeadlessFrames(g, 1920, 1080);
        g.Load("Title");
        g.Run(14);
        return (g, f, new SceneWatch(g.Engine));
    }

    private static SceneState State(SceneWatch watch) => watch.Now(false, 0, 0, false);

    private static bool SameDrawing(DrawCommand[] a, DrawCommand[] b) =>
        MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.AsSpan()));

    [Fact]
    public void The_title_at_rest_keeps_its_state_and_its_drawing()
    {
        var (g, f, watch) = AtRest();
        var state = State(watch);
        // The first drawing also takes the ground beside the canvas; the ones after it draw from that ground.
        f.Frame();
        var drawing = f.Frame();
        for (var i = 0; i < 120; i++)
        {
            g.Step();
            Assert.True(State(watch).Same(state), $"the state changed {i + 1} frames into the rest");
        }
        Assert.True(SameDrawing(drawing, f.Frame()));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_that_alters_the_picture_changes_the_state(string change)
    {
        var (g, f, watch) = AtRest();
        var before = State(watch);
        var drawn = f.Frame();
        Changes[change](g);
        g.Step();
        var after = State(watch);
        // The case means something only if the change shows.
        Assert.False(SameDrawing(drawn, f.Frame()), $"'{change}' does not show in the drawing");
        Assert.False(after.Same(before), $"'{change}' shows, but the state says nothing changed");
    }

    [Fact]
    public void A_frame_that_moves_by_itself_is_never_the_same()
    {
        var (_, _, watch) = AtRest();
        var moving = watch.Now(false, 0, 0, noteShown: true);
        Assert.False(moving.Same(moving));
        Assert.False(State(watch).Same(watch.Now(true, 0, 0, false)), "a resize's end goes unseen");
        Assert.False(State(watch).Same(watch.Now(false, 0.5f, 0.5f, false)), "the card's fade goes unseen");
    }

    [Fact]
    public void The_window_size_is_a_change_of_the_scene()
    {
        var (g, _, watch) = AtRest();
        var before = State(watch);
        g.Engine.WindowSize += new Vector2(100, 0);
        Assert.False(State(watch).Same(before));
    }

    /// <summary>
    /// Along whole playthroughs (every screen, both routes, every ending), at every frame: a frame whose state is the
    /// one before draws exactly what the frame before drew, so leaving it undrawn shows the right picture.
    /// </summary>
    [Theory, Trait(Speed.Name, Speed.Wander)]
    [MemberData(nameof(Runs))]
    public void Along_a_playthrough_an_unchanged_state_draws_the_same(string script, string lang)
    {
        var run = TimelineTests.Runs.Single(r => r.Script == script);
        HeadlessFrames? f = null;
        SceneWatch? watch = null;
        SceneState shown = default;
        DrawCommand[]? drawn = null;
        var (same, changed, frame) = (0, 0, 0);
        var wrong = new List<string>();
        TimelineTests.Play(run, lang, g =>
        {
            frame++;
            f ??= new HeadlessFrames(g, 1920, 1080);
            watch ??= new SceneWatch(g.Engine);
            var state = State(watch);
            var drawing = f.Frame();
            if (drawn != null && state.Same(shown))
            {
                same++;
                if (!SameDrawing(drawn, drawing) && wrong.Count < 10)
                    wrong.Add($"frame {frame} ({g.Engine.Time.RealNow:0.00} s, {g.Engine.Scenes.Current?.Name}): the state is unchanged, the drawing is not");
            }
            else
            {
                changed++;
                // A changed frame may also take the ground beside the canvas again, which the frames after it draw
                // from: they draw what this frame's drawing, made once more, draws.
                drawing = f.Frame();
            }
            (shown, drawn) = (state, drawing);
        });
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Both kinds of frame really happen along the way.
        Assert.True(same > changed / 10 && changed > 100, $"{same} unchanged and {changed} changed frames");
    }

    public static TheoryData<string, string> Runs()
    {
        var data = new TheoryData<string, string>();
        foreach (var run in TimelineTests.Runs)
            data.Add(run.Script, run.Script.StartsWith("e2e/1", StringComparison.Ordinal) ? "en" : "ja");
        return data;
    }

    // ---- Sleeping on a still screen: the window may sleep until the engine's next change of its own ----

    private sealed class Due(double inSeconds) : Component
    {
        protected override void Update() => Engine.DueAt(Engine.Time.RealNow + inSeconds);
    }

    private sealed class Owner : Component;

    private static IEnumerator Waiting(object wait)
    {
        yield return wait;
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }

    // Each with how long after the frame nothing changes by itself (infinity: until input comes).
    private static readonly Dictionary<string, (Action<Engine, GameObject> make, double rest)> Rests = new()
    {
        ["nothing running"] = ((_, _) => { }, double.PositiveInfinity),
        ["a routine waiting 2 s"] = ((_, o) => o.GetComponent<Owner>()!.StartCoroutine(Waiting(new WaitForSeconds(2))), 2),
        ["a routine waiting 2 s at half speed"] = ((e, o) =>
        {
            e.Time.TimeScale = 0.5f;
            o.GetComponent<Owner>()!.StartCoroutine(Waiting(new WaitForSeconds(2)));
        }, 4),
        ["a routine going on every frame"] = ((_, o) => o.GetComponent<Owner>()!.StartCoroutine(EveryFrame()), 0),
        ["a routine waiting for a condition"] = ((_, o) => o.GetComponent<Owner>()!.StartCoroutine(Waiting(new WaitUntil(() => false))), 0),
        ["a routine waiting for a tap"] = ((_, o) => o.GetComponent<Owner>()!.StartCoroutine(Waiting(new WaitUntil(() => false, turnsOnInput: true))), double.PositiveInfinity),
        ["a tween moving"] = ((_, o) => o.DOScale(2, 5), 0),
        ["a tween paused"] = ((_, o) => o.DOScale(2, 5).Pause(), double.PositiveInfinity),
        ["a step's own moment"] = ((_, o) => o.AddComponent(new Due(0.7)), 0.7),
        ["the advert network's next work"] = ((e, _) => e.Platform.Adverts.Thread.Schedule(1.5f, () => { }), 1.5),
        ["work posted from another thread"] = ((e, _) => Task.Run(() => e.Post(() => { })).Wait(), 0),
    };

    public static TheoryData<string> RestCases() => new(Rests.Keys);

    [Theory]
    [MemberData(nameof(RestCases))]
    public void The_engine_rests_until_its_next_change_of_its_own(string setup)
    {
        var engine = new Engine(new Platform
        {
            AssetRoot = Path.GetTempPath(),
            Settings = new MemoryPlayerPrefs(),
            Links = new RecordingLinkOpener(),
            Network = new ManualNetwork(),
            Date = new FixedDate(new DateOnly(2026, 1, 1)),
            Splash = new ManualSplash(),
            Log = new RecordingLog(),
        });
        engine.Scenes.Register("S", sc => sc.CreateRoot("o").AddComponent<Owner>());
        engine.Scenes.LoadImmediately("S");
        engine.Step(1 / 60f);
        var posted = 0;
        engine.Posted = () => Interlocked.Increment(ref posted);
        var (make, rest) = Rests[setup];
        make(engine, engine.Scenes.Current!.Find("o")!);
        var made = engine.Time.RealNow;
        if (setup.StartsWith("work posted", StringComparison.Ordinal))
        {
            Assert.Equal(1, posted);
            Assert.Equal(engine.Time.RealNow, engine.RestsUntil);
            return;
        }
        engine.Step(1 / 60f);
        // A step's moment is asked for in the frame; the rest were set before it.
        var from = setup == "a step's own moment" || rest == 0 ? engine.Time.RealNow : made;
        Assert.Equal(from + rest, engine.RestsUntil, 3);
    }

    /// <summary>
    /// The ending's page waiting for a click blinks by itself: a host that sleeps as long as the engine lets it (at most
    /// the window's longest rest) sees every blink and the quiet mark's fade at the frame a host stepping every 1/60 s
    /// sees them, with a handful of wake-ups a second instead of sixty.
    /// </summary>
    [Fact]
    public void A_host_that_sleeps_on_the_waiting_page_sees_every_blink_when_one_that_never_sleeps_does()
    {
        List<(double at, string looks)> Watch(bool sleeps, out int wakes)
        {
            var g = AtTheWaitingPage();
            var page = Presenter(g)!;
            var seen = new List<(double, string)>();
            string? last = null;
            var end = g.Engine.Time.RealNow + 6;
            wakes = 0;
            var delta = TestGame.Frame;
            while (g.Engine.Time.RealNow < end)
            {
                var version = g.Engine.SceneVersion;
                g.Engine.Step(delta);
                wakes++;
                var looks = $"{page.tmp_text.DrawnCharacters} {page.tmp_waitMark?.Color.A:0.###} {page.tmp_waitMark?.GameObject.ActiveSelf}";
                if (looks != last)
                    seen.Add((g.Engine.Time.RealNow, looks));
                last = looks;
                // As the window does: after a frame that changed nothing, a sleep until the engine's next moment;
                // else a frame at the window's pace.
                var rest = g.Engine.SceneVersion != version ? 0 : Math.Min(WindowRun.MaxRestSeconds, g.Engine.RestsUntil - g.Engine.Time.RealNow);
                delta = sleeps && rest > TestGame.Frame ? (float)rest : TestGame.Frame;
            }
            return seen;
        }

        var every = Watch(sleeps: false, out var frames);
        var slept = Watch(sleeps: true, out var wakes);
        Assert.True(every.Count >= 10, $"only {every.Count} changes in 6 s of the page: " + string.Join(", ", every));
        Assert.Equal(every.Select(c => c.looks), slept.Select(c => c.looks));
        // The window wakes at the moment itself, the stepping host at the first frame after it.
        Assert.All(every.Zip(slept), pair => Assert.True(Math.Abs(pair.First.at - pair.Second.at) <= TestGame.Frame + 1e-4,
            $"'{pair.First.looks}' at {pair.First.at:0.000} s stepping every frame, at {pair.Second.at:0.000} s sleeping"));
        Assert.True(wakes < frames / 3, $"{wakes} wake-ups against {frames} frames");
    }

    private static EndAnimationManager? Presenter(TestGame g) =>
        g.Engine.Components.OfType<EndAnimationManager>().FirstOrDefault(p => !p.IsDestroyed);

    private static TestGame AtTheWaitingPage()
    {
        var settings = new MemoryPlayerPrefs();
        settings.SetInt("storyNumber", 8);
        settings.SetInt("isFirstRoute", 1);
        var g = new TestGame(settings);
        g.Load("Title");
        g.Run(12);
        g.Press("TapButton", 2);
        g.RunUntil(() => g.Engine.Scenes.Current?.Name == "Main" && g.Game.status == Status.Wait, 30);
        g.Run(1);
        g.Press("TapInputNumber");
        g.Run(0.5f);
        foreach (var digit in "3301")
            g.Press("TapNumber", digit - '0');
        g.Press("TapFaxSend");
        // The page has typed out and waits for a click: its cursor blinks, and the quiet mark comes.
        g.RunUntil(() => Presenter(g) is { } p && p.canvasEndAnimation.ActiveSelf && p.tmp_waitMark is { GameObject.ActiveInHierarchy: true }, 90);
        return g;
    }
}

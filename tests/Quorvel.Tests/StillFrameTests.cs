using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Desktop.Drawing;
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
}

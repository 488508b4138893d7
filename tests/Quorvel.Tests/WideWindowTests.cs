using System.Numerics;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.game;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The window beyond the portrait canvas: the room's sides, the zoom view's fitted paper, and every label in its box.</summary>
public class WideWindowTests
{
    /// <summary>A window of this shape (width over height) in canvas units: the canvas fits it one way.</summary>
    private static Vector2 Window(float shape) => Viewport.Fit((int)MathF.Round(1920 * shape), 1920).WindowUnits;

    [Theory]
    // shape, with the banner: the paper's width, and whether it reaches past the canvas's sides
    [InlineData(4 / 3f, true, 1095.8f, true)]
    [InlineData(16 / 9f, true, 1095.8f, true)]
    [InlineData(21 / 9f, true, 1095.8f, true)]
    [InlineData(3 / 4f, true, 1095.8f, true)]
    // the canvas's own shape and taller: as wide as the canvas allows
    [InlineData(9 / 16f, true, 1056f, false)]
    [InlineData(9 / 20f, true, 1056f, false)]
    // with no banner the controls stand on the canvas's bottom, and the paper grows
    [InlineData(16 / 9f, false, 1215.1f, true)]
    [InlineData(9 / 16f, false, 1056f, false)]
    public void The_zoom_paper_is_as_large_as_the_window_allows(float shape, bool banner, float width, bool beyondCanvas)
    {
        var window = Window(shape);
        var floor = banner ? ZoomLayout.BannerTop : -Layout.CanvasHeight / 2;
        var (centre, size) = ZoomLayout.RestingPaper(window, floor);
        Assert.Equal(width, size.X, 0.5f);
        // The pictures' own shape, sharp from the full picture.
        Assert.Equal(1414f / 1000f, size.Y / size.X, 0.002f);
        Assert.Equal(beyondCanvas, size.X > Layout.CanvasWidth);
        Assert.True(size.X <= window.X - 2 * ZoomLayout.Margin + 0.01f, "wider than the window");
        var top = centre.Y + size.Y / 2;
        var bottom = centre.Y - size.Y / 2;
        Assert.True(top <= Layout.CanvasHeight / 2 - ZoomLayout.Margin + 0.01f, $"top {top} above the canvas");
        var band = ZoomLayout.BandTop + (floor - ZoomLayout.BannerTop);
        Assert.True(bottom >= band + ZoomLayout.Margin - 0.01f, $"bottom {bottom} on the controls at {band}");
        // Height-bound windows use the whole height between the canvas's top and the controls.
        if (beyondCanvas)
            Assert.Equal(Layout.CanvasHeight / 2 - 2 * ZoomLayout.Margin - band, size.Y, 0.5f);
    }

    [Fact]
    public void In_a_wide_window_the_zoom_view_pops_and_an_arrival_slides_in_the_paper_s_own_size()
    {
        var g = FaxPlay.AtStage(2);
        g.Engine.WindowSize = Window(16 / 9f);
        g.Run(1);
        var banner = g.Engine.Scenes.Persistent.Find(BannerView.RootName) is { ActiveInHierarchy: true } strip ? Layout.Of(strip).Top : -Layout.CanvasHeight / 2;
        var (centre, size) = ZoomLayout.RestingPaper(g.Engine.WindowSize, banner);
        // The tray's enlarge key: the paper pops up from half its fitted size, about its own centre.
        g.Tap("TapItem");
        g.Run(1);
        g.Tap("TapZoom");
        var popping = Layout.Of(g.ZoomPaper());
        Assert.True(popping.Width >= size.X * 0.5f && popping.Width <= size.X * 0.9f, $"{popping.Width} of {size.X}");
        Assert.Equal(centre.Y, popping.Center.Y, 1f);
        g.Run(1);
        var rest = Layout.Of(g.ZoomPaper());
        Assert.Equal(size.X, rest.Width, 0.5f);
        Assert.Equal(size.Y, rest.Height, 0.5f);
        Assert.Equal(centre, rest.Center);

        // The next stage's arrival: out of the slot above the window, to the same resting place.
        g.Tap("TapZoomBack");
        g.Run(1);
        g.Tap("TapItem");
        g.Run(1);
        g.Send("1600");
        g.RunUntil(() => g.Game.status == Status.FaxAnimation && g.ZoomPaper().ActiveInHierarchy, 10);
        g.Step();
        // 1750 of the paper's own units above its resting place: out of the slot at the top.
        Assert.Equal(centre.Y + 1750 * size.Y / ZoomLayout.BasePaper.Y, Layout.Of(g.ZoomPaper()).Center.Y, 1f);
        g.RunUntil(() => g.ZoomBack().ActiveSelf, 10);
        var arrived = Layout.Of(g.ZoomPaper());
        Assert.Equal(centre.Y, arrived.Center.Y, 0.5f);
        Assert.Equal(size.X, arrived.Width, 0.5f);
    }

    [Fact]
    public void The_zoom_keys_magnify_and_dim_at_their_ends()
    {
        var g = FaxPlay.AtStage(3);
        g.Run(1);
        g.Tap("TapItem");
        g.Run(1);
        g.Tap("TapZoom");
        g.Run(1);
        var zoom = g.ZoomPaper().Get<Zoomable>().Zoom;
        var level = g.Find("canvasPaperZoom/ImageBack/ZoomLevel").Get<Text>();
        Assert.Equal("100%", level.Content);
        // Nothing to undo at the whole page: out and fit are dimmed and take nothing.
        Assert.False(g.Press(nameof(ZoomKeys.TapZoomOut)) && zoom.IsZoomed);
        Assert.Null(g.Engine.Input.HitTest(Layout.Of(g.Find("canvasPaperZoom/ImageBack/ButtonZoomFit")).Center));
        for (var i = 0; i < 8; i++)
            g.Press(nameof(ZoomKeys.TapZoomIn));
        g.Step();
        Assert.Equal(PictureZoom.MaxScale, zoom.Scale);
        Assert.Equal("300%", level.Content);
        Assert.Null(g.Engine.Input.HitTest(Layout.Of(g.Find("canvasPaperZoom/ImageBack/ButtonZoomIn")).Center));
        g.Tap(nameof(ZoomKeys.TapZoomOut));
        g.Step();
        Assert.Equal(PictureZoom.MaxScale / ZoomKeys.Step, zoom.Scale, 3);
        g.Tap(nameof(ZoomKeys.TapZoomFit));
        g.Step();
        Assert.False(zoom.IsZoomed);
        Assert.Equal("100%", level.Content);
    }

    [Theory]
    [InlineData("Main", true, "-2")]
    [InlineData("Title", true, "-2")]
    [InlineData("Title", false, "-1")]
    public void The_room_s_sides_continue_its_picture_edge_to_edge(string scene, bool firstRoute, string picture)
    {
        var g = new TestGame();
        g.Store.SetisFirstRoute(firstRoute);
        g.Load(scene);
        g.Run(0.5f);
        var backdrop = scene == "Main" ? g.Find("canvasBack/Back_Menu/Back_Item/Image") : g.Find("canvasBack/Image");
        Check();
        if (scene == "Main")
        {
            // The room shrinks behind the tray with its sides.
            g.Run(2);
            g.Tap("TapItem");
            g.Run(1);
            Check();
        }

        void Check()
        {
            Assert.Equal(picture, backdrop.Get<Image>().Sprite!.Name);
            var middle = Layout.Of(backdrop);
            var left = Layout.Of(backdrop.Child("SideLeft"));
            var right = Layout.Of(backdrop.Child("SideRight"));
            Assert.Equal(middle.Left, left.Right, 0.01f);
            Assert.Equal(middle.Right, right.Left, 0.01f);
            foreach (var (side, rect, name) in new[] { (backdrop.Child("SideLeft"), left, "_left"), (backdrop.Child("SideRight"), right, "_right") })
            {
                Assert.True(side.GetComponent<WindowWide>() != null);
                var sprite = side.Get<Image>().Sprite!;
                Assert.Equal(picture + name, sprite.Name);
                Assert.True(File.Exists(sprite.Path));
                Assert.Equal((middle.Bottom, middle.Height), (rect.Bottom, rect.Height));
                // Drawn at the picture's own shape: nothing stretched.
                Assert.Equal(sprite.Width / (float)sprite.Height, rect.Width / rect.Height, 0.002f);
            }
            // 21:9 in all, the canvas's own picture in the middle.
            Assert.Equal(21 / 9f, (right.Right - left.Left) / middle.Height, 0.01f);
        }
    }
}

/// <summary>Every label that shows, in every state the screen rule knows, measured with the bundled font against its box.</summary>
public class LabelFitTests
{
    private static readonly FontMetrics Metrics =
        FontMetrics.Read(File.ReadAllBytes(Path.Combine(DesktopProgram.RepoRoot, "assets", "Fonts", "ipaexg.ttf")));
    // Closing marks hang past a full line's end by rule; they are not an overflow.
    private const string Hanging = "。、，．」』）】〕〉》｝］〟’”！？!?,.)]}:;";

    /// <summary>What is wrong with one label as the desktop lays it out: wider or taller than its box, or wrapped in a
    /// box made for one line.</summary>
    private static string? Fault(Text t)
    {
        var box = Layout.Of(t.GameObject);
        var scale = MathF.Abs(box.Scale.Y);
        if (scale < 1e-3f)
            return null;
        // In the label's own units, as it rests.
        var width = MathF.Abs(box.Width) / scale;
        var height = MathF.Abs(box.Height) / scale;
        var style = new TextStyle
        {
            Content = t.Content,
            FontPixels = t.FontSize,
            Width = width,
            Height = height,
            LineSpacing = t.LineSpacing,
            Wrap = t.Wrap,
        };
        float Advance(int cp) => Metrics.Advance(cp, t.FontSize) ?? t.FontSize / 2;
        var glyphs = TextLayout.Arrange(style, Advance);
        if (glyphs.Count == 0)
            return null;
        var lineHeight = t.FontSize * t.LineSpacing;
        var rows = glyphs.GroupBy(g => (int)MathF.Round(g.Y / lineHeight)).ToList();
        var widest = rows.Max(r => r.Where(g => g.Codepoint > 0xFFFF || !Hanging.Contains((char)g.Codepoint))
            .Select(g => g.X + Advance(g.Codepoint)).DefaultIfEmpty(0).Max());
        var lines = rows.Max(r => r.Key) + 1;
        var unwrapped = TextLayout.Arrange(style with { Wrap = false }, Advance).Select(g => (int)MathF.Round(g.Y / lineHeight)).Max() + 1;
        var where = $"{t.GameObject.Path} '{t.Content.Replace("\n", "⏎")}' at {t.FontSize}";
        if (widest > width + 0.5f)
            return $"{where}: {widest:0} wide in {width:0}";
        if (lines * lineHeight > height + t.FontSize * 0.2f)
            return $"{where}: {lines} lines ({lines * lineHeight:0}) in {height:0} high";
        if (lines > unwrapped && height < 2 * lineHeight)
            return $"{where}: wraps onto {lines} lines in a one-line box";
        return null;
    }

    [Fact]
    public void The_page_count_stays_on_one_line_at_every_count_in_the_tray_and_the_zoom_view()
    {
        var g = FaxPlay.AtStage(8, firstRoute: false);
        g.Run(1);
        g.Tap("TapItem");
        g.Run(1);
        g.Tap("TapZoom");
        g.Run(1);
        var labels = new[] { g.Find("canvasPaper/PaperPack/Page"), g.Find("canvasPaperZoom/ImageBack/Steps/Page") }
            .Select(o => o.Get<Text>()).ToArray();
        var faults = new List<string>();
        for (var max = 1; max <= 16; max++)
            for (var n = 1; n <= max; n++)
                foreach (var label in labels)
                {
                    label.Content = PageIndicator.Caption(n, max);
                    var box = Layout.Of(label.GameObject);
                    var style = new TextStyle
                    {
                        Content = label.Content,
                        FontPixels = label.FontSize,
                        Width = box.Width / box.Scale.Y,
                        Height = box.Height / box.Scale.Y,
                        LineSpacing = label.LineSpacing,
                        Wrap = label.Wrap
                    };
                    var glyphs = TextLayout.Arrange(style, cp => Metrics.Advance(cp, label.FontSize) ?? label.FontSize / 2);
                    if (glyphs.Select(x => x.Y).Distinct().Count() != 1)
                        faults.Add($"{label.GameObject.Path} '{label.Content}' breaks");
                    if (Fault(label) is { } fault)
                        faults.Add(fault);
                }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void CheckVisible(TestGame g, string state, List<string> faults)
    {
        var roots = g.Scene.Roots.Concat(g.Engine.Scenes.Persistent.Roots);
        foreach (var o in roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy))
            foreach (var t in o.GetComponents<Text>())
                if (t.Enabled && t.Content.Length > 0 && Fault(t) is { } fault && !faults.Any(f => f.EndsWith(fault, StringComparison.Ordinal)))
                    faults.Add($"{state}: {fault}");
    }

    [Fact]
    public void Every_label_that_shows_fits_its_box_in_every_state_with_the_tray_at_16_papers()
    {
        var faults = new List<string>();
        var g = FaxPlay.AtStage(8, firstRoute: false);
        void Look(string state, float seconds = 1)
        {
            g.Run(seconds);
            ScreenRule.Check(g);
            CheckVisible(g, state, faults);
        }
        Look("room");
        g.Tap("TapItem");
        Look("tray");
        Assert.Equal(16, g.Game.Papers.itemNumber_Max);
        for (var i = 0; i < 16; i++)
        {
            g.Tap("TapPaperRight");
            Look($"tray at {g.Game.Papers.itemNumber}/16", 0.3f);
        }
        g.Tap("TapZoom");
        Look("zoom");
        for (var i = 0; i < 16; i++)
        {
            g.Tap("TapPaperRight");
            Look($"zoom at {g.Game.Papers.itemNumber}/16", 0.2f);
        }
        for (var i = 0; i < 6; i++)
        {
            g.Press(nameof(ZoomKeys.TapZoomIn));
            Look("zoomed in", 0.1f);
        }
        g.Tap("TapZoomBack");
        Look("tray again");
        g.Tap("TapItem");
        Look("room again");
        g.Tap("TapInputNumber");
        Look("keypad");
        g.Dial("12");
        Look("keypad typed", 0.3f);
        while (g.Game.status == Status.InputNumber)
            g.Tap("TapBackAndAC");
        Look("room after the keypad");
        Assert.Equal(Status.Wait, g.Game.status);
        g.Tap("TapMenu");
        Look("menu");
        Assert.Equal(Status.Menu, g.Game.status);
        g.Tap("TapMoveTitle");
        Look("confirmation");
        g.Tap("TapMoveTitleNo");
        g.Tap("EndMenu");
        Look("room after the menu");
        g.Tap("StartHintPack");
        Look("hint question");
        g.Tap("TapHintCheckNo");
        Look("room after the hint");
        g.Send("3301");
        for (var i = 0; i < 12; i++)
            Look("ending", 0.5f);
        g.Tap("TapSkip");
        Look("review", 6);

        // A reply to a wrong number, an arrival with more papers to come, and the title.
        g = FaxPlay.AtStage(2);
        g.Run(1);
        g.Send("1234");
        for (var i = 0; i < 8; i++)
            Look("reply", 0.5f);
        var a = FaxPlay.AtStage(1);
        a.Run(1);
        a.Send("0000");
        a.RunUntil(() => a.Game.status == Status.FaxAnimation && a.ZoomBack().ActiveInHierarchy, 20);
        g = a;
        Look("arrival", 0.2f);
        var first = new TestGame();
        first.Load(Quorvel.Game.GameSetup.TitleScene);
        g = first;
        Look("title", 12);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

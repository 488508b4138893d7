using System.Numerics;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The window beyond the portrait canvas: the room's sides, the zoom view's fitted paper, and every label in its box.</summary>
public class WideWindowTests
{
    /// <summary>A window of this shape (width over height) in canvas units: the canvas fits it one way.</summary>
    private static Vector2 Window(float shape) => Viewport.Fit((int)MathF.Round(1920 * shape), 1920).WindowUnits;

    [Theory]
    // shape, with the banner: whether the controls stand in the rail beside the paper
    [InlineData(4 / 3f, true, true)]
    [InlineData(16 / 10f, true, true)]
    [InlineData(16 / 9f, true, true)]
    [InlineData(21 / 9f, true, true)]
    [InlineData(32 / 9f, true, true)]
    [InlineData(16 / 9f, false, true)]
    // square, the canvas's own shape and taller: the band under the paper
    [InlineData(1f, true, false)]
    [InlineData(3 / 4f, true, false)]
    [InlineData(9 / 16f, true, false)]
    [InlineData(9 / 20f, true, false)]
    [InlineData(9 / 16f, false, false)]
    public void The_zoom_paper_is_as_large_as_the_window_allows_with_its_controls_beside_or_under_it(float shape, bool banner, bool rail)
    {
        var window = Window(shape);
        var floor = banner ? ZoomLayout.BannerTop : -Layout.CanvasHeight / 2;
        var f = ZoomLayout.Arrange(window, floor);
        Assert.Equal(rail, f.Rail);
        // The pictures' own shape, inside the window, under the canvas's top and on the floor.
        Assert.Equal(1414f / 1000f, f.Size.Y / f.Size.X, 0.002f);
        Assert.True(f.Size.X <= window.X - 2 * ZoomLayout.Margin + 0.01f, "wider than the window");
        Assert.True(f.Top <= Layout.CanvasHeight / 2 - ZoomLayout.Margin + 0.01f, $"top {f.Top} above the canvas");
        if (rail)
        {
            // The paper takes the height from the top to the banner (or the canvas's bottom), the rail to its left
            // inside the window, the thumbnails' room to its right.
            Assert.Equal(floor + ZoomLayout.Margin, f.Bottom, 0.5f);
            Assert.True(f.RailX - ZoomLayout.RailWidth / 2 >= -window.X / 2 + ZoomLayout.Margin - 0.01f, "the rail leaves the window");
            Assert.True(f.RailX + ZoomLayout.RailWidth / 2 <= f.Centre.X - f.Size.X / 2 - ZoomLayout.Gap + 0.01f, "the rail is on the paper");
            var (left, right) = f.ThumbnailRoom(window);
            Assert.True(left >= f.Centre.X + f.Size.X / 2 && right <= window.X / 2);
            foreach (var (name, y, w, h, _) in ZoomLayout.RailPlaces)
                Assert.True(y + h / 2 <= f.Top - f.Bottom, $"{name} below the paper's foot");
        }
        else
        {
            var band = ZoomLayout.BandTop + (floor - ZoomLayout.BannerTop);
            Assert.True(f.Bottom >= band + ZoomLayout.Margin - 0.01f, $"bottom {f.Bottom} on the controls at {band}");
        }
        // Never smaller than the other layout would make it.
        var other = rail ? Math.Min(Math.Max(1, window.X - 2 * ZoomLayout.Margin) / ZoomLayout.BasePaper.X,
            (Layout.CanvasHeight / 2 - ZoomLayout.Margin - (ZoomLayout.BandTop + (floor - ZoomLayout.BannerTop) + ZoomLayout.Margin)) / ZoomLayout.BasePaper.Y) : 0;
        Assert.True(f.Scale >= other - 1e-4f);
    }

    [Theory]
    [InlineData(16 / 9f)]
    [InlineData(16 / 10f)]
    [InlineData(21 / 9f)]
    public void On_a_landscape_screen_the_enlarged_paper_is_at_least_1_6_times_the_tray_s(float shape)
    {
        var g = FaxPlay.AtStage(3);
        g.Engine.WindowSize = Window(shape);
        g.Run(1);
        g.Tap("TapItem");
        g.Run(1);
        var tray = Layout.Of(g.Find("canvasPaper/PaperPack/ImagePaper"));
        // The tray draws the picture at its own shape inside that box.
        var trayArea = Math.Min(tray.Width, tray.Height * 1000 / 1414f) * Math.Min(tray.Height, tray.Width * 1414 / 1000f);
        g.Tap("TapZoom");
        g.Run(1);
        var zoom = Layout.Of(g.ZoomPaper());
        Assert.True(zoom.Width * zoom.Height >= 1.6f * trayArea, $"{zoom.Width * zoom.Height / trayArea:0.00} times the tray's paper");
    }

    [Fact]
    public void Thumbnails_of_the_tray_s_papers_stand_beside_the_enlarged_one_and_open_it()
    {
        var g = FaxPlay.AtStage(8, firstRoute: false);
        g.Engine.WindowSize = Window(16 / 9f);
        g.Run(1);
        g.Tap("TapItem");
        g.Run(1);
        g.Tap("TapZoom");
        g.Run(1);
        var thumbs = Enumerable.Range(1, 16).Select(n => g.Find($"canvasPaperZoom/ImageBack/Thumbnails/Paper{n}")).ToArray();
        var paper = Layout.Of(g.ZoomPaper());
        foreach (var t in thumbs)
        {
            var r = Layout.Of(t);
            Assert.True(t.ActiveInHierarchy && r.Left >= paper.Right && r.Right <= g.Engine.WindowSize.X / 2, $"{t.Name} at {r.Left}..{r.Right}");
            Assert.NotNull(t.Get<Image>().Sprite);
        }
        // The rail's words fit their boxes at the rail's reading size.
        var rail = g.Find("canvasPaperZoom/ImageBack").SelfAndDescendants().Where(o => o.ActiveInHierarchy)
            .SelectMany(o => o.GetComponents<Text>()).Where(t => t.Content.Length > 0).ToList();
        Assert.True(rail.Count >= 6, $"{rail.Count} words in the rail");
        Assert.All(rail, t => Assert.True(t.FontSize >= Quorvel.Game.scenes.Ui.ReadingSize || t.Content.Length == 1, $"{t.GameObject.Path} at {t.FontSize}"));
        var faults = rail.Select(LabelFitTests.Fault).OfType<string>().ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Beside the canvas, a click on a thumbnail opens its paper, and its frame follows.
        Assert.True(Layout.Of(thumbs[2]).Center.X > Layout.CanvasWidth / 2);
        g.Engine.Input.Tap(Layout.Of(thumbs[2]).Center);
        g.Step();
        Assert.Equal(3, g.Game.Papers.itemNumber);
        Assert.True(thumbs[2].Child("Frame").ActiveSelf);
        Assert.False(thumbs[15].Child("Frame").ActiveSelf);
        // The rail's back key takes the player back to the tray; the thumbnails go, and let their pictures go.
        Assert.True(g.Press("TapZoomBack"));
        g.Run(1);
        Assert.Equal(Status.Item, g.Game.status);
        Assert.False(thumbs[0].ActiveInHierarchy);
        Assert.All(thumbs, t => Assert.Null(t.Get<Image>().Sprite));
    }

    [Theory]
    // shape, the controls page wide, the settings wide: wide wherever its words come out larger than in the canvas
    [InlineData(32 / 9f, true, true)]
    [InlineData(21 / 9f, true, true)]
    [InlineData(16 / 9f, true, true)]
    [InlineData(16 / 10f, true, true)]
    [InlineData(4 / 3f, true, true)]
    [InlineData(1f, false, true)]
    [InlineData(9 / 16f, false, false)]
    public void The_menu_s_pages_use_a_landscape_window_s_width_at_a_desktop_s_reading_size(float shape, bool controlsWide, bool settingsWide)
    {
        var g = FaxPlay.AtStage(3);
        g.Engine.WindowSize = Window(shape);
        g.Run(1);
        g.Tap("TapMenu");
        g.Run(1);
        foreach (var (open, close, page, wide) in new[]
                 {
                     ("TapControls", "TapControlsBack", ControlsPage.Name, controlsWide),
                     ("TapSettings", "TapSettingsBack", SettingsPanel.Name, settingsWide),
                 })
        {
            Assert.True(g.Press(open));
            var panel = Layout.Of(g.Find($"canvasMenu/{page}/Panel"));
            var window = g.Engine.WindowSize;
            Assert.Equal(wide, panel.Width > Layout.CanvasWidth);
            // Inside the window, under the corner's close control and above the banner.
            Assert.True(panel.Left >= -window.X / 2 && panel.Right <= window.X / 2, $"{page} {panel.Left}..{panel.Right} in {window.X}");
            Assert.True(panel.Top <= Ui.CloseY - Ui.CloseHeight / 2 + 0.5f && panel.Bottom >= ZoomLayout.BannerTop - 0.5f, $"{page} {panel.Bottom}..{panel.Top}");
            var words = g.Find($"canvasMenu/{page}/Panel").SelfAndDescendants().Where(o => o.ActiveInHierarchy)
                .SelectMany(o => o.GetComponents<Text>()).Where(t => t.Content.Length > 1).ToList();
            var smallest = words.Min(t => t.FontSize * Math.Abs(Layout.Of(t.GameObject).Scale.Y));
            if (wide)
            {
                // At the reading size wherever the window is as wide as 16:10, and never smaller than in the canvas.
                Assert.True(smallest >= (shape >= 16 / 10f + 1e-3f || page == SettingsPanel.Name && shape >= 4 / 3f - 1e-3f
                    ? Ui.ReadingSize - 0.01f : 37), $"{page}: words at {smallest:0.0}");
                Assert.True(Layout.Of(g.Find($"canvasMenu/{page}/ButtonBack")).Center == new Vector2(Ui.CloseX, Ui.CloseY));
            }
            Assert.True(g.Press(close));
        }
    }

    [Fact]
    public void Beside_the_canvas_only_what_is_drawn_there_takes_a_tap()
    {
        var g = FaxPlay.AtStage(3);
        g.Engine.WindowSize = Window(16 / 9f);
        g.Run(1);
        g.Tap("TapItem");
        g.Run(1);
        g.Tap("TapZoom");
        g.Run(1);
        var back = g.Find("canvasPaperZoom/ImageBack/ButtonBack");
        Assert.True(Layout.Of(back).Center.X < -Layout.CanvasWidth / 2, "the rail is not beside the canvas");
        Assert.True(g.Engine.Input.IsReachable(back.Get<Button>()));
        // A panel over the zoom view dims the whole window, and takes the tap beside the canvas too.
        g.Store.rewardFlag = true;
        g.Run(1);
        Assert.True(g.Find("hintHintPack").ActiveSelf);
        Assert.False(g.Engine.Input.IsReachable(back.Get<Button>()));
        // In the room, the side art beside the canvas takes nothing.
        var room = FaxPlay.AtStage(3);
        room.Engine.WindowSize = Window(16 / 9f);
        room.Run(1);
        Assert.Null(room.Engine.Input.HitTest(new Vector2(-Layout.CanvasWidth / 2 - 300, 0)));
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
        // At the room's fax: its foot at the slot, as wide as the paper that comes out of it.
        var start = Layout.Of(g.ZoomPaper());
        Assert.Equal(ArrivalFromFax.SlotY, start.Bottom, 0.01f);
        Assert.Equal(ArrivalFromFax.PaperWidth, start.Width, 0.01f);
        g.RunUntil(() => g.ZoomBack().ActiveSelf, 10);
        var arrived = Layout.Of(g.ZoomPaper());
        Assert.Equal(centre.Y, arrived.Center.Y, 0.5f);
        Assert.Equal(size.X, arrived.Width, 0.5f);
    }

    [Fact]
    public void An_arriving_paper_comes_out_of_the_room_s_fax_over_the_dimmed_room_and_rests_where_the_zoom_view_puts_it()
    {
        var g = FaxPlay.AtStage(2);
        g.Engine.WindowSize = Window(16 / 9f);
        g.Run(1);
        g.Send("1600");
        g.RunUntil(() => g.Game.status == Status.FaxAnimation && g.ZoomPaper().ActiveInHierarchy, 10);
        var block = g.Find("canvasPaperZoom/ImageBlock").Get<Image>();
        var picture = g.ZoomPaper().Get<Image>();
        var shown = new List<float>();
        var widths = new List<float>();
        var started = g.Engine.Time.RealNow;
        while (true)
        {
            g.Step();
            if (g.ZoomBack().ActiveSelf)
                break;
            // The room shows through, dimmed; the zoom view's backdrop is at full opacity as always.
            Assert.True(block.Color.A is > 0.5f and < 0.9f, $"backdrop {block.Color.A} at {g.Game.status}, paper at {g.ZoomPaper().LocalPosition.Y}, controls {g.ZoomBack().ActiveSelf}, zoom {g.Find("canvasPaperZoom").ActiveSelf}");
            Assert.Equal(1f, g.Find("canvasPaperZoom/ImageBlock").Get<CanvasGroup>().Alpha);
            shown.Add(picture.FillAmount);
            widths.Add(Layout.Of(g.ZoomPaper()).Width);
            // Only what has come out below the fax's slot is drawn, until the last move.
            var r = Layout.Of(g.ZoomPaper());
            if (picture.FillAmount < 1 && g.ZoomPaper().LocalPosition.Y > ArrivalFromFax.LastMoveY)
                Assert.Equal(ArrivalFromFax.SlotY, r.Bottom + r.Height * picture.FillAmount, 1f);
            Assert.True(g.Engine.Time.RealNow - started < 30, "the paper never came to rest");
        }
        // Out of the fax at the slot's width, bit by bit, then grown to its reading size.
        Assert.Equal(ArrivalFromFax.PaperWidth, widths[0], 1f);
        Assert.True(shown[0] < 0.01f && shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First - 1e-4f), "the paper went back into the fax");
        var banner = g.Engine.Scenes.Persistent.Find(BannerView.RootName) is { ActiveInHierarchy: true } strip ? Layout.Of(strip).Top : -Layout.CanvasHeight / 2;
        var (centre, size) = ZoomLayout.RestingPaper(g.Engine.WindowSize, banner);
        var rest = Layout.Of(g.ZoomPaper());
        Assert.Equal((1f, size.X, centre.Y), (picture.FillAmount, rest.Width, rest.Center.Y), new Tolerance());
        Assert.Equal(ArrivalFromFax.Opaque, block.Color);
    }

    private sealed class Tolerance : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 0.5f && MathF.Abs(a.Item3 - b.Item3) < 0.5f;

        public int GetHashCode((float, float, float) obj) => 0;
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

    /// <summary>
    /// The Japanese help lines' phrases: a line may break only at a '|', between the words of an instruction, or at a
    /// '‖', between two instructions (after the 「・」 that ends one, which stays at the line's end). English lines
    /// break only at spaces, and at " · " between two instructions (the separator then left out).
    /// </summary>
    private static readonly string[] JapanesePhrases =
        ["ホイールで|拡大・‖ドラッグで|移動", "＋・－で|拡大・‖0で|全体", "LB・RBで|紙を|切り替え・‖Bで|もどる"];

    /// <summary>Where a line of <paramref name="text"/> may break: the text before each place, and whether it parts two
    /// instructions; with the separator an English break leaves out.</summary>
    private static Dictionary<int, (bool instructions, string skipped)> BreakPlaces(Language language, string text)
    {
        var places = new Dictionary<int, (bool, string)>();
        if (language == Language.Japanese)
        {
            var phrases = JapanesePhrases.Single(p => p.Replace("|", "").Replace("‖", "") == text);
            var at = 0;
            foreach (var c in phrases)
                if (c is '|' or '‖')
                    places[at] = (c == '‖', "");
                else
                    at++;
        }
        else
            for (var i = 0; i < text.Length; i++)
                if (string.CompareOrdinal(text, i, " · ", 0, 3) == 0)
                    places[i] = (true, " · ");
                else if (text[i] == ' ' && (i == 0 || text[i - 1] != '·'))
                    places[i] = (false, " ");
        return places;
    }

    public static TheoryData<Language, int, bool> LanguagesTextSizesAndBanner
    {
        get
        {
            var data = new TheoryData<Language, int, bool>();
            foreach (var language in new[] { Language.Japanese, Language.English })
                foreach (var size in new[] { 100, 125, 150 })
                    foreach (var banner in new[] { true, false })
                        data.Add(language, size, banner);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LanguagesTextSizesAndBanner))]
    public void The_rail_s_help_line_breaks_only_between_phrases_at_every_shape_and_text_size(Language language, int textSize, bool banner)
    {
        // The banner, when one has loaded, takes the paper's foot: a smaller paper leaves the rail more room.
        var ads = new AdNetwork(0.5f);
        var g = new TestGame(language: language, adverts: ads);
        g.Session.Preferences.SetForRun(Game.foundation.Preferences.TextSizeKey, textSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        g.Load("Main");
        // The title's wrapper loads it on a start.
        if (banner)
            g.Session.Banner = g.Scene.CreateRoot("AdmobBanner").AddComponent<Game.services.AdmobBanner>();
        void Run(float seconds)
        {
            for (var s = 0f; s < seconds; s += TestGame.Frame)
            {
                g.Step();
                if (banner)
                    ads.RunDue();
            }
        }
        Run(2.5f);
        g.Press("TapItem");
        Run(0.6f);
        g.Press("TapZoom");
        Run(0.6f);
        var help = g.Find("canvasPaperZoom/ImageBack/" + ZoomLayout.HelpName).Get<Text>();
        var face = language == Language.Japanese ? LanguageCatalogueTests.FontOf(FontSet.GothicFile) : LanguageCatalogueTests.Sans;
        var t = language.Texts();
        var faults = new List<string>();
        foreach (var (device, text) in new[] { ("mouse", t.ZoomHelp), ("Keys", t.Settings.ZoomHelpKeys), ("pad", t.Settings.ZoomHelpPad) })
        {
            if (device == "mouse")
                g.Engine.Input.Wheel(1, new Vector2(0, 0));
            else
                g.Key(device == "Keys" ? "+" : "PadRB");
            g.Step();
            Assert.Equal(text, RichText.Visible(help.Content, int.MaxValue));
            var places = BreakPlaces(language, text);
            foreach (var shape in new[] { 4 / 3f, 16 / 10f, 16 / 9f, 21 / 9f, 32 / 9f })
            {
                g.Engine.WindowSize = Window(shape);
                g.Step();
                Assert.True(ZoomLayout.Arrange(g.Engine.WindowSize).Rail);
                Assert.True(help.GameObject.ActiveInHierarchy);
                Assert.Equal(banner, Layout.Of(g.ZoomPaper()).Bottom > ZoomLayout.BannerTop);
                var box = Layout.Of(help.GameObject);
                var (width, height) = (box.Width / box.Scale.Y, box.Height / box.Scale.Y);
                var size = TextFit.Fitted(help, new TextFit.MetricAdvances(face), width, height, textSize / 100f);
                var lines = TextLayout.LineTexts(TextStyle.Of(help, help.Content, size, width, height), cp => face.Advance(cp, size) ?? size / 2)
                    .Select(l => l.text).ToList();
                var where = $"{language} {textSize} % {shape:0.00}:1{(banner ? " banner" : "")} {device}, {width:0} wide at {size:0.#}: {string.Join(" / ", lines)}";
                // The lines are the text itself, broken only at its phrases' places.
                var at = 0;
                for (var i = 0; i < lines.Count; i++)
                {
                    if ("・·".Contains(lines[i][0], StringComparison.Ordinal))
                        faults.Add($"{where}: line {i + 1} starts with a separator");
                    if (string.CompareOrdinal(text, at, lines[i], 0, lines[i].Length) != 0)
                    {
                        faults.Add($"{where}: line {i + 1} is not the text's next part");
                        break;
                    }
                    at += lines[i].Length;
                    if (i + 1 == lines.Count)
                        break;
                    if (!places.TryGetValue(at, out var place))
                        faults.Add($"{where}: breaks inside a phrase after '{text[..at]}'");
                    else
                    {
                        at += place.skipped.Length;
                        // Where the rail has its room, the words of one instruction stay together at the player's own size.
                        if (!place.instructions && textSize == 100 && shape >= 16 / 10f - 0.01f)
                            faults.Add($"{where}: an instruction parted where it fits whole");
                    }
                }
                if (at != text.Length)
                    faults.Add($"{where}: shows {at} of its {text.Length} characters");
                // Nothing hangs past the rail's edge, a closing 「・」 included.
                var widest = lines.Max(l => l.Sum(c => face.Advance(c, size) ?? size / 2));
                if (widest > width + 0.5f)
                    faults.Add($"{where}: a line {widest:0} wide");
                if (lines.Count * size * help.LineSpacing > height + 0.5f)
                    faults.Add($"{where}: {lines.Count} lines in {height:0} high");
                // Capitals of 14 px or more at 720p (the canvas's 1920 units then stand 720 px), at the least.
                Assert.True(size * face.CapHeight * 720 / Layout.CanvasHeight >= 14 - 0.05f, where);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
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
    internal static string? Fault(Text t)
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

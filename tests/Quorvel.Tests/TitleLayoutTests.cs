/*
 * Runs the title headlessly at ten window sizes, two languages and the offered text sizes, and
 * checks the geometry that results. Windows supplies the cases; the main test sets text size and
 * window before loading the scene, waits out the opening, then measures the title's controls and,
 * after a tap, the endings list. Box reads where an object ended up, Overlap compares two such
 * boxes, and At repeats the text fitting with real font metrics to count lines and measure ink. A
 * second test changes the text size while the title is already standing.
 */
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.lang;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The title's controls and its endings list laid out for windows from portrait to 32:9, at the largest text.</summary>
public class TitleLayoutTests
{
    /// <summary>
    /// At looks a caption's metrics up here by its typeface, so a caption in a typeface without an
    /// entry fails with a missing key instead of being measured in the wrong face.
    /// </summary>
    private static readonly Dictionary<Typeface, FontMetrics> Faces = new()
    {
        [Typeface.Gothic] = LanguageCatalogueTests.FontOf(FontSet.GothicFile),
        [Typeface.Sans] = LanguageCatalogueTests.Sans,
        [Typeface.Typewriter] = LanguageCatalogueTests.Typewriter,
    };

    public static TheoryData<int, int, Language, int> Windows()
    {
        // The full product: ten windows times two languages gives twenty cases for each text size.
        // The sizes come from the preferences themselves, so a size added there is tested without
        // a change here.
        var data = new TheoryData<int, int, Language, int>();
        foreach (var (w, h) in new[] { (1024, 768), (1280, 1024), (1280, 800), (1280, 720), (2560, 1080), (3440, 1440), (5120, 1440), (1000, 1000), (720, 1280), (1080, 1920) })
            foreach (var language in new[] { Language.Japanese, Language.English })
                foreach (var size in Game.foundation.Preferences.TextSizes)
                    data.Add(w, h, language, size);
        return data;
    }

    private static WorldRect Box(GameObject o) => Layout.Of(o);

    /// <summary>
    /// Boxes must intrude on both axes by more than half a unit to count. With a.Right at 100, a
    /// neighbour starting at 99.5 still stands apart and one starting at 99 overlaps, which keeps
    /// float rounding from failing controls that merely touch.
    /// </summary>
    private static bool Overlap(WorldRect a, WorldRect b) =>
        a.Left < b.Right - 0.5f && b.Left < a.Right - 0.5f && a.Bottom < b.Top - 0.5f && b.Bottom < a.Top - 0.5f;

    /// <summary>The caption's size at this text scale and its lines there, in its own face and box.</summary>
    private static (float size, int lines, float ink) At(Text t, float textScale)
    {
        var face = Faces[t.Typeface];
        var box = Box(t.GameObject);
        // The box is in canvas units with the object's scale applied, while the font size is in
        // the text's own units; dividing by the scale brings both to the same measure. Abs keeps a
        // mirrored object's size positive.
        var scale = Math.Abs(box.Scale.Y);
        var (width, height) = (box.Width / scale, box.Height / scale);
        var advances = new TextFit.MetricAdvances(face);
        var size = TextFit.Fitted(t, advances, width, height, textScale);
        // A codepoint the face has no advance for takes half the size here, so that arranging can
        // go on.
        var glyphs = TextLayout.Arrange(TextStyle.Of(t, t.Content, size, width, height), cp => face.Advance(cp, size) ?? size / 2);
        // Glyphs on one line share a baseline up to float noise, so the distinct rounded heights
        // count the lines.
        var lines = glyphs.Select(g => MathF.Round(g.Y)).Distinct().Count();
        // From the leftmost glyph's start to the rightmost glyph's end, over the lines together.
        // An empty caption has no glyphs and would throw here.
        var ink = glyphs.Max(g => g.X + (face.Advance(g.Codepoint, size) ?? 0)) - glyphs.Min(g => g.X);
        return (size, lines, ink);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_control_of_the_title_and_its_endings_list_stands_apart_inside_the_window_each_caption_on_one_line(int width, int height,
        Language language, int textSize)
    {
        var record = new MemoryPlayerPrefs();
        // Marks eight endings as found, under keys counted from 0; the rows checked further down
        // are named from 1.
        for (var n = 0; n < 8; n++)
            record.SetInt("ending" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        var g = new TestGame(language: language, record: record);
        // Set before the scene loads, so the title is built at this size. The preference holds a
        // percentage as text: 150 gives a k of 1.5.
        g.Session.Preferences.SetForRun(Game.foundation.Preferences.TextSizeKey, textSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var k = textSize / 100f;
        var window = Viewport.Fit(width, height).WindowUnits;
        g.Engine.WindowSize = window;
        g.Load("Title");
        // Long enough for the opening and the title's fade-in to end; their covers would otherwise
        // take the clicks tested below.
        g.Run(12);
        // A scale above zero is how the layout says that the wide rows fit. By the rule below
        // 1280×1024 is just wide (5120 against 5120), while 1000×1000 is not (4000 against 5000).
        var wide = TitleLayout.WideScale(window, k) > 0;
        // Every landscape window from 5:4 on takes the wide rows, whatever the text size.
        Assert.Equal(width * 4 >= height * 5, wide);

        var controls = TitleLayout.Paths.Select(p => g.Find("canvasBack/" + p)).ToList();
        foreach (var o in controls)
        {
            var r = Box(o);
            var where = $"{width}×{height} {language}: {o.Name}";
            Assert.True(r.Left >= -window.X / 2 && r.Right <= window.X / 2 && r.Top <= Layout.CanvasHeight / 2, $"{where} leaves the window");
            // The banner's top edge serves as the lower limit, which is why the window check above
            // leaves the bottom out.
            Assert.True(r.Bottom >= ZoomLayout.BannerTop, $"{where} reaches the banner");
            // This game is given no save, so ButtonContinue is excused from being reachable; the
            // hit test below still holds for it.
            Assert.True(g.Engine.Input.IsReachable(o.Get<Button>()) || o.Name == "ButtonContinue", $"{where} cannot be reached");
            // A pointer reaches every part of it, beside the canvas too.
            foreach (var x in new[] { r.Left + 4, r.Right - 4 })
                Assert.True(g.Engine.Input.HitTest(new System.Numerics.Vector2(x, r.Center.Y)) == o.Get<Button>(), $"{where}: a click at {x:0} misses it");
            var caption = o.Child("text").Get<Text>();
            var (size, lines, ink) = At(caption, k);
            Assert.True(lines == 1, $"{where}: '{caption.Content}' on {lines} lines at {size:0}");
            // Leaves about one letter size of air in the box's width: at size 40, a box 200 wide
            // allows 160.5 of ink.
            Assert.True(ink <= r.Width / Math.Abs(r.Scale.X) - size + 0.5f, $"{where}: '{caption.Content}' too tight");
            // Where the rows have the room for it, larger text is the whole step larger; the top row's larger too.
            if (wide && TitleLayout.WideScale(window, k) >= 1 && k > 1)
                Assert.True(size >= caption.FontSize * (r.Center.Y < 0 ? k : 1.1f) - 0.01f, $"{where}: '{caption.Content}' only {size:0} at {textSize} %");
        }
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
                Assert.False(Overlap(Box(controls[i]), Box(controls[j])), $"{width}×{height}: {controls[i].Name} overlaps {controls[j].Name}");

        // The list: its rows under the close control, apart, inside the window, above the banner.
        g.Tap("TapEndings");
        g.Run(0.5f);
        var panel = g.Find("canvasBack/canvasEndings/Panel");
        var close = Box(panel.Child("ButtonBack"));
        var rows = panel.Children.Where(o => o.Name.StartsWith("Ending", StringComparison.Ordinal)).Select(Box).ToList();
        Assert.Equal(8, rows.Count);
        // The order explains the numbers in the failure message: 0 to 7 are the rows, 8 is the
        // note and 9 the title.
        var all = rows.Append(Box(panel.Child("Note"))).Append(Box(panel.Child("Title"))).ToList();
        foreach (var r in all)
        {
            Assert.False(Overlap(r, close), $"{width}×{height}: the list runs under its close control");
            Assert.True(r.Left >= -window.X / 2 && r.Right <= window.X / 2 && r.Bottom >= ZoomLayout.BannerTop);
        }
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
                Assert.False(Overlap(all[i], all[j]), $"{width}×{height}: the list's parts {i} and {j} overlap");
        foreach (var row in panel.Children.Where(o => o.Name.StartsWith("Ending", StringComparison.Ordinal)))
        {
            var parts = new[] { "Number", "text", "Route" }.Select(n => Box(row.Child(n))).ToList();
            // The columns run Number, text, Route, so comparing neighbours is enough while each
            // also stays within its row.
            Assert.False(Overlap(parts[0], parts[1]) || Overlap(parts[1], parts[2]), $"{width}×{height}: {row.Name}'s columns overlap");
            Assert.True(parts.All(p => p.Left >= Box(row).Left && p.Right <= Box(row).Right), $"{width}×{height}: {row.Name}'s columns leave it");
            // Two columns of rows leave a title the room to grow with the text.
            var title = row.Child("text").Get<Text>();
            var (size, lines, _) = At(title, k);
            // A row's title takes exactly two lines in either form of the panel; growing by the
            // whole text step is asked of the grid form alone.
            Assert.Equal(2, lines);
            if (EndingsPanel.For(window) == EndingsPanel.Form.Grid)
                Assert.True(size >= title.FontSize * k - 0.01f, $"{width}×{height}: {row.Name}'s title only {size:0} at {textSize} %");
        }
        // In reading order, across and down.
        var order = panel.Children.Where(o => o.Name.StartsWith("Ending", StringComparison.Ordinal))
            .OrderByDescending(o => MathF.Round(Box(o).Center.Y)).ThenBy(o => Box(o).Center.X).Select(o => o.Name);
        Assert.Equal(Enumerable.Range(1, 8).Select(n => "Ending" + n), order);
    }

    [Fact]
    public void A_text_size_chosen_on_the_title_s_settings_widens_the_rows_at_once_and_back()
    {
        var g = new TestGame();
        g.Engine.WindowSize = Viewport.Fit(1280, 720).WindowUnits;
        g.Load("Title");
        g.Run(12);
        var endings = g.Find("canvasBack/ButtonEndings");
        // The same object is measured three times without reloading the scene, so the settings
        // have to resize the standing title in place.
        var at100 = endings.Size.X;
        g.Tap("TapSettings");
        g.Run(0.5f);
        // The argument is a position among the sizes, not a percentage: 2 makes the row half as
        // wide again, and 0 returns it to where it began.
        g.Tap("TapTextSize", 2);
        g.Run(0.1f);
        Assert.Equal(at100 * 1.5f, endings.Size.X, 0.5f);
        g.Tap("TapTextSize", 0);
        g.Run(0.1f);
        Assert.Equal(at100, endings.Size.X, 0.5f);
    }
}

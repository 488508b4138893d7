/*
 * Checks the game's texts by laying them out with the font's real character widths and inspecting
 * the resulting lines. Lines rebuilds rows of characters from the laid-out glyphs, and
 * KinsokuFaults reports rows that begin or end with a forbidden character. EndingScreens and
 * AllLabels supply real texts by playing endings and walking the objects of both scenes and the
 * adverts. The larger tests collect their faults in a list before asserting, so one failure names
 * them together. The last test compares a script's tree output with what the ending screen shows.
 */
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.ending;
using Quorvel.Game.lang;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>What the screens' texts look like to a reader: line breaks, sizes, glyphs and the words of our controls.</summary>
public class ScreenTextTests
{
    /// <summary>
    /// Characters that may not begin a wrapped line. PlainLineCount also lets them hang past the
    /// edge, so a change here alters both the break check and the expected line counts.
    /// </summary>
    private const string NoLineStart = "。、，．」』）】〕〉》｝］〟’”！？!?,.)]}:;ー～…‥・ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";
    private const string NoLineEnd = "「『（【〔〈《｛［〝‘“([{";

    private static readonly FontMetrics Metrics =
        FontMetrics.Read(File.ReadAllBytes(Path.Combine(DesktopProgram.RepoRoot, "assets", "Fonts", "ipaexg.ttf")));

    /// <summary>The lines of a label as the desktop lays it out, at canvas size (one pixel a unit).</summary>
    private static string[] Lines(string content, float fontSize, float width, float lineSpacing = 1.35f, TextAlign align = TextAlign.Left)
    {
        var glyphs = TextLayout.Arrange(new TextStyle
        {
            Content = content,
            FontPixels = fontSize,
            Width = width,
            Height = 10000,
            LineSpacing = lineSpacing,
            Align = align,
        }, cp => Metrics.Advance(cp, fontSize) ?? fontSize / 2);
        var lineHeight = fontSize * lineSpacing;
        // Rows are recovered from glyph heights: at size 48 with spacing 65/48 a row is 65 high,
        // so a largest Y of 130 gives 130 / 65 + 1 = 3 lines. Rounding absorbs float error, and
        // blank lines after the last glyph are not counted.
        var count = (int)MathF.Round((glyphs.Count == 0 ? 0 : glyphs.Max(g => g.Y)) / lineHeight) + 1;
        var lines = new string[glyphs.Count == 0 ? 0 : count];
        foreach (var row in glyphs.GroupBy(g => (int)MathF.Round(g.Y / lineHeight)))
            lines[row.Key] = string.Concat(row.OrderBy(g => g.X).Select(g => char.ConvertFromUtf32(g.Codepoint)));
        // A row with no glyphs, such as a blank line between paragraphs, was never assigned above
        // and becomes an empty string.
        return lines.Select(l => l ?? "").ToArray();
    }

    private static IEnumerable<string> KinsokuFaults(string what, string[] lines)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
                continue;
            // A line after an empty one starts a paragraph, so wrapping did not choose its first
            // character and it is exempt.
            if (i > 0 && lines[i - 1].Length > 0 && NoLineStart.Contains(line[0]))
                yield return $"{what}: line {i + 1} begins with '{line[0]}': {string.Join(" | ", lines)}";
            if (i + 1 < lines.Length && lines[i + 1].Length > 0 && NoLineEnd.Contains(line[^1]))
                yield return $"{what}: line {i + 1} ends with '{line[^1]}': {string.Join(" | ", lines)}";
        }
    }

    /// <summary>Every page of every ending as it stands on screen, with the height of its box, played with skip on.</summary>
    private static List<(int ending, string page, float boxHeight)> EndingScreens()
    {
        var shown = new List<(int, string, float)>();
        for (var ending = 0; ending <= 7; ending++)
        {
            var g = new TestGame().Load("Main");
            // Endings 0 to 2 are played as the first route, 3 to 7 as a later one.
            g.Store.SetisFirstRoute(ending <= 2);
            g.Store.SetStoryNumber(8);
            var p = g.Game.GameObject.Get<EndAnimationManager>();
            p.DoEndAnimation((Quorvel.Game.content.EndingId)(ending));
            p.TapSkip();
            while (!p.canvasEndReview.ActiveSelf)
            {
                var screen = (ending, p.tmp_text.Content, p.rt_text.Size.Y);
                // A page can stay up for several frames, so it is kept only when it differs from
                // the last one kept. The ending number is part of the comparison, so a page shared
                // by two endings is kept for both.
                if (screen.Content.Length > 0 && (shown.Count == 0 || shown[^1] != screen))
                    shown.Add(screen);
                p.TapNextFlag();
                g.Step();
                // Bounds the loop: an ending that stalls fails by number and does not hang the
                // run.
                Assert.True(g.Engine.Time.RealNow < 120, $"ending {ending} did not reach its review screen");
            }
        }
        return shown;
    }

    [Fact]
    public void Ending_pages_break_by_the_Japanese_rules_and_stay_inside_their_boxes()
    {
        var screens = EndingScreens();
        Assert.True(screens.Count >= 60, $"only {screens.Count} pages seen");
        var faults = new List<string>();
        foreach (var (ending, page, boxHeight) in screens)
        {
            var lines = Lines(page, 48, EndAnimationManager.TextWidth, 65f / 48f);
            faults.AddRange(KinsokuFaults($"ending {ending}", lines));
            // Each box is as tall as the lines its page was written for: the rules must not add one.
            var plain = PlainLineCount(page, 48, EndAnimationManager.TextWidth);
            // Moving an opening bracket down can push the text onto an extra line, which breaks no
            // kinsoku rule but no longer matches the box. Plain wrapping gives the count to hold
            // to.
            if (lines.Length != plain)
                faults.Add($"ending {ending} (box {boxHeight}): {lines.Length} lines, {plain} by plain wrapping: {string.Join(" | ", lines)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Lines up to the last one with ink, filling each to the width a character at a time, closers hanging: no other rule.</summary>
    private static int PlainLineCount(string content, float fontSize, float width)
    {
        var count = 1;
        // Follows count only when a visible character is placed, so trailing newlines and spaces
        // add no line and a text without ink gives 0.
        var inked = 0;
        var x = 0f;
        foreach (var t in RichText.Parse(content))
        {
            if (t.Kind == RichTokenKind.Space)
                x += t.Space;
            if (t.Kind != RichTokenKind.Char)
                continue;
            if (t.Char == '\n')
            {
                count++;
                x = 0;
                continue;
            }
            var advance = Metrics.Advance(t.Char, fontSize) ?? fontSize / 2;
            // With characters 5 wide in a width of 25, five bring x to 25 and a sixth wraps, as 30
            // > 25.01; a closer stays and x becomes 30. The x > 0 test keeps a character wider
            // than the box from leaving an empty line before it.
            if (x + advance > width + 0.01f && x > 0 && !NoLineStart.Contains(t.Char))
            {
                count++;
                x = 0;
                // A space that would open the new line is dropped, so the next word starts at 0.
                if (t.Char == ' ')
                    continue;
            }
            x += advance;
            if (t.Char is not (' ' or '\u3000'))
                inked = count;
        }
        return inked;
    }

    /// <summary>
    /// The number is the width in characters of 48 units. In the second case six fit, but the sixth
    /// and fifth are both openers, so both go down and four remain. In the third, っ and 。 hang,
    /// leaving seven characters on a five-wide line.
    /// </summary>
    [Theory]
    // An opening bracket goes down with what it opens; closers and small kana hang instead of starting a line.
    [InlineData("あいうえお「かき」", 5, new[] { "あいうえお", "「かき」" })]
    [InlineData("あいうえ（「かき", 6, new[] { "あいうえ", "（「かき" })]
    [InlineData("あいうえおっ。かき", 5, new[] { "あいうえおっ。", "かき" })]
    public void Kinsoku_at_the_edge(string content, int fullWidthCharacters, string[] expected)
    {
        Assert.Equal(expected, Lines(content, 48, 48 * fullWidthCharacters));
    }

    [Fact]
    public void A_centred_line_whose_last_word_went_down_stays_centred()
    {
        // At 5 a character, "ab cd" would fill the 25 exactly and start at 0. Once "cdef" goes
        // down whole, the offset must come from "ab" alone: (25 - 10) / 2 = 7.5. Counting the
        // space after it would give 5.
        var glyphs = TextLayout.Arrange(new TextStyle { Content = "ab cdef", FontPixels = 10, Width = 25, Height = 100, Align = TextAlign.Center },
            cp => 5f);
        // "ab" is 10 wide in a 25-wide box; "cd" went down with its word.
        Assert.Equal(7.5f, glyphs[0].X, 3);
    }

    /// <summary>Every label of both scenes and of the two house adverts, hidden ones included.</summary>
    private static List<Text> AllLabels(TestGame g)
    {
        var ads = g.Engine.Platform.Adverts;
        void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += TestGame.Frame)
            {
                g.Step();
                ads.RunDue();
            }
        }
        var labels = new List<Text>();
        void Add(IEnumerable<GameObject> roots) =>
            labels.AddRange(roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(o => o.GetComponents<Text>()));
        g.Load(Quorvel.Game.GameSetup.TitleScene);
        Run(1);
        // Taken before the main scene is loaded, because g.Scene refers to the new scene
        // afterwards.
        Add(g.Scene.Roots);
        g.Load(Quorvel.Game.GameSetup.MainScene);
        Add(g.Scene.Roots);
        // Asking for a hint and agreeing brings up the rewarded advert. The advert views hang
        // under the persistent roots, not the scene's, and the asserts below keep a list without
        // them from passing.
        g.Game.Room.TapHint();
        g.Game.Hints.TapHintCheckYes();
        Run(0.1f);
        Add(g.Engine.Scenes.Persistent.Roots);
        Assert.NotNull(g.Engine.Scenes.Persistent.Find(BannerView.RootName));
        Assert.NotNull(g.Engine.Scenes.Persistent.Find(RewardedAdView.RootName));
        return labels;
    }

    [Fact]
    public void No_label_is_smaller_than_14_px_on_the_first_window_of_a_1080p_screen_nor_breaks_against_the_rules()
    {
        var g = new TestGame(adverts: new AdNetwork(0.5f));
        var labels = AllLabels(g);

        var height = WindowGeometry.Default(new MonitorArea(0, 0, 1920, 1080)).Height;
        var pixelsPerUnit = height / Layout.CanvasHeight;
        // Kana ink fills about 0.8 of the em: the smallest label's kana are at least 14 px tall.
        Assert.True(Ui.MinFontSize * pixelsPerUnit * 0.8f >= 14f, $"{Ui.MinFontSize * pixelsPerUnit * 0.8f} px");
        // The scale counts as well as the font size: 40 under a scale of 0.5 is judged as 20.
        var small = labels.Where(l => l.FontSize * Scale(l.GameObject) < Ui.MinFontSize)
            .Select(l => $"{l.GameObject.Path} {l.FontSize * Scale(l.GameObject)}").ToList();
        Assert.True(small.Count == 0, "labels under " + Ui.MinFontSize + " units: " + string.Join(", ", small));

        // Dividing by the scale brings the width back to the units FontSize is in. Hints are not
        // all on screen together, so each is laid out with the hint label's size and width. The
        // query is lazy and is run twice below.
        var texts = labels.Select(l => (l.GameObject.Path, l.Content, l.FontSize, Layout.Of(l.GameObject).Width / Scale(l.GameObject)))
            .Concat(JapaneseHints.FirstRouteHints.Concat(JapaneseHints.LaterRouteHints)
                .Select(h => ("hint", h, g.Game.Hints.HintText.FontSize, Layout.Of(g.Game.Hints.HintText.GameObject).Width)));
        var faults = texts.SelectMany(t => KinsokuFaults(t.Item1, Lines(t.Item2, t.Item3, t.Item4))).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        var font = TrueTypeCmap.Read(Path.Combine(DesktopProgram.RepoRoot, "assets", "Fonts", "ipaexg.ttf"));
        // Tags are removed first, so only characters to be drawn are looked up; newlines and other
        // control characters need no glyph.
        var missing = texts.SelectMany(t => RichText.Visible(t.Item2, Text.NoLimit).Where(c => c >= ' ' && !font.HasGlyph(c))
            .Select(c => $"'{c}' in {t.Item1}")).ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));
    }

    [Fact]
    public void Every_caption_fits_its_control_with_a_margin()
    {
        var g = new TestGame(adverts: new AdNetwork(0.5f));
        var captions = AllLabels(g).Where(l => l.GameObject.Parent?.GetComponent<Button>() != null).ToList();
        Assert.True(captions.Count > 30, $"only {captions.Count} captions");
        var tight = new List<string>();
        foreach (var label in captions)
        {
            var box = Layout.Of(label.GameObject);
            var control = Layout.Of(label.GameObject.Parent!);
            // An infinite width leaves only the text's own newlines as breaks; an empty caption
            // has no lines and measures 0.
            var widest = Lines(label.Content, label.FontSize, float.PositiveInfinity).Select(l => Width(l, label.FontSize)).DefaultIfEmpty(0).Max();
            // At least half a character of the control's colour on either side, and the caption inside its own box.
            var margin = label.FontSize / 2;
            // Finds where the widest line starts. At size 40 the margin is 20: a centred caption
            // 160 wide in a 240-wide box filling its control runs from 40 to 200 and passes, while
            // one 210 wide starts at 15 and is reported.
            var left = label.Align switch
            {
                TextAlign.Center => box.Left + (box.Width - widest) / 2,
                TextAlign.Right => box.Right - widest,
                _ => box.Left,
            };
            if (left < control.Left + margin || left + widest > control.Right - margin || widest > box.Width
                || label.FontSize > control.Height * 0.7f)
                tight.Add($"{label.GameObject.Path} '{label.Content}' {widest:0} wide from {left - control.Left:0} in {control.Width:0} × {control.Height:0}");
        }
        Assert.True(tight.Count == 0, string.Join("\n", tight));
    }

    private static float Width(string line, float fontSize) => line.Sum(c => Metrics.Advance(c, fontSize) ?? fontSize / 2);

    /// <summary>The object's scale on screen at rest, its parents' included.</summary>
    private static float Scale(GameObject o)
    {
        // Multiplies the vertical scales up to the root: 0.5 inside 0.8 gives 0.4.
        var s = 1f;
        for (var p = o; p != null; p = p.Parent)
            s *= p.LocalScale.Y;
        return s;
    }

    [Fact]
    public void The_tree_shows_what_each_label_shows_and_no_more()
    {
        var g = new TestGame().Load("Main");
        var p = g.Game.GameObject.Get<EndAnimationManager>();
        p.DoEndAnimation(0);
        g.Run(1f);
        var output = new StringWriter();
        var runner = new ScriptRunner(g.Engine, new NoHost(), new[] { "tree" }, output);
        // Called directly, so the command runs without stepping the game, and the printed tree and
        // MaxVisibleCharacters describe the same moment.
        runner.BeforeFrame(0);
        var tree = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // Ten of the page's characters are shown after a second; the indent tag is not one of them.
        var page = RichText.Visible(JapaneseEndings.Nomal[0], p.tmp_text.MaxVisibleCharacters);
        Assert.Equal(10, page.Length);
        Assert.Contains($"Main/canvasEndAnimation/TextBox \"{page}\"", tree);
        Assert.Contains("Main/canvasEndAnimation/ButtonSkip -> TapSkip", tree);
        Assert.Contains("Main/canvasEndAnimation/ButtonSkip/tmp_Skip \"SKIP\"", tree);
        Assert.Contains("Main/canvasEndAnimation/TapArea -> TapNextFlag", tree);
    }

    private sealed class NoHost : IScriptHost
    {
        public void Screenshot(string file) { }

        public IEnumerable<KeyValuePair<string, object?>> GameState() => [];
    }
}

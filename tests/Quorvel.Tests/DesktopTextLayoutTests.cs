using Quorvel.Desktop.Fonts;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Label layout with fixed metrics: full-width characters 10 px, ASCII 5 px.</summary>
public class DesktopTextLayoutTests
{
    private static float Advance(int cp) => cp < 128 ? 5f : 10f;

    private static List<PlacedGlyph> Lay(string content, float width = 1000, float height = 200, TextAlign align = TextAlign.Left,
        VerticalAlign valign = VerticalAlign.Top, int visible = Text.NoLimit, float unit = 1f, Color? color = null, bool wrap = true,
        bool latin = false) =>
        TextLayout.Arrange(new TextStyle
        {
            Content = content,
            FontPixels = 10,
            LineSpacing = 2,
            Width = width,
            Height = height,
            Align = align,
            VerticalAlign = valign,
            MaxVisibleCharacters = visible,
            PixelsPerUnit = unit,
            Color = color ?? Color.White,
            Wrap = wrap,
            LatinBreaks = latin,
        }, Advance);

    /// <summary>The text of each line, by the glyphs' rows.</summary>
    private static string[] Lines(List<PlacedGlyph> glyphs) =>
        glyphs.GroupBy(g => g.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(x => x.X).Select(x => char.ConvertFromUtf32(x.Codepoint)))).ToArray();

    [Theory]
    [InlineData("あいうえおかきくけこ", 45f, true, new[] { "あいうえ", "おかきく", "けこ" })]
    [InlineData("あいう\nえお", 1000f, true, new[] { "あいう", "えお" })]
    // Closing punctuation hangs at the end of a full line instead of starting the next one.
    [InlineData("あいうえ。かき", 40f, true, new[] { "あいうえ。", "かき" })]
    [InlineData("あいう」、え", 30f, true, new[] { "あいう」、", "え" })]
    // A Latin word moves down whole; the space it leaves behind is dropped.
    [InlineData("ab cdef", 25f, true, new[] { "ab", "cdef" })]
    [InlineData("あい FAXで", 35f, true, new[] { "あい", "FAXで" })]
    // Letters joined by hyphens and full stops break after those, never inside a group; a full stop never starts a line.
    [InlineData("WKH-GRRU-LV-RSHQ.BRX-DUH", 50f, true, new[] { "WKH-GRRU-", "LV-RSHQ.", "BRX-DUH" })]
    [InlineData("AB.CD", 10f, true, new[] { "AB.", "CD" })]
    // Without wrapping, only explicit breaks start lines.
    [InlineData("あいうえおかき\nく", 20f, false, new[] { "あいうえおかき", "く" })]
    public void Lines_break_at_the_width_by_character_with_Japanese_rules(string content, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(content, width, wrap: wrap)));
    }

    [Theory]
    // Marks: a text that has them breaks only there (not between characters), first at its strongest ones.
    [InlineData("あいで<wbr>かき・<wbr=2>くけで<wbr>こさ", 100f, false, new[] { "あいでかき・", "くけでこさ" })]
    // A piece too long for a line takes lines of its own, broken at the next marks down.
    [InlineData("あいで<wbr>かき・<wbr=2>くけで<wbr>こさ", 40f, false, new[] { "あいで", "かき・", "くけで", "こさ" })]
    [InlineData("あいうで<wbr>かき・<wbr=2>く", 50f, false, new[] { "あいうで", "かき・", "く" })]
    // A closing mark at a line's end stays inside the width: it does not hang past the edge.
    [InlineData("あいうで<wbr>かき・<wbr=2>く", 60f, false, new[] { "あいうで", "かき・", "く" })]
    [InlineData("あいうで<wbr>かき・<wbr=2>く", 70f, false, new[] { "あいうでかき・", "く" })]
    // A piece with no mark left that is longer than the line stays whole, past the edge.
    [InlineData("あいうえお<wbr>か", 30f, false, new[] { "あいうえお", "か" })]
    // The fewest lines, then the most even: not the first line as full as it goes.
    [InlineData("aa <wbr>bb <wbr>cc <wbr>dddd", 50f, true, new[] { "aa bb", "cc dddd" })]
    // Latin: the blanks at a break go, and so does the separator that would end the line; unmarked spaces break nothing.
    [InlineData("ab <wbr>cd · <wbr=2>ef gh", 50f, true, new[] { "ab cd", "ef gh" })]
    [InlineData("ab <wbr>cd · <wbr=2>ef gh", 20f, true, new[] { "ab", "cd", "ef gh" })]
    [InlineData("ab cd<wbr> ef", 25f, true, new[] { "ab cd", "ef" })]
    [InlineData("ab <wbr>cd\nef <wbr>gh", 20f, true, new[] { "ab", "cd", "ef", "gh" })]
    public void A_text_that_marks_its_breaks_breaks_only_there(string content, float width, bool latin, string[] expected)
    {
        var style = new TextStyle { Content = content, FontPixels = 10, Width = width, Height = 200, LatinBreaks = latin };
        Assert.Equal(expected, TextLayout.LineTexts(style, Advance).Select(l => l.text));
        // The marks are not characters.
        Assert.Equal(RichText.Visible(content, int.MaxValue).Length, RichText.CountCharacters(content));
    }

    [Theory]
    // An arrow is no hyphen: the line breaks before it, not between its two signs.
    [InlineData("2 ->0", 15f, new[] { "2", "->0" })]
    [InlineData("ab-cd", 15f, new[] { "ab-", "cd" })]
    public void English_lines_break_after_a_hyphen_between_words_only(string content, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(content, width, latin: true)));
    }

    [Theory]
    [InlineData(TextAlign.Left, "", 0f)]
    [InlineData(TextAlign.Center, "", 35f)]
    [InlineData(TextAlign.Right, "", 70f)]
    [InlineData(TextAlign.Left, "<align=center>", 35f)]
    [InlineData(TextAlign.Right, "<align=left>", 0f)]
    public void Alignment_and_the_align_tag_place_each_line(TextAlign align, string tag, float expectedLeft)
    {
        var glyphs = Lay(tag + "あいう", width: 100, align: align);
        Assert.Equal(expectedLeft, glyphs[0].X, 3);
        Assert.Equal(expectedLeft + 20, glyphs[2].X, 3);
    }

    [Theory]
    [InlineData(VerticalAlign.Top, 5f)]
    [InlineData(VerticalAlign.Middle, 5f + (100 - 40) / 2f)]
    [InlineData(VerticalAlign.Bottom, 5f + 60f)]
    public void Vertical_alignment_places_the_block_of_lines(VerticalAlign valign, float firstTop)
    {
        // Two lines of 20 px each; the 10 px em box sits in the middle of its line.
        var glyphs = Lay("あ\nい", height: 100, valign: valign);
        Assert.Equal(firstTop, glyphs[0].Y, 3);
        Assert.Equal(firstTop + 20, glyphs[1].Y, 3);
    }

    [Fact]
    public void The_visible_limit_counts_like_the_runtime_and_never_moves_what_is_shown()
    {
        const string content = "<color=red>あい</color>\nう<space=30>え ab\U0001F600お";
        var total = RichText.CountCharacters(content);
        var full = Lay(content, width: 60);
        for (var n = 0; n <= total; n++)
        {
            var shown = Lay(content, width: 60, visible: n);
            // What a prefix of n characters would draw: every non-blank character up to the cut.
            var prefix = RichText.Prefix(content, n);
            var expected = Lines(Lay(prefix, width: 60)).Sum(l => new System.Globalization.StringInfo(l).LengthInTextElements);
            Assert.Equal(expected, shown.Count);
            Assert.Equal(full.Take(shown.Count), shown);
        }
    }

    [Fact]
    public void Space_tags_colour_tags_and_surrogate_pairs()
    {
        var glyphs = Lay("あ<space=7>い<color=#00ff0080>う\U0001F600</color>え", unit: 2, color: new Color(1, 1, 1, 0.5f));
        Assert.Equal(new[] { 0f, 24f, 34f, 44f, 54f }, glyphs.Select(g => g.X));
        Assert.Equal(0x1F600, glyphs[3].Codepoint);
        // A coloured run keeps its colour and still fades with its label.
        Assert.Equal(new Color(0, 1, 0, 0.5f * 128 / 255f), glyphs[2].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), glyphs[4].Color);
    }

    [Fact]
    public void Advances_come_from_the_font_file_so_lines_break_alike_at_every_window_size()
    {
        var metrics = FontMetrics.Read(File.ReadAllBytes(Path.Combine(DesktopProgram.RepoRoot, "assets", "Fonts", "ipaexg.ttf")));
        Assert.Equal(20f, metrics.Advance('あ', 20)!.Value, 2);
        Assert.True(metrics.Advance('i', 20) < metrics.Advance('W', 20));
        Assert.Null(metrics.Advance(0x1F600, 20));

        const string content = "改行後の行、English words wrap as whole words when they can. 「番号を入力してください。」";
        string[] At(float pixels) => Lines(TextLayout.Arrange(new TextStyle
        {
            Content = content,
            FontPixels = pixels,
            Width = 22 * pixels,
            Height = 400,
        }, cp => metrics.Advance(cp, pixels) ?? pixels / 2));
        var reference = At(44);
        Assert.True(reference.Length >= 3, string.Join(" | ", reference));
        foreach (var pixels in new[] { 9.7f, 12.3f, 19.93f, 31f, 57.5f })
            Assert.Equal(reference, At(pixels));
    }
}

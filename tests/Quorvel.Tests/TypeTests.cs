using Quorvel.Desktop.Drawing;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Type as the window sets it: each face breaks lines by its own language's rule, and the studio card comes up whole.</summary>
[Collection(nameof(TypeTests))]
public class TypeTests
{
    private sealed class FixedAdvances : IGlyphAdvances
    {
        // Full-width characters 10 px, ASCII 5 px, at a 10 px size.
        public float Advance(int codepoint, float pixels) => codepoint < 128 ? 5f : 10f;
    }

    [Theory]
    // The Japanese face never starts a line with closing punctuation: it hangs at the end of the full line.
    [InlineData(Typeface.Gothic, "あいうえ。かき", 40f, new[] { "あいうえ。", "かき" })]
    [InlineData(Typeface.Gothic, "あいうえ、かき", 40f, new[] { "あいうえ、", "かき" })]
    // The English faces break at spaces only, and the space a break takes is never the next line's first character.
    [InlineData(Typeface.Sans, "abcd efgh", 20f, new[] { "abcd", "efgh" })]
    [InlineData(Typeface.Sans, "ab cdef", 25f, new[] { "ab", "cdef" })]
    [InlineData(Typeface.Typewriter, "one two three", 35f, new[] { "one two", "three" })]
    public void Each_face_breaks_its_labels_by_its_own_languages_rule(Typeface face, string content, float width, string[] expected)
    {
        var label = new Text { Content = content, Typeface = face, LineSpacing = 2 };
        var glyphs = new LabelLayouts().For(label, new FixedAdvances(), 10, width, 200, 1);
        var advances = new FixedAdvances();
        // Spaces are not drawn: a gap where the next glyph should stand is one, a line's first included.
        var lines = glyphs.GroupBy(g => g.Y).OrderBy(g => g.Key).Select(row =>
        {
            var (line, x) = ("", 0f);
            foreach (var g in row.OrderBy(g => g.X))
            {
                for (; x + 0.5f < g.X; x += advances.Advance(' ', 10))
                    line += " ";
                line += char.ConvertFromUtf32(g.Codepoint);
                x = g.X + advances.Advance(g.Codepoint, 10);
            }
            return line;
        }).ToArray();
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void The_studio_card_comes_up_to_full_brightness_then_hands_over_to_black()
    {
        var splash = new StudioSplash();
        var engine = DesktopHostTests.EngineWith(splash);
        splash.Attach(engine.Time);
        var host = new HeadlessHost(engine);
        // Too small a card for its name to be set, so that its shapes are drawn without a font.
        var tiny = new Viewport(0, 0, 54, 96, 0.05f) { WindowWidth = 54, WindowHeight = 96 };
        var paper = new Raylib_cs.Color(238, 233, 218, 255);
        var (fullFrames, frames) = (0, 0);
        var saved = Paint.Into;
        try
        {
            while (!splash.IsFinished)
            {
                Paint.Into = new DrawList();
                SplashCard.Draw(splash, tiny, null!, null);
                if (Paint.Into.Commands.ToArray().Any(c => c.Tint.Equals(paper)))
                    fullFrames++;
                frames++;
                host.Frame();
            }
        }
        finally
        {
            Paint.Into = saved;
        }
        // 1.5 s in all, at full brightness for about 0.6 s of it between the fades.
        Assert.InRange(frames, 89, 91);
        Assert.True(fullFrames >= 30, $"the card's sheet was at full brightness in {fullFrames} of {frames} frames");
        Assert.Equal((0f, 0f), (splash.BackdropOpacity, splash.ContentOpacity));
    }
}

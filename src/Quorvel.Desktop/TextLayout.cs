using Quorvel.Runtime;

namespace Quorvel.Desktop;

/// <summary>A glyph placed by <see cref="TextLayout"/>: pixels from the label rectangle's top-left, y down.</summary>
internal readonly record struct PlacedGlyph(int Codepoint, float X, float Y, Color Color);

/// <summary>How a label is to be laid out, in pixels.</summary>
internal sealed record TextStyle
{
    public required string Content { get; init; }
    public required float FontPixels { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public float LineSpacing { get; init; } = 1.35f;
    public TextAlign Align { get; init; }
    public VerticalAlign VerticalAlign { get; init; }
    public bool Wrap { get; init; } = true;
    public int MaxVisibleCharacters { get; init; } = Text.NoLimit;
    /// <summary>Pixels per canvas unit, for &lt;space=N&gt;.</summary>
    public float PixelsPerUnit { get; init; } = 1f;
    public Color Color { get; init; } = Color.White;
}

/// <summary>
/// Lays out rich text: character-level wrapping (Japanese has no spaces), whole Latin words moved down when they can
/// be, closing punctuation hung at the line end rather than starting a line. The whole text is laid out even when
/// only part of it is visible, so a typing label never reflows.
/// </summary>
internal static class TextLayout
{
    // A line never starts with these; they hang past the right edge instead.
    private const string NoLineStart = "。、，．」』）】〕〉》｝］〟’”！？!?,.)]}:;ー～…‥・ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";

    private struct Item
    {
        public int Codepoint;
        public float X;
        public float Advance;
        public Color Color;
        public bool Visible;
    }

    private sealed class Line(TextAlign align)
    {
        public readonly List<Item> Items = new();
        public TextAlign Align = align;
        public float Width;
        /// <summary>Index of the item after the last space: where a Latin word may be moved down from.</summary>
        public int WordStart = -1;
    }

    /// <param name="advance">Horizontal advance in pixels of a codepoint at the style's pixel size.</param>
    public static List<PlacedGlyph> Arrange(TextStyle style, Func<int, float> advance)
    {
        var lines = BreakLines(style, advance);
        var lineHeight = style.FontPixels * style.LineSpacing;
        var blockHeight = lines.Count * lineHeight;
        var top = style.VerticalAlign switch
        {
            VerticalAlign.Middle => (style.Height - blockHeight) / 2,
            VerticalAlign.Bottom => style.Height - blockHeight,
            _ => 0f,
        };
        var glyphs = new List<PlacedGlyph>();
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var left = line.Align switch
            {
                TextAlign.Center => (style.Width - line.Width) / 2,
                TextAlign.Right => style.Width - line.Width,
                _ => 0f,
            };
            // The em box sits in the middle of its line box.
            var y = top + li * lineHeight + (lineHeight - style.FontPixels) / 2;
            foreach (var item in line.Items)
                if (item.Visible && item.Codepoint > 0 && !IsBlank(item.Codepoint))
                    glyphs.Add(new PlacedGlyph(item.Codepoint, left + item.X, y, item.Color));
        }
        return glyphs;
    }

    private static List<Line> BreakLines(TextStyle style, Func<int, float> advance)
    {
        var tokens = RichText.Parse(style.Content);
        var colors = new Stack<Color>();
        var align = style.Align;
        var lines = new List<Line>();
        var line = new Line(align);
        var charIndex = 0;
        var wrapWidth = style.Wrap && style.Width > 0 ? style.Width + 0.01f : float.PositiveInfinity;

        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            switch (t.Kind)
            {
                case RichTokenKind.Align:
                    align = t.Align ?? align;
                    line.Align = align;
                    continue;
                case RichTokenKind.ColorStart:
                    colors.Push(t.Color ?? style.Color);
                    continue;
                case RichTokenKind.ColorEnd:
                    if (colors.Count > 0)
                        colors.Pop();
                    continue;
                case RichTokenKind.Space:
                    var space = t.Space * style.PixelsPerUnit;
                    line.Items.Add(new Item { Codepoint = 0, X = line.Width, Advance = space });
                    line.Width += space;
                    continue;
            }

            var index = charIndex++;
            var c = t.Char;
            if (c == '\n')
            {
                Finish(lines, line);
                line = new Line(align);
                continue;
            }
            if (c == '\r')
                continue;
            int codepoint = c;
            var lastIndex = index;
            if (char.IsHighSurrogate(c) && i + 1 < tokens.Count && tokens[i + 1] is { Kind: RichTokenKind.Char } low
                && char.IsLowSurrogate(low.Char))
            {
                codepoint = char.ConvertToUtf32(c, low.Char);
                i++;
                lastIndex = charIndex++;
            }
            var width = advance(codepoint);
            if (line.Width + width > wrapWidth && line.Items.Count > 0 && !NoLineStart.Contains(c))
            {
                var next = new Line(align);
                if (IsWordChar(codepoint) && line.WordStart > 0 && line.WordStart < line.Items.Count
                    && line.Items.Skip(line.WordStart).All(it => IsWordChar(it.Codepoint)))
                {
                    var moved = line.Items.GetRange(line.WordStart, line.Items.Count - line.WordStart);
                    line.Items.RemoveRange(line.WordStart, moved.Count);
                    foreach (var it in moved)
                        Append(next, it);
                }
                Finish(lines, line);
                line = next;
                if (c == ' ')
                    continue;
            }
            var tint = colors.Count > 0 ? colors.Peek() : style.Color;
            Append(line, new Item
            {
                Codepoint = codepoint,
                Advance = width,
                // A coloured run still fades with its label.
                Color = colors.Count > 0 ? tint.WithAlpha(tint.A * style.Color.A) : tint,
                // A character made of two code units shows once both are reached.
                Visible = lastIndex < style.MaxVisibleCharacters,
            });
            if (c == ' ')
                line.WordStart = line.Items.Count;
        }
        Finish(lines, line);
        return lines;
    }

    private static void Append(Line line, Item item)
    {
        item.X = line.Width;
        line.Items.Add(item);
        line.Width += item.Advance;
    }

    private static void Finish(List<Line> lines, Line line)
    {
        // Trailing spaces do not push a centred or right-aligned line off its place.
        var width = line.Width;
        for (var k = line.Items.Count - 1; k >= 0 && line.Items[k].Codepoint == ' '; k--)
            width -= line.Items[k].Advance;
        line.Width = width;
        lines.Add(line);
    }

    private static bool IsWordChar(int codepoint) => codepoint < 128 && codepoint > ' ';

    private static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0x3000 or 0xA0 or (>= 0xD800 and <= 0xDFFF);
}

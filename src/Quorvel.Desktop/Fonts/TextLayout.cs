using Quorvel.Runtime;

namespace Quorvel.Desktop.Fonts;

/// <summary>A glyph placed by <see cref="TextLayout"/>: pixels from the label rectangle's top-left, y down.</summary>
internal readonly record struct PlacedGlyph(int Codepoint, float X, float Y, Color Color);

/// <summary>
/// A glyph of a laid-out label, before its label's colour and visible-character limit apply: those change from frame
/// to frame (fades, typing) while the layout stays.
/// </summary>
/// <param name="RevealIndex">The character count past which the glyph shows.</param>
/// <param name="InRun">Inside a colour tag; <paramref name="RunColor"/> null stands for the label's own colour.</param>
internal readonly record struct LaidGlyph(int Codepoint, float X, float Y, int RevealIndex, bool InRun, Color? RunColor)
{
    public bool ShowsWithin(int maxVisibleCharacters) => RevealIndex < maxVisibleCharacters;

    /// <summary>The glyph's colour in a label of colour <paramref name="label"/>: a coloured run still fades with its label.</summary>
    public Color ColorIn(Color label)
    {
        if (!InRun)
            return label;
        var run = RunColor ?? label;
        return run.WithAlpha(run.A * label.A);
    }
}

/// <summary>How a label is to be laid out, in pixels.</summary>
internal readonly record struct TextStyle
{
    public TextStyle()
    {
    }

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
    /// <summary>
    /// English text: lines break at spaces only, a word goes down whole with its punctuation, a number stays with the
    /// word before it, and a paragraph does not end on a lone word where the line above can spare one.
    /// </summary>
    public bool LatinBreaks { get; init; }

    /// <summary>How <paramref name="text"/> is set at these pixel sizes: the one place a label's face picks its line rules.</summary>
    public static TextStyle Of(Text text, string content, float pixels, float width, float height, float pixelsPerUnit = 1f) => new()
    {
        Content = content,
        FontPixels = pixels,
        Width = width,
        Height = height,
        LineSpacing = text.LineSpacing,
        Align = text.Align,
        VerticalAlign = text.VerticalAlign,
        Wrap = text.Wrap,
        PixelsPerUnit = pixelsPerUnit,
        LatinBreaks = text.Typeface != Typeface.Gothic,
    };
}

/// <summary>Horizontal advances of a face.</summary>
internal interface IGlyphAdvances
{
    /// <summary>The advance in pixels of <paramref name="codepoint"/> drawn at <paramref name="pixels"/>.</summary>
    float Advance(int codepoint, float pixels);
}

/// <summary>
/// Lays out rich text: character-level wrapping (Japanese has no spaces), whole Latin words moved down when they can
/// be, closing punctuation and small kana hung at the line end rather than starting a line, and opening brackets
/// taken down to the line they open. English text breaks at spaces only. The whole text is laid out even when only part of it is visible, so a typing
/// label never reflows.
/// </summary>
internal static class TextLayout
{
    // A line never starts with these; they hang past the right edge instead.
    private const string NoLineStart = "。、，．」』）】〕〉》｝］〟’”！？!?,.)]}:;ー～…‥・ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";
    // A line never ends with these; they go down with the character they open.
    private const string NoLineEnd = "「『（【〔〈《｛［〝‘“([{";

    internal struct Item
    {
        public int Codepoint;
        public float X;
        public float Advance;
        public bool InRun;
        public Color? RunColor;
        public int RevealIndex;
        /// <summary>A Latin line may break after this item.</summary>
        public bool BreakAfter;
    }

    internal sealed class Line
    {
        public readonly List<Item> Items = new();
        public TextAlign Align;
        public float Width;
        /// <summary>Index of the item after the last space, hyphen or full stop: where a Latin word may be moved down from.</summary>
        public int WordStart = -1;
        /// <summary>The line began where a space was: a word taken back from the line above needs one.</summary>
        public bool AfterSpace;
        /// <summary>The break marks on the line: the index of the item after each, and its rank.</summary>
        public readonly List<(int at, int rank)> Marks = new();
    }

    /// <summary>
    /// The buffers a layout works in, kept by whoever lays out often, so that laying a label out again (a label being
    /// scaled changes size every frame) allocates nothing once they have grown.
    /// </summary>
    internal sealed class Workspace
    {
        public readonly List<RichToken> Tokens = new();
        // Null stands for the label's own colour.
        public readonly Stack<Color?> Colors = new();
        public readonly List<Line> Lines = new();
        public readonly List<Item> Moved = new();
        /// <summary>Where a marked paragraph breaks.</summary>
        public readonly List<int> Breaks = new();
        private readonly Stack<Line> spare = new();

        /// <summary>A line laid out but not kept, back for the next.</summary>
        public void Spare(Line line) => spare.Push(line);

        public Line NewLine(TextAlign align)
        {
            var line = spare.Count > 0 ? spare.Pop() : new Line();
            line.Items.Clear();
            line.Align = align;
            line.Width = 0;
            line.WordStart = -1;
            line.AfterSpace = false;
            line.Marks.Clear();
            return line;
        }

        public void Reset()
        {
            foreach (var line in Lines)
                spare.Push(line);
            Lines.Clear();
            Tokens.Clear();
            Colors.Clear();
            Moved.Clear();
        }
    }

    private sealed class FuncAdvances(Func<int, float> advance) : IGlyphAdvances
    {
        public float Advance(int codepoint, float pixels) => advance(codepoint);
    }

    /// <param name="advance">Horizontal advance in pixels of a codepoint at the style's pixel size.</param>
    public static List<PlacedGlyph> Arrange(TextStyle style, Func<int, float> advance)
    {
        var laid = new List<LaidGlyph>();
        Lay(style, new FuncAdvances(advance), laid, new Workspace());
        var glyphs = new List<PlacedGlyph>(laid.Count);
        foreach (var g in laid)
            if (g.ShowsWithin(style.MaxVisibleCharacters))
                glyphs.Add(new PlacedGlyph(g.Codepoint, g.X, g.Y, g.ColorIn(style.Color)));
        return glyphs;
    }

    /// <summary>
    /// The text of each line as it is broken (blanks included, tags left out), the room its leading spaces take, and
    /// whether a line break or the end of the text ends it.
    /// </summary>
    internal static List<(string text, float indent, bool paragraphEnd)> LineTexts(TextStyle style, Func<int, float> advance)
    {
        var work = new Workspace();
        BreakLines(style, new FuncAdvances(advance), work);
        var result = new List<(string, float, bool)>();
        var tokens = work.Tokens;
        // Which lines a hard break ends: counted from the text, as the layout keeps no such mark.
        var hardEnds = new HashSet<int>();
        var indexOfBreak = new List<int>();
        var index = 0;
        foreach (var t in tokens)
            if (t.Kind == RichTokenKind.Char)
            {
                if (t.Char == '\n')
                    indexOfBreak.Add(index);
                index++;
            }
        for (var li = 0; li < work.Lines.Count; li++)
        {
            var line = work.Lines[li];
            var sb = new System.Text.StringBuilder();
            var indent = 0f;
            var started = false;
            foreach (var it in line.Items)
            {
                if (it.Codepoint == 0 && !started)
                {
                    indent += it.Advance;
                    continue;
                }
                started = true;
                if (it.Codepoint > 0)
                    sb.Append(char.ConvertFromUtf32(it.Codepoint));
            }
            result.Add((sb.ToString().TrimEnd(' '), indent, false));
        }
        // A line is a paragraph's last when the next line's first character comes straight after a break.
        for (var li = 0; li < work.Lines.Count; li++)
        {
            var nextFirst = li + 1 < work.Lines.Count ? FirstReveal(work.Lines[li + 1]) : -1;
            var end = li + 1 == work.Lines.Count || work.Lines[li + 1].Items.Count == 0
                || (nextFirst >= 0 && indexOfBreak.Contains(nextFirst - 1));
            result[li] = (result[li].Item1, result[li].Item2, end);
        }
        work.Reset();
        return result;
    }

    private static int FirstReveal(Line line)
    {
        foreach (var it in line.Items)
            if (it.Codepoint > 0)
                return it.RevealIndex;
        return -1;
    }

    /// <summary>
    /// The glyphs of the whole text into <paramref name="glyphs"/> (cleared first), with advances at the style's
    /// pixel size; the style's colour and visible-character limit are left for drawing, so the layout can be kept
    /// while they change.
    /// </summary>
    public static void Lay(in TextStyle style, IGlyphAdvances advances, List<LaidGlyph> glyphs, Workspace work)
    {
        glyphs.Clear();
        work.Reset();
        BreakLines(style, advances, work);
        var lines = work.Lines;
        var lineHeight = style.FontPixels * style.LineSpacing;
        var blockHeight = lines.Count * lineHeight;
        var top = style.VerticalAlign switch
        {
            VerticalAlign.Middle => (style.Height - blockHeight) / 2,
            VerticalAlign.Bottom => style.Height - blockHeight,
            _ => 0f,
        };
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
                if (item.Codepoint > 0 && !IsBlank(item.Codepoint))
                    glyphs.Add(new LaidGlyph(item.Codepoint, left + item.X, y, item.RevealIndex, item.InRun, item.RunColor));
        }
        work.Reset();
    }

    private static void BreakLines(in TextStyle style, IGlyphAdvances advances, Workspace work)
    {
        var tokens = work.Tokens;
        RichText.Parse(style.Content, tokens);
        var colors = work.Colors;
        var align = style.Align;
        var lines = work.Lines;
        var line = work.NewLine(align);
        var charIndex = 0;
        var wrapWidth = style.Wrap && style.Width > 0 ? style.Width + 0.01f : float.PositiveInfinity;
        var paragraphStart = 0;
        // A text that marks where its lines may break breaks them nowhere else.
        var marked = false;
        foreach (var t in tokens)
            marked |= t.Kind == RichTokenKind.Break;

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
                    colors.Push(t.Color);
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
                case RichTokenKind.Break:
                    if (line.Items.Count > 0)
                        line.Marks.Add((line.Items.Count, t.Rank));
                    continue;
            }

            var index = charIndex++;
            var c = t.Char;
            if (c == '\n')
            {
                if (marked)
                    BreakAtMarks(work, line, wrapWidth, style.LatinBreaks);
                else
                {
                    if (style.LatinBreaks && lines.Count > paragraphStart)
                        NoLoneLastWord(work, lines[^1], line, wrapWidth, advances.Advance(' ', style.FontPixels));
                    Finish(lines, line);
                }
                paragraphStart = lines.Count;
                line = work.NewLine(align);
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
            var width = advances.Advance(codepoint, style.FontPixels);
            // A number never starts a line apart from the word before it ("see 0315").
            var breakable = c == ' ' && !(style.LatinBreaks && NumberFollows(tokens, i));
            // A marked paragraph is laid out in one line, and broken at its marks once it is whole.
            if (!marked && line.Width + width > wrapWidth && line.Items.Count > 0 && (style.LatinBreaks || !NoLineStart.Contains(c)))
            {
                var next = work.NewLine(align);
                var openers = TrailingOpeners(line.Items);
                var dropSpace = c == ' ';
                if (style.LatinBreaks)
                {
                    // Only a word longer than the whole line is ever cut.
                    if (!breakable && line.WordStart > 0 && line.WordStart < line.Items.Count)
                    {
                        MoveDown(work, line, line.WordStart, next);
                        dropSpace = false;
                    }
                    next.AfterSpace = dropSpace || line.Items[^1].Codepoint == ' ';
                }
                else if (openers > 0 && openers < line.Items.Count)
                    MoveDown(work, line, line.Items.Count - openers, next);
                else if (IsWordChar(codepoint) && line.WordStart > 0 && line.WordStart < line.Items.Count
                    && AllWordChars(line.Items, line.WordStart))
                    MoveDown(work, line, line.WordStart, next);
                Finish(lines, line);
                line = next;
                if (dropSpace)
                    continue;
            }
            Append(line, new Item
            {
                Codepoint = codepoint,
                Advance = width,
                InRun = colors.Count > 0,
                RunColor = colors.Count > 0 ? colors.Peek() : null,
                // A character made of two code units shows once both are reached.
                RevealIndex = lastIndex,
            });
            // A Latin line may also break after a hyphen or a full stop, never inside a group of letters, nor inside
            // an arrow ("->").
            if (breakable || (c == '-' && WordFollows(tokens, i)) || c == '.' || (c == ' ' && !style.LatinBreaks))
            {
                line.WordStart = line.Items.Count;
                var last = line.Items[^1];
                last.BreakAfter = true;
                line.Items[^1] = last;
            }
        }
        if (marked)
            BreakAtMarks(work, line, wrapWidth, style.LatinBreaks);
        else
        {
            if (style.LatinBreaks && lines.Count > paragraphStart)
                NoLoneLastWord(work, lines[^1], line, wrapWidth, advances.Advance(' ', style.FontPixels));
            Finish(lines, line);
        }
    }

    /// <summary>
    /// Breaks a marked paragraph, laid out as one <paramref name="paragraph"/>, at its marks into the workspace's lines:
    /// the fewest lines, then the most even. Its pieces between the strongest marks are packed whole; a piece too long
    /// for a line goes onto lines of its own, broken the same way at the next marks down; one with no mark left stays
    /// whole, past the edge. The blanks at a break are left out, and in Latin text a separator (·) ending the line too:
    /// the break itself parts the phrases.
    /// </summary>
    private static void BreakAtMarks(Workspace work, Line paragraph, float wrapWidth, bool latin)
    {
        var breaks = work.Breaks;
        breaks.Clear();
        var marked = new MarkedParagraph(paragraph, wrapWidth, latin);
        marked.Arrange(0, paragraph.Items.Count, breaks);
        var start = 0;
        for (var k = 0; k <= breaks.Count; k++)
        {
            var end = k < breaks.Count ? breaks[k] : paragraph.Items.Count;
            var (from, to) = marked.Trimmed(start, end, k < breaks.Count);
            var line = work.NewLine(paragraph.Align);
            for (var i = from; i < to; i++)
                Append(line, paragraph.Items[i]);
            Finish(work.Lines, line);
            start = end;
        }
        work.Spare(paragraph);
    }

    private readonly ref struct MarkedParagraph(Line paragraph, float wrapWidth, bool latin)
    {
        private readonly List<Item> items = paragraph.Items;
        private readonly List<(int at, int rank)> marks = paragraph.Marks;

        /// <summary>The items a line from <paramref name="start"/> to <paramref name="end"/> shows: without the blanks
        /// at its ends, nor a Latin separator before a break.</summary>
        public (int from, int to) Trimmed(int start, int end, bool atBreak)
        {
            while (start < end && items[start].Codepoint == ' ')
                start++;
            while (end > start && items[end - 1].Codepoint == ' ')
                end--;
            if (latin && atBreak && end > start && items[end - 1].Codepoint == '·')
                for (end--; end > start && items[end - 1].Codepoint == ' ';)
                    end--;
            return (start, end);
        }

        /// <summary>How wide the line is against the wrap width. A closing mark at its end counts too: a centred line
        /// that hung one past the edge would stand off its place by half of it.</summary>
        private float Width(int start, int end)
        {
            (start, end) = Trimmed(start, end, end < items.Count);
            var w = 0f;
            for (var i = start; i < end; i++)
                w += items[i].Advance;
            return w;
        }

        /// <summary>Lays out the items from <paramref name="start"/> to <paramref name="end"/>, adding the breaks to
        /// <paramref name="breaks"/> when given; returns the count of lines and the widest.</summary>
        public (int lines, float widest) Arrange(int start, int end, List<int>? breaks)
        {
            var whole = Width(start, end);
            var rank = 0;
            foreach (var (at, r) in marks)
                if (at > start && at < end)
                    rank = Math.Max(rank, r);
            if (whole <= wrapWidth || rank == 0)
                return (1, whole);
            // The pieces between the strongest marks, and for the first i of them the best lines (fewest, then the
            // narrowest widest) with where the last line's group starts.
            var count = 1;
            foreach (var (at, r) in marks)
                if (at > start && at < end && r == rank)
                    count++;
            Span<int> bounds = count <= 64 ? stackalloc int[count + 1] : new int[count + 1];
            Span<(int lines, float widest, int from)> best = count <= 64 ? stackalloc (int, float, int)[count + 1] : new (int, float, int)[count + 1];
            var n = 0;
            bounds[n++] = start;
            foreach (var (at, r) in marks)
                if (at > start && at < end && r == rank)
                    bounds[n++] = at;
            bounds[n] = end;
            best[0] = (0, 0, 0);
            for (var i = 1; i <= count; i++)
            {
                best[i] = (int.MaxValue, float.MaxValue, i - 1);
                for (var j = i - 1; j >= 0; j--)
                {
                    var w = Width(bounds[j], bounds[i]);
                    (int lines, float widest) group;
                    if (w <= wrapWidth)
                        group = (1, w);
                    else if (j == i - 1)
                        group = Arrange(bounds[j], bounds[i], null);
                    else
                        break;
                    var total = (lines: best[j].lines + group.lines, widest: Math.Max(best[j].widest, group.widest));
                    if (total.lines < best[i].lines || (total.lines == best[i].lines && total.widest < best[i].widest - 0.01f))
                        best[i] = (total.lines, total.widest, j);
                }
            }
            if (breaks != null)
            {
                // The groups from the first, each one's end a break but the last's.
                Span<int> starts = count <= 64 ? stackalloc int[count] : new int[count];
                var groups = 0;
                for (var i = count; i > 0; i = best[i].from)
                    starts[groups++] = best[i].from;
                for (var g = groups - 1; g >= 0; g--)
                {
                    var from = starts[g];
                    var to = g > 0 ? starts[g - 1] : count;
                    if (to == from + 1 && Width(bounds[from], bounds[to]) > wrapWidth)
                        Arrange(bounds[from], bounds[to], breaks);
                    if (g > 0)
                        breaks.Add(bounds[to]);
                }
            }
            return (best[count].lines, best[count].widest);
        }
    }

    /// <summary>Whether the token after <paramref name="i"/> is a letter or a digit (a hyphen between words).</summary>
    private static bool WordFollows(List<RichToken> tokens, int i) =>
        i + 1 < tokens.Count && tokens[i + 1] is { Kind: RichTokenKind.Char } next && char.IsLetterOrDigit(next.Char);

    /// <summary>Whether the character after token <paramref name="i"/> begins a number (a digit, or a quote before one).</summary>
    private static bool NumberFollows(List<RichToken> tokens, int i)
    {
        for (var k = i + 1; k < tokens.Count && k <= i + 2; k++)
        {
            if (tokens[k].Kind != RichTokenKind.Char)
                return false;
            var c = tokens[k].Char;
            if (char.IsAsciiDigit(c))
                return true;
            if (c is not ('“' or '‘' or '('))
                return false;
        }
        return false;
    }

    /// <summary>
    /// The last line of a wrapped paragraph that holds a single word takes the last word of the line above, when it
    /// fits there and leaves that line two words or more.
    /// </summary>
    private static void NoLoneLastWord(Workspace work, Line above, Line last, float wrapWidth, float spaceAdvance)
    {
        var lastEnd = ContentEnd(last.Items);
        // Words are counted between spaces: a full stop or a hyphen inside a word does not make two.
        for (var k = 0; k < lastEnd - 1; k++)
            if (IsSpaceBreak(last.Items[k]))
                return;
        var aboveEnd = ContentEnd(above.Items);
        var from = -1;
        for (var k = aboveEnd - 2; k >= 0; k--)
            if (IsSpaceBreak(above.Items[k]))
            {
                from = k + 1;
                break;
            }
        if (from <= 0)
            return;
        var twoLeft = false;
        for (var k = 0; k < from - 1 && !twoLeft; k++)
            twoLeft = IsSpaceBreak(above.Items[k]);
        if (!twoLeft)
            return;
        var joinedBySpace = last.AfterSpace;
        var word = 0f;
        for (var k = from; k < aboveEnd; k++)
            word += above.Items[k].Advance;
        var lastWidth = 0f;
        for (var k = 0; k < lastEnd; k++)
            lastWidth += last.Items[k].Advance;
        if (word + (joinedBySpace ? spaceAdvance : 0) + lastWidth > wrapWidth)
            return;
        var moved = work.Moved;
        moved.Clear();
        for (var k = from; k < aboveEnd; k++)
            moved.Add(above.Items[k]);
        if (joinedBySpace)
            moved.Add(new Item { Codepoint = ' ', Advance = spaceAdvance, RevealIndex = -1, BreakAfter = true });
        moved.AddRange(last.Items);
        above.Items.RemoveRange(from, above.Items.Count - from);
        above.Width = Sum(above.Items);
        for (var k = above.Items.Count - 1; k >= 0 && above.Items[k].Codepoint == ' '; k--)
            above.Width -= above.Items[k].Advance;
        last.Items.Clear();
        last.Width = 0;
        foreach (var it in moved)
            Append(last, it);
    }

    private static bool IsSpaceBreak(Item item) => item.BreakAfter && item.Codepoint == ' ';

    /// <summary>The count of items before the trailing spaces.</summary>
    private static int ContentEnd(List<Item> items)
    {
        var end = items.Count;
        while (end > 0 && items[end - 1].Codepoint == ' ')
            end--;
        return end;
    }

    /// <summary>Moves the items of <paramref name="line"/> from <paramref name="from"/> on to the start of <paramref name="next"/>.</summary>
    private static void MoveDown(Workspace work, Line line, int from, Line next)
    {
        var moved = work.Moved;
        moved.Clear();
        for (var k = from; k < line.Items.Count; k++)
            moved.Add(line.Items[k]);
        line.Items.RemoveRange(from, moved.Count);
        // What went down no longer counts towards this line's width (a centred line would sit off its place).
        line.Width -= Sum(moved);
        foreach (var it in moved)
            Append(next, it);
    }

    private static float Sum(List<Item> items)
    {
        var sum = 0f;
        foreach (var it in items)
            sum += it.Advance;
        return sum;
    }

    private static int TrailingOpeners(List<Item> items)
    {
        var n = 0;
        for (var k = items.Count - 1; k >= 0 && items[k].Codepoint < 0x10000 && NoLineEnd.Contains((char)items[k].Codepoint); k--)
            n++;
        return n;
    }

    private static bool AllWordChars(List<Item> items, int from)
    {
        for (var k = from; k < items.Count; k++)
            if (!IsWordChar(items[k].Codepoint))
                return false;
        return true;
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

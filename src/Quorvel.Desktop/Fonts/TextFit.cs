using Quorvel.Runtime;

namespace Quorvel.Desktop.Fonts;

/// <summary>
/// The player's larger text: each label is drawn at its own size times the text scale where its box has room for
/// that, else at the largest step between that and its own size that fits, never smaller than its own. Worked out in
/// canvas units from the face's metrics, so that it is the same at any window size, and again only when what decides
/// it changes; a label being typed is fitted to the whole text it is typing, so it never changes size on the way.
/// </summary>
internal sealed class TextFit
{
    /// <summary>Sizes are tried from the largest down in steps of this share of the label's own size.</summary>
    public const float Step = 0.05f;

    private readonly Dictionary<Text, Entry> entries = new();
    private readonly TextLayout.Workspace work = new();
    private readonly List<LaidGlyph> glyphs = new();

    /// <summary>The size in canvas units to draw <paramref name="text"/> at, in a box of these canvas units.</summary>
    public float SizeOf(Text text, FontMetrics metrics, float width, float height, float scale)
    {
        if (scale <= 1f || text.Content.Length == 0)
            return text.FontSize;
        var content = text.FitAs ?? text.Content;
        if (entries.TryGetValue(text, out var e) && e.Metrics == metrics && e.Width == width && e.Height == height && e.Scale == scale
            && e.FontSize == text.FontSize && e.LineSpacing == text.LineSpacing && e.Wrap == text.Wrap && e.Typeface == text.Typeface
            && (ReferenceEquals(e.Content, content) || e.Content == content))
            return e.Size;
        var size = Fitted(text, new MetricAdvances(metrics), width, height, scale, work, glyphs);
        entries[text] = new Entry(content, metrics, width, height, scale, text.FontSize, text.LineSpacing, text.Wrap, text.Typeface, size);
        return size;
    }

    /// <summary>Forgets the labels that are gone.</summary>
    public void Prune()
    {
        foreach (var text in entries.Keys)
            if (text.IsDestroyed)
                entries.Remove(text);
    }

    /// <summary>The label's size at <paramref name="scale"/> in a box of these canvas units, as drawn.</summary>
    public static float Fitted(Text text, IGlyphAdvances face, float width, float height, float scale,
        TextLayout.Workspace? work = null, List<LaidGlyph>? glyphs = null)
    {
        if (scale <= 1f || text.Content.Length == 0)
            return text.FontSize;
        var content = text.FitAs ?? text.Content;
        var control = text.GameObject.Parent is { } parent && parent.GetComponent<Button>() != null && text.Align == TextAlign.Center
            ? Layout.Of(parent)
            : (WorldRect?)null;
        work ??= new TextLayout.Workspace();
        glyphs ??= new List<LaidGlyph>();
        // A box for a line or two (a caption, a count) keeps the lines it has at its own size: "10 / 16" does not
        // break in two to grow; a box of body text may take more lines.
        var maxLines = height >= 2.5f * text.FontSize * text.LineSpacing ? int.MaxValue
            : Lines(content, text, face, text.FontSize, width, height, work, glyphs);
        for (var k = scale; k > 1f + 1e-4f; k -= Step)
        {
            var size = text.FontSize * k;
            // A control's caption keeps half a character of the control on either side.
            var ink = control is { } c ? c.Width / Math.Max(1e-4f, Math.Abs(c.Scale.X)) - size : float.PositiveInfinity;
            if (Fits(content, text, face, size, width, height, work, glyphs, ink)
                && (maxLines == int.MaxValue || Lines(content, text, face, size, width, height, work, glyphs) <= maxLines))
                return size;
        }
        return text.FontSize;
    }

    /// <summary>Whether the text at <paramref name="size"/> stays inside the box: a Japanese closing mark may hang half a character past the edge.</summary>
    private static int Lines(string content, Text text, IGlyphAdvances face, float size, float width, float height,
        TextLayout.Workspace work, List<LaidGlyph> glyphs)
    {
        Lay(content, text, face, size, width, height, work, glyphs);
        if (glyphs.Count == 0)
            return 0;
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var g in glyphs)
        {
            top = Math.Min(top, g.Y);
            bottom = Math.Max(bottom, g.Y);
        }
        return (int)MathF.Round((bottom - top) / (size * text.LineSpacing)) + 1;
    }

    private static void Lay(string content, Text text, IGlyphAdvances face, float size, float width, float height,
        TextLayout.Workspace work, List<LaidGlyph> glyphs) =>
        TextLayout.Lay(TextStyle.Of(text, content, size, width, height) with { Align = TextAlign.Left, VerticalAlign = VerticalAlign.Top },
            face, glyphs, work);

    /// <param name="inkWidth">The widest the text may be, whatever its box allows.</param>
    public static bool Fits(string content, Text text, IGlyphAdvances face, float size, float width, float height,
        TextLayout.Workspace work, List<LaidGlyph> glyphs, float inkWidth = float.PositiveInfinity)
    {
        var gothic = text.Typeface == Typeface.Gothic;
        Lay(content, text, face, size, width, height, work, glyphs);
        if (glyphs.Count == 0)
            return true;
        float left = float.MaxValue, right = 0, top = float.MaxValue, bottom = float.MinValue;
        foreach (var g in glyphs)
        {
            left = Math.Min(left, g.X);
            right = Math.Max(right, g.X + face.Advance(g.Codepoint, size));
            top = Math.Min(top, g.Y);
            bottom = Math.Max(bottom, g.Y);
        }
        var lineHeight = size * text.LineSpacing;
        var lines = (int)MathF.Round((bottom - top) / lineHeight) + 1;
        return right <= width + (gothic ? size / 2 : 0.5f) && right - left <= inkWidth && lines * lineHeight <= height + size * (text.LineSpacing - 1) + 0.5f;
    }

    internal sealed class MetricAdvances(FontMetrics metrics) : IGlyphAdvances
    {
        public float Advance(int codepoint, float pixels) => metrics.Advance(codepoint, pixels) ?? pixels / 2;
    }

    private sealed record Entry(string Content, FontMetrics Metrics, float Width, float Height, float Scale, float FontSize,
        float LineSpacing, bool Wrap, Typeface Typeface, float Size);
}

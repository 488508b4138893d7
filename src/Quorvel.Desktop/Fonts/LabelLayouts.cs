using Quorvel.Runtime;

namespace Quorvel.Desktop.Fonts;

/// <summary>
/// Each label's last layout, laid out again only when what decides it changes (text, size, alignment, wrapping,
/// face): a label at rest, fading or typing keeps its layout, and one being scaled is laid out again in buffers that
/// are reused, so that drawing labels allocates nothing frame after frame.
/// </summary>
internal sealed class LabelLayouts
{
    private readonly Dictionary<Text, Entry> entries = new();
    private readonly TextLayout.Workspace work = new();

    /// <summary>How many layouts have been made (for tests).</summary>
    public int Relayouts { get; private set; }

    public int Count => entries.Count;

    /// <summary>The glyphs of <paramref name="text"/> laid out at these pixel sizes; colour and visible count are the caller's.</summary>
    public List<LaidGlyph> For(Text text, IGlyphAdvances face, float pixels, float width, float height, float pixelsPerUnit)
    {
        if (!entries.TryGetValue(text, out var e))
            entries[text] = e = new Entry();
        var content = text.Content;
        if (e.Face == face && e.FontPixels == pixels && e.Width == width && e.Height == height
            && e.PixelsPerUnit == pixelsPerUnit && e.LineSpacing == text.LineSpacing && e.Align == text.Align
            && e.VerticalAlign == text.VerticalAlign && e.Wrap == text.Wrap && e.Typeface == text.Typeface
            && (ReferenceEquals(e.Content, content) || e.Content == content))
        {
            e.Content = content;
            return e.Glyphs;
        }
        e.Content = content;
        e.Face = face;
        e.FontPixels = pixels;
        e.Width = width;
        e.Height = height;
        e.PixelsPerUnit = pixelsPerUnit;
        e.LineSpacing = text.LineSpacing;
        e.Align = text.Align;
        e.VerticalAlign = text.VerticalAlign;
        e.Wrap = text.Wrap;
        e.Typeface = text.Typeface;
        TextLayout.Lay(TextStyle.Of(text, content, pixels, width, height, pixelsPerUnit), face, e.Glyphs, work);
        Relayouts++;
        return e.Glyphs;
    }

    /// <summary>Forgets the layouts of labels that are gone.</summary>
    public void Prune()
    {
        foreach (var text in entries.Keys)
            if (text.IsDestroyed)
                entries.Remove(text);
    }

    private sealed class Entry
    {
        public readonly List<LaidGlyph> Glyphs = new();
        public string? Content;
        public IGlyphAdvances? Face;
        public float FontPixels;
        public float Width;
        public float Height;
        public float PixelsPerUnit;
        public float LineSpacing;
        public TextAlign Align;
        public VerticalAlign VerticalAlign;
        public bool Wrap;
        public Typeface Typeface;
    }
}

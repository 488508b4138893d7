using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// Counts of what frames draw (pictures and plain rectangles with the pixels they cover, glyphs), kept only when a
/// measuring tool hands one to the run.
/// </summary>
public sealed class DrawTally
{
    private float width;
    private float height;

    public int TexturedQuads { get; private set; }
    public double TexturedPixels { get; private set; }
    public int PlainQuads { get; private set; }
    public double PlainPixels { get; private set; }
    public int Glyphs { get; private set; }
    /// <summary>Frames drawn through a screen-effect shader.</summary>
    public int EffectPasses { get; private set; }
    /// <summary>Told each picture file and glyph drawn, while set.</summary>
    public IDrawRecorder? Recorder { get; set; }

    public void Reset()
    {
        TexturedQuads = PlainQuads = Glyphs = EffectPasses = 0;
        TexturedPixels = PlainPixels = 0;
    }

    /// <summary>The size of the picture being drawn into: what falls outside it costs nothing.</summary>
    internal void Canvas(float w, float h)
    {
        width = w;
        height = h;
    }

    internal void Picture(Rectangle r, string path)
    {
        TexturedQuads++;
        TexturedPixels += Visible(r);
        Recorder?.Picture(path);
    }

    internal void Plain(Rectangle r)
    {
        PlainQuads++;
        PlainPixels += Visible(r);
    }

    internal void Glyph(int atlasSize, int codepoint)
    {
        Glyphs++;
        Recorder?.Glyph(atlasSize, codepoint);
    }

    /// <summary>A pass of a whole canvas picture to the window, through the screen effect or not.</summary>
    internal void Pass(Rectangle r, bool effect)
    {
        TexturedQuads++;
        TexturedPixels += Math.Abs(r.Width * r.Height);
        if (effect)
            EffectPasses++;
    }

    private double Visible(Rectangle r)
    {
        var w = Math.Min(r.X + r.Width, width) - Math.Max(r.X, 0);
        var h = Math.Min(r.Y + r.Height, height) - Math.Max(r.Y, 0);
        return w > 0 && h > 0 ? (double)w * h : 0;
    }
}

/// <summary>Hears which picture files and glyphs a frame drew.</summary>
public interface IDrawRecorder
{
    void Picture(string path);
    void Glyph(int atlasSize, int codepoint);
}

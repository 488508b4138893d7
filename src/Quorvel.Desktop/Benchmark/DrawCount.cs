using Raylib_cs;

namespace Quorvel.Desktop.Benchmark;

/// <summary>
/// Running counts of what frames draw (pictures and plain rectangles with the pixels they cover, glyphs), read by
/// the benchmark so that its bare baseline draws the same amount.
/// </summary>
internal static class DrawCount
{
    public static int TexturedQuads;
    public static double TexturedPixels;
    public static int PlainQuads;
    public static double PlainPixels;
    public static int Glyphs;
    /// <summary>Frames drawn through a screen-effect shader.</summary>
    public static int EffectPasses;
    /// <summary>Told each picture file and glyph drawn, while set.</summary>
    public static IDrawRecorder? Recorder;

    private static float width;
    private static float height;

    /// <summary>The size of the picture being drawn into: what falls outside it costs nothing.</summary>
    public static void Canvas(float w, float h)
    {
        width = w;
        height = h;
    }

    public static void Reset()
    {
        TexturedQuads = PlainQuads = Glyphs = EffectPasses = 0;
        TexturedPixels = PlainPixels = 0;
    }

    public static void Textured(Rectangle r)
    {
        TexturedQuads++;
        TexturedPixels += Visible(r);
    }

    public static void Plain(Rectangle r)
    {
        PlainQuads++;
        PlainPixels += Visible(r);
    }

    /// <summary>A pass of a whole canvas picture to the window.</summary>
    public static void Pass(Rectangle r)
    {
        TexturedQuads++;
        TexturedPixels += Math.Abs(r.Width * r.Height);
    }

    private static double Visible(Rectangle r)
    {
        var w = Math.Min(r.X + r.Width, width) - Math.Max(r.X, 0);
        var h = Math.Min(r.Y + r.Height, height) - Math.Max(r.Y, 0);
        return w > 0 && h > 0 ? (double)w * h : 0;
    }
}

internal interface IDrawRecorder
{
    void Picture(string path);
    void Glyph(int atlasSize, int codepoint);
}

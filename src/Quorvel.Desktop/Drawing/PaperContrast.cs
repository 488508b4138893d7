using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// A paper in high contrast: black ink on white. The paper's grain, its speckle and the fax's faint streaks are all
/// lighter than <see cref="PaperAbove"/> and turn white; ink and pen darker than <see cref="InkBelow"/> turn black;
/// the grey between stays as it is where it fills an area (a fingerprint, a shaded box), so that no picture loses
/// what it shows, and turns white where it is a speck on the paper.
/// </summary>
internal static class PaperContrast
{
    public const float InkBelow = 0.25f, PaperAbove = 0.55f;

    /// <summary>A grey pixel with more than this share of paper round it (in the 5 × 5 square) is a speck.</summary>
    public const float SpeckShare = 0.6f;

    /// <summary>Rewrites a picture's RGBA pixels, row by row, in place.</summary>
    public static void Apply(Span<byte> rgba, int width, int height)
    {
        var grey = new float[width * height];
        for (var i = 0; i < grey.Length; i++)
            grey[i] = (0.299f * rgba[4 * i] + 0.587f * rgba[4 * i + 1] + 0.114f * rgba[4 * i + 2]) / 255f;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var g = grey[y * width + x];
                byte v;
                if (g >= PaperAbove)
                    v = 255;
                else if (g <= InkBelow)
                    v = 0;
                else
                    v = PaperShare(grey, width, height, x, y) > SpeckShare ? (byte)255 : (byte)MathF.Round(g * 255);
                var i = 4 * (y * width + x);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
            }
    }

    private static float PaperShare(float[] grey, int width, int height, int x, int y)
    {
        int paper = 0, all = 0;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= width || ny >= height)
                    continue;
                all++;
                if (grey[ny * width + nx] >= PaperAbove)
                    paper++;
            }
        return all == 0 ? 0 : paper / (float)all;
    }

    public static unsafe void Apply(ref Image image)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Apply(new Span<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
    }
}

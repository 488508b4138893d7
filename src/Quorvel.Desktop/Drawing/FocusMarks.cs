using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>How a control shows that the pointer is over it, and where the keyboard's focus is.</summary>
internal static class FocusMarks
{
    private static readonly Color RingLight = new(255, 214, 110, 255);
    private static readonly Color RingShade = new(10, 10, 14, 200);

    /// <summary>A light wash over the control and a thin white edge just outside it, in viewport pixels; the edge
    /// shows where the control is as light as the wash.</summary>
    public static void Hover(Rectangle control, float cornerPixels, float alpha, float pixelsPerUnit)
    {
        var wash = new Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(MathF.Round(72 * alpha), 0, 255));
        Box(control, cornerPixels, 0, wash);
        var edge = Math.Max(1.5f, 5 * pixelsPerUnit);
        var halo = new Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(MathF.Round(190 * alpha), 0, 255));
        Box(Grow(control, edge), cornerPixels + edge, edge, halo);
    }

    /// <summary>A thick gold ring with a dark edge just outside the control, readable on light and dark screens.</summary>
    public static void Ring(Rectangle control, float cornerPixels, float pixelsPerUnit)
    {
        var gap = 10 * pixelsPerUnit;
        var light = Math.Max(3, 9 * pixelsPerUnit);
        var shade = Math.Max(2, 5 * pixelsPerUnit);
        var inner = Grow(control, gap);
        Box(Grow(inner, light + shade), cornerPixels + gap + light + shade, shade, RingShade);
        Box(Grow(inner, light), cornerPixels + gap + light, light, RingLight);
        Box(inner, cornerPixels + gap, shade, RingShade);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static void Box(Rectangle r, float radius, float line, Color tint)
    {
        var shortSide = Math.Min(r.Width, r.Height);
        if (shortSide <= 0)
            return;
        var roundness = Math.Min(1f, 2 * radius / shortSide);
        if (line > 0)
        {
            // Inward from the rectangle's edge: raylib draws rounded outlines outward and square ones inward.
            var inner = Grow(r, -line);
            var innerShort = Math.Min(inner.Width, inner.Height);
            if (roundness > 0.001f && innerShort > 0)
                Paint.RoundedLines(inner, Math.Min(1f, 2 * Math.Max(0, radius - line) / innerShort), 8, line, tint);
            else
                Paint.RectLines(r, line, tint);
        }
        else if (roundness > 0.001f)
            Paint.Rounded(r, roundness, 8, tint);
        else
            Paint.Rect(r, tint);
    }
}

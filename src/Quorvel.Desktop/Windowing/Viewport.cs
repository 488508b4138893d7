using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Where the canvas sits in the window: scaled to fit, centred; the window beside it is the scene's too.
/// Pixel coordinates inside the viewport run from its top-left, y down. Everything is in framebuffer pixels;
/// <paramref name="PointScale"/> is how many of them make one unit of the pointer's position (above 1 on a
/// high-density screen whose system counts in points).
/// </summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height, float Scale, float PointScale = 1)
{
    public static Viewport Fit(int screenWidth, int screenHeight, float pointScale = 1)
    {
        var scale = Math.Min(screenWidth / Layout.CanvasWidth, screenHeight / Layout.CanvasHeight);
        if (scale <= 0 || float.IsNaN(scale))
            return new Viewport(0, 0, 0, 0, 0);
        var w = Math.Max(1, (int)MathF.Round(Layout.CanvasWidth * scale));
        var h = Math.Max(1, (int)MathF.Round(Layout.CanvasHeight * scale));
        return new Viewport((screenWidth - w) / 2, (screenHeight - h) / 2, w, h, scale, pointScale)
        {
            WindowWidth = screenWidth,
            WindowHeight = screenHeight,
        };
    }

    /// <summary>The whole window, in framebuffer pixels: the canvas and what lies beside it.</summary>
    public int WindowWidth { get; init; }

    public int WindowHeight { get; init; }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 WindowUnits => Scale > 0 ? new Vector2(WindowWidth / Scale, WindowHeight / Scale) : new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>A canvas point (y up, centre origin) in viewport pixels.</summary>
    public Vector2 ToPixels(Vector2 canvas) =>
        new((canvas.X + Layout.CanvasWidth / 2) * Scale, (Layout.CanvasHeight / 2 - canvas.Y) * Scale);

    /// <summary>A pointer position in canvas units, beside the canvas too (where only what is drawn there takes it);
    /// null outside the window.</summary>
    public Vector2? ToCanvas(Vector2 window)
    {
        var px = window.X * PointScale - X;
        var py = window.Y * PointScale - Y;
        var (right, bottom) = WindowWidth > 0 ? (WindowWidth - X, WindowHeight - Y) : (Width, Height);
        if (IsEmpty || px < -X || py < -Y || px >= right || py >= bottom)
            return null;
        return new Vector2(px / Scale - Layout.CanvasWidth / 2, Layout.CanvasHeight / 2 - py / Scale);
    }
}

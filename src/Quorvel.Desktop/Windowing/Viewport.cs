using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Where the canvas sits in the window: scaled to fit, centred, black bars on the sides left over.
/// Pixel coordinates inside the viewport run from its top-left, y down.
/// </summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height, float Scale)
{
    public static Viewport Fit(int screenWidth, int screenHeight)
    {
        var scale = Math.Min(screenWidth / Layout.CanvasWidth, screenHeight / Layout.CanvasHeight);
        if (scale <= 0 || float.IsNaN(scale))
            return new Viewport(0, 0, 0, 0, 0);
        var w = Math.Max(1, (int)MathF.Round(Layout.CanvasWidth * scale));
        var h = Math.Max(1, (int)MathF.Round(Layout.CanvasHeight * scale));
        return new Viewport((screenWidth - w) / 2, (screenHeight - h) / 2, w, h, scale);
    }

    /// <summary>The window a first start opens on a monitor of this size: the canvas as tall as it allows, with a margin.</summary>
    public static (int Width, int Height) DefaultWindow(int monitorWidth, int monitorHeight)
    {
        var h = (int)(monitorHeight * 0.85f);
        return (Math.Min(monitorWidth, (int)(h * Layout.CanvasWidth / Layout.CanvasHeight)), h);
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>A canvas point (y up, centre origin) in viewport pixels.</summary>
    public Vector2 ToPixels(Vector2 canvas) =>
        new((canvas.X + Layout.CanvasWidth / 2) * Scale, (Layout.CanvasHeight / 2 - canvas.Y) * Scale);

    /// <summary>A window point in canvas units, or null when it falls on a black bar.</summary>
    public Vector2? ToCanvas(Vector2 window)
    {
        var px = window.X - X;
        var py = window.Y - Y;
        if (IsEmpty || px < 0 || py < 0 || px >= Width || py >= Height)
            return null;
        return new Vector2(px / Scale - Layout.CanvasWidth / 2, Layout.CanvasHeight / 2 - py / Scale);
    }
}

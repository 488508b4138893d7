namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Where the window's drawing area sits, in screen coordinates, and whether it is fullscreen. Place and size are
/// always those of the plain window, so leaving fullscreen returns to them.
/// </summary>
internal readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const int MaxSide = 16384;
    /// <summary>Positions beyond this are no monitor arrangement of this world.</summary>
    public const int MaxOffset = 100_000;

    /// <summary>Screens up to this tall open the first start fullscreen: a window would leave the game too small.</summary>
    public const int FullscreenAtMostHeight = 800;

    /// <summary>
    /// A desktop-shaped window: 16:9 (the screen's own shape where that is narrower) at 85 % of the screen's height,
    /// centred; fullscreen on a screen up to 800 pixels tall, with this window to return to.
    /// </summary>
    public static WindowGeometry Default(MonitorArea m)
    {
        var h = Math.Max(MinHeight, (int)MathF.Round(m.Height * 0.85f));
        var shape = Math.Min(16 / 9f, m.Height > 0 ? m.Width / (float)m.Height : 16 / 9f);
        var w = Math.Max(MinWidth, (int)MathF.Round(h * shape));
        return new WindowGeometry(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h, m.Height <= FullscreenAtMostHeight);
    }

    public bool IsPlausible =>
        Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
        && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;

    /// <summary>
    /// The window to open: the remembered one where its top edge's middle (where the title bar is grabbed) is on a
    /// monitor, made to fit that monitor; else the remembered size centred on <paramref name="fallback"/>; else the
    /// default there.
    /// </summary>
    public static WindowGeometry Place(WindowGeometry? remembered, IReadOnlyList<MonitorArea> monitors, int fallback)
    {
        if (monitors.Count == 0)
            return remembered ?? new WindowGeometry(0, 0, 1224, 918, false);
        var home = monitors[Math.Clamp(fallback, 0, monitors.Count - 1)];
        if (remembered is not { } g)
            return Default(home);
        foreach (var m in monitors)
            if (m.Contains(g.X + g.Width / 2, g.Y))
            {
                var (w, h) = FitSize(g, m);
                return g with
                {
                    X = Math.Max(m.X, Math.Min(g.X, m.X + m.Width - w)),
                    Y = Math.Max(m.Y, Math.Min(g.Y, m.Y + m.Height - h)),
                    Width = w,
                    Height = h,
                };
            }
        var (fw, fh) = FitSize(g, home);
        return g with { X = home.X + (home.Width - fw) / 2, Y = home.Y + (home.Height - fh) / 2, Width = fw, Height = fh };
    }

    private static (int w, int h) FitSize(WindowGeometry g, MonitorArea m) =>
        (Math.Max(MinWidth, Math.Min(g.Width, m.Width)), Math.Max(MinHeight, Math.Min(g.Height, m.Height)));
}

using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// A panel with two layouts: the one it has inside the portrait canvas, and a wide one at a desktop's reading size
/// that uses a landscape window's width beside the canvas, between the corner's row and the banner, scaled down where
/// the window is too narrow for it. The wide one is taken wherever its words come out larger than the narrow one's;
/// both are worked out again when the window changes. The panel is marked to reach beyond the canvas, so that what
/// stands there is drawn and takes taps.
/// </summary>
/// <param name="narrowFont">The size of the narrow layout's words, to weigh the two against each other.</param>
/// <param name="arrange">Places the panel's content for one layout (true: the wide one), in the panel's own units.</param>
internal sealed class WidePanel(GameObject panel, Vector2 wideSize, float narrowFont, Action<bool> arrange) : Component
{
    /// <summary>The room the wide layout keeps from the window's sides.</summary>
    public const float Margin = 24;
    /// <summary>The wide layout's room: under the corner's row of close controls, down to the banner's top.</summary>
    public const float Top = Ui.CloseY - Ui.CloseHeight / 2 - 12, Bottom = ZoomLayout.BannerTop + 12;

    private Vector3 narrowAt;
    private Vector2 narrowSize;
    private Vector2 laidFor = new(-1);
    private bool? wideNow;

    /// <summary>The wide layout's scale in a window of this size (canvas units): 1, or less where it would not fit.</summary>
    public static float WideScale(Vector2 window, Vector2 wideSize) =>
        Math.Min(1f, Math.Min((window.X - 2 * Margin) / wideSize.X, (Top - Bottom) / wideSize.Y));

    /// <summary>Whether a window of this size shows the wide layout: one wider than the canvas, in which its words are
    /// the larger.</summary>
    public static bool IsWide(Vector2 window, Vector2 wideSize, float narrowFont) =>
        window.X > Layout.CanvasWidth + 1 && Ui.ReadingSize * WideScale(window, wideSize) > narrowFont;

    /// <summary>Whether the wide layout is in force.</summary>
    public bool Wide => wideNow == true;

    protected override void Awake()
    {
        narrowAt = panel.LocalPosition;
        narrowSize = panel.Size;
        Apply(Engine.WindowSize);
    }

    protected override void LateUpdate()
    {
        if (Engine.WindowSize != laidFor)
            Apply(Engine.WindowSize);
    }

    private void Apply(Vector2 window)
    {
        laidFor = window;
        var wide = IsWide(window, wideSize, narrowFont);
        if (wide != wideNow)
        {
            wideNow = wide;
            panel.Size = wide ? wideSize : narrowSize;
            arrange(wide);
        }
        var s = wide ? WideScale(window, wideSize) : 1f;
        panel.LocalScale = new Vector3(s, s, 1);
        panel.LocalPosition = wide ? new Vector3(0, (Top + Bottom) / 2, 0) : narrowAt;
    }
}

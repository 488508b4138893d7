using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Where the zoom view puts its paper: as large as the window allows, between the canvas's top and the controls' band
/// (which sits on the banner, or on the canvas's bottom while there is none), as wide as the window, beyond the
/// canvas's sides where the window is wider. The paper is laid out at its base size inside a stage that this scales,
/// so the pops and the arrival's slide positions keep their proportions.
/// </summary>
internal sealed class ZoomLayout(GameObject stage, GameObject slot, GameObject slotLine, GameObject controls) : Component
{
    /// <summary>The paper's rectangle before fitting: the pictures' 1000 × 1414 shape.</summary>
    public static readonly Vector2 BasePaper = new(940, 1329);
    /// <summary>Where the paper rests in its stage (the arrival slides it there).</summary>
    public const float BaseRestY = 50;
    public const float Margin = 12;
    /// <summary>The top of the bottom banner, on which the controls are built; they move down when it is away.</summary>
    public const float BannerTop = -Layout.CanvasHeight / 2 + 50 * BannerView.UnitsPerDp;
    public const float RowHeight = 110, HelpHeight = 48;
    public const float RowY = BannerTop + Margin + RowHeight / 2;
    public const float HelpY = RowY + RowHeight / 2 + 8 + HelpHeight / 2;
    /// <summary>The top of the controls' band: their row, the help line above it.</summary>
    public const float BandTop = HelpY + HelpHeight / 2;

    /// <summary>The stage's scale and the y of the resting paper's centre, for a window of this size in canvas units
    /// and the controls standing on <paramref name="floor"/>.</summary>
    public static (float scale, float centreY) Fit(Vector2 window, float floor = BannerTop)
    {
        var top = Layout.CanvasHeight / 2 - Margin;
        var bottom = BandTop + (floor - BannerTop) + Margin;
        var width = Math.Max(1, window.X - 2 * Margin);
        var scale = Math.Min(width / BasePaper.X, (top - bottom) / BasePaper.Y);
        return (scale, (top + bottom) / 2);
    }

    /// <summary>The resting paper's rectangle (centre, size) for a window of this size.</summary>
    public static (Vector2 centre, Vector2 size) RestingPaper(Vector2 window, float floor = BannerTop)
    {
        var (scale, y) = Fit(window, floor);
        return (new Vector2(0, y), BasePaper * scale);
    }

    private (Vector2 window, float floor) laidFor = (new Vector2(-1), 0);

    protected override void LateUpdate()
    {
        var now = (Engine.WindowSize, Floor());
        if (now == laidFor)
            return;
        laidFor = now;
        var (scale, y) = Fit(now.WindowSize, now.Item2);
        stage.LocalScale = new Vector3(scale, scale, 1);
        stage.LocalPosition = new Vector3(0, y - BaseRestY * scale, 0);
        controls.LocalPosition = new Vector3(0, now.Item2 - BannerTop, 0);
        // The fax's slot is as wide as the paper that comes out of it.
        slot.Size = new Vector2(Math.Max(Layout.CanvasWidth, BasePaper.X * scale + 80), slot.Size.Y);
        slotLine.Size = new Vector2(slot.Size.X - 80, slotLine.Size.Y);
    }

    /// <summary>The banner's top while it shows at the bottom, else the canvas's bottom.</summary>
    private float Floor()
    {
        var roots = Engine.Scenes.Persistent.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i] is { Name: BannerView.RootName, IsDestroyed: false, ActiveInHierarchy: true } banner)
            {
                var r = Layout.Of(banner);
                if (r.Top < 0)
                    return Math.Max(r.Top, -Layout.CanvasHeight / 2);
            }
        return -Layout.CanvasHeight / 2;
    }
}

/// <summary>The zoom view's magnifier keys, and the level they show.</summary>
internal sealed class ZoomKeys(Zoomable paper) : Component
{
    public const float Step = 1.25f;
    private int shown = -1;

    public Text Level { get; set; } = null!;
    public (Button key, GameObject shade) ZoomIn { get; set; }
    public (Button key, GameObject shade)[] WhileZoomed { get; set; } = [];

    public void TapZoomIn() => paper.Zoom.ZoomAbout(Step, Vector2.Zero);

    public void TapZoomOut() => paper.Zoom.ZoomAbout(1 / Step, Vector2.Zero);

    public void TapZoomFit() => paper.Zoom.Reset();

    protected override void LateUpdate()
    {
        var zoom = paper.Zoom;
        var percent = (int)MathF.Round(zoom.Scale * 100);
        if (percent == shown)
            return;
        shown = percent;
        Level.Content = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        // A key with nothing left to do looks it and takes nothing: no hover, no hand, no ring.
        Live(ZoomIn, zoom.Scale < PictureZoom.MaxScale - 1e-3f);
        foreach (var k in WhileZoomed)
            Live(k, zoom.IsZoomed);
    }

    private static void Live((Button key, GameObject shade) k, bool live)
    {
        k.key.Interactable = live;
        k.shade.SetActive(!live);
    }
}

using System.Numerics;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>
/// Where the zoom view puts its paper and its controls. In a landscape window the paper takes the window's height (down
/// to the banner), centred, with the controls in a rail to its left and the tray's other papers as thumbnails to its
/// right ("rail"); in a portrait one it is as wide as the window allows with the controls in a band under it ("band").
/// The paper is laid out at its base size inside a stage that this scales, so the pops and the arrival's slide
/// positions keep their proportions.
/// </summary>
internal sealed class ZoomLayout(GameObject stage, GameObject controls) : Component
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
    /// <summary>The rail's least width (its keys'), and its distance from the paper (and the thumbnails').</summary>
    public const float RailWidth = 400, Gap = 36;
    /// <summary>The widest the rail grows into the room a wide window leaves beside the paper, for its help line.</summary>
    public const float WidestRail = 900;
    /// <summary>The help line's box in the rail: from under the fit key, tall enough for four lines of the largest text.</summary>
    public const float RailHelpTop = 620, RailHelpHeight = 520;

    /// <summary>How the zoom view is laid out for one window: the stage's scale, the resting paper's centre, whether
    /// the controls stand in the rail beside the paper, and the rail's width.</summary>
    public readonly record struct Fitted(float Scale, Vector2 Centre, bool Rail, float RailSpan = RailWidth)
    {
        public Vector2 Size => BasePaper * Scale;
        public float Top => Centre.Y + Size.Y / 2;
        public float Bottom => Centre.Y - Size.Y / 2;
        /// <summary>The rail's centre line (rail mode): the keys stand on it, the help line is centred on it.</summary>
        public float RailX => Centre.X - Size.X / 2 - Gap - RailSpan / 2;
        /// <summary>The thumbnails' room: from the paper's right edge (and a gap) to the window's edge.</summary>
        public (float left, float right) ThumbnailRoom(Vector2 window) => (Centre.X + Size.X / 2 + Gap, window.X / 2 - Margin);
    }

    /// <summary>The zoom view's layout for a window of this size in canvas units, with the banner's top (or the canvas's
    /// bottom) at <paramref name="floor"/>.</summary>
    public static Fitted Arrange(Vector2 window, float floor = BannerTop)
    {
        var top = Layout.CanvasHeight / 2 - Margin;
        // The band: the controls under the paper, standing on the floor.
        var bandBottom = BandTop + (floor - BannerTop) + Margin;
        var band = Math.Min(Math.Max(1, window.X - 2 * Margin) / BasePaper.X, (top - bandBottom) / BasePaper.Y);
        // The rail: the paper from the top to the floor, the rail beside it.
        var railBottom = floor + Margin;
        var rail = Math.Min((window.X / 2 - Margin - Gap - RailWidth) * 2 / BasePaper.X, (top - railBottom) / BasePaper.Y);
        // The rail takes what the paper leaves beside it, up to a width where the help line reads in one or two lines.
        var span = Math.Clamp(window.X / 2 - Margin - Gap - rail * BasePaper.X / 2, RailWidth, WidestRail);
        return rail >= band && window.X > window.Y
            ? new Fitted(rail, new Vector2(0, (top + railBottom) / 2), true, span)
            : new Fitted(band, new Vector2(0, (top + bandBottom) / 2), false);
    }

    /// <summary>The stage's scale and the y of the resting paper's centre, for a window of this size in canvas units
    /// and the controls standing on <paramref name="floor"/>.</summary>
    public static (float scale, float centreY) Fit(Vector2 window, float floor = BannerTop)
    {
        var f = Arrange(window, floor);
        return (f.Scale, f.Centre.Y);
    }

    /// <summary>The resting paper's rectangle (centre, size) for a window of this size.</summary>
    public static (Vector2 centre, Vector2 size) RestingPaper(Vector2 window, float floor = BannerTop)
    {
        var f = Arrange(window, floor);
        return (f.Centre, f.Size);
    }

    /// <summary>The controls, by name, and the rail's place for each: the centre's offset from the rail's top, the size
    /// (a width of 0 for the rail's whole width) and the words' size there (a desktop's reading size: see
    /// <see cref="Ui.ReadingSize"/>). The band keeps the places and sizes they were built with.</summary>
    public static readonly (string name, float y, float w, float h, float font)[] RailPlaces =
    {
        ("ButtonBack", 85, RailWidth, 170, Ui.ReadingSize),
        ("Steps/ButtonLeft", 260, 80, RowHeight, Ui.ReadingSize),
        ("Steps/Page", 260, 230, RowHeight, Ui.ReadingSize),
        ("Steps/ButtonRight", 260, 80, RowHeight, Ui.ReadingSize),
        ("ButtonZoomOut", 400, 80, RowHeight, Ui.ReadingSize),
        ("ZoomLevel", 400, 230, RowHeight, Ui.ReadingSize),
        ("ButtonZoomIn", 400, 80, RowHeight, Ui.ReadingSize),
        ("ButtonZoomFit", 530, RailWidth, RowHeight, Ui.ReadingSize),
        (HelpName, RailHelpTop + RailHelpHeight / 2, 0, RailHelpHeight, Ui.ReadingSize),
    };

    public const string HelpName = "Help";

    private readonly List<(GameObject o, Vector3 at, Vector2 size, float railX, float railY, Vector2 railSize, Text? words, float font, float railFont)> placed = new();
    private VerticalAlign helpAlign;
    private (Vector2 window, float floor) laidFor = (new Vector2(-1), 0);

    /// <summary>The layout in force (for the thumbnails).</summary>
    public Fitted Now { get; private set; }

    protected override void Start()
    {
        foreach (var (name, y, w, h, font) in RailPlaces)
        {
            var o = controls.Find(name) ?? throw new InvalidOperationException("No zoom control " + name);
            // The steps' and the magnifier's rows: a key each side of the middle label.
            var x = name.EndsWith("Left", StringComparison.Ordinal) || name.EndsWith("Out", StringComparison.Ordinal) ? -(RailWidth - 80) / 2
                : name.EndsWith("Right", StringComparison.Ordinal) || name.EndsWith("In", StringComparison.Ordinal) ? (RailWidth - 80) / 2 : 0;
            var words = o.GetComponent<Text>() ?? o.Find("text")?.GetComponent<Text>();
            placed.Add((o, o.LocalPosition, o.Size, x, y, new Vector2(w, h), words, words?.FontSize ?? 0, font));
            if (name == HelpName && words != null)
                helpAlign = words.VerticalAlign;
        }
    }

    protected override void LateUpdate()
    {
        var now = (Engine.WindowSize, Floor());
        if (now == laidFor)
            return;
        laidFor = now;
        var f = Now = Arrange(now.WindowSize, now.Item2);
        Restage();
        controls.LocalPosition = f.Rail ? Vector3.Zero : new Vector3(0, now.Item2 - BannerTop, 0);
        foreach (var (o, at, size, x, y, railSize, words, font, railFont) in placed)
        {
            // Placed in the back layer's units: the steps' node stretches over the same canvas.
            o.LocalPosition = f.Rail ? new Vector3(f.RailX + x, f.Top - y, 0) : at;
            o.Size = f.Rail ? new Vector2(railSize.X > 0 ? railSize.X : f.RailSpan, railSize.Y) : size;
            if (words != null && railFont > 0)
                words.FontSize = f.Rail ? railFont : font;
            // However many lines the help takes, it stands right under the keys.
            if (words != null && o.Name == HelpName)
                words.VerticalAlign = f.Rail ? VerticalAlign.Top : helpAlign;
        }
    }

    /// <summary>The stage back at its fitted place and scale (after an arrival has moved it).</summary>
    public void Restage()
    {
        stage.LocalScale = new Vector3(Now.Scale, Now.Scale, 1);
        stage.LocalPosition = new Vector3(Now.Centre.X, Now.Centre.Y - BaseRestY * Now.Scale, 0);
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

using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>
/// Lets the player look closer at the picture of the image on the same object: the wheel, a pinch and the zoom
/// keys magnify it inside its frame, a drag pans it. It starts unmagnified whenever it is shown again or shows
/// another picture.
/// </summary>
public sealed class Zoomable : Component
{
    private long lastFrame = -2;
    private Sprite? lastSprite;

    public Zoomable() => Zoom.Moved = () =>
    {
        if (IsAttached)
            Engine.SceneChanged();
    };

    public PictureZoom Zoom { get; } = new();

    /// <summary>Where the picture is drawn unmagnified: the image's rectangle, narrowed to the picture's proportions
    /// when the image keeps them.</summary>
    public WorldRect Frame()
    {
        var rect = Layout.Of(GameObject);
        if (GameObject.GetComponent<Image>() is not { PreserveAspect: true, Sprite: { Width: > 0, Height: > 0 } s })
            return rect;
        var fit = Math.Min(rect.Width / s.Width, rect.Height / s.Height);
        var w = s.Width * fit;
        var h = s.Height * fit;
        return rect with { Left = rect.Left + (rect.Width - w) / 2, Bottom = rect.Bottom + (rect.Height - h) / 2, Width = w, Height = h };
    }

    /// <summary>A canvas point as a fraction of the frame, from its centre; null when the frame has no area.</summary>
    public Vector2? ToFrame(Vector2 canvasPoint)
    {
        var f = Frame();
        if (MathF.Abs(f.Width) < 1e-3f || MathF.Abs(f.Height) < 1e-3f)
            return null;
        return (canvasPoint - f.Center) / new Vector2(f.Width, f.Height);
    }

    protected override void Update()
    {
        var frame = Engine.Time.FrameCount;
        var sprite = GameObject.GetComponent<Image>()?.Sprite;
        // Hidden since the last frame, or another paper: the player starts from the whole page.
        if (frame - lastFrame > 1 || !ReferenceEquals(sprite, lastSprite))
            Zoom.Reset();
        lastFrame = frame;
        lastSprite = sprite;
    }
}

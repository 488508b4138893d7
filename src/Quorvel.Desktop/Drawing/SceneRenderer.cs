using System.Numerics;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Runtime;
using Raylib_cs;
using Color = Quorvel.Runtime.Color;
using Image = Quorvel.Runtime.Image;
using RlColor = Raylib_cs.Color;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// Draws the scene tree into a layer picture: visible objects parents first, each object's pictures, bars and labels,
/// with every opacity group above it multiplied in. A window-sized layer shows the canvas in its middle: what is
/// marked <see cref="WindowWide"/> reaches the window's edges, a plain box that covers the whole canvas (a ground, a
/// dimmer, a fade) covers the whole window, and everything else is cut at the canvas's edges.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const string RoundedMaskSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 rect;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 halfSize = rect.zw * 0.5;
            vec2 q = abs(gl_FragCoord.xy - rect.xy - halfSize) - (halfSize - vec2(radius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            finalColor = vec4(c.rgb, c.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    private readonly IDrawSources sources;
    private const int PruneEveryFrames = 600;
    // Labels up to this size (canvas units) are body text, whose words change; larger ones are headings and captions.
    private const float BodyTextUnits = 50;
    private static readonly Action<SceneRenderer, GameObject> VisitObject = (r, o) => r.Visit(o);

    private readonly Dictionary<GameObject, (float alpha, bool wide)> inherited = new();
    private readonly LabelLayouts layouts = new();
    private readonly TextFit fit = new();
    private float textScale = 1f;
    private ShaderProgram? roundedMask;
    private bool maskMade;
    private Viewport viewport;
    private int layerHeight;
    // Where the canvas's top-left sits in the layer, and the layer's size: the window, or the canvas alone.
    private Vector2 origin;
    private Rectangle whole;
    private Rectangle canvasRect;
    private bool windowLayer;
    private bool clipped;
    private Scene? layer;
    private bool drewAny;
    private long draws;
    private Button? hovered;
    private Button? focused;
    private readonly DrawTally? tally;

    public SceneRenderer(IDrawSources sources, DrawTally? tally = null)
    {
        this.tally = tally;
        this.sources = sources;
    }

    /// <summary>True while the window is being resized: labels then use shared atlas sizes instead of exact ones.</summary>
    public bool Resizing { get; set; }

    /// <summary>False for a frame that becomes a screenshot: the picture is the game's, without hover or focus marks.</summary>
    public bool ShowMarks { get; set; } = true;

    /// <summary>Draws the visible objects of one scene; call inside the layer texture's drawing.</summary>
    /// <param name="window">The layer is the window's size, rather than the canvas's.</param>
    /// <returns>Whether anything of that scene is visible.</returns>
    public bool Draw(Engine engine, Scene layer, Viewport target, bool window = false)
    {
        viewport = target;
        windowLayer = window && target.WindowWidth > 0 && target.WindowHeight > 0;
        origin = windowLayer ? new Vector2(target.X, target.Y) : Vector2.Zero;
        canvasRect = new Rectangle(origin.X, origin.Y, target.Width, target.Height);
        whole = windowLayer ? new Rectangle(0, 0, target.WindowWidth, target.WindowHeight) : canvasRect;
        layerHeight = (int)whole.Height;
        tally?.Canvas(whole.Width, whole.Height);
        inherited.Clear();
        clipped = false;
        this.layer = layer;
        drewAny = false;
        textScale = engine.Comfort.TextScale;
        hovered = ShowMarks ? engine.Input.Hovered : null;
        focused = ShowMarks ? engine.Input.Focused : null;
        // The walk that allocates nothing: a frame at rest must not feed the collector.
        engine.Input.ForEachVisible(this, VisitObject);
        // Over everything of its layer, so that nothing drawn later hides where the keys are.
        if (focused is { IsDestroyed: false } f && f.GameObject.Scene == layer && f.GameObject.ActiveInHierarchy)
        {
            Clip(!inherited.GetValueOrDefault(f.GameObject).wide);
            FocusMarks.Ring(Pixels(Layout.Of(f.GameObject), out _, out _), CornerOf(f.GameObject) * viewport.Scale, viewport.Scale);
        }
        Clip(false);
        this.layer = null;
        if (++draws % PruneEveryFrames == 0)
        {
            layouts.Prune();
            fit.Prune();
        }
        return drewAny;
    }

    private void Visit(GameObject o)
    {
        if (o.Scene != layer)
            return;
        drewAny = true;
        var (alpha, wide) = o.Parent != null && inherited.TryGetValue(o.Parent, out var above) ? above : (1f, false);
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            switch (components[i])
            {
                case CanvasGroup { Enabled: true, IsDestroyed: false } group:
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    break;
                case WindowWide { Enabled: true, IsDestroyed: false }:
                    wide = true;
                    break;
            }
        inherited[o] = (alpha, wide);
        if (alpha <= 0.002f)
            return;
        Clip(!wide);
        WorldRect? rect = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled)
                continue;
            switch (c)
            {
                case Image image:
                    DrawImage(image, rect ??= Layout.Of(o), alpha);
                    break;
                case Slider slider:
                    DrawSlider(slider, rect ??= Layout.Of(o), alpha);
                    break;
                case Text text:
                    DrawText(text, rect ??= Layout.Of(o), alpha);
                    break;
            }
        }
        if (hovered != null && hovered.GameObject == o)
            DrawHover(rect ?? Layout.Of(o), CornerOf(o), alpha);
    }

    /// <summary>Cuts what follows at the canvas's edges, or lets it reach the window's.</summary>
    private void Clip(bool toCanvas)
    {
        if (!windowLayer || toCanvas == clipped)
            return;
        clipped = toCanvas;
        if (toCanvas)
            Paint.BeginClip(canvasRect);
        else
            Paint.EndClip();
    }

    private static bool Covers(Rectangle r, Rectangle area) =>
        r.X <= area.X + 0.5f && r.Y <= area.Y + 0.5f && r.X + r.Width >= area.X + area.Width - 0.5f && r.Y + r.Height >= area.Y + area.Height - 0.5f;

    private static bool Meets(Rectangle r, Rectangle area) =>
        r.X < area.X + area.Width && r.Y < area.Y + area.Height && r.X + r.Width > area.X && r.Y + r.Height > area.Y;

    private static float CornerOf(GameObject o) => o.GetComponent<Image>()?.CornerRadius ?? 0;

    private void DrawHover(WorldRect rect, float corner, float alpha)
    {
        // A control that is the whole screen (the ending's page) shows the hand only; lighting all of it would flash.
        if (MathF.Abs(rect.Width * rect.Height) >= 0.9f * Layout.CanvasWidth * Layout.CanvasHeight)
            return;
        var dst = Pixels(rect, out _, out _);
        FocusMarks.Hover(dst, corner * viewport.Scale * Math.Min(Math.Abs(rect.Scale.X), Math.Abs(rect.Scale.Y)), alpha, viewport.Scale);
    }

    /// <summary>The object's rectangle in layer pixels, and whether it is mirrored by a negative scale.</summary>
    private Rectangle Pixels(WorldRect r, out bool flipX, out bool flipY)
    {
        var topLeft = viewport.ToPixels(new Vector2(r.Left, r.Top)) + origin;
        var w = r.Width * viewport.Scale;
        var h = r.Height * viewport.Scale;
        flipX = w < 0;
        flipY = h < 0;
        return new Rectangle(Math.Min(topLeft.X, topLeft.X + w), Math.Min(topLeft.Y, topLeft.Y + h), Math.Abs(w), Math.Abs(h));
    }

    private static RlColor Tint(Color c, float alpha) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * alpha * 255), 0, 255));

    private static void Crop(ref Rectangle dst, ref Rectangle src, float fill, FillOrigin origin)
    {
        if (fill >= 1f)
            return;
        if (origin == FillOrigin.Left)
        {
            dst.Width *= fill;
            src.Width *= fill;
        }
        else
        {
            dst.Y += dst.Height * (1 - fill);
            dst.Height *= fill;
            src.Y += src.Height * (1 - fill);
            src.Height *= fill;
        }
    }

    private void DrawImage(Image image, WorldRect rect, float alpha)
    {
        var tint = Tint(image.Color, alpha);
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (tint.A == 0 || fill <= 0)
            return;
        var dst = Pixels(rect, out var flipX, out var flipY);
        var unitScale = viewport.Scale * Math.Min(Math.Abs(rect.Scale.X), Math.Abs(rect.Scale.Y));
        var radius = image.CornerRadius * unitScale;

        if (image.Sprite == null)
        {
            if (image.HideWhenEmpty)
                return;
            var none = new Rectangle(0, 0, 1, 1);
            Crop(ref dst, ref none, fill, image.FillOrigin);
            if (windowLayer && fill >= 1 && image.OutlineWidth <= 0 && Covers(dst, canvasRect) && image.GameObject.GetComponent<CanvasOnly>() == null)
            {
                // A ground, a dimmer or a fade over the whole canvas is over the whole window.
                var was = clipped;
                Clip(false);
                DrawBox(whole, 0, 0, tint);
                Clip(was);
                return;
            }
            DrawBox(dst, radius, image.OutlineWidth * unitScale, tint);
            return;
        }
        // A picture wholly off the window is never loaded: the side art of a narrow window costs nothing.
        if (!Meets(dst, whole))
            return;
        if (sources.Picture(image.Sprite.Path, image.HighContrast) is not { } texture)
            return;
        if (image.PreserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            var fit = Math.Min(dst.Width / texture.Width, dst.Height / texture.Height);
            var w = texture.Width * fit;
            var h = texture.Height * fit;
            dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
        }
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        if (image.GameObject.GetComponent<Zoomable>() is { Enabled: true, Zoom.IsZoomed: true } zoomable)
        {
            // Magnified inside its own frame: the frame shows a part of the full-resolution picture.
            var (x, y, w, h) = zoomable.Zoom.VisiblePart();
            src = new Rectangle(x * texture.Width, y * texture.Height, w * texture.Width, h * texture.Height);
        }
        Crop(ref dst, ref src, fill, image.FillOrigin);
        if (flipX)
            src.Width = -src.Width;
        if (flipY)
            src.Height = -src.Height;
        tally?.Picture(dst, image.Sprite.Path);
        if (radius >= 0.5f)
            DrawRoundedTexture(texture, src, dst, radius, tint);
        else
            Paint.Texture(texture, src, dst, tint);
        if (image.DeepenInk && radius < 0.5f)
        {
            // Multiplied as premultiplied colour, so that a fading picture deepens in step with its fade.
            var a = tint.A / 255f;
            var over = new RlColor((byte)(tint.R * a), (byte)(tint.G * a), (byte)(tint.B * a), tint.A);
            Paint.BeginBlend(BlendMode.Multiplied);
            Paint.Texture(texture, src, dst, over);
            Paint.EndBlend();
        }
    }

    private void DrawBox(Rectangle dst, float radius, float outline, RlColor tint)
    {
        var shortSide = Math.Min(dst.Width, dst.Height);
        if (shortSide <= 0)
            return;
        tally?.Plain(dst);
        var roundness = Math.Min(1f, 2 * radius / shortSide);
        if (outline > 0)
        {
            if (roundness > 0.001f)
                Paint.RoundedLines(dst, roundness, 0, Math.Max(1, outline), tint);
            else
                Paint.RectLines(dst, Math.Max(1, outline), tint);
        }
        else if (roundness > 0.001f)
            Paint.Rounded(dst, roundness, 0, tint);
        else
            Paint.Rect(dst, tint);
    }

    private void DrawRoundedTexture(Texture2D texture, Rectangle src, Rectangle dst, float radius, RlColor tint)
    {
        if (!maskMade)
        {
            maskMade = true;
            roundedMask = sources.Shader(RoundedMaskSource);
        }
        if (roundedMask is not { IsValid: true })
        {
            Paint.Texture(texture, src, dst, tint);
            return;
        }
        Paint.BeginShader(roundedMask.Shader);
        // The mask works in framebuffer pixels, whose rows count from the bottom.
        roundedMask.Set("rect", new Vector4(dst.X, layerHeight - dst.Y - dst.Height, dst.Width, dst.Height));
        roundedMask.Set("radius", new Vector4(Math.Min(radius, Math.Min(dst.Width, dst.Height) / 2), 0, 0, 0));
        Paint.Texture(texture, src, dst, tint);
        Paint.EndShader();
    }

    private void DrawSlider(Slider slider, WorldRect rect, float alpha)
    {
        var dst = Pixels(rect, out _, out _);
        Paint.Rect(dst, Tint(slider.Background, alpha));
        tally?.Plain(dst);
        var value = Math.Clamp(slider.Value, 0f, 1f);
        if (value <= 0)
            return;
        var filled = new Rectangle(dst.X, dst.Y, dst.Width * value, dst.Height);
        Paint.Rect(filled, Tint(slider.Fill, alpha));
        tally?.Plain(filled);
    }

    /// <summary>The size of a label drawn with others at one size: the least that any of them on show takes.</summary>
    private float GroupSize(Text[] group, Text text)
    {
        var least = float.MaxValue;
        foreach (var member in group)
        {
            if (member.IsDestroyed || !member.GameObject.ActiveInHierarchy || member.Content.Length == 0)
                continue;
            var r = Layout.Of(member.GameObject);
            var s = Math.Abs(r.Scale.Y);
            if (s < 1e-4f)
                continue;
            // In the label's own size's proportion, for members of another size.
            var size = fit.SizeOf(member, sources.Metrics(member.Typeface), r.Width / s, r.Height / s, textScale);
            least = Math.Min(least, size / member.FontSize);
        }
        return least == float.MaxValue ? text.FontSize : text.FontSize * least;
    }

    private void DrawText(Text text, WorldRect rect, float alpha)
    {
        var scale = Math.Abs(rect.Scale.Y);
        var units = scale < 1e-4f ? text.FontSize
            : text.SizedWith is { } group ? GroupSize(group, text)
            : fit.SizeOf(text, sources.Metrics(text.Typeface), rect.Width / scale, rect.Height / scale, textScale);
        var pixels = units * viewport.Scale * scale;
        if (pixels < 1 || text.Content.Length == 0 || text.DrawnCharacters <= 0)
            return;
        var color = text.Color.WithAlpha(text.Color.A * alpha);
        if (color.A <= 0.002f)
            return;
        // A label at rest is drawn from an atlas of its own whole-pixel size, for sharp glyphs; one being scaled or
        // resized borrows a nearby size. Either way the layout uses the true size, so lines break the same at any
        // window size.
        var exact = !Resizing && MathF.Abs(scale - 1f) < 1e-4f;
        // Body text drawn larger holds only what it shows: the whole seed at the larger sizes would outgrow its atlas.
        var face = sources.Face(text.Typeface, pixels, text.Content, exact, text.FontSize <= BodyTextUnits && units == text.FontSize);
        var glyphPixels = exact && face.Size == (int)MathF.Round(pixels) ? face.Size : pixels;
        var inset = (pixels - glyphPixels) / 2;
        var box = Pixels(rect, out _, out _);
        var glyphs = layouts.For(text, face, pixels, box.Width, box.Height, viewport.Scale * scale);
        var visible = text.DrawnCharacters;
        foreach (var g in glyphs)
            if (g.ShowsWithin(visible))
                face.Draw(g.Codepoint, new Vector2(MathF.Round(box.X + g.X + inset), MathF.Round(box.Y + g.Y + inset)), glyphPixels, Tint(g.ColorIn(color), 1f));
    }

    public void Dispose() => roundedMask?.Dispose();
}

using Quorvel.Desktop.Windowing;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// What the window shows beside the canvas where the scene draws nothing there itself: the canvas as it was, shrunk
/// twice (which blurs it), spread over the window and dimmed. A room's sides and a dark scene's ground are drawn over
/// it. It is taken again only once the canvas has changed over a sixteenth or more of its area, or anywhere at once:
/// a blinking cursor or a typed word is lost in the blur, and retaking it for them would redraw the whole window
/// twice a second.
/// </summary>
/// <param name="makeLayer">A render texture of this size, filtered bilinear, its edges clamped when asked; the
/// device's own unless a test hands in stand-ins.</param>
/// <param name="freeLayer">Frees one made so.</param>
internal sealed class BlurredGround(Func<int, int, bool, RenderTexture2D>? makeLayer = null, Action<RenderTexture2D>? freeLayer = null)
    : IDisposable
{
    // Of the canvas's own brightness, so that the game's canvas stays what the eye goes to.
    private static readonly Color Dim = new(90, 90, 96, 255);
    private RenderTexture2D small;
    private RenderTexture2D tiny;
    private bool made;
    private bool captured;
    // Which pictures the two textures hold: bumped with each capture, so that a list drawing them differs.
    private int contents;
    private long capturedEpoch;
    private readonly ChangesSince sinceCapture = new();
    private readonly Func<int, int, bool, RenderTexture2D> make = makeLayer ?? DeviceLayer;
    private readonly Action<RenderTexture2D> free = freeLayer ?? Raylib.UnloadRenderTexture;

    private static RenderTexture2D DeviceLayer(int width, int height, bool clamped)
    {
        var layer = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(layer.Texture, TextureFilter.Bilinear);
        if (clamped)
            Raylib.SetTextureWrap(layer.Texture, TextureWrap.Clamp);
        return layer;
    }

    /// <summary>Makes the two shrunken pictures for a canvas of this size; call after each resize.</summary>
    public void Resize(Viewport viewport)
    {
        Unload();
        if (viewport.IsEmpty)
            return;
        small = make(Math.Max(1, viewport.Width / 4), Math.Max(1, viewport.Height / 4), false);
        tiny = make(Math.Max(1, viewport.Width / 16), Math.Max(1, viewport.Height / 16), true);
        made = true;
        captured = false;
    }

    /// <summary>Spreads the last captured canvas over the whole layer, covering it; call first in the layer's drawing.</summary>
    public void Draw(Viewport viewport, DrawTally? tally)
    {
        if (!captured || viewport.WindowWidth <= viewport.Width && viewport.WindowHeight <= viewport.Height)
            return;
        // As large as it must be to cover the window, centred on the canvas: the canvas's own middle stays behind it.
        var cover = Math.Max(viewport.WindowWidth / (float)viewport.Width, viewport.WindowHeight / (float)viewport.Height);
        var w = viewport.Width * cover;
        var h = viewport.Height * cover;
        var dst = new Rectangle((viewport.WindowWidth - w) / 2, (viewport.WindowHeight - h) / 2, w, h);
        // Render textures are stored bottom-up.
        var src = new Rectangle(0, 0, tiny.Texture.Width, -tiny.Texture.Height);
        tally?.Pass(dst, effect: false);
        Paint.Texture(tiny.Texture, src, dst, Dim, contents);
    }

    /// <summary>
    /// Takes this frame's canvas, shrunk, for the next frames' ground, when it has changed enough since the last
    /// time; call once the layer's drawing is written, with the scene's part of it (the calls after the ground's).
    /// The choice rests on the calls alone, so a window that draws every frame takes the same grounds.
    /// </summary>
    public void Capture(RenderTexture2D layer, Viewport viewport, ReadOnlySpan<DrawCommand> scene)
    {
        sinceCapture.See(scene);
        if (!made || viewport.WindowWidth <= viewport.Width && viewport.WindowHeight <= viewport.Height)
            return;
        if (captured && capturedEpoch == Paint.ResourceEpoch && !sinceCapture.Reach(viewport.Width * (float)viewport.Height / 16))
            return;
        // The canvas's part of the layer; rows count from the bottom.
        var canvas = new Rectangle(viewport.X, layer.Texture.Height - viewport.Y - viewport.Height, viewport.Width, -viewport.Height);
        contents++;
        Shrink(layer.Texture, canvas, small, contents);
        Shrink(small.Texture, new Rectangle(0, 0, small.Texture.Width, -small.Texture.Height), tiny, contents);
        captured = true;
        capturedEpoch = Paint.ResourceEpoch;
        sinceCapture.Forget();
    }

    private static void Shrink(Texture2D from, Rectangle src, RenderTexture2D into, int contents)
    {
        Paint.BeginLayer(into);
        Paint.Clear(Color.Black);
        // The same calls as the last capture's would be skipped as already on screen.
        Paint.Texture(from, src, new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Color.White, contents);
        Paint.EndLayer();
    }

    private void Unload()
    {
        if (!made)
            return;
        free(small);
        free(tiny);
        made = false;
    }

    public void Dispose() => Unload();
}

/// <summary>How far a run of drawing calls, seen frame after frame, has moved on since a moment: where it changed.</summary>
internal sealed class ChangesSince
{
    private DrawCommand[] seen = new DrawCommand[1024];
    private int seenCount;
    private float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
    private bool anywhere;

    /// <summary>This frame's calls, after the last frame's.</summary>
    public void See(ReadOnlySpan<DrawCommand> calls)
    {
        var (same, around) = DrawList.Compare(calls, seen.AsSpan(0, seenCount));
        if (same)
            return;
        if (around is { } r)
        {
            x0 = Math.Min(x0, r.X);
            y0 = Math.Min(y0, r.Y);
            x1 = Math.Max(x1, r.X + r.Width);
            y1 = Math.Max(y1, r.Y + r.Height);
        }
        else
            anywhere = true;
        if (seen.Length < calls.Length)
            seen = new DrawCommand[calls.Length * 2];
        calls.CopyTo(seen);
        seenCount = calls.Length;
    }

    /// <summary>Whether the changes since <see cref="Forget"/> cover at least <paramref name="area"/> pixels (one box round them all), or may touch anything.</summary>
    public bool Reach(float area) => anywhere || x1 > x0 && y1 > y0 && (x1 - x0) * (y1 - y0) >= area;

    /// <summary>From now on.</summary>
    public void Forget()
    {
        anywhere = false;
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
    }
}

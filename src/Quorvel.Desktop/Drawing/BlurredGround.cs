using Quorvel.Desktop.Windowing;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// What the window shows beside the canvas where the scene draws nothing there itself: the canvas of the frame
/// before, shrunk twice (which blurs it), spread over the window and dimmed. A room's sides and a dark scene's
/// ground are drawn over it.
/// </summary>
internal sealed class BlurredGround : IDisposable
{
    // Of the canvas's own brightness, so that the game's canvas stays what the eye goes to.
    private static readonly Color Dim = new(90, 90, 96, 255);
    private RenderTexture2D small;
    private RenderTexture2D tiny;
    private bool made;
    private bool captured;

    /// <summary>Makes the two shrunken pictures for a canvas of this size; call after each resize.</summary>
    public void Resize(Viewport viewport)
    {
        Unload();
        if (viewport.IsEmpty)
            return;
        small = Raylib.LoadRenderTexture(Math.Max(1, viewport.Width / 4), Math.Max(1, viewport.Height / 4));
        tiny = Raylib.LoadRenderTexture(Math.Max(1, viewport.Width / 16), Math.Max(1, viewport.Height / 16));
        Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(tiny.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tiny.Texture, TextureWrap.Clamp);
        made = true;
        captured = false;
    }

    /// <summary>Whether the window shows the ground beside the canvas at all.</summary>
    public bool Shown(Viewport viewport) =>
        captured && (viewport.WindowWidth > viewport.Width || viewport.WindowHeight > viewport.Height);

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
        Paint.Texture(tiny.Texture, src, dst, Dim);
    }

    /// <summary>Keeps this frame's canvas, shrunk, for the next frame's ground.</summary>
    public void Capture(RenderTexture2D layer, Viewport viewport)
    {
        if (!made || viewport.WindowWidth <= viewport.Width && viewport.WindowHeight <= viewport.Height)
            return;
        // The canvas's part of the layer; rows count from the bottom.
        var canvas = new Rectangle(viewport.X, layer.Texture.Height - viewport.Y - viewport.Height, viewport.Width, -viewport.Height);
        Shrink(layer.Texture, canvas, small);
        Shrink(small.Texture, new Rectangle(0, 0, small.Texture.Width, -small.Texture.Height), tiny);
        captured = true;
    }

    private static void Shrink(Texture2D from, Rectangle src, RenderTexture2D into)
    {
        Paint.BeginLayer(into);
        Paint.Clear(Color.Black);
        Paint.Texture(from, src, new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Color.White);
        Paint.EndLayer();
    }

    private void Unload()
    {
        if (!made)
            return;
        Raylib.UnloadRenderTexture(small);
        Raylib.UnloadRenderTexture(tiny);
        made = false;
    }

    public void Dispose() => Unload();
}

using Quorvel.Desktop.Windowing;
using Quorvel.Runtime;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// A scene drawn into its layer of the frame's list: the window-sized one holds the blurred ground beside the canvas
/// under the scene, taken again from the scene's calls when they have changed enough; the canvas-sized one (the
/// banner's) holds the scene alone. Both then reach the window's picture.
/// </summary>
internal sealed class SceneLayers(SceneRenderer renderer, BlurredGround ground, EffectPass effects, DrawTally? tally = null)
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <param name="window">The layer is the window's size, with the ground beside the canvas.</param>
    /// <returns>Whether anything of the scene is visible.</returns>
    public bool Draw(Engine engine, RenderTexture2D target, Scene? scene, Viewport viewport, Color clear, bool window)
    {
        Paint.BeginLayer(target);
        Paint.Clear(clear);
        // Colour blends as usual while coverage adds up in alpha: an opaque picture stays opaque, and on a clear one
        // the colour ends up premultiplied.
        Paint.BeginBlendSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        var sceneFrom = 0;
        if (window)
        {
            ground.Draw(viewport, tally);
            sceneFrom = Paint.Into.Count;
        }
        var any = scene != null && renderer.Draw(engine, scene, viewport, window);
        Paint.EndBlend();
        Paint.EndLayer();
        if (window)
            ground.Capture(target, viewport, Paint.Into.Commands[sceneFrom..Paint.Into.Count]);
        return any;
    }

    /// <summary>
    /// The finished layers into the window's picture: the scene's through the screen effect, and over it at the
    /// canvas's place the overlay, when something of it shows.
    /// </summary>
    public void ToWindow(Engine engine, RenderTexture2D canvas, RenderTexture2D? overlay, Viewport viewport)
    {
        effects.Draw(engine, canvas, viewport);
        if (overlay is not { } shown)
            return;
        // The overlay holds premultiplied colour (see the blending in Draw).
        Paint.BeginBlend(BlendMode.AlphaPremultiply);
        var whole = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        tally?.Pass(whole, effect: false);
        Paint.Texture(shown.Texture, new Rectangle(0, 0, shown.Texture.Width, -shown.Texture.Height), whole, Color.White);
        Paint.EndBlend();
    }
}

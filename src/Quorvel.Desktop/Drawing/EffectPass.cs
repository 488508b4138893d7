using System.Numerics;
using Quorvel.Desktop.Windowing;
using Quorvel.Runtime;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// The screen-effect pass: the current scene's first switched-on image effect prepares its material each drawn
/// frame, and the finished canvas picture reaches the window through that material's shader. With no effect, or
/// none switched on, the picture is copied untouched.
/// </summary>
internal sealed class EffectPass(string shaderFolder, IDebugLog log, DrawTally? tally = null) : IDisposable
{
    private readonly Dictionary<string, ShaderProgram?> shaders = new();
    private ImageEffect? running;
    private double switchedOnAt;

    /// <summary>The current scene's first image effect that is switched on, if any.</summary>
    public static ImageEffect? ActiveEffect(Engine engine)
    {
        var scene = engine.Scenes.Current;
        if (scene == null)
            return null;
        var components = engine.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ImageEffect e && e.IsActiveAndEnabled && e.GameObject.Scene == scene)
                return e;
        return null;
    }

    /// <summary>Draws the window-sized scene picture, through the active effect when there is one.</summary>
    public void Draw(Engine engine, RenderTexture2D canvas, Viewport viewport)
    {
        var effect = ActiveEffect(engine);
        if (effect != running)
        {
            running = effect;
            switchedOnAt = engine.Time.RealNow;
        }
        var material = effect?.OnRenderImage();
        var program = material == null ? null : Shader(material.ShaderName);

        // The render texture is stored bottom-up.
        var src = new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height);
        // The picture is the whole window's, so the effect covers it all.
        var dst = new Rectangle(0, 0, canvas.Texture.Width, canvas.Texture.Height);
        tally?.Pass(dst, effect: program != null);
        if (program == null)
        {
            // The canvas is opaque and the window's size: copied, it is the same picture.
            Paint.Copy(canvas);
            return;
        }
        // The shader's picture may let the ground through.
        Paint.Clear(Color.Black);
        Paint.BeginShader(program.Shader);
        material!.ForEachParameter(program, SetParameter);
        program.Set("_Time", new Vector4((float)(engine.Time.RealNow - switchedOnAt), 0, 0, 0));
        program.Set("_Resolution", new Vector4(dst.Width, dst.Height, 0, 0));
        program.Set("_CanvasShare", new Vector4(viewport.Width / Math.Max(1f, dst.Width), 0, 0, 0));
        Paint.Texture(canvas.Texture, src, dst, Color.White);
        Paint.EndShader();
    }

    private static readonly Action<ShaderProgram, string, Vector4> SetParameter = (p, name, value) => p.Set(name, value);

    private ShaderProgram? Shader(string name)
    {
        if (shaders.TryGetValue(name, out var known))
            return known;
        var path = Path.Combine(shaderFolder, name + ".fs");
        ShaderProgram? program = null;
        if (!File.Exists(path))
            log.Log($"Screen effect shader is missing: {path}; the picture is drawn without it.");
        else
        {
            program = ShaderProgram.FromFile(path);
            if (!program.IsValid)
            {
                log.Log($"Screen effect shader {path} did not compile; the picture is drawn without it.");
                program = null;
            }
        }
        shaders[name] = program;
        return program;
    }

    public void Dispose()
    {
        foreach (var s in shaders.Values)
            s?.Dispose();
        shaders.Clear();
    }
}

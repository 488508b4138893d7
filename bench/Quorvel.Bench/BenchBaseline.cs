using System.Numerics;
using Quorvel.Desktop.Drawing;
using Quorvel.Desktop.Windowing;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// The bare Raylib-cs baseline: the same window, and per frame the same count of pictures and plain rectangles,
/// covering the same pixels, and the same count of glyphs as the game drew in a moment, into a window-sized layer
/// that reaches the window through the same shader when the game's did. No scene tree, no layout, no sound: what drawing
/// that much costs by itself.
/// </summary>
internal sealed class BenchBaseline : IDisposable
{
    private readonly List<Texture2D> textures = new();
    private readonly Font font;
    private readonly bool hasFont;
    private readonly int[] codepoints;
    private readonly ShaderProgram? effect;
    private readonly int pictures;
    private readonly Rectangle pictureRect;
    private readonly int rectangles;
    private readonly Rectangle plainRect;
    private readonly int glyphs;
    // A frame that showed only what is drawn straight to the window (the studio's card) had no canvas pass.
    private readonly bool canvasPass;
    private readonly float glyphPixels;
    private RenderTexture2D canvas;
    private Viewport viewport;
    private float time;

    public BenchBaseline(MomentResult drawn, string assetRoot)
    {
        glyphs = drawn.Glyphs;
        canvasPass = drawn.TexturedQuads > 0;
        viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The game draws its scene into a layer the window's size, whose pass to the window is one of its pictures;
        // the rest are drawn into that layer.
        var passPixels = (double)viewport.WindowWidth * viewport.WindowHeight;
        pictures = Math.Max(0, drawn.TexturedQuads - 1);
        pictureRect = Centred(pictures == 0 ? 0 : Math.Max(0, drawn.TexturedPixels - passPixels) / pictures);
        rectangles = drawn.PlainQuads;
        plainRect = Centred(rectangles == 0 ? 0 : drawn.PlainPixels / (double)rectangles);
        canvas = Raylib.LoadRenderTexture(Math.Max(1, viewport.WindowWidth), Math.Max(1, viewport.WindowHeight));
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);

        foreach (var path in drawn.Pictures)
            if (File.Exists(path))
                // Through the program's reader, which also reads a published build's own picture form.
                textures.Add(LoadPicture(PictureFile.Load(path)));
        if (textures.Count == 0 && pictures > 0)
            textures.Add(LoadPicture(Raylib.GenImageColor((int)Quorvel.Runtime.Layout.CanvasWidth,
                (int)Quorvel.Runtime.Layout.CanvasHeight, new Color(200, 190, 170, 255))));

        var chars = new List<int>();
        var text = drawn.Characters.Length > 0 ? drawn.Characters : "0123456789";
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            chars.Add(char.ConvertToUtf32(text, i));
        codepoints = chars.ToArray();
        glyphPixels = drawn.GlyphAtlasSize > 0 ? drawn.GlyphAtlasSize : 24;
        if (glyphs > 0)
        {
            var fontFile = File.ReadAllBytes(Path.Combine(assetRoot, "Fonts", "ipaexg.ttf"));
            font = Raylib.LoadFontFromMemory(".ttf", fontFile, (int)glyphPixels, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            hasFont = true;
        }
        if (drawn.Effect)
        {
            effect = ShaderProgram.FromFile(Path.Combine(assetRoot, "Shaders", "crt.fs"));
            if (!effect.IsValid)
            {
                effect.Dispose();
                effect = null;
            }
        }
    }

    /// <summary>A rectangle of the window's shape covering <paramref name="pixels"/>, in its middle.</summary>
    private Rectangle Centred(double pixels)
    {
        var k = (float)Math.Sqrt(Math.Clamp(pixels / ((double)viewport.WindowWidth * viewport.WindowHeight), 0, 1));
        var w = viewport.WindowWidth * k;
        var h = viewport.WindowHeight * k;
        return new Rectangle((viewport.WindowWidth - w) / 2, (viewport.WindowHeight - h) / 2, w, h);
    }

    private static Texture2D LoadPicture(Image image)
    {
        // As the game's picture cache loads them.
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.UnloadImage(image);
        return texture;
    }

    public void Frame()
    {
        time += 1f / 60f;
        if (!canvasPass)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            DrawContent();
            Raylib.EndDrawing();
            return;
        }
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(Color.Black);
        DrawContent();
        Raylib.EndTextureMode();
        PassToWindow();
    }

    private void DrawContent()
    {
        for (var q = 0; q < pictures; q++)
        {
            var t = textures[q % textures.Count];
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), pictureRect, Vector2.Zero, 0, new Color(255, 255, 255, 230));
        }
        for (var q = 0; q < rectangles; q++)
            Raylib.DrawRectangleRec(plainRect, new Color(40, 40, 50, 200));
        if (hasFont)
        {
            float x = 0, y = 0;
            for (var g = 0; g < glyphs; g++)
            {
                Raylib.DrawTextCodepoint(font, codepoints[g % codepoints.Length], new Vector2(x, y), glyphPixels, Color.White);
                x += glyphPixels;
                if (x + glyphPixels > viewport.Width)
                {
                    x = 0;
                    y = (y + glyphPixels * 1.35f) % Math.Max(1, viewport.Height - glyphPixels);
                }
            }
        }
    }

    private void PassToWindow()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height);
        var dst = new Rectangle(0, 0, canvas.Texture.Width, canvas.Texture.Height);
        if (effect != null)
        {
            Raylib.BeginShaderMode(effect.Shader);
            // The main scene's old-screen settings, on the same kind of running clock.
            SetNow(effect, "_NoiseX", new Vector4(0.05f, 0, 0, 0));
            SetNow(effect, "_RGBNoise", new Vector4(0.25f, 0, 0, 0));
            SetNow(effect, "_SinNoiseScale", new Vector4(0.3f, 0, 0, 0));
            SetNow(effect, "_SinNoiseWidth", new Vector4(2f, 0, 0, 0));
            SetNow(effect, "_SinNoiseOffset", new Vector4(1f, 0, 0, 0));
            SetNow(effect, "_ScanLineSpeed", new Vector4(4f, 0, 0, 0));
            SetNow(effect, "_ScanLineTail", new Vector4(1.2f, 0, 0, 0));
            SetNow(effect, "_Offset", new Vector4(0.005f, 0, 0, 0));
            SetNow(effect, "_Time", new Vector4(time, 0, 0, 0));
            SetNow(effect, "_Resolution", new Vector4(dst.Width, dst.Height, 0, 0));
            SetNow(effect, "_CanvasShare", new Vector4(viewport.Width / Math.Max(1f, dst.Width), 0, 0, 0));
            Raylib.DrawTexturePro(canvas.Texture, src, dst, Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
        }
        else
            Raylib.DrawTexturePro(canvas.Texture, src, dst, Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>A uniform set at once: the baseline draws straight to the library, without the game's draw list.</summary>
    private static void SetNow(ShaderProgram program, string name, Vector4 value)
    {
        if (!program.Uniforms.TryGetValue(name, out var u) || u.location < 0)
            return;
        switch (u.type)
        {
            case ShaderUniformDataType.Float:
                Raylib.SetShaderValue(program.Shader, u.location, value.X, u.type);
                break;
            case ShaderUniformDataType.Vec2:
                Raylib.SetShaderValue(program.Shader, u.location, new Vector2(value.X, value.Y), u.type);
                break;
            default:
                Raylib.SetShaderValue(program.Shader, u.location, value, u.type);
                break;
        }
    }

    public void Dispose()
    {
        foreach (var t in textures)
            Raylib.UnloadTexture(t);
        textures.Clear();
        if (hasFont)
            Raylib.UnloadFont(font);
        effect?.Dispose();
        Raylib.UnloadRenderTexture(canvas);
    }
}

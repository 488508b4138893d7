using System.Numerics;
using Quorvel.Desktop.Fonts;
using Quorvel.Runtime;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// What drawing a scene needs that only the graphics device can make: pictures, glyph atlases, a shader. The window
/// hands out its own; a test hands out stand-ins and reads what would be drawn, and where, from the draw list.
/// </summary>
internal interface IDrawSources
{
    /// <summary>The picture of a file, or null when it cannot be read (drawn as nothing).</summary>
    Texture2D? Picture(string path, bool highContrast);

    /// <summary>Advances for layout, the same at every size.</summary>
    FontMetrics Metrics(Typeface face);

    /// <summary>A face holding every character of <paramref name="content"/> (see <see cref="FontCache.Get"/>).</summary>
    IGlyphFace Face(Typeface face, float pixels, string content, bool exact, bool changing);

    /// <summary>A fragment shader over the default vertex shader; null where none can be made.</summary>
    ShaderProgram? Shader(string fragmentSource);
}

/// <summary>A face at one atlas size: advances for layout, and its glyphs drawn into the frame's list.</summary>
internal interface IGlyphFace : IGlyphAdvances
{
    int Size { get; }

    /// <summary>Draws one glyph with the top of its em box at <paramref name="topLeft"/>.</summary>
    void Draw(int codepoint, Vector2 topLeft, float pixels, Color color);
}

/// <summary>The window's own: pictures loaded by the cache, the bundled faces' atlases, shaders compiled.</summary>
internal sealed class DeviceSources(TextureCache textures, FontSet fonts) : IDrawSources
{
    public Texture2D? Picture(string path, bool highContrast) => textures.Get(path, highContrast);

    public FontMetrics Metrics(Typeface face) => fonts.For(face).Metrics;

    public IGlyphFace Face(Typeface face, float pixels, string content, bool exact, bool changing) =>
        fonts.For(face).Get(pixels, content, exact, changing);

    public ShaderProgram? Shader(string fragmentSource) => ShaderProgram.FromSource(fragmentSource);
}

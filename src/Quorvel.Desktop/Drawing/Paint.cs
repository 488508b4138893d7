using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// The one way the program draws: every primitive, layer, blend, shader and uniform is written into the frame's
/// <see cref="DrawList"/> instead of going to the library at once. The window then compares the list with the one
/// on screen and replays it only when they differ, so that whatever anyone draws counts, with nothing to mark.
/// </summary>
internal static class Paint
{
    /// <summary>The list being written; the window swaps lists between frames.</summary>
    public static DrawList Into { get; set; } = new();

    /// <summary>Bumped whenever a picture or glyph atlas is made or freed: a list naming it may now mean other pixels.</summary>
    public static long ResourceEpoch { get; private set; }

    public static void ResourcesChanged() => ResourceEpoch++;

    public static void Texture(Texture2D texture, Rectangle src, Rectangle dst, Color tint) =>
        Into.Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, Src = src, Dst = dst, Tint = tint });

    public static void Rect(Rectangle dst, Color tint) =>
        Into.Add(new DrawCommand { Kind = DrawKind.Rect, Dst = dst, Tint = tint });

    /// <summary>An outline drawn inward from the rectangle's edge.</summary>
    public static void RectLines(Rectangle dst, float thickness, Color tint) =>
        Into.Add(new DrawCommand { Kind = DrawKind.RectLines, Dst = dst, A = thickness, Tint = tint });

    public static void Rounded(Rectangle dst, float roundness, int segments, Color tint) =>
        Into.Add(new DrawCommand { Kind = DrawKind.Rounded, Dst = dst, A = roundness, C = segments, Tint = tint });

    /// <summary>A rounded outline drawn outward from the rectangle's edge.</summary>
    public static void RoundedLines(Rectangle dst, float roundness, int segments, float thickness, Color tint) =>
        Into.Add(new DrawCommand { Kind = DrawKind.RoundedLines, Dst = dst, A = roundness, B = thickness, C = segments, Tint = tint });

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color tint) =>
        Into.Add(new DrawCommand { Kind = DrawKind.Triangle, Src = new Rectangle(a.X, a.Y, b.X, b.Y), Dst = new Rectangle(c.X, c.Y, 0, 0), Tint = tint });

    public static void Clear(Color color) => Into.Add(new DrawCommand { Kind = DrawKind.Clear, Tint = color });

    /// <summary>Starts the window's own picture, drawn in framebuffer pixels: <paramref name="pointScale"/> undoes the library's high-density scale.</summary>
    public static void BeginWindow(float pointScale) => Into.Add(new DrawCommand { Kind = DrawKind.BeginWindow, A = pointScale });

    public static void BeginLayer(RenderTexture2D target) =>
        Into.Add(new DrawCommand { Kind = DrawKind.BeginLayer, C = (int)target.Id, Texture = target.Texture });

    public static void EndLayer() => Into.Add(new DrawCommand { Kind = DrawKind.EndLayer });

    public static void BeginBlend(BlendMode mode) => Into.Add(new DrawCommand { Kind = DrawKind.BeginBlend, C = (int)mode });

    /// <summary>Colour and alpha blended with factors of their own (GL enums), until <see cref="EndBlend"/>.</summary>
    public static void BeginBlendSeparate(int srcRgb, int dstRgb, int srcAlpha, int dstAlpha, int eqRgb, int eqAlpha) =>
        Into.Add(new DrawCommand
        {
            Kind = DrawKind.BeginBlendSeparate,
            Src = new Rectangle(srcRgb, dstRgb, srcAlpha, dstAlpha),
            Dst = new Rectangle(eqRgb, eqAlpha, 0, 0),
        });

    public static void EndBlend() => Into.Add(new DrawCommand { Kind = DrawKind.EndBlend });

    public static unsafe void BeginShader(Shader shader) =>
        Into.Add(new DrawCommand { Kind = DrawKind.BeginShader, C = (int)shader.Id, Locs = (nint)shader.Locs });

    public static void EndShader() => Into.Add(new DrawCommand { Kind = DrawKind.EndShader });

    /// <summary>A uniform of <paramref name="shader"/> set to the first components of <paramref name="value"/>.</summary>
    public static unsafe void Uniform(Shader shader, int location, ShaderUniformDataType type, Vector4 value) =>
        Into.Add(new DrawCommand
        {
            Kind = DrawKind.Uniform,
            C = (int)shader.Id,
            Locs = (nint)shader.Locs,
            A = location,
            B = (int)type,
            Src = new Rectangle(value.X, value.Y, value.Z, value.W),
        });

    /// <summary>A point where the replay calls back (a screenshot between two parts of the picture).</summary>
    public static void Mark(int id) => Into.Add(new DrawCommand { Kind = DrawKind.Mark, C = id });
}

internal enum DrawKind
{
    Texture = 1,
    Rect,
    RectLines,
    Rounded,
    RoundedLines,
    Triangle,
    Clear,
    BeginWindow,
    BeginLayer,
    EndLayer,
    BeginBlend,
    BeginBlendSeparate,
    EndBlend,
    BeginShader,
    EndShader,
    Uniform,
    Mark,
}

/// <summary>One call with all its parameters, packed without gaps so that two lists compare as bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D Texture;
    public Rectangle Src;
    public Rectangle Dst;
    public Color Tint;
    public float A;
    public float B;
    public int C;
    public nint Locs;
}

/// <summary>A frame's drawing as data: written by <see cref="Paint"/>, compared with the frame on screen, replayed to the library.</summary>
internal sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[1024];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = command;
    }

    /// <summary>Whether both lists would put the same pixels on screen, call for call and parameter for parameter.</summary>
    public bool SameAs(DrawList other) =>
        MemoryMarshal.AsBytes(Commands).SequenceEqual(MemoryMarshal.AsBytes(other.Commands));

    /// <summary>Sends every call to the library, in order; marks call <paramref name="mark"/>.</summary>
    public unsafe void Replay(Action<int>? mark = null)
    {
        foreach (ref readonly var c in Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Texture:
                    Raylib.DrawTexturePro(c.Texture, c.Src, c.Dst, Vector2.Zero, 0, c.Tint);
                    break;
                case DrawKind.Rect:
                    Raylib.DrawRectangleRec(c.Dst, c.Tint);
                    break;
                case DrawKind.RectLines:
                    Raylib.DrawRectangleLinesEx(c.Dst, c.A, c.Tint);
                    break;
                case DrawKind.Rounded:
                    Raylib.DrawRectangleRounded(c.Dst, c.A, c.C, c.Tint);
                    break;
                case DrawKind.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(c.Dst, c.A, c.C, c.B, c.Tint);
                    break;
                case DrawKind.Triangle:
                    Raylib.DrawTriangle(new Vector2(c.Src.X, c.Src.Y), new Vector2(c.Src.Width, c.Src.Height), new Vector2(c.Dst.X, c.Dst.Y), c.Tint);
                    break;
                case DrawKind.Clear:
                    Raylib.ClearBackground(c.Tint);
                    break;
                case DrawKind.BeginWindow:
                    Raylib.BeginDrawing();
                    Rlgl.LoadIdentity();
                    if (c.A != 1)
                        Rlgl.Scalef(1 / c.A, 1 / c.A, 1);
                    break;
                case DrawKind.BeginLayer:
                    Raylib.BeginTextureMode(new RenderTexture2D { Id = (uint)c.C, Texture = c.Texture });
                    break;
                case DrawKind.EndLayer:
                    Raylib.EndTextureMode();
                    break;
                case DrawKind.BeginBlend:
                    Raylib.BeginBlendMode((BlendMode)c.C);
                    break;
                case DrawKind.BeginBlendSeparate:
                    Rlgl.SetBlendFactorsSeparate((int)c.Src.X, (int)c.Src.Y, (int)c.Src.Width, (int)c.Src.Height, (int)c.Dst.X, (int)c.Dst.Y);
                    Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                    break;
                case DrawKind.EndBlend:
                    Raylib.EndBlendMode();
                    break;
                case DrawKind.BeginShader:
                    Raylib.BeginShaderMode(new Shader { Id = (uint)c.C, Locs = (int*)c.Locs });
                    break;
                case DrawKind.EndShader:
                    Raylib.EndShaderMode();
                    break;
                case DrawKind.Uniform:
                    SetUniform(new Shader { Id = (uint)c.C, Locs = (int*)c.Locs }, (int)c.A, (ShaderUniformDataType)(int)c.B, c.Src);
                    break;
                case DrawKind.Mark:
                    mark?.Invoke(c.C);
                    break;
            }
        }
    }

    private static void SetUniform(Shader shader, int location, ShaderUniformDataType type, Rectangle v)
    {
        switch (type)
        {
            case ShaderUniformDataType.Float:
                Raylib.SetShaderValue(shader, location, v.X, type);
                break;
            case ShaderUniformDataType.Vec2:
                Raylib.SetShaderValue(shader, location, new Vector2(v.X, v.Y), type);
                break;
            case ShaderUniformDataType.Vec3:
                Raylib.SetShaderValue(shader, location, new Vector3(v.X, v.Y, v.Width), type);
                break;
            default:
                Raylib.SetShaderValue(shader, location, new Vector4(v.X, v.Y, v.Width, v.Height), type);
                break;
        }
    }
}

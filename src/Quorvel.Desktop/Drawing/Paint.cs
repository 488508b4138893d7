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
    // One a thread: the window draws on its own, and tests that read what would be drawn run side by side.
    [ThreadStatic]
    private static DrawList? into;

    /// <summary>The list being written; the window swaps lists between frames.</summary>
    public static DrawList Into
    {
        get => into ??= new DrawList();
        set => into = value;
    }

    /// <summary>Bumped whenever a picture or glyph atlas is made or freed: a list naming it may now mean other pixels.</summary>
    public static long ResourceEpoch { get; private set; }

    public static void ResourcesChanged() => ResourceEpoch++;

    public static IDrawWitness? Witness { get; set; }

    /// <param name="contents">
    /// Which contents of a render texture this is, when the same texture is drawn again after being redrawn: a list
    /// naming other contents then differs from the one on screen.
    /// </param>
    public static void Texture(Texture2D texture, Rectangle src, Rectangle dst, Color tint, int contents = 0) =>
        Into.Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, Src = src, Dst = dst, Tint = tint, C = contents });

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

    /// <summary>Cuts what follows at <paramref name="area"/> (layer pixels) until <see cref="EndClip"/>.</summary>
    public static void BeginClip(Rectangle area) => Into.Add(new DrawCommand { Kind = DrawKind.BeginClip, Dst = area });

    public static void EndClip() => Into.Add(new DrawCommand { Kind = DrawKind.EndClip });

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

    /// <summary>
    /// A layer copied to the window pixel for pixel, as a plain opaque drawing of it the same size would put it there,
    /// without sampling or blending: on a software renderer a copy costs a fraction of a drawn picture.
    /// </summary>
    public static void Copy(RenderTexture2D layer) =>
        Into.Add(new DrawCommand { Kind = DrawKind.Copy, C = (int)layer.Id, Texture = layer.Texture });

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
    BeginClip,
    EndClip,
    Copy,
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
    public void Replay(Action<int>? mark = null) => Send(Commands, mark);

    /// <summary>
    /// Sends the calls that make this frame out of <paramref name="shown"/>'s, whose pictures the layers still hold: a
    /// layer drawn the same is left as it is, one where only some shapes changed is drawn again only around them (old
    /// places and new). The window's own part is always sent whole, since a presented buffer keeps nothing.
    /// </summary>
    /// <param name="window">Where the window's own part is drawn (framebuffer pixels from the top-left): all of it when
    /// null, else only there, over a window buffer that still holds <paramref name="shown"/>'s picture.</param>
    public void ReplayOver(DrawList shown, Action<int>? mark = null, Rectangle? window = null)
    {
        var now = Commands;
        var before = shown.Commands;
        var searchFrom = 0;
        var i = 0;
        while (i < now.Length)
        {
            if (now[i].Kind != DrawKind.BeginLayer)
            {
                var next = NextLayer(now, i);
                Send(now[i..next], mark, window: window);
                i = next;
                continue;
            }
            var layer = now[i..LayerEnd(now, i)];
            i += layer.Length;
            var old = FindLayer(before, ref searchFrom, layer[0]);
            if (old.Length > 0 && Same(layer, old))
                continue;
            if (old.Length > 0 && Changed(layer, old) is { } around)
                Send(layer, mark, around);
            else
                Send(layer, mark);
        }
    }

    /// <summary>
    /// Where in the window this frame's picture differs from <paramref name="shown"/>'s, in framebuffer pixels from
    /// the top-left: empty when nowhere, null when it may be anywhere (a layer changed all over, or one whose place in
    /// the window <paramref name="placeOf"/> does not know (null), or the window's own part differs).
    /// </summary>
    public Rectangle? Touched(DrawList shown, Func<int, Vector2?> placeOf)
    {
        var now = Commands;
        var before = shown.Commands;
        if (!SameWindowPart(now, before))
            return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var searchFrom = 0;
        for (var i = NextLayer(now, 0); i < now.Length; i = NextLayer(now, i))
        {
            var layer = now[i..LayerEnd(now, i)];
            i += layer.Length;
            var old = FindLayer(before, ref searchFrom, layer[0]);
            if (old.Length > 0 && Same(layer, old))
                continue;
            if (old.Length == 0 || Changed(layer, old) is not { } around || placeOf(layer[0].C) is not { } at)
                return null;
            x0 = Math.Min(x0, around.X + at.X);
            y0 = Math.Min(y0, around.Y + at.Y);
            x1 = Math.Max(x1, around.X + around.Width + at.X);
            y1 = Math.Max(y1, around.Y + around.Height + at.Y);
        }
        return x1 <= x0 ? new Rectangle(0, 0, 0, 0) : new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Whether the calls outside every layer (the window's own part) are the same in both, with no clip or mark among
    /// them (which a part of the window drawn alone would not honour).
    /// </summary>
    private static bool SameWindowPart(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b)
    {
        int i = 0, j = 0;
        while (true)
        {
            while (i < a.Length && a[i].Kind == DrawKind.BeginLayer)
                i = LayerEnd(a, i);
            while (j < b.Length && b[j].Kind == DrawKind.BeginLayer)
                j = LayerEnd(b, j);
            if (i == a.Length || j == b.Length)
                return i == a.Length && j == b.Length;
            if (a[i].Kind is DrawKind.BeginClip or DrawKind.Mark || !Same(a.Slice(i, 1), b.Slice(j, 1)))
                return false;
            i++;
            j++;
        }
    }

    /// <summary>The window's own part of the frame, over the layers as they stand: what the window shows of this list.</summary>
    public void ReplayWindowPart(Action<int>? mark = null)
    {
        var all = Commands;
        for (var i = 0; i < all.Length;)
        {
            if (all[i].Kind == DrawKind.BeginLayer)
            {
                i = LayerEnd(all, i);
                continue;
            }
            var next = NextLayer(all, i);
            Send(all[i..next], mark);
            i = next;
        }
    }

    private static int NextLayer(ReadOnlySpan<DrawCommand> list, int from)
    {
        while (from < list.Length && list[from].Kind != DrawKind.BeginLayer)
            from++;
        return from;
    }

    /// <summary>Just past the end of the layer that starts at <paramref name="start"/>.</summary>
    private static int LayerEnd(ReadOnlySpan<DrawCommand> list, int start)
    {
        var i = start + 1;
        while (i < list.Length && list[i].Kind != DrawKind.EndLayer)
            i++;
        return Math.Min(list.Length, i + 1);
    }

    private static ReadOnlySpan<DrawCommand> FindLayer(ReadOnlySpan<DrawCommand> list, ref int from, in DrawCommand begin)
    {
        for (var i = from; i < list.Length; i++)
            if (list[i].Kind == DrawKind.BeginLayer && list[i].C == begin.C)
            {
                var end = LayerEnd(list, i);
                from = end;
                return list[i..end];
            }
        return ReadOnlySpan<DrawCommand>.Empty;
    }

    private static bool Same(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b) =>
        MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b));

    /// <summary>
    /// How two runs of calls into one layer differ: not at all, around a place (see <see cref="Changed"/>), or
    /// anywhere (null place).
    /// </summary>
    public static (bool same, Rectangle? around) Compare(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> before) =>
        Same(now, before) ? (true, null) : (false, Changed(now, before));

    /// <summary>
    /// The whole pixels around every shape in which the two layers differ, between their common start and common end;
    /// null when something there is not a shape with a place (a uniform, a blend, a clear), which may touch anything.
    /// </summary>
    private static Rectangle? Changed(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> before)
    {
        var head = 0;
        while (head < now.Length && head < before.Length && Same(now.Slice(head, 1), before.Slice(head, 1)))
            head++;
        var tail = 0;
        while (tail < now.Length - head && tail < before.Length - head
               && Same(now.Slice(now.Length - 1 - tail, 1), before.Slice(before.Length - 1 - tail, 1)))
            tail++;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        if (!Grow(now[head..(now.Length - tail)], ref x0, ref y0, ref x1, ref y1)
            || !Grow(before[head..(before.Length - tail)], ref x0, ref y0, ref x1, ref y1)
            || x1 <= x0 || y1 <= y0)
            return null;
        // Filtering and edges reach a little beyond a shape's rectangle.
        x0 = MathF.Floor(x0) - 2;
        y0 = MathF.Floor(y0) - 2;
        return new Rectangle(x0, y0, MathF.Ceiling(x1) + 2 - x0, MathF.Ceiling(y1) + 2 - y0);
    }

    private static bool Grow(ReadOnlySpan<DrawCommand> shapes, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        foreach (ref readonly var c in shapes)
        {
            Rectangle r;
            switch (c.Kind)
            {
                case DrawKind.Texture or DrawKind.Rect or DrawKind.RectLines or DrawKind.Rounded:
                    r = c.Dst;
                    break;
                case DrawKind.Copy:
                    r = new Rectangle(0, 0, c.Texture.Width, c.Texture.Height);
                    break;
                case DrawKind.RoundedLines:
                    // Drawn outward from the rectangle's edge.
                    r = new Rectangle(c.Dst.X - c.B, c.Dst.Y - c.B, c.Dst.Width + 2 * c.B, c.Dst.Height + 2 * c.B);
                    break;
                case DrawKind.Triangle:
                    var left = Math.Min(c.Src.X, Math.Min(c.Src.Width, c.Dst.X));
                    var top = Math.Min(c.Src.Y, Math.Min(c.Src.Height, c.Dst.Y));
                    r = new Rectangle(left, top, Math.Max(c.Src.X, Math.Max(c.Src.Width, c.Dst.X)) - left,
                        Math.Max(c.Src.Y, Math.Max(c.Src.Height, c.Dst.Y)) - top);
                    break;
                default:
                    return false;
            }
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height))
                return false;
            x0 = Math.Min(x0, Math.Min(r.X, r.X + r.Width));
            y0 = Math.Min(y0, Math.Min(r.Y, r.Y + r.Height));
            x1 = Math.Max(x1, Math.Max(r.X, r.X + r.Width));
            y1 = Math.Max(y1, Math.Max(r.Y, r.Y + r.Height));
        }
        return true;
    }

    private static void Scissor(Rectangle r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    private static Rectangle Meet(Rectangle a, Rectangle b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        return new Rectangle(x0, y0, Math.Max(0, Math.Min(a.X + a.Width, b.X + b.Width) - x0), Math.Max(0, Math.Min(a.Y + a.Height, b.Y + b.Height) - y0));
    }

    /// <summary>Sends calls to the library; a layer given <paramref name="clip"/> is drawn only within it, and the
    /// window within <paramref name="window"/>.</summary>
    private static unsafe void Send(ReadOnlySpan<DrawCommand> commands, Action<int>? mark, Rectangle? clip = null, Rectangle? window = null)
    {
        var windowCut = false;
        foreach (ref readonly var c in commands)
        {
            if (clip != null && c.Kind == DrawKind.EndLayer)
                Raylib.EndScissorMode();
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
                    if (window is { } w)
                    {
                        // In the framebuffer's own pixels, rows from the bottom: the library's scissor would scale them.
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor((int)w.X, Raylib.GetRenderHeight() - (int)(w.Y + w.Height), (int)w.Width, (int)w.Height);
                        windowCut = true;
                    }
                    break;
                case DrawKind.BeginLayer:
                    Raylib.BeginTextureMode(new RenderTexture2D { Id = (uint)c.C, Texture = c.Texture });
                    if (clip is { } r)
                        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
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
                case DrawKind.Copy:
                    // What is batched goes first; the copy bypasses the batch.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.BindFramebuffer(GlReadFramebuffer, (uint)c.C);
                    Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
                    BlitFramebuffer(0, 0, c.Texture.Width, c.Texture.Height, 0, 0, c.Texture.Width, c.Texture.Height, GlColorBufferBit);
                    Rlgl.BindFramebuffer(GlFramebuffer, 0);
                    break;
                case DrawKind.BeginClip:
                    Scissor(clip is { } whole ? Meet(c.Dst, whole) : c.Dst);
                    break;
                case DrawKind.EndClip:
                    // Back to the layer's own clip, when it is drawn only in part.
                    if (clip is { } back)
                        Scissor(back);
                    else
                        Raylib.EndScissorMode();
                    break;
            }
        }
        if (windowCut)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    // The binding's own declaration takes no arguments; the library's takes these (corners, then the buffers to copy).
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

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

/// <summary>
/// Hears what the drawing is made of, as it is made and freed, and every list drawn: for a measuring tool that replays
/// the very same calls elsewhere. Nothing is told while none is set.
/// </summary>
internal interface IDrawWitness
{
    /// <summary>A picture uploaded from its file, in high contrast (<see cref="PaperContrast"/>) when asked.</summary>
    void PictureLoaded(string path, bool highContrast, Texture2D texture);
    void FontLoaded(string fontPath, int size, ReadOnlySpan<int> codepoints, Texture2D atlas);
    void ShaderLoaded(string fragmentSource, Shader shader);
    /// <summary>A picture or glyph atlas freed.</summary>
    void TextureUnloaded(Texture2D texture);
    void ShaderUnloaded(Shader shader);
    /// <summary>A list sent to the library whole (not only around its changes).</summary>
    void Drawn(DrawList list);
}

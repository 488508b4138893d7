using System.IO.MemoryMappedFiles;
using System.Numerics;
using Quorvel.Desktop.Drawing;
using Raylib_cs;

namespace Quorvel.Desktop.Fonts;

/// <summary>
/// The bundled font rasterised at a few pixel sizes, each the real size a label needs on screen, so text is never an
/// upscaled blur. A size whose atlas lacks a character a label shows is rebuilt with it before it is drawn;
/// sizes nobody drew for a while (after a window resize) are dropped.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Resting sizes of body text up to this many pixels hold the whole seed; others hold only what they drew.</summary>
    private const int FullSeedMaxPixels = 96;
    private const int ExactMaxPixels = 128;
    private const int MaxPixels = 192;
    private const int MinPixels = 8;
    // Enough for the labels of any screen; past that the list starts over.
    private const int ScannedPerFace = 256;
    private const long IdleFramesBeforeUnload = 1800;

    private static readonly int[] Buckets = MakeBuckets();

    // Mapped rather than read: the rasteriser touches only the outlines it draws, and the rest of the 6 MB file
    // then never has to sit in memory.
    private readonly MemoryMappedFile fontMap;
    private readonly MemoryMappedViewAccessor fontView;
    private readonly unsafe byte* fontData;
    private readonly int fontLength;
    private readonly HashSet<int> seed;
    private readonly string fontPath;
    private readonly Dictionary<int, Face> faces = new();
    // Atlases replaced while a frame was being written: what that frame drew before the change still names them,
    // so they are freed only once it has been drawn.
    private readonly List<Font> retired = new();
    private long frame;
    private readonly DrawTally? tally;

    public FontCache(string fontPath, HashSet<int> seed, DrawTally? tally = null)
    {
        this.tally = tally;
        this.fontPath = fontPath;
        // The length of the opened file, not of the path: a packager may make the font a link to the system's copy.
        var file = new FileStream(fontPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            fontLength = checked((int)file.Length);
            fontMap = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        fontView = fontMap.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        unsafe
        {
            byte* data = null;
            fontView.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            fontData = data + fontView.PointerOffset;
            Metrics = FontMetrics.Read(new ReadOnlySpan<byte>(fontData, fontLength));
        }
        this.seed = seed;
    }

    /// <summary>Advances for layout, the same at every size.</summary>
    public FontMetrics Metrics { get; }

    /// <summary>The nearest atlas size at or above <paramref name="pixels"/>.</summary>
    internal static int BucketFor(float pixels)
    {
        foreach (var b in Buckets)
            if (b >= pixels * 0.98f)
                return b;
        return Buckets[^1];
    }

    private static int[] MakeBuckets()
    {
        var list = new List<int>();
        for (var s = (double)MinPixels; s < MaxPixels; s *= 1.17)
            list.Add((int)Math.Round(s));
        list.Add(MaxPixels);
        return list.Distinct().ToArray();
    }

    /// <summary>
    /// The face to draw <paramref name="content"/> at <paramref name="pixels"/>, holding all its characters:
    /// an atlas of exactly that size for a label at rest, a shared nearby size for one being scaled.
    /// </summary>
    /// <param name="changing">The label is body text, whose words change (pages, replies, hints): its size is worth
    /// the whole seed, so that new words rarely make the atlas grow. Headings and captions hold only what they show.</param>
    public Face Get(float pixels, string content, bool exact, bool changing = false)
    {
        var size = exact && pixels <= ExactMaxPixels ? Math.Max(MinPixels, (int)MathF.Round(pixels)) : BucketFor(pixels);
        if (!faces.TryGetValue(size, out var face))
        {
            face = new Face(size, Metrics, tally, fontPath);
            face.Wanted.UnionWith(GlyphSeed.Ascii());
            faces[size] = face;
        }
        face.LastUsedFrame = frame;
        // A label drawn frame after frame is the same string: its characters are wanted already.
        if (!face.Scanned.TryGetValue(content, out var beyondAscii))
        {
            for (var i = 0; i < content.Length; i++)
            {
                int cp = content[i];
                if (char.IsHighSurrogate(content[i]) && i + 1 < content.Length && char.IsLowSurrogate(content[i + 1]))
                    cp = char.ConvertToUtf32(content[i], content[++i]);
                beyondAscii |= cp >= 128;
                if (cp >= 32 && face.Wanted.Add(cp))
                {
                    face.Dirty = true;
                    seed.Add(cp);
                }
            }
            if (face.Scanned.Count >= ScannedPerFace)
                face.Scanned.Clear();
            face.Scanned[content] = beyondAscii;
        }
        // Only resting sizes get the whole seed: a passing size would pay for glyphs it never shows. And only once
        // they show Japanese: a size that only ever shows digits or a Latin name keeps its small ASCII atlas.
        if (changing && exact && beyondAscii && !face.Seeded && size <= FullSeedMaxPixels)
        {
            face.Seeded = true;
            var before = face.Wanted.Count;
            face.Wanted.UnionWith(seed);
            face.Dirty |= face.Wanted.Count != before;
        }
        if (face.Dirty || !face.Loaded)
        {
            unsafe
            {
                face.Load(fontData, fontLength, retired);
            }
        }
        return face;
    }

    /// <summary>Drops every face this frame has not drawn with: after a scene change, the old scene's sizes.</summary>
    public void DropUnusedThisFrame()
    {
        foreach (var (size, face) in faces)
            if (face.LastUsedFrame != frame)
            {
                face.Unload();
                faces.Remove(size);
            }
    }

    /// <summary>Drops faces that have not been drawn with for a while.</summary>
    public void EndFrame()
    {
        FreeRetired();
        frame++;
        // Removing while enumerating is allowed, and copying the table every frame is not free.
        foreach (var (size, face) in faces)
            if (frame - face.LastUsedFrame > IdleFramesBeforeUnload)
            {
                face.Unload();
                faces.Remove(size);
            }
    }

    private void FreeRetired()
    {
        foreach (var font in retired)
        {
            Paint.Witness?.TextureUnloaded(font.Texture);
            Raylib.UnloadFont(font);
            Paint.ResourcesChanged();
        }
        retired.Clear();
    }

    public void Dispose()
    {
        FreeRetired();
        foreach (var f in faces.Values)
            f.Unload();
        faces.Clear();
        fontView.SafeMemoryMappedViewHandle.ReleasePointer();
        fontView.Dispose();
        fontMap.Dispose();
    }

    /// <summary>One atlas size.</summary>
    internal sealed class Face(int size, FontMetrics metrics, DrawTally? tally = null, string fontPath = "") : IGlyphFace
    {
        private readonly Dictionary<int, int> index = new();
        private Font font;

        public int Size { get; } = size;
        public HashSet<int> Wanted { get; } = new();
        /// <summary>Strings whose characters are in <see cref="Wanted"/>, by identity, and whether any is beyond ASCII.</summary>
        public Dictionary<string, bool> Scanned { get; } = new(ReferenceEqualityComparer.Instance);
        public bool Dirty { get; set; }
        public bool Seeded { get; set; }
        public bool Loaded { get; private set; }
        public long LastUsedFrame { get; set; }

        /// <param name="retire">Where the atlas it replaces goes, to be freed after the frame; freed at once without one.</param>
        public unsafe void Load(byte* fontData, int fontLength, List<Font>? retire = null)
        {
            if (retire != null && Loaded)
            {
                retire.Add(font);
                index.Clear();
                Loaded = false;
            }
            else
                Unload();
            // A face is given only what it has: the Latin faces share the seed of the Japanese texts.
            var codepoints = Wanted.Where(metrics.Has).OrderBy(c => c).ToArray();
            var padded = codepoints;
            for (var attempt = 0; ; attempt++)
            {
                fixed (byte* type = ".ttf\0"u8)
                fixed (int* wanted = padded)
                    font = Raylib.LoadFontFromMemory((sbyte*)type, fontData, fontLength, Size, wanted, padded.Length);
                if (attempt == 3 || AllPacked(codepoints.Length))
                    break;
                // raylib sized the atlas a row short and left the last glyphs out: a few more glyphs make it size a
                // larger one. The extra ones are never drawn.
                Raylib.UnloadFont(font);
                padded = [.. codepoints, .. Filler(codepoints, codepoints.Length / 2 + 16 << attempt)];
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Paint.Witness?.FontLoaded(fontPath, Size, padded, font.Texture);
            for (var i = 0; i < font.GlyphCount; i++)
                index[font.Glyphs[i].Value] = i;
            Loaded = true;
            Paint.ResourcesChanged();
            Dirty = false;
        }

        /// <summary>Whether every one of the first <paramref name="count"/> glyphs found room in the atlas.</summary>
        private unsafe bool AllPacked(int count)
        {
            for (var i = 0; i < Math.Min(count, font.GlyphCount); i++)
            {
                var r = font.Recs[i];
                var outside = r.Y + r.Height > font.Texture.Height || r.X + r.Width > font.Texture.Width;
                if (outside || (r.Width <= 0 && font.Glyphs[i].Value > ' ' && font.Glyphs[i].AdvanceX > 0))
                    return false;
            }
            return true;
        }

        private IEnumerable<int> Filler(int[] taken, int count)
        {
            var have = new HashSet<int>(taken);
            var n = 0;
            for (var cp = 0x4E00; cp < 0x9FFF && n < count; cp++)
                if (!have.Contains(cp) && metrics.Has(cp))
                {
                    n++;
                    yield return cp;
                }
            for (var cp = 0x21; cp < 0x7F && n < count; cp++)
                if (!have.Contains(cp) && metrics.Has(cp))
                {
                    n++;
                    yield return cp;
                }
        }

        public void Unload()
        {
            if (!Loaded)
                return;
            Paint.Witness?.TextureUnloaded(font.Texture);
            Raylib.UnloadFont(font);
            Paint.ResourcesChanged();
            index.Clear();
            Loaded = false;
        }

        /// <summary>Horizontal advance in pixels when drawn at <paramref name="pixels"/>.</summary>
        public unsafe float Advance(int codepoint, float pixels)
        {
            if (metrics.Advance(codepoint, pixels) is { } exact)
                return exact;
            if (!index.TryGetValue(codepoint, out var i))
                return pixels * 0.5f;
            var scale = pixels / font.BaseSize;
            var advance = font.Glyphs[i].AdvanceX;
            return (advance == 0 ? font.Recs[i].Width : advance) * scale;
        }

        /// <summary>Draws one glyph with the top of its em box at <paramref name="topLeft"/>.</summary>
        public unsafe void Draw(int codepoint, Vector2 topLeft, float pixels, Color color)
        {
            if (!index.TryGetValue(codepoint, out var i))
                return;
            tally?.Glyph(Size, codepoint);
            var scale = pixels / font.BaseSize;
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            float pad = font.GlyphPadding;
            var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            var dst = new Rectangle(topLeft.X + (g.OffsetX - pad) * scale, topLeft.Y + (g.OffsetY - pad) * scale,
                src.Width * scale, src.Height * scale);
            Paint.Texture(font.Texture, src, dst, color);
        }
    }
}

using System.Buffers.Binary;

namespace Quorvel.Desktop.Fonts;

/// <summary>
/// Advance widths straight from the font file (its cmap, hhea and hmtx tables), in the same pixel-size sense as the
/// rasteriser (ascent to descent). Atlases round advances to whole pixels; layout from these instead breaks lines at
/// the same place at every window size.
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, ushort> glyphOf = new();
    private readonly ushort[] advances;
    private readonly float unitsPerPixelSize;

    private FontMetrics(ReadOnlySpan<byte> d)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(d, 4);
        for (var t = 0; t < count; t++)
        {
            var rec = 12 + 16 * t;
            tables[System.Text.Encoding.ASCII.GetString(d.Slice(rec, 4))] = (int)U32(d, rec + 8);
        }
        if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
            throw new InvalidDataException("The font lacks its hhea, hmtx or cmap table.");
        var ascent = (short)U16(d, hhea + 4);
        var descent = (short)U16(d, hhea + 6);
        unitsPerPixelSize = Math.Max(1, ascent - descent);
        int metrics = U16(d, hhea + 34);
        advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++)
            advances[i] = U16(d, hmtx + 4 * i);
        ReadCmap(d, cmap);
        // OS/2 from version 2 on gives the capitals' height.
        if (tables.TryGetValue("OS/2", out var os2) && U16(d, os2) >= 2)
            CapHeight = (short)U16(d, os2 + 88) / unitsPerPixelSize;
    }

    /// <summary>The capitals' height as a share of the pixel size (ascent to descent); 0 when the font does not say.</summary>
    public float CapHeight { get; }

    public static FontMetrics Read(byte[] fontFile) => new(fontFile);

    public static FontMetrics Read(ReadOnlySpan<byte> fontFile) => new(fontFile);

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>The advance of a codepoint in pixels at <paramref name="pixels"/>; null when the font lacks it.</summary>
    public float? Advance(int codepoint, float pixels)
    {
        if (!glyphOf.TryGetValue(codepoint, out var glyph))
            return null;
        // Glyphs past the last stored advance share it, as hmtx allows for runs of equal width.
        // With a span of 1000, 600 units at 20 pixels give 12.
        var units = advances.Length == 0 ? 0 : advances[Math.Min(glyph, advances.Length - 1)];
        return units * pixels / unitsPerPixelSize;
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int subtables = U16(d, cmap + 2);
        // Format 12 covers everything; format 4 the basic plane. Read both, the fuller one last.
        var offsets = new List<(int format, int offset)>();
        for (var k = 0; k < subtables; k++)
        {
            int platform = U16(d, cmap + 4 + 8 * k), encoding = U16(d, cmap + 6 + 8 * k);
            // Only Unicode mappings pass: platform 0, or Windows with encoding 1 (basic plane) or
            // 10 (full range).
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
                continue;
            var sub = cmap + (int)U32(d, cmap + 8 + 8 * k);
            offsets.Add((U16(d, sub), sub));
        }
        // Later writes to glyphOf replace earlier ones, so format 12 wins where both map a
        // codepoint.
        foreach (var (format, sub) in offsets.OrderBy(o => o.format))
        {
            if (format == 4)
                ReadFormat4(d, sub);
            else if (format == 12)
                ReadFormat12(d, sub);
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> d, int sub)
    {
        var segments = U16(d, sub + 6) / 2;
        var ends = sub + 14;
        // The extra 2 skips a padding word after the end codes.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int start = U16(d, starts + 2 * s), end = U16(d, ends + 2 * s);
            var delta = (short)U16(d, deltas + 2 * s);
            int range = U16(d, ranges + 2 * s);
            // Stopping at 0xFFFF leaves out the closing sentinel segment.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                // A nonzero range counts bytes from its own position in the table: with range 4,
                // the second character's glyph lies 6 bytes on.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(d, ranges + 2 * s + range + 2 * (c - start));
                // Zero means no glyph, so delta must not turn it into one.
                if (range != 0 && glyph != 0)
                    glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0)
                    glyphOf[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> d, int sub)
    {
        var groups = U32(d, sub + 12);
        for (var g = 0; g < groups; g++)
        {
            var rec = sub + 16 + 12 * (int)g;
            uint first = U32(d, rec), last = U32(d, rec + 4), glyph = U32(d, rec + 8);
            // The 0x10FFFF cap also ends the loop when last is uint.MaxValue, where c would wrap
            // round.
            for (var c = first; c <= last && c <= 0x10FFFF; c++)
                if (glyph + (c - first) is var id and > 0 and <= ushort.MaxValue)
                    glyphOf[(int)c] = (ushort)id;
        }
    }

    private static ushort U16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d[o..]);
    private static uint U32(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d[o..]);
}

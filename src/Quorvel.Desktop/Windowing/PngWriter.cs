using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Writes an opaque RGB picture as PNG, in managed code so that it can run beside the frame loop (the native
/// library's encoder shares state between callers).
/// </summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>PNG bytes of <paramref name="rgba"/> (rows top to bottom, four bytes a pixel; alpha is dropped).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("The picture is empty or shorter than its size.", nameof(rgba));
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(output, "IHDR"u8, header);

        using var image = new MemoryStream();
        using (var z = new ZLibStream(image, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 3];
            // Each byte minus the one to its left: flat areas become runs of zeros, which compress well.
            row[0] = 1;
            for (var y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * width * 4, width * 4);
                byte pr = 0, pg = 0, pb = 0;
                for (int x = 0, o = 1; x < width; x++, o += 3)
                {
                    byte r = src[x * 4], g = src[x * 4 + 1], b = src[x * 4 + 2];
                    row[o] = (byte)(r - pr);
                    row[o + 1] = (byte)(g - pg);
                    row[o + 2] = (byte)(b - pb);
                    (pr, pg, pb) = (r, g, b);
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT"u8, image.GetBuffer().AsSpan(0, (int)image.Length));
        Chunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

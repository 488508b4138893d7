/*
 * Builds small raw images from per-pixel formulas and runs them through PictureFormat: MakeChain
 * adds the smaller levels, Smallest picks a format for the result, and Pack rewrites the image in
 * it. The chain has to exist before the format is chosen, because the choice must hold for its
 * levels too. The bytes are copied out before packing and compared afterwards channel by channel.
 * Images live in unmanaged memory, so the tests unload them at the end.
 */
using Quorvel.Desktop.Drawing;
using Raylib_cs;

namespace Quorvel.Tests;

/// <summary>
/// Pictures go to the GPU in the fewest channels that hold every level of their chain as it is; the window test
/// (<c>--picture-check</c>) draws them both ways, these check the choice and the packing on small pictures.
/// </summary>
public class PictureFormatTests
{
    /// <summary>
    /// The pixels come from Raylib's own allocator because UnloadImage frees them; the caller owns
    /// the image. Formats other than grey and RGB are laid out as four channels, so a grey-alpha
    /// image cannot be built here.
    /// </summary>
    private static unsafe Image Picture(int w, int h, PixelFormat format, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var channels = format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedR8G8B8 => 3,
            _ => 4,
        };
        var data = (byte*)Raylib.MemAlloc((uint)(w * h * channels));
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var p = data + (y * w + x) * channels;
                p[0] = r;
                if (channels == 1)
                    continue;
                p[1] = g;
                p[2] = b;
                if (channels == 4)
                    p[3] = a;
            }
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = format };
    }

    private static unsafe byte[] Bytes(Image image) =>
        new ReadOnlySpan<byte>(image.Data, (int)PictureFormat.ChainBytes(image)).ToArray();

    /// <summary>
    /// Name, format as decoded, format expected after packing. The name is also input: the test
    /// reads "grey" at its start and "alpha" anywhere in it to choose the pixels.
    /// </summary>
    public static TheoryData<string, PixelFormat, PixelFormat> Cases => new()
    {
        { "grey paper", PixelFormat.UncompressedR8G8B8, PixelFormat.UncompressedGrayscale },
        { "grey paper with alpha", PixelFormat.UncompressedR8G8B8A8, PixelFormat.UncompressedGrayAlpha },
        { "opaque colour", PixelFormat.UncompressedR8G8B8A8, PixelFormat.UncompressedR8G8B8 },
        { "colour with alpha", PixelFormat.UncompressedR8G8B8A8, PixelFormat.UncompressedR8G8B8A8 },
        { "colour", PixelFormat.UncompressedR8G8B8, PixelFormat.UncompressedR8G8B8 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_smallest_format_keeps_every_level_of_the_chain_byte_for_byte(string kind, PixelFormat decoded, PixelFormat expected)
    {
        var grey = kind.StartsWith("grey", StringComparison.Ordinal);
        var alpha = kind.Contains("alpha", StringComparison.Ordinal);
        // Odd sizes, so that the levels' sizes round as the library's do.
        var image = Picture(37, 21, decoded, (x, y) =>
        {
            // The cast keeps the low byte: at x 36, y 20 the sum 472 becomes 216. In the colour
            // cases green is red with some bits flipped, so the two never match and the picture
            // cannot pass as grey.
            var v = (byte)(x * 7 + y * 11);
            return grey ? (v, v, v, alpha ? (byte)(x * 9) : (byte)255) : (v, (byte)(v ^ 0x5A), (byte)(y * 12), alpha ? (byte)(y * 12) : (byte)255);
        });
        PictureFormat.MakeChain(ref image);
        Assert.True(image.Mipmaps > 4);
        // A managed copy, taken now because Pack changes the image in place.
        var full = Bytes(image);
        var from = decoded == PixelFormat.UncompressedR8G8B8 ? 3 : 4;

        var format = PictureFormat.Smallest(image);
        Assert.Equal(expected, format);
        PictureFormat.Pack(ref image, format);
        Assert.Equal(format, image.Format);
        var packed = Bytes(image);
        // Offsets of the surviving channels within a decoded pixel; red stands for grey, as the
        // three colours are equal there.
        int[] kept = format switch
        {
            PixelFormat.UncompressedGrayscale => [0],
            PixelFormat.UncompressedGrayAlpha => [0, 3],
            PixelFormat.UncompressedR8G8B8 => [0, 1, 2],
            _ => [0, 1, 2, 3],
        };
        // The pixel count stays and only the channels shrink: the first level's 777 pixels take
        // 3108 bytes as RGBA and 1554 as grey with alpha.
        Assert.Equal(full.Length / from * kept.Length, packed.Length);
        for (var i = 0; i < full.Length / from; i++)
            for (var k = 0; k < kept.Length; k++)
                if (packed[i * kept.Length + k] != full[i * from + kept[k]])
                    Assert.Fail($"{kind}: pixel {i} channel {kept[k]} packed as {packed[i * kept.Length + k]}, was {full[i * from + kept[k]]}");
        Raylib.UnloadImage(image);
    }

    [Fact]
    public void A_grey_file_gets_the_chain_its_colour_copy_gets()
    {
        static (byte, byte, byte, byte) Pixel(int x, int y) => ((byte)(x * 13 + y * 5), (byte)(x * 13 + y * 5), (byte)(x * 13 + y * 5), 255);
        var grey = Picture(41, 23, PixelFormat.UncompressedGrayscale, Pixel);
        var colour = Picture(41, 23, PixelFormat.UncompressedR8G8B8, Pixel);
        PictureFormat.MakeChain(ref grey);
        PictureFormat.MakeChain(ref colour);
        // MakeChain widens a one-channel image to RGB, which is what lets the two chains be
        // compared byte for byte.
        Assert.Equal(PixelFormat.UncompressedR8G8B8, grey.Format);
        Assert.Equal(Bytes(colour), Bytes(grey));
        Raylib.UnloadImage(grey);
        Raylib.UnloadImage(colour);
    }
}

using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// A decoded picture and its mipmap chain in the fewest bytes a pixel that still draw the same: one channel where
/// every level is grey and opaque, grey and alpha where it is grey, three channels where it is opaque. The chain is
/// made first, from the colours as decoded, so that every level holds exactly the values it held in full colour;
/// the library's grey formats are sampled as that grey in red, green and blue.
/// </summary>
internal static class PictureFormat
{
    /// <summary>
    /// Makes the picture's chain as the full-colour picture would have it, whatever the file's own form: a grey
    /// picture is widened to colour first, since a chain made in grey may round otherwise.
    /// </summary>
    public static void MakeChain(ref Image image)
    {
        if (image.Format == PixelFormat.UncompressedGrayscale)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        else if (image.Format == PixelFormat.UncompressedGrayAlpha)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // The chain is made in the picture and uploaded with it: asked of the driver instead, it would hold the
        // texture without its chain and the one with it at once, beside the decoded picture.
        Raylib.ImageMipmaps(ref image);
    }

    /// <summary>The smallest format that holds every level of <paramref name="image"/> without change.</summary>
    public static unsafe PixelFormat Smallest(in Image image)
    {
        var channels = Channels(image.Format);
        if (channels == 0)
            return image.Format;
        var bytes = ChainBytes(image);
        var p = (byte*)image.Data;
        bool grey = true, opaque = channels == 3;
        if (channels == 4)
        {
            opaque = true;
            for (long i = 0; i < bytes && (grey || opaque); i += 4)
            {
                grey &= p[i] == p[i + 1] && p[i] == p[i + 2];
                opaque &= p[i + 3] == 255;
            }
        }
        else
            for (long i = 0; i < bytes && grey; i += 3)
                grey = p[i] == p[i + 1] && p[i] == p[i + 2];
        return (grey, opaque) switch
        {
            (true, true) => PixelFormat.UncompressedGrayscale,
            (true, false) => PixelFormat.UncompressedGrayAlpha,
            (false, true) => PixelFormat.UncompressedR8G8B8,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>
    /// Repacks every level of <paramref name="image"/> into <paramref name="format"/>, one of those
    /// <see cref="Smallest"/> gives for it, by keeping only the channels that carry anything.
    /// </summary>
    public static unsafe void Pack(ref Image image, PixelFormat format)
    {
        var from = Channels(image.Format);
        var to = format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (format == image.Format || from == 0 || to == 0 || to > from)
            return;
        var pixels = ChainBytes(image) / from;
        var source = (byte*)image.Data;
        var packed = (byte*)Raylib.MemAlloc(checked((uint)(pixels * to)));
        for (long i = 0; i < pixels; i++)
        {
            var s = source + i * from;
            var d = packed + i * to;
            switch (to)
            {
                case 1:
                    d[0] = s[0];
                    break;
                case 2:
                    d[0] = s[0];
                    d[1] = s[3];
                    break;
                default:
                    d[0] = s[0];
                    d[1] = s[1];
                    d[2] = s[2];
                    break;
            }
        }
        Raylib.MemFree(image.Data);
        image.Data = packed;
        image.Format = format;
    }

    private static int Channels(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>The bytes of every level of the chain, laid one after another as the library lays them.</summary>
    internal static long ChainBytes(in Image image)
    {
        long bytes = 0;
        int w = image.Width, h = image.Height;
        for (var level = 0; level < Math.Max(1, image.Mipmaps); level++)
        {
            bytes += Raylib.GetPixelDataSize(w, h, image.Format);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return bytes;
    }
}

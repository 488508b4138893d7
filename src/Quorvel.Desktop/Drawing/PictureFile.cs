using System.Buffers.Binary;
using System.Text;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// Reads a picture file into memory. A published build stores a language's copy of a picture (<c>en/KEY.png</c>
/// beside <c>KEY.png</c>) as an overlay of the pixels it changes (packaging/pack-pictures.py): a palette PNG whose
/// index 0 is fully transparent, marked by a private critical chunk, <c>OvEr</c>, that names the original. Any other
/// reader refuses such a file rather than draw it with holes; here the chunk is taken out, and the overlay's opaque
/// pixels are put over the original, giving the copy's pixels in the original's format.
/// </summary>
internal static unsafe class PictureFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const uint OverChunk = 0x4F764572; // "OvEr"
    private const uint DataChunk = 0x49444154; // "IDAT"

    /// <summary>The picture's pixels; an invalid image (no data) when the file cannot be read as one.</summary>
    public static Image Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
        var original = OriginalOf(bytes, out var withoutChunk);
        if (original == null)
            return Raylib.LoadImageFromMemory(".png", bytes);
        // Only a language's folder holds overlays, and the original beside that folder is a whole picture.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var originalPath = Path.Combine(Path.GetDirectoryName(folder)!, original);
        if (!IsPlainName(original) || !File.Exists(originalPath))
            return default;
        byte[] underBytes;
        try
        {
            underBytes = File.ReadAllBytes(originalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
        if (OriginalOf(underBytes, out _) != null)
            return default;
        var under = Raylib.LoadImageFromMemory(".png", underBytes);
        var over = Raylib.LoadImageFromMemory(".png", withoutChunk);
        try
        {
            if (!Raylib.IsImageValid(under) || !Raylib.IsImageValid(over) || under.Width != over.Width
                || under.Height != over.Height || under.Mipmaps != 1 || !Compose(ref under, ref over))
            {
                Raylib.UnloadImage(under);
                return default;
            }
            return under;
        }
        finally
        {
            Raylib.UnloadImage(over);
        }
    }

    private static bool IsPlainName(string name) =>
        name.EndsWith(".png", StringComparison.Ordinal) && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
        && !name.StartsWith('.');

    /// <summary>Puts the overlay's opaque pixels into the original, in the original's own format.</summary>
    private static bool Compose(ref Image under, ref Image over)
    {
        var channels = under.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0)
            return false;
        Raylib.ImageFormat(ref over, PixelFormat.UncompressedR8G8B8A8);
        var to = (byte*)under.Data;
        var from = (byte*)over.Data;
        var count = (long)under.Width * under.Height;
        for (long i = 0; i < count; i++)
        {
            var p = from + 4 * i;
            if (p[3] == 0)
                continue;
            if (p[3] != 255 || (channels == 1 && (p[0] != p[1] || p[1] != p[2])))
                return false;
            var q = to + channels * i;
            q[0] = p[0];
            if (channels == 1)
                continue;
            q[1] = p[1];
            q[2] = p[2];
            if (channels == 4)
                q[3] = 255;
        }
        return true;
    }

    /// <summary>
    /// The original's file name when the PNG is an overlay, with the file's bytes less that chunk; null for any other
    /// file (a whole picture, or bytes that are not a PNG, which the decoder then refuses).
    /// </summary>
    internal static string? OriginalOf(byte[] png, out byte[] withoutChunk)
    {
        withoutChunk = png;
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature))
            return null;
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 4));
            if (length > png.Length - at - 12 || type == DataChunk)
                return null;
            if (type == OverChunk)
            {
                var name = Encoding.ASCII.GetString(png, at + 8, (int)length);
                withoutChunk = [.. png.AsSpan(0, at), .. png.AsSpan(at + 12 + (int)length)];
                return name;
            }
            at += 12 + (int)length;
        }
        return null;
    }
}

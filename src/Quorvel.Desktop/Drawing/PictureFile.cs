using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// Reads a picture file into memory: a PNG, or a picture in our own form (<see cref="PictureCodec"/>,
/// <c>KEY.qpic</c>), in which a published build stores the pictures of few colours, the papers above all. A
/// language's copy in that form (<c>en/KEY.qpic</c>) is coded over its original (<c>KEY.qpic</c> beside the
/// language's folder), which must be a whole picture of the same form and size.
/// </summary>
internal static unsafe class PictureFile
{
    /// <summary>The picture's pixels; an invalid image (no data) when the file cannot be read as one.</summary>
    public static Image Load(string path)
    {
        if (Read(path) is not { } bytes)
            return default;
        if (PictureCodec.ReadHeader(bytes) is not { } header)
            return Raylib.LoadImageFromMemory(".png", bytes);
        return DecodeOwn(path, bytes, header) is { } picture ? ToImage(picture) : default;
    }

    /// <summary>Whether <paramref name="path"/> names a picture of our own form, which <see cref="Decode"/> reads.</summary>
    public static bool IsOwn(string path) => path.EndsWith(PictureCodec.Extension, StringComparison.Ordinal);

    /// <summary>
    /// A picture of our own form, decoded without the graphics library, so on any thread (its bands side by side, or
    /// one after another); null when it cannot be read as one. <see cref="ToImage"/> makes it the library's image.
    /// </summary>
    public static PictureCodec.Indexed? Decode(string path, bool sideBySide = true) =>
        Read(path) is { } bytes && PictureCodec.ReadHeader(bytes) is { } header ? DecodeOwn(path, bytes, header, sideBySide) : null;

    private static PictureCodec.Indexed? DecodeOwn(string path, byte[] bytes, PictureCodec.Header header, bool sideBySide = true)
    {
        PictureCodec.Indexed? original = null;
        if (header.Original != null)
        {
            // Only a language's folder holds copies, and the original beside that folder is a whole picture.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!IsPlainName(header.Original) || Read(Path.Combine(Path.GetDirectoryName(folder)!, header.Original)) is not { } under
                || PictureCodec.ReadHeader(under) is not { Original: null } || (original = PictureCodec.Decode(under, null, sideBySide)) == null)
                return null;
        }
        return PictureCodec.Decode(bytes, original, sideBySide);
    }

    private static byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsPlainName(string name) =>
        name.EndsWith(PictureCodec.Extension, StringComparison.Ordinal) && !name.StartsWith('.')
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>
    /// The decoded pixels as the library's image, three bytes a pixel even where every colour is grey: the picture
    /// cache makes its chain in colour anyway (<see cref="PictureFormat.MakeChain"/>), and widening here costs less.
    /// </summary>
    internal static Image ToImage(PictureCodec.Indexed picture)
    {
        var count = picture.Pixels.Length;
        var data = (byte*)Raylib.MemAlloc(checked((uint)(count * 3)));
        Span<uint> colours = stackalloc uint[PictureCodec.MaxColours];
        var palette = picture.Palette;
        for (var c = 0; c < picture.Colours; c++)
            colours[c] = palette[3 * c] | ((uint)palette[3 * c + 1] << 8) | ((uint)palette[3 * c + 2] << 16);
        fixed (byte* pixels = picture.Pixels)
        {
            var to = data;
            for (var i = 0; i < count; i++, to += 3)
            {
                var colour = colours[pixels[i]];
                to[0] = (byte)colour;
                to[1] = (byte)(colour >> 8);
                to[2] = (byte)(colour >> 16);
            }
        }
        return new Image
        {
            Data = data,
            Width = picture.Width,
            Height = picture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8,
        };
    }
}

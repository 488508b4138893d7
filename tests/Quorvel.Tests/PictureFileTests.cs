using System.Buffers.Binary;
using Quorvel.Desktop.Drawing;
using Raylib_cs;

namespace Quorvel.Tests;

/// <summary>
/// Pictures as a published build stores them (packaging/pack-pictures.py): a language's copy as an overlay on the
/// original, read back by the program's loader to the very pixels of the repository's picture.
/// </summary>
public class PictureFileTests(PictureFileTests.PackedPictures packed) : IDisposable, IClassFixture<PictureFileTests.PackedPictures>
{
    private readonly string dir = DesktopProgram.TempDir();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    internal static readonly string[] Pictures =
        ["Sprites/SpriteAtlas/3_1.png", "Sprites/SpriteAtlas/en/3_1.png", "Sprites/SpriteAtlas/-1.png", "Icon/quorvel.png"];

    /// <summary>A few of the repository's pictures, packed once for the class as a publish packs them.</summary>
    public sealed class PackedPictures : IDisposable
    {
        private readonly string dir = DesktopProgram.TempDir();

        public PackedPictures()
        {
            Assets = Path.Combine(dir, "assets");
            foreach (var picture in Pictures)
            {
                var to = Path.Combine(Assets, picture);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(Repo(picture), to);
            }
            PackagingTests.Tool(Path.Combine(DesktopProgram.RepoRoot, "packaging", "pack-pictures.py"), [Assets], dir);
        }

        public string Assets { get; }

        public void Dispose() => Directory.Delete(dir, recursive: true);
    }

    private static string Repo(params string[] parts) => Path.Combine([DesktopProgram.RepoRoot, "assets", .. parts]);

    /// <summary>
    /// A decoded picture's size and its pixels as RGBA: what it draws, whichever form the file stores (optipng may
    /// store a grey palette as grey, which decodes to one channel).
    /// </summary>
    internal static unsafe (int w, int h, byte[] pixels) Plain(Image image)
    {
        Assert.True(Raylib.IsImageValid(image));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
        var pixels = new ReadOnlySpan<byte>((byte*)image.Data, size).ToArray();
        Raylib.UnloadImage(image);
        return (image.Width, image.Height, pixels);
    }

    /// <summary>Every picture under <paramref name="assets"/> read by the program's loader is the repository's, pixel for pixel.</summary>
    internal static void AssertSamePixels(string assets)
    {
        var sources = Directory.EnumerateFiles(Repo(), "*.png", SearchOption.AllDirectories).ToArray();
        Assert.NotEmpty(sources);
        foreach (var source in sources)
        {
            var shipped = Path.Combine(assets, Path.GetRelativePath(Repo(), source));
            var expected = Plain(Raylib.LoadImage(source));
            var image = PictureFile.Load(shipped);
            Assert.True(Raylib.IsImageValid(image), $"{shipped} cannot be read");
            var actual = Plain(image);
            Assert.True(expected.w == actual.w && expected.h == actual.h
                && expected.pixels.AsSpan().SequenceEqual(actual.pixels), $"{shipped} does not draw the pixels of {source}");
        }
    }

    /// <summary>A copy of the packed pictures that a test may change.</summary>
    private string Packed()
    {
        var assets = Path.Combine(dir, "assets");
        foreach (var picture in Pictures)
        {
            var to = Path.Combine(assets, picture);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(packed.Assets, picture), to);
        }
        return assets;
    }

    [Fact]
    public void A_languages_copy_is_stored_as_a_smaller_overlay_and_read_back_to_the_same_pixels()
    {
        var pictures = Pictures;
        var assets = packed.Assets;
        var copy = Path.Combine(assets, "Sprites/SpriteAtlas/en/3_1.png");
        Assert.Equal("3_1.png", PictureFile.OriginalOf(File.ReadAllBytes(copy), out _));
        Assert.True(new FileInfo(copy).Length * 3 < new FileInfo(Repo("Sprites/SpriteAtlas/en/3_1.png")).Length);
        // The original and the pictures without a copy stay whole pictures.
        foreach (var whole in pictures.Where(p => !p.Contains("/en/")))
            Assert.Null(PictureFile.OriginalOf(File.ReadAllBytes(Path.Combine(assets, whole)), out _));
        // Any other reader refuses an overlay rather than draw it with holes.
        Assert.False(Raylib.IsImageValid(Raylib.LoadImage(copy)));
        foreach (var picture in pictures)
        {
            var expected = Plain(Raylib.LoadImage(Repo(picture)));
            var actual = Plain(PictureFile.Load(Path.Combine(assets, picture)));
            Assert.Equal((expected.w, expected.h), (actual.w, actual.h));
            Assert.True(expected.pixels.AsSpan().SequenceEqual(actual.pixels), $"{picture} drew other pixels");
        }
    }

    /// <summary>An overlay's chunk rewritten to name another file.</summary>
    private static void Rename(string overlay, string original)
    {
        var png = File.ReadAllBytes(overlay);
        Assert.NotNull(PictureFile.OriginalOf(png, out var rest));
        var at = rest.AsSpan().IndexOf("IDAT"u8) - 4;
        var name = System.Text.Encoding.ASCII.GetBytes(original);
        var chunk = new byte[12 + name.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)name.Length);
        "OvEr"u8.CopyTo(chunk.AsSpan(4));
        name.CopyTo(chunk, 8);
        // The chunk's CRC is left 0: the loader takes the chunk out unread by the decoder.
        File.WriteAllBytes(overlay, [.. rest.AsSpan(0, at), .. chunk, .. rest.AsSpan(at)]);
    }

    [Theory]
    [InlineData("../3_1.png")]             // out of its folder
    [InlineData("en/3_1.png")]             // a path, not a name
    [InlineData("2_1.png")]                // missing
    [InlineData("-1.png")]                 // another size
    [InlineData("3_1.png", true)]          // an original that is itself an overlay
    public void An_overlay_that_names_no_plain_original_of_its_size_is_no_picture(string original, bool originalIsOverlay = false)
    {
        var assets = Packed();
        var copy = Path.Combine(assets, "Sprites/SpriteAtlas/en/3_1.png");
        if (originalIsOverlay)
            File.Copy(copy, Path.Combine(assets, "Sprites/SpriteAtlas/3_1.png"), overwrite: true);
        Rename(copy, original);
        Assert.False(Raylib.IsImageValid(PictureFile.Load(copy)));
    }
}

using Quorvel.Desktop.Drawing;
using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Tests;

/// <summary>
/// Pictures as a published build stores them (packaging/pack-pictures.py): the papers in the game's own form, a
/// language's copy coded over its original, read back by the program's loader to the very pixels of the
/// repository's picture.
/// </summary>
public class PictureFileTests(PictureFileTests.PackedPictures packed) : IDisposable, IClassFixture<PictureFileTests.PackedPictures>
{
    private readonly string dir = DesktopProgram.TempDir();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    internal static readonly string[] Pictures =
    [
        "Sprites/SpriteAtlas/3_1.png", "Sprites/SpriteAtlas/en/3_1.png", "Sprites/SpriteAtlas/-3.png", "Sprites/SpriteAtlas/-1.png",
        "Sprites/Wide/-2_left.png", "Icon/quorvel.png",
    ];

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
            PackagingTests.Tool(Path.Combine(DesktopProgram.RepoRoot, "packaging", "pack-pictures.py"), [Assets, Tool], dir);
        }

        public string Assets { get; }

        public void Dispose() => Directory.Delete(dir, recursive: true);
    }

    /// <summary>The picture writer, built beside the tests with the same configuration.</summary>
    internal static string Tool => Path.Combine(DesktopProgram.RepoRoot, "tools", "Quorvel.Pictures", "bin",
        new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0", "Quorvel.Pictures.dll");

    private static string Repo(params string[] parts) => Path.Combine([DesktopProgram.RepoRoot, "assets", .. parts]);

    /// <summary>The file a build ships for the repository's picture <paramref name="picture"/> (…/KEY.png): the PNG or its .qpic.</summary>
    internal static string Shipped(string assets, string picture)
    {
        var png = Path.Combine(assets, picture);
        var own = Path.ChangeExtension(png, PictureCodec.Extension);
        Assert.False(File.Exists(png) && File.Exists(own), $"{picture} ships twice");
        return File.Exists(own) ? own : png;
    }

    /// <summary>
    /// A decoded picture's size and its pixels as RGBA: what it draws, whichever form the file stores (optipng may
    /// store a grey palette as grey, which decodes to one channel).
    /// </summary>
    internal static unsafe (int w, int h, byte[] pixels) Plain(Raylib_cs.Image image)
    {
        Assert.True(Raylib.IsImageValid(image));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
        var pixels = new ReadOnlySpan<byte>((byte*)image.Data, size).ToArray();
        Raylib.UnloadImage(image);
        return (image.Width, image.Height, pixels);
    }

    /// <summary>Every picture under <paramref name="assets"/> read by the program's loader is the repository's, pixel for pixel.</summary>
    internal static void AssertSamePixels(string assets, IEnumerable<string>? pictures = null)
    {
        var sources = (pictures ?? Directory.EnumerateFiles(Repo(), "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Repo(), f))).ToArray();
        Assert.NotEmpty(sources);
        foreach (var source in sources)
        {
            var shipped = Shipped(assets, source);
            var expected = Plain(Raylib.LoadImage(Repo(source)));
            var image = PictureFile.Load(shipped);
            Assert.True(Raylib.IsImageValid(image), $"{shipped} cannot be read");
            var actual = Plain(image);
            Assert.True(expected.w == actual.w && expected.h == actual.h
                && expected.pixels.AsSpan().SequenceEqual(actual.pixels), $"{shipped} does not draw the pixels of {source}");
        }
    }

    [Fact]
    public async Task The_papers_ship_in_the_games_own_form_smaller_and_read_back_to_the_same_pixels()
    {
        var assets = packed.Assets;
        AssertSamePixels(assets, Pictures);
        long Size(string picture) => new FileInfo(Shipped(assets, picture)).Length;
        foreach (var paper in new[] { "Sprites/SpriteAtlas/3_1.png", "Sprites/SpriteAtlas/-3.png", "Sprites/Wide/-2_left.png" })
        {
            Assert.EndsWith(PictureCodec.Extension, Shipped(assets, paper));
            Assert.True(Size(paper) * 10 < new FileInfo(Repo(paper)).Length * 8, $"{paper} is not a fifth smaller");
        }
        // Read ahead on another thread, band after band, a picture gives the same pixels as read at once.
        foreach (var own in new[] { "Sprites/SpriteAtlas/3_1.png", "Sprites/SpriteAtlas/en/3_1.png" })
        {
            var ahead = await Task.Run(() => PictureFile.Decode(Shipped(assets, own), sideBySide: false));
            Assert.Equal(Plain(PictureFile.Load(Shipped(assets, own))).pixels, Plain(PictureFile.ToImage(ahead!)).pixels);
        }
        // The copy is coded over its original, in a fraction of the original's bytes.
        var copy = Shipped(assets, "Sprites/SpriteAtlas/en/3_1.png");
        Assert.Equal("3_1.qpic", PictureCodec.ReadHeader(File.ReadAllBytes(copy))?.Original);
        Assert.True(Size("Sprites/SpriteAtlas/en/3_1.png") * 4 < Size("Sprites/SpriteAtlas/3_1.png"));
        // The title picture has too many colours for the form, and the icon is no sprite: both stay PNGs.
        Assert.EndsWith(".png", Shipped(assets, "Sprites/SpriteAtlas/-1.png"));
        Assert.EndsWith(".png", Shipped(assets, "Icon/quorvel.png"));
        // The atlas finds the picture under its key, with its size from the header.
        var engine = new Engine(new Platform
        {
            AssetRoot = assets,
            Settings = new MemoryPlayerPrefs(),
            Links = new RecordingLinkOpener(),
            Network = new ManualNetwork(),
            Date = new FixedDate(new DateOnly(2026, 3, 9)),
            Splash = new ManualSplash(),
            Log = new RecordingLog(),
        });
        var sprite = engine.Resources.LoadAtlas("Sprites/SpriteAtlas")!.GetSprite("3_1")!;
        Assert.Equal((1000, 1414, Shipped(assets, "Sprites/SpriteAtlas/3_1.png")), (sprite.Width, sprite.Height, sprite.Path));
    }

    /// <summary>A copy of the packed pictures that a test may change.</summary>
    private string Packed()
    {
        foreach (var file in Directory.EnumerateFiles(packed.Assets, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, "assets", Path.GetRelativePath(packed.Assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return Path.Combine(dir, "assets");
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("another size")]
    [InlineData("itself a copy")]
    [InlineData("a PNG")]
    [InlineData("damaged")]
    public void A_copy_whose_original_is_not_a_whole_picture_of_its_form_and_size_is_no_picture(string original)
    {
        var assets = Packed();
        var atlas = Path.Combine(assets, "Sprites", "SpriteAtlas");
        var under = Path.Combine(atlas, "3_1.qpic");
        switch (original)
        {
            case "missing":
                File.Delete(under);
                break;
            case "another size":
                File.Copy(Path.Combine(assets, "Sprites", "Wide", "-2_left.qpic"), under, overwrite: true);
                break;
            case "itself a copy":
                File.Copy(Path.Combine(atlas, "en", "3_1.qpic"), under, overwrite: true);
                break;
            case "a PNG":
                File.Copy(Repo("Sprites/SpriteAtlas/3_1.png"), under, overwrite: true);
                break;
            default:
                var bytes = File.ReadAllBytes(under);
                bytes[^100] ^= 0x40;
                File.WriteAllBytes(under, bytes);
                break;
        }
        Assert.False(Raylib.IsImageValid(PictureFile.Load(Path.Combine(atlas, "en", "3_1.qpic"))));
    }

    [Fact]
    public void A_damaged_file_in_either_form_is_no_picture()
    {
        var assets = Packed();
        foreach (var file in new[] { "Sprites/SpriteAtlas/-3.qpic", "Sprites/SpriteAtlas/-1.png" })
        {
            var path = Path.Combine(assets, file);
            var bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            Assert.False(Raylib.IsImageValid(PictureFile.Load(path)), $"{file} cut in half was read");
        }
        Assert.False(Raylib.IsImageValid(PictureFile.Load(Path.Combine(assets, "nowhere.qpic"))));
    }
}

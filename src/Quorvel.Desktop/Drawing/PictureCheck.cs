using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Raylib_cs;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// Every sprite drawn twice in a hidden window, once from its full-colour chain and once in the format the picture
/// cache gives it, at sizes that sample each level of the chain, whole and faded, over a coloured ground: the two
/// must put the same bytes on the layer.
/// </summary>
internal static class PictureCheck
{
    private const int Side = 512;
    // Drawn sizes as shares of the picture's own: magnified, whole, and small enough to reach the deepest levels.
    private static readonly float[] Scales = { 1.37f, 1f, 0.61f, 0.33f, 0.19f, 0.07f, 0.02f };

    public static int Run(string assetRoot, FileLog log, TextWriter output)
    {
        var folder = Path.Combine(assetRoot, "Sprites");
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories)
                .Concat(Directory.GetFiles(folder, "*" + PictureCodec.Extension, SearchOption.AllDirectories))
                .OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
        if (files.Length == 0)
        {
            output.WriteLine("picture-check: no pictures found");
            return 1;
        }
        if (!WindowRun.OpenWindow(log, hidden: true))
        {
            Console.Error.WriteLine(WindowRun.OpenFailure);
            return 2;
        }
        var layer = Raylib.LoadRenderTexture(Side, Side);
        var failed = 0;
        long fullBytes = 0, packedBytes = 0;
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(folder, file);
            var chain = PictureFile.Load(file);
            if (!Raylib.IsImageValid(chain))
            {
                output.WriteLine($"picture {name}: cannot be read");
                failed++;
                continue;
            }
            PictureFormat.MakeChain(ref chain);
            var packed = Raylib.ImageCopy(chain);
            var format = PictureFormat.Smallest(packed);
            PictureFormat.Pack(ref packed, format);
            fullBytes += PictureFormat.ChainBytes(chain);
            packedBytes += PictureFormat.ChainBytes(packed);
            var full = Upload(chain);
            var small = Upload(packed);
            var differing = 0;
            foreach (var scale in Scales)
                foreach (var faded in new[] { false, true })
                {
                    var a = Drawn(layer, full, scale, faded);
                    var b = Drawn(layer, small, scale, faded);
                    if (!a.AsSpan().SequenceEqual(b))
                        differing++;
                }
            output.WriteLine($"picture {name}: {chain.Format} as {format}; " +
                             (differing == 0 ? "the same" : $"{differing} of {Scales.Length * 2} drawings differ"));
            if (differing > 0)
                failed++;
            Raylib.UnloadTexture(full);
            Raylib.UnloadTexture(small);
            Raylib.UnloadImage(chain);
            Raylib.UnloadImage(packed);
        }
        Raylib.UnloadRenderTexture(layer);
        Raylib.CloseWindow();
        output.WriteLine(FormattableString.Invariant(
            $"picture-check: {files.Length} pictures, {failed} differing; chains {fullBytes / 1048576.0:0.0} MB in full colour, {packedBytes / 1048576.0:0.0} MB as loaded"));
        return failed == 0 ? 0 : 1;
    }

    private static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The picture drawn at <paramref name="scale"/> from a little off its corner, read back.</summary>
    private static unsafe byte[] Drawn(RenderTexture2D layer, Texture2D texture, float scale, bool faded)
    {
        var list = new DrawList();
        var into = Paint.Into;
        Paint.Into = list;
        Paint.BeginLayer(layer);
        Paint.Clear(new Color(90, 40, 160, 255));
        // As the scene's layers blend (see the window's DrawLayer).
        Paint.BeginBlendSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Paint.Texture(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(3.25f, 5.5f, texture.Width * scale, texture.Height * scale),
            faded ? new Color(255, 255, 255, 150) : Color.White);
        Paint.EndBlend();
        Paint.EndLayer();
        Paint.Into = into;
        list.Replay();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(layer.Texture);
        var bytes = new byte[Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(image);
        return bytes;
    }
}

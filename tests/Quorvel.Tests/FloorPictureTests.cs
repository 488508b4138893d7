using System.Diagnostics;
using Quorvel.Desktop.Drawing;
using Raylib_cs;

namespace Quorvel.Tests;

/// <summary>
/// The benchmark's C floor uploads every picture with the very bytes the game uploads: the same chain, in the same
/// format, made in high contrast by the same rule when the player asked for it. Built here as the benchmark builds
/// it, and run against the raylib file this process loaded; no window is opened.
/// </summary>
public class FloorPictureTests
{
    private static readonly Lazy<string> Floor = new(Build);

    private static string Build()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-floor-").FullName;
        var output = Path.Combine(dir, "floor");
        var source = Path.Combine(TestGame.RepoRoot, "bench", "Quorvel.Bench", "floor", "floor.c");
        var (code, text) = Run(Environment.GetEnvironmentVariable("CC") is { Length: > 0 } cc ? cc : "cc",
            "-O2", "-std=gnu11", "-Wall", "-ffp-contract=off", "-o", output, source, "-ldl", "-lm");
        Assert.True(code == 0, "the floor did not build: " + text);
        return output;
    }

    private static (int code, string text) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The raylib file this process has loaded, as the benchmark reads the game's.</summary>
    private static string Library()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return File.ReadLines("/proc/self/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(p => p.Length >= 6 && Path.GetFileName(p[5]).StartsWith("libraylib.so", StringComparison.Ordinal))
            .Select(p => p[5]).First();
    }

    [Theory]
    [InlineData("SpriteAtlas/3_1.png", false)] // a paper: one grey channel
    [InlineData("SpriteAtlas/3_1.png", true)]
    [InlineData("SpriteAtlas/-1.png", false)] // the title's picture, in colour
    [InlineData("SpriteAtlas/-1.png", true)]
    public unsafe void The_floor_uploads_a_picture_with_the_games_bytes(string picture, bool highContrast)
    {
        var path = Path.Combine(TestGame.RepoRoot, "assets", "Sprites", picture);
        // As the game's picture cache makes it.
        var image = PictureFile.Load(path);
        Assert.True(Raylib.IsImageValid(image));
        if (highContrast)
            PaperContrast.Apply(ref image);
        PictureFormat.MakeChain(ref image);
        PictureFormat.Pack(ref image, PictureFormat.Smallest(image));
        var game = new ReadOnlySpan<byte>(image.Data, (int)PictureFormat.ChainBytes(image)).ToArray();
        var (width, height, mipmaps, format) = (image.Width, image.Height, image.Mipmaps, (int)image.Format);
        Raylib.UnloadImage(image);

        var output = Path.Combine(Path.GetDirectoryName(Floor.Value)!, Path.GetFileNameWithoutExtension(picture) + (highContrast ? "-hc" : "") + ".bytes");
        var (code, text) = Run(Floor.Value, Library(), "picture", path, format.ToString(), highContrast ? "1" : "0", output);
        Assert.True(code == 0, text);
        Assert.Contains($"width {width}\nheight {height}\nmipmaps {mipmaps}\nformat {format}\n", text);
        var floor = File.ReadAllBytes(output);
        Assert.Equal(game.Length, floor.Length);
        var first = game.AsSpan().CommonPrefixLength(floor);
        Assert.True(first == game.Length, $"the floor's bytes differ from the game's at byte {first} of {game.Length}");
    }

    [Fact]
    public void High_contrast_changes_the_paper_the_floor_uploads()
    {
        // Else the case above could pass with the floor ignoring the request.
        var path = Path.Combine(TestGame.RepoRoot, "assets", "Sprites", "SpriteAtlas", "3_1.png");
        var dir = Path.GetDirectoryName(Floor.Value)!;
        var plain = Path.Combine(dir, "plain.bytes");
        var contrast = Path.Combine(dir, "contrast.bytes");
        Assert.Equal(0, Run(Floor.Value, Library(), "picture", path, ((int)PixelFormat.UncompressedGrayscale).ToString(), "0", plain).code);
        Assert.Equal(0, Run(Floor.Value, Library(), "picture", path, ((int)PixelFormat.UncompressedGrayscale).ToString(), "1", contrast).code);
        Assert.NotEqual(File.ReadAllBytes(plain), File.ReadAllBytes(contrast));
    }
}

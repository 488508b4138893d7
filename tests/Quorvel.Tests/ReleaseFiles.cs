namespace Quorvel.Tests;

/// <summary>What every published build carries beside the game, and what it leaves out.</summary>
internal static class ReleaseFiles
{
    /// <summary>The notices of the runtime and the libraries, in every build; the fonts' sit beside the fonts.</summary>
    public static readonly string[] Notices =
    [
        "licenses/dotnet-LICENSE.txt", "licenses/dotnet-THIRD-PARTY-NOTICES.txt", "licenses/raylib.txt",
        "licenses/raylib-components.txt", "licenses/glfw.txt", "licenses/Raylib-cs.txt",
    ];

    /// <summary>Every licence file beside the repository's fonts, as a path inside a build.</summary>
    public static IEnumerable<string> FontNotices(string repo) =>
        Directory.EnumerateFiles(Path.Combine(repo, "assets", "Fonts"))
            .Where(f => Path.GetExtension(f).ToLowerInvariant() is not (".ttf" or ".otf" or ".ttc"))
            .Select(f => "assets/Fonts/" + Path.GetFileName(f)).Order(StringComparer.Ordinal);

    /// <summary>
    /// The build carries every notice and every font licence unchanged, none of the runtime's files that no player
    /// needs, and each of the repository's pictures with the very same pixels in no more bytes.
    /// </summary>
    public static void CheckBuild(string build, string repo)
    {
        var fontNotices = FontNotices(repo).ToArray();
        Assert.NotEmpty(fontNotices);
        foreach (var notice in Notices)
            Assert.True(new FileInfo(Path.Combine(build, notice)) is { Exists: true, Length: > 500 }, $"the build lacks {notice}");
        foreach (var notice in fontNotices)
            Assert.Equal(File.ReadAllBytes(Path.Combine(repo, notice)), File.ReadAllBytes(Path.Combine(build, notice)));

        var unneeded = Directory.EnumerateFiles(build, "*", SearchOption.AllDirectories).Select(Path.GetFileName)
            .Where(n => n!.Contains("clrgc", StringComparison.OrdinalIgnoreCase) || n.Contains("DiaSymReader", StringComparison.Ordinal)
                || n.Contains("msquic", StringComparison.OrdinalIgnoreCase) || n.StartsWith("createdump", StringComparison.Ordinal))
            .ToArray();
        Assert.True(unneeded.Length == 0, "the build ships files no player needs: " + string.Join(", ", unneeded));

        long before = 0, after = 0;
        foreach (var source in Directory.EnumerateFiles(Path.Combine(repo, "assets"), "*.png", SearchOption.AllDirectories))
        {
            var shipped = Path.Combine(build, Path.GetRelativePath(repo, source));
            var (a, b) = (DecodedPng.Read(source), DecodedPng.Read(shipped));
            Assert.True((a.Width, a.Height) == (b.Width, b.Height) && a.Pixels.AsSpan().SequenceEqual(b.Pixels),
                $"{shipped} does not show the same pixels as {source}");
            before += new FileInfo(source).Length;
            after += new FileInfo(shipped).Length;
            Assert.True(new FileInfo(shipped).Length <= new FileInfo(source).Length, $"{shipped} grew when recompressed");
        }
        Assert.True(after < before, $"the pictures weigh {after} bytes, not less than the sources' {before}");
    }
}

using Quorvel.Desktop.Fonts;

namespace Quorvel.Tests;

/// <summary>What every published build carries beside the game, and what it leaves out.</summary>
internal static class ReleaseFiles
{
    /// <summary>The notices of the runtime and the libraries, in every build; the fonts' sit beside the fonts.</summary>
    public static readonly string[] Notices =
    [
        "licenses/dotnet-LICENSE.txt", "licenses/dotnet-THIRD-PARTY-NOTICES.txt", "licenses/raylib.txt",
        "licenses/raylib-components.txt", "licenses/glfw.txt", "licenses/Raylib-cs.txt", "licenses/gothic-subset.txt",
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

        // Every picture the program reads from the build draws the repository's pixels, in no more bytes.
        PictureFileTests.AssertSamePixels(Path.Combine(build, "assets"));
        long before = 0, after = 0;
        foreach (var source in Directory.EnumerateFiles(Path.Combine(repo, "assets"), "*.png", SearchOption.AllDirectories))
        {
            var shipped = PictureFileTests.Shipped(Path.Combine(build, "assets"), Path.GetRelativePath(Path.Combine(repo, "assets"), source));
            before += new FileInfo(source).Length;
            after += new FileInfo(shipped).Length;
            Assert.True(new FileInfo(shipped).Length <= new FileInfo(source).Length, $"{shipped} grew when recompressed");
        }
        Assert.True(after < before, $"the pictures weigh {after} bytes, not less than the sources' {before}");
        CheckFonts(Path.Combine(build, "assets", "Fonts"), Path.Combine(repo, "assets", "Fonts"));
    }

    /// <summary>
    /// The build's faces are cut down, but every character of every text of both catalogues and of the code's
    /// literals, and all of printable ASCII, that the repository's face has is in the build's face too; IPAexGothic
    /// ships only under another name, as its licence asks of a changed copy.
    /// </summary>
    public static void CheckFonts(string built, string repo)
    {
        var needed = new SortedSet<int>(Enumerable.Range(0x20, 0x5F));
        foreach (var text in LanguageCatalogueTests.AllTexts(Quorvel.Game.lang.Japanese.Texts)
                     .Concat(LanguageCatalogueTests.AllTexts(Quorvel.Game.lang.English.Texts)).Select(t => t.text)
                     .Concat(DesktopFontTests.Literals()))
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20 && rune.Value is not (>= 0x7F and < 0xA0))
                    needed.Add(rune.Value);
        Assert.True(needed.Count > 500, $"only {needed.Count} characters in the game's texts; they are not being read");
        Assert.False(File.Exists(Path.Combine(built, FontSet.GothicFile)), "the build ships IPAexGothic changed under its own name");
        foreach (var (whole, cut) in new[]
                 {
                     (FontSet.GothicFile, FontSet.GothicSubsetFile), (FontSet.SansFile, FontSet.SansFile),
                     (FontSet.TypewriterFile, FontSet.TypewriterFile),
                 })
        {
            var (wholeFace, cutFile) = (FontMetrics.Read(File.ReadAllBytes(Path.Combine(repo, whole))), Path.Combine(built, cut));
            var cutFace = FontMetrics.Read(File.ReadAllBytes(cutFile));
            var missing = needed.Where(c => wholeFace.Has(c) && !cutFace.Has(c)).ToArray();
            Assert.True(missing.Length == 0, $"{cut} lacks characters of the game's texts: "
                + string.Join(" ", missing.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'"))
                + ". The build's faces are cut at publish time from the built assemblies' strings (scripts/publish.sh).");
            Assert.True(new FileInfo(cutFile).Length < new FileInfo(Path.Combine(repo, whole)).Length, $"{cut} was not cut down");
        }
        var gothic = File.ReadAllBytes(Path.Combine(built, FontSet.GothicSubsetFile));
        foreach (var name in new[] { System.Text.Encoding.ASCII.GetBytes("IPAex"), System.Text.Encoding.BigEndianUnicode.GetBytes("IPAex") })
            Assert.True(gothic.AsSpan().IndexOf(name) < 0, "the cut-down gothic still names itself IPAex…");
    }
}

/*
 * Holds the English edition of the puzzle papers and hints against the Japanese one. PaperKeys
 * turns the shared picture list into test cases, less the two wordless rooms. The PNG files are
 * compared by key, size in pixels and size in bytes, while the words are read from the SVG
 * sources, where text and fonts can be searched. The last tests tie the hints to the papers, so a
 * change of wording or digits in one has to be made in the other.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

public class EnglishPapersTests
{
    /// <summary>
    /// 819,200 bytes; a file of exactly that size already fails.
    /// </summary>
    private const int MaxPngBytes = 800 * 1024;

    // The rooms carry no words but the fax's brand plate: both editions show the same two pictures.
    private static readonly string[] Wordless = ["-1", "-2"];

    private static readonly string[] EnglishFaces = ["Courier Prime", "Inter", "Klee One", "DejaVu Sans Mono", "DejaVu Serif"];

    /// <summary>
    /// The first value of each AtlasPictures row is the key, which names both the PNG and the SVG
    /// of a paper.
    /// </summary>
    public static TheoryData<string> PaperKeys()
    {
        var data = new TheoryData<string>();
        foreach (var row in PuzzleContentTests.AtlasPictures())
        {
            var key = (string)row[0];
            if (!Wordless.Contains(key))
                data.Add(key);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PaperKeys))]
    public void EnglishPaperIsThereAtTheJapanesePapersSize(string key)
    {
        var en = Path.Combine(EnglishAtlas(), key + ".png");
        Assert.True(File.Exists(en), $"missing {en}");
        var bytes = File.ReadAllBytes(en);
        Assert.True(bytes.Length < MaxPngBytes, $"en/{key}.png is {bytes.Length} bytes");
        Assert.Equal(PngSize(Path.Combine(JapaneseAtlas(), key + ".png")), PngSize(en));
    }

    [Fact]
    public void EnglishAtlasHoldsTheJapaneseAtlasKeysLessTheWordlessRooms()
    {
        var ja = Keys(JapaneseAtlas());
        var en = Keys(EnglishAtlas());

        // Together the three checks say that the English set is exactly the Japanese set without
        // the wordless keys: nothing extra, nothing missing, and no wordless picture drawn again.
        Assert.Empty(en.Except(ja));
        Assert.Empty(ja.Except(Wordless).Except(en));
        Assert.Empty(en.Intersect(Wordless));
    }

    [Theory]
    [MemberData(nameof(PaperKeys))]
    public void EnglishPaperPrintsNoJapaneseAndOnlyTheEnglishFaces(string key)
    {
        var svg = EnglishSvg(key);
        var texts = svg.Descendants().Where(e => e.Name.LocalName == "text").ToList();
        Assert.NotEmpty(texts);

        var japanese = texts.Select(t => t.Value).Where(v => v.Any(IsJapanese)).ToList();
        Assert.True(japanese.Count == 0, $"{key}: " + string.Join(" ", japanese));
        // Reads the attribute on the text element itself. An element without one gives null, which
        // is not among the allowed faces and so fails below.
        var faces = texts.Select(t => (string)t.Attribute("font-family")!).Distinct().ToList();
        Assert.Empty(faces.Except(EnglishFaces));
        // This needs a text element whose whole value is RECEIVED, not one that merely contains
        // it.
        Assert.Contains("RECEIVED", texts.Select(t => t.Value));
    }

    [Fact]
    public void EnglishHintsHaveTheJapaneseShapeAndNoJapanese()
    {
        Assert.Equal(JapaneseHints.FirstRouteHints.Length, EnglishHints.FirstRouteHints.Length);
        Assert.Equal(JapaneseHints.LaterRouteHints.Length, EnglishHints.LaterRouteHints.Length);
        foreach (var hint in EnglishHints.FirstRouteHints.Concat(EnglishHints.LaterRouteHints))
        {
            Assert.False(string.IsNullOrWhiteSpace(hint));
            Assert.DoesNotContain(hint, c => IsJapanese(c));
        }
        // Where the Japanese hints agree across playthroughs, so do the English ones (stages 1 and 5).
        for (var stage = 0; stage < JapaneseHints.FirstRouteHints.Length; stage++)
        {
            // Works both ways: where the Japanese hints differ between playthroughs, the English
            // ones must differ as well.
            Assert.Equal(JapaneseHints.FirstRouteHints[stage] == JapaneseHints.LaterRouteHints[stage],
                EnglishHints.FirstRouteHints[stage] == EnglishHints.LaterRouteHints[stage]);
        }
        // The stage 8 hint of later playthroughs is the number itself, as in Japanese.
        Assert.Equal(JapaneseHints.LaterRouteHints[7], EnglishHints.LaterRouteHints[7]);
    }

    // A hint that names what is on a paper names what the English paper prints (spaces aside: hand-written
    // words are set a character at a time).
    [Theory]
    [InlineData(true, 1, "-3", "Items", "How to Play")]
    [InlineData(false, 1, "-3", "Items", "How to Play")]
    [InlineData(true, 4, "4_3_1", "Groundhog", "Valentine’s", "New Year’s")]
    [InlineData(false, 4, "4_3_2", "today")]
    [InlineData(true, 7, "7_2_1", "alpha", "beta")]
    public void HintNamesWhatTheEnglishPaperPrints(bool first, int stage, string key, params string[] words)
    {
        // Stages count from 1 and the arrays from 0. The paper's text elements are joined in
        // document order before the search, so a word split into one element per character is
        // still found, and "How to Play" is looked for as "HowtoPlay".
        var hint = Squeeze((first ? EnglishHints.FirstRouteHints : EnglishHints.LaterRouteHints)[stage - 1]);
        var paper = Squeeze(string.Concat(EnglishSvg(key).Descendants().Where(e => e.Name.LocalName == "text").Select(t => t.Value)));
        foreach (var word in words.Select(Squeeze))
        {
            Assert.Contains(word, hint, StringComparison.OrdinalIgnoreCase);
            Assert.Contains(word, paper, StringComparison.OrdinalIgnoreCase);
        }
    }

    // The data a hint quotes is the data of the paper: the station boards and the reserved seats.
    [Theory]
    [InlineData(true, 3, "3_2_1", "6359")]
    [InlineData(false, 3, "3_2_2", "12468")]
    public void HintQuotesTheDigitsTheEnglishPaperPrints(bool first, int stage, string key, string digits)
    {
        var hint = (first ? EnglishHints.FirstRouteHints : EnglishHints.LaterRouteHints)[stage - 1];
        Assert.Contains(digits, hint);
        // the digits of the paper's figures, header and body text aside
        var figures = EnglishSvg(key).Descendants()
            .Where(e => e.Name.LocalName == "text" && (string)e.Attribute("font-family")! == "Inter")
            .Select(t => t.Value).Where(v => Regex.IsMatch(v, @"^[\d, ]+$"));
        // The digits are joined in document order, so elements "1, 2" and "4 6 8" would give
        // 12468. A figure added, dropped or moved in the SVG breaks the match even if the hint
        // still quotes the old digits.
        Assert.Equal(digits, string.Concat(string.Concat(figures).Where(char.IsDigit)));
    }

    /// <summary>
    /// Covers Japanese punctuation and kana, the main block of kanji, and the full-width forms.
    /// Full-width Latin letters and the ideographic space therefore count as Japanese, while a
    /// curly apostrophe does not.
    /// </summary>
    private static bool IsJapanese(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF';

    private static string Squeeze(string s) => string.Concat(s.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>
    /// A PNG begins with 8 signature bytes and a 4-byte chunk length, so the IHDR name stands at
    /// 12, the width at 16 and the height at 20, both big-endian. The name is checked first so that
    /// another kind of file is not read as a size.
    /// </summary>
    private static (int, int) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4)));
    }

    /// <summary>
    /// GetFiles does not go into subfolders, so the English pictures in "en" are not counted among
    /// the Japanese keys of the folder above.
    /// </summary>
    private static HashSet<string> Keys(string dir) =>
        Directory.GetFiles(dir, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet();

    private static XDocument EnglishSvg(string key) =>
        XDocument.Load(Path.Combine(PuzzleContentTests.RepoRoot(), "tools", "papers", "svg", "en", key + ".svg"));

    private static string JapaneseAtlas() => Path.Combine(PuzzleContentTests.RepoRoot(), "assets", "Sprites", "SpriteAtlas");

    private static string EnglishAtlas() => Path.Combine(JapaneseAtlas(), "en");
}

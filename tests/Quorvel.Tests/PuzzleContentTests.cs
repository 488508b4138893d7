/*
 * Compares files kept in the repository with what the game expects: the sizes of the atlas
 * pictures, the wear marks in the paper drawings, the enciphered reply and the answer table of the
 * design document. The paths are built from RepoRoot, which climbs from the test binaries, so the
 * tests must run from inside a checkout. The document is parsed with regular expressions, so its
 * table header and plain text line must keep their form.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Quorvel.Game.content;
using Quorvel.Game.lang;

namespace Quorvel.Tests;

public class PuzzleContentTests
{
    private const int MaxPngBytes = 800 * 1024;

    public static TheoryData<string, int, int> AtlasPictures()
    {
        var data = new TheoryData<string, int, int>
        {
            { "-2", 1080, 1920 },
            { "-1", 1080, 1920 },
        };
        string[] papers =
        [
            "-3", "2_1", "2_2_1", "2_2_2", "3_1", "3_2_1", "3_2_2", "4_1_1", "4_1_2", "4_2", "4_3_1", "4_3_2",
            "5_1", "5_2_1", "5_2_2", "6_1", "6_2_1", "6_2_2", "7_1", "7_2_1", "7_2_2", "8_1", "8_2",
        ];
        foreach (var key in papers)
            data.Add(key, 1000, 1414);
        return data;
    }

    [Theory]
    [MemberData(nameof(AtlasPictures))]
    public void AtlasPictureExistsWithItsSize(string key, int width, int height)
    {
        var path = Path.Combine(RepoRoot(), "assets", "Sprites", "SpriteAtlas", key + ".png");
        Assert.True(File.Exists(path), $"missing {path}");

        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length < MaxPngBytes, $"{key}.png is {bytes.Length} bytes");
        // The header gives the size without decoding the picture: after the 8 signature bytes and
        // a 4-byte length come the chunk type at 12, the width at 16 and the height at 20, high
        // byte first.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4)));
    }

    // The papers that say what has faded show wear (grey marks) only inside the dashed frames of what
    // faded; a smear over the lock screen's clock once made the time look asked for.
    [Theory]
    [InlineData("4_1_2")]
    [InlineData("7_2_2")]
    [InlineData("en/4_1_2")]
    [InlineData("en/7_2_2")]
    public void WearMarksStayInsideTheFramesOfWhatFaded(string key)
    {
        const string Grey = "#8a8a8a";
        var svg = XDocument.Load(Path.Combine(RepoRoot(), "tools", "papers", "svg", key + ".svg"));
        var grey = svg.Descendants().Where(e => (string?)e.Attribute("fill") == Grey || (string?)e.Attribute("stroke") == Grey).ToList();
        // Invariant culture reads 12.5 alike on machines that write decimals with a comma. A
        // missing attribute throws.
        double N(XElement e, string name) => double.Parse((string)e.Attribute(name)!, CultureInfo.InvariantCulture);

        var frames = grey.Where(e => e.Name.LocalName == "rect" && e.Attribute("stroke-dasharray") != null)
            .Select(e => (X: N(e, "x"), Y: N(e, "y"), W: N(e, "width"), H: N(e, "height"))).ToList();
        // Each mark is reduced to its middle: a rect at x 10 that is 20 wide counts as x 20.
        // Another undashed grey shape throws, so a new kind of mark cannot go unchecked.
        var marks = grey.Where(e => e.Attribute("stroke-dasharray") == null).Select(e => e.Name.LocalName switch
        {
            "rect" => (X: N(e, "x") + N(e, "width") / 2, Y: N(e, "y") + N(e, "height") / 2),
            "line" => (X: (N(e, "x1") + N(e, "x2")) / 2, Y: (N(e, "y1") + N(e, "y2")) / 2),
            var other => throw new InvalidOperationException($"{key}: a grey <{other}> is no known wear mark"),
        }).ToList();

        // If the drawings changed their grey, both lists would be empty and the comparison below
        // would pass without checking anything.
        Assert.NotEmpty(frames);
        Assert.NotEmpty(marks);
        var outside = marks.Where(m => !frames.Any(f => m.X >= f.X && m.X <= f.X + f.W && m.Y >= f.Y && m.Y <= f.Y + f.H)).ToList();
        Assert.True(outside.Count == 0, $"{key}: wear outside the faded frames at " + string.Join(", ", outside.Select(m => $"({m.X:0}, {m.Y:0})")));
    }

    [Fact]
    public void SecretReplyIsTheDocumentedPlainTextEnciphered()
    {
        // The cipher as the Caesar ending states it.
        Assert.Equal("DC", Shift("AZ", 3));
        Assert.Equal("AZ", Shift("DC", -3));
        Assert.Equal("09:/-. ", Shift("09:/-. ", -3));

        var text = SecretReply.Text;
        Assert.Equal(56, text.Length);
        Assert.Matches(new Regex(@"^[A-Z0-9:/\-.]{39} {17}$"), text);

        var doc = File.ReadAllText(DesignDoc());
        var plain = Regex.Match(doc, @"^Plain text: `([^`]+)`\s*$", RegexOptions.Multiline);
        Assert.True(plain.Success, "the design document records no plain text");
        // The reply is 39 enciphered characters padded with 17 spaces to 56, and only the 39 are
        // shifted back. The inequality after this rules out a reply stored as plain text.
        Assert.Equal(plain.Groups[1].Value, Shift(text[..39], -3));
        Assert.NotEqual(plain.Groups[1].Value, text[..39]);
    }

    [Fact]
    public void DesignDocumentAnswerTableMatchesTheStageAndEndingTables()
    {
        var rows = AnswerTable(File.ReadAllLines(DesignDoc()));

        // Comparing the stage numbers first makes sure that the lookups below find their rows.
        Assert.Equal(Stages.All.Select(s => s.Number).Order(), rows.Keys.Order());
        foreach (var stage in Stages.All)
        {
            Assert.Equal(Accepted(stage.First, Playthrough.First), Numbers(rows[stage.Number].First));
            Assert.Equal(Accepted(stage.Later, Playthrough.Later), Numbers(rows[stage.Number].Later));
        }
    }

    // As the document writes them: MMDD for today's date, and at the last stage "any" for the ending that every
    // other number chooses, beside the numbers with an ending of their own.
    private static string[] Accepted(Answer answer, Playthrough playthrough) =>
        (answer.EndsTheGame
            ? Endings.All.Where(e => e.Number == null || e.Playthrough == playthrough).Select(e => e.Number ?? "any")
            : [answer.IsToday ? "MMDD" : answer.Number!]).Order().ToArray();

    private static Dictionary<int, (string First, string Later)> AnswerTable(string[] lines)
    {
        bool IsHeader(string l) => Regex.IsMatch(l, @"^\|\s*stage\s*\|\s*first\s*\|\s*later\s*\|\s*$");
        var header = Array.FindIndex(lines, IsHeader);
        Assert.True(header >= 0, "the design document has no | stage | first | later | table");
        // one table for both editions: the judge is the same in every language
        Assert.Single(lines, IsHeader);

        var rows = new Dictionary<int, (string, string)>();
        // Skips the header and the separator row under it, then stops at the first line that does
        // not begin with a bar, so a blank line ends the table.
        foreach (var line in lines.Skip(header + 2).TakeWhile(l => l.StartsWith('|')))
        {
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            Assert.Equal(3, cells.Length);
            Assert.True(rows.TryAdd(int.Parse(cells[0]), (cells[1], cells[2])), $"stage {cells[0]} twice");
        }
        return rows;
    }

    private static string[] Numbers(string cell) =>
        cell.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Order().ToArray();

    /// <summary>
    /// A remainder keeps the sign of a negative number, hence the added 26: A shifted by -3 gives
    /// -3, then 23, which is X. Characters outside A to Z pass unchanged.
    /// </summary>
    private static string Shift(string s, int by) =>
        string.Concat(s.Select(c => c is >= 'A' and <= 'Z' ? (char)('A' + ((c - 'A' + by) % 26 + 26) % 26) : c));

    private static string DesignDoc() => Path.Combine(RepoRoot(), "docs", "puzzle-design.md");

    /// <summary>
    /// Climbs from the directory of the running tests to the first one holding the solution file,
    /// and throws if it passes the top of the drive without finding it.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Quorvel.slnx not found above " + AppContext.BaseDirectory);
    }
}

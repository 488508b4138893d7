/*
 * Checks what outlives a play session: endings kept in a record, screenshots on disk and the save
 * file. The endings theory plays stage 8 to its review screen, then returns to the title within
 * the same game and reads the endings list, all over an in-memory record. The screenshot test
 * saves known pixels and decodes the result with StrictPng, a small PNG reader built on Crc and
 * Crc32 here, so the writer isn't checked against itself. The two file tests work inside a
 * temporary folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>What the player keeps after playing: each ending found, listed where it belongs, and screenshots any viewer opens.</summary>
public sealed class KeptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own, which
    /// Dispose removes with whatever the test left in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("quorvel-kept-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Route flag, number sent at stage 8, and the zero-based index into EndingTitles, which is
    /// also the row expected in the list: index 3 is the row that reads 4.
    /// </summary>
    public static TheoryData<bool, string, int> Endings => new()
    {
        // First playthrough: any other number ends normally; the two hidden ones have endings of their own.
        { true, "1111", 0 }, { true, "3301", 1 }, { true, "0607", 2 },
        { false, "3301", 3 }, { false, "0607", 4 }, { false, "5543", 5 }, { false, "6623", 6 }, { false, "0315", 7 },
    };

    [Theory, MemberData(nameof(Endings))]
    public void Each_ending_reached_is_kept_and_listed_by_its_review_title_under_its_own_playthrough(bool firstRoute, string number, int ending)
    {
        // A fresh record for each case is what makes "(1/8)" below exact: only this run's ending
        // can be in it.
        var record = new MemoryPlayerPrefs();
        var g = new TestGame(record: record);
        g.Load("Main");
        g.Store.SetisFirstRoute(firstRoute);
        g.Store.SetStoryNumber(8);
        g.Send(number);
        g.RunUntil(() => Seen.Caption(g, "TapSkip") != null, 5);
        g.Tap("TapSkip");
        var t = Language.Japanese.Texts();
        var title = Seen.Plain(t.EndingTitles[ending]);
        // The cap of 400 presses turns an ending that never reaches its review into the failure
        // below instead of an endless loop.
        for (var i = 0; i < 400 && !Seen.Words(g).Contains(title); i++)
        {
            g.Engine.Input.Key("Enter");
            g.Run(0.5f);
        }
        Assert.True(Seen.Words(g).Contains(title), $"{number}: the review screen never says \"{title}\"");

        g.Load("Title");
        g.Run(10);
        var endings = Seen.Caption(g, "TapEndings");
        Assert.True(endings != null && endings.EndsWith("(1/8)", StringComparison.Ordinal), $"{number}: the title's endings button says \"{endings}\"");
        g.Tap("TapEndings");
        g.Run(1);
        var tree = Seen.Tree(g);
        // The pattern is anchored at the end, so it takes the row objects and not their children;
        // the children's words are gathered per row below.
        var rows = tree.Where(l => Regex.IsMatch(l.Path, @"/Ending\d$")).Select(l => l.Path).ToList();
        Assert.Equal(8, rows.Count);
        for (var n = 0; n < 8; n++)
        {
            var said = string.Join(" | ", tree.Where(l => l.Words != null && l.Path.StartsWith(rows[n] + "/", StringComparison.Ordinal)).Select(l => Seen.Plain(l.Words!)));
            var expected = n == ending
                ? $"{n + 1} | {title} | {(firstRoute || ending == 0 ? t.FirstRoute : t.LaterRoute)}"
                : $"{n + 1} | {Seen.Plain(t.EndingMissing)}";
            Assert.True(said == expected, $"{number}: row {n + 1} says \"{said}\", not \"{expected}\"");
        }
        // Found, it plays again from the list.
        Assert.NotNull(Seen.Caption(tree, "TapEnding", ending));
        Assert.True(g.Press("TapEnding", ending));
    }

    /// <summary>
    /// One entry per byte value, shifted eight times through the reflected CRC-32 polynomial. For
    /// 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    private static readonly uint[] Crc = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
            c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>Reads a PNG as a strict viewer does: every chunk's checksum, IHDR first, IEND last and nothing after,
    /// the image data's own checksum; then undoes the row filters. RGB rows, top to bottom.</summary>
    private static (int width, int height, byte[] rgb) StrictPng(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string type, byte[] data)>();
        var at = 8;
        while (at < png.Length)
        {
            // A chunk is at least 12 bytes: length, type and checksum, four each. Bytes trailing
            // after IEND are read as another chunk, so they fail here or in the checks after the
            // loop.
            Assert.True(at + 12 <= png.Length, $"a chunk is cut short at byte {at}");
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // Checked before slicing: a length with its top bit set reads as negative, and one too
            // large would run past the file.
            Assert.InRange(length, 0, png.Length - at - 12);
            // The checksum covers the type and the data but not the length field.
            var typed = png.AsSpan(at + 4, 4 + length);
            var type = Encoding.ASCII.GetString(typed[..4]);
            Assert.True(Crc32(typed) == BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), $"the {type} chunk's checksum is wrong");
            chunks.Add((type, typed[4..].ToArray()));
            at += 12 + length;
        }
        Assert.Equal("IHDR", chunks[0].type);
        Assert.Equal(("IEND", 0), (chunks[^1].type, chunks[^1].data.Length));
        Assert.Equal(1, chunks.Count(c => c.type == "IEND"));
        var header = chunks[0].data;
        var (width, height) = (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Eight bits a channel, RGB, standard compression and filtering, no interlace. Comparing
        // the whole tail also holds the header to 13 bytes.
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, header[8..]);

        var z = chunks.Where(c => c.type == "IDAT").SelectMany(c => c.data).ToArray();
        using var raw = new MemoryStream();
        // DeflateStream takes bare deflate data, so the two-byte zlib header and the four-byte
        // checksum at the end are left out, six bytes in all.
        using (var inflate = new DeflateStream(new MemoryStream(z, 2, z.Length - 6), CompressionMode.Decompress))
            inflate.CopyTo(raw);
        var rows = raw.ToArray();
        // Adler-32 over the inflated bytes, filter bytes included. Bytes 1, 2 give a = 4 and b =
        // 6, so 0x00060004.
        uint a = 1, b = 0;
        foreach (var x in rows)
        {
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        Assert.True(((b << 16) | a) == BinaryPrimitives.ReadUInt32BigEndian(z.AsSpan(z.Length - 4)), "the image data's checksum is wrong");
        var stride = width * 3;
        // Each row has one filter byte before its pixels: 7 by 5 makes 5 * 22 = 110 bytes.
        Assert.Equal(height * (1 + stride), rows.Length);
        var rgb = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = rows[y * (1 + stride)];
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from the rows already restored, three bytes back being the same
                // channel of the previous pixel; outside the image they count as 0.
                int left = i >= 3 ? rgb[y * stride + i - 3] : 0, up = y > 0 ? rgb[(y - 1) * stride + i] : 0;
                int corner = i >= 3 && y > 0 ? rgb[(y - 1) * stride + i - 3] : 0;
                // Filter 4 (Paeth) picks the neighbour nearest to p, ties going to left, then up.
                // Left 10, up 20, corner 12 give p = 18 and distances 8, 2, 6, so up is chosen.
                var p = left + up - corner;
                var (pa, pb, pc) = (Math.Abs(p - left), Math.Abs(p - up), Math.Abs(p - corner));
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => pa <= pb && pa <= pc ? left : pb <= pc ? up : corner,
                    _ => throw new InvalidDataException($"row {y} has filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 250 + 10 restores 4.
                rgb[y * stride + i] = (byte)(rows[y * (1 + stride) + 1 + i] + predicted);
            }
        }
        return (width, height, rgb);
    }

    [Fact]
    public void A_screenshot_makes_the_pictures_folder_on_a_fresh_machine_and_opens_in_a_strict_viewer()
    {
        var pictures = Path.Combine(dir, "home", "Pictures", "Quorvel");
        // Unequal sides, so that swapped dimensions or a wrong row length would show.
        var (w, h) = (7, 5);
        var rgba = new byte[w * h * 4];
        new Random(5).NextBytes(rgba);
        var file = new Screenshots(() => pictures, new RecordingLog()).Save(w, h, rgba, new DateTime(2027, 1, 4, 20, 0, 0));
        Assert.NotNull(file);
        Assert.Equal(pictures, Path.GetDirectoryName(file));
        var (width, height, rgb) = StrictPng(File.ReadAllBytes(file!));
        Assert.Equal((w, h), (width, height));
        // The first three of every four bytes, in the same row order: alpha is dropped, not
        // blended in.
        var expected = Enumerable.Range(0, w * h).SelectMany(p => rgba.Skip(p * 4).Take(3)).ToArray();
        Assert.Equal(expected, rgb);
    }

    [Fact]
    public void A_data_folder_taken_away_during_play_is_made_again_before_the_save_is_written()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var settings = new FilePlayerPrefs(data, keys: new[] { SaveDateManager.StoryNumberKey, SaveDateManager.IsFirstRouteKey });
        settings.SetInt(SaveDateManager.IsFirstRouteKey, 1);
        Directory.Delete(data, recursive: true);
        settings.SetInt(SaveDateManager.StoryNumberKey, 4);
        // Read straight after SetInt with no separate save call, so the value must be on disk by
        // the time SetInt returns.
        Assert.Contains("\"storyNumber\":4", File.ReadAllText(Path.Combine(data, FilePlayerPrefs.FileName)));
    }
}

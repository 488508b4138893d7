using System.Buffers.Binary;
using Quorvel.Desktop.Drawing;

namespace Quorvel.Tests;

/// <summary>
/// The game's own picture form: what is written reads back to the very pixels, and a damaged or hostile file is
/// refused without reading or writing outside its bounds.
/// </summary>
public class PictureCodecTests
{
    /// <summary>
    /// A picture with the shapes a paper has: smooth noise quantised to a few levels, with runs and dots of "ink"
    /// in the rarer colours.
    /// </summary>
    private static PictureCodec.Indexed Paper(int width, int height, int colours, int seed)
    {
        var random = new Random(seed);
        var palette = new byte[3 * colours];
        random.NextBytes(palette);
        var pixels = new byte[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var grain = (int)((Math.Sin(x * 0.21 + seed) + Math.Cos(y * 0.17 - seed) + 2) * (colours - 1) / 4);
                pixels[y * width + x] = (byte)(random.Next(20) == 0 ? random.Next(colours) : Math.Clamp(grain, 0, colours - 1));
            }
        return new PictureCodec.Indexed(width, height, palette, pixels);
    }

    /// <summary>The copy: the original with a block of other colours in it, one of them new to its palette.</summary>
    private static PictureCodec.Indexed CopyOf(PictureCodec.Indexed original, int seed)
    {
        var random = new Random(seed);
        var palette = original.Palette.Concat(new byte[] { 7, 8, 9 }).ToArray();
        var pixels = (byte[])original.Pixels.Clone();
        for (var y = original.Height / 4; y < original.Height / 2; y++)
            for (var x = original.Width / 5; x < original.Width * 3 / 4; x++)
                pixels[y * original.Width + x] = (byte)random.Next(palette.Length / 3);
        return new PictureCodec.Indexed(original.Width, original.Height, palette, pixels);
    }

    private static void AssertSame(PictureCodec.Indexed expected, PictureCodec.Indexed? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Palette, actual.Palette);
        Assert.True(expected.Pixels.AsSpan().SequenceEqual(actual.Pixels), "other pixels came back");
    }

    [Theory]
    [InlineData(1, 1, 1, 1)]       // the least there is
    [InlineData(1, 9, 2, 9)]       // one column, a band a row
    [InlineData(37, 1, 5, 1)]      // one row
    [InlineData(61, 47, 13, 1)]    // a paper's colours
    [InlineData(61, 47, 13, 5)]    // in bands of unequal rows
    [InlineData(200, 150, 32, 16)] // every colour and band there may be, classes shared
    [InlineData(64, 40, 17, 3)]    // more colours than classes
    public void A_picture_reads_back_to_its_pixels_alone_and_as_a_copy(int width, int height, int colours, int bands)
    {
        var original = Paper(width, height, colours, seed: width + height);
        AssertSame(original, PictureCodec.Decode(PictureCodec.Encode(original, bands: bands)));
        if (colours > 29)
            return;
        var copy = CopyOf(original, seed: colours);
        var file = PictureCodec.Encode(copy, "KEY.qpic", original, bands);
        Assert.Equal("KEY.qpic", PictureCodec.ReadHeader(file)!.Value.Original);
        AssertSame(copy, PictureCodec.Decode(file, original));
    }

    [Fact]
    public void A_paper_like_picture_is_smaller_than_its_pixels_and_a_copy_than_the_picture()
    {
        var original = Paper(300, 200, 12, seed: 3);
        var alone = PictureCodec.Encode(original);
        var copy = CopyOf(original, seed: 4);
        Assert.True(alone.Length * 2 < original.Pixels.Length, $"{alone.Length} bytes for {original.Pixels.Length} pixels");
        Assert.True(PictureCodec.Encode(copy, "KEY.qpic", original).Length * 2 < PictureCodec.Encode(copy).Length,
            "a copy coded over its original is not much smaller than alone");
    }

    [Fact]
    public void A_copy_is_read_over_its_original_only()
    {
        var original = Paper(50, 30, 6, seed: 1);
        var copy = CopyOf(original, seed: 2);
        var file = PictureCodec.Encode(copy, "KEY.qpic", original);
        Assert.Null(PictureCodec.Decode(file));
        Assert.Null(PictureCodec.Decode(file, Paper(50, 31, 6, seed: 1)));
        // An original with a colour the copy's palette lacks.
        var recoloured = original with { Palette = original.Palette.Select((b, i) => i == 0 ? (byte)(b ^ 1) : b).ToArray() };
        Assert.Null(PictureCodec.Decode(file, recoloured));
        // Another original of the same size and colours decodes to other pixels, which the bands' CRCs refuse.
        Assert.Null(PictureCodec.Decode(file, Paper(50, 30, 6, seed: 9) with { Palette = original.Palette }));
        // A whole picture is read alone.
        Assert.Null(PictureCodec.Decode(PictureCodec.Encode(original), original));
    }

    /// <summary>The header's own CRC made right again, as a hostile file would have it.</summary>
    private static byte[] Resealed(byte[] file, int bands)
    {
        var end = (int)BandTable(file) + 8 * bands;
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(end), PictureCodec.Crc32C(file.AsSpan(0, end)));
        return file;
    }

    private static long BandTable(byte[] file)
    {
        var colours = file[9];
        var name = 10 + 3 * colours + 1 + colours;
        return name + 1 + file[name] + 1;
    }

    [Fact]
    public void A_file_cut_short_or_changed_anywhere_is_refused_or_reads_the_same()
    {
        var picture = Paper(40, 30, 9, seed: 5);
        var file = PictureCodec.Encode(picture, bands: 3);
        for (var length = 0; length < file.Length; length++)
            Assert.Null(PictureCodec.Decode(file[..length]));
        Assert.Null(PictureCodec.Decode([.. file, 0]));
        // Cut short with the last band's length told to match: the coder runs out.
        var table = BandTable(file);
        var last = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)table + 16));
        for (var cut = 1; cut <= last; cut++)
        {
            var shorter = file[..^cut];
            BinaryPrimitives.WriteUInt32LittleEndian(shorter.AsSpan((int)table + 16), (uint)(last - cut));
            Assert.Null(PictureCodec.Decode(Resealed(shorter, 3)));
        }
        var refused = 0;
        for (var at = 0; at < file.Length; at++)
            foreach (var flip in new byte[] { 0x01, 0x80, 0xFF })
            {
                var damaged = (byte[])file.Clone();
                damaged[at] ^= flip;
                // Never other pixels: a change that the coder does not notice is in bytes it never needed.
                if (PictureCodec.Decode(damaged) is not { } read)
                    refused++;
                else
                    AssertSame(picture, read);
            }
        Assert.True(refused > file.Length * 2, $"only {refused} of {file.Length * 3} changes were noticed");
    }

    /// <summary>Ways to break a valid header: why, the field, the offset in it, the byte written there.</summary>
    public static TheoryData<string, string, int, int> HostileHeaders => new()
    {
        { "magic", "magic", 0, 'P' },
        { "version", "version", 0, 2 },
        { "no width", "width", 0, 0 },
        { "too wide", "width", 1, 0x20 },          // 8192 + 40
        { "no height", "height", 0, 0 },
        { "too tall", "height", 1, 0x11 },
        { "no colours", "colours", 0, 0 },
        { "too many colours", "colours", 0, 33 },
        { "no classes", "classes", 0, 0 },
        { "too many classes", "classes", 0, 17 },
        { "a class past the count", "class0", 0, 200 },
        { "a name into another folder", "name", 0, '/' },
        { "a hidden name", "name", 0, '.' },
        { "a name past the file", "nameLength", 0, 250 },
        { "no bands", "bands", 0, 0 },
        { "too many bands", "bands", 0, 17 },
        { "a band longer than the file", "band0", 0, 0xFF },
        { "a band's length past any file", "band0", 3, 0x80 },
        { "a band shorter than its data", "band0", 0, 1 },
        { "a band's CRC", "crc0", 0, 0x55 },
    };

    [Theory]
    [MemberData(nameof(HostileHeaders))]
    public void A_header_out_of_bounds_is_refused(string why, string field, int offset, int value)
    {
        var original = Paper(20, 12, 4, seed: 7);
        var file = PictureCodec.Encode(CopyOf(original, seed: 8), "KEY.qpic", original, bands: 2);
        const int colours = 5;
        var name = 10 + 3 * colours + 1 + colours;
        var at = field switch
        {
            "magic" => 0,
            "version" => 4,
            "width" => 5,
            "height" => 7,
            "colours" => 9,
            "classes" => 10 + 3 * colours,
            "class0" => 11 + 3 * colours,
            "nameLength" => name,
            "name" => name + 1,
            "bands" => name + 1 + "KEY.qpic".Length,
            "band0" => name + 2 + "KEY.qpic".Length,
            "crc0" => name + 6 + "KEY.qpic".Length,
            _ => throw new ArgumentException(field),
        } + offset;
        Assert.Equal(colours, file[9]);
        Assert.NotNull(PictureCodec.Decode(file, original));
        var hostile = (byte[])file.Clone();
        hostile[at] = (byte)value;
        // Sealed as a hostile file would be, where the header's end can still be found.
        if (field is not ("colours" or "nameLength" or "bands"))
            Resealed(hostile, 2);
        Assert.True(PictureCodec.Decode(hostile, original) == null, why);
        if (field != "crc0")
            Assert.True(PictureCodec.ReadHeader(hostile) == null, $"{why}: the header was taken");
    }

    [Fact]
    public void The_largest_picture_the_form_allows_with_no_data_for_it_is_refused_at_its_first_row()
    {
        // A hostile file's whole header, sealed with its own CRC: 4096 × 4096, every colour, class and band there may be.
        var head = new List<byte>("QPIC"u8.ToArray()) { 1 };
        head.AddRange(BitConverter.GetBytes((ushort)PictureCodec.MaxSide));
        head.AddRange(BitConverter.GetBytes((ushort)PictureCodec.MaxSide));
        head.Add(PictureCodec.MaxColours);
        head.AddRange(Enumerable.Range(0, 3 * PictureCodec.MaxColours).Select(i => (byte)i));
        head.Add(PictureCodec.MaxClasses);
        head.AddRange(Enumerable.Range(0, PictureCodec.MaxColours).Select(i => (byte)(i % PictureCodec.MaxClasses)));
        head.Add(0);
        head.Add(PictureCodec.MaxBands);
        for (var band = 0; band < PictureCodec.MaxBands; band++)
            head.AddRange([2, 0, 0, 0, 0, 0, 0, 0]);
        head.AddRange(BitConverter.GetBytes(PictureCodec.Crc32C(head.ToArray())));
        byte[] file = [.. head, .. Enumerable.Repeat((byte)0x5A, 2 * PictureCodec.MaxBands)];
        Assert.Equal((PictureCodec.MaxSide, PictureCodec.MaxBands), (PictureCodec.ReadHeader(file)!.Value.Width, PictureCodec.ReadHeader(file)!.Value.Bands));
        Assert.Null(PictureCodec.Decode(file));
    }

    [Fact]
    public void The_header_gives_the_size_without_decoding()
    {
        var file = PictureCodec.Encode(Paper(321, 123, 3, seed: 2));
        Assert.Equal((321, 123), (BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(5)), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(7))));
        Assert.Equal((321, 123, 3, (string?)null), (PictureCodec.ReadHeader(file)!.Value.Width, PictureCodec.ReadHeader(file)!.Value.Height,
            PictureCodec.ReadHeader(file)!.Value.Colours, PictureCodec.ReadHeader(file)!.Value.Original));
    }

    [Fact]
    public void What_the_form_cannot_hold_is_not_written()
    {
        var picture = Paper(10, 10, 4, seed: 1);
        Assert.Throws<ArgumentException>(() => PictureCodec.Encode(picture with { Pixels = [.. picture.Pixels.SkipLast(1)] }));
        Assert.Throws<ArgumentException>(() => PictureCodec.Encode(picture with { Pixels = [.. picture.Pixels.SkipLast(1), 4] }));
        Assert.Throws<ArgumentException>(() => PictureCodec.Encode(Paper(10, 10, 33, seed: 1)));
        Assert.Throws<ArgumentException>(() => PictureCodec.Encode(picture, bands: 11));
        Assert.Throws<ArgumentException>(() => PictureCodec.Encode(picture, "../KEY.qpic", picture));
        Assert.Throws<ArgumentException>(() => PictureCodec.Encode(picture, "KEY.qpic", Paper(10, 11, 4, seed: 1)));
    }
}

using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Quorvel.Desktop.Drawing;

/// <summary>
/// Our own lossless form for pictures of few colours, the papers above all (<c>.qpic</c>, written at publish time by
/// tools/Quorvel.Pictures). Their grain is noise quantised to a handful of greys, on which PNG's deflate does
/// poorly: here each pixel's colour is coded with an adaptive range coder, counting what followed each context of its
/// four neighbours already decoded (left, above, above-left, above-right; similar colours share a class there where
/// there are many). A language's copy of a picture may name its
/// original: each block of 32 pixels of a row says whether it is all the original's, and in a block that is not, each
/// pixel says whether it is, in the context of which of its neighbours were, so the copy costs little more than the
/// words that differ, and decodes in little more than its original's time.
/// <para>
/// The rows are cut into bands (up to 16), each coded on its own from fresh counts, so that a picture is decoded on
/// as many threads as there are bands: a paper's first showing then costs about what a PNG's decode did.
/// </para>
/// <para>
/// Layout (little-endian): "QPIC", version 1, width and height (u16 each, at most 4096), colour count K (1–32),
/// K × RGB, the class count C (1–16) and K context classes (each below C), the original's file name (length u8, 0
/// for none), the band count B, then for each band its coded length and the CRC-32C of its decoded pixels (u32
/// each), the CRC-32C of everything before it, then the bands' range-coded pixels, which end the file. A file whose
/// header breaks a bound or its CRC, whose bands do not end where the file does, or with a band that runs out early
/// or decodes to other pixels than its CRC names, is refused.
/// </para>
/// </summary>
internal static unsafe class PictureCodec
{
    public const string Extension = ".qpic";
    public const int MaxSide = 4096;
    public const int MaxColours = 32;
    public const int MaxClasses = 16;
    private static ReadOnlySpan<byte> Magic => "QPIC"u8;
    private const byte Version = 1;
    public const int MaxBands = 16;

    /// <summary>A picture as the codec sees it: a palette and one palette index a pixel, rows top to bottom.</summary>
    public sealed record Indexed(int Width, int Height, byte[] Palette, byte[] Pixels)
    {
        public int Colours => Palette.Length / 3;
    }

    /// <summary>What a file's header says, read without decoding the pixels.</summary>
    public readonly record struct Header(int Width, int Height, int Colours, string? Original, int Bands, int BandTable);

    /// <summary>The header of <paramref name="file"/>, or null when it is not a well-formed picture of this form.</summary>
    public static Header? ReadHeader(ReadOnlySpan<byte> file)
    {
        if (file.Length < 10 || !file[..4].SequenceEqual(Magic) || file[4] != Version)
            return null;
        int width = BinaryPrimitives.ReadUInt16LittleEndian(file[5..]), height = BinaryPrimitives.ReadUInt16LittleEndian(file[7..]);
        int colours = file[9];
        if (width is 0 or > MaxSide || height is 0 or > MaxSide || colours is 0 or > MaxColours)
            return null;
        var at = 10 + 3 * colours;
        if (file.Length < at + 1 + colours + 1)
            return null;
        int classes = file[at];
        if (classes is 0 or > MaxClasses)
            return null;
        foreach (var c in file.Slice(at + 1, colours))
            if (c >= classes)
                return null;
        at += 1 + colours;
        int nameLength = file[at++];
        if (file.Length < at + nameLength + 1)
            return null;
        string? original = null;
        if (nameLength > 0)
        {
            var name = file.Slice(at, nameLength);
            foreach (var b in name)
                if (!(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'_' or (byte)'-' or (byte)'.'))
                    return null;
            if (name[0] == '.')
                return null;
            original = System.Text.Encoding.ASCII.GetString(name);
        }
        at += nameLength;
        int bands = file[at++];
        if (bands is 0 or > MaxBands || bands > height)
            return null;
        var end = at + 8 * bands;
        if (file.Length < end + 4 || BinaryPrimitives.ReadUInt32LittleEndian(file[end..]) != Crc32C(file[..end]))
            return null;
        long data = 0;
        for (var b = 0; b < bands; b++)
            data += BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8 * b)..]);
        if (end + 4 + data != file.Length)
            return null;
        return new Header(width, height, colours, original, bands, at);
    }

    /// <summary>
    /// The picture in <paramref name="file"/>; null when the file is damaged or not of this form. A copy is decoded
    /// over <paramref name="original"/> (a picture decoded here), and only over one: an original of another size, or
    /// with a colour the copy's palette lacks, is refused. The bands are decoded side by side on the thread pool
    /// unless <paramref name="sideBySide"/> is false.
    /// </summary>
    public static Indexed? Decode(byte[] file, Indexed? original = null, bool sideBySide = true)
    {
        if (ReadHeader(file) is not { } header)
            return null;
        int width = header.Width, height = header.Height, colours = header.Colours;
        var palette = file.AsSpan(10, 3 * colours).ToArray();
        var classes = file[10 + 3 * colours];
        var classOf = file.AsSpan(11 + 3 * colours, colours).ToArray();
        byte[]? map = null;
        if ((header.Original == null) != (original == null))
            return null;
        if (original != null && (original.Width != width || original.Height != height
                                 || (map = InPalette(original, palette)) == null))
            return null;
        var pixels = new byte[width * height];
        var starts = new int[header.Bands + 1];
        starts[0] = header.BandTable + 8 * header.Bands + 4;
        for (var band = 0; band < header.Bands; band++)
            starts[band + 1] = starts[band] + (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(header.BandTable + 8 * band));
        var failed = 0;
        void DecodeBand(int band)
        {
            var (y0, y1) = Rows(band, header.Bands, height);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(header.BandTable + 8 * band + 4));
            if (!DecodeRows(file.AsSpan(starts[band], starts[band + 1] - starts[band]), width, y0, y1, colours, classes,
                    classOf, original?.Pixels, map, pixels)
                || Crc32C(pixels.AsSpan(y0 * width, (y1 - y0) * width)) != crc)
                Interlocked.Exchange(ref failed, 1);
        }
        if (header.Bands == 1 || !sideBySide)
            for (var band = 0; band < header.Bands && failed == 0; band++)
                DecodeBand(band);
        else
            Parallel.For(0, header.Bands, DecodeBand);
        return failed == 0 ? new Indexed(width, height, palette, pixels) : null;
    }

    /// <summary>The rows of band <paramref name="band"/> of <paramref name="bands"/>: from the first to before the second.</summary>
    private static (int, int) Rows(int band, int bands, int height) => (band * height / bands, (band + 1) * height / bands);

    /// <summary>Bands enough that each decodes in about two milliseconds, and no more than eight.</summary>
    public static int BandsFor(int width, int height) => Math.Clamp(width * height / 160_000, 1, 8);

    /// <summary>
    /// The file for <paramref name="picture"/>; with <paramref name="originalName"/>, coded as a copy of
    /// <paramref name="original"/> (a picture of the same size whose colours are all in the copy's palette).
    /// </summary>
    public static byte[] Encode(Indexed picture, string? originalName = null, Indexed? original = null, int bands = 0)
    {
        if (bands == 0)
            bands = BandsFor(picture.Width, picture.Height);
        int width = picture.Width, height = picture.Height, colours = picture.Colours;
        if (width is 0 or > MaxSide || height is 0 or > MaxSide || colours is 0 or > MaxColours
            || picture.Pixels.Length != width * height || (originalName == null) != (original == null)
            || bands is < 1 or > MaxBands || bands > height || picture.Pixels.Any(p => p >= colours))
            throw new ArgumentException("not a picture this form can hold");
        var classOf = Classes(picture);
        var classes = classOf.Max() + 1;
        byte[]? map = null;
        if (original != null && (original.Width != width || original.Height != height
                                 || (map = InPalette(original, picture.Palette)) == null))
            throw new ArgumentException("the original is of another size, or has colours the copy's palette lacks");
        var name = originalName == null ? [] : System.Text.Encoding.ASCII.GetBytes(originalName);
        var head = new List<byte>("QPIC"u8.ToArray()) { Version };
        head.AddRange(BitConverter.GetBytes((ushort)width));
        head.AddRange(BitConverter.GetBytes((ushort)height));
        head.Add((byte)colours);
        head.AddRange(picture.Palette);
        head.Add((byte)classes);
        head.AddRange(classOf);
        head.Add((byte)name.Length);
        head.AddRange(name);
        head.Add((byte)bands);
        var pixels = (byte[])picture.Pixels.Clone();
        var coded = new List<byte>();
        for (var band = 0; band < bands; band++)
        {
            var (y0, y1) = Rows(band, bands, height);
            var encoder = new RangeEncoder();
            Code(ref encoder, width, y0, y1, colours, (byte)classes, classOf, original?.Pixels, map, pixels);
            var bytes = encoder.Finish();
            head.AddRange(BitConverter.GetBytes((uint)bytes.Length));
            head.AddRange(BitConverter.GetBytes(Crc32C(picture.Pixels.AsSpan(y0 * width, (y1 - y0) * width))));
            coded.AddRange(bytes);
        }
        head.AddRange(BitConverter.GetBytes(Crc32C(head.ToArray())));
        var file = head.Concat(coded).ToArray();
        if (ReadHeader(file) is not { } header || header.Original != originalName)
            throw new ArgumentException("the original's name is not a plain file name");
        return file;
    }

    /// <summary>
    /// Context classes: the colours ordered by brightness, neighbours in brightness merged where there are more
    /// colours than classes (the rarest pair first), so that similar colours share what their contexts learn.
    /// </summary>
    private static byte[] Classes(Indexed picture)
    {
        var colours = picture.Colours;
        var counts = new long[colours];
        foreach (var p in picture.Pixels)
            counts[p]++;
        var order = Enumerable.Range(0, colours)
            .OrderBy(c => 299 * picture.Palette[3 * c] + 587 * picture.Palette[3 * c + 1] + 114 * picture.Palette[3 * c + 2])
            .ThenBy(c => c).ToList();
        // Groups of colours, in brightness order; the two neighbouring groups with the fewest pixels are merged.
        var groups = order.Select(c => new List<int> { c }).ToList();
        while (groups.Count > MaxClasses)
        {
            var best = 0;
            for (var g = 1; g + 1 < groups.Count; g++)
                if (groups[g].Sum(c => counts[c]) + groups[g + 1].Sum(c => counts[c])
                    < groups[best].Sum(c => counts[c]) + groups[best + 1].Sum(c => counts[c]))
                    best = g;
            groups[best].AddRange(groups[best + 1]);
            groups.RemoveAt(best + 1);
        }
        var classOf = new byte[colours];
        for (var g = 0; g < groups.Count; g++)
            foreach (var c in groups[g])
                classOf[c] = (byte)g;
        return classOf;
    }

    /// <summary>
    /// Each of the original's colours as an index of <paramref name="palette"/>, the copy's; null if one is missing
    /// (the writer puts all of them in the copy's palette).
    /// </summary>
    private static byte[]? InPalette(Indexed original, byte[] palette)
    {
        var map = new byte[original.Colours];
        for (var c = 0; c < original.Colours; c++)
        {
            var found = -1;
            for (var d = palette.Length / 3 - 1; d >= 0; d--)
                if (palette.AsSpan(3 * d, 3).SequenceEqual(original.Palette.AsSpan(3 * c, 3)))
                    found = d;
            if (found < 0)
                return null;
            map[c] = (byte)found;
        }
        return map;
    }

    // A context's model is its total, then a count for each colour: a new context gives every colour a little
    // weight, each pixel seen adds more, and the counts are halved when their total nears the limit, which also
    // lets a context follow the picture. The limit leaves the range coder at least two bits to spare a count.
    private const int Increment = 12;
    // A copy's rows go in blocks of this many pixels, each first saying whether it is all the original's.
    private const int Run = 32;
    private const int Limit = 1 << 12;

    /// <summary>Every model as new: each symbol counted once.</summary>
    private static ushort[] FreshModels(int count, int symbols)
    {
        var models = GC.AllocateUninitializedArray<ushort>(count * (symbols + 1));
        models.AsSpan().Fill(1);
        for (var m = 0; m < models.Length; m += symbols + 1)
            models[m] = (ushort)symbols;
        return models;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Update(ushort* model, int symbols, int symbol)
    {
        model[1 + symbol] += Increment;
        model[0] += Increment;
        if (model[0] <= Limit - Increment)
            return;
        var total = 0;
        for (var s = 1; s <= symbols; s++)
        {
            model[s] = (ushort)((model[s] + 1) >> 1);
            total += model[s];
        }
        model[0] = (ushort)total;
    }

    // A carry-less range coder (after Subbotin), 32 bits of range; the range is divided by a model's total through
    // a table of reciprocals, rounded down so that the coded interval never outgrows the range, the same both ways.
    private const uint Top = 1u << 24, Bottom = 1u << 16;
    private static readonly uint[] Reciprocal = MakeReciprocals();

    private static uint[] MakeReciprocals()
    {
        var table = new uint[Limit + 1];
        for (var t = 2; t <= Limit; t++)
            table[t] = (uint)((1ul << 32) / (uint)t);
        return table;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Share(uint range, uint total, uint* reciprocal) => (uint)(((ulong)range * reciprocal[total]) >> 32);

    /// <summary>
    /// Codes the pixels of rows <paramref name="y0"/> to before <paramref name="y1"/> in order, each under its
    /// context, as if the band were the whole picture; <see cref="DecodeRows"/> walks the same way. A copy is coded
    /// over <paramref name="under"/>, its original's pixels, whose colours <paramref name="map"/> gives in the copy's palette.
    /// </summary>
    private static void Code(ref RangeEncoder coder, int width, int y0, int y1, int colours, byte classes, byte[] classOf,
        byte[]? under, byte[]? map, byte[] pixels)
    {
        int c = classes, stride = colours + 1;
        var models = FreshModels(c * c * c * c, colours);
        // Whether a pixel is its original's, under the neighbours that were and the original's own class.
        var sameModels = FreshModels(16 * c, 2);
        // Classes and is-the-original's flags of the row above and this one, one spare place each side.
        var above = new byte[width + 2];
        var row = new byte[width + 2];
        var changedAbove = new byte[width + 2];
        var changed = new byte[width + 2];
        // Whether a block of a copy's row is all its original's, under the block above and the one to the left.
        var blockModels = FreshModels(4, 2);
        var blocksAbove = new byte[width / Run + 1];
        var blocks = new byte[width / Run + 1];
        fixed (ushort* model = models, same = sameModels, block = blockModels)
        fixed (byte* classFor = classOf, all = pixels, original = under, toCopy = map)
            for (var y = y0; y < y1; y++)
            {
                var line = all + (long)y * width;
                var underLine = original + (long)y * width;
                fixed (byte* r = row, a = above, d = changed, da = changedAbove)
                    for (var x = 0; x < width; x++)
                    {
                        if (original != null && x % Run == 0)
                        {
                            int b = x / Run, end = Math.Min(x + Run, width);
                            var differs = 0;
                            for (var k = x; k < end; k++)
                                differs |= line[k] == toCopy[underLine[k]] ? 0 : 1;
                            coder.Symbol(block + 3 * (blocksAbove[b] | ((b > 0 ? blocks[b - 1] : 0) << 1)), 2, differs);
                            blocks[b] = (byte)differs;
                            if (differs == 0)
                            {
                                for (var k = x; k < end; k++)
                                {
                                    d[k + 1] = 0;
                                    r[k + 1] = classFor[line[k]];
                                }
                                x = end - 1;
                                continue;
                            }
                        }
                        if (original != null)
                        {
                            int flags = d[x] | (da[x + 1] << 1) | (da[x] << 2) | (da[x + 2] << 3);
                            var o = toCopy[underLine[x]];
                            var differs = line[x] == o ? 0 : 1;
                            coder.Symbol(same + 3 * (flags * c + classFor[o]), 2, differs);
                            d[x + 1] = (byte)differs;
                            if (differs == 0)
                            {
                                r[x + 1] = classFor[o];
                                continue;
                            }
                        }
                        // One colour says it all.
                        if (colours > 1)
                            coder.Symbol(model + (((r[x] * c + a[x + 1]) * c + a[x]) * c + a[x + 2]) * stride, colours, line[x]);
                        r[x + 1] = classFor[line[x]];
                    }
                (above, row) = (row, above);
                (changedAbove, changed) = (changed, changedAbove);
                (blocksAbove, blocks) = (blocks, blocksAbove);
                // The spare places repeat the row's ends, so a pixel at the edge sees its own row's colours there.
                above[0] = above[1];
                above[width + 1] = above[width];
                changedAbove[0] = changedAbove[1];
                changedAbove[width + 1] = changedAbove[width];
                row[0] = above[1];
                changed[0] = changedAbove[1];
            }
    }

    private struct RangeEncoder
    {
        private uint low;
        private uint range;
        private readonly List<byte> output;

        public RangeEncoder()
        {
            range = uint.MaxValue;
            output = new List<byte>(1 << 18);
        }

        public void Symbol(ushort* model, int symbols, int symbol)
        {
            uint start = 0;
            for (var s = 0; s < symbol; s++)
                start += model[1 + s];
            fixed (uint* reciprocal = Reciprocal)
            {
                var share = Share(range, model[0], reciprocal);
                low += start * share;
                range = share * model[1 + symbol];
            }
            while (true)
            {
                if ((low ^ (low + range)) >= Top)
                {
                    if (range >= Bottom)
                        break;
                    range = (uint)-(int)low & (Bottom - 1);
                }
                output.Add((byte)(low >> 24));
                low <<= 8;
                range <<= 8;
            }
            Update(model, symbols, symbol);
        }

        public byte[] Finish()
        {
            for (var i = 0; i < 4; i++)
            {
                output.Add((byte)(low >> 24));
                low <<= 8;
            }
            return output.ToArray();
        }
    }

    /// <summary>
    /// <see cref="Code"/>'s walk for decoding, step for step, with the coder's state in locals: the decoder is what
    /// a player waits for. False when the input runs out before the band's last row, or names no colour.
    /// </summary>
    private static bool DecodeRows(ReadOnlySpan<byte> input, int width, int y0, int y1, int colours, byte classes,
        byte[] classOf, byte[]? under, byte[]? map, byte[] pixels)
    {
        int c = classes, stride = colours + 1, westStride = c * c * c * stride;
        var models = FreshModels(c * c * c * c, colours);
        var sameModels = FreshModels(16 * c, 2);
        var above = new byte[width + 2];
        var row = new byte[width + 2];
        var changedAbove = new byte[width + 2];
        var changed = new byte[width + 2];
        var blockModels = FreshModels(4, 2);
        var blocksAbove = new byte[width / Run + 1];
        var blocks = new byte[width / Run + 1];
        uint low = 0, range = uint.MaxValue, code = 0;
        int at = 0, length = input.Length;
        fixed (byte* bytes = input)
        {
            for (var i = 0; i < 4; i++)
                code = (code << 8) | (at < length ? bytes[at++] : Past(ref at));
            fixed (ushort* model = models, same = sameModels, block = blockModels)
            fixed (uint* reciprocal = Reciprocal)
            fixed (byte* classFor = classOf, all = pixels, original = under, toCopy = map)
                for (var y = y0; y < y1; y++)
                {
                    var line = all + (long)y * width;
                    var underLine = original + (long)y * width;
                    fixed (byte* r = row, a = above, d = changed, da = changedAbove)
                    {
                        int west = r[0];
                        for (var x = 0; x < width; x++)
                        {
                            if (original != null && x % Run == 0)
                            {
                                int b = x / Run, end = Math.Min(x + Run, width);
                                var differs = DecodeSymbol(block + 3 * (blocksAbove[b] | ((b > 0 ? blocks[b - 1] : 0) << 1)), 2,
                                    reciprocal, ref low, ref range, ref code, bytes, ref at, length);
                                if (differs < 0)
                                    return false;
                                blocks[b] = (byte)differs;
                                if (differs == 0)
                                {
                                    // The original's block as it stands: nothing to decode a pixel.
                                    for (var k = x; k < end; k++)
                                    {
                                        var o = toCopy[underLine[k]];
                                        line[k] = o;
                                        d[k + 1] = 0;
                                        r[k + 1] = classFor[o];
                                    }
                                    west = r[end];
                                    x = end - 1;
                                    continue;
                                }
                            }
                            if (original != null)
                            {
                                int flags = d[x] | (da[x + 1] << 1) | (da[x] << 2) | (da[x + 2] << 3);
                                var o = toCopy[underLine[x]];
                                var differs = DecodeSymbol(same + 3 * (flags * c + classFor[o]), 2, reciprocal,
                                    ref low, ref range, ref code, bytes, ref at, length);
                                if (differs < 0)
                                    return false;
                                d[x + 1] = (byte)differs;
                                if (differs == 0)
                                {
                                    line[x] = o;
                                    r[x + 1] = (byte)(west = classFor[o]);
                                    continue;
                                }
                            }
                            // The row above's part of the context first: only the left's is waited for.
                            var context = model + ((a[x + 1] * c + a[x]) * c + a[x + 2]) * stride + west * westStride;
                            var pixel = colours == 1 ? 0
                                : DecodeSymbol(context, colours, reciprocal, ref low, ref range, ref code, bytes, ref at, length);
                            if (pixel < 0)
                                return false;
                            line[x] = (byte)pixel;
                            r[x + 1] = (byte)(west = classFor[pixel]);
                        }
                    }
                    // A file cut short is refused as soon as the coder runs past its end, not after a picture of zeros.
                    if (at > length)
                        return false;
                    (above, row) = (row, above);
                    (changedAbove, changed) = (changed, changedAbove);
                    (blocksAbove, blocks) = (blocks, blocksAbove);
                    above[0] = above[1];
                    above[width + 1] = above[width];
                    changedAbove[0] = changedAbove[1];
                    changedAbove[width + 1] = changedAbove[width];
                    row[0] = above[1];
                    changed[0] = changedAbove[1];
                }
        }
        return at <= length;
    }

    /// <summary>A read past the input's end: counted, so that the band is refused, and read as 0.</summary>
    private static byte Past(ref int at)
    {
        at++;
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int DecodeSymbol(ushort* model, int symbols, uint* reciprocal, ref uint low, ref uint range, ref uint code,
        byte* input, ref int at, int length)
    {
        var share = Share(range, model[0], reciprocal);
        var offset = code - low;
        // Damaged data may point past every colour.
        if (offset >= share * model[0])
            return -1;
        // Found by multiplying up the counts, not by dividing the offset: no division on the way.
        uint start = 0;
        var symbol = 0;
        var counts = model + 1;
        while ((start + counts[symbol]) * share <= offset)
            start += counts[symbol++];
        low += start * share;
        range = share * counts[symbol];
        while (true)
        {
            if ((low ^ (low + range)) >= Top)
            {
                if (range >= Bottom)
                    break;
                range = (uint)-(int)low & (Bottom - 1);
            }
            code = (code << 8) | (at < length ? input[at++] : Past(ref at));
            low <<= 8;
            range <<= 8;
        }
        Update(model, symbols, symbol);
        return symbol;
    }

    /// <summary>CRC-32C (Castagnoli), eight bytes a step: the processor's own instruction where it has one.</summary>
    internal static uint Crc32C(ReadOnlySpan<byte> data)
    {
        var crc = uint.MaxValue;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var word in words)
            crc = System.Numerics.BitOperations.Crc32C(crc, BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word));
        foreach (var b in data[(8 * words.Length)..])
            crc = System.Numerics.BitOperations.Crc32C(crc, b);
        return ~crc;
    }
}

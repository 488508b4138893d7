using Quorvel.Desktop.Drawing;

// Writes pictures in the game's own lossless form (PictureCodec), for packaging/pack-pictures.py:
//   Quorvel.Pictures < JOBS
// Each line of JOBS is "IN.ppm<TAB>OUT.qpic", or "IN.ppm<TAB>OUT.qpic<TAB>ORIGINAL.ppm<TAB>ORIGINAL_NAME" for a copy
// coded over its original. A picture with more colours than the form holds is left out; every file written is
// decoded again and compared before it stands. Prints one line a job: the output's bytes, or "-" when left out.
var jobs = new List<string[]>();
for (string? line; (line = Console.In.ReadLine()) != null;)
    if (line.Length > 0)
        jobs.Add(line.Split('\t'));
var results = new string[jobs.Count];
Parallel.For(0, jobs.Count, j =>
{
    var job = jobs[j];
    var picture = Ppm.Read(job[0]);
    var original = job.Length > 2 ? Ppm.Read(job[2]) : null;
    if (picture == null || (job.Length > 2 && original == null))
    {
        results[j] = "-";
        return;
    }
    if (original != null)
        picture = Ppm.WithColoursOf(picture, original);
    if (picture == null)
    {
        results[j] = "-";
        return;
    }
    var file = PictureCodec.Encode(picture, job.Length > 2 ? job[3] : null, original);
    var back = PictureCodec.Decode(file, original);
    if (back == null || !back.Pixels.AsSpan().SequenceEqual(picture.Pixels) || !back.Palette.AsSpan().SequenceEqual(picture.Palette))
        throw new InvalidOperationException($"{job[1]} does not decode to its picture");
    File.WriteAllBytes(job[1], file);
    results[j] = file.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
});
foreach (var r in results)
    Console.WriteLine(r);

internal static class Ppm
{
    /// <summary>A binary PPM (P6, 8 bits) as palette and indices; null past the form's colours.</summary>
    public static PictureCodec.Indexed? Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var at = 0;
        string Word()
        {
            while (char.IsWhiteSpace((char)bytes[at]))
                at++;
            var start = at;
            while (!char.IsWhiteSpace((char)bytes[at]))
                at++;
            return System.Text.Encoding.ASCII.GetString(bytes, start, at - start);
        }
        if (Word() != "P6")
            throw new InvalidDataException($"{path} is not a binary PPM");
        int width = int.Parse(Word()), height = int.Parse(Word());
        if (Word() != "255")
            throw new InvalidDataException($"{path} is not 8 bits a channel");
        at++;
        var colours = new Dictionary<int, int>();
        var rgb = new int[width * height];
        for (var i = 0; i < rgb.Length; i++)
        {
            rgb[i] = (bytes[at + 3 * i] << 16) | (bytes[at + 3 * i + 1] << 8) | bytes[at + 3 * i + 2];
            colours.TryAdd(rgb[i], 0);
            if (colours.Count > PictureCodec.MaxColours)
                return null;
        }
        foreach (var c in rgb)
            colours[c]++;
        // The commonest colours first: the decoder finds a colour by counting up to it.
        var palette = colours.OrderByDescending(c => c.Value).ThenBy(c => c.Key).Select(c => c.Key).ToArray();
        return Make(width, height, palette, rgb);
    }

    /// <summary>The copy with the original's colours added to its palette, so that it can be coded over it.</summary>
    public static PictureCodec.Indexed? WithColoursOf(PictureCodec.Indexed copy, PictureCodec.Indexed original)
    {
        // The copy's own colours in their order, then the original's that it lacks.
        var colours = Colours(copy).Union(Colours(original)).ToArray();
        if (colours.Length > PictureCodec.MaxColours)
            return null;
        var own = Colours(copy);
        var rgb = copy.Pixels.Select(p => own[p]).ToArray();
        return Make(copy.Width, copy.Height, colours, rgb);
    }

    private static int[] Colours(PictureCodec.Indexed p) =>
        Enumerable.Range(0, p.Colours).Select(c => (p.Palette[3 * c] << 16) | (p.Palette[3 * c + 1] << 8) | p.Palette[3 * c + 2]).ToArray();

    private static PictureCodec.Indexed Make(int width, int height, int[] palette, int[] rgb)
    {
        var index = new Dictionary<int, byte>();
        for (var c = 0; c < palette.Length; c++)
            index[palette[c]] = (byte)c;
        var pixels = new byte[rgb.Length];
        for (var i = 0; i < rgb.Length; i++)
            pixels[i] = index[rgb[i]];
        var bytes = new byte[3 * palette.Length];
        for (var c = 0; c < palette.Length; c++)
            (bytes[3 * c], bytes[3 * c + 1], bytes[3 * c + 2]) = ((byte)(palette[c] >> 16), (byte)(palette[c] >> 8), (byte)palette[c]);
        return new PictureCodec.Indexed(width, height, bytes, pixels);
    }
}

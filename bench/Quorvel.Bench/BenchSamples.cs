using System.Text.Json.Serialization;
using Quorvel.Desktop.Drawing;

namespace Quorvel.Bench;

/// <summary>
/// The frames of one measured moment, in arrays made up front so that recording a frame allocates nothing, and
/// what those frames drew (picture files, glyphs and their atlas size) for the baseline to draw the same.
/// </summary>
internal sealed class BenchSamples : IDrawRecorder
{
    private const int MaxPictures = 32;
    // The basic plane: every character the game shows; the baseline only needs them to pick its glyphs.
    private const int MaxCodepoint = 0x10000;
    private const int MaxAtlasSize = 256;

    private readonly long[] processNs;
    private readonly long[] threadNs;
    private readonly long[] wallNs;
    private readonly long[] bytes;
    private readonly long[] texturedQuads;
    private readonly long[] texturedPixels;
    private readonly long[] plainQuads;
    private readonly long[] plainPixels;
    private readonly long[] glyphs;
    private readonly string?[] pictures = new string?[MaxPictures];
    private readonly bool[] codepoints = new bool[MaxCodepoint];
    private readonly int[] glyphsBySize = new int[MaxAtlasSize + 1];
    private int effectFrames;
    private int gen0;
    private long startProcess, startThread, startWall, startBytes;
    private int startGen0;

    private readonly DrawTally tally;

    public BenchSamples(string name, int capacity, DrawTally tally)
    {
        this.tally = tally;
        Name = name;
        processNs = new long[capacity];
        threadNs = new long[capacity];
        wallNs = new long[capacity];
        bytes = new long[capacity];
        texturedQuads = new long[capacity];
        texturedPixels = new long[capacity];
        plainQuads = new long[capacity];
        plainPixels = new long[capacity];
        glyphs = new long[capacity];
        // The clocks' first calls bind their native functions, which allocates; not inside a measured frame.
        CpuClock.ProcessNanoseconds();
        CpuClock.ThreadNanoseconds();
        GC.GetAllocatedBytesForCurrentThread();
    }

    public string Name { get; }
    public int Count { get; private set; }
    public bool Full => Count == processNs.Length;

    public void Start()
    {
        tally.Reset();
        tally.Recorder = this;
        startGen0 = GC.CollectionCount(0);
        startWall = System.Diagnostics.Stopwatch.GetTimestamp();
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startThread = CpuClock.ThreadNanoseconds();
        startProcess = CpuClock.ProcessNanoseconds();
    }

    public void End()
    {
        var process = CpuClock.ProcessNanoseconds();
        var thread = CpuClock.ThreadNanoseconds();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var wall = System.Diagnostics.Stopwatch.GetTimestamp();
        tally.Recorder = null;
        if (Full)
            return;
        var i = Count++;
        processNs[i] = process - startProcess;
        threadNs[i] = thread - startThread;
        wallNs[i] = (long)((wall - startWall) * (1e9 / System.Diagnostics.Stopwatch.Frequency));
        bytes[i] = allocated - startBytes;
        texturedQuads[i] = tally.TexturedQuads;
        texturedPixels[i] = (long)tally.TexturedPixels;
        plainQuads[i] = tally.PlainQuads;
        plainPixels[i] = (long)tally.PlainPixels;
        glyphs[i] = tally.Glyphs;
        if (tally.EffectPasses > 0)
            effectFrames++;
        gen0 += GC.CollectionCount(0) - startGen0;
    }

    public void Picture(string path)
    {
        for (var i = 0; i < pictures.Length; i++)
        {
            if (ReferenceEquals(pictures[i], path) || pictures[i] == path)
                return;
            if (pictures[i] == null)
            {
                pictures[i] = path;
                return;
            }
        }
    }

    public void Glyph(int atlasSize, int codepoint)
    {
        if ((uint)codepoint < MaxCodepoint)
            codepoints[codepoint] = true;
        glyphsBySize[Math.Clamp(atlasSize, 0, MaxAtlasSize)]++;
    }

    public MomentResult Result()
    {
        var chars = new System.Text.StringBuilder();
        for (var c = 32; c < MaxCodepoint; c++)
            if (codepoints[c])
                chars.Append(char.ConvertFromUtf32(c));
        var size = 0;
        for (var s = 1; s <= MaxAtlasSize; s++)
            if (glyphsBySize[s] > glyphsBySize[size])
                size = s;
        var n = Count;
        return new MomentResult
        {
            Name = Name,
            Frames = n,
            CpuMedianNs = Stats.Median(processNs, n),
            CpuP99Ns = Stats.P99(processNs, n),
            ThreadMedianNs = Stats.Median(threadNs, n),
            WallMedianNs = Stats.Median(wallNs, n),
            BytesMean = n == 0 ? 0 : bytes.Take(n).Sum() / (double)n,
            BytesMax = n == 0 ? 0 : bytes.Take(n).Max(),
            TexturedQuads = (int)Stats.Median(texturedQuads, n),
            TexturedPixels = Stats.Median(texturedPixels, n),
            PlainQuads = (int)Stats.Median(plainQuads, n),
            PlainPixels = Stats.Median(plainPixels, n),
            Glyphs = (int)Stats.Median(glyphs, n),
            Effect = n > 0 && effectFrames * 2 > n,
            Pictures = pictures.Where(p => p != null).Select(p => p!).ToArray(),
            GlyphAtlasSize = size,
            Characters = chars.ToString(),
            Gen0Collections = gen0,
        };
    }
}

/// <summary>One moment's figures, as a phase hands them to the report.</summary>
internal sealed record MomentResult
{
    public string Name { get; init; } = "";
    public int Frames { get; init; }
    public long CpuMedianNs { get; init; }
    public long CpuP99Ns { get; init; }
    public long ThreadMedianNs { get; init; }
    public long WallMedianNs { get; init; }
    public double BytesMean { get; init; }
    public long BytesMax { get; init; }
    // Medians per frame: pictures (the canvas' passes to the window included) and plain rectangles, with the
    // pixels they cover, and glyphs.
    public int TexturedQuads { get; init; }
    public long TexturedPixels { get; init; }
    public int PlainQuads { get; init; }
    public long PlainPixels { get; init; }
    public int Glyphs { get; init; }
    /// <summary>Most frames went through the screen effect.</summary>
    public bool Effect { get; init; }
    public string[] Pictures { get; init; } = Array.Empty<string>();
    /// <summary>The atlas size most glyphs were drawn from.</summary>
    public int GlyphAtlasSize { get; init; }
    public string Characters { get; init; } = "";
    public int Gen0Collections { get; init; }
    /// <summary>A still screen held: CPU time of every thread over wall time, in cores.</summary>
    public double CpuShare { get; init; }
    /// <summary>A still screen held: frames drawn and presented in those seconds.</summary>
    public int Presents { get; init; }
    /// <summary>The bare window cleared and presented as often, at the same pace: what presenting alone costs.</summary>
    public double PresentFloorShare { get; init; }
    public string Note { get; init; } = "";
}

/// <summary>What a phase process reports.</summary>
internal sealed record PhaseResult
{
    public List<MomentResult> Moments { get; init; } = new();
    /// <summary>Process start (as the parent launched it) to the first frame shown.</summary>
    public double FirstFrameMs { get; init; }
    /// <summary>Peak resident memory (VmHWM), bytes.</summary>
    public long PeakResidentBytes { get; init; }
    /// <summary>The most resident memory seen in each step of a playthrough, MB, in playing order.</summary>
    public List<string> MemoryBySteps { get; init; } = new();
    public string Renderer { get; init; } = "";
    public int WindowWidth { get; init; }
    public int WindowHeight { get; init; }
    public string? Error { get; init; }
    /// <summary>The moments of the draw recording, by their index in it.</summary>
    public List<string> RecordedMoments { get; init; } = new();
    /// <summary>The raylib library file the process loaded.</summary>
    public string Library { get; init; } = "";
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PhaseResult))]
internal sealed partial class BenchJson : JsonSerializerContext;

internal static class Stats
{
    public static long Median(long[] values, int count)
    {
        if (count == 0)
            return 0;
        var sorted = values.Take(count).Order().ToArray();
        return count % 2 == 1 ? sorted[count / 2] : (sorted[count / 2 - 1] + sorted[count / 2]) / 2;
    }

    /// <summary>The 99th percentile, nearest rank.</summary>
    public static long P99(long[] values, int count)
    {
        if (count == 0)
            return 0;
        var sorted = values.Take(count).Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(0.99 * count) - 1, 0, count - 1)];
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.Order().ToArray();
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>Peak resident memory of this process so far (VmHWM on Linux).</summary>
    public static long PeakResidentBytes() =>
        Status("VmHWM:"u8) ?? System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64;

    /// <summary>Resident memory now (VmRSS on Linux).</summary>
    public static long ResidentBytes() => Status("VmRSS:"u8) ?? Environment.WorkingSet;

    // Read into one buffer and parsed in place: the playthrough samples memory often, and what the sampling
    // allocated would be counted against the game's heap.
    private static readonly byte[] StatusBuffer = new byte[8192];

    private static long? Status(ReadOnlySpan<byte> field)
    {
        try
        {
            using var handle = File.OpenHandle("/proc/self/status");
            var n = RandomAccess.Read(handle, StatusBuffer, 0);
            var text = StatusBuffer.AsSpan(0, n);
            var at = text.IndexOf(field);
            if (at < 0)
                return null;
            long kb = 0;
            foreach (var b in text[(at + field.Length)..])
            {
                if (b is >= (byte)'0' and <= (byte)'9')
                    kb = kb * 10 + (b - '0');
                else if (b != ' ' && b != '\t')
                    break;
            }
            return kb * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

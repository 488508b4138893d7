/*
 * Lets tests run the built program as a child process and inspect the pictures it writes.
 * DesktopProgram.Run chooses the command, wraps it in a virtual display when asked, feeds it
 * standard input and returns its exit code with both outputs. DecodedPng.Read then turns a PNG
 * file into RGBA pixels in three steps: it collects the chunks, Unfilter restores the packed rows,
 * and Expand widens them to four bytes a pixel. At, Histogram and Brightness all work on that one
 * pixel array.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Quorvel.Tests;

/// <summary>Runs the built desktop program as a child process, the way a player or a CI job would.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>
        /// Blank lines are dropped, so a test that expects a single line counts only lines with
        /// text. The trimmed carriage return makes Windows line ends compare equal.
        /// </summary>
        public string[] StdoutLines => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test's output folder until a parent holds the solution file. Parent
            // is null above the drive's root, which ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                    return dir.FullName;
            throw new InvalidOperationException("The repository root (with Quorvel.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    // bin/CONFIG/net10.0/ of this test assembly.
    private static string Configuration =>
        new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent?.Name ?? "Debug";

    /// <summary>The program's own build output, of the same configuration as this test assembly.</summary>
    public static string Dll
    {
        get
        {
            var config = Configuration;
            var own = Path.Combine(RepoRoot, "src", "Quorvel.Desktop", "bin", config, "net10.0", "Quorvel.dll");
            if (File.Exists(own))
                return own;
            // A copy beside the tests counts only together with its runtimeconfig.json, which
            // dotnet needs to choose a runtime for the program.
            var beside = Path.Combine(AppContext.BaseDirectory, "Quorvel.dll");
            if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Quorvel.runtimeconfig.json")))
                return beside;
            throw new InvalidOperationException("The desktop program is not built: no " + own);
        }
    }

    /// <summary>The benchmark's build output, of the same configuration as this test assembly.</summary>
    public static string BenchDll
    {
        get
        {
            var config = Configuration;
            var dll = Path.Combine(RepoRoot, "bench", "Quorvel.Bench", "bin", config, "net10.0", "Quorvel.Bench.dll");
            return File.Exists(dll) ? dll : throw new InvalidOperationException("The benchmark is not built: no " + dll);
        }
    }

    /// <summary>
    /// Returns the first match in PATH order. The name is tried exactly as given, with no extension
    /// added.
    /// </summary>
    public static string FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException($"{tool} is not installed; the tests need it (scripts/setup.sh --tests installs it).");

    public static string TempDir()
    {
        // Twelve random hex digits keep tests that run at the same time out of each other's
        // folders. The caller deletes the folder.
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-desktop-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Names a native program that <see cref="Run"/> starts instead of <c>dotnet Quorvel.dll</c>.</summary>
    public const string InstalledProgramVariable = "QUORVEL_PROGRAM";

    /// <summary>Runs <c>dotnet Quorvel.dll ARGS</c> (or another of our programs), optionally under a virtual display.</summary>
    /// <param name="screen">The virtual screen's size, when <paramref name="server"/> is not given.</param>
    /// <param name="displaySetup">A shell command run on the virtual display before the program starts.</param>
    /// <param name="server">The virtual display server's own options, for displays of an odd kind.</param>
    public static Result Run(IEnumerable<string> args, string? stdin = null, bool virtualDisplay = false,
        Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120, string screen = "1280x1024",
        string? displaySetup = null, string? server = null, string? program = null)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be off.
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A published or installed build in place of the one built here, as CI plays its package.
        var native = program == null ? Environment.GetEnvironmentVariable(InstalledProgramVariable) : null;
        // An explicit program argument leaves native null, so the environment variable cannot
        // replace, say, the benchmark.
        var command = string.IsNullOrEmpty(native) ? "dotnet" : native;
        // The slot is held until Run returns or throws. It is declared before the process, so it
        // is released after it.
        using var window = virtualDisplay ? WindowSlots.Take() : null;
        if (window != null)
        {
            // xvfb-run becomes the started program, and the real command follows its options as
            // arguments.
            info.FileName = FindOnPath("xvfb-run");
            // Without -noreset the server forgets what the setup put on it once the setup's client leaves.
            foreach (var a in window.XvfbArguments((server ?? $"-screen 0 {screen}x24") + (displaySetup != null ? " -noreset" : "")))
                info.ArgumentList.Add(a);
            // The second "sh" fills $0, so the command and all arguments added later become "$@".
            // The && keeps the program from starting when the setup fails, and exec puts the
            // program in the shell's place, so its exit code is the one passed on.
            if (displaySetup != null)
                foreach (var a in new[] { "sh", "-c", displaySetup + " && exec \"$@\"", "sh", command })
                    info.ArgumentList.Add(a);
            else
                info.ArgumentList.Add(command);
        }
        else
            info.FileName = command;
        // Under dotnet the DLL must come before the program's own arguments, while a native
        // program takes none. Dll is read only here, so a run of an installed build does not need
        // the local one.
        if (string.IsNullOrEmpty(native))
            info.ArgumentList.Add(program ?? Dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);

        using var process = Process.Start(info)!;
        // Both readers start before anything is written or waited for. A child that fills an
        // unread pipe would block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (stdin != null)
            process.StandardInput.Write(stdin);
        // Closed even when there is no input, so that a child reading its script from standard
        // input sees the end instead of waiting.
        process.StandardInput.Close();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree has to go, because under xvfb-run the display server and the program
            // are children of the process started here. Once they are gone the pipes end and the
            // output read so far can be reported.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s. Output so far: {stdout.Result}");
        }
        process.WaitForExit();
        // Result waits for each reader to reach the end of its stream, so output printed just
        // before the exit is included.
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// A small PNG reader for screenshots and the game's pictures: grey, RGB, palette (with its transparency), grey with
/// alpha and RGBA, at 8 bits a sample or, for grey and palette, fewer; not interlaced; every filter type.
/// </summary>
internal sealed class DecodedPng
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA, rows top to bottom.</summary>
    public byte[] Pixels { get; private init; } = Array.Empty<byte>();

    /// <summary>The mean brightness of a box given in canvas units from the top-left, in a window that letterboxes the
    /// canvas at any shape.</summary>
    public double Brightness(double x0, double y0, double x1, double y1)
    {
        // The canvas is 1080 × 1920 units, scaled to fit and centred. A window of 1080 × 960 gives
        // s = 0.5, a canvas 540 pixels wide, left = 270 and top = 0.
        var s = Math.Min(Width / 1080.0, Height / 1920.0);
        var left = (Width - 1080 * s) / 2;
        var top = (Height - 1920 * s) / 2;
        double sum = 0;
        var n = 0;
        for (var y = (int)(top + y0 * s); y < (int)(top + y1 * s); y++)
            for (var x = (int)(left + x0 * s); x < (int)(left + x1 * s); x++)
            {
                var (r, g, b, _) = At(x, y);
                sum += r + g + b;
                n++;
            }
        // The result runs from 0 to 255. The box must cover at least one pixel, since with n = 0
        // the division gives NaN.
        return sum / n / 3;
    }

    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        // Neither coordinate is checked. An x equal to Width would land on the first pixel of the
        // next row, so callers must stay inside the picture.
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>How often each colour (RGB) occurs.</summary>
    public Dictionary<int, int> Histogram()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            // Packs the colour as 0xRRGGBB, so (14, 15, 20) becomes 0x0E0F14. Alpha is left out,
            // and the counts add up to Width × Height.
            var key = (Pixels[i] << 16) | (Pixels[i + 1] << 8) | Pixels[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }

    public static DecodedPng Read(string file)
    {
        var data = File.ReadAllBytes(file);
        byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException("Not a PNG file: " + file);
        int width = 0, height = 0, depth = 0, colour = 0;
        byte[] palette = [], transparency = [];
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk is a four-byte length, a four-byte type, the body and a four-byte checksum.
        // Types without a case below are stepped over.
        while (pos + 8 <= data.Length)
        {
            var length = BigEndian(data, pos);
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = pos + 8;
            switch (type)
            {
                case "IHDR":
                    width = BigEndian(data, body);
                    height = BigEndian(data, body + 4);
                    depth = data[body + 8];
                    colour = data[body + 9];
                    int interlace = data[body + 12];
                    // Grey and palette samples may be packed several to a byte, but the other
                    // types are read as whole bytes. Refusing everything else here is what lets
                    // Expand do without checks of its own.
                    var fits = colour switch { 0 or 3 => depth is 1 or 2 or 4 or 8, 2 or 4 or 6 => depth == 8, _ => false };
                    if (!fits || interlace != 0)
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                    break;
                case "PLTE":
                    palette = data[body..(body + length)];
                    break;
                case "tRNS":
                    transparency = data[body..(body + length)];
                    break;
                case "IDAT":
                    // One compressed stream may be split over several IDAT chunks at any byte, so
                    // the pieces are joined before they are decompressed.
                    idat.Write(data, body, length);
                    break;
            }
            if (type == "IEND")
                break;
            // Skips the checksum without comparing it. The header chunk at 8 has its body at 16
            // and 13 bytes long, so the next chunk starts at 16 + 13 + 4 = 33.
            pos = body + length + 4;
        }
        // Writing left the position at the end, where the decompressor would find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var samples = colour switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        // A row is rounded up to whole bytes: 10 grey pixels at 1 bit take (10 + 7) / 8 = 2. The
        // filter distance is at least one byte, even when a pixel is smaller than that.
        var rows = Unfilter(raw.ToArray(), (width * samples * depth + 7) / 8, height, Math.Max(1, samples * depth / 8));
        return new DecodedPng { Width = width, Height = height, Pixels = Expand(rows, width, height, depth, colour, palette, transparency) };
    }

    private static byte[] Unfilter(byte[] raw, int stride, int height, int bytesPerPixel)
    {
        // Each row carries one extra byte in front, its filter type, hence stride + 1.
        if (raw.Length < (stride + 1) * height)
            throw new InvalidDataException("PNG image data is short.");
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var dst = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // The left, upper and upper-left neighbours come from rows already restored, so
                // the work must run top to bottom and left to right. Neighbours outside the
                // picture count as 0.
                int a = x >= bytesPerPixel ? rows[dst + x - bytesPerPixel] : 0;
                int b = y > 0 ? rows[dst - stride + x] : 0;
                int c = x >= bytesPerPixel && y > 0 ? rows[dst - stride + x - bytesPerPixel] : 0;
                int v = raw[src + x];
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 gives 44. The
                // average in filter 3 is taken on ints, so a + b does not wrap first.
                rows[dst + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown PNG filter " + filter),
                });
            }
        }
        return rows;
    }

    private static byte[] Expand(byte[] rows, int width, int height, int depth, int colour, byte[] palette, byte[] transparency)
    {
        var rgba = new byte[width * height * 4];
        // Gives back the stride that Unfilter used, because rows holds exactly stride × height
        // bytes.
        var stride = rows.Length / height;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var row = y * stride;
                var o = (y * width + x) * 4;
                byte r, g, b, a = 255;
                switch (colour)
                {
                    case 0 or 3:
                        {
                            var bit = x * depth;
                            // Packed samples start at a byte's highest bit. At depth 2, x = 5
                            // begins at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4 and masked
                            // with 3. At depth 8 the shift is 0 and the mask 255.
                            var v = (rows[row + bit / 8] >> (8 - depth - bit % 8)) & ((1 << depth) - 1);
                            if (colour == 3)
                            {
                                (r, g, b) = (palette[3 * v], palette[3 * v + 1], palette[3 * v + 2]);
                                // The transparency table may be shorter than the palette, and
                                // entries past its end are opaque.
                                a = v < transparency.Length ? transparency[v] : (byte)255;
                            }
                            else
                            {
                                // Stretches the sample to the full range: at depth 2, the value 2
                                // becomes 2 × 255 / 3 = 170.
                                r = g = b = (byte)(v * 255 / ((1 << depth) - 1));
                                // For grey, the chunk names one transparent value on the file's
                                // own scale, so it is compared with v and not with the stretched
                                // r.
                                if (transparency.Length >= 2 && v == ((transparency[0] << 8) | transparency[1]))
                                    a = 0;
                            }
                            break;
                        }
                    case 4:
                        r = g = b = rows[row + 2 * x];
                        a = rows[row + 2 * x + 1];
                        break;
                    case 2:
                        (r, g, b) = (rows[row + 3 * x], rows[row + 3 * x + 1], rows[row + 3 * x + 2]);
                        break;
                    // Only colour type 6 gets here, since Read has refused the types that have no
                    // case.
                    default:
                        (r, g, b, a) = (rows[row + 4 * x], rows[row + 4 * x + 1], rows[row + 4 * x + 2], rows[row + 4 * x + 3]);
                        break;
                }
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (r, g, b, a);
            }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18 and the distances are 8, 2 and 6, so b is returned. The tie order
    /// is part of the PNG format, and changing it would corrupt pictures.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 0, 0, 1, 44 reads as 256 + 44 = 300.
    /// </summary>
    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];
}

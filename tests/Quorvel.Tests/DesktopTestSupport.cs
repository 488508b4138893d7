using System.Diagnostics;
using System.IO.Compression;

namespace Quorvel.Tests;

/// <summary>Runs the built desktop program as a child process, the way a player or a CI job would.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StdoutLines => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }

    public static string RepoRoot
    {
        get
        {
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

    public static string FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException($"{tool} is not installed; the tests need it (scripts/setup.sh --tests installs it).");

    public static string TempDir()
    {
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
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A published or installed build in place of the one built here, as CI plays its package.
        var native = program == null ? Environment.GetEnvironmentVariable(InstalledProgramVariable) : null;
        var command = string.IsNullOrEmpty(native) ? "dotnet" : native;
        using var window = virtualDisplay ? WindowSlots.Take() : null;
        if (window != null)
        {
            info.FileName = FindOnPath("xvfb-run");
            // Without -noreset the server forgets what the setup put on it once the setup's client leaves.
            foreach (var a in window.XvfbArguments((server ?? $"-screen 0 {screen}x24") + (displaySetup != null ? " -noreset" : "")))
                info.ArgumentList.Add(a);
            if (displaySetup != null)
                foreach (var a in new[] { "sh", "-c", displaySetup + " && exec \"$@\"", "sh", command })
                    info.ArgumentList.Add(a);
            else
                info.ArgumentList.Add(command);
        }
        else
            info.FileName = command;
        if (string.IsNullOrEmpty(native))
            info.ArgumentList.Add(program ?? Dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (stdin != null)
            process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s. Output so far: {stdout.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced, every filter type.</summary>
internal sealed class DecodedPng
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA, rows top to bottom.</summary>
    public byte[] Pixels { get; private init; } = Array.Empty<byte>();

    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>How often each colour (RGB) occurs.</summary>
    public Dictionary<int, int> Histogram()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < Pixels.Length; i += 4)
        {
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
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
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
                    int depth = data[body + 8], colour = data[body + 9], interlace = data[body + 12];
                    if (depth != 8 || interlace != 0 || colour is not (2 or 6))
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                    channels = colour == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    idat.Write(data, body, length);
                    break;
            }
            if (type == "IEND")
                break;
            pos = body + length + 4;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new DecodedPng { Width = width, Height = height, Pixels = Unfilter(raw.ToArray(), width, height, channels) };
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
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
                int a = x >= channels ? rows[dst + x - channels] : 0;
                int b = y > 0 ? rows[dst - stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[dst - stride + x - channels] : 0;
                int v = raw[src + x];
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
        if (channels == 4)
            return rows;
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < rows.Length; i += 3, j += 4)
        {
            rgba[j] = rows[i];
            rgba[j + 1] = rows[i + 1];
            rgba[j + 2] = rows[i + 2];
            rgba[j + 3] = 255;
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];
}

using System.Diagnostics;
using System.Globalization;

namespace Quorvel.Bench;

/// <summary>
/// The C floor (floor/floor.c): built here with the system's compiler and run against the very raylib file the game
/// loaded, replaying the game's recorded draw lists or holding a bare window. What the hardware and the library can
/// do with the same calls and nothing else in the process.
/// </summary>
internal sealed class CFloor(string program, string library, int width, int height)
{
    /// <summary>Compiles the floor into <paramref name="work"/>; the compiler's complaint when it cannot.</summary>
    public static string Build(string work)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "floor", "floor.c");
        if (!File.Exists(source))
            throw new InvalidOperationException($"The C floor's source is missing: {source}");
        var output = Path.Combine(work, "floor");
        var compiler = Environment.GetEnvironmentVariable("CC") is { Length: > 0 } cc ? cc : "cc";
        var (code, stdout, stderr) = Run(compiler, "-O2", "-std=gnu11", "-Wall", "-ffp-contract=off", "-o", output, source, "-ldl", "-lm");
        if (code != 0 || !File.Exists(output))
            throw new InvalidOperationException($"The C floor did not build with {compiler}: {stderr.Trim()} {stdout.Trim()}");
        return output;
    }

    public string Compiler => Environment.GetEnvironmentVariable("CC") is { Length: > 0 } cc ? cc : "cc";

    /// <summary>The recording's first frame, from the moment the process was launched to its present.</summary>
    public (double ms, long peakBytes) FirstFrame(string recording)
    {
        var lines = Floor(true, "first-frame", recording, "LAUNCH");
        return (Number(lines, "first-frame-ms"), (long)Number(lines, "peak-kb") * 1024);
    }

    /// <summary>Every recorded frame replayed uncapped: CPU time per frame of each moment (by index), and peak memory.</summary>
    public (Dictionary<int, (int frames, long medianNs, long p99Ns)> moments, long peakBytes, long frames) Replay(string recording)
    {
        var lines = Floor(false, "replay", recording);
        var moments = new Dictionary<int, (int, long, long)>();
        foreach (var line in lines.Where(l => l.StartsWith("moment ", StringComparison.Ordinal)))
        {
            var p = line.Split(' ');
            moments[int.Parse(p[1], CultureInfo.InvariantCulture)] = (int.Parse(p[2], CultureInfo.InvariantCulture),
                long.Parse(p[3], CultureInfo.InvariantCulture), long.Parse(p[4], CultureInfo.InvariantCulture));
        }
        return (moments, (long)Number(lines, "peak-kb") * 1024, (long)Number(lines, "frames"));
    }

    /// <summary>The bare window at 60 frames a second for <paramref name="seconds"/>, presenting as often as asked.</summary>
    public double Still(double seconds, int presents, string mode) =>
        Number(Floor(false, "still", seconds.ToString(CultureInfo.InvariantCulture), presents.ToString(CultureInfo.InvariantCulture), mode), "share");

    /// <summary>
    /// The bytes the floor uploads a picture with (its chain packed into <paramref name="format"/>, in high contrast
    /// when asked), written to <paramref name="output"/>; no window is opened.
    /// </summary>
    public (int width, int height, int mipmaps, int format) Picture(string path, int format, bool highContrast, string output)
    {
        var lines = Floor(false, "picture", path, format.ToString(CultureInfo.InvariantCulture), highContrast ? "1" : "0", output);
        return ((int)Number(lines, "width"), (int)Number(lines, "height"), (int)Number(lines, "mipmaps"), (int)Number(lines, "format"));
    }

    /// <summary>
    /// Runs the floor, once more when it was killed by a signal: on a shared virtual display a window process now
    /// and then dies as its display goes away, which says nothing of the floor. Each retry is printed.
    /// </summary>
    private List<string> Floor(bool stampLaunch, params string[] args)
    {
        var (code, lines, error) = FloorOnce(stampLaunch, args);
        if (code > 128)
        {
            Console.Error.WriteLine($"note: the C floor ({args[0]}) was killed by signal {code - 128}; running it once more");
            (code, lines, error) = FloorOnce(stampLaunch, args);
        }
        if (code != 0)
            throw new InvalidOperationException($"The C floor ({args[0]}) exited with {code}: {error}");
        if (lines.FirstOrDefault(l => l.StartsWith("unmapped ", StringComparison.Ordinal)) is { } u && u != "unmapped 0")
            throw new InvalidOperationException($"The C floor met {u[9..]} calls naming something the recording never made: {error}");
        return lines;
    }

    private (int code, List<string> lines, string error) FloorOnce(bool stampLaunch, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["FLOOR_WIDTH"] = width.ToString(CultureInfo.InvariantCulture);
        info.Environment["FLOOR_HEIGHT"] = height.ToString(CultureInfo.InvariantCulture);
        info.ArgumentList.Add(library);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (stampLaunch)
            // Stamped last, right before the process is made, as the game's phases are.
            info.ArgumentList[^1] = DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The C floor did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The C floor did not end within 20 minutes.");
        }
        process.WaitForExit();
        return (process.ExitCode,
            stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList(),
            stderr.Result.Trim());
    }

    private static double Number(List<string> lines, string key) =>
        lines.FirstOrDefault(l => l.StartsWith(key + " ", StringComparison.Ordinal)) is { } line
            ? double.Parse(line[(key.Length + 1)..], CultureInfo.InvariantCulture)
            : throw new InvalidOperationException($"The C floor did not say its {key}.");

    private static (int code, string stdout, string stderr) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var o = p.StandardOutput.ReadToEndAsync();
            var e = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return (p.ExitCode, o.Result, e.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, "", e.Message);
        }
    }
}

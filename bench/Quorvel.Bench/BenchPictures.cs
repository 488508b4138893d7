using System.Diagnostics;
using Quorvel.Desktop.Drawing;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// What a picture's first showing costs on the CPU before its upload, file by file: reading and decoding it
/// (<see cref="PictureFile.Load"/>), then its mipmap chain and packing as the picture cache makes them. Run it on
/// the repository's assets and on a published build's to compare PNG with the game's own form:
///   Quorvel.Bench --pictures ASSETS_DIR [ROUNDS]
/// Each figure is the fastest of the rounds (default 5), in milliseconds; "cpu ms" is the decode's processor time
/// over all threads (a paper of the game's own form decodes its bands side by side), which other programs' load
/// does not stretch as it does the wall-clock time; "ahead ms" is what the frame of its first showing still costs
/// when the game had it read ahead (its pixels made the library's image, the chain and the packing).
/// </summary>
internal static class BenchPictures
{
    public static int Run(string assets, int rounds, TextWriter output)
    {
        var folder = Path.Combine(assets, "Sprites");
        var files = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(folder, "*" + PictureCodec.Extension, SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            output.WriteLine($"no pictures under {folder}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        double loadSum = 0, chainSum = 0, loadMax = 0, chainMax = 0, cpuSum = 0, aheadSum = 0, aheadMax = 0;
        var owned = 0;
        output.WriteLine($"{"picture",-36} {"bytes",9} {"decode ms",10} {"cpu ms",8} {"+chain ms",10} {"ahead ms",9}");
        foreach (var file in files)
        {
            double load = double.MaxValue, whole = double.MaxValue, cpu = double.MaxValue;
            for (var r = 0; r < rounds; r++)
            {
                var processor = Process.GetCurrentProcess().TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                var image = PictureFile.Load(file);
                var decoded = clock.Elapsed.TotalMilliseconds;
                cpu = Math.Min(cpu, (Process.GetCurrentProcess().TotalProcessorTime - processor).TotalMilliseconds);
                if (!Raylib.IsImageValid(image))
                {
                    output.WriteLine($"{file}: cannot be read");
                    return 1;
                }
                PictureFormat.MakeChain(ref image);
                PictureFormat.Pack(ref image, PictureFormat.Smallest(image));
                var total = clock.Elapsed.TotalMilliseconds;
                Raylib.UnloadImage(image);
                load = Math.Min(load, decoded);
                whole = Math.Min(whole, total);
            }
            var ahead = double.NaN;
            if (PictureFile.IsOwn(file) && PictureFile.Decode(file, sideBySide: false) is { } readAhead)
            {
                for (var r = 0; r < rounds; r++)
                {
                    var clock = Stopwatch.StartNew();
                    var image = PictureFile.ToImage(readAhead);
                    PictureFormat.MakeChain(ref image);
                    PictureFormat.Pack(ref image, PictureFormat.Smallest(image));
                    ahead = r == 0 ? clock.Elapsed.TotalMilliseconds : Math.Min(ahead, clock.Elapsed.TotalMilliseconds);
                    Raylib.UnloadImage(image);
                }
                aheadSum += ahead;
                aheadMax = Math.Max(aheadMax, ahead);
                owned++;
            }
            loadSum += load;
            cpuSum += cpu;
            chainSum += whole;
            loadMax = Math.Max(loadMax, load);
            chainMax = Math.Max(chainMax, whole);
            output.WriteLine(FormattableString.Invariant(
                $"{Path.GetRelativePath(folder, file),-36} {new FileInfo(file).Length,9} {load,10:0.0} {cpu,8:0.0} {whole,10:0.0} {(double.IsNaN(ahead) ? "-" : ahead.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)),9}"));
        }
        output.WriteLine(FormattableString.Invariant(
            $"{files.Length} pictures: decode {loadSum / files.Length:0.0} ms on average ({cpuSum / files.Length:0.0} ms of processor time), {loadMax:0.0} at most; with the chain {chainSum / files.Length:0.0} ms, {chainMax:0.0} at most"));
        if (owned > 0)
            output.WriteLine(FormattableString.Invariant(
                $"{owned} of our own form, read ahead: the first showing's frame {aheadSum / owned:0.0} ms on average, {aheadMax:0.0} at most"));
        return 0;
    }
}

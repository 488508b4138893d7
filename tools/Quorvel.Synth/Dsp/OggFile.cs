using System.Diagnostics;

namespace Quorvel.Synth.Dsp;

/// <summary>
/// Ogg Vorbis copies of the long clips, which the game ships in place of their WAVs, made and checked with
/// vorbis-tools (oggenc, oggdec).
/// </summary>
public static class OggFile
{
    /// <summary>Clips at least this long are shipped compressed; short ones stay WAV, where the saving is small.</summary>
    public const double MinSeconds = 1.0;

    // Quality 5 (about 160 kb/s stereo) keeps the music's room tone free of swirl.
    private const string Quality = "5";

    /// <summary>A seam jump above this many typical steps is heard as a click.</summary>
    public const double MaxSeamRatio = 2.0;

    /// <summary>Encodes WAV to OGG and decodes it again to compare: same length, and for a loop, how its seam came through.</summary>
    public static (long bytes, double seam) Encode(string wav, string ogg, bool loops, int serial)
    {
        Run("oggenc", "-Q", "-q", Quality, "--serial", serial.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-o", ogg, wav);
        var decoded = Path.Combine(Path.GetTempPath(), $"quorvel-synth-{Environment.ProcessId}-{serial}.wav");
        try
        {
            Run("oggdec", "-Q", "-o", decoded, ogg);
            var original = WavFile.Read(wav);
            var back = WavFile.Read(decoded);
            if (back.Length != original.Length || back[0].Length != original[0].Length)
            {
                throw new InvalidDataException(
                    $"{ogg} decodes to {back[0].Length} frames of {back.Length} channels, not {original[0].Length} of {original.Length}");
            }

            return (new FileInfo(ogg).Length, loops ? back.Max(Master.SeamRatio) : 0);
        }
        finally
        {
            File.Delete(decoded);
        }
    }

    private static void Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException(tool + " did not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"{tool} is missing: install vorbis-tools (apt-get install vorbis-tools).");
        }

        using (process)
        {
            string err = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {err.Trim()}");
            }
        }
    }
}

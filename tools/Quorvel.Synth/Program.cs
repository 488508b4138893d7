/*
 * Renders the list of clips in parallel, finishes their levels, then writes the WAVs, the Ogg
 * copies and a report table one clip at a time. Each clip passes through Finish before anything is
 * written, so the table describes the finished samples. Clips long enough for compression also go
 * through OggFile.Encode, which runs external tools and ends the run with an exception if they
 * fail. The exit code is 1 when no folder is found or a compressed loop joins badly, otherwise 0.
 */
using Quorvel.Synth.Clips;
using Quorvel.Synth.Dsp;

namespace Quorvel.Synth;

/// <summary>Renders every clip of the game into assets/Sounds. Same seeds, same files.</summary>
public static class Program
{
    // A hair under -1 dBFS so rounding to 16 bits cannot land above it.
    private const double CeilingDb = -1.02;

    /// <summary>
    /// Position matters: index + 1 becomes the clip's Ogg serial, so inserting an entry changes the
    /// serial of those after it. The entries run concurrently and must not share mutable state.
    /// </summary>
    private static readonly Func<Clip>[] AllClips =
    [
        MainBgm.Render,
        PanelSounds.KeypadOpen,
        PanelSounds.KeypadClose,
        PanelSounds.KeyBeep,
        PanelSounds.Tap,
        PanelSounds.Reply,
        FaxArrival.Render,
        EndingSounds.KeyboardTyping,
        EndingSounds.Static,
        EndingSounds.AfterNoise,
        TitleSounds.NewGame,
        TitleSounds.Opening,
        TitleBgm.Render,
    ];

    public static int Main(string[] args)
    {
        string? folder = args.Length > 0 ? args[0] : FindSoundsFolder();
        if (folder is null)
        {
            Console.Error.WriteLine("Cannot find assets/Sounds; run from inside the repository or pass the folder.");
            return 1;
        }

        Directory.CreateDirectory(folder);
        var clips = new Clip[AllClips.Length];
        // Results are stored by index, so output order does not depend on which render ends first.
        Parallel.For(0, AllClips.Length, i => clips[i] = Finish(AllClips[i]()));

        Console.WriteLine($"{"file",-22} {"sec",6} {"ch",2} {"peak dB",8} {"rms dB",7} {"seam",6} {"ogg KB",7} {"ogg seam",8}");
        var clicks = new List<string>();
        for (var n = 0; n < clips.Length; n++)
        {
            var clip = clips[n];
            var wav = Path.Combine(folder, clip.FileName);
            WavFile.Write(wav, clip.Channels);
            string seam = clip.Loops ? clip.Channels.Max(Master.SeamRatio).ToString("0.00") : "-";
            string oggSize = "-", oggSeam = "-";
            var ogg = Path.ChangeExtension(wav, ".ogg");
            if (clip.Channels[0].Duration >= OggFile.MinSeconds)
            {
                // A fixed stream number per clip, so that a rebuild gives the same files.
                var (bytes, join) = OggFile.Encode(wav, ogg, clip.Loops, serial: n + 1);
                oggSize = (bytes / 1024.0).ToString("0");
                if (clip.Loops)
                {
                    oggSeam = join.ToString("0.00");
                    if (join > OggFile.MaxSeamRatio)
                    {
                        clicks.Add($"{Path.GetFileName(ogg)} (seam {join:0.00})");
                    }
                }
            }
            else
            {
                // Removes a copy left from a run in which the clip was longer; Delete does nothing
                // if the file is absent.
                File.Delete(ogg);
            }

            Console.WriteLine(
                $"{clip.FileName,-22} {clip.Channels[0].Duration,6:0.000} {clip.Channels.Length,2} " +
                $"{Master.ToDb(Master.Peak(clip.Channels)),8:0.00} {Master.ToDb(Master.Rms(clip.Channels)),7:0.00} {seam,6} " +
                $"{oggSize,7} {oggSeam,8}");
        }

        Console.WriteLine($"Wrote {clips.Length} clips to {folder}");
        if (clicks.Count > 0)
        {
            Console.Error.WriteLine("These loops click where they join once compressed: " + string.Join(", ", clicks));
            // The files are already written by now; the code only tells the calling script that a
            // seam failed.
            return 1;
        }

        return 0;
    }

    /// <summary>Loops keep to periodic steps only; one-shots also get edge fades so they start and stop clean.</summary>
    private static Clip Finish(Clip clip)
    {
        // The order matters. Limiting can shift the mean, so RemoveMean follows Level; subtracting
        // the mean can raise a peak, so KeepUnder follows that, at -1.07 dB or about 0.884. The
        // fades come last because their gain never exceeds 1 and so cannot break the ceiling.
        Master.RemoveDc(clip.Channels, clip.Loops);
        Master.Level(clip.Channels, clip.TargetRmsDb, CeilingDb, maxReductionDb: 6, clip.Loops);
        Master.RemoveMean(clip.Channels);
        Master.KeepUnder(clip.Channels, CeilingDb - 0.05);
        if (!clip.Loops)
        {
            Master.FadeEdges(clip.Channels, 0.001, clip.FadeOut);
        }

        return clip;
    }

    private static string? FindSoundsFolder()
    {
        // Climbs from the working directory to the root first, then from the program's own folder.
        // The result need not exist yet, since Main creates it.
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx")))
                {
                    return Path.Combine(dir.FullName, "assets", "Sounds");
                }
            }
        }

        return null;
    }
}

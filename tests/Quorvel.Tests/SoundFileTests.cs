/*
 * Checks how clip lengths are measured and which file an engine picks for a clip name. The first
 * test goes through the shipped assets and compares every Ogg file with the WAV of the same name
 * beside it. The second builds a small asset folder of its own, points an Engine at it and loads
 * clips by bare name.
 */
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The long clips ship as Ogg Vorbis: their lengths, on which the game's timing rests, stay the WAVs'.</summary>
public class SoundFileTests
{
    [Fact]
    public void Every_compressed_clip_is_exactly_as_long_as_the_clip_it_was_made_from()
    {
        var oggs = Directory.GetFiles(Path.Combine(TestGame.AssetRoot, "Sounds"), "*.ogg");
        // The two music loops and the longer sounds.
        Assert.Contains(oggs, f => f.EndsWith("main_bgm.ogg", StringComparison.Ordinal));
        Assert.Contains(oggs, f => f.EndsWith("title_bgm.ogg", StringComparison.Ordinal));
        // The two checks above also keep this loop from passing on an empty list.
        foreach (var ogg in oggs)
        {
            var wav = Path.ChangeExtension(ogg, ".wav");
            Assert.True(File.Exists(wav), $"{ogg} has no source clip");
            // 1.5 / 44100 s is about 34 µs, one and a half sample periods at 44.1 kHz: one sample
            // of difference passes, two fail.
            Assert.True(Math.Abs(ResourceLoader.OggLength(ogg) - ResourceLoader.WavLength(wav)) < 1.5 / 44100, Path.GetFileName(ogg));
        }
    }

    [Fact]
    public void A_clip_is_read_from_its_ogg_file_when_there_is_one_else_its_wav_and_a_broken_ogg_has_no_length()
    {
        var root = DesktopProgram.TempDir();
        try
        {
            var sounds = Directory.CreateDirectory(Path.Combine(root, "Sounds")).FullName;
            var source = Path.Combine(TestGame.AssetRoot, "Sounds");
            File.Copy(Path.Combine(source, "noise.ogg"), Path.Combine(sounds, "both.ogg"));
            File.Copy(Path.Combine(source, "noise.wav"), Path.Combine(sounds, "both.wav"));
            File.Copy(Path.Combine(source, "tap.wav"), Path.Combine(sounds, "wav.wav"));
            // Has the OggS marker but no valid page behind it, so looking at the first four bytes
            // alone would take it for a clip.
            File.WriteAllBytes(Path.Combine(sounds, "broken.ogg"), "OggS not really a stream"u8.ToArray());
            var engine = new Engine(new Platform
            {
                AssetRoot = root,
                Settings = new MemoryPlayerPrefs(),
                Links = new RecordingLinkOpener(),
                Network = new ManualNetwork(),
                Date = new FixedDate(new DateOnly(2026, 3, 9)),
                Splash = new ManualSplash(),
                Log = new RecordingLog(),
            });

            var both = engine.Resources.LoadClip("both");
            Assert.EndsWith("both.ogg", both.Path, StringComparison.Ordinal);
            Assert.Equal(4f, both.Length, 3);
            var wav = engine.Resources.LoadClip("wav");
            Assert.EndsWith("wav.wav", wav.Path, StringComparison.Ordinal);
            Assert.Equal(0.1f, wav.Length, 3);
            // A broken or missing clip still comes back as an object; its length of 0 is the sign,
            // not a null or an exception.
            Assert.Equal(0f, engine.Resources.LoadClip("broken").Length);
            Assert.Equal(0f, engine.Resources.LoadClip("missing").Length);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

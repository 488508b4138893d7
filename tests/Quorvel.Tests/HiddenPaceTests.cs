using System.Buffers.Binary;
using Quorvel.Desktop.Audio;
using Quorvel.Desktop.Windowing;

namespace Quorvel.Tests;

/// <summary>
/// A hidden window wakes seldom, yet comes back at its next wake (at once where it waits for its events) and never
/// lets a streamed sound run dry: its pace
/// and the streams' buffers, on a stepped clock whose sleeps end late as a loaded machine's do.
/// </summary>
public class HiddenPaceTests
{
    private const long Frequency = 1_000_000;

    /// <summary>A clock in microseconds that moves only when the loop sleeps, each sleep late by up to <paramref name="lateMs"/>.</summary>
    private sealed class SteppedClock(int lateMs, int seed = 39)
    {
        private readonly Random random = new(seed);
        public long Now { get; private set; }
        public int Sleeps { get; private set; }
        public double Seconds => Now / (double)Frequency;

        public FramePacer Pacer() => new(() => Now, Sleep, Frequency);

        private void Sleep(int ms)
        {
            Sleeps++;
            Now += ms * 1000L + (lateMs > 0 ? random.Next(lateMs * 1000) : 0);
        }
    }

    /// <summary>The moments at which hidden frames begin over <paramref name="seconds"/>, and those of every wake between them.</summary>
    private static (List<double> frames, List<double> wakes) Hidden(SteppedClock clock, double seconds, Func<double, bool>? keepWaiting = null)
    {
        var pacer = clock.Pacer();
        var frames = new List<double>();
        var wakes = new List<double>();
        while (clock.Seconds < seconds)
        {
            frames.Add(clock.Seconds);
            HiddenPace.Wait(pacer, () => wakes.Add(clock.Seconds), () => keepWaiting?.Invoke(clock.Seconds) ?? true);
        }
        return (frames, wakes);
    }

    [Fact]
    public void A_hidden_second_has_five_frames_and_ten_wakes()
    {
        var clock = new SteppedClock(lateMs: 0);
        var (frames, wakes) = Hidden(clock, 10);

        Assert.InRange(frames.Count, 49, 51);
        Assert.InRange(wakes.Count, 99, 101);
        // Every wake is a sleep: nothing spins between them.
        Assert.Equal(wakes.Count, clock.Sleeps);
        Assert.All(frames.Zip(frames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.19, HiddenPace.FrameSeconds + 0.002));
        // The clock counts every hidden frame whole.
        Assert.True(HiddenPace.FrameSeconds < Quorvel.Runtime.GameTime.MaxRealDelta);
    }

    [Theory]
    [InlineData(3.000)]
    [InlineData(3.050)]
    [InlineData(3.199)]
    public void A_window_shown_again_gets_its_frame_at_the_next_wake(double shownAt)
    {
        var clock = new SteppedClock(lateMs: 0);
        var (frames, _) = Hidden(clock, shownAt + 1, now => now < shownAt);

        var first = frames.First(f => f >= shownAt);
        Assert.InRange(first - shownAt, 0, 1.0 / HiddenPace.WakesPerSecond + 0.002);
    }

    /// <summary>
    /// The stream's two halves as the library plays them: while one plays, the other must have been refilled since
    /// it ran out, or the sound stops until the next refill. The moments at which a half ran dry.
    /// </summary>
    private static List<double> Gaps(List<double> refills, double half)
    {
        var gaps = new List<double>();
        // Both halves full at the first refill; half k runs out at start + k·half and must be refilled before the
        // other runs out too.
        var start = refills[0];
        for (var k = 1; start + (k + 1) * half < refills[^1]; k++)
        {
            var emptied = start + k * half;
            if (!refills.Any(f => f > emptied && f <= emptied + half))
                gaps.Add(emptied + half);
        }
        return gaps;
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void Streams_outlast_a_hidden_wait_even_with_late_wakes(int sampleRate)
    {
        var half = AudioPlayer.HalfStreamSeconds(sampleRate);
        Assert.True(half >= 2.0 / HiddenPace.WakesPerSecond, $"a half of {half:0.000} s against a hidden wake's {1.0 / HiddenPace.WakesPerSecond} s");

        // Each sleep up to 60 ms late, as the machine's load may make it.
        var (frames, wakes) = Hidden(new SteppedClock(lateMs: 60), 120);
        var refills = frames.Concat(wakes).Order().ToList();
        Assert.Empty(Gaps(refills, half));
        // With the library's own default half (a thirtieth of a second) the sound would run dry at this pace: the
        // model can tell.
        Assert.NotEmpty(Gaps(refills, 1.0 / 30));
    }

    /// <summary>
    /// A hidden window that waits for its events: the frames' moments and every return of the wait, with the window's
    /// events at <paramref name="events"/> (each ends a wait at once) and each wait that runs its course late by up to
    /// <paramref name="lateMs"/>.
    /// </summary>
    private static (List<double> frames, List<double> returns) Waiting(double seconds, double[] events, int lateMs, Func<double, bool>? keepWaiting = null)
    {
        var random = new Random(39);
        var frames = new List<double>();
        var returns = new List<double>();
        var now = 0L;
        bool Until(double wait)
        {
            var due = now + (long)(wait * Frequency);
            var next = events.Select(e => (long)(e * Frequency)).Where(e => e > now).DefaultIfEmpty(long.MaxValue).Min();
            now = next <= due ? next : due + (lateMs > 0 ? random.Next(lateMs * 1000) : 0);
            returns.Add(now / (double)Frequency);
            return next <= due;
        }
        var paced = new FramePacer(() => now, _ => { }, Frequency);
        while (now / (double)Frequency < seconds)
        {
            frames.Add(now / (double)Frequency);
            HiddenPace.Wait(paced, Until, () => { }, () => keepWaiting?.Invoke(now / (double)Frequency) ?? true);
        }
        return (frames, returns);
    }

    [Fact]
    public void Waiting_for_its_events_a_hidden_window_keeps_five_frames_a_second_and_comes_back_at_once()
    {
        // Three events a second that change nothing (a property of the window's, say) only break the waits.
        var noise = Enumerable.Range(0, 30).Select(i => i / 3.0 + 0.013).ToArray();
        var (frames, returns) = Waiting(10, noise, lateMs: 0);
        Assert.InRange(frames.Count, 49, 51);
        Assert.True(returns.Count > frames.Count + 20, "the events ended waits early");

        var (back, _) = Waiting(5, new[] { 3.0417 }, lateMs: 0, now => now < 3.0417);
        Assert.Contains(3.0417, back.Select(f => Math.Round(f, 4)));
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void Streams_outlast_a_hidden_frames_wait_when_the_window_waits_for_its_events(int sampleRate)
    {
        var half = AudioPlayer.HalfStreamSeconds(sampleRate);
        Assert.True(half >= 2 * HiddenPace.FrameSeconds, $"a half of {half:0.000} s against a hidden frame's {HiddenPace.FrameSeconds} s");
        var (_, refills) = Waiting(120, Array.Empty<double>(), lateMs: 60);
        Assert.Empty(Gaps(refills, half));
        Assert.NotEmpty(Gaps(refills, 1.0 / 30));
    }

    [Fact]
    public void Every_clip_the_game_plays_has_a_rate_its_stream_buffer_covers()
    {
        var sounds = Path.Combine(TestGame.RepoRoot, "assets", "Sounds");
        var files = Directory.GetFiles(sounds, "*.ogg").Concat(Directory.GetFiles(sounds, "*.wav")).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
            Assert.InRange(SampleRate(file), 8000, AudioPlayer.MaxSampleRate);
    }

    /// <summary>The sample rate in a WAV file's format chunk, or in an Ogg Vorbis file's first packet.</summary>
    private static int SampleRate(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (file.EndsWith(".wav", StringComparison.Ordinal))
        {
            for (var at = 12; at + 8 <= bytes.Length; at += 8 + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4)))
                if (bytes.AsSpan(at, 4).SequenceEqual("fmt "u8))
                    return BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 12));
            throw new InvalidDataException(file + " has no format chunk");
        }
        // The first page holds the identification packet: 1, "vorbis", version, channels, rate.
        var segments = bytes[26];
        var packet = 27 + segments;
        Assert.True(bytes.AsSpan(packet, 7).SequenceEqual("\u0001vorbis"u8), file + " does not start with a Vorbis header");
        return BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(packet + 12));
    }
}

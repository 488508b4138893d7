using Quorvel.Synth.Dsp;
using Quorvel.Synth.Voices;

namespace Quorvel.Synth.Clips;

/// <summary>
/// The locked room at night: four slow pad chords over an A pedal, a far clock, two pale glints and the
/// air of the room. 32 s, periodic by construction: every note wraps, steady tones are fitted to the loop.
/// </summary>
public static class MainBgm
{
    private const double Length = 32.0;
    private const double ChordLength = 8.0;

    // Am9, Fmaj7#11, Dm(add9) with its E-F rub, E7sus(b9): never quite at rest over the A pedal.
    private static readonly int[][] Chords =
    [
        [60, 64, 67, 71],
        [53, 57, 64, 71],
        [50, 57, 64, 65],
        [52, 59, 62, 65, 69],
    ];

    public static Clip Render()
    {
        var rng = new Rng(0x3A1B);
        int samples = Signal.Samples(Length);
        var mix = new StereoSignal(samples);

        for (int c = 0; c < Chords.Length; c++)
        {
            foreach (int note in Chords[c])
            {
                var pad = Instruments.Pad(Osc.Midi(note), ChordLength + 0.6, 2.8, 4.0, 1400, rng);
                mix.Mix(pad, c * ChordLength, 0.2, wrap: true);
            }
        }

        mix.Mix(Drone(samples), 0, 0.3, 0);
        Clock(mix, rng);
        mix.Mix(Glint(Osc.Midi(83), 6.0), 3.0, 0.035, -0.4, wrap: true);
        mix.Mix(Glint(Osc.Midi(80), 6.0), 19.0, 0.03, 0.45, wrap: true);

        foreach (var channel in mix.Channels)
        {
            channel.Mix(Noise.Pink(samples, rng, circular: true).Run(OnePole.LowPass(500), true), 0, 0.05);
        }

        mix.Left.Run(new Reverb(0.85, 0.5, 0.3, 1.0), circular: true);
        mix.Right.Run(new Reverb(0.85, 0.5, 0.3, 1.0, spread: 23), circular: true);
        return new Clip("main_bgm.wav", mix.Channels, true, -20);
    }

    /// <summary>A low A with a slow beat against a near twin and a faint E, breathing twice a loop.</summary>
    private static Signal Drone(int samples)
    {
        double a = Osc.FitToLoop(55.0, samples);
        Partial[] partials =
        [
            new(1, 1.0),
            new(Osc.FitToLoop(55.125, samples) / a, 0.6),
            new(2, 0.25),
            new(3, 0.08),
            new(Osc.FitToLoop(82.41, samples) / a, 0.3),
        ];
        return Osc.Partials(Length, a, partials).Shape(Env.Wobble(2 / Length, 0.25));
    }

    /// <summary>A clock in the next room: tick and tock a little apart in pitch, once a second.</summary>
    private static void Clock(StereoSignal mix, Rng rng)
    {
        for (int second = 0; second < (int)Length; second++)
        {
            double hz = second % 2 == 0 ? 3200 : 2700;
            var tick = Percussion.Tick(rng, hz, 6, 0.0015);
            tick.Mix(Percussion.Ping(hz * 0.56, 0.003), 0, 0.3);
            tick.Run(OnePole.LowPass(5000));
            mix.Mix(tick, second + 0.5, 0.12, 0.35, wrap: true);
        }
    }

    /// <summary>A thin high tone that swells and goes, with a slow uncertain vibrato.</summary>
    private static Signal Glint(double hz, double seconds) =>
        Osc.Sweep(seconds, t => hz * (1 + (0.003 * Math.Sin(2 * Math.PI * 4.5 * t))))
            .Shape(Env.Adsr(2.0, 0.1, 1.0, seconds - 2.5, 2.5));
}

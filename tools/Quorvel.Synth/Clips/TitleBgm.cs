using Quorvel.Synth.Dsp;
using Quorvel.Synth.Voices;

namespace Quorvel.Synth.Clips;

/// <summary>
/// The title waltz: a music-box tune over soft piano and a pad, in D minor, 3/4 at 90 beats a minute,
/// sixteen bars (32 s). Tails and echoes wrap round, so the loop is seamless.
/// </summary>
public static class TitleBgm
{
    private const double Beat = 2.0 / 3.0;
    private const double Bar = 3 * Beat;
    private const int Bars = 16;

    /// <summary>One chord per two bars: bass note and the pad's voicing.</summary>
    private static readonly (int Bass, int[] Voicing)[] Chords =
    [
        (38, [53, 57, 60, 64]),
        (34, [53, 57, 62, 65]),
        (43, [58, 62, 65, 69]),
        (45, [55, 61, 64, 69]),
        (38, [53, 57, 60, 64]),
        (36, [53, 57, 60, 64]),
        (43, [58, 62, 64, 67]),
        (45, [61, 64, 67, 70]),
    ];

    /// <summary>The tune: bar (from 0), beat within the bar, note.</summary>
    private static readonly (int Bar, double Beat, int Note)[] Tune =
    [
        (0, 0, 81), (0, 1, 86), (0, 2, 88),
        (1, 0, 89), (1, 1.5, 88), (1, 2, 86),
        (2, 0, 84), (2, 1, 86), (2, 2, 81),
        (3, 0, 77),
        (4, 0, 82), (4, 1, 81), (4, 2, 79),
        (5, 0, 86), (5, 1.5, 84), (5, 2, 82),
        (6, 0, 81), (6, 1, 79), (6, 2, 76),
        (7, 0, 86), (7, 1, 85),
        (8, 0, 81), (8, 1, 86), (8, 2, 88),
        (9, 0, 89), (9, 1, 91), (9, 2, 93),
        (10, 0, 91), (10, 1, 88), (10, 2, 84),
        (11, 0, 81), (11, 2, 79),
        (12, 0, 82), (12, 1, 86), (12, 2, 88),
        (13, 0, 91), (13, 1, 89), (13, 2, 88),
        (14, 0, 85), (14, 1, 88), (14, 2, 82),
        (15, 0, 81), (15, 2, 76),
    ];

    public static Clip Render()
    {
        var rng = new Rng(0x717E);
        int samples = Signal.Samples(Bars * Bar);
        var mix = new StereoSignal(samples);

        var box = new Signal(samples);
        foreach (var (bar, beat, note) in Tune)
        {
            box.Mix(Instruments.MusicBox(Osc.Midi(note), 2.6, rng), (bar * Bar) + (beat * Beat), 0.5, wrap: true);
        }

        mix.Mix(box, 0, 1.0, -0.1);
        var echo = box.Copy().Run(new Echo(0.75 * Beat, 0.35, 1.0, 0.0, 3000), circular: true);
        mix.Mix(echo, 0, 0.3, 0.7);

        for (int c = 0; c < Chords.Length; c++)
        {
            var (bass, voicing) = Chords[c];
            double start = c * 2 * Bar;
            foreach (int note in voicing)
            {
                mix.Mix(Instruments.Pad(Osc.Midi(note), (2 * Bar) + 0.3, 1.0, 2.0, 1200, rng), start, 0.1, wrap: true);
            }

            // Waltz accompaniment: bass on one, two chord tones on two and three.
            for (int b = 0; b < 2; b++)
            {
                double barStart = start + (b * Bar);
                mix.Mix(Instruments.Piano(Osc.Midi(bass), 2.4, 0.45, rng), barStart, 0.22, -0.1, wrap: true);
                foreach (int beat in new[] { 1, 2 })
                {
                    foreach (int note in voicing[1..3])
                    {
                        mix.Mix(Instruments.Piano(Osc.Midi(note), 1.6, 0.3, rng), barStart + (beat * Beat), 0.09, 0.15, wrap: true);
                    }
                }
            }
        }

        mix.Left.Run(new Reverb(0.8, 0.45, 0.28, 1.0), circular: true);
        mix.Right.Run(new Reverb(0.8, 0.45, 0.28, 1.0, spread: 23), circular: true);
        return new Clip("title_bgm.wav", mix.Channels, true, -18);
    }
}

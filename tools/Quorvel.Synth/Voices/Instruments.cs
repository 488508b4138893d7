using Quorvel.Synth.Dsp;

namespace Quorvel.Synth.Voices;

/// <summary>The pitched voices of the music and of the ending cue.</summary>
public static class Instruments
{
    /// <summary>
    /// A soft pad note: three slightly detuned additive voices spread left, centre and right, with the
    /// upper harmonics rolled off above <paramref name="brightness"/> Hz.
    /// </summary>
    public static StereoSignal Pad(double hz, double gateOff, double attack, double release, double brightness, Rng rng)
    {
        double length = gateOff + release;
        var stereo = StereoSignal.OfSeconds(length);
        double[] detuneCents = [-7, 0, 6];
        double[] pans = [-0.65, 0, 0.65];
        for (int v = 0; v < detuneCents.Length; v++)
        {
            double f = hz * Math.Pow(2, detuneCents[v] / 1200);
            var partials = Enumerable.Range(1, 14)
                .Select(n => new Partial(n, Math.Pow(n, -1.3) * Math.Exp(-f * n / brightness), 0, rng.Next()));
            var voice = Osc.Partials(length, f, partials)
                .Shape(Env.Wobble(rng.Range(0.15, 0.3), 0.08, rng.Range(0, 6.28)))
                .Shape(Env.Adsr(attack, attack, 0.85, gateOff, release));
            stereo.Mix(voice, 0, 0.33, pans[v]);
        }

        return stereo;
    }

    /// <summary>
    /// A piano-like string: stretched (inharmonic) partials, a strike point that thins some of them, two
    /// strings a hair apart for the slow beat, a fast then slow decay, and a soft hammer knock.
    /// </summary>
    public static Signal Piano(double hz, double seconds, double velocity, Rng rng)
    {
        const double inharmonicity = 0.00035;
        const double strikePoint = 1.0 / 7.3;
        double baseDecay = 2.8 * Math.Pow(110 / hz, 0.35);
        var partials = new List<Partial>();
        for (int n = 1; n <= 28; n++)
        {
            double ratio = n * Math.Sqrt(1 + (inharmonicity * n * n));
            if (hz * ratio > 9000)
            {
                break;
            }

            double level = Math.Abs(Math.Sin(Math.PI * n * strikePoint)) / Math.Pow(n, 0.9)
                * Math.Exp(-n * (0.25 - (0.12 * velocity)));
            double slow = baseDecay / (1 + (0.18 * n));
            foreach (double cents in new[] { -0.7, 0.8 })
            {
                double r = ratio * Math.Pow(2, cents / 1200);
                partials.Add(new Partial(r, level, slow, rng.Next(), slow * 0.18, 0.65));
            }
        }

        var note = Osc.Partials(seconds, hz, partials).Shape(Env.Rise(0.003));
        var hammer = Noise.Burst(0.06, 0.001, 0.008, rng).Chain(Biquad.LowPass(hz * 6), Biquad.HighPass(hz * 0.8));
        note.Mix(hammer, 0, 0.25 * velocity);
        return note.Shape(Env.Fades(seconds, 0, Math.Min(0.05, seconds / 4)));
    }

    /// <summary>A music-box tine: a pure fundamental with a quick metallic overtone and a tiny pluck.</summary>
    public static Signal MusicBox(double hz, double seconds, Rng rng)
    {
        double decay = Math.Clamp(1.6 * Math.Pow(880 / hz, 0.6), 0.4, 2.5);
        Partial[] partials =
        [
            new(1, 1.0, decay),
            new(2, 0.10, decay * 0.5),
            new(3.01, 0.05, decay * 0.25),
            new(5.43, 0.16, 0.09),
            new(8.9, 0.05, 0.035),
        ];
        var tine = Osc.Partials(seconds, hz, partials).Shape(Env.Rise(0.0015));
        tine.Mix(Percussion.Tick(rng, Math.Min(hz * 6, 12000), 2, 0.0015), 0, 0.08);
        return tine.Shape(Env.Fades(seconds, 0, Math.Min(0.05, seconds / 4)));
    }

    /// <summary>An electronic chime: a sine with a little hollow third harmonic, dying fast.</summary>
    public static Signal Chime(double hz, double seconds, double decay)
    {
        Partial[] partials = [new(1, 1.0, decay), new(2, 0.12, decay * 0.6), new(3, 0.22, decay * 0.5)];
        return Osc.Partials(seconds, hz, partials).Shape(Env.Rise(0.004)).Shape(Env.Fades(seconds, 0, 0.03));
    }
}

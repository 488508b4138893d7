using Quorvel.Synth.Dsp;

namespace Quorvel.Synth.Voices;

/// <summary>Short struck sounds: ticks, rings, thumps and metal. Each returns a fresh signal starting at its onset.</summary>
public static class Percussion
{
    /// <summary>A noise burst through a band-pass: clicks of plastic, paper and keys.</summary>
    public static Signal Tick(Rng rng, double hz, double q, double decay)
    {
        double length = (decay * 9) + 0.003;
        return Noise.Burst(length, 0.0002, decay, rng).Run(Biquad.BandPass(hz, q));
    }

    /// <summary>A damped resonance that starts from zero, so it never clicks by itself.</summary>
    public static Signal Ping(double hz, double decay) =>
        Osc.Partials((decay * 9) + 0.002, hz, [new Partial(1, 1, decay)]);

    /// <summary>A low hit whose pitch falls from startHz to endHz: doors, bolts, a tube switching off.</summary>
    public static Signal Thump(double startHz, double endHz, double drop, double decay) =>
        Osc.Sweep((decay * 8) + 0.01, t => endHz + ((startHz - endHz) * Math.Exp(-t / drop)))
            .Shape(Env.Perc(0.002, decay));

    /// <summary>A struck piece of metal: a few inharmonic modes, the higher dying sooner, plus the hit's noise.</summary>
    public static Signal Metal(Rng rng, double hz, double decay, params double[] ratios)
    {
        var partials = ratios.Select((r, i) => new Partial(r, 1.0 / (1 + i), decay / (1 + (0.6 * i)), rng.Next()));
        var ring = Osc.Partials(decay * 6, hz, partials).Shape(Env.Perc(0.0008, decay * 3));
        ring.Mix(Tick(rng, hz * ratios[^1], 1.5, 0.002), 0, 0.6);
        return ring;
    }
}

using Quorvel.Synth.Dsp;
using Quorvel.Synth.Voices;

namespace Quorvel.Synth.Clips;

/// <summary>A fax taking a page: the line handshake, then the printer feeding the page out, then the cutter.</summary>
public static class FaxArrival
{
    public static Clip Render()
    {
        var rng = new Rng(0xFA0);
        var fax = Signal.OfSeconds(7.0);

        fax.Mix(Relay(rng), 0.01, 0.5);
        fax.Mix(Modem.PhoneLine(Handshake(rng)), 0, 0.5);

        // The motor engages and prints eleven bands of lines; a few bands are blank paper (no head hiss).
        fax.Mix(Relay(rng), 2.02, 0.7);
        var bands = Enumerable.Range(0, 11)
            .Select(i => (Length: 0.27, Gap: 0.09, Ink: i is 3 or 8 ? 0.0 : rng.Range(0.6, 1.0)))
            .ToList();
        Printer.Print(fax, 2.08, bands, 96, 0.55, rng);

        // The page is pushed out in one fast run, then cut.
        Printer.Print(fax, 6.04, [(0.65, 0, 0)], 190, 0.42, rng);
        fax.Mix(Cutter(rng), 6.8, 0.9);
        return new Clip("fax_arrival.wav", [fax], false, -14, 0.03);
    }

    /// <summary>Answer tone, the V.21 flag warble, two chirps and a burst of training, as heard on the line.</summary>
    private static Signal Handshake(Rng rng)
    {
        var line = Signal.OfSeconds(2.0);
        line.Mix(Modem.Tone(0.85, 2100), 0.08, 0.5);
        line.Mix(Modem.Fsk(0.42, 1650, 1850, 300, Modem.Flags), 1.02, 0.45);
        line.Mix(Modem.Chirp(0.1, 1000, 2600), 1.5, 0.35);
        line.Mix(Modem.Chirp(0.1, 1000, 2600), 1.64, 0.35);
        line.Mix(Modem.Training(0.2, 1800, 1200, rng), 1.78, 0.45);
        return line;
    }

    private static Signal Relay(Rng rng)
    {
        var relay = Percussion.Metal(rng, 1400, 0.006, 1, 2.3, 3.9);
        relay.Mix(Percussion.Thump(220, 130, 0.01, 0.012), 0, 0.5);
        return relay;
    }

    /// <summary>The blade: a snap and a short dry shear.</summary>
    private static Signal Cutter(Rng rng)
    {
        var cut = Percussion.Tick(rng, 3000, 1, 0.001);
        cut.Mix(Percussion.Metal(rng, 2600, 0.01, 1, 1.7, 2.9), 0.002, 0.5);
        cut.Mix(Noise.Burst(0.1, 0.002, 0.018, rng).Run(Biquad.BandPass(4200, 1.2)), 0.004, 0.5);
        cut.Mix(Percussion.Tick(rng, 2200, 1.4, 0.0008), 0.028, 0.45);
        return cut;
    }
}

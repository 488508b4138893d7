using Quorvel.Synth.Dsp;
using Quorvel.Synth.Voices;

namespace Quorvel.Synth.Clips;

/// <summary>Sounds under the endings: the typing loop, the static loop and what is heard as the static dies.</summary>
public static class EndingSounds
{
    /// <summary>
    /// Irregular typing with word breaks on the space bar. The gaps are drawn first and then stretched to
    /// fill the loop exactly, so the gap across the seam is one of the drawn gaps.
    /// </summary>
    public static Clip KeyboardTyping()
    {
        const double length = 4.0;
        var rng = new Rng(0x7E7E);
        var typing = Signal.OfSeconds(length);

        var strokes = new List<(double Gap, bool Space)>();
        double total = 0;
        int wordLength = rng.Below(5) + 3;
        int sinceSpace = 0;
        while (total < length)
        {
            bool space = sinceSpace >= wordLength;
            double gap = space ? rng.Range(0.17, 0.27) : rng.Range(0.085, 0.2);
            if (rng.Chance(0.05))
            {
                gap += rng.Range(0.2, 0.35);
            }

            strokes.Add((gap, space));
            total += gap;
            sinceSpace = space ? 0 : sinceSpace + 1;
            if (space)
            {
                wordLength = rng.Below(5) + 3;
            }
        }

        double t = 0.02;
        foreach (var (gap, space) in strokes)
        {
            typing.Mix(space ? SpaceBar(rng) : Key(rng), t, rng.Range(0.75, 1.0), wrap: true);
            t += gap * length / total;
        }

        // A quiet room under the keys, and the desk they sit on.
        typing.Mix(Noise.Pink(typing.Length, rng, circular: true).Run(OnePole.LowPass(1500), true), 0, 0.01);
        typing.Run(new Reverb(0.25, 0.6, 0.12, 1.0), circular: true);
        return new Clip("keyboard_typing.wav", [typing], true, -15);
    }

    /// <summary>TV static: shaped hiss that flutters a little, crackle, a faint mains hum and line whistle.</summary>
    public static Clip Static()
    {
        const double length = 4.0;
        var rng = new Rng(0x57A7);
        int samples = Signal.Samples(length);
        var noise = Noise.White(samples, rng)
            .Chain(true, Biquad.HighPass(180), Biquad.Peak(3800, 0.8, 4), Biquad.LowPass(9500), OnePole.LowPass(14000));

        // Wobble rates are whole cycles per loop (0.5, 1.75 and 12.5 Hz over 4 s).
        noise.Shape(Env.Wobble(0.5, 0.08)).Shape(Env.Wobble(1.75, 0.05, 1.3)).Shape(Env.Wobble(12.5, 0.03));
        Crt.Crackle(noise, 0, length, 18, 0.5, rng, wrap: true);
        noise.Mix(Crt.Hum(length, 50, 0.6), 0, 0.045);
        noise.Mix(Osc.Tone(length, 15625), 0, 0.008);
        return new Clip("noise.wav", [noise], true, -16);
    }

    /// <summary>A picture tube switched off (thump, discharge, the whistle falling away), then one low string note.</summary>
    public static Clip AfterNoise()
    {
        var rng = new Rng(0xAF7E);
        var after = Signal.OfSeconds(4.0);
        after.Mix(Percussion.Tick(rng, 2500, 1, 0.001), 0.004, 0.3);
        after.Mix(Percussion.Thump(75, 38, 0.06, 0.12), 0.006, 0.9);
        after.Mix(Noise.Burst(0.12, 0.001, 0.015, rng).Run(Biquad.LowPass(900)), 0.006, 0.6);
        Crt.Crackle(after, 0.02, 0.35, 25, 0.15, rng);
        var whine = Crt.Whine(1.4, t => 700 + (15034 * Math.Exp(-t / 0.28))).Shape(Env.Perc(0.003, 0.3));
        after.Mix(whine, 0, 0.12);

        var note = Instruments.Piano(Osc.Midi(38), 3.2, 0.55, rng);
        var room = new Reverb(0.7, 0.5, 0.22, 1.0);
        after.Mix(note.Run(room), 0.8, 0.8);
        return new Clip("after_noise.wav", [after], false, -16, 0.6);
    }

    /// <summary>One key of an old keyboard: the press, the bottom-out knock, the spring, the release.</summary>
    private static Signal Key(Rng rng)
    {
        var key = Percussion.Tick(rng, rng.Range(2800, 4200), 1.5, 0.0007).Gain(0.6);
        double bottom = rng.Range(0.004, 0.008);
        key.Mix(Percussion.Tick(rng, rng.Range(1000, 1500), 2.5, 0.003), bottom, 1.0);
        key.Mix(Percussion.Ping(rng.Range(500, 800), 0.008), bottom, 0.5);
        key.Mix(Percussion.Ping(2400, 0.002), bottom, 0.12);
        double up = rng.Range(0.07, 0.12);
        key.Mix(Percussion.Tick(rng, 2300, 2, 0.0005), up, 0.35);
        key.Mix(Percussion.Ping(rng.Range(550, 650), 0.004), up, 0.12);
        return key;
    }

    /// <summary>The space bar: a longer bar, so a deeper thud and the rattle of its stabiliser wire.</summary>
    private static Signal SpaceBar(Rng rng)
    {
        var bar = Percussion.Tick(rng, 2000, 1, 0.001);
        bar.Mix(Percussion.Thump(240, 170, 0.01, 0.018), 0.006, 0.8);
        bar.Mix(Percussion.Tick(rng, 700, 1.5, 0.004), 0.006, 0.8);
        bar.Mix(Percussion.Tick(rng, 3200, 3, 0.0008), 0.012, 0.3);
        bar.Mix(Percussion.Tick(rng, 3000, 3, 0.0008), 0.019, 0.22);
        double up = rng.Range(0.11, 0.14);
        bar.Mix(Percussion.Tick(rng, 1500, 1.5, 0.0015), up, 0.4);
        bar.Mix(Percussion.Thump(220, 180, 0.01, 0.01), up, 0.3);
        return bar;
    }
}

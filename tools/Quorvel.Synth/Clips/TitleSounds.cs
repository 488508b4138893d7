using Quorvel.Synth.Dsp;
using Quorvel.Synth.Voices;

namespace Quorvel.Synth.Clips;

/// <summary>The two one-shots of the title scene.</summary>
public static class TitleSounds
{
    /// <summary>A key turning a heavy lock, the bolt going home, the door settling, under a slow low swell.</summary>
    public static Clip NewGame()
    {
        var rng = new Rng(0x10C);
        var mechanism = Signal.OfSeconds(4.0);
        foreach (double at in new[] { 0.04, 0.12, 0.2, 0.27, 0.33 })
        {
            mechanism.Mix(Percussion.Metal(rng, rng.Range(2600, 3100), 0.01, 1, 1.6, 2.45), at, 1.0);
            mechanism.Mix(Percussion.Thump(300, 200, 0.005, 0.008), at, 0.4);
        }

        var scrape = Noise.White(0.32, rng).Chain(Biquad.BandPass(1600, 2), Biquad.HighPass(600))
            .Shape(Env.Fades(0.32, 0.05, 0.08));
        mechanism.Mix(scrape, 0.04, 0.25);

        mechanism.Mix(Percussion.Thump(110, 55, 0.03, 0.1), 0.46, 1.0);
        mechanism.Mix(Percussion.Metal(rng, 310, 0.08, 1, 2.52, 4.7, 7.4), 0.46, 0.5);
        mechanism.Mix(Percussion.Tick(rng, 1800, 1, 0.003), 0.46, 0.6);

        var slide = Noise.White(0.25, rng).Run(new SweptFilter(Biquad.BandPass(900, 3), t => 900 - (1600 * t)))
            .Shape(Env.Fades(0.25, 0.03, 0.1));
        mechanism.Mix(slide, 0.56, 0.3);

        mechanism.Mix(Percussion.Thump(80, 45, 0.04, 0.18), 0.92, 1.0);
        mechanism.Mix(Percussion.Ping(180, 0.05), 0.92, 0.4);
        mechanism.Mix(Percussion.Ping(410, 0.03), 0.92, 0.25);
        mechanism.Mix(Percussion.Tick(rng, 900, 1, 0.006), 0.92, 0.5);
        mechanism.Run(new Reverb(0.75, 0.55, 0.3, 1.0));

        // The swell: a low E with its fifth, a dark pad and a rumble, rising towards three seconds.
        var swell = Osc.Partials(3.6, 82.41, [new(1, 1.0), new(2, 0.4), new(3, 0.2), new(1.498, 0.35), new(4, 0.08)]);
        var pad = Instruments.Pad(Osc.Midi(52), 3.6, 1.5, 0.1, 700, rng);
        swell.Mix(pad.Left, 0, 0.8).Mix(pad.Right, 0, 0.8);
        swell.Mix(Noise.Pink(3.6, rng).Chain(Biquad.LowPass(120), Biquad.LowPass(120)), 0, 1.5);
        swell.Shape(Env.Segments((0, 0), (1.8, 1), (3.6, 1)));
        mechanism.Mix(swell, 0.4, 0.22);
        return new Clip("title_newgame.wav", [mechanism], false, -14, 0.3);
    }

    /// <summary>
    /// An old set warming up: mains hum, the line whistle settling to pitch, steady static, and far off a
    /// fax calling tone. The game fades it in and out, so it stays level throughout.
    /// </summary>
    public static Clip Opening()
    {
        var rng = new Rng(0x0FE1);
        const double length = 7.0;
        var screen = Crt.Hum(length, 50, 0.8).Gain(0.12);
        screen.Mix(Crt.Whine(length, t => 15734 - (4000 * Math.Exp(-t / 0.4))), 0, 0.035);

        var hiss = Noise.Pink(length, rng).Mix(Noise.White(length, rng), 0, 0.25)
            .Chain(Biquad.HighPass(250), Biquad.LowPass(8000))
            .Shape(Env.Wobble(0.37, 0.12)).Shape(Env.Wobble(3.1, 0.04));
        screen.Mix(hiss, 0, 0.6);
        Crt.Crackle(screen, 0, length, 12, 0.35, rng);

        var far = Signal.OfSeconds(length);
        far.Mix(Modem.Tone(0.5, 1100), 1.3, 1.0).Mix(Modem.Tone(0.5, 1100), 4.8, 1.0);
        far = Modem.PhoneLine(far).Chain(new Echo(0.23, 0.35, 0.4, 1.0, 2500), new Reverb(0.8, 0.6, 0.5, 0.4));
        screen.Mix(far, 0, 0.3);
        return new Clip("title_opening.wav", [screen], false, -15, 0.03);
    }
}

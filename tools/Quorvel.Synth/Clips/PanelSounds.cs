using Quorvel.Synth.Dsp;
using Quorvel.Synth.Voices;

namespace Quorvel.Synth.Clips;

/// <summary>The short interface sounds of the main scene: keypad panel, key beep, paper tap and the refusal reply.</summary>
public static class PanelSounds
{
    private const double EffectRms = -14;

    public static Clip KeypadOpen() => Panel("keypad_open.wav", rising: true, new Rng(0x0BE7));

    public static Clip KeypadClose() => Panel("keypad_close.wav", rising: false, new Rng(0xC105E));

    /// <summary>A DTMF pair (the "5" key: 770 + 1336 Hz) with a crisp start and a quick tail.</summary>
    public static Clip KeyBeep()
    {
        const double length = 0.12;
        var beep = Osc.Tone(length, 770).Mix(Osc.Tone(length, 1336), 0, 0.9)
            .Shape(Env.Adsr(0.0015, 0.012, 0.85, 0.082, 0.036));
        return new Clip("key_beep.wav", [beep], false, -13, 0.004);
    }

    /// <summary>A finger on paper: a dry mid tick, a soft low knock and a short rustle after it.</summary>
    public static Clip Tap()
    {
        var rng = new Rng(0x7A9);
        var tap = Signal.OfSeconds(0.1);
        tap.Mix(Percussion.Tick(rng, 1800, 1.2, 0.006), 0.002, 1.0);
        tap.Mix(Percussion.Tick(rng, 3400, 2, 0.0015), 0.002, 0.4);
        tap.Mix(Percussion.Ping(240, 0.014), 0.002, 0.5);
        var rustle = Noise.White(0.09, rng).Chain(Biquad.HighPass(2500), Biquad.LowPass(7000))
            .Shape(Env.Perc(0.003, 0.012));
        tap.Mix(rustle, 0.005, 0.12);
        tap.Run(OnePole.LowPass(8000));
        return new Clip("tap.wav", [tap], false, -16, 0.02);
    }

    /// <summary>Two falling chime notes (a refusal), then a moment of printer chatter.</summary>
    public static Clip Reply()
    {
        var rng = new Rng(0x4E91);
        var reply = Signal.OfSeconds(1.2);
        reply.Mix(Instruments.Chime(880.0, 0.7, 0.22), 0.005, 0.55);
        reply.Mix(Instruments.Chime(698.46, 0.9, 0.3), 0.175, 0.6);
        Printer.Print(reply, 0.52, [(0.15, 0.05, 0.6), (0.13, 0.05, 0.5), (0.11, 0, 0.4)], 110, 0.55, rng);
        return new Clip("reply.wav", [reply], false, EffectRms, 0.08);
    }

    private static Clip Panel(string fileName, bool rising, Rng rng)
    {
        var panel = Signal.OfSeconds(0.3);
        panel.Mix(PlasticClick(rng, rising ? 1.0 : 0.85), 0.003, 1.0);
        double from = rising ? 560 : 1120;
        double to = rising ? 1120 : 560;
        var blip = Osc.Sweep(0.24, t => from * Math.Pow(to / from, Math.Min(1, t / 0.11)), Wave.Triangle)
            .Run(Biquad.LowPass(4000))
            .Shape(Env.Perc(0.006, 0.055))
            .Shape(Env.Fades(0.24, 0, 0.06));
        panel.Mix(blip, 0.03, 0.45);
        return new Clip(fileName, [panel], false, EffectRms, 0.04);
    }

    /// <summary>A hinged plastic lid: the snap, its hollow body, and the latch a moment later.</summary>
    private static Signal PlasticClick(Rng rng, double pitch)
    {
        var click = Percussion.Tick(rng, 3500 * pitch, 1.5, 0.0008);
        click.Mix(Percussion.Ping(1250 * pitch, 0.006), 0, 0.35);
        click.Mix(Percussion.Tick(rng, 2800 * pitch, 2, 0.0006), 0.011, 0.5);
        click.Mix(Percussion.Ping(700 * pitch, 0.01), 0.011, 0.2);
        return click;
    }
}

using Quorvel.Synth.Dsp;

namespace Quorvel.Synth.Voices;

/// <summary>Telephone-line tones of a fax handshake.</summary>
public static class Modem
{
    /// <summary>A steady line tone (answer tone 2100 Hz, calling tone 1100 Hz) with soft edges.</summary>
    public static Signal Tone(double seconds, double hz) =>
        Osc.Tone(seconds, hz).Shape(Env.Fades(seconds, 0.012, 0.012));

    /// <summary>
    /// Continuous-phase FSK: each bit picks the mark or space frequency. The frequency glides over a
    /// millisecond between bits, which keeps the warble from splattering.
    /// </summary>
    public static Signal Fsk(double seconds, double markHz, double spaceHz, double baud, Func<int, bool> bit)
    {
        var smooth = OnePole.LowPass(600);
        double settled = bit(0) ? markHz : spaceHz;
        for (int i = 0; i < 200; i++)
        {
            smooth.Process(settled);
        }

        // Sweep asks for the frequency once per sample, in order, so the smoothing filter can ride along.
        return Osc.Sweep(seconds, t => smooth.Process(bit((int)(t * baud)) ? markHz : spaceHz))
            .Shape(Env.Fades(seconds, 0.008, 0.008));
    }

    /// <summary>The HDLC flag 0x7E sent over and over: the rhythmic "brrr" that opens a fax exchange.</summary>
    public static bool Flags(int bitIndex) => (bitIndex % 8) is not 0 and not 7;

    public static Signal Chirp(double seconds, double fromHz, double toHz) =>
        Osc.Sweep(seconds, t => fromHz * Math.Pow(toHz / fromHz, t / seconds))
            .Shape(Env.Fades(seconds, 0.006, 0.01));

    /// <summary>Random four-phase symbols on a carrier: the hissing warble of a modem training its line.</summary>
    public static Signal Training(double seconds, double carrierHz, double baud, Rng rng)
    {
        var signal = Signal.OfSeconds(seconds);
        var smoothI = Biquad.LowPass(baud * 0.7);
        var smoothQ = Biquad.LowPass(baud * 0.7);
        int symbol = -1;
        double i0 = 0, q0 = 0;
        for (int n = 0; n < signal.Length; n++)
        {
            double t = Signal.Time(n);
            int s = (int)(t * baud);
            if (s != symbol)
            {
                symbol = s;
                double angle = (rng.Below(4) + 0.5) * Math.PI / 2;
                i0 = Math.Cos(angle);
                q0 = Math.Sin(angle);
            }

            double w = 2 * Math.PI * carrierHz * t;
            signal[n] = (smoothI.Process(i0) * Math.Cos(w)) - (smoothQ.Process(q0) * Math.Sin(w));
        }

        return signal.Shape(Env.Fades(seconds, 0.01, 0.01));
    }

    /// <summary>What a small speaker on a phone line lets through.</summary>
    public static Signal PhoneLine(Signal signal) =>
        signal.Chain(Biquad.HighPass(320), Biquad.HighPass(320), Biquad.LowPass(3400), Biquad.LowPass(3400));
}

/// <summary>The thermal printer of the fax: stepper steps, motor drone and the hiss of the print head.</summary>
public static class Printer
{
    /// <summary>One step of the paper motor: a hard tick, a small plastic body ring and a low knock.</summary>
    public static Signal Step(Rng rng, double bodyHz)
    {
        var step = Percussion.Tick(rng, rng.Range(2200, 2800), 1.8, 0.0006);
        step.Mix(Percussion.Ping(bodyHz * rng.Range(0.97, 1.03), 0.004), 0, 0.35);
        step.Mix(Percussion.Ping(170, 0.006), 0, 0.3);
        return step;
    }

    /// <summary>
    /// Mixes a run of steps into target. Each burst is a band of printed lines; between bursts the motor
    /// rests for a moment, which gives the familiar "zzt - zzt - zzt" rhythm.
    /// </summary>
    public static void Print(Signal target, double start, IReadOnlyList<(double Length, double Gap, double Ink)> bursts,
        double stepHz, double level, Rng rng)
    {
        double t = start;
        foreach (var (length, gap, ink) in bursts)
        {
            int steps = (int)(length * stepHz);
            for (int k = 0; k < steps; k++)
            {
                double accent = k % 4 == 0 ? 1.0 : 0.7;
                target.Mix(Step(rng, 950), t + (k / stepHz) + rng.Range(-0.0004, 0.0004), level * accent * rng.Range(0.85, 1.1));
            }

            var drone = Motor(length, stepHz).Shape(Env.Fades(length, 0.02, 0.03));
            target.Mix(drone, t, level * 0.22);

            if (ink > 0)
            {
                var hiss = Noise.White(length, rng).Chain(Biquad.BandPass(5200, 1.2), Biquad.HighPass(2500))
                    .Shape(t2 => 0.6 + (0.4 * Math.Abs(Math.Sin(Math.PI * stepHz / 8 * t2))))
                    .Shape(Env.Fades(length, 0.015, 0.02));
                target.Mix(hiss, t, level * 0.5 * ink);
            }

            t += length + gap;
        }
    }

    /// <summary>The electrical drone of a stepper: the step rate and its harmonics, softened.</summary>
    public static Signal Motor(double seconds, double stepHz) =>
        Osc.Tone(seconds, stepHz, Wave.Square).Chain(Biquad.LowPass(900), Biquad.HighPass(70));
}

/// <summary>An old picture tube and the mains around it.</summary>
public static class Crt
{
    /// <summary>Mains hum with the buzzy odd harmonics of a transformer.</summary>
    public static Signal Hum(double seconds, double mainsHz, double buzz)
    {
        var partials = Enumerable.Range(1, 12)
            .Select(n => new Partial(n, (n == 1 ? 1.0 : n % 2 == 1 ? buzz / n : buzz * 0.4 / n), 0, n * 0.13));
        return Osc.Partials(seconds, mainsHz, partials);
    }

    /// <summary>The flyback whistle near 15.7 kHz with its faint lower companion that older ears still hear.</summary>
    public static Signal Whine(double seconds, Func<double, double> hz) =>
        Osc.Sweep(seconds, hz).Mix(Osc.Sweep(seconds, t => hz(t) / 2), 0, 0.3);

    /// <summary>Static crackle: sparse, sharp pops of varying size.</summary>
    public static void Crackle(Signal target, double from, double to, double perSecond, double level, Rng rng, bool wrap = false)
    {
        int count = (int)((to - from) * perSecond);
        for (int i = 0; i < count; i++)
        {
            double size = Math.Pow(rng.Next(), 3);
            var pop = Percussion.Tick(rng, rng.Range(900, 4500), 1.2, rng.Range(0.0004, 0.002));
            target.Mix(pop, rng.Range(from, to), level * (0.2 + size) * (rng.Chance(0.5) ? 1 : -1), wrap);
        }
    }
}

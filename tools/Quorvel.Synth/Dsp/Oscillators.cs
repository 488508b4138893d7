namespace Quorvel.Synth.Dsp;

public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>
/// One sine component of an additive voice. Decay is an exponential time constant in seconds (0 keeps it
/// steady); a share FastShare of the level dies instead with FastDecay, for the two-stage fall of strings.
/// </summary>
public readonly record struct Partial(double Ratio, double Level, double Decay = 0, double Phase = 0, double FastDecay = 0, double FastShare = 0);

public static class Osc
{
    private const double Tau = 2 * Math.PI;

    public static Signal Tone(double seconds, double hz, Wave wave = Wave.Sine, double phase = 0) =>
        Sweep(seconds, _ => hz, wave, phase);

    /// <summary>A waveform whose frequency follows a function of time; the phase is integrated so glides stay smooth.</summary>
    public static Signal Sweep(double seconds, Func<double, double> hz, Wave wave = Wave.Sine, double phase = 0)
    {
        var signal = Signal.OfSeconds(seconds);
        double p = phase - Math.Floor(phase);
        for (int i = 0; i < signal.Length; i++)
        {
            double step = hz(Signal.Time(i)) / Signal.Rate;
            signal[i] = Sample(wave, p, step);
            p += step;
            p -= Math.Floor(p);
        }

        return signal;
    }

    /// <summary>Sum of sine partials over a fundamental; partials at or above Nyquist are dropped.</summary>
    public static Signal Partials(double seconds, double fundamental, IEnumerable<Partial> partials)
    {
        var signal = Signal.OfSeconds(seconds);
        foreach (var partial in partials)
        {
            double hz = fundamental * partial.Ratio;
            if (hz >= Signal.Rate * 0.45 || partial.Level == 0)
            {
                continue;
            }

            // Rotating a unit phasor is much cheaper than a sine per sample and exact enough for a few seconds.
            double w = Tau * hz / Signal.Rate;
            double c = Math.Cos(w);
            double s = Math.Sin(w);
            double re = Math.Cos(Tau * partial.Phase);
            double im = Math.Sin(Tau * partial.Phase);
            double fall = Fall(partial.Decay);
            double fastFall = Fall(partial.FastDecay);
            double level = partial.Level * (1 - partial.FastShare);
            double fastLevel = partial.Level * partial.FastShare;
            for (int i = 0; i < signal.Length; i++)
            {
                signal[i] += (level + fastLevel) * im;
                double nextRe = (re * c) - (im * s);
                im = (re * s) + (im * c);
                re = nextRe;
                level *= fall;
                fastLevel *= fastFall;
                if ((i & 4095) == 0)
                {
                    double norm = 1.0 / Math.Sqrt((re * re) + (im * im));
                    re *= norm;
                    im *= norm;
                }
            }
        }

        return signal;
    }

    private static double Fall(double decay) => decay > 0 ? Math.Exp(-1.0 / (decay * Signal.Rate)) : 1.0;

    public static double Sample(Wave wave, double phase, double step) => wave switch
    {
        Wave.Sine => Math.Sin(Tau * phase),
        Wave.Triangle => (4 * Math.Abs(phase - 0.5)) - 1,
        Wave.Saw => (2 * phase) - 1 - PolyBlep(phase, step),
        Wave.Square => (phase < 0.5 ? 1.0 : -1.0) + PolyBlep(phase, step) - PolyBlep((phase + 0.5) % 1.0, step),
        _ => 0,
    };

    /// <summary>Rounds a frequency to a whole number of cycles in a loop, so a steady tone joins itself at the seam.</summary>
    public static double FitToLoop(double hz, int loopSamples)
    {
        double cycles = Math.Max(1, Math.Round(hz * loopSamples / Signal.Rate));
        return cycles * Signal.Rate / loopSamples;
    }

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    // Softens the jump of a saw or square edge so the upper harmonics do not fold back as whistles.
    private static double PolyBlep(double phase, double step)
    {
        if (step <= 0)
        {
            return 0;
        }

        if (phase < step)
        {
            double t = phase / step;
            return t + t - (t * t) - 1;
        }

        if (phase > 1 - step)
        {
            double t = (phase - 1) / step;
            return (t * t) + t + t + 1;
        }

        return 0;
    }
}

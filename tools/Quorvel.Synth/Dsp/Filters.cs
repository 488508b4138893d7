namespace Quorvel.Synth.Dsp;

/// <summary>Anything that turns one sample into the next output sample, keeping its own state.</summary>
public interface IProcessor
{
    double Process(double x);
}

public static class Processing
{
    /// <summary>
    /// Runs a processor over a signal in place. Circular runs it over the signal once to settle its state
    /// and then again for real, so a loop's end feeds its start as if it had always been playing.
    /// </summary>
    public static Signal Run(this Signal signal, IProcessor processor, bool circular = false)
    {
        if (circular)
        {
            foreach (double x in signal.Data)
            {
                processor.Process(x);
            }
        }

        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] = processor.Process(signal[i]);
        }

        return signal;
    }

    public static Signal Chain(this Signal signal, bool circular, params IProcessor[] processors)
    {
        foreach (var processor in processors)
        {
            signal.Run(processor, circular);
        }

        return signal;
    }

    public static Signal Chain(this Signal signal, params IProcessor[] processors) => signal.Chain(false, processors);
}

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
    Peak,
}

/// <summary>The usual two-pole filters (RBJ cookbook), retunable while running for sweeps.</summary>
public sealed class Biquad : IProcessor
{
    private readonly FilterKind kind;
    private readonly double q;
    private readonly double gainDb;
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    private Biquad(FilterKind kind, double hz, double q, double gainDb)
    {
        this.kind = kind;
        this.q = q;
        this.gainDb = gainDb;
        Tune(hz);
    }

    public static Biquad LowPass(double hz, double q = 0.7071) => new(FilterKind.LowPass, hz, q, 0);

    public static Biquad HighPass(double hz, double q = 0.7071) => new(FilterKind.HighPass, hz, q, 0);

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(double hz, double q) => new(FilterKind.BandPass, hz, q, 0);

    public static Biquad Peak(double hz, double q, double gainDb) => new(FilterKind.Peak, hz, q, gainDb);

    public void Tune(double hz)
    {
        hz = Math.Clamp(hz, 10, Signal.Rate * 0.45);
        double w = 2 * Math.PI * hz / Signal.Rate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q);
        double a0;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                a0 = 1 + alpha;
                a1 = -2 * cos;
                a2 = 1 - alpha;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                a0 = 1 + alpha;
                a1 = -2 * cos;
                a2 = 1 - alpha;
                break;
            case FilterKind.BandPass:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                a0 = 1 + alpha;
                a1 = -2 * cos;
                a2 = 1 - alpha;
                break;
            default:
                double a = Math.Pow(10, gainDb / 40);
                b0 = 1 + (alpha * a);
                b1 = -2 * cos;
                b2 = 1 - (alpha * a);
                a0 = 1 + (alpha / a);
                a1 = -2 * cos;
                a2 = 1 - (alpha / a);
                break;
        }

        b0 /= a0;
        b1 /= a0;
        b2 /= a0;
        a1 /= a0;
        a2 /= a0;
    }

    public double Process(double x)
    {
        double y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}

/// <summary>A filter whose centre follows a function of time, retuned every few samples.</summary>
public sealed class SweptFilter(Biquad filter, Func<double, double> hz) : IProcessor
{
    private int index;

    public double Process(double x)
    {
        if ((index & 15) == 0)
        {
            filter.Tune(hz(Signal.Time(index)));
        }

        index++;
        return filter.Process(x);
    }
}

/// <summary>Gentle 6 dB-per-octave slopes, for taming a spectrum without resonance.</summary>
public sealed class OnePole : IProcessor
{
    private readonly double a;
    private readonly bool highPass;
    private double low;

    private OnePole(double hz, bool highPass)
    {
        a = Math.Exp(-2 * Math.PI * hz / Signal.Rate);
        this.highPass = highPass;
    }

    public static OnePole LowPass(double hz) => new(hz, false);

    public static OnePole HighPass(double hz) => new(hz, true);

    public double Process(double x)
    {
        low = ((1 - a) * x) + (a * low);
        return highPass ? x - low : low;
    }
}

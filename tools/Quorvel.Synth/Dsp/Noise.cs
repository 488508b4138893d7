namespace Quorvel.Synth.Dsp;

public static class Noise
{
    public static Signal White(double seconds, Rng rng) => White(Signal.Samples(seconds), rng);

    public static Signal White(int samples, Rng rng)
    {
        var signal = new Signal(samples);
        for (int i = 0; i < samples; i++)
        {
            signal[i] = rng.Bipolar();
        }

        return signal;
    }

    /// <summary>Pink noise; with circular set it is periodic over its own length (for loops).</summary>
    public static Signal Pink(int samples, Rng rng, bool circular = false) =>
        White(samples, rng).Run(new PinkFilter(), circular);

    public static Signal Pink(double seconds, Rng rng) => Pink(Signal.Samples(seconds), rng);

    /// <summary>A burst of white noise that dies away; the raw material of every click and tick.</summary>
    public static Signal Burst(double seconds, double attack, double decay, Rng rng) =>
        White(seconds, rng).Shape(Env.Perc(attack, decay));
}

/// <summary>Turns white noise pink (-3 dB per octave): Paul Kellet's economy filter.</summary>
public sealed class PinkFilter : IProcessor
{
    private double b0, b1, b2;

    public double Process(double x)
    {
        b0 = (0.99765 * b0) + (x * 0.0990460);
        b1 = (0.96300 * b1) + (x * 0.2965164);
        b2 = (0.57000 * b2) + (x * 1.0526913);
        return (b0 + b1 + b2 + (x * 0.1848)) * 0.25;
    }
}

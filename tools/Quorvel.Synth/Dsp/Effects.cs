namespace Quorvel.Synth.Dsp;

/// <summary>A fixed delay line; the building block of echoes and reverbs.</summary>
public sealed class DelayLine(int samples)
{
    private readonly double[] buffer = new double[Math.Max(1, samples)];
    private int index;

    public double Read() => buffer[index];

    public void Write(double x)
    {
        buffer[index] = x;
        index = (index + 1) % buffer.Length;
    }
}

/// <summary>A repeating echo whose repeats lose their highs, like a tape delay.</summary>
public sealed class Echo(double seconds, double feedback, double wet, double dry = 1.0, double dampHz = 3500) : IProcessor
{
    private readonly DelayLine line = new(Signal.Samples(seconds));
    private readonly OnePole damp = OnePole.LowPass(dampHz);

    public double Process(double x)
    {
        double delayed = line.Read();
        line.Write(x + (damp.Process(delayed) * feedback));
        return (x * dry) + (delayed * wet);
    }
}

/// <summary>
/// A small Schroeder-Moorer room (the Freeverb layout): eight damped combs in parallel, four all-passes in series.
/// Spread shifts the delay lengths so the two channels of a stereo pair sound different.
/// </summary>
public sealed class Reverb : IProcessor
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    private readonly DelayLine[] combs;
    private readonly double[] combLow;
    private readonly DelayLine[] allPasses;
    private readonly double feedback;
    private readonly double damp;
    private readonly double wet;
    private readonly double dry;

    /// <param name="size">0..1, how long the tail is.</param>
    /// <param name="damping">0..1, how fast the highs die in the tail.</param>
    public Reverb(double size, double damping, double wet, double dry, int spread = 0)
    {
        combs = [.. CombLengths.Select(n => new DelayLine(n + spread))];
        combLow = new double[combs.Length];
        allPasses = [.. AllPassLengths.Select(n => new DelayLine(n + spread))];
        feedback = 0.7 + (0.28 * size);
        damp = damping * 0.4;
        this.wet = wet;
        this.dry = dry;
    }

    public double Process(double x)
    {
        double input = x * 0.015;
        double sum = 0;
        for (int i = 0; i < combs.Length; i++)
        {
            double y = combs[i].Read();
            combLow[i] = (y * (1 - damp)) + (combLow[i] * damp);
            combs[i].Write(input + (combLow[i] * feedback));
            sum += y;
        }

        foreach (var allPass in allPasses)
        {
            double delayed = allPass.Read();
            allPass.Write(sum + (delayed * 0.5));
            sum = delayed - sum;
        }

        return (x * dry) + (sum * wet * 3);
    }
}

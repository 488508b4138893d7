/*
 * Holds audio as arrays of doubles at 44100 samples per second, with the arithmetic for layering,
 * shaping and measuring them. Mix, Gain and Shape change the buffer they are called on and return
 * it, so calls chain, and a caller that still needs the old samples must Copy first. StereoSignal
 * owns two such buffers and turns a pan position into a pair of gains for the mono Mix. Nothing
 * here limits the values, so a mix may pass 1 until later levelling or PCM conversion brings it
 * down.
 */
namespace Quorvel.Synth.Dsp;

/// <summary>A mono buffer of samples at the one rate every clip uses.</summary>
public sealed class Signal
{
    public const int Rate = 44100;

    public Signal(int length)
    {
        Data = new double[length];
    }

    public double[] Data { get; }

    public int Length => Data.Length;

    public double Duration => Length / (double)Rate;

    public double this[int index]
    {
        get => Data[index];
        set => Data[index] = value;
    }

    /// <summary>
    /// Rounds to the nearest sample, so 0.002 s (88.2 samples) becomes 88.
    /// </summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Time(int index) => index / (double)Rate;

    public static Signal OfSeconds(double seconds) => new(Samples(seconds));

    /// <summary>Adds <paramref name="source"/> starting at a time; with wrap, what runs past the end continues at the start (loops).</summary>
    public Signal Mix(Signal source, double atSeconds, double gain = 1.0, bool wrap = false)
    {
        int offset = Samples(atSeconds);
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (wrap)
            {
                // The remainder keeps the sign of j, so Length is added before the second one:
                // with Length 100, j = -30 stays -30, then becomes 70.
                j = ((j % Length) + Length) % Length;
            }
            else if (j < 0 || j >= Length)
            {
                continue;
            }

            Data[j] += source.Data[i] * gain;
        }

        return this;
    }

    public Signal Gain(double gain)
    {
        for (int i = 0; i < Length; i++)
        {
            Data[i] *= gain;
        }

        return this;
    }

    /// <summary>Multiplies by a function of time in seconds (an envelope, a tremolo).</summary>
    public Signal Shape(Func<double, double> envelope)
    {
        for (int i = 0; i < Length; i++)
        {
            Data[i] *= envelope(Time(i));
        }

        return this;
    }

    public Signal Copy()
    {
        var copy = new Signal(Length);
        Array.Copy(Data, copy.Data, Length);
        return copy;
    }

    public double Peak()
    {
        double peak = 0;
        foreach (double x in Data)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }

        return peak;
    }

    public double MeanSquare()
    {
        double sum = 0;
        foreach (double x in Data)
        {
            sum += x * x;
        }

        // An empty buffer gives 0, where the division would give NaN.
        return Length == 0 ? 0 : sum / Length;
    }

    public double Mean() => Length == 0 ? 0 : Data.Sum() / Length;
}

/// <summary>Two signals of equal length; mono parts are placed with an equal-power pan.</summary>
public sealed class StereoSignal(int length)
{
    public Signal Left { get; } = new(length);

    public Signal Right { get; } = new(length);

    public int Length => Left.Length;

    /// <summary>
    /// Builds a new array on each call, but around the same two signals, so in-place edits reach
    /// this object.
    /// </summary>
    public Signal[] Channels => [Left, Right];

    public static StereoSignal OfSeconds(double seconds) => new(Signal.Samples(seconds));

    /// <param name="pan">-1 hard left, 0 centre, +1 hard right.</param>
    public StereoSignal Mix(Signal source, double atSeconds, double gain, double pan, bool wrap = false)
    {
        // Maps pan -1..1 to an angle of 0..π/2. Centre gives cos(π/4) * √2 = 1 on both sides; hard
        // left gives about 1.414 and 0.
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        Left.Mix(source, atSeconds, gain * Math.Cos(angle) * Math.Sqrt(2), wrap);
        Right.Mix(source, atSeconds, gain * Math.Sin(angle) * Math.Sqrt(2), wrap);
        return this;
    }

    public StereoSignal Mix(StereoSignal source, double atSeconds, double gain, bool wrap = false)
    {
        Left.Mix(source.Left, atSeconds, gain, wrap);
        Right.Mix(source.Right, atSeconds, gain, wrap);
        return this;
    }
}

namespace Quorvel.Synth.Dsp;

/// <summary>The last steps every clip goes through: DC removal, loudness, peak ceiling and edge fades.</summary>
public static class Master
{
    public static double ToDb(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    public static double Peak(IReadOnlyList<Signal> channels) => channels.Max(c => c.Peak());

    public static double Rms(IReadOnlyList<Signal> channels) => Math.Sqrt(channels.Average(c => c.MeanSquare()));

    /// <summary>Sub-sonic high-pass, then (for loops) the exact mean taken out so the loop stays periodic.</summary>
    public static void RemoveDc(IReadOnlyList<Signal> channels, bool loop)
    {
        foreach (var channel in channels)
        {
            channel.Run(Biquad.HighPass(20), loop);
        }

        if (loop)
        {
            RemoveMean(channels);
        }
    }

    /// <summary>The limiter's gain riding on lopsided transients can leave a little offset; a constant keeps loops periodic.</summary>
    public static void RemoveMean(IReadOnlyList<Signal> channels)
    {
        foreach (var channel in channels)
        {
            double mean = channel.Mean();
            for (int i = 0; i < channel.Length; i++)
            {
                channel[i] -= mean;
            }
        }
    }

    /// <summary>
    /// Brings the clip to a target RMS. Peaks above the ceiling are held down by a look-ahead limiter, but
    /// by no more than maxReductionDb; past that the clip is left quieter than asked rather than squashed.
    /// </summary>
    public static void Level(IReadOnlyList<Signal> channels, double targetRmsDb, double ceilingDb, double maxReductionDb, bool loop)
    {
        double ceiling = FromDb(ceilingDb);
        double allowedPeak = FromDb(ceilingDb + maxReductionDb);
        for (int pass = 0; pass < 6; pass++)
        {
            Scale(channels, FromDb(targetRmsDb) / Rms(channels));
            double peak = Peak(channels);
            if (peak <= ceiling)
            {
                return;
            }

            if (peak > allowedPeak)
            {
                Scale(channels, allowedPeak / peak);
            }

            Limit(channels, ceiling * 0.995, loop);
        }

        KeepUnder(channels, ceilingDb);
    }

    /// <summary>Plain gain down if anything still pokes above the ceiling.</summary>
    public static void KeepUnder(IReadOnlyList<Signal> channels, double ceilingDb)
    {
        double peak = Peak(channels);
        if (peak > FromDb(ceilingDb))
        {
            Scale(channels, FromDb(ceilingDb) / peak);
        }
    }

    public static void Scale(IReadOnlyList<Signal> channels, double gain)
    {
        foreach (var channel in channels)
        {
            channel.Gain(gain);
        }
    }

    /// <summary>Raised-cosine fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(IReadOnlyList<Signal> channels, double fadeIn, double fadeOut)
    {
        foreach (var channel in channels)
        {
            channel.Shape(Env.Fades(channel.Duration, fadeIn, fadeOut));
        }
    }

    /// <summary>
    /// Linked-channel peak limiter: 2 ms look-ahead, smoothed attack, and a short 25 ms release so it shaves
    /// a transient and lets the body after it through. The gain is averaged over the look-ahead window, and
    /// every value in that window is already at or below what the peak needs, so no sample passes the
    /// ceiling. Circular treats the clip as a loop so the seam is untouched.
    /// </summary>
    public static void Limit(IReadOnlyList<Signal> channels, double ceiling, bool loop)
    {
        int n = channels[0].Length;
        int look = Signal.Samples(0.002);
        double release = Math.Exp(-1.0 / (0.025 * Signal.Rate));
        int At(int i) => loop ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);

        var needed = new double[n];
        for (int i = 0; i < n; i++)
        {
            double peak = channels.Max(c => Math.Abs(c[i]));
            needed[i] = peak > ceiling ? ceiling / peak : 1.0;
        }

        var ahead = new double[n];
        for (int i = 0; i < n; i++)
        {
            double g = 1.0;
            for (int k = 0; k <= look; k++)
            {
                g = Math.Min(g, needed[At(i + k)]);
            }

            ahead[i] = g;
        }

        var held = new double[n];
        double state = 1.0;
        for (int lap = loop ? 0 : 1; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                state = Math.Min(ahead[i], 1 - ((1 - state) * release));
                held[i] = state;
            }
        }

        for (int i = 0; i < n; i++)
        {
            double sum = 0;
            for (int k = 0; k <= look; k++)
            {
                sum += held[At(i - k)];
            }

            double gain = sum / (look + 1);
            foreach (var channel in channels)
            {
                channel[i] *= gain;
            }
        }
    }

    /// <summary>
    /// How big the jump from the last sample back to the first is, compared with the typical step between
    /// neighbouring samples inside the clip. Around 1 or below means the seam cannot be told apart.
    /// </summary>
    public static double SeamRatio(Signal channel)
    {
        double sum = 0;
        for (int i = 1; i < channel.Length; i++)
        {
            double d = channel[i] - channel[i - 1];
            sum += d * d;
        }

        double typical = Math.Sqrt(sum / (channel.Length - 1));
        return typical == 0 ? 0 : Math.Abs(channel[0] - channel[^1]) / typical;
    }
}

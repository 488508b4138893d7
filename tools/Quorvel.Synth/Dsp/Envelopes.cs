namespace Quorvel.Synth.Dsp;

/// <summary>Envelopes are plain functions of time in seconds, so they compose with <see cref="Signal.Shape"/>.</summary>
public static class Env
{
    /// <summary>A struck sound: a short linear rise, then an exponential fall.</summary>
    public static Func<double, double> Perc(double attack, double decay) => t =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>A linear rise and then 1, for voices whose partials already carry their own decay.</summary>
    public static Func<double, double> Rise(double attack) => t => t < 0 ? 0 : Math.Min(1, t / attack);

    /// <summary>A held note: raised-cosine attack, decay to sustain, held until gateOff, then a raised-cosine release.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double gateOff, double release)
    {
        double Held(double t)
        {
            if (t < 0)
            {
                return 0;
            }

            if (t < attack)
            {
                return 0.5 - (0.5 * Math.Cos(Math.PI * t / attack));
            }

            if (t < attack + decay)
            {
                return 1 - ((1 - sustain) * (t - attack) / decay);
            }

            return sustain;
        }

        double atGateOff = Held(gateOff);
        // A release that leaves the held level with zero slope does not smear the spectrum the way a sudden fall does.
        return t => t < gateOff ? Held(t)
            : t < gateOff + release ? atGateOff * (0.5 + (0.5 * Math.Cos(Math.PI * (t - gateOff) / release)))
            : 0;
    }

    /// <summary>Straight lines between (time, value) points; before the first and after the last the end values hold.</summary>
    public static Func<double, double> Segments(params (double Time, double Value)[] points) => t =>
    {
        if (t <= points[0].Time)
        {
            return points[0].Value;
        }

        for (int i = 1; i < points.Length; i++)
        {
            if (t <= points[i].Time)
            {
                var (t0, v0) = points[i - 1];
                var (t1, v1) = points[i];
                double u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                return v0 + ((v1 - v0) * u);
            }
        }

        return points[^1].Value;
    };

    /// <summary>1 in the middle with raised-cosine ramps at both ends.</summary>
    public static Func<double, double> Fades(double length, double fadeIn, double fadeOut) => t =>
    {
        double g = 1;
        if (fadeIn > 0 && t < fadeIn)
        {
            g *= 0.5 - (0.5 * Math.Cos(Math.PI * Math.Max(0, t) / fadeIn));
        }

        if (fadeOut > 0 && t > length - fadeOut)
        {
            g *= 0.5 - (0.5 * Math.Cos(Math.PI * Math.Max(0, length - t) / fadeOut));
        }

        return g;
    };

    /// <summary>A slow sine wobble around 1; over a loop its rate should be a whole number of cycles.</summary>
    public static Func<double, double> Wobble(double hz, double depth, double phase = 0) => t =>
        1 + (depth * Math.Sin((2 * Math.PI * hz * t) + phase));
}

namespace Quorvel.Synth.Dsp;

/// <summary>SplitMix64: tiny, fast and the same on every machine, so a seed always gives the same clip.</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public double Range(double low, double high) => low + ((high - low) * Next());

    public double Bipolar() => (2 * Next()) - 1;

    public int Below(int count) => (int)(Next() * count);

    public bool Chance(double probability) => Next() < probability;

    public double Gaussian()
    {
        double u = 1.0 - Next();
        double v = Next();
        return Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2 * Math.PI * v);
    }
}

namespace Quorvel.Runtime;

/// <summary>One advert request. Our adverts are house adverts, so test devices change nothing in what is shown.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> testDevices = new();

        public Builder AddTestDevice(string deviceId)
        {
            testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(testDevices.ToArray());
    }
}

/// <summary>Why a load failed.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched video pays.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>A banner's size in density-independent pixels.</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>The standard 320 × 50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition
{
    Top,
    Bottom,
}

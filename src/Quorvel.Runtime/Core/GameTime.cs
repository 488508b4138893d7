namespace Quorvel.Runtime;

/// <summary>The engine's clock. Game time is real time multiplied by <see cref="TimeScale"/>.</summary>
public sealed class GameTime
{
    /// <summary>A stalled frame (a debugger, a dragged window) is counted as at most this many real seconds.</summary>
    public const float MaxRealDelta = 0.25f;

    /// <summary>Global factor between game time and real time; 1 except while an ending is skipped.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Real seconds of the current frame, after the stall clamp.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Game seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Game seconds since the engine started, at the start of the current frame.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealNow { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float realDeltaSeconds)
    {
        RealDelta = Math.Clamp(realDeltaSeconds, 0f, MaxRealDelta);
        Delta = RealDelta * TimeScale;
        Now += Delta;
        RealNow += RealDelta;
        FrameCount++;
    }
}

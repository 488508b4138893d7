using System.Diagnostics;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Holds the loop to a number of frames a second by sleeping the thread, never by spinning: a frame with nothing to
/// draw then costs next to nothing. Deadlines follow one another, so a sleep that ends early or late evens out.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<long> now;
    private readonly Action<int> sleep;
    private readonly long frequency;
    private long next;

    public FramePacer()
        : this(Stopwatch.GetTimestamp, Thread.Sleep, Stopwatch.Frequency)
    {
    }

    /// <summary>A pacer on another clock (ticks of <paramref name="frequency"/> a second) and sleep (milliseconds).</summary>
    public FramePacer(Func<long> now, Action<int> sleep, long frequency)
    {
        this.now = now;
        this.sleep = sleep;
        this.frequency = frequency;
    }

    /// <summary>Sleeps until the next frame is due at <paramref name="framesPerSecond"/>; at once when uncapped (0) or behind.</summary>
    public void Wait(int framesPerSecond)
    {
        var ms = Advance(framesPerSecond) * 1000 / frequency;
        if (ms > 0)
            sleep((int)ms);
    }

    /// <summary>
    /// Moves to the next frame's deadline at <paramref name="framesPerSecond"/> as <see cref="Wait"/> does, without
    /// sleeping: for a loop that waits on something else meanwhile. The seconds left until it.
    /// </summary>
    public double Next(int framesPerSecond) => Math.Max(0, Advance(framesPerSecond)) / (double)frequency;

    /// <summary>Seconds left until the deadline <see cref="Next"/> or <see cref="Wait"/> set last; 0 once it is past.</summary>
    public double Left => next == 0 ? 0 : Math.Max(0, next - now()) / (double)frequency;

    /// <returns>Ticks until the new deadline.</returns>
    private long Advance(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            next = 0;
            return 0;
        }
        var period = frequency / framesPerSecond;
        var at = now();
        next = next == 0 ? at + period : next + period;
        // A stall (a dragged window, a slow frame) is not caught up with a burst of frames.
        if (next < at - period)
            next = at;
        return next - at;
    }
}

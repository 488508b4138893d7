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
        if (framesPerSecond <= 0)
        {
            next = 0;
            return;
        }
        var period = frequency / framesPerSecond;
        var at = now();
        next = next == 0 ? at + period : next + period;
        // A stall (a dragged window, a slow frame) is not caught up with a burst of frames.
        if (next < at - period)
            next = at;
        var ms = (next - at) * 1000 / frequency;
        if (ms > 0)
            sleep((int)ms);
    }
}

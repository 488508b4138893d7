using System.Diagnostics;

namespace Quorvel.Desktop.Windowing;

/// <summary>
/// Holds the loop to a number of frames a second by sleeping the thread, never by spinning: a frame with nothing to
/// draw then costs next to nothing. Deadlines follow one another, so a sleep that ends early or late evens out.
/// </summary>
internal sealed class FramePacer
{
    private long next;

    /// <summary>Sleeps until the next frame is due at <paramref name="framesPerSecond"/>; at once when uncapped (0) or behind.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            next = 0;
            return;
        }
        var period = Stopwatch.Frequency / framesPerSecond;
        var now = Stopwatch.GetTimestamp();
        next = next == 0 ? now + period : next + period;
        // A stall (a dragged window, a slow frame) is not caught up with a burst of frames.
        if (next < now - period)
            next = now;
        var ms = (next - now) * 1000 / Stopwatch.Frequency;
        if (ms > 0)
            Thread.Sleep((int)ms);
    }
}

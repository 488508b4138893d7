namespace Quorvel.Desktop.Windowing;

/// <summary>
/// The pace of a window nobody sees (minimised or hidden): five game frames a second, the game, its input and its
/// sound's streams moving on at that pace, each frame well within the clock's longest step and the streams' halves
/// holding more than twice a frame's wait (<see cref="Audio.AudioPlayer.StreamSeconds"/>). Where the loop can wait for
/// the window's events (<see cref="EventWait"/>), it waits for them between frames, so that a window shown again is
/// drawn at once; elsewhere it wakes twice a frame to hear from the window.
/// </summary>
internal static class HiddenPace
{
    /// <summary>How often a hidden window that cannot wait for its events hears from the system.</summary>
    public const int WakesPerSecond = 10;

    /// <summary>Game frames a second in a hidden window.</summary>
    public const int FramesPerSecond = 5;

    /// <summary>The longest wait between two hidden frames.</summary>
    public const double FrameSeconds = 1.0 / FramesPerSecond;

    /// <summary>
    /// Sleeps until the next hidden frame is due, reading the window's events and feeding the sound at every wake
    /// (<paramref name="wake"/>), and comes back early, at the wake where <paramref name="keepWaiting"/> says no (the
    /// window shown again, or to close).
    /// </summary>
    public static void Wait(FramePacer pacer, Action wake, Func<bool> keepWaiting)
    {
        for (var left = WakesPerSecond / FramesPerSecond; left > 0; left--)
        {
            pacer.Wait(WakesPerSecond);
            wake();
            if (!keepWaiting())
                return;
        }
    }

    /// <summary>
    /// Waits for the window's events until the next hidden frame is due (<paramref name="untilEvent"/> reads them,
    /// waiting at most the seconds it is given), feeding the sound after each, and comes back at once when
    /// <paramref name="keepWaiting"/> says no; an event that changes nothing only shortens the wait, not the frame's.
    /// </summary>
    public static void Wait(FramePacer pacer, Func<double, bool> untilEvent, Action feed, Func<bool> keepWaiting)
    {
        for (var seconds = pacer.Next(FramesPerSecond); ; seconds = pacer.Left)
        {
            untilEvent(seconds);
            feed();
            if (!keepWaiting() || pacer.Left < MinimumWait)
                return;
        }
    }

    // A wait shorter than this (the event wait's clock counts milliseconds) is the frame's.
    private const double MinimumWait = 0.002;
}

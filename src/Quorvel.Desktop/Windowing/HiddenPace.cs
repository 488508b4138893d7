namespace Quorvel.Desktop.Windowing;

/// <summary>
/// The pace of a window nobody sees (minimised or hidden). Between two game frames it wakes only to hear from the
/// window, so that one shown again is drawn at the next wake, and to refill the sound's streams, whose halves hold
/// several wakes' worth (<see cref="Audio.AudioPlayer.StreamSeconds"/>); the game and its input move on at the slower
/// pace of the frames, each well within the clock's longest step.
/// </summary>
internal static class HiddenPace
{
    /// <summary>How often a hidden window hears from the system: a window brought back waits at most this long.</summary>
    public const int WakesPerSecond = 10;

    /// <summary>Game frames a second in a hidden window.</summary>
    public const int FramesPerSecond = 5;

    /// <summary>The longest wait between two hidden frames.</summary>
    public const double FrameSeconds = 1.0 / FramesPerSecond;

    /// <summary>
    /// Sleeps until the next hidden frame is due, reading the window's events and feeding the sound at every wake
    /// (<paramref name="wake"/>),
    /// and comes back early, at the wake where <paramref name="keepWaiting"/> says no (the window shown again, or to close).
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
}

namespace Quorvel.Game.ending;

/// <summary>How a page step puts its text on the screen.</summary>
internal enum PageWrite
{
    /// <summary>A new page of one line, revealed at the typing speed.</summary>
    Line,
    /// <summary>A new page of one line, revealed over a fixed time.</summary>
    Timed,
    /// <summary>A new page of several lines, framed by the indent tag and a blank line.</summary>
    Framed,
    /// <summary>Added to the page shown, which keeps its lines.</summary>
    Appended,
}

/// <summary>
/// One page of an ending: how it is written, how long the keyboard sounds and how long the ending waits, both
/// counted from the page's reveal time, and whether it then waits for a tap.
/// </summary>
/// <param name="Write">How the page is written.</param>
/// <param name="Size">Lines of the text box for framed and appended pages; the reveal seconds of a timed page.</param>
/// <param name="Sound">Seconds added to the reveal time for the keyboard sound; null for a silent page.</param>
/// <param name="Wait">Seconds added to the reveal time before the next step; null to go on at once.</param>
/// <param name="TapGate">After the wait, the ending stands until the player taps.</param>
/// <param name="Noise">The page starts the final animation's noise.</param>
internal readonly record struct PageStep(PageWrite Write, float Size, float? Sound, float? Wait, bool TapGate = false, bool Noise = false)
{
    public static PageStep Line(float? sound, float wait) => new(PageWrite.Line, 1, sound, wait);

    public static PageStep Timed(float seconds, float? sound, float wait) => new(PageWrite.Timed, seconds, sound, wait);

    public static PageStep Framed(int lines, float sound, float wait) => new(PageWrite.Framed, lines, sound, wait);

    public static PageStep Appended(int lines, float sound, float? wait) => new(PageWrite.Appended, lines, sound, wait);
}

/// <summary>What follows the last page of an ending.</summary>
internal enum EndingClose
{
    /// <summary>The cover clears and closes over the last page; the normal ending's save change follows.</summary>
    FinalAnimation,
    /// <summary>Another ending plays on.</summary>
    NextEnding,
    /// <summary>The review screen opens over the last page.</summary>
    Review,
}

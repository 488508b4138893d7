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
/// How fast a page is revealed, whatever its words: the reveal counts <paramref name="Units"/> units at one a tenth of a
/// second (less the units the writer leaves out), <paramref name="Letters"/> of them letters, the rest tags. A page
/// of that shape is revealed unit by unit; any other reaches its last letter at the same moment.
/// </summary>
internal readonly record struct Pace(int Units, int Letters)
{
    /// <summary>The pace of a page timed by itself.</summary>
    public static Pace Of(string page) => new(page.Length, Quorvel.Runtime.RichText.CountCharacters(page));
}

/// <summary>
/// One page of an ending: its pace, how it is written, how long the keyboard sounds and how long the ending waits,
/// both counted from the page's reveal time, and whether it then waits for a tap.
/// </summary>
/// <param name="Pace">How fast the page is revealed.</param>
/// <param name="Write">How the page is written.</param>
/// <param name="Size">Lines of the text box for framed and appended pages; the reveal seconds of a timed page.</param>
/// <param name="Sound">Seconds added to the reveal time for the keyboard sound; null for a silent page.</param>
/// <param name="Wait">Seconds added to the reveal time before the next step; null to go on at once.</param>
/// <param name="TapGate">After the wait, the ending stands until the player taps.</param>
/// <param name="Noise">The page starts the final animation's noise.</param>
internal readonly record struct PageStep(Pace Pace, PageWrite Write, float Size, float? Sound, float? Wait, bool TapGate = false,
    bool Noise = false)
{
    public static PageStep Line(Pace pace, float? sound, float wait) => new(pace, PageWrite.Line, 1, sound, wait);

    public static PageStep Timed(Pace pace, float seconds, float? sound, float wait) =>
        new(pace, PageWrite.Timed, seconds, sound, wait);

    public static PageStep Framed(Pace pace, int lines, float sound, float wait) => new(pace, PageWrite.Framed, lines, sound, wait);

    public static PageStep Appended(Pace pace, int lines, float sound, float? wait) =>
        new(pace, PageWrite.Appended, lines, sound, wait);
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

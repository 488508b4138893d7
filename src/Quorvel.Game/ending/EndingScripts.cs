using static Quorvel.Game.ending.PageStep;

namespace Quorvel.Game.ending;

/// <summary>
/// The eight endings as tables. Each page lets the keyboard sound for about its reveal time and waits a little longer
/// than the reveal; the sound times and waits are tuned page by page.
/// </summary>
internal static class EndingScripts
{
    /// <summary>The ordinary page of a later passage: sound until shortly before the reveal ends, then a second's pause.</summary>
    private static readonly PageStep Plain = Line(-1.1f, 1f);

    public static readonly EndingScript Nomal = new(EndingPages.Nomal,
    [
        Framed(9, 0f, 0.5f),
        Appended(9, -0.3f, 0.5f),
        Appended(9, -0.7f, 1f),
        Plain,
        Plain,
        Line(-1.2f, 1f),
        Framed(4, -0.3f, 0.5f),
        Appended(4, -0.3f, 1f),
        Timed(3.0f, -1.6f, 1f),
        Plain,
        Plain,
        Line(-1.4f, 1f),
        // The last page keeps typing under the final animation, which starts 3.5 s after it.
        Timed(5.0f, null, -1.5f) with { Noise = true },
    ], EndingClose.FinalAnimation);

    public static readonly EndingScript FirstCicada = FirstRoute(EndingPages.FirstCicada);

    public static readonly EndingScript FirstTrue = FirstRoute(EndingPages.FirstTrue);

    public static readonly EndingScript SecondCicada = new(EndingPages.SecondCicada,
    [
        Framed(12, 0f, 0.5f),
        Appended(12, -0.3f, 0f),
        Appended(12, -0.9f, 1f),
        Framed(6, 0f, 0.5f),
        Appended(6, -0.3f, 1.5f),
        Line(-1.2f, 2f),
        Line(null, 1f),
    ], EndingClose.Review);

    // The last line is left to stand a while.
    public static readonly EndingScript SecondTrue = new(EndingPages.SecondTrue,
        [.. Enumerable.Repeat(Plain, EndingPages.SecondTrue.Length - 1), Line(-1.1f, 3f)], EndingClose.Review);

    public static readonly EndingScript SecondWriter = new(EndingPages.SecondWriter,
    [
        Plain,
        Framed(9, 0f, 1f),
        Appended(9, -0.3f, 1f),
        Appended(9, -0.7f, 1f),
        Framed(7, 0f, 1f),
        Appended(7, -0.3f, 1f),
        Appended(7, -0.7f, 1f),
        Line(-1.1f, 3f),
    ], EndingClose.Review);

    public static readonly EndingScript SecondCicada3301 = new(EndingPages.SecondCicada3301,
    [
        Plain,
        Framed(9, 0f, 1f),
        Appended(9, -0.3f, 1f),
        Appended(9, -0.7f, 1f),
        Framed(5, 0f, 1f),
        Appended(5, -0.3f, 1f),
        Line(-1.1f, 3f),
    ], EndingClose.Review);

    public static readonly EndingScript SecondCaesar = new(EndingPages.SecondCaesar,
    [
        Framed(9, 0f, 1f),
        Appended(9, -0.3f, 1f),
        // The example is still typing while the gate is already open: a tap ends the ending at once.
        Appended(9, -0.7f, null) with { TapGate = true },
    ], EndingClose.Review);

    /// <summary>The ending of a number, 0 to 7; null for any other.</summary>
    public static EndingScript? ByNumber(int number) => number switch
    {
        0 => Nomal,
        1 => FirstCicada,
        2 => FirstTrue,
        3 => SecondCicada,
        4 => SecondTrue,
        5 => SecondWriter,
        6 => SecondCicada3301,
        7 => SecondCaesar,
        _ => null,
    };

    // The two first-playthrough endings differ only in their pages: a congratulation, a tap, then the normal ending.
    private static EndingScript FirstRoute(string[] pages) => new(pages,
        [Framed(6, 0f, 0.5f), Appended(6, -0.3f, 0f) with { TapGate = true }, .. Enumerable.Repeat(Plain, pages.Length - 2)],
        EndingClose.NormalEnding);
}

using Quorvel.Game.ending;
using Quorvel.Game.lang;
using static Quorvel.Game.ending.PageStep;

namespace Quorvel.Game.content;

/// <summary>The eight endings; the number of each is its key in the record of endings found.</summary>
public enum EndingId
{
    Nomal = 0,
    FirstCicada = 1,
    FirstTrue = 2,
    SecondCicada = 3,
    SecondTrue = 4,
    SecondWriter = 5,
    SecondCicada3301 = 6,
    SecondCaesar = 7,
}

/// <summary>The playthrough an ending belongs to, as the endings list tells it.</summary>
internal enum Playthrough
{
    First,
    Later,
}

/// <summary>What follows an ending's last page: the final animation, the review screen, or another ending.</summary>
internal readonly record struct Then(EndingClose Close, EndingId Next = default)
{
    public static readonly Then FinalAnimation = new(EndingClose.FinalAnimation);

    public static readonly Then Review = new(EndingClose.Review);

    public static Then Continues(EndingId next) => new(EndingClose.NextEnding, next);
}

/// <summary>
/// One ending: the number that chooses it at the last stage (null: any number no other ending takes, on either
/// playthrough) and the playthrough it belongs to; one step per page, in the order of its pages in the catalogue;
/// its title on the review screen, which offers the share post or the store review; and what follows it.
/// </summary>
internal sealed record Ending(EndingId Id, Playthrough Playthrough, string? Number, string[] Timing, PageStep[] Steps,
    Func<Texts, string> Title, bool Share, Then Then);

/// <summary>
/// The ending table. Each page lets the keyboard sound for about its reveal time and waits a little longer than the
/// reveal; the sound times and waits are tuned page by page.
/// </summary>
internal static class Endings
{
    /// <summary>The ordinary page of a later passage: sound until shortly before the reveal ends, then a second's pause.</summary>
    private static readonly PageStep Plain = Line(-1.1f, 1f);

    // The two first-playthrough endings open alike: a congratulation, a tap, then plain pages.
    private static PageStep[] Congratulation(int pages) =>
        [Framed(6, 0f, 0.5f), Appended(6, -0.3f, 0f) with { TapGate = true }, .. Enumerable.Repeat(Plain, pages - 2)];

    public static readonly Ending[] All =
    {
        new(EndingId.Nomal, Playthrough.First, null, EndingPages.Nomal,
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
        ], t => t.EndingTitles[0], Share: true, Then.FinalAnimation),

        // A first-playthrough ending only congratulates: the normal ending follows it.
        new(EndingId.FirstCicada, Playthrough.First, "3301", EndingPages.FirstCicada, Congratulation(5),
            t => t.EndingTitles[1], Share: true, Then.Continues(EndingId.Nomal)),
        new(EndingId.FirstTrue, Playthrough.First, "0607", EndingPages.FirstTrue, Congratulation(6),
            t => t.EndingTitles[2], Share: true, Then.Continues(EndingId.Nomal)),

        new(EndingId.SecondCicada, Playthrough.Later, "3301", EndingPages.SecondCicada,
        [
            Framed(12, 0f, 0.5f),
            Appended(12, -0.3f, 0f),
            Appended(12, -0.9f, 1f),
            Framed(6, 0f, 0.5f),
            Appended(6, -0.3f, 1.5f),
            Line(-1.2f, 2f),
            Line(null, 1f),
        ], t => t.EndingTitles[3], Share: false, Then.Review),

        // The last line is left to stand a while.
        new(EndingId.SecondTrue, Playthrough.Later, "0607", EndingPages.SecondTrue,
            [.. Enumerable.Repeat(Plain, 9), Line(-1.1f, 3f)], t => t.EndingTitles[4], Share: false, Then.Review),

        new(EndingId.SecondWriter, Playthrough.Later, "5543", EndingPages.SecondWriter,
        [
            Plain,
            Framed(9, 0f, 1f),
            Appended(9, -0.3f, 1f),
            Appended(9, -0.7f, 1f),
            Framed(7, 0f, 1f),
            Appended(7, -0.3f, 1f),
            Appended(7, -0.7f, 1f),
            Line(-1.1f, 3f),
        ], t => t.EndingTitles[5], Share: true, Then.Review),

        new(EndingId.SecondCicada3301, Playthrough.Later, "6623", EndingPages.SecondCicada3301,
        [
            Plain,
            Framed(9, 0f, 1f),
            Appended(9, -0.3f, 1f),
            Appended(9, -0.7f, 1f),
            Framed(5, 0f, 1f),
            Appended(5, -0.3f, 1f),
            Line(-1.1f, 3f),
        ], t => t.EndingTitles[6], Share: true, Then.Review),

        new(EndingId.SecondCaesar, Playthrough.Later, "0315", EndingPages.SecondCaesar,
        [
            Framed(9, 0f, 1f),
            Appended(9, -0.3f, 1f),
            // The example is still typing while the gate is already open: a tap ends the ending at once.
            Appended(9, -0.7f, null) with { TapGate = true },
        ], t => t.EndingTitles[7], Share: true, Then.Review),
    };

    public static Ending Of(EndingId id) => All[(int)id];

    /// <summary>The ending with this id; null for a value that is none.</summary>
    public static Ending? Find(EndingId id) => (int)id >= 0 && (int)id < All.Length ? All[(int)id] : null;

    /// <summary>The ending that <paramref name="number"/>, sent at the last stage, chooses on this playthrough.</summary>
    public static Ending Sent(string number, bool firstRoute)
    {
        var playthrough = firstRoute ? Playthrough.First : Playthrough.Later;
        foreach (var ending in All)
            if (ending.Number == number && ending.Playthrough == playthrough)
                return ending;
        return Array.Find(All, e => e.Number == null)!;
    }
}

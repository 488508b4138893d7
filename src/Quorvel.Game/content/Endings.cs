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
internal sealed record Ending(EndingId Id, Playthrough Playthrough, string? Number, PageStep[] Steps,
    Func<Texts, string> Title, bool Share, Then Then);

/// <summary>
/// The ending table. Each page lets the keyboard sound for about its reveal time and waits a little longer than the
/// reveal; the sound times and waits are tuned page by page. P(units, letters) is a page's pace (see <see cref="Pace"/>),
/// counted on the Japanese pages as first written; a page reworded in any language keeps its step's pace.
/// </summary>
internal static class Endings
{
    private static Pace P(int units, int letters) => new(units, letters);

    /// <summary>The ordinary page of a later passage: sound until shortly before the reveal ends, then a second's pause.</summary>
    private static PageStep Plain(Pace pace) => Line(pace, -1.1f, 1f);

    // The two first-playthrough endings open alike: a congratulation, a tap, then plain pages.
    private static PageStep[] Congratulation(Pace opening, Pace tap, params Pace[] plain) =>
        [Framed(opening, 6, 0f, 0.5f), Appended(tap, 6, -0.3f, 0f) with { TapGate = true }, .. plain.Select(Plain)];

    public static readonly Ending[] All =
    {
        new(EndingId.Nomal, Playthrough.First, null,
        [
            Framed(P(33, 23), 9, 0f, 0.5f),
            Appended(P(33, 23), 9, -0.3f, 0.5f),
            Appended(P(50, 40), 9, -0.7f, 1f),
            Plain(P(39, 29)),
            Plain(P(28, 18)),
            Line(P(24, 10), -1.2f, 1f),
            Framed(P(29, 19), 4, -0.3f, 0.5f),
            Appended(P(36, 26), 4, -0.3f, 1f),
            Timed(P(52, 23), 3.0f, -1.6f, 1f),
            Plain(P(39, 29)),
            Plain(P(30, 20)),
            Line(P(18, 4), -1.4f, 1f),
            // The last page keeps typing under the final animation, which starts 3.5 s after it.
            Timed(P(27, 13), 5.0f, null, -1.5f) with { Noise = true },
        ], t => t.EndingTitles[0], Share: true, Then.FinalAnimation),

        // A first-playthrough ending only congratulates: the normal ending follows it.
        new(EndingId.FirstCicada, Playthrough.First, "3301",
            Congratulation(P(51, 41), P(46, 36), P(44, 34), P(34, 24), P(32, 22)),
            t => t.EndingTitles[1], Share: true, Then.Continues(EndingId.Nomal)),
        new(EndingId.FirstTrue, Playthrough.First, "0607",
            Congratulation(P(40, 30), P(46, 36), P(44, 34), P(34, 24), P(42, 32), P(32, 22)),
            t => t.EndingTitles[2], Share: true, Then.Continues(EndingId.Nomal)),

        new(EndingId.SecondCicada, Playthrough.Later, "3301",
        [
            Framed(P(51, 41), 12, 0f, 0.5f),
            Appended(P(77, 67), 12, -0.3f, 0f),
            Appended(P(58, 48), 12, -0.9f, 1f),
            Framed(P(34, 24), 6, 0f, 0.5f),
            Appended(P(51, 41), 6, -0.3f, 1.5f),
            Line(P(41, 31), -1.2f, 2f),
            Line(P(18, 4), null, 1f),
        ], t => t.EndingTitles[3], Share: false, Then.Review),

        new(EndingId.SecondTrue, Playthrough.Later, "0607",
        [
            Plain(P(36, 26)),
            Plain(P(25, 11)),
            Plain(P(32, 22)),
            Plain(P(21, 7)),
            Plain(P(24, 10)),
            Plain(P(22, 8)),
            Plain(P(25, 15)),
            Plain(P(28, 18)),
            Plain(P(25, 11)),
            // The last line is left to stand a while.
            Line(P(28, 18), -1.1f, 3f),
        ], t => t.EndingTitles[4], Share: false, Then.Review),

        new(EndingId.SecondWriter, Playthrough.Later, "5543",
        [
            Plain(P(31, 21)),
            Framed(P(48, 38), 9, 0f, 1f),
            Appended(P(51, 41), 9, -0.3f, 1f),
            Appended(P(39, 29), 9, -0.7f, 1f),
            Framed(P(27, 17), 7, 0f, 1f),
            Appended(P(29, 19), 7, -0.3f, 1f),
            Appended(P(37, 27), 7, -0.7f, 1f),
            Line(P(45, 35), -1.1f, 3f),
        ], t => t.EndingTitles[5], Share: true, Then.Review),

        new(EndingId.SecondCicada3301, Playthrough.Later, "6623",
        [
            Plain(P(21, 7)),
            Framed(P(45, 35), 9, 0f, 1f),
            Appended(P(51, 41), 9, -0.3f, 1f),
            Appended(P(59, 49), 9, -0.7f, 1f),
            Framed(P(62, 52), 5, 0f, 1f),
            Appended(P(32, 22), 5, -0.3f, 1f),
            Line(P(36, 26), -1.1f, 3f),
        ], t => t.EndingTitles[6], Share: true, Then.Review),

        new(EndingId.SecondCaesar, Playthrough.Later, "0315",
        [
            Framed(P(47, 37), 9, 0f, 1f),
            Appended(P(86, 76), 9, -0.3f, 1f),
            // The example is still typing while the gate is already open: a tap ends the ending at once.
            Appended(P(30, 20), 9, -0.7f, null) with { TapGate = true },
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

using System.Globalization;
using Quorvel.Game.lang;

namespace Quorvel.Game.content;

/// <summary>What a stage accepts on one playthrough: one number, today's date, or (the last stage) any number at all.</summary>
internal readonly record struct Answer
{
    private Answer(string? number, bool today, bool ends)
    {
        Number = number;
        IsToday = today;
        EndsTheGame = ends;
    }

    /// <summary>The one number accepted; null for today's date or an ending.</summary>
    public string? Number { get; }

    /// <summary>Today's date on the player's device, as MMDD.</summary>
    public bool IsToday { get; }

    /// <summary>Every number is taken and chooses an ending (the ending table), save the secret one, which is answered.</summary>
    public bool EndsTheGame { get; }

    public static Answer Exactly(string number) => new(number, false, false);

    public static readonly Answer Today = new(null, true, false);

    public static readonly Answer Ending = new(null, false, true);

    /// <summary>Whether <paramref name="typed"/> opens the next stage; an ending is never that.</summary>
    public bool Accepts(string typed, DateOnly today) =>
        !EndsTheGame && typed == (IsToday ? MonthDay(today) : Number);

    public static string MonthDay(DateOnly day) =>
        day.Month.ToString("00", CultureInfo.InvariantCulture) + day.Day.ToString("00", CultureInfo.InvariantCulture);
}

/// <summary>A paper that arrives at a stage: its picture key, and whether it has a version for each playthrough.</summary>
internal readonly record struct Paper(string Key, bool TwoVersions = false)
{
    /// <summary>Two-version papers end in _1 on the first playthrough and _2 on later ones; only they ask which it is.</summary>
    public string PictureKey(Func<bool> firstRoute) => TwoVersions ? Key + (firstRoute() ? "_1" : "_2") : Key;

    public static Paper Both(string key) => new(key, true);
}

/// <summary>
/// One stage: the number each playthrough accepts, the papers that arrive with it (in tray order), and the hint of
/// each playthrough, taken from the catalogue of the language being played.
/// </summary>
internal sealed record Stage(int Number, Answer First, Answer Later, Paper[] Papers, Func<Texts, string> FirstHint,
    Func<Texts, string> LaterHint)
{
    public Answer Accepted(bool firstRoute) => firstRoute ? First : Later;

    public Func<Texts, string> Hint(bool firstRoute) => firstRoute ? FirstHint : LaterHint;

    /// <summary>How many papers the fax prints when this stage opens.</summary>
    public int Arrivals => Papers.Length;
}

/// <summary>
/// The puzzle: every stage in order, and the wrong numbers with a reply of their own. Together with the ending table
/// and the papers themselves, this is all a puzzle designer edits; docs/puzzle-design.md tells the reasoning.
/// </summary>
internal static class Stages
{
    /// <summary>Answered at the last stage instead of ending the game.</summary>
    public const string SecretNumber = "8248";

    public static readonly Stage[] All =
    {
        new(1, Answer.Exactly("0000"), Answer.Exactly("0000"), [new("-3")],
            t => t.FirstRouteHints[0], t => t.LaterRouteHints[0]),
        new(2, Answer.Exactly("1600"), Answer.Exactly("0100"), [new("2_1"), Paper.Both("2_2")],
            t => t.FirstRouteHints[1], t => t.LaterRouteHints[1]),
        new(3, Answer.Exactly("9536"), Answer.Exactly("3579"), [new("3_1"), Paper.Both("3_2")],
            t => t.FirstRouteHints[2], t => t.LaterRouteHints[2]),
        new(4, Answer.Exactly("0101"), Answer.Today, [Paper.Both("4_1"), new("4_2"), Paper.Both("4_3")],
            t => t.FirstRouteHints[3], t => t.LaterRouteHints[3]),
        new(5, Answer.Exactly("2476"), Answer.Exactly("1648"), [new("5_1"), Paper.Both("5_2")],
            t => t.FirstRouteHints[4], t => t.LaterRouteHints[4]),
        new(6, Answer.Exactly("0001"), Answer.Exactly("2011"), [new("6_1"), Paper.Both("6_2")],
            t => t.FirstRouteHints[5], t => t.LaterRouteHints[5]),
        new(7, Answer.Exactly("1212"), Answer.Today, [new("7_1"), Paper.Both("7_2")],
            t => t.FirstRouteHints[6], t => t.LaterRouteHints[6]),
        new(8, Answer.Ending, Answer.Ending, [new("8_1"), new("8_2")],
            t => t.FirstRouteHints[7], t => t.LaterRouteHints[7]),
    };

    /// <summary>The wrong numbers with a reply of their own, looked up in this order; any other gets the default reply.</summary>
    public static readonly (string[] numbers, Func<Texts, string> reply)[] Replies =
    {
        (["4545", "1919"], t => t.ReplyRude),
        (["4649"], t => t.ReplyGreeting),
        (["810", "0721"], t => t.ReplySilence),
        ([SecretNumber], t => t.SecretReply),
    };

    /// <summary>The number of the last stage, where the game ends.</summary>
    public static int Last => All.Length;

    /// <summary>Stage <paramref name="number"/>; null for a number that is no stage.</summary>
    public static Stage? At(int number) => number >= 1 && number <= All.Length ? All[number - 1] : null;

    /// <summary>The papers in the tray at stage <paramref name="number"/>: all that arrived up to it; −1 for no stage.</summary>
    public static int PapersAt(int number)
    {
        if (At(number) == null)
            return -1;
        var count = 0;
        for (var s = 0; s < number; s++)
            count += All[s].Arrivals;
        return count;
    }

    /// <summary>The picture key of paper <paramref name="paper"/> (1 is the first in the tray); empty for no paper.</summary>
    public static string PictureKey(int paper, Func<bool> firstRoute)
    {
        if (paper < 1)
            return "";
        var n = paper;
        foreach (var stage in All)
        {
            if (n <= stage.Arrivals)
                return stage.Papers[n - 1].PictureKey(firstRoute);
            n -= stage.Arrivals;
        }
        return "";
    }

    /// <summary>The reply to a wrong number <paramref name="typed"/>.</summary>
    public static Func<Texts, string> Reply(string typed)
    {
        foreach (var (numbers, reply) in Replies)
            if (Array.IndexOf(numbers, typed) >= 0)
                return reply;
        return t => t.ReplyDefault;
    }
}

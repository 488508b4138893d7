namespace Quorvel.Game.lang;

/// <summary>
/// The hints in English, in the Japanese hints' shape and order. Each points at the same paper and the same part of
/// it as its Japanese hint, on the English papers: stage 4 names the English memo's days (Groundhog, Valentine's,
/// New Year's), stage 7 the Greek letters of the English tag. No other text of the game needs to change for the
/// English papers: the fax's replies are no clues, and the endings speak of the hidden message without wording it.
/// </summary>
internal static class EnglishHints
{
    /// <summary>The hint of stages 1 to 8, first playthrough.</summary>
    internal static readonly string[] FirstRouteHints =
    {
        "Open Items (top left) and read the message below the dashed line on the How to Play paper.",
        "It is asking for a time of day.\n4:00 is not the only way to write that time.",
        "5231 read backward is 1325.\nSo what is 6359?",
        "Groundhog (Day) is 0202.\nValentine’s (Day) is 0214.\nSo what is New Year’s (Day)?",
        "You see this screen every time you dial a number on a phone.",
        "“apricot” has: 1 a, 0 b, 1 c, 0 d",
        "These are letters of the Greek alphabet:\nalpha, beta, gamma, delta, epsilon, zeta, eta, theta, iota, kappa, lambda, mu…",
        "This one is made so that 99% of people can’t solve it.\nDon’t be afraid: type in anything!",
    };

    /// <summary>The hint of stages 1 to 8, later playthroughs.</summary>
    internal static readonly string[] LaterRouteHints =
    {
        "Open Items (top left) and read the message below the dashed line on the How to Play paper.",
        "It may help to look at a clock with hands.\n13:00 is not the only way to write that time.",
        "The digits 1–9 missing from 13678 are 2459.\nSo what about 12468?",
        // The typewriter face has no arrow: the Japanese hint's own "->" stands for it.
        "Just type in today’s date.\nFor example, January 2 -> 0102",
        "You see this screen every time you dial a number on a phone.",
        "“abalone” has: 2 a, 1 b, 0 c, 0 d",
        "Haven’t you seen a screen like this somewhere?\nType in what yours shows there and you’re through.",
        "3301",
    };
}

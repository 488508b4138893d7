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
        "Open Items (top left) and read the text under How to Play.",
        "It is asking for a time on a clock.\nThere is more than one way to read 4:00.",
        "5231 read backwards is 1325.\nSo what is 6359?",
        "Groundhog (Day) is 0202.\nValentine’s (Day) is 0214.\nNew Year’s (Day)?",
        "You see this screen whenever you type numbers on a phone.",
        "In apricot there is 1 a,\n0 b,\n1 c\nand 0 d.",
        "These are letters of the Greek alphabet:\nalpha, beta, gamma, delta, epsilon, zeta, eta, theta, iota, kappa, lambda, mu…",
        "This one is made so that 99% of people can’t solve it.\nDon’t be afraid: type anything!",
    };

    /// <summary>The hint of stages 1 to 8, later playthroughs.</summary>
    internal static readonly string[] LaterRouteHints =
    {
        "Open Items (top left) and read the text under How to Play.",
        "It may be easier with a clock in front of you.\nThere is more than one way to read 13:00.",
        "The digits 1–9 missing from 13678 are 2459.\nSo what about 12468?",
        "Just type today’s date.\nFor example, January 2 → 0102",
        "You see this screen whenever you type numbers on a phone.",
        "In abalone there are 2 a,\n1 b,\n0 c\nand 0 d.",
        "Haven’t you seen the shapes around this somewhere?\nType the same thing and you’re through.",
        "3301",
    };
}

namespace Quorvel.Game.lang;

/// <summary>The hints in English, worded for the English papers; the same shape as the Japanese hints.</summary>
internal static class EnglishHints
{
    /// <summary>The hint of stages 1 to 8, first playthrough.</summary>
    internal static readonly string[] FirstRouteHints =
    {
        "Open Items (top left) and read the text under How to Play.",
        "It is asking for a time on a clock.\nThere is more than one way to read 4:00.",
        "5231 read backwards is 1325.\nSo what is 6359?",
        "Greenery Day is 0504.\nChildren’s Day is 0505.\nNew Year’s Day?",
        "You see this screen whenever you type numbers on a phone.",
        "In apricot there is 1 a,\n0 b,\n1 c\nand 0 d.",
        "These are the animals of the zodiac:\nrat, ox, tiger, rabbit, dragon, snake, horse, goat, monkey, rooster, dog, pig.",
        "This one is made so that 99% of people can’t solve it.\nDon’t be afraid: type anything!",
    };

    /// <summary>The hint of stages 1 to 8, later playthroughs.</summary>
    internal static readonly string[] LaterRouteHints =
    {
        "Open Items (top left) and read the text under How to Play.",
        "It may be easier with a clock in front of you.\nThere is more than one way to read 13:00.",
        "The digits 1–9 missing from 13678 are 2459.\nSo what about 12468?",
        "Just type today’s date.\nFor example, January 2 -> 0102",
        "You see this screen whenever you type numbers on a phone.",
        "In abalone there are 2 a,\n1 b,\n0 c\nand 0 d.",
        "Haven’t you seen the shapes around this somewhere?\nType the same thing and you’re through.",
        "3301",
    };
}

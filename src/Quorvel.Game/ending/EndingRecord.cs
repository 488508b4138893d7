using System.Globalization;
using Quorvel.Runtime;

namespace Quorvel.Game.ending;

/// <summary>
/// Which endings the player has reached, kept in the player's record beside the settings (never in them, and never
/// erased by a new game): one key an ending, set once when its review screen opens.
/// </summary>
public static class EndingRecord
{
    public const string FileName = "endings.json";
    public const int Count = 8;

    public static readonly string[] Keys = Enumerable.Range(0, Count).Select(Key).ToArray();

    public static string Key(int ending) => "ending" + ending.ToString(CultureInfo.InvariantCulture);

    public static bool IsFound(IPlayerPrefs record, int ending) => record.GetInt(Keys[ending]) != 0;

    /// <summary>Asked every frame by the title's caption, so it makes nothing new.</summary>
    public static int FoundCount(IPlayerPrefs record)
    {
        var found = 0;
        for (var n = 0; n < Count; n++)
            if (IsFound(record, n))
                found++;
        return found;
    }

    /// <summary>Writes only what is new: an ending seen again leaves the file as it is.</summary>
    public static void MarkFound(IPlayerPrefs record, int ending)
    {
        if (ending is >= 0 and < Count && !IsFound(record, ending))
            record.SetInt(Key(ending), 1);
    }
}

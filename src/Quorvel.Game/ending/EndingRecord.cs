using System.Globalization;
using Quorvel.Game.content;
using Quorvel.Runtime;

namespace Quorvel.Game.ending;

/// <summary>
/// Which endings the player has reached, kept in the player's record beside the settings (never in them, and never
/// erased by a new game): one key an ending, set once when its review screen opens.
/// </summary>
public static class EndingRecord
{
    public const string FileName = "endings.json";
    public static readonly int Count = Enum.GetValues<EndingId>().Length;

    public static readonly string[] Keys = Enum.GetValues<EndingId>().Select(Key).ToArray();

    public static string Key(EndingId ending) => "ending" + ((int)ending).ToString(CultureInfo.InvariantCulture);

    public static bool IsFound(IPlayerPrefs record, EndingId ending) => record.GetInt(Keys[(int)ending]) != 0;

    /// <summary>Asked every frame by the title's caption, so it makes nothing new.</summary>
    public static int FoundCount(IPlayerPrefs record)
    {
        var found = 0;
        foreach (var key in Keys)
            if (record.GetInt(key) != 0)
                found++;
        return found;
    }

    /// <summary>Writes only what is new: an ending seen again leaves the file as it is.</summary>
    public static void MarkFound(IPlayerPrefs record, EndingId ending)
    {
        if ((int)ending >= 0 && (int)ending < Count && !IsFound(record, ending))
            record.SetInt(Key(ending), 1);
    }
}

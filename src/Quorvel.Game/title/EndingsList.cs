using Quorvel.Game.content;
using Quorvel.Game.lang;
using Quorvel.Game.ending;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

/// <summary>One row of the endings list: a control, with the ending's title and playthrough, or the mark of one not found.</summary>
internal sealed record EndingRow(Button Control, Text Title, Text Route, Image Plate);

/// <summary>
/// The title's list of the eight endings: found ones by the title their review screen gives them and the playthrough
/// they belong to, the others as the mark of one not found. A found one can be watched again, with its skip, saving and recording nothing.
/// </summary>
internal sealed class EndingsList(TitleManager title, LiveLanguage live, GameObject screen, EndingRow[] rows, Func<EndingReplay> replay)
{
    public static readonly Color FoundPlate = Color.FromBytes(236, 230, 214);
    public static readonly Color MissingPlate = Color.FromBytes(60, 60, 70);

    public GameObject Screen => screen;

    /// <summary>The ending being watched again, or null.</summary>
    public EndingReplay? Playing { get; private set; }

    private IPlayerPrefs Record => screen.Engine.Platform.Record;

    /// <summary>The title button's caption, on one line as its neighbours': the list's name, then the count as (n/8).</summary>
    public static string Caption(Texts texts, int found) =>
        texts.EndingsList + " (" + found.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
        EndingRecord.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

    public void TapEndings()
    {
        for (var n = 0; n < rows.Length; n++)
        {
            var row = rows[n];
            var ending = Endings.All[n];
            var found = EndingRecord.IsFound(Record, ending.Id);
            row.Control.Interactable = found;
            live.Words(row.Title, found ? ending.Title : t => t.EndingMissing);
            row.Title.Color = found ? Ui.Ink : Color.FromBytes(170, 168, 160);
            live.Words(row.Route, !found ? LiveLanguage.Nothing
                : ending.Playthrough == Playthrough.First ? t => t.FirstRoute : t => t.LaterRoute);
            row.Plate.Color = found ? FoundPlate : MissingPlate;
        }
        screen.SetActive(true);
    }

    public void TapEndingsBack() => screen.SetActive(false);

    public void TapEnding(int number)
    {
        var id = (EndingId)number;
        if (Playing != null || Endings.Find(id) == null || !EndingRecord.IsFound(Record, id))
            return;
        title.Sounds.MuteAll(true);
        Playing = replay();
        Playing.Start(id, Finished);
    }

    private void Finished()
    {
        Playing = null;
        title.Sounds.MuteAll(false);
    }
}

using Quorvel.Game.foundation;

namespace Quorvel.Game.game;

/// <summary>
/// An accepted number: the keypad gives way, the stage advances and is saved, and the new papers slide out of the fax
/// one by one in the zoom view; after the last one the tray opens on the newest.
/// </summary>
internal sealed class FaxArrival(GameManager game)
{
    // The sheet comes out of the fax in steps: target y and seconds of each move.
    private static readonly (float y, float seconds)[] PaperMoves =
    {
        (1400f, 1.2f), (1100f, 0.9f), (900f, 0.8f), (600f, 0.8f), (50f, 1.1f),
    };

    /// <summary>The paper sliding out now, by its number in the tray.</summary>
    public int faxAnimation_number { get; private set; }

    public void HandOverToFax()
    {
        // The first new paper is read while the keypad gives way.
        game.Papers.Ahead(game.Papers.ItemNumberMaxFromStoryNumber() + 1);
        game.Keypad.GiveWayToArrival(AdvanceStory);
    }

    private void AdvanceStory()
    {
        game.Zoom.OpenForArrival();
        faxAnimation_number = game.Papers.ItemNumberMaxFromStoryNumber();
        game.Trace("Load faxAnumation_Number: " + faxAnimation_number);
        faxAnimation_number++;
        // Saved before the first new paper shows, so a game stopped mid-arrival resumes with all of them.
        game.Store.SetStoryNumber(game.Store.LoadStoryNumber() + 1);
        StartFaxAnimation();
    }

    private void StartFaxAnimation()
    {
        game.Papers.ItemNumber = faxAnimation_number;
        // The next new paper, if there is one, is read while this one slides out.
        if (faxAnimation_number < game.Papers.ItemNumberMaxFromStoryNumber())
            game.Papers.Ahead(faxAnimation_number + 1);
        game.PlayMusic(MainCue.PaperArrives);
        game.StartCoroutine(Util.DelayMethod(2f, () => SlidePaper(0)));
    }

    private void SlidePaper(int move)
    {
        if (move == PaperMoves.Length)
        {
            game.Zoom.ShowBack(true);
            return;
        }
        var (y, seconds) = PaperMoves[move];
        game.Zoom.SlidePaper(y, seconds, first: move == 0, restY: PaperMoves[^1].y).OnComplete(() => SlidePaper(move + 1));
    }

    /// <summary>The back tap during an arrival: the next new paper, or after the last one the tray on the newest.</summary>
    public void ContinueFaxAnimation()
    {
        var count = game.Papers.ItemNumberMaxFromStoryNumber();
        game.Trace(faxAnimation_number + " , " + count);
        if (faxAnimation_number < count)
        {
            game.Zoom.NextArrivingPaper();
            faxAnimation_number++;
            StartFaxAnimation();
            return;
        }
        game.ChangeStatus(StatusChange.ArrivalOver);
        game.Tray.OpenUnderZoom();
        game.Keypad.ResetNumber_FAX();
        game.Zoom.ShowBack(true);
        game.Zoom.ZoomOut();
    }
}

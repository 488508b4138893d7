using System.Numerics;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>An accepted number: the keypad gives way, the stage advances and is saved, and the new papers slide out of the fax.</summary>
internal sealed class FaxArrival(GameManager game)
{
    private const float PaperStartY = 1800f;

    // The sheet comes out of the fax in steps: target y and seconds of each move.
    private static readonly (float y, float seconds)[] PaperMoves =
    {
        (1400f, 1.2f), (1100f, 0.9f), (900f, 0.8f), (600f, 0.8f), (50f, 1.1f),
    };

    public void HandOverToFax()
    {
        game.Keypad.Sheet.DOFade(0f, 0.2f).Closes(game.Keypad.Screen);
        game.Keypad.Block.DOColor(new Color(0, 0, 0, 2f / 3f), 0.4f).OnComplete(AdvanceStory);
    }

    private void AdvanceStory()
    {
        var keypad = game.Keypad;
        var zoom = game.Zoom;
        game.Keypad.Screen.SetActive(false);
        keypad.Block.Color = Keypad.Backdrop;
        keypad.Sheet.Alpha = 1f;

        game.Zoom.Screen.SetActive(true);
        zoom.Back.Alpha = 1f;
        zoom.Block.Alpha = 1f;
        zoom.Back.GameObject.SetActive(false);
        zoom.Paper.LocalScale = Vector3.One;
        zoom.Paper.LocalPosition = new Vector3(0, PaperStartY, 0);

        game.faxAnimation_number = game.Papers.ItemNumberMaxFromStoryNumber();
        game.Trace("Load faxAnumation_Number: " + game.faxAnimation_number);
        game.faxAnimation_number++;
        // Saved before the first new paper shows, so a game stopped mid-arrival resumes with all of them.
        game.Store.SetStoryNumber(game.Store.LoadStoryNumber() + 1);
        StartFaxAnimation();
    }

    private void StartFaxAnimation()
    {
        game.Papers.ItemNumber = game.faxAnimation_number;
        game.PlayMusic(MainCue.PaperArrives);
        game.StartCoroutine(Util.DelayMethod(2f, () => SlidePaper(0)));
    }

    private void SlidePaper(int move)
    {
        if (move == PaperMoves.Length)
        {
            game.Zoom.Back.GameObject.SetActive(true);
            return;
        }
        var (y, seconds) = PaperMoves[move];
        Idioms.SlideY(game.Zoom.Paper, y, seconds, Ease.Flash, move == 0, PaperMoves[^1].y).OnComplete(() => SlidePaper(move + 1));
    }

    /// <summary>The back tap during an arrival: the next new paper, or after the last one the tray on the newest.</summary>
    public void ContinueFaxAnimation()
    {
        var count = game.Papers.ItemNumberMaxFromStoryNumber();
        game.Trace(game.faxAnimation_number + " , " + count);
        if (game.faxAnimation_number < count)
        {
            game.Zoom.Back.GameObject.SetActive(false);
            game.Zoom.Paper.LocalPosition = new Vector3(0, PaperStartY, 0);
            game.faxAnimation_number++;
            StartFaxAnimation();
            return;
        }
        game.ChangeStatus(StatusChange.ArrivalOver);
        game.Tray.Screen.SetActive(true);
        game.Papers.ResetItemNumber();
        game.PausePulse();
        game.Keypad.ResetNumber_FAX();
        game.Zoom.Back.GameObject.SetActive(true);
        game.Tray.Sheet.LocalScale = Vector3.One;
        // The tray is open now, so the room behind it sits at the tray's half size; closing pops it back.
        game.Tray.Room.LocalScale = new Vector3(0.5f);
        game.Zoom.ZoomOut();
    }
}

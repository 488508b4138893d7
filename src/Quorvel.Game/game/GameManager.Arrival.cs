using System.Numerics;
using Quorvel.Game.Foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.Game;

// An accepted number: the keypad gives way, the stage advances and is saved, and the new papers slide out of the fax.
public sealed partial class GameManager
{
    private const float PaperStartY = 1800f;
    public static readonly Color KeypadBackdrop = Color.FromBytes(25, 24, 26, 245);

    // The sheet comes out of the fax in steps: target y and seconds of each move.
    private static readonly (float y, float seconds)[] PaperMoves =
    {
        (1400f, 1.2f), (1100f, 0.9f), (900f, 0.8f), (600f, 0.8f), (50f, 1.1f),
    };

    private Image KeypadBlock => canvasInputNumber.Child("ImageBlock").Get<Image>();

    private void HandOverToFax()
    {
        KeypadSheet.Get<CanvasGroup>().DOFade(0f, 0.2f);
        KeypadBlock.DOColor(new Color(0, 0, 0, 2f / 3f), 0.4f).OnComplete(AdvanceStory);
    }

    private void AdvanceStory()
    {
        canvasInputNumber.SetActive(false);
        KeypadBlock.Color = KeypadBackdrop;
        KeypadSheet.Get<CanvasGroup>().Alpha = 1f;

        canvasPaperZoom.SetActive(true);
        ZoomBack.Alpha = 1f;
        ZoomBlock.Alpha = 1f;
        ZoomBack.GameObject.SetActive(false);
        ZoomPaper.LocalScale = Vector3.One;
        ZoomPaper.LocalPosition = new Vector3(0, PaperStartY, 0);

        faxAnimation_number = ItemNumberMaxFromStoryNumber();
        Log("Load faxAnumation_Number: " + faxAnimation_number);
        faxAnimation_number++;
        // Saved before the first new paper shows, so a game stopped mid-arrival resumes with all of them.
        Store.SetStoryNumber(Store.LoadStoryNumber() + 1);
        StartFaxAnimation();
    }

    private void StartFaxAnimation()
    {
        ItemNumber = faxAnimation_number;
        PlayMusic(6);
        StartCoroutine(Util.DelayMethod(2f, () => SlidePaper(0)));
    }

    private void SlidePaper(int move)
    {
        if (move == PaperMoves.Length)
        {
            ZoomBack.GameObject.SetActive(true);
            return;
        }
        var (y, seconds) = PaperMoves[move];
        ZoomPaper.DOLocalMoveY(y, seconds).SetEase(Ease.Flash).OnComplete(() => SlidePaper(move + 1));
    }

    /// <summary>The back tap during an arrival: the next new paper, or after the last one the tray on the newest.</summary>
    private void ContinueFaxAnimation()
    {
        var count = ItemNumberMaxFromStoryNumber();
        Log(faxAnimation_number + " , " + count);
        if (faxAnimation_number < count)
        {
            ZoomBack.GameObject.SetActive(false);
            ZoomPaper.LocalPosition = new Vector3(0, PaperStartY, 0);
            faxAnimation_number++;
            StartFaxAnimation();
            return;
        }
        status = Status.Item;
        canvasPaper.SetActive(true);
        ResetItemNumber();
        tweener_InputNumber.Pause();
        ResetNumber_FAX();
        ZoomBack.GameObject.SetActive(true);
        tf_paperPack.LocalScale = Vector3.One;
        // The tray is open now, so the room behind it sits at the tray's half size; closing pops it back.
        rtf_Back_Item.LocalScale = new Vector3(0.5f);
        ZoomOut();
    }
}

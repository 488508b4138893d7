/*
 * Drives the paper tray and the zoom view that enlarges the tray's paper. TapItem opens the tray
 * from Wait and closes it from Item, and TapZoom lays the zoom view over it. TapZoomBack serves
 * three screens, so it picks its action from the state. The tray and the zoom view show the same
 * picture because both are filled by the ItemNumber setter.
 */
using Quorvel.Game.Foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.Game;

// The paper tray that pops out of the main view, and the zoom view that enlarges its paper.
public sealed partial class GameManager
{
    public void TapItem()
    {
        PlayMusic(4);
        if (status == Status.Wait)
        {
            Idioms.Pop(rtf_Back_Item, 1f, 0.5f, 0.5f, Ease.OutExpo);
            canvasPaper.SetActive(true);
            Idioms.Pop(tf_paperPack, 0.5f, 1f, 0.5f, Ease.OutExpo);
            tweener_InputNumber.Pause();
            // Sets the paper count that the left and right taps wrap around, and selects the
            // newest paper.
            ResetItemNumber();
            status = Status.Item;
        }
        else if (status == Status.Item)
        {
            Idioms.Pop(rtf_Back_Item, 0.5f, 1f, 0.2f, Ease.InExpo);
            canvasPaper.SetActive(true);
            Idioms.Pop(tf_paperPack, 1f, 0.3f, 0.2f, Ease.InExpo).OnComplete(() =>
            {
                canvasPaper.SetActive(false);
                // Both images let go of the picture before the unload, which is meant for assets
                // no longer in use.
                TrayPaperImage.Sprite = null;
                ZoomPaperImage.Sprite = null;
                Engine.Resources.UnloadUnusedAssets();
            });
            tweener_InputNumber.Play();
            status = Status.Wait;
        }
    }

    /// <summary>
    /// Wraps at the ends: with 5 papers, right from 5 shows 1 and left from 1 shows 5.
    /// </summary>
    public void TapPaperRight() => ItemNumber = LoadItemNumberRight();

    public void TapPaperLeft() => ItemNumber = LoadItemNumberLeft();

    public void TapZoom() => StartZoomFromItem();

    private void StartZoomFromItem()
    {
        canvasPaperZoom.SetActive(true);
        Idioms.Fade(ZoomBlock, 0f, 1f, 0.5f, Ease.OutExpo);
        Idioms.Fade(ZoomBack, 0f, 1f, 0.5f, Ease.OutExpo);
        Idioms.Pop(ZoomPaper, 0.5f, 1f, 0.5f, Ease.OutExpo);
        status = Status.Zoom;
    }

    public void TapZoomBack()
    {
        if (status == Status.FaxAnimation)
        {
            ContinueFaxAnimation();
            return;
        }
        if (status == Status.HowToPlay)
        {
            CloseHowToPlay();
            return;
        }
        ZoomOut();
    }

    /// <summary>The zoom view shrinks away over the tray, which has stayed open under it.</summary>
    private void ZoomOut()
    {
        Idioms.Fade(ZoomBlock, 1f, 0f, 0.2f, Ease.InExpo);
        Idioms.Fade(ZoomBack, 1f, 0f, 0.2f, Ease.InExpo);
        Idioms.Pop(ZoomPaper, 1f, 0.5f, 0.2f, Ease.InExpo).OnComplete(() =>
        {
            canvasPaperZoom.SetActive(false);
            // Coming from Zoom, the state turns to Item only after the shrink, so an item tap
            // cannot close the tray before that.
            status = Status.Item;
        });
    }

    private GameObject ZoomPaper => canvasPaperZoom.Child("ImagePaper");

    private CanvasGroup ZoomBlock => canvasPaperZoom.Child("ImageBlock").Get<CanvasGroup>();

    /// <summary>
    /// A child of the paper image, so it scales and moves along with the paper.
    /// </summary>
    private CanvasGroup ZoomBack => canvasPaperZoom.Child("ImagePaper/ImageBack").Get<CanvasGroup>();
}

using Quorvel.Game.Foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.Game;

// A new game opens on the how-to-play sheet in the zoom view, once.
public sealed partial class GameManager
{
    partial void StartHowToPlay()
    {
        canvasPaperZoom.SetActive(true);
        ZoomBack.Alpha = 1f;
        ZoomPaper.LocalScale = System.Numerics.Vector3.One;
        ZoomPaperImage.Sprite = LoadImage("-3");
        if (Store.isFirst)
        {
            // Cleared as it opens, so coming back to this scene in the same run never shows it again.
            Store.isFirst = false;
            Idioms.Fade(canvasPaperZoom.Child("Black_First").Get<CanvasGroup>(), 1f, 0f, 1f);
        }
        status = Status.HowToPlay;
    }

    private void CloseHowToPlay()
    {
        canvasPaperZoom.SetActive(false);
        ZoomPaperImage.Sprite = null;
        Engine.Resources.UnloadUnusedAssets();
        status = Status.Wait;
        tweener_InputNumber.Play();
    }
}

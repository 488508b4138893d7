using System.Numerics;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// The zoom view: a paper large on a dark ground with a back key under it. The tray's paper is enlarged in it, and
/// the how-to-play sheet and an arriving paper are shown in it; its back key gives the view back to whichever of
/// them holds it.
/// </summary>
internal sealed class ZoomView(GameManager game, GameObject screen, GameObject paper, CanvasGroup block, CanvasGroup back, CanvasGroup firstCover)
{
    /// <summary>Where an arriving paper starts, inside the fax.</summary>
    private const float PaperStartY = 1800f;

    /// <summary>The zoom view's screen.</summary>
    public GameObject Screen { get; } = screen;

    /// <summary>The paper, large; its child layer carries the back key.</summary>
    public GameObject Paper { get; } = paper;

    public CanvasGroup Block { get; } = block;

    /// <summary>The layer of the back key, hidden while a paper slides out.</summary>
    public CanvasGroup Back { get; } = back;

    /// <summary>The black that the first how-to-play sheet fades in from.</summary>
    public CanvasGroup FirstCover { get; } = firstCover;

    public void TapZoom() => StartZoomFromItem();

    public void TapZoomBack()
    {
        if (game.status == Status.FaxAnimation)
        {
            game.Arrival.ContinueFaxAnimation();
            return;
        }
        if (game.status == Status.HowToPlay)
        {
            game.HowToPlay.Close();
            return;
        }
        ZoomOut();
    }

    public void StartZoomFromItem()
    {
        Screen.SetActive(true);
        Idioms.Fade(Block, 0f, 1f, 0.5f, Ease.OutExpo);
        Idioms.Fade(Back, 0f, 1f, 0.5f, Ease.OutExpo);
        Idioms.Pop(Paper, 0.5f, 1f, 0.5f, Ease.OutExpo);
        game.ChangeStatus(StatusChange.PaperZoomed);
    }

    /// <summary>The zoom view shrinks away over the tray, which has stayed open under it.</summary>
    public void ZoomOut()
    {
        Idioms.Fade(Block, 1f, 0f, 0.2f, Ease.InExpo);
        Idioms.Fade(Back, 1f, 0f, 0.2f, Ease.InExpo);
        Idioms.Pop(Paper, 1f, 0.5f, 0.2f, Ease.InExpo).Closes(Screen).OnComplete(() =>
        {
            Screen.SetActive(false);
            game.ChangeStatus(StatusChange.ZoomedOut);
        });
    }

    /// <summary>A sheet at rest with its back key, at once (how to play); the first one fades in from black.</summary>
    public void ShowSheet(bool fromBlack)
    {
        Screen.SetActive(true);
        Back.Alpha = 1f;
        Paper.LocalScale = Vector3.One;
        if (fromBlack)
            Idioms.Fade(FirstCover, 1f, 0f, 1f);
    }

    public void Hide() => Screen.SetActive(false);

    /// <summary>Open on a dark ground with the paper inside the fax and no back key, for papers that arrive.</summary>
    public void OpenForArrival()
    {
        Screen.SetActive(true);
        Back.Alpha = 1f;
        Block.Alpha = 1f;
        ShowBack(false);
        Paper.LocalScale = Vector3.One;
        Paper.LocalPosition = new Vector3(0, PaperStartY, 0);
    }

    /// <summary>The next arriving paper starts inside the fax again, without the back key.</summary>
    public void NextArrivingPaper()
    {
        ShowBack(false);
        Paper.LocalPosition = new Vector3(0, PaperStartY, 0);
    }

    /// <summary>One step of an arriving paper's slide to <paramref name="y"/> (see <see cref="Idioms.SlideY"/>).</summary>
    public Tween SlidePaper(float y, float seconds, bool first, float restY) => Idioms.SlideY(Paper, y, seconds, Ease.Flash, first, restY);

    public void ShowBack(bool shown) => Back.GameObject.SetActive(shown);
}

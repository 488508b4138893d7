using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The zoom view that enlarges the tray's paper; the how-to-play sheet and arriving papers use it too.</summary>
internal sealed class ZoomView(GameManager game, GameObject screen, GameObject paper, CanvasGroup block, CanvasGroup back, CanvasGroup firstCover)
{
    /// <summary>The zoom view's screen.</summary>
    public GameObject Screen { get; } = screen;

    /// <summary>The paper, large; its child layer carries the back key.</summary>
    public GameObject Paper { get; } = paper;

    public CanvasGroup Block { get; } = block;

    /// <summary>The layer of the back key, hidden while a paper slides out.</summary>
    public CanvasGroup Back { get; } = back;

    /// <summary>The black that the first how-to-play sheet fades in from.</summary>
    public CanvasGroup FirstCover { get; } = firstCover;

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
}

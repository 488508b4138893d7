using System.Numerics;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The paper tray that pops out of the main view; the room behind it shrinks to half size while it is open.</summary>
internal sealed class PaperTray(GameManager game)
{
    /// <summary>The tray screen.</summary>
    public GameObject Screen { get; set; } = null!;

    /// <summary>The sheet that pops open and shut.</summary>
    public GameObject Sheet { get; set; } = null!;

    public GameObject CloseControl { get; set; } = null!;

    public void TapItem()
    {
        game.PlayMusic(MainCue.Tap);
        if (game.status == Status.Wait)
        {
            // Its close control waits for this pop: a close beside it would leave the room shrinking after it.
            game.Room.PopUnderTray(1f, 0.5f, 0.5f, Ease.OutExpo).Opens(CloseControl);
            Screen.SetActive(true);
            Idioms.Pop(Sheet, 0.5f, 1f, 0.5f, Ease.OutExpo);
            game.Room.PausePulse();
            game.Papers.ResetItemNumber();
            game.ChangeStatus(StatusChange.TrayOpened);
        }
        else if (game.status == Status.Item)
        {
            game.Room.PopUnderTray(0.5f, 1f, 0.2f, Ease.InExpo);
            Screen.SetActive(true);
            Idioms.Pop(Sheet, 1f, 0.3f, 0.2f, Ease.InExpo).Closes(Screen).OnComplete(() =>
            {
                Screen.SetActive(false);
                game.Papers.Clear();
                game.Engine.Resources.UnloadUnusedAssets();
            });
            game.Room.ResumePulse();
            game.ChangeStatus(StatusChange.TrayClosed);
        }
    }

    /// <summary>The tray at rest under the zoom view, on the newest paper, with the room behind it at the tray's half size.</summary>
    public void OpenUnderZoom()
    {
        Screen.SetActive(true);
        game.Papers.ResetItemNumber();
        game.Room.PausePulse();
        Sheet.LocalScale = Vector3.One;
        // The tray is open now, so the room behind it sits at the tray's half size; closing pops it back.
        game.Room.RestUnderTray();
    }
}

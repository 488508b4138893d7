using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The paper tray that pops out of the main view; the room behind it shrinks to half size while it is open.</summary>
internal sealed class PaperTray(GameManager game, GameObject closeControl)
{
    public void TapItem()
    {
        game.PlayMusic(4);
        if (game.status == Status.Wait)
        {
            // Its close control waits for this pop: a close beside it would leave the room shrinking after it.
            Idioms.Pop(game.rtf_Back_Item, 1f, 0.5f, 0.5f, Ease.OutExpo).Opens(closeControl);
            game.canvasPaper.SetActive(true);
            Idioms.Pop(game.tf_paperPack, 0.5f, 1f, 0.5f, Ease.OutExpo);
            game.PausePulse();
            game.Papers.ResetItemNumber();
            game.ChangeStatus(StatusChange.TrayOpened);
        }
        else if (game.status == Status.Item)
        {
            Idioms.Pop(game.rtf_Back_Item, 0.5f, 1f, 0.2f, Ease.InExpo);
            game.canvasPaper.SetActive(true);
            Idioms.Pop(game.tf_paperPack, 1f, 0.3f, 0.2f, Ease.InExpo).Closes(game.canvasPaper).OnComplete(() =>
            {
                game.canvasPaper.SetActive(false);
                game.Papers.Clear();
                game.Engine.Resources.UnloadUnusedAssets();
            });
            game.ResumePulse();
            game.ChangeStatus(StatusChange.TrayClosed);
        }
    }
}

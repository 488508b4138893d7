namespace Quorvel.Game.game;

/// <summary>A new game opens on the how-to-play sheet in the zoom view, once; its back key gives the room back.</summary>
internal sealed class HowToPlay(GameManager game)
{
    public void Open()
    {
        var first = game.Store.isFirst;
        // Cleared as it opens, so coming back to this scene in the same run never shows it again.
        game.Store.isFirst = false;
        game.Papers.ShowInZoom("-3");
        game.Zoom.ShowSheet(fromBlack: first);
        game.ChangeStatus(StatusChange.HowToPlayOpened);
    }

    public void Close()
    {
        game.Zoom.Hide();
        game.Papers.ShowInZoom(null);
        game.Engine.Resources.UnloadUnusedAssets();
        game.ChangeStatus(StatusChange.HowToPlayClosed);
        game.Room.ResumePulse();
    }
}

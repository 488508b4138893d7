using System.Numerics;
using Quorvel.Game.foundation;

namespace Quorvel.Game.game;

/// <summary>A new game opens on the how-to-play sheet in the zoom view, once.</summary>
internal sealed class HowToPlay(GameManager game)
{
    public void Open()
    {
        var zoom = game.Zoom;
        game.Zoom.Screen.SetActive(true);
        zoom.Back.Alpha = 1f;
        zoom.Paper.LocalScale = Vector3.One;
        game.Papers.ZoomPicture.Sprite = game.LoadImage("-3");
        if (game.Store.isFirst)
        {
            // Cleared as it opens, so coming back to this scene in the same run never shows it again.
            game.Store.isFirst = false;
            Idioms.Fade(zoom.FirstCover, 1f, 0f, 1f);
        }
        game.ChangeStatus(StatusChange.HowToPlayOpened);
    }

    public void Close()
    {
        game.Zoom.Screen.SetActive(false);
        game.Papers.ZoomPicture.Sprite = null;
        game.Engine.Resources.UnloadUnusedAssets();
        game.ChangeStatus(StatusChange.HowToPlayClosed);
        game.ResumePulse();
    }
}

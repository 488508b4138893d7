using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>
/// The menu's controls of our own beside the described ones: the fullscreen switch, the controls page and quitting.
/// Like the menu's switches and its confirmation, they act at once and make no sound.
/// </summary>
internal sealed class DesktopMenu(GameManager game)
{
    /// <summary>Built over the menu's buttons once they are there, so that it covers them.</summary>
    public GameObject ControlsPage { get; set; } = null!;

    public QuitConfirmation Quit { get; set; } = null!;

    public GameObject SettingsButton { get; set; } = null!;

    public SettingsScreen Settings { get; set; } = null!;

    public void TapQuit() => Quit.TapQuit();

    /// <summary>The same switch as F11; its label follows the window, whichever way it was switched.</summary>
    public void TapFullscreen()
    {
        game.Engine.Platform.Window.ToggleFullscreen();
    }

    public void TapControls()
    {
        ControlsPage.SetActive(true);
    }

    public void TapControlsBack()
    {
        ControlsPage.SetActive(false);
    }
}

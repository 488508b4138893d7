using Quorvel.Runtime;

namespace Quorvel.Game.foundation;

/// <summary>
/// Quitting from the title or the menu: a yes/no panel, then the window closes at once. Progress is saved at every
/// advance already, so nothing is written here.
/// </summary>
internal sealed class QuitConfirmation
{
    public GameObject Panel { get; set; } = null!;

    public void TapQuit() => Panel.SetActive(true);

    public void TapQuitNo() => Panel.SetActive(false);

    public void TapQuitYes()
    {
        Panel.Engine.Platform.Log.Log("Quit");
        Panel.Engine.Platform.Window.Close();
    }
}

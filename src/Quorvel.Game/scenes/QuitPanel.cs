using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>The quit question, on the title and over the menu; hidden until asked for.</summary>
internal static class QuitPanel
{
    public const string Name = "quitPack";

    public static QuitConfirmation Build(LiveLanguage live, GameObject parent)
    {
        var quit = new QuitConfirmation();
        quit.Panel = ConfirmPanel.Build(live, parent, Name, t => t.QuitQuestion, "TapQuitYes", quit.TapQuitYes, "TapQuitNo", quit.TapQuitNo);
        return quit;
    }
}

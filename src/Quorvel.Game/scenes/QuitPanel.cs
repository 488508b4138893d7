using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>The quit confirmation, of the same kind as the menu's back-to-title one; hidden until asked for.</summary>
internal static class QuitPanel
{
    public const string Name = "quitPack";

    public static QuitConfirmation Build(LiveLanguage live, GameObject parent)
    {
        var confirm = Ui.Node(parent, Name);
        confirm.Stretch = true;
        confirm.SetActive(false);
        var quit = new QuitConfirmation(confirm);
        Ui.Fill(confirm, "ImageBlock", Color.FromBytes(0, 0, 0, 150));
        var box = Ui.Node(confirm, "Panel", 0, 40, 820, 520);
        Ui.Box(box, Ui.Paper, radius: 36);
        live.Words(Ui.Label(box, "text", "", 54, Ui.Ink, x: 0, y: 110, w: 760, h: 140), t => t.QuitQuestion);
        live.Caption(Ui.TextButton(box, "ButtonYes", "", -190, -120, 320, 130, "TapQuitYes", quit.TapQuitYes), t => t.Yes);
        var no = live.Caption(Ui.TextButton(box, "ButtonNo", "", 190, -120, 320, 130, "TapQuitNo", quit.TapQuitNo,
            fill: Color.FromBytes(200, 196, 186)), t => t.No);
        no.Get<Button>().Actions.Add(InputAction.Back);
        // A question that would lose something: the ring comes to no first.
        no.Get<Button>().FocusFirst = true;
        return quit;
    }
}

using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>A yes/no question over the whole of <c>parent</c>, hidden until asked; No is also the back key.</summary>
internal static class ConfirmPanel
{
    public static GameObject Build(LiveLanguage live, GameObject parent, string name, Func<Texts, string> question,
        string yesId, Action yes, string noId, Action no)
    {
        var confirm = Ui.Node(parent, name);
        confirm.Stretch = true;
        confirm.SetActive(false);
        Ui.Fill(confirm, "ImageBlock", Color.FromBytes(0, 0, 0, 150));
        // At a desktop's reading size; two lines of question fit, as a longer one may need.
        var box = Ui.Node(confirm, "Panel", 0, 40, 980, 600);
        Ui.Box(box, Ui.Paper, radius: 36);
        live.Words(Ui.Label(box, "text", "", Ui.ReadingSize, Ui.Ink, x: 0, y: 115, w: 900, h: 210), question);
        live.Caption(Ui.TextButton(box, "ButtonYes", "", -220, -150, 380, 150, yesId, yes, fontSize: Ui.ReadingSize), t => t.Yes);
        var noButton = live.Caption(Ui.TextButton(box, "ButtonNo", "", 220, -150, 380, 150, noId, no,
            fill: Color.FromBytes(200, 196, 186), fontSize: Ui.ReadingSize), t => t.No);
        noButton.Get<Button>().Actions.Add(InputAction.Back);
        // A question that would lose something: the ring comes to no first.
        noButton.Get<Button>().FocusFirst = true;
        return confirm;
    }
}

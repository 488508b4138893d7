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
        var box = Ui.Node(confirm, "Panel", 0, 40, 820, 520);
        Ui.Box(box, Ui.Paper, radius: 36);
        live.Words(Ui.Label(box, "text", "", 54, Ui.Ink, x: 0, y: 110, w: 760, h: 140), question);
        live.Caption(Ui.TextButton(box, "ButtonYes", "", -190, -120, 320, 130, yesId, yes), t => t.Yes);
        var noButton = live.Caption(Ui.TextButton(box, "ButtonNo", "", 190, -120, 320, 130, noId, no,
            fill: Color.FromBytes(200, 196, 186)), t => t.No);
        noButton.Get<Button>().Actions.Add(InputAction.Back);
        // A question that would lose something: the ring comes to no first.
        noButton.Get<Button>().FocusFirst = true;
        return confirm;
    }
}

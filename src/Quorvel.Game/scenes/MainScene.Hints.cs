using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>The hint's confirmation (an advert for a hint) and the hint panel, above every other screen.</summary>
    private static void BuildHints(MainContext ctx, Hints hints)
    {
        var check = Ui.Root(ctx.Scene, "hintPack", active: false);
        Ui.Fill(check, "ImageBlock", Color.FromBytes(8, 8, 12, 200));
        var question = Ui.Node(check, "Panel", 0, 60, 900, 720);
        Ui.Box(question, Ui.Paper, radius: 40);
        var live = ctx.Live;
        live.Words(Ui.Label(question, "Title", "", 64, Ui.Ink, x: 0, y: 260, w: 800, h: 110), t => t.Hint);
        live.Words(Ui.Label(question, "text", "", 50, Ui.Ink, x: 0, y: 90, w: 800, h: 170), t => t.HintQuestion);
        live.Words(Ui.Label(question, "Note", "", 38, Color.FromBytes(110, 104, 96), x: 0, y: -20, w: 800, h: 60), t => t.HintNote);
        live.Caption(Ui.TextButton(question, "ButtonYes", "", -200, -210, 340, 140, "TapHintCheckYes", hints.TapHintCheckYes), t => t.Yes);
        var no = live.Caption(Ui.TextButton(question, "ButtonNo", "", 200, -210, 340, 140, "TapHintCheckNo", hints.TapHintCheckNo,
            fill: Color.FromBytes(200, 196, 186)), t => t.No);
        no.Get<Button>().Actions.Add(InputAction.Back);

        var hint = Ui.Root(ctx.Scene, "hintHintPack", active: false);
        Ui.Fill(hint, "ImageBlock", Color.FromBytes(8, 8, 12, 200));
        var sheet = Ui.Node(hint, "Panel", 0, 60, 940, 900);
        Ui.Box(sheet, Ui.Paper, radius: 40);
        live.Words(Ui.Label(sheet, "Title", "", 64, Ui.Ink, x: 0, y: 350, w: 800, h: 110), t => t.Hint);
        var text = Ui.Node(sheet, "tmp_hint", 0, 20, 820, 500);
        var hintText = text.AddComponent(new Text
        {
            FontSize = 50,
            Color = Ui.Ink,
            Align = TextAlign.Center,
            VerticalAlign = VerticalAlign.Middle,
        });
        live.Typed(hintText);
        Ui.CornerClose(sheet, "ButtonBack", "TapHintHintBack", hints.TapHintHintBack, out var closeWords);
        live.Words(closeWords, t => t.Close);
        (hints.Question, hints.Panel, hints.HintText) = (check, hint, hintText);
    }
}

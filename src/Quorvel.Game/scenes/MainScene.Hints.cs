using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    // The hint sheet has room: the Japanese hint, a few lines, reads larger than the least.
    private const float HintFontSize = 60;
    private static readonly Color NoteInk = Color.FromBytes(96, 90, 82);

    /// <summary>The hint's confirmation (an advert for a hint) and the hint panel, above every other screen.</summary>
    private static void BuildHints(MainContext ctx, Hints hints)
    {
        var check = Ui.Root(ctx.Scene, "hintPack", active: false);
        Ui.Fill(check, "ImageBlock", Color.FromBytes(8, 8, 12, 200));
        var question = Ui.Node(check, "Panel", 0, 60, 900, 720);
        Ui.Box(question, Ui.Paper, radius: 40);
        var live = ctx.Live;
        live.Words(Ui.Label(question, "Title", "", 64, Ui.Ink, x: 0, y: 260, w: 800, h: 110), t => t.Hint);
        live.Words(AtReadingSize.Keep(Ui.Label(question, "text", "", Ui.ReadingSize, Ui.Ink, x: 0, y: 95, w: 820, h: 180)), t => t.HintQuestion);
        live.Words(AtReadingSize.Keep(Ui.Label(question, "Note", "", Ui.ReadingSize, NoteInk, x: 0, y: -45, w: 840, h: 90)), t => t.HintNote);
        var yes = live.Caption(Ui.TextButton(question, "ButtonYes", "", -200, -210, 340, 140, "TapHintCheckYes", hints.TapHintCheckYes), t => t.Yes);
        var no = live.Caption(Ui.TextButton(question, "ButtonNo", "", 200, -210, 340, 140, "TapHintCheckNo", hints.TapHintCheckNo,
            fill: Color.FromBytes(200, 196, 186)), t => t.No);
        foreach (var answer in new[] { yes, no })
            AtReadingSize.Keep(answer.Child("text").Get<Text>());
        no.Get<Button>().Actions.Add(InputAction.Back);

        var hint = Ui.Root(ctx.Scene, "hintHintPack", active: false);
        Ui.Fill(hint, "ImageBlock", Color.FromBytes(8, 8, 12, 200));
        // Tall enough for the longest hint in the typewriter face at its reading size, under the corner's close and
        // above the banner.
        var sheet = Ui.Node(hint, "Panel", 0, -20, 1040, 1400);
        Ui.Box(sheet, Ui.Paper, radius: 40);
        live.Words(Ui.Label(sheet, "Title", "", 64, Ui.Ink, x: 0, y: 610, w: 800, h: 110), t => t.Hint);
        var text = Ui.Node(sheet, "tmp_hint", 0, -50, 960, 1180);
        var hintText = text.AddComponent(new Text
        {
            FontSize = HintFontSize,
            Color = Ui.Ink,
            Align = TextAlign.Center,
            VerticalAlign = VerticalAlign.Middle,
        });
        AtReadingSize.Keep(live.Typed(hintText), HintFontSize);
        Ui.CornerClose(sheet, "ButtonBack", "TapHintHintBack", hints.TapHintHintBack, out var closeWords);
        live.Words(closeWords, t => t.Close);
        (hints.Question, hints.Panel, hints.HintText) = (check, hint, hintText);
    }
}

using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>The paper tray: a dimmed room, the sheet with one paper, arrows, a page count and the enlarge key.</summary>
    /// <returns>The tray's picture of the paper shown.</returns>
    private static Image BuildTray(MainContext ctx, PaperTray tray)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasPaper", active: false);
        // Dims the shrunken room and keeps its keypad, menu and hint buttons from being tapped.
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 190));

        // As wide as the screen allows, so that the small print of a paper (its header) stays legible in the tray.
        var pack = Ui.Node(root, "PaperPack", 0, -30, 1040, 1500);
        Ui.Box(pack, Color.FromBytes(58, 54, 50, 250), radius: 40);

        var paper = Ui.Node(pack, "ImagePaper", 0, 80, 920, 1301);
        // Drawn at about half its size, the paper's fine print would fade to grey without its ink deepened.
        var picture = paper.AddComponent(new Image { PreserveAspect = true, HideWhenEmpty = true, DeepenInk = true });
        // The zoom view and the papers are made after the tray, which they are drawn over.
        Ui.Bind(paper, "TapZoom", () => game.Zoom.TapZoom());

        // The controls in one row under the paper: ◀ n / max ▶, then enlarge.
        const float row = -660;
        var left = Arrow(pack, "ButtonLeft", -450, row, "◀", "TapPaperLeft", () => game.Papers.TapPaperLeft(), InputAction.PreviousPaper);
        var right = Arrow(pack, "ButtonRight", -100, row, "▶", "TapPaperRight", () => game.Papers.TapPaperRight(), InputAction.NextPaper);
        // Dimmed with one paper in the tray: they still wrap onto it, but there is nothing to step to.
        ctx.Manager.AddComponent(new LiveLook(() => game.Papers.itemNumber_Max > 1, live =>
        {
            left.SetActive(!live);
            right.SetActive(!live);
        }));

        // Wide enough for "16 / 16" on one line.
        var page = Ui.Label(pack, "Page", "", Ui.ReadingSize, Ui.Paper, x: -275, y: row, w: 230, h: 120);
        page.GameObject.AddComponent(new PageIndicator(game, page));
        ctx.Live.Caption(Ui.TextButton(pack, "ButtonZoom", "", 300, row, 380, 130, "TapZoom", () => game.Zoom.TapZoom(), fontSize: Ui.ReadingSize), t => t.Zoom);

        // Where the item button was before the room shrank, so the same tap closes the tray.
        var close = Ui.CornerClose(root, "ButtonItemClose", "TapItem", tray.TapItem, out var caption);
        ctx.Live.Words(caption, t => t.Close);
        (tray.Screen, tray.Sheet, tray.CloseControl) = (root, pack, close);
        return picture;
    }

    /// <returns>The arrow's shade.</returns>
    private static GameObject Arrow(GameObject pack, string name, float x, float y, string glyph, string id, Action handler, params InputAction[] actions)
    {
        var o = Ui.Node(pack, name, x, y, 120, 130);
        Ui.Box(o, Color.FromBytes(236, 230, 214, 220), radius: 30);
        Ui.Label(o, "text", glyph, 52, Ui.Ink);
        Ui.Bind(o, id, handler, actions);
        return Ui.Shade(o, 30);
    }
}

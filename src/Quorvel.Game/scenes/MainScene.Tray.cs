using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>The paper tray: a dimmed room, the sheet with one paper, arrows, a page count and the enlarge key.</summary>
    /// <returns>The tray's paper picture.</returns>
    private static Image BuildTray(MainContext ctx, out GameObject closeControl)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasPaper", active: false);
        game.canvasPaper = root;
        // Dims the shrunken room and keeps its keypad, menu and hint buttons from being tapped.
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 190));

        var pack = Ui.Node(root, "PaperPack", 0, -20, 1000, 1420);
        Ui.Box(pack, Color.FromBytes(58, 54, 50, 250), radius: 40);
        game.tf_paperPack = pack;

        var paper = Ui.Node(pack, "ImagePaper", 0, 70, 720, 1018);
        var picture = paper.AddComponent(new Image { PreserveAspect = true, HideWhenEmpty = true });
        Ui.Bind(paper, game.TapZoom);

        Arrow(pack, "ButtonLeft", -430, "◀", game.TapPaperLeft, "Left", "PadLB");
        Arrow(pack, "ButtonRight", 430, "▶", game.TapPaperRight, "Right", "PadRB");

        var page = Ui.Label(pack, "Page", "", 48, Ui.Paper, x: -250, y: -580, w: 360, h: 120);
        page.GameObject.AddComponent(new PageIndicator(game, page));
        Ui.TextButton(pack, "ButtonZoom", "拡大する", 230, -580, 380, 130, game.TapZoom, fontSize: 48);

        // Where the item button was before the room shrank, so the same tap closes the tray.
        var close = Ui.Node(root, "ButtonItemClose", -410, 810, 170, 170);
        Ui.Box(close, Color.FromBytes(236, 230, 214, 235), radius: 34);
        Ui.Label(close, "text", "とじる", 40, Ui.Ink);
        Ui.Bind(close, game.TapItem, "Escape");
        closeControl = close;
        return picture;
    }

    private static void Arrow(GameObject pack, string name, float x, string glyph, Action handler, params string[] keys)
    {
        var o = Ui.Node(pack, name, x, 70, 130, 300);
        Ui.Box(o, Color.FromBytes(236, 230, 214, 220), radius: 30);
        Ui.Label(o, "text", glyph, 60, Ui.Ink);
        Ui.Bind(o, handler, keys);
    }
}

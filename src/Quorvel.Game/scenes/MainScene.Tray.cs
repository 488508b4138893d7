using Quorvel.Game.Game;
using Quorvel.Runtime;

namespace Quorvel.Game.Scenes;

internal static partial class MainScene
{
    /// <summary>The paper tray: a dimmed room, the sheet with one paper, arrows, a page count and the enlarge key.</summary>
    static partial void BuildTray(MainContext ctx)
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
        paper.AddComponent(new Image { PreserveAspect = true, HideWhenEmpty = true });
        Ui.Bind(paper, game, nameof(GameManager.TapZoom));

        Arrow(pack, "ButtonLeft", -430, "◀", game, nameof(GameManager.TapPaperLeft), "Left", "PadLB");
        Arrow(pack, "ButtonRight", 430, "▶", game, nameof(GameManager.TapPaperRight), "Right", "PadRB");

        var page = Ui.Label(pack, "Page", "", 48, Ui.Paper, x: -250, y: -580, w: 360, h: 120);
        pack.Child("Page").AddComponent(new PageIndicator(game, page));
        Ui.TextButton(pack, "ButtonZoom", "拡大する", 230, -580, 380, 130, game, nameof(GameManager.TapZoom), fontSize: 48);

        // Where the item button was before the room shrank, so the same tap closes the tray.
        var close = Ui.Node(root, "ButtonItemClose", -410, 810, 170, 170);
        Ui.Box(close, Color.FromBytes(236, 230, 214, 235), radius: 34);
        Ui.Label(close, "text", "とじる", 40, Ui.Ink);
        Ui.Bind(close, game, nameof(GameManager.TapItem), null, "Escape");
    }

    private static void Arrow(GameObject pack, string name, float x, string glyph, GameManager game, string handler, params string[] keys)
    {
        var o = Ui.Node(pack, name, x, 70, 130, 300);
        Ui.Box(o, Color.FromBytes(236, 230, 214, 220), radius: 30);
        Ui.Label(o, "text", glyph, 60, Ui.Ink);
        Ui.Bind(o, game, handler, null, keys);
    }
}

/// <summary>Keeps the tray's "n / max" line in step with the paper shown.</summary>
internal sealed class PageIndicator(GameManager game, Text label) : Component
{
    private int shownNumber = int.MinValue;
    private int shownMax;
    private string? shown;

    // Written only when something changed, so an open tray does not make a new string every frame.
    protected override void Update()
    {
        if (game.itemNumber == shownNumber && game.itemNumber_Max == shownMax && ReferenceEquals(label.Content, shown))
            return;
        shownNumber = game.itemNumber;
        shownMax = game.itemNumber_Max;
        shown = label.Content = game.itemNumber >= 1 ? $"{game.itemNumber} / {game.itemNumber_Max}" : "";
    }
}

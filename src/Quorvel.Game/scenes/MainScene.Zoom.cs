using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>The zoom view: a dark backdrop, the paper large, its back key, and the first-play cover.</summary>
    private static ZoomView BuildZoom(MainContext ctx, out Image picture)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasPaperZoom", active: false);
        game.canvasPaperZoom = root;

        var block = Ui.Fill(root, "ImageBlock", Color.FromBytes(10, 10, 14, 235));
        var blockGroup = Ui.Group(block);

        // Papers are 1000 × 1414; this leaves room for the back key above the banner.
        var paper = Ui.Node(root, "ImagePaper", 0, 50, 940, 1329);
        picture = paper.AddComponent(new Image { PreserveAspect = true, HideWhenEmpty = true, RaycastTarget = false });
        paper.AddComponent<Zoomable>();

        // The back key lives on this layer, so it cannot be pressed while a paper is still sliding out.
        var back = Ui.Node(paper, "ImageBack");
        back.Stretch = true;
        var backGroup = Ui.Group(back);
        var button = Ui.Node(back, "ButtonBack", 0, -750, 420, 130);
        Ui.Box(button, Color.FromBytes(236, 230, 214, 240), radius: 40);
        Ui.Label(button, "text", "もどる", 52, Ui.Ink);
        Ui.Bind(button, game.TapZoomBack, "Escape");
        ZoomPaperSteps.Build(back, game);

        var cover = Ui.Fill(root, "Black_First", Color.Black, raycast: false);
        var coverGroup = cover.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        return new ZoomView(game, paper, blockGroup, backGroup, coverGroup);
    }
}

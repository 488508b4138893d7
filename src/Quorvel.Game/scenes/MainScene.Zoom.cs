using Quorvel.Game.Game;
using Quorvel.Runtime;

namespace Quorvel.Game.Scenes;

internal static partial class MainScene
{
    /// <summary>The zoom view: a dark backdrop, the paper large, its back key, and the first-play cover.</summary>
    static partial void BuildZoom(MainContext ctx)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasPaperZoom", active: false);
        game.canvasPaperZoom = root;

        var block = Ui.Fill(root, "ImageBlock", Color.FromBytes(10, 10, 14, 235));
        Ui.Group(block);

        // Papers are 1000 × 1414; this leaves room for the back key above the banner.
        var paper = Ui.Node(root, "ImagePaper", 0, 50, 940, 1329);
        paper.AddComponent(new Image { PreserveAspect = true, HideWhenEmpty = true, RaycastTarget = false });
        paper.AddComponent<Zoomable>();

        // The back key lives on this layer, so it cannot be pressed while a paper is still sliding out.
        var back = Ui.Node(paper, "ImageBack");
        back.Stretch = true;
        Ui.Group(back);
        var button = Ui.Node(back, "ButtonBack", 0, -750, 420, 130);
        Ui.Box(button, Color.FromBytes(236, 230, 214, 240), radius: 40);
        Ui.Label(button, "text", "もどる", 52, Ui.Ink);
        Ui.Bind(button, game, nameof(GameManager.TapZoomBack), null, "Escape");
        ZoomPaperSteps.Build(back, game);

        var cover = Ui.Fill(root, "Black_First", Color.Black, raycast: false);
        cover.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
    }
}

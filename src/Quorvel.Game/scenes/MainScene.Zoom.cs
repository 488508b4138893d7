using Quorvel.Game.game;
using Quorvel.Game.lang;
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
        var caption = Ui.CloseLook(button, "");
        Ui.Bind(button, game.TapZoomBack, InputAction.Back);
        ZoomPaperSteps.Build(back, game);
        ctx.Manager.AddComponent(new LiveCaption(caption, () => BackKey(game), key => BackCaption(ctx.Live.Texts, key),
            () => ctx.Live.Language));

        // The fax's slot at the top, where an arriving paper comes from; its screen says so until the paper rests.
        var slot = Ui.Node(root, "FaxSlot", 0, 885, 1080, 150);
        Ui.Box(slot, Color.FromBytes(112, 110, 104), raycast: false);
        Ui.Box(Ui.Node(slot, "Slot", 0, -60, 1000, 14), Color.FromBytes(12, 12, 14), radius: 7, raycast: false);
        var screen = Ui.Node(slot, "Screen", 0, 10, 360, 90);
        Ui.Box(screen, Color.FromBytes(120, 170, 120), radius: 10, raycast: false);
        ctx.Live.Words(Ui.Label(screen, "text", "", 44, Color.FromBytes(24, 40, 24)), t => t.Receiving);
        slot.SetActive(false);
        ctx.Manager.AddComponent(new LiveLook(() => game.status == Status.FaxAnimation && root.ActiveSelf && !back.ActiveSelf,
            slot.SetActive));

        var cover = Ui.Fill(root, "Black_First", Color.Black, raycast: false);
        var coverGroup = cover.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        return new ZoomView(game, root, paper, blockGroup, backGroup, coverGroup);
    }

    /// <summary>What the back key under the paper does now: 0 back to the tray, 1 close, 1000 + 10 × n + count the next paper.</summary>
    private static int BackKey(GameManager game)
    {
        switch (game.status)
        {
            case Status.HowToPlay:
                return 1;
            case Status.FaxAnimation:
                var stage = game.Store.LoadStoryNumber();
                var before = Papers.CountAtStage(stage - 1);
                var count = Papers.CountAtStage(stage) - before;
                var n = game.faxAnimation_number - before;
                return n >= 1 && n < count && count < 10 ? 1000 + 10 * n + count : 1;
            case Status.Item when game.canvasPaperZoom.ActiveSelf:
                // Closing: the key keeps the word it was pressed with.
                return LiveCaption.Keep;
            default:
                return 0;
        }
    }

    private static string BackCaption(Texts texts, int key) => key switch
    {
        0 => texts.Back,
        1 => texts.Close,
        _ => $"{texts.NextPaper} ({(key - 1000) / 10}/{key % 10})",
    };
}

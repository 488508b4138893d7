using Quorvel.Game.content;
using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>
    /// The zoom view: a dark backdrop over the whole window, the paper as large as the window allows, and under it one
    /// row of controls (back, the steps with the page, the magnifier with its level) with a line on the pointer.
    /// </summary>
    private static ZoomView BuildZoom(MainContext ctx, out Image picture)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasPaperZoom", active: false);

        // Opaque: nothing of the tray shows through, under the controls or beside the paper (an arrival lets the room
        // show: see ArrivalFromFax).
        var block = Ui.Fill(root, "ImageBlock", ArrivalFromFax.Opaque);
        var blockGroup = Ui.Group(block);
        // The fax's screen lit over the dimmed room while a paper arrives, where the room's own screen is, under the paper.
        var lit = Ui.Node(root, "FaxScreen", KeypadButtonAt.X + FaxScreenAt.X, KeypadButtonAt.Y + FaxScreenAt.Y, FaxScreenSize.X, FaxScreenSize.Y);
        Ui.Box(lit, FaxScreenLit, radius: 10, raycast: false);
        ctx.Live.Words(AtReadingSize.Keep(FaxScreenWords(lit)), t => t.Receiving);
        lit.SetActive(false);

        // The paper at its base size, in a stage scaled to the window: see ZoomLayout.
        var stage = Ui.Node(root, "Stage", 0, 0, ZoomLayout.BasePaper.X, ZoomLayout.BasePaper.Y);
        stage.AddComponent<WindowWide>();
        var paper = Ui.Node(stage, "ImagePaper", 0, ZoomLayout.BaseRestY, ZoomLayout.BasePaper.X, ZoomLayout.BasePaper.Y);
        picture = paper.AddComponent(new Image { PreserveAspect = true, HideWhenEmpty = true, RaycastTarget = false });
        var zoomable = paper.AddComponent<Zoomable>();

        // The controls live on their own layer, hidden while a paper is still sliding out, so that none can be pressed.
        var back = Ui.Node(root, "ImageBack");
        back.Stretch = true;
        // In a landscape window the controls stand in a rail beside the paper, beyond the canvas.
        back.AddComponent<WindowWide>();
        var backGroup = Ui.Group(back);
        var layout = ctx.Manager.AddComponent(new ZoomLayout(stage, back));
        // After the layout: an arriving paper comes out of the room's fax, over the dimmed room.
        ctx.Manager.AddComponent(new ArrivalFromFax(game, layout, stage, paper, picture, block.Get<Image>(), back, lit));
        var button = Ui.Node(back, "ButtonBack", -390, ZoomLayout.RowY, 280, ZoomLayout.RowHeight);
        var caption = Ui.CloseLook(button, "");
        caption.FontSize = 40;
        Ui.Bind(button, "TapZoomBack", () => game.Zoom.TapZoomBack(), InputAction.Back);
        ZoomPaperSteps.Build(back, game);
        ctx.Manager.AddComponent(new LiveCaption(ctx.Live, caption, () => BackKey(game), BackCaption));

        var keys = ctx.Manager.AddComponent(new ZoomKeys(zoomable));
        var zoomOut = ZoomKey(back, "ButtonZoomOut", 135, 90, "−", 44, "TapZoomOut", keys.TapZoomOut);
        keys.Level = Ui.Label(back, "ZoomLevel", "100%", Ui.MinFontSize, Ui.Paper, x: 245, y: ZoomLayout.RowY, w: 110, h: ZoomLayout.RowHeight);
        keys.ZoomIn = ZoomKey(back, "ButtonZoomIn", 355, 90, "+", 44, "TapZoomIn", keys.TapZoomIn);
        var fit = ZoomKey(back, "ButtonZoomFit", 470, 120, "", 40, "TapZoomFit", keys.TapZoomFit);
        ctx.Live.Caption(fit.Item1.GameObject, t => t.Fit);
        keys.WhileZoomed = [zoomOut, fit];
        // Worded for the device played with last: the wheel and a drag, the keys, or the pad's buttons; marked to break
        // only between phrases, in the rail's few lines.
        var help = Ui.Label(back, "Help", "", Ui.MinFontSize, Color.FromBytes(180, 176, 166),
            x: 0, y: ZoomLayout.HelpY, w: 1040, h: ZoomLayout.HelpHeight);
        ctx.Manager.AddComponent(new LiveCaption(ctx.Live, help, () => (int)ctx.Engine.Input.LastDevice,
            (t, device) => Phrases.Mark(ZoomHelp(t, (InputDevice)device))));
        ZoomThumbnails.Build(back, game, layout);

        var cover = Ui.Fill(root, "Black_First", Color.Black, raycast: false);
        var coverGroup = cover.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        return new ZoomView(game, root, paper, blockGroup, backGroup, coverGroup);
    }

    /// <returns>The key, and the shade that dims it while it has nothing to do.</returns>
    private static (Button, GameObject) ZoomKey(GameObject parent, string name, float x, float w, string glyph, float size, string id, Action handler)
    {
        var o = Ui.Node(parent, name, x, ZoomLayout.RowY, w, ZoomLayout.RowHeight);
        Ui.Box(o, Ui.CloseFill, radius: 30);
        Ui.Label(o, "text", glyph, size, Ui.Ink);
        return (Ui.Bind(o, id, handler), Ui.Shade(o, 30));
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
                var before = Stages.PapersAt(stage - 1);
                var count = Stages.PapersAt(stage) - before;
                var n = game.Arrival.faxAnimation_number - before;
                return n >= 1 && n < count && count < 10 ? 1000 + 10 * n + count : 1;
            case Status.Item when game.Zoom.Screen.ActiveSelf:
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

    internal static string ZoomHelp(Texts t, InputDevice device) => device switch
    {
        InputDevice.Keyboard => t.Settings.ZoomHelpKeys,
        InputDevice.Pad => t.Settings.ZoomHelpPad,
        _ => t.ZoomHelp,
    };
}

/*
 * Builds the in-game menu on its own canvas, hidden at first, and wires its buttons to GameManager
 * methods. BuildMenu stores the root and the title confirmation on the GameManager and hands the
 * objects the menu works with to a GameMenu. BuildMainView has to run first, because it sets the
 * game.rtf_Back_Menu that is read here. Switch, MenuButton and MenuRowY also serve
 * AddDesktopControls, which fills the places left free in the switch row and the button column.
 */
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>The in-game menu: two sound switches, the links, the way back to the title and its confirmation.</summary>
    private static GameMenu BuildMenu(MainContext ctx)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasMenu", active: false);
        var group = Ui.Group(root);
        game.canvasMenu = root;
        // Dims the shrunken room and keeps everything of it from being tapped.
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 170));
        var panel = Ui.Node(root, "Panel", 0, 40, 900, 1400);
        Ui.Box(panel, Ui.Panel, radius: 40);
        Ui.Label(root, "Title", Labels.Menu, 72, Ui.Paper, x: 0, y: 660, w: 800, h: 120);

        // The switches sit straight under the menu, each with its label on a plate.
        var effects = Switch(ctx, root, "Button3", -290, Labels.SoundEffects, "SE ON", game.TapSE_Mute, () => !game.isSeMute);
        var music = Switch(ctx, root, "Button2", 0, Labels.Music, "BGM ON", game.TapBGM_Mute, () => !game.isBgmMute);

        MenuButton(root, "ButtonTwitter", Labels.Share, MenuRowY(1), game.TapMenuTwitter);
        MenuButton(root, "ButtonPrivacy", Labels.Privacy, MenuRowY(2), game.TapPlivacyPolicy);
        MenuButton(root, "ButtonMail", Labels.BugReport, MenuRowY(3), game.SendMail);
        // Half a row wide, this spans -405 to -5 and leaves a gap of 10 before the quit button,
        // which starts at 5 in the same row.
        Ui.TextButton(root, "ButtonTitle", Labels.ToTitle, -HalfRowX, MenuRowY(4), HalfRowWidth, MenuRowHeight, game.TapMoveTitle,
            fill: Ui.Paper, fontSize: 46);
        var close = Ui.Node(root, "ButtonClose", 0, -560, 400, 130);
        Ui.CloseLook(close, Labels.Close);
        Ui.Bind(close, game.EndMenu, InputAction.Back);

        var desktop = AddDesktopControls(ctx, root);

        // Added after the menu's buttons so that its dimmer lies over them and takes the taps
        // while the question is open.
        var confirm = Ui.Node(root, "titlePack_CanvasMenu");
        confirm.Stretch = true;
        confirm.SetActive(false);
        game.titlePack_CanvasMenu = confirm;
        Ui.Fill(confirm, "ImageBlock", Color.FromBytes(0, 0, 0, 150));
        var box = Ui.Node(confirm, "Panel", 0, 40, 820, 520);
        Ui.Box(box, Ui.Paper, radius: 36);
        Ui.Label(box, "text", "タイトル画面に戻りますか？", 54, Ui.Ink, x: 0, y: 110, w: 760, h: 140);
        Ui.TextButton(box, "ButtonYes", Labels.Yes, -190, -120, 320, 130, game.TapMoveTitleYes);
        var no = Ui.TextButton(box, "ButtonNo", Labels.No, 190, -120, 320, 130, game.TapMoveTitleNo,
            fill: Color.FromBytes(200, 196, 186));
        no.Get<Button>().Actions.Add(InputAction.Back);
        AddDesktopScreens(desktop, root);
        return new GameMenu(game, root, game.rtf_Back_Menu, group, effects, music, close);
    }

    private static readonly Color SwitchOffPlate = Color.FromBytes(70, 70, 78);
    private static readonly Color SwitchOffInk = Color.FromBytes(170, 168, 160);

    /// <returns>The switch's label.</returns>
    private static Text Switch(MainContext ctx, GameObject parent, string name, float x, string caption, string label, Action handler,
        Func<bool> audible)
    {
        // The switches sit at -290, 0 and 290; at 270 wide they leave gaps of 20 and span -425 to
        // 425, inside the 900-wide panel.
        var o = Ui.Node(parent, name, x, SwitchY, SwitchWidth, 210);
        Ui.Box(o, Color.FromBytes(255, 255, 255, 18), radius: 30);
        Ui.Label(o, "Caption", caption, 40, Ui.Paper, x: 0, y: 55, w: SwitchWidth - 40, h: 70);
        var plate = Ui.Node(o, "Image", 0, -30, SwitchWidth - 40, 100);
        var face = Ui.Box(plate, Ui.Accent, radius: 50, raycast: false);
        var text = Ui.Label(plate, "text", label, 50, Ui.Ink);
        Ui.Bind(o, handler);
        // An off switch looks off: the lit plate goes dark.
        ctx.Manager.AddComponent(new LiveLook(audible, on =>
        {
            // Only the colours follow the state; changing the word on the plate is left to whoever
            // holds the returned Text.
            face.Color = on ? Ui.Accent : SwitchOffPlate;
            text.Color = on ? Ui.Ink : SwitchOffInk;
        }));
        return text;
    }

    private static void MenuButton(GameObject parent, string name, string caption, float y, Action handler) =>
        Ui.TextButton(parent, name, caption, 0, y, 720, MenuRowHeight, handler, fill: Ui.Paper, fontSize: 48);

    // Three switches across, then a column of rows; the way out of the game sits beside the way to the title.
    private const float SwitchY = 430, SwitchWidth = 270, MenuRowHeight = 120, HalfRowX = 205, HalfRowWidth = 400;

    /// <summary>
    /// Row 0 lies at 215 and row 4 at 215 - 4 * 145 = -365. Rows 120 high leave 25 between them; a
    /// row 5 at -510 would overlap the close button, whose top edge is at -495.
    /// </summary>
    internal static float MenuRowY(int row) => 215 - row * 145;
}

using Quorvel.Game.game;
using Quorvel.Game.lang;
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
        var live = ctx.Live;
        live.Words(Ui.Label(root, "Title", "", 72, Ui.Paper, x: 0, y: 660, w: 800, h: 120), t => t.Menu);
        // Above the panel, over the dimmed room: the one thing the menu gained for the languages.
        // A setting, not a step of play: Tab reaches the menu's own controls first.
        LanguageControl.Build(root, ctx.Manager, live, "TapLanguage", game.TapLanguage, 0, 860, focusLast: true);

        // The switches sit straight under the menu, each with its label on a plate.
        var effects = Switch(ctx, root, "Button3", -290, t => t.SoundEffects, t => game.isSeMute ? t.EffectsOff : t.EffectsOn,
            "TapSE_Mute", game.TapSE_Mute, () => !game.isSeMute);
        var music = Switch(ctx, root, "Button2", 0, t => t.Music, t => game.isBgmMute ? t.MusicOff : t.MusicOn,
            "TapBGM_Mute", game.TapBGM_Mute, () => !game.isBgmMute);

        MenuButton(live, root, "ButtonTwitter", t => t.Share, MenuRowY(1), "TapShare", game.TapMenuTwitter);
        MenuButton(live, root, "ButtonPrivacy", t => t.Privacy, MenuRowY(2), "TapPrivacyPolicy", game.TapPlivacyPolicy);
        MenuButton(live, root, "ButtonMail", t => t.BugReport, MenuRowY(3), "TapBugReport", game.SendMail);
        live.Caption(Ui.TextButton(root, "ButtonTitle", "", -HalfRowX, MenuRowY(4), HalfRowWidth, MenuRowHeight, "TapMoveTitle", game.TapMoveTitle,
            fill: Ui.Paper, fontSize: 46), t => t.ToTitle);
        var close = Ui.CornerClose(root, "ButtonClose", "EndMenu", game.EndMenu, out var closeCaption);
        live.Words(closeCaption, t => t.Close);

        var desktop = AddDesktopControls(ctx, root);

        var confirm = Ui.Node(root, "titlePack_CanvasMenu");
        confirm.Stretch = true;
        confirm.SetActive(false);
        game.titlePack_CanvasMenu = confirm;
        Ui.Fill(confirm, "ImageBlock", Color.FromBytes(0, 0, 0, 150));
        var box = Ui.Node(confirm, "Panel", 0, 40, 820, 520);
        Ui.Box(box, Ui.Paper, radius: 36);
        live.Words(Ui.Label(box, "text", "", 54, Ui.Ink, x: 0, y: 110, w: 760, h: 140), t => t.ConfirmToTitle);
        live.Caption(Ui.TextButton(box, "ButtonYes", "", -190, -120, 320, 130, "TapMoveTitleYes", game.TapMoveTitleYes), t => t.Yes);
        var no = live.Caption(Ui.TextButton(box, "ButtonNo", "", 190, -120, 320, 130, "TapMoveTitleNo", game.TapMoveTitleNo,
            fill: Color.FromBytes(200, 196, 186)), t => t.No);
        no.Get<Button>().Actions.Add(InputAction.Back);
        // A question that would lose something: the ring comes to no first.
        no.Get<Button>().FocusFirst = true;
        AddDesktopScreens(ctx, desktop, root);
        return new GameMenu(game, root, game.rtf_Back_Menu, group, effects, music, close);
    }

    private static readonly Color SwitchOffPlate = Color.FromBytes(22, 24, 32);

    /// <returns>The switch's label.</returns>
    private static Text Switch(MainContext ctx, GameObject parent, string name, float x, Func<Texts, string> caption,
        Func<Texts, string> label, string id, Action handler, Func<bool> audible)
    {
        var o = Ui.Node(parent, name, x, SwitchY, SwitchWidth, 210);
        Ui.Box(o, Color.FromBytes(255, 255, 255, 18), radius: 30);
        ctx.Live.Words(Ui.Label(o, "Caption", "", 40, Ui.Paper, x: 0, y: 55, w: SwitchWidth - 40, h: 70), caption);
        var plate = Ui.Node(o, "Image", 0, -30, SwitchWidth - 40, 100);
        var face = Ui.Box(plate, Ui.Accent, radius: 50, raycast: false);
        // Off, the plate is hollow: a light rim and light words on the dark, as sharp as the lit plate, so that it reads
        // as off rather than as a control that cannot be pressed.
        var rim = Ui.Node(plate, "Rim");
        rim.Stretch = true;
        rim.AddComponent(new Image { Color = Ui.Paper, CornerRadius = 50, OutlineWidth = 5, RaycastTarget = false });
        var text = ctx.Live.Words(Ui.Label(plate, "text", "", 50, Ui.Ink), label);
        Ui.Bind(o, id, handler);
        ctx.Manager.AddComponent(new LiveLook(audible, on =>
        {
            face.Color = on ? Ui.Accent : SwitchOffPlate;
            text.Color = on ? Ui.Ink : Ui.Paper;
            rim.SetActive(!on);
        }));
        return text;
    }

    private static void MenuButton(LiveLanguage live, GameObject parent, string name, Func<Texts, string> caption, float y,
        string id, Action handler) =>
        live.Caption(Ui.TextButton(parent, name, "", 0, y, 720, MenuRowHeight, id, handler, fill: Ui.Paper, fontSize: 48), caption);

    // Three switches across, then a column of rows; the way out of the game sits beside the way to the title.
    private const float SwitchY = 430, SwitchWidth = 270, MenuRowHeight = 120, HalfRowX = 205, HalfRowWidth = 400;

    internal static float MenuRowY(int row) => 215 - row * 145;
}

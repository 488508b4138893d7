using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>The in-game menu: two sound switches, the links, the way back to the title and its question.</summary>
    private static void BuildMenu(MainContext ctx, GameMenu menu)
    {
        var root = Ui.Root(ctx.Scene, "canvasMenu", active: false);
        var group = Ui.Group(root);
        // Dims the shrunken room and keeps everything of it from being tapped.
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 170));
        var panel = Ui.Node(root, "Panel", 0, 40, 900, 1400);
        Ui.Box(panel, Ui.Panel, radius: 40);
        var live = ctx.Live;
        live.Words(Ui.Label(root, "Title", "", 72, Ui.Paper, x: 0, y: 660, w: 800, h: 120), t => t.Menu);
        // Above the panel, over the dimmed room: the one thing the menu gained for the languages.
        // A setting, not a step of play: Tab reaches the menu's own controls first.
        LanguageControl.Build(root, ctx.Manager, live, "TapLanguage", menu.TapLanguage, 0, 860, focusLast: true);

        // The switches sit straight under the menu, each with its label on a plate.
        menu.SwitchLabels[SoundGroup.Effects] = Switch(ctx, root, "Button3", -290, t => t.SoundEffects,
            t => GameMenu.SwitchWord(t, SoundGroup.Effects, menu.isSeMute), "TapSE_Mute", menu.TapSE_Mute, () => !menu.isSeMute);
        menu.SwitchLabels[SoundGroup.Music] = Switch(ctx, root, "Button2", 0, t => t.Music,
            t => GameMenu.SwitchWord(t, SoundGroup.Music, menu.isBgmMute), "TapBGM_Mute", menu.TapBGM_Mute, () => !menu.isBgmMute);

        MenuButton(live, root, "ButtonTwitter", t => t.Share, MenuRowY(1), "TapShare", menu.TapMenuTwitter);
        MenuButton(live, root, "ButtonPrivacy", t => t.Privacy, MenuRowY(2), "TapPrivacyPolicy", menu.TapPlivacyPolicy);
        MenuButton(live, root, "ButtonMail", t => t.BugReport, MenuRowY(3), "TapBugReport", menu.SendMail);
        live.Caption(Ui.TextButton(root, "ButtonTitle", "", -HalfRowX, MenuRowY(4), HalfRowWidth, MenuRowHeight, "TapMoveTitle",
            menu.TapMoveTitle, fill: Ui.Paper, fontSize: 46), t => t.ToTitle);
        var close = Ui.CornerClose(root, "ButtonClose", "EndMenu", menu.EndMenu, out var closeCaption);
        live.Words(closeCaption, t => t.Close);

        var desktop = AddDesktopControls(ctx, root);

        menu.titlePack_CanvasMenu = ConfirmPanel.Build(live, root, "titlePack_CanvasMenu", t => t.ConfirmToTitle,
            "TapMoveTitleYes", menu.TapMoveTitleYes, "TapMoveTitleNo", menu.TapMoveTitleNo);
        AddDesktopScreens(ctx, desktop, root);
        (menu.Screen, menu.Group, menu.CloseControl) = (root, group, close);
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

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
        // Dims the room and keeps everything of it from being tapped.
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 170));
        var panel = Ui.Node(root, "Panel", 0, (MenuTop + MenuBottom) / 2, MenuWidth + 40, MenuTop - MenuBottom);
        Ui.Box(panel, Ui.Panel, radius: 40);
        var live = ctx.Live;
        live.Words(Ui.Label(root, "Title", "", 72, Ui.Paper, x: 0, y: MenuTop - 65, w: 800, h: 110), t => t.Menu);
        // In the corner's row, beside the close control, over the dimmed room.
        // A setting, not a step of play: Tab reaches the menu's own controls first.
        LanguageControl.Build(root, ctx.Manager, live, "TapLanguage", menu.TapLanguage, 230, Ui.CloseY, focusLast: true,
            (Ui.ReadingSize, 280, 110));

        // A switch a row, its caption on the left and its plate on the right.
        menu.SwitchLabels[SoundGroup.Effects] = Switch(ctx, root, "Button3", MenuRowY(0), t => t.SoundEffects,
            t => GameMenu.SwitchWord(t, SoundGroup.Effects, menu.isSeMute), "TapSE_Mute", menu.TapSE_Mute, () => !menu.isSeMute);
        menu.SwitchLabels[SoundGroup.Music] = Switch(ctx, root, "Button2", MenuRowY(1), t => t.Music,
            t => GameMenu.SwitchWord(t, SoundGroup.Music, menu.isBgmMute), "TapBGM_Mute", menu.TapBGM_Mute, () => !menu.isBgmMute);

        MenuButton(live, root, "ButtonTwitter", t => t.Share, MenuRowY(4), "TapShare", menu.TapMenuTwitter);
        MenuButton(live, root, "ButtonPrivacy", t => t.Privacy, MenuRowY(5), "TapPrivacyPolicy", menu.TapPlivacyPolicy);
        MenuButton(live, root, "ButtonMail", t => t.BugReport, MenuRowY(6), "TapBugReport", menu.SendMail);
        MenuButton(live, root, "ButtonTitle", t => t.ToTitle, MenuRowY(7), "TapMoveTitle", menu.TapMoveTitle);
        var close = Ui.CornerClose(root, "ButtonClose", "EndMenu", menu.EndMenu, out var closeCaption);
        live.Words(closeCaption, t => t.Close);

        var desktop = AddDesktopControls(ctx, root);
        // At a larger text size the menu's rows grow as one: the buttons' words, the switches' captions and plates.
        Text Words(string path) => root.Find(path)!.Get<Text>();
        Ui.SizeAsOne(new[] { "ButtonControls", "ButtonSettings", "ButtonTwitter", "ButtonPrivacy", "ButtonMail", "ButtonTitle", "ButtonQuit" }
            .Select(b => Words(b + "/text")));
        string[] switches = ["Button3", "Button2", "ButtonFullscreen"];
        Ui.SizeAsOne(switches.Select(b => Words(b + "/Caption")));
        Ui.SizeAsOne(switches.Select(b => Words(b + "/Image/text")));

        menu.titlePack_CanvasMenu = ConfirmPanel.Build(live, root, "titlePack_CanvasMenu", t => t.ConfirmToTitle,
            "TapMoveTitleYes", menu.TapMoveTitleYes, "TapMoveTitleNo", menu.TapMoveTitleNo);
        AddDesktopScreens(ctx, desktop, root);
        (menu.Screen, menu.Group, menu.CloseControl) = (root, group, close);
    }

    private static readonly Color SwitchOffPlate = Color.FromBytes(22, 24, 32);

    /// <returns>The switch's label.</returns>
    private static Text Switch(MainContext ctx, GameObject parent, string name, float y, Func<Texts, string> caption,
        Func<Texts, string> label, string id, Action handler, Func<bool> audible)
    {
        var o = Ui.Node(parent, name, 0, y, MenuWidth, MenuRowHeight);
        Ui.Box(o, Color.FromBytes(255, 255, 255, 18), radius: 30);
        ctx.Live.Words(Ui.Label(o, "Caption", "", Ui.ReadingSize, Ui.Paper, align: TextAlign.Left,
            x: -MenuWidth / 2 + 40 + CaptionWidth / 2, y: 0, w: CaptionWidth, h: MenuRowHeight), caption);
        var plate = Ui.Node(o, "Image", MenuWidth / 2 - 12 - PlateWidth / 2, 0, PlateWidth, MenuRowHeight - 24);
        var face = Ui.Box(plate, Ui.Accent, radius: 50, raycast: false);
        // Off, the plate is hollow: a light rim and light words on the dark, as sharp as the lit plate, so that it reads
        // as off rather than as a control that cannot be pressed.
        var rim = Ui.Node(plate, "Rim");
        rim.Stretch = true;
        rim.AddComponent(new Image { Color = Ui.Paper, CornerRadius = 50, OutlineWidth = 5, RaycastTarget = false });
        // Half a character of the plate either side, at every text size.
        var text = ctx.Live.Words(Ui.Label(plate, "text", "", Ui.ReadingSize, Ui.Ink, w: PlateWidth - Ui.ReadingSize, h: MenuRowHeight - 24), label);
        Ui.Bind(o, id, handler);
        ctx.Manager.AddComponent(new LiveLook(audible, on =>
        {
            face.Color = on ? Ui.Accent : SwitchOffPlate;
            text.Color = on ? Ui.Ink : Ui.Paper;
            rim.SetActive(!on);
        }));
        return text;
    }

    private static GameObject MenuButton(LiveLanguage live, GameObject parent, string name, Func<Texts, string> caption, float y,
        string id, Action handler, float x = 0, float w = MenuWidth) =>
        live.Caption(Ui.TextButton(parent, name, "", x, y, w, MenuRowHeight, id, handler, fill: Ui.Paper, fontSize: Ui.ReadingSize), caption);

    // One column at a desktop's reading size, from under the corner's row down to the banner: three switches, then
    // the pages, the links, and the ways out.
    private const float MenuTop = Ui.CloseY - Ui.CloseHeight / 2 - 13, MenuBottom = ZoomLayout.BannerTop + 15;
    private const float MenuWidth = 960, MenuRowHeight = 124, MenuRowStep = 140, CaptionWidth = 540, PlateWidth = 360;
    private const float HalfRowWidth = (MenuWidth - 20) / 2, HalfRowX = (MenuWidth - HalfRowWidth) / 2;

    /// <summary>The y of the menu's rows, a gap before the pages and before the ways out.</summary>
    internal static float MenuRowY(int row) =>
        MenuTop - 140 - MenuRowHeight / 2 - row * MenuRowStep - (row >= 3 ? 18 : 0) - (row >= 7 ? 18 : 0);
}

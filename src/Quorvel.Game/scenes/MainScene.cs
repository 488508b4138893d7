using System.Numerics;
using Quorvel.Game.ending;
using Quorvel.Game.foundation;
using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>The main scene: the room with the fax, and every screen that opens over it, in draw order.</summary>
internal static partial class MainScene
{
    /// <summary>The clip of each cue, whether it loops (the music, the keyboard and the noise), and its group.</summary>
    public static readonly (MainCue cue, string clip, bool loop, SoundGroup group)[] Sounds =
    {
        (MainCue.Music, "main_bgm", true, SoundGroup.Music),
        (MainCue.KeypadOpens, "keypad_open", false, SoundGroup.Effects),
        (MainCue.KeypadCloses, "keypad_close", false, SoundGroup.Effects),
        (MainCue.Key, "key_beep", false, SoundGroup.Effects),
        (MainCue.Tap, "tap", false, SoundGroup.Effects),
        (MainCue.ReplyTypes, "reply", false, SoundGroup.Effects),
        (MainCue.PaperArrives, "fax_arrival", false, SoundGroup.Effects),
        (MainCue.Keyboard, "keyboard_typing", true, SoundGroup.Effects),
        (MainCue.Noise, "noise", true, SoundGroup.Effects),
        (MainCue.AfterNoise, "after_noise", false, SoundGroup.Effects),
    };

    public static void Build(Scene scene, GameSession session)
    {
        var manager = scene.CreateRoot("GameManager");
        var game = manager.AddComponent(new GameManager { Session = session });
        game.Sounds = new SoundBank<MainCue>(manager, Sounds);
        var live = new LiveLanguage(scene, () => session.Language);
        game.Live = live;
        var ctx = new MainContext(scene, manager, game, live);

        // Each screen is made first, then given its objects as they are built, so that its controls bind to it.
        game.Room = new Room(game);
        game.Tray = new PaperTray(game);
        game.HowToPlay = new HowToPlay(game);
        game.Keypad = new Keypad(game);
        game.Send = new FaxSend(game, game.Keypad);
        game.Arrival = new FaxArrival(game);
        game.Menu = new GameMenu(game);
        game.Hints = new Hints(game);
        BuildMainView(ctx, game.Room);
        var trayPicture = BuildTray(ctx, game.Tray);
        game.Zoom = BuildZoom(ctx, out var zoomPicture);
        game.Papers = new Papers(game, trayPicture, zoomPicture);
        manager.AddComponent(new LiveLook(() => session.Preferences.HighContrast, high =>
            trayPicture.HighContrast = zoomPicture.HighContrast = high));
        BuildKeypad(ctx, game.Keypad);
        BuildMenu(ctx, game.Menu);
        BuildHints(ctx, game.Hints);
        game.Ending = new EndingHandOff(game, BuildEnding(ctx));
        BuildDesktopHabits(ctx);
        var narrator = manager.AddComponent(new Narrator(session) { Paper = () => PaperOnShow(game) });
        narrator.Watch(game.Keypad.Message);
        narrator.Watch(game.Hints.HintText);
        var presenter = manager.Get<EndAnimationManager>();
        narrator.Watch(presenter.tmp_text);
        // The closing line on the black screen, and the review screen's title and thanks (its buttons are said by the ring).
        narrator.WatchWords(presenter.canvasEndAnimation.Child("AnimationPack"));
        narrator.WatchWords(presenter.canvasEndReview);
        narrator.WatchWords(game.Hints.Question);
        narrator.WatchQuestions(scene);
        // After every label is made: the first frame is drawn in the language being played.
        manager.AddComponent(live);
        live.Refresh();
    }

    /// <summary>The paper the tray or the zoom view shows, with its number and the tray's count; null while neither is open.</summary>
    private static (string key, int number, int of)? PaperOnShow(GameManager game)
    {
        var open = game.Zoom.Screen is { ActiveSelf: true, IsClosing: false } || game.Tray.Screen is { ActiveSelf: true, IsClosing: false };
        if (!open || game.Papers.ZoomPicture.Sprite is not { } picture)
            return null;
        var number = Math.Max(1, game.Papers.itemNumber);
        return (picture.Name, number, Math.Max(number, game.Papers.itemNumber_Max));
    }

    /// <summary>The room: the background picture with the fax, the pulsing keypad button and the three corner buttons.</summary>
    private static void BuildMainView(MainContext ctx, Room room)
    {
        var game = ctx.Game;
        var root = Ui.Root(ctx.Scene, "canvasBack");
        Ui.Box(root, Color.Black, raycast: false);
        // Beside the canvas the room's own sides shrink with it, and the window's blurred ground shows beyond them.
        root.AddComponent<CanvasOnly>();
        var backMenu = Ui.Node(root, "Back_Menu");
        backMenu.Stretch = true;
        var backItem = Ui.Node(backMenu, "Back_Item");
        backItem.Stretch = true;
        room.Whole = backMenu;
        room.Items = backItem;
        var inPlace = ctx.Manager.AddComponent(new RoomInPlace(root, backMenu, backItem));

        var picture = Ui.Node(backItem, "Image");
        picture.Stretch = true;
        room.Backdrop = picture.AddComponent(new Image { Color = Color.White, RaycastTarget = false });
        SideArt.Build(picture, room.Backdrop);

        // The fax's keypad button sits in the recess that the background leaves on the fax's front.
        // As wide as the fax's front between the handset and the grille, for the screen's words at the reading size.
        var keypadButton = Ui.Node(backItem, "jInputNumber", KeypadButtonAt.X, KeypadButtonAt.Y, 410, 220);
        Ui.Box(keypadButton, Color.FromBytes(38, 44, 40), radius: 24);
        var screen = Ui.Node(keypadButton, "Screen", FaxScreenAt.X, FaxScreenAt.Y, FaxScreenSize.X, FaxScreenSize.Y);
        Ui.Box(screen, FaxScreenLit, radius: 10, raycast: false);
        // The fax shows the question the player is on, so a returning player sees where they are.
        var screenText = AtReadingSize.Keep(FaxScreenWords(screen));
        // While papers arrive it says it is receiving them (stage 0 is no stage).
        ctx.Manager.AddComponent(new LiveCaption(ctx.Live, screenText, () => game.status == Status.FaxAnimation ? 0 : game.Store.LoadStoryNumber(),
            (t, s) => s == 0 ? t.Receiving : t.StageCaption(s)));
        var keys = Ui.Node(keypadButton, "Keys", 0, -60, 320, 70);
        for (var i = 0; i < 6; i++)
        {
            var k = Ui.Node(keys, "Key" + i, -135 + i * 54, 0, 40, 40);
            Ui.Box(k, Color.FromBytes(200, 196, 186), radius: 8, raycast: false);
        }
        Ui.Bind(keypadButton, "TapInputNumber", room.TapInputNumber);
        room.KeypadButton = keypadButton;

        // The item button where every panel's close is; the hint and the menu side by side in the other corner.
        inPlace.Fades(CornerButton(ctx, backItem, "ButtonItem", Ui.CloseX, CornerWidth, t => t.Item, "TapItem", room.TapItem));
        inPlace.Fades(CornerButton(ctx, backItem, "ButtonHint", CornerMenuX - (CornerWidth + HintWidth) / 2 - CornerGap, HintWidth,
            t => t.Hint, "TapHint", room.TapHint));
        inPlace.Fades(CornerButton(ctx, backItem, "ButtonMenu", CornerMenuX, CornerWidth, t => t.Menu, "TapMenu", room.TapMenu));
    }

    /// <summary>The keypad button on the fax's front, and its screen in the button, in canvas units.</summary>
    internal static readonly Vector2 KeypadButtonAt = new(0, -220), FaxScreenAt = new(0, 35), FaxScreenSize = new(390, 100);
    internal static readonly Color FaxScreenLit = Color.FromBytes(120, 170, 120), FaxScreenInk = Color.FromBytes(24, 40, 24);

    /// <summary>The fax screen's line, clear of the screen's edges at every text size.</summary>
    private static Text FaxScreenWords(GameObject screen) =>
        Ui.Label(screen, "text", "", Ui.ReadingSize, FaxScreenInk, w: FaxScreenSize.X - 24, h: FaxScreenSize.Y);

    /// <summary>The corner buttons' row: the close control's size, mirrored into the top-right corner; the hint's
    /// three letters or kana on a narrower plate, so that larger text grows in it about as far as in the other two.</summary>
    private const float CornerY = Ui.CloseY, CornerWidth = Ui.CloseWidth, CornerHeight = Ui.CloseHeight, CornerMenuX = -Ui.CloseX,
        CornerGap = 20, HintWidth = 240;

    private static GameObject CornerButton(MainContext ctx, GameObject parent, string name, float x, float width,
        Func<Texts, string> caption, string id, Action handler)
    {
        var o = Ui.Node(parent, name, x, CornerY, width, CornerHeight);
        Ui.Box(o, Color.FromBytes(236, 230, 214, 235), radius: 34);
        ctx.Live.Words(AtReadingSize.Keep(Ui.Label(o, "text", "", Ui.ReadingSize, Ui.Ink)), caption);
        Ui.Bind(o, id, handler);
        return o;
    }
}

using Quorvel.Game.game;
using Quorvel.Game.lang;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>The main scene: the room with the fax, and every screen that opens over it, in draw order.</summary>
internal static partial class MainScene
{
    /// <summary>The clip of each of the controller's sound sources, in the order of their cues; the music, the keyboard and the noise loop.</summary>
    public static readonly (MainCue cue, string clip, bool loop)[] Sounds =
    {
        (MainCue.Music, "main_bgm", true), (MainCue.KeypadOpens, "keypad_open", false), (MainCue.KeypadCloses, "keypad_close", false),
        (MainCue.Key, "key_beep", false), (MainCue.Tap, "tap", false), (MainCue.ReplyTypes, "reply", false),
        (MainCue.PaperArrives, "fax_arrival", false), (MainCue.Keyboard, "keyboard_typing", true), (MainCue.Noise, "noise", true),
        (MainCue.AfterNoise, "after_noise", false),
    };

    public static void Build(Scene scene, GameSession session)
    {
        var manager = scene.CreateRoot("GameManager");
        var game = manager.AddComponent(new GameManager { Session = session });
        for (var i = 0; i < Sounds.Length; i++)
        {
            var (cue, clip, loop) = Sounds[i];
            // A cue is the index of its source: the list must not skip or reorder one.
            if ((int)cue != i)
                throw new InvalidOperationException($"The sound {cue} is listed at {i}.");
            manager.AddComponent(new AudioSource
            {
                Clip = manager.Engine.Resources.LoadClip(clip),
                Loop = loop,
                Group = cue == MainCue.Music ? SoundGroup.Music : SoundGroup.Effects,
            });
        }
        var live = new LiveLanguage(scene, () => session.Language);
        var ctx = new MainContext(scene, manager, game, live);

        BuildMainView(ctx);
        game.Tray = BuildTray(ctx, out var trayPicture);
        game.Zoom = BuildZoom(ctx, out var zoomPicture);
        game.Papers = new Papers(game, trayPicture, zoomPicture);
        manager.AddComponent(new LiveLook(() => session.Preferences.HighContrast, high =>
            trayPicture.HighContrast = zoomPicture.HighContrast = high));
        game.HowToPlay = new HowToPlay(game);
        game.Keypad = BuildKeypad(ctx);
        game.Send = new FaxSend(game);
        game.Arrival = new FaxArrival(game);
        game.Menu = BuildMenu(ctx);
        game.Hints = BuildHints(ctx);
        game.Ending = new EndingHandOff(game, BuildEnding(ctx));
        BuildDesktopHabits(ctx);
        // After every label is made: the first frame is drawn in the language being played.
        manager.AddComponent(live);
        live.Refresh();
    }

    /// <summary>The room: the background picture with the fax, the pulsing keypad button and the three corner buttons.</summary>
    private static void BuildMainView(MainContext ctx)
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
        game.rtf_Back_Menu = backMenu;
        game.rtf_Back_Item = backItem;
        game.tr_canvasBack = backItem;
        var inPlace = ctx.Manager.AddComponent(new RoomInPlace(root, backMenu, backItem));

        var picture = Ui.Node(backItem, "Image");
        picture.Stretch = true;
        game.BackdropPicture = picture.AddComponent(new Image { Color = Color.White, RaycastTarget = false });
        SideArt.Build(picture, game.BackdropPicture);

        // The fax's keypad button sits in the recess that the background leaves on the fax's front.
        var keypadButton = Ui.Node(backItem, "jInputNumber", 0, -220, 380, 220);
        Ui.Box(keypadButton, Color.FromBytes(38, 44, 40), radius: 24);
        var screen = Ui.Node(keypadButton, "Screen", 0, 38, 320, 84);
        Ui.Box(screen, Color.FromBytes(120, 170, 120), radius: 10, raycast: false);
        // The fax shows the question the player is on, so a returning player sees where they are.
        var screenText = Ui.Label(screen, "text", "", 38, Color.FromBytes(24, 40, 24));
        // While papers arrive it says it is receiving them (stage 0 is no stage).
        ctx.Manager.AddComponent(new LiveCaption(screenText, () => game.status == Status.FaxAnimation ? 0 : game.Store.LoadStoryNumber(),
            s => s == 0 ? ctx.Live.Texts.Receiving : ctx.Live.Texts.StageCaption(s),
            () => ctx.Live.Language));
        var keys = Ui.Node(keypadButton, "Keys", 0, -54, 320, 70);
        for (var i = 0; i < 6; i++)
        {
            var k = Ui.Node(keys, "Key" + i, -135 + i * 54, 0, 40, 40);
            Ui.Box(k, Color.FromBytes(200, 196, 186), radius: 8, raycast: false);
        }
        Ui.Bind(keypadButton, "TapInputNumber", game.TapInputNumber);
        game.gameObject_jInputNumber = keypadButton;

        inPlace.Fades(CornerButton(ctx, backItem, "ButtonItem", CornerItemX, t => t.Item, "TapItem", game.TapItem));
        inPlace.Fades(CornerButton(ctx, backItem, "ButtonHint", 185, t => t.Hint, "TapHint", game.StartHintPack));
        inPlace.Fades(CornerButton(ctx, backItem, "ButtonMenu", 415, t => t.Menu, "TapMenu", game.TapMenu));
    }

    /// <summary>The corner buttons' row: wide enough for four characters with room on either side.</summary>
    private const float CornerY = Ui.CloseY, CornerWidth = Ui.CloseWidth, CornerHeight = Ui.CloseHeight, CornerFontSize = 40,
        CornerItemX = Ui.CloseX;

    private static GameObject CornerButton(MainContext ctx, GameObject parent, string name, float x, Func<Texts, string> caption,
        string id, Action handler)
    {
        var o = Ui.Node(parent, name, x, CornerY, CornerWidth, CornerHeight);
        Ui.Box(o, Color.FromBytes(236, 230, 214, 235), radius: 34);
        ctx.Live.Words(Ui.Label(o, "text", "", CornerFontSize, Ui.Ink), caption);
        Ui.Bind(o, id, handler);
        return o;
    }
}

using Quorvel.Game.effects;
using Quorvel.Game.foundation;
using Quorvel.Game.lang;
using Quorvel.Game.title;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

/// <summary>The title scene: the advert wrappers (first visit only), the title screen, the loading screen and the once-a-run opening, in draw order.</summary>
internal static partial class TitleScene
{
    /// <summary>The clip of each of the title's cues, whether it loops, and its group.</summary>
    public static readonly (TitleCue cue, string clip, bool loop, SoundGroup group)[] Sounds =
    {
        (TitleCue.NewGame, "title_newgame", false, SoundGroup.Effects),
        (TitleCue.Opening, "title_opening", false, SoundGroup.Effects),
        (TitleCue.Music, "title_bgm", true, SoundGroup.Music),
    };

    private static readonly Color Gold = Color.FromBytes(214, 170, 92);
    private static readonly Color Dusk = Color.FromBytes(10, 12, 20);

    public static void Build(Scene scene, GameSession session)
    {
        AddAdvertRoots(scene, session);

        var camera = scene.CreateRoot("Main Camera");
        var crt = CRT.AddTo(camera, CRT.Opening, session);

        // Wired before it joins its object, so that the buttons can be bound as the title screen is built.
        var manager = new TitleManager { crt = crt, session = session };
        var managerObject = scene.CreateRoot("TitleManager");
        var live = new LiveLanguage(scene, () => session.Language);
        manager.canvasBack = BuildTitleScreen(scene, manager, live, managerObject, out manager.text_NotFirstRoute);
        manager.canvasLoad = BuildLoadingScreen(scene, live, out manager.Slider);
        manager.canvasAnimation = BuildOpening(scene, live);

        managerObject.AddComponent(manager);
        manager.Sounds = new SoundBank<TitleCue>(managerObject, Sounds);
        managerObject.AddComponent(new Narrator(session)).WatchQuestions(scene);
        // After every label is made: the first frame is drawn in the language being played.
        managerObject.AddComponent(live);
        live.Refresh();
    }

    private static readonly (string name, Func<Texts, string> caption, float x, float y, float w, float h, float font)[] Buttons =
    {
        // Under the fax of the background picture, above the banner strip; the endings list and quitting join the rows.
        // These are the places inside the canvas: a wide window has its own (TitleLayout).
        ("ButtonNewGame", t => t.NewGame, -380, -610, 290, 124, TitleLayout.NarrowFont),
        ("ButtonContinue", t => t.Continue, -75, -610, 290, 124, TitleLayout.NarrowFont),
        ("ButtonPost", t => t.Share, -325, -738, 290, 84, TitleLayout.NarrowFont),
        ("ButtonMail", t => t.BugReport, -20, -738, 290, 84, TitleLayout.NarrowFont),
    };

    /// <param name="looks">The always-active object that keeps the language control's lit side in step.</param>
    private static GameObject BuildTitleScreen(Scene scene, TitleManager manager, LiveLanguage live, GameObject looks,
        out GameObject notFirstRoute)
    {
        var root = Ui.Root(scene, "canvasBack");
        Ui.Box(root, Dusk, raycast: false);
        var picture = Ui.Node(root, "Image");
        picture.Stretch = true;
        // Until the picture is there, the dusk behind it shows rather than a white sheet.
        SideArt.Build(picture, picture.AddComponent(new Image { RaycastTarget = false, HideWhenEmpty = true }));

        var plate = Ui.Node(root, "TitlePlate", 0, 540, 940, 440);
        Ui.Box(plate, Color.FromBytes(0, 0, 0, 120), radius: 40, raycast: false);

        var title = live.Words(Ui.Label(root, "TitleText", "", 160, Color.FromBytes(240, 234, 218), x: 0, y: 610, w: 900, h: 220),
            t => t.GameName);
        Underline(title.GameObject, 0, -112, 560, 10);
        title.GameObject.AddComponent(new TitleTextPackManager { finalText = () => live.WordsOf(title)! });

        // In the face of the controls, not the typewriter's: its capitals are too short to read at this width.
        var subtitle = live.Words(Ui.Label(root, "SubTitle", "", Ui.ReadingSize, Gold, x: 0, y: 430, w: 900, h: 100), t => t.TitleSubtitle);
        Underline(subtitle.GameObject, 0, -58, 620, 4);
        subtitle.GameObject.AddComponent(new TitleTextPackManager { number_max = 8, finalText = () => live.WordsOf(subtitle)! });

        notFirstRoute = Ui.Node(root, "text_NotFirstRoute", 0, 228, 920, 184);
        notFirstRoute.SetActive(false);
        Ui.Box(notFirstRoute, Color.FromBytes(0, 0, 0, 150), radius: 30, raycast: false);
        var second = live.Words(Ui.Label(notFirstRoute, "text", "", Ui.ReadingSize, Color.FromBytes(242, 150, 128)), t => t.SecondRoute);
        second.GameObject.AddComponent(new TitleTextPackManager { isTovari = true, number_max = 6, finalText = () => live.WordsOf(second)! });

        for (var i = 0; i < Buttons.Length; i++)
        {
            var (name, caption, x, y, w, h, font) = Buttons[i];
            var button = live.Caption(Ui.TextButton(root, name, "", x, y, w, h, "TapButton", manager.TapButton, i + 1,
                fill: Color.FromBytes(236, 230, 214, 235), fontSize: font), caption);
            if (name == "ButtonContinue")
                button.AddComponent(new SaveGatedLook { store = manager.session.Store, plate = button.Get<Image>(), caption = button.Child("text").Get<Text>() });
        }

        // At the top, clear of the title and the picture's fax: the one thing the title gained for the languages. Made
        // before the endings list and the quit question, which cover it.
        // Tab follows the title from the top down, this control first.
        LanguageControl.Build(root, looks, live, "TapLanguage", manager.TapLanguage, 0, 860, focusLast: false);
        AddDesktopTitle(scene, root, manager, live);
        root.AddComponent(new TitleLayout(root));
        foreach (var path in TitleLayout.Paths)
            root.Find(path)!.AddComponent<WindowWide>();

        // Clear and letting taps through until a fade starts on it.
        var black = Ui.Fill(root, "Black", Color.Black);
        Ui.Group(black, 0).ClearLetsTapsThrough = true;
        return root;
    }

    /// <summary>A bar under a label that fills in from the left once the scramble is over.</summary>
    private static void Underline(GameObject label, float x, float y, float w, float h)
    {
        var bar = Ui.Node(label, "Image", x, y, w, h);
        bar.AddComponent(new Image { Color = Gold, FillAmount = 0.04f, FillOrigin = FillOrigin.Left, RaycastTarget = false });
    }

    private static GameObject BuildLoadingScreen(Scene scene, LiveLanguage live, out Slider slider)
    {
        var root = Ui.Root(scene, "canvasLoad", active: false);
        Ui.Box(root, Dusk);
        live.Words(Ui.Label(root, "text", "", Ui.ReadingSize, Color.FromBytes(236, 230, 214), x: 0, y: 90, w: 800, h: 100), t => t.Loading);
        var bar = Ui.Node(root, "Slider", 0, -40, 720, 26);
        slider = bar.AddComponent(new Slider { Fill = Gold, Background = Color.FromBytes(255, 255, 255, 40) });
        // Clear: continue shows the loading screen as it is; a new game fades it in from black itself.
        var black = Ui.Fill(root, "Black", Color.Black, raycast: false);
        Ui.Group(black, 0);
        return root;
    }

    private static GameObject BuildOpening(Scene scene, LiveLanguage live)
    {
        var root = Ui.Root(scene, "canvasAnimation", active: false);
        // The opening is not interactive: its backdrop keeps the title buttons underneath from being reached.
        Ui.Box(root, Color.FromBytes(8, 9, 14));
        DrawRoom(Ui.Node(root, "Picture", 0, -260, 1080, 1000));
        var words = live.Typed(live.Words(Ui.Label(root, "text", "", 50, Color.FromBytes(226, 222, 210), x: 0, y: 710, w: 940, h: 380),
            t => t.Opening));
        // Read at a desktop's size, using the window's width: see OpeningReadingSize.
        words.GameObject.AddComponent<WindowWide>();
        root.AddComponent(new OpeningReadingSize(words.GameObject));
        // Opaque, so that the opening fades in from black.
        var black = Ui.Fill(root, "Black", Color.Black);
        Ui.Group(black, 1);
        return root;
    }

    /// <summary>The locked room at night: a bolted door, and the fax on its desk printing a page.</summary>
    private static void DrawRoom(GameObject picture)
    {
        Shape(picture, "Wall", 0, 120, 1080, 760, Color.FromBytes(22, 24, 34));
        Shape(picture, "Floor", 0, -380, 1080, 240, Color.FromBytes(14, 14, 20));
        Shape(picture, "Glow", 210, -20, 620, 620, Color.FromBytes(255, 214, 150, 18), radius: 310);

        var door = Shape(picture, "Door", -320, 40, 300, 600, Color.FromBytes(44, 38, 36), radius: 6);
        Shape(door, "Panel", 0, 120, 220, 260, Color.FromBytes(52, 46, 42), radius: 4);
        Shape(door, "Panel2", 0, -170, 220, 220, Color.FromBytes(52, 46, 42), radius: 4);
        Shape(door, "Knob", 110, -20, 30, 30, Color.FromBytes(150, 130, 90), radius: 15);
        var bolt = Shape(door, "Lock", 110, 60, 44, 60, Color.FromBytes(120, 104, 76), radius: 6);
        Shape(bolt, "Keyhole", 0, 4, 10, 24, Color.FromBytes(20, 18, 16), radius: 5);

        Shape(picture, "Desk", 210, -200, 620, 36, Color.FromBytes(70, 52, 40), radius: 4);
        Shape(picture, "LegLeft", -70, -310, 30, 190, Color.FromBytes(58, 44, 34));
        Shape(picture, "LegRight", 490, -310, 30, 190, Color.FromBytes(58, 44, 34));

        var fax = Shape(picture, "Fax", 210, -100, 380, 160, Color.FromBytes(196, 192, 180), radius: 18);
        Shape(fax, "Screen", -90, 30, 130, 50, Color.FromBytes(110, 160, 110), radius: 6);
        for (var i = 0; i < 3; i++)
            Shape(fax, "Key" + i, 60 + i * 50, 30, 34, 34, Color.FromBytes(150, 146, 136), radius: 6);
        Shape(fax, "Slot", 0, -50, 300, 12, Color.FromBytes(60, 58, 54), radius: 6);

        var page = Shape(picture, "Paper", 210, 70, 240, 200, Color.FromBytes(236, 230, 214), radius: 2);
        for (var i = 0; i < 5; i++)
            Shape(page, "Line" + i, i == 4 ? -40 : 0, 70 - i * 34, i == 4 ? 100 : 180, 8, Color.FromBytes(90, 86, 80));
    }

    private static GameObject Shape(GameObject parent, string name, float x, float y, float w, float h, Color color, float radius = 0)
    {
        var o = Ui.Node(parent, name, x, y, w, h);
        Ui.Box(o, color, radius, raycast: false);
        return o;
    }
}

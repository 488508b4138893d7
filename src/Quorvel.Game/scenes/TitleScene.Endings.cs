using Quorvel.Game.ending;
using Quorvel.Game.title;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class TitleScene
{
    private const float EndingRowHeight = 138;

    /// <summary>
    /// The title's controls of our own: the endings list with its count, and quitting. Built before the fade cover,
    /// so that a fade covers them too.
    /// </summary>
    private static void AddDesktopTitle(Scene scene, GameObject root, TitleManager manager, LiveLanguage live)
    {
        var listButton = Ui.Node(root, "ButtonEndings", 345, -610, 330, 124);
        Ui.Box(listButton, Color.FromBytes(236, 230, 214, 235), radius: 36);
        var caption = Ui.Label(listButton, "text", "", 40, Ui.Ink);
        caption.LineSpacing = 1.2f;
        var quitButton = Ui.Node(root, "ButtonQuit", 280, -738, 290, 84);
        Ui.Box(quitButton, Color.FromBytes(236, 230, 214, 235), radius: 36);
        live.Words(Ui.Label(quitButton, "text", "", 40, Ui.Ink), t => t.Quit);

        // Beside the language control: both are settings, not steps of play.
        var settingsButton = Ui.Node(root, "ButtonSettings", 400, 860, 230, 90);
        Ui.Box(settingsButton, Color.FromBytes(236, 230, 214, 235), radius: 36);
        live.Words(Ui.Label(settingsButton, "text", "", 40, Ui.Ink), t => t.Settings.Title);
        var list = BuildEndingsList(scene, root, manager, live);
        var quit = QuitPanel.Build(live, root);
        var settings = SettingsPanel.Build(manager.session, live, root, root);
        Ui.Bind(settingsButton, "TapSettings", settings.TapSettings);
        Ui.Bind(listButton, "TapEndings", list.TapEndings);
        Ui.Bind(quitButton, "TapQuit", quit.TapQuit);
        root.AddComponent(new LiveCaption(live, caption, () => EndingRecord.FoundCount(root.Engine.Platform.Record),
            EndingsList.Caption));
    }

    private static EndingsList BuildEndingsList(Scene scene, GameObject parent, TitleManager manager, LiveLanguage live)
    {
        var screen = Ui.Node(parent, "canvasEndings");
        screen.Stretch = true;
        screen.SetActive(false);
        Ui.Fill(screen, "ImageBlock", Color.FromBytes(8, 9, 14, 235));
        var height = EndingRecord.Count * EndingRowHeight + 320;
        // Below the corner's close control.
        var panel = Ui.Node(screen, "Panel", 0, 0, 1000, height);
        Ui.Box(panel, Ui.Panel, radius: 40);
        var top = height / 2;
        live.Words(Ui.Label(panel, "Title", "", 64, Ui.Paper, x: 0, y: top - 80, w: 800, h: 100), t => t.EndingsList);

        var rows = new EndingRow[EndingRecord.Count];
        var list = new EndingsList(manager, live, screen, rows, () => BuildReplay(scene, live, manager.session));
        for (var n = 0; n < rows.Length; n++)
        {
            var o = Ui.Node(panel, "Ending" + (n + 1), 0, top - 170 - (n + 0.5f) * EndingRowHeight, 900, EndingRowHeight - 16);
            var plate = Ui.Box(o, EndingsList.MissingPlate, radius: 24);
            Ui.Label(o, "Number", (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Ui.Accent,
                x: -390, y: 0, w: 80, h: 100);
            var title = Ui.Label(o, "text", "", 38, Ui.Ink, x: -20, y: 0, w: 560, h: 120);
            title.LineSpacing = 1.15f;
            // Wide enough for the English "Second playthrough" on two lines.
            var route = Ui.Label(o, "Route", "", 38, Color.FromBytes(120, 96, 60), x: 330, y: 0, w: 240, h: 100);
            var control = Ui.Bind(o, "TapEnding", list.TapEnding, n);
            control.Interactable = false;
            rows[n] = new EndingRow(control, title, route, plate);
        }

        live.Words(Ui.Label(panel, "Note", "", 37, Color.FromBytes(170, 166, 158), x: 0, y: -top + 80, w: 940, h: 70),
            t => t.EndingsHint);
        Ui.CornerClose(panel, "ButtonBack", "TapEndingsBack", list.TapEndingsBack, out var closeWords);
        live.Words(closeWords, t => t.Close);
        return list;
    }

    /// <summary>The ending canvas and review screen of the room, made afresh for one replay over the title.</summary>
    private static EndingReplay BuildReplay(Scene scene, LiveLanguage live, GameSession session)
    {
        var holder = scene.CreateRoot("EndingReplay");
        var presenter = holder.AddComponent<EndAnimationManager>();
        presenter.gameManager = holder.AddComponent<ReplaySounds>();
        presenter.live = live;
        foreach (var (clip, loop) in ReplaySounds.Clips)
            holder.AddComponent(new AudioSource { Clip = holder.Engine.Resources.LoadClip(clip), Loop = loop });
        MainScene.BuildEndAnimation(scene, live, presenter);
        MainScene.BuildEndReview(scene, live, presenter);
        var camera = scene.CreateRoot("Replay Camera");
        presenter.crt = MainScene.EndingEffect(camera, session);
        foreach (var pack in new[] { "TwitterPack", "ReviewPack" })
            live.Words(presenter.canvasEndReview.Child(pack + "/ButtonTitle/text").Get<Text>(), t => t.BackToList);
        // Made after the title's labels: put in the language being played now.
        live.Refresh(force: true);
        return new EndingReplay(presenter, new[] { holder, presenter.canvasEndAnimation, presenter.canvasEndReview, camera });
    }
}

using Quorvel.Game.ending;
using Quorvel.Game.title;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class TitleScene
{
    /// <summary>
    /// The title's controls of our own: the endings list with its count, and quitting. Built before the fade cover,
    /// so that a fade covers them too.
    /// </summary>
    private static void AddDesktopTitle(Scene scene, GameObject root, TitleManager manager, LiveLanguage live)
    {
        var listButton = Ui.Node(root, "ButtonEndings", 305, -610, 440, 124);
        Ui.Box(listButton, Color.FromBytes(236, 230, 214, 235), radius: 36);
        var caption = Ui.Label(listButton, "text", "", TitleLayout.NarrowFont, Ui.Ink);
        var quitButton = Ui.Node(root, "ButtonQuit", 305, -738, 330, 84);
        Ui.Box(quitButton, Color.FromBytes(236, 230, 214, 235), radius: 36);
        live.Words(Ui.Label(quitButton, "text", "", TitleLayout.NarrowFont, Ui.Ink), t => t.Quit);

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
        // Under the corner's close control, over the banner's top; as wide as the canvas here, a wide window widens it
        // (TitleLayout).
        var panel = Ui.Node(screen, "Panel", 0, EndingsPanel.CentreY, EndingsPanel.NarrowWidth, EndingsPanel.Height);
        panel.AddComponent<WindowWide>();
        Ui.Box(panel, Ui.Panel, radius: 40);
        var top = EndingsPanel.Height / 2;
        live.Words(Ui.Label(panel, "Title", "", 72, Ui.Paper, x: 0, y: top - 70, w: 800, h: 100), t => t.EndingsList);

        var rows = new EndingRow[EndingRecord.Count];
        var list = new EndingsList(manager, live, screen, rows, () => BuildReplay(scene, live, manager.session));
        for (var n = 0; n < rows.Length; n++)
        {
            var at = EndingsPanel.RowCentre(EndingsPanel.Form.Narrow, n);
            var o = Ui.Node(panel, "Ending" + (n + 1), at.X, at.Y, EndingsPanel.NarrowRow, EndingsPanel.RowHeight);
            var plate = Ui.Box(o, EndingsList.MissingPlate, radius: 24);
            var (number, titleColumn, routeColumn) = EndingsPanel.Columns(EndingsPanel.NarrowRow);
            Ui.Label(o, "Number", (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.ReadingSize, Ui.Accent,
                x: number.x, y: 0, w: number.w, h: EndingsPanel.RowHeight);
            // A title is its name over its marks, as the review screen shows it.
            var title = Ui.Label(o, "text", "", Ui.ReadingSize, Ui.Ink, x: titleColumn.x, y: 0, w: titleColumn.w, h: EndingsPanel.RowHeight);
            title.LineSpacing = 1.15f;
            // Here "Second playthrough" takes two lines; a wide row has room for one.
            var route = Ui.Label(o, "Route", "", Ui.ReadingSize, Color.FromBytes(120, 96, 60),
                x: routeColumn.x, y: 0, w: routeColumn.w, h: EndingsPanel.RowHeight);
            route.LineSpacing = 1.15f;
            var control = Ui.Bind(o, "TapEnding", list.TapEnding, n);
            control.Interactable = false;
            rows[n] = new EndingRow(control, title, route, plate);
        }

        live.Words(Ui.Label(panel, "Note", "", Ui.ReadingSize, Color.FromBytes(170, 166, 158),
            x: 0, y: -top + EndingsPanel.NoteHeight / 2 + 10, w: EndingsPanel.NarrowRow, h: EndingsPanel.NoteHeight), t => t.EndingsHint);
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

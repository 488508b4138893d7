using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Game.scenes;

internal static partial class MainScene
{
    /// <summary>The menu's fullscreen switch, the controls button and the way out of the game, among the menu's buttons.</summary>
    private static DesktopMenu AddDesktopControls(MainContext ctx, GameObject menu)
    {
        var window = ctx.Engine.Platform.Window;
        var desktop = new DesktopMenu(ctx.Game);
        var live = ctx.Live;
        // Worded from the switch's state, so that a change of language and a change of mode both show.
        var label = Switch(ctx, menu, "ButtonFullscreen", 290, t => t.Fullscreen, t => window.IsFullscreen ? t.SwitchOn : t.SwitchOff,
            "TapFullscreen", desktop.TapFullscreen, () => window.IsFullscreen);
        ctx.Manager.AddComponent(new LiveCaption(live, label,
            () => window.IsFullscreen ? 1 : 0, (t, on) => on == 1 ? t.SwitchOn : t.SwitchOff));
        // The controls page and the settings share a row, as the ways to the title and out of the game do.
        live.Caption(Ui.TextButton(menu, "ButtonControls", "", -HalfRowX, MenuRowY(0), HalfRowWidth, MenuRowHeight, "TapControls", desktop.TapControls,
            fill: Ui.Paper, fontSize: 46), t => t.Controls);
        desktop.SettingsButton = Ui.Node(menu, "ButtonSettings", HalfRowX, MenuRowY(0), HalfRowWidth, MenuRowHeight);
        Ui.Box(desktop.SettingsButton, Ui.Paper, radius: 36);
        live.Words(Ui.Label(desktop.SettingsButton, "text", "", 46, Ui.Ink), t => t.Settings.Title);
        live.Caption(Ui.TextButton(menu, "ButtonQuit", "", HalfRowX, MenuRowY(4), HalfRowWidth, MenuRowHeight, "TapQuit", desktop.TapQuit,
            fill: Ui.Paper, fontSize: 46), t => t.Quit);
        return desktop;
    }

    /// <summary>The controls page and the quit confirmation, over the whole menu.</summary>
    private static void AddDesktopScreens(MainContext ctx, DesktopMenu desktop, GameObject menu)
    {
        var (page, panel) = BuildControlsPage(ctx.Live, menu, ctx.Manager);
        Ui.CornerClose(panel, "ButtonBack", "TapControlsBack", desktop.TapControlsBack, out var closeWords);
        ctx.Live.Words(closeWords, t => t.Close);
        desktop.ControlsPage = page;
        desktop.Quit = QuitPanel.Build(ctx.Live, menu);
        desktop.Settings = SettingsPanel.Build(ctx.Game.Session, ctx.Live, menu, ctx.Manager);
        Ui.Bind(desktop.SettingsButton, "TapSettings", desktop.Settings.TapSettings);
    }

    /// <summary>The device of each section of the controls page, in its order.</summary>
    internal static readonly InputDevice[] SectionDevices = [InputDevice.Mouse, InputDevice.Keyboard, InputDevice.Pad];

    private const float ControlsLine = 54, ControlsInputWidth = 380, ControlsActionWidth = 600, ControlsFontSize = 37;

    /// <summary>Every mouse, keyboard and pad action, device by device, over the whole menu.</summary>
    /// <param name="looks">An always-active object that keeps the lit section in step with the device used last.</param>
    private static (GameObject root, GameObject panel) BuildControlsPage(LiveLanguage live, GameObject menu, GameObject looks)
    {
        var root = Ui.Node(menu, "canvasControls");
        root.Stretch = true;
        root.SetActive(false);
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 235));
        // Both languages list the same rows, so one layout holds either.
        var sections = live.Texts.ControlsSections;
        var lines = sections.Sum(s => s.rows.Length + 1);
        var bodyHeight = lines * ControlsLine + (sections.Length - 1) * 24;
        // Below the corner's close control.
        var panel = Ui.Node(root, "Panel", 0, -20, 1040, bodyHeight + 190);
        Ui.Box(panel, Ui.Paper, radius: 36);
        var top = panel.Size.Y / 2;
        live.Words(Ui.Label(panel, "Title", "", 64, Ui.Ink, x: 0, y: top - 75, w: 900, h: 100), t => t.Controls);

        var y = top - 150;
        var width = ControlsInputWidth + ControlsActionWidth;
        for (var s = 0; s < sections.Length; s++)
        {
            var (device, rows) = sections[s];
            var section = s;
            var heading = Ui.Node(panel, device, 0, y - ControlsLine / 2, width, ControlsLine);
            var plate = Ui.Box(heading, Ui.Accent.WithAlpha(0.4f), radius: 12, raycast: false);
            // The device played with last is lit: its rows are the ones that apply now.
            var its = SectionDevices[s];
            looks.AddComponent(new LiveLook(() => menu.Engine.Input.LastDevice == its,
                lit => plate.Color = Ui.Accent.WithAlpha(lit ? 1f : 0.4f)));
            live.Words(Ui.Label(heading, "text", "", 40, Ui.Ink, align: TextAlign.Left, x: 0, y: 0, w: width - 40, h: ControlsLine),
                t => t.ControlsSections[section].device);
            y -= ControlsLine;
            for (var i = 0; i < rows.Length; i++)
            {
                var line = i;
                var row = Ui.Node(heading, "Row" + (i + 1), 0, -(i + 1) * ControlsLine, width, ControlsLine);
                if (i % 2 == 1)
                    Ui.Box(row, Color.FromBytes(0, 0, 0, 14), radius: 8, raycast: false);
                live.Words(Ui.Label(row, "Input", "", ControlsFontSize, Ui.Ink, align: TextAlign.Left,
                    x: -width / 2 + 20 + ControlsInputWidth / 2, y: 0, w: ControlsInputWidth - 20, h: ControlsLine),
                    t => t.ControlsSections[section].rows[line].input);
                live.Words(Ui.Label(row, "Action", "", ControlsFontSize, Color.FromBytes(70, 66, 60), align: TextAlign.Left,
                    x: width / 2 - ControlsActionWidth / 2, y: 0, w: ControlsActionWidth, h: ControlsLine),
                    t => t.ControlsSections[section].rows[line].action);
                y -= ControlsLine;
            }
            y -= 24;
        }

        return (root, panel);
    }
}

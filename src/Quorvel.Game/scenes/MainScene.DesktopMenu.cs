/*
 * Extends the in-game menu with a fullscreen switch, a controls page and a quit confirmation, all
 * driven by one DesktopMenu. BuildMenu calls it in two steps: AddDesktopControls places the
 * buttons and returns the DesktopMenu, and AddDesktopScreens later gives that same object its
 * controls page and quit panel. The second call comes last there, so that both screens are later
 * children of the menu and draw over its buttons and its title confirmation.
 */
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
        var label = Switch(ctx, menu, "ButtonFullscreen", 290, Labels.Fullscreen, Labels.SwitchOff, desktop.TapFullscreen,
            () => window.IsFullscreen);
        // Switch only recolours its plate, so the word needs a second LiveLook on the same window
        // state; without it the label would keep the SwitchOff text it was created with.
        ctx.Manager.AddComponent(new LiveLook(() => window.IsFullscreen, on => label.Content = on ? Labels.SwitchOn : Labels.SwitchOff));
        MenuButton(menu, "ButtonControls", Labels.Controls, MenuRowY(0), desktop.TapControls);
        Ui.TextButton(menu, "ButtonQuit", Labels.Quit, HalfRowX, MenuRowY(4), HalfRowWidth, MenuRowHeight, desktop.TapQuit,
            fill: Ui.Paper, fontSize: 46);
        return desktop;
    }

    /// <summary>The controls page and the quit confirmation, over the whole menu.</summary>
    private static void AddDesktopScreens(DesktopMenu desktop, GameObject menu)
    {
        var (page, close) = BuildControlsPage(menu);
        Ui.Bind(close, desktop.TapControlsBack, InputAction.Back);
        desktop.ControlsPage = page;
        desktop.Quit = QuitPanel.Build(menu);
    }

    private const float ControlsLine = 54, ControlsInputWidth = 380, ControlsActionWidth = 600, ControlsFontSize = 37;

    /// <summary>Every mouse, keyboard and pad action, device by device, over the whole menu.</summary>
    private static (GameObject root, GameObject close) BuildControlsPage(GameObject menu)
    {
        var root = Ui.Node(menu, "canvasControls");
        root.Stretch = true;
        root.SetActive(false);
        Ui.Fill(root, "ImageBlock", Color.FromBytes(8, 8, 12, 235));
        var sections = Labels.ControlsSections;
        var lines = sections.Sum(s => s.rows.Length + 1);
        // A section takes one heading line plus its rows, with 24 between sections: three sections
        // of four rows give 15 lines, so 15 * 54 + 2 * 24 = 858. The 300 added to the panel is 150
        // above the first heading for the title and 150 below the last row for the close button.
        var bodyHeight = lines * ControlsLine + (sections.Length - 1) * 24;
        var panel = Ui.Node(root, "Panel", 0, 70, 1040, bodyHeight + 300);
        Ui.Box(panel, Ui.Paper, radius: 36);
        var top = panel.Size.Y / 2;
        Ui.Label(panel, "Title", Labels.Controls, 64, Ui.Ink, x: 0, y: top - 75, w: 900, h: 100);

        var y = top - 150;
        var width = ControlsInputWidth + ControlsActionWidth;
        foreach (var (device, rows) in sections)
        {
            var heading = Ui.Node(panel, device, 0, y - ControlsLine / 2, width, ControlsLine);
            Ui.Box(heading, Ui.Accent.WithAlpha(0.4f), radius: 12, raycast: false);
            Ui.Label(heading, "text", device, 40, Ui.Ink, align: TextAlign.Left, x: 0, y: 0, w: width - 40, h: ControlsLine);
            y -= ControlsLine;
            for (var i = 0; i < rows.Length; i++)
            {
                var (input, action) = rows[i];
                // Rows are children of the heading, so their offsets count from its centre (-54,
                // -108 and so on) and not from y, which moves on only to place the next heading.
                var row = Ui.Node(heading, "Row" + (i + 1), 0, -(i + 1) * ControlsLine, width, ControlsLine);
                if (i % 2 == 1)
                    Ui.Box(row, Color.FromBytes(0, 0, 0, 14), radius: 8, raycast: false);
                Ui.Label(row, "Input", input, ControlsFontSize, Ui.Ink, align: TextAlign.Left,
                    x: -width / 2 + 20 + ControlsInputWidth / 2, y: 0, w: ControlsInputWidth - 20, h: ControlsLine);
                Ui.Label(row, "Action", action, ControlsFontSize, Color.FromBytes(70, 66, 60), align: TextAlign.Left,
                    x: width / 2 - ControlsActionWidth / 2, y: 0, w: ControlsActionWidth, h: ControlsLine);
                y -= ControlsLine;
            }
            y -= 24;
        }

        var close = Ui.Node(panel, "ButtonBack", 0, -top + 80, 400, 120);
        // The close plate's own colour is the paper's: a darker one stands out on the page.
        Ui.Box(close, Color.FromBytes(200, 196, 186), radius: 36);
        Ui.Label(close, "text", Labels.Close, Ui.CloseFontSize, Ui.Ink);
        return (root, close);
    }
}

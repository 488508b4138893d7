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
        var label = Switch(ctx, menu, "ButtonFullscreen", MenuRowY(2), t => t.Fullscreen, t => window.IsFullscreen ? t.SwitchOn : t.SwitchOff,
            "TapFullscreen", desktop.TapFullscreen, () => window.IsFullscreen);
        ctx.Manager.AddComponent(new LiveCaption(live, label,
            () => window.IsFullscreen ? 1 : 0, (t, on) => on == 1 ? t.SwitchOn : t.SwitchOff));
        // The controls page and the settings share a row.
        MenuButton(live, menu, "ButtonControls", t => t.Controls, MenuRowY(3), "TapControls", desktop.TapControls, -HalfRowX, HalfRowWidth);
        desktop.SettingsButton = Ui.Node(menu, "ButtonSettings", HalfRowX, MenuRowY(3), HalfRowWidth, MenuRowHeight);
        Ui.Box(desktop.SettingsButton, Ui.Paper, radius: 36);
        live.Words(Ui.Label(desktop.SettingsButton, "text", "", Ui.ReadingSize, Ui.Ink), t => t.Settings.Title);
        MenuButton(live, menu, "ButtonQuit", t => t.Quit, MenuRowY(8), "TapQuit", desktop.TapQuit);
        return desktop;
    }

    /// <summary>The controls page and the quit confirmation, over the whole menu.</summary>
    private static void AddDesktopScreens(MainContext ctx, DesktopMenu desktop, GameObject menu)
    {
        var page = ControlsPage.Build(ctx.Live, menu, ctx.Manager);
        // On the page, not its panel, which moves and scales with the window.
        Ui.CornerClose(page, "ButtonBack", "TapControlsBack", desktop.TapControlsBack, out var closeWords);
        ctx.Live.Words(closeWords, t => t.Close);
        desktop.ControlsPage = page;
        desktop.Quit = QuitPanel.Build(ctx.Live, menu);
        desktop.Settings = SettingsPanel.Build(ctx.Game.Session, ctx.Live, menu, ctx.Manager);
        Ui.Bind(desktop.SettingsButton, "TapSettings", desktop.Settings.TapSettings);
    }
}

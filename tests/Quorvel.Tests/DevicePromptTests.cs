using System.Numerics;
using Quorvel.Game.lang;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The prompts follow the device played with last: the zoom view's help line and the controls page.</summary>
public class DevicePromptTests
{
    [Theory]
    [InlineData(Language.Japanese)]
    [InlineData(Language.English)]
    public void The_zoom_views_help_line_names_the_keys_the_pads_buttons_or_the_mouse(Language language)
    {
        var g = new TestGame(language: language);
        var t = language.Texts();
        g.Load("Main");
        g.Run(2.5f);
        g.Press("TapItem");
        g.Run(0.6f);
        g.Press("TapZoom");
        g.Run(0.6f);
        var help = g.Scene.Find("canvasPaperZoom/ImageBack/Help")!.Get<Text>();
        // The words shown, without the marks of where the line may break.
        string Shown() => RichText.Visible(help.Content, int.MaxValue);
        // The game as it was: the mouse's words until another device is used.
        Assert.Equal(t.ZoomHelp, Shown());
        g.Key("+");
        Assert.Equal(t.Settings.ZoomHelpKeys, Shown());
        g.Key("PadRB");
        Assert.Equal(t.Settings.ZoomHelpPad, Shown());
        g.Engine.Input.Wheel(1, Layout.Of(help.GameObject).Center + new Vector2(0, 400));
        g.Step();
        Assert.Equal(t.ZoomHelp, Shown());
        Assert.NotEqual(t.Settings.ZoomHelpKeys, t.Settings.ZoomHelpPad);
    }

    [Fact]
    public void The_controls_page_lights_the_section_of_the_device_used_last()
    {
        var g = new TestGame().Load("Main");
        g.Run(2.5f);
        g.Key("Escape");
        g.Run(0.6f);
        g.Press("TapControls");
        var panel = g.Game.GameObject.Scene!.Find("canvasMenu/canvasControls/Panel")!;
        float Lit(int section) => panel.Children.Where(c => c.Name == Japanese.Texts.ControlsSections[section].device).Single().Get<Image>().Color.A;
        // Opened by a tap: the mouse's rows.
        Assert.Equal([1f, 0.4f, 0.4f], Enumerable.Range(0, 3).Select(s => MathF.Round(Lit(s), 2)));
        g.Key("PadDown");
        Assert.Equal([0.4f, 0.4f, 1f], Enumerable.Range(0, 3).Select(s => MathF.Round(Lit(s), 2)));
        g.Key("Tab");
        Assert.Equal([0.4f, 1f, 0.4f], Enumerable.Range(0, 3).Select(s => MathF.Round(Lit(s), 2)));
        Assert.Equal(3, ControlsPage.SectionDevices.Length);
    }
}

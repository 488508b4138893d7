/*
 * Runs the desktop program once on a virtual display and judges it by two screenshots and its
 * printed lines. The record is written before the start, and a script then opens the list, starts
 * a game, opens the controls page and changes fullscreen in two ways. The test works out where the
 * list's rows should stand from the program's own layout code and measures the brightness there,
 * so it follows a change of layout.
 */
using System.Text.Json;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.ending;
using Quorvel.Game.scenes;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The endings list and the controls page in the first window on a 1920 × 1080 screen, and the menu's fullscreen switch.</summary>
[Collection(nameof(EndingsWindowTests)), Trait(Speed.Name, Speed.Window)]
public class EndingsWindowTests
{
    [Fact]
    public void The_endings_list_and_the_controls_page_show_in_the_first_window_and_the_switch_follows_F11()
    {
        var dir = DesktopProgram.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Ids 0 and 4 are rows 1 and 5 in the checks below.
        File.WriteAllText(Path.Combine(data, EndingRecord.FileName), "{\"ending0\":1,\"ending4\":1}");
        var script = Path.Combine(dir, "run.txt");
        // The order matters for the checks: the first state follows F11, tree prints the menu
        // while fullscreen is on, and the second state follows the menu's own switch.
        File.WriteAllLines(script, new[]
        {
            "wait 10", "press TapEndings", "wait 0.3", $"shot {dir}/endings.png", "key Escape",
            "press TapButton 1", "wait 4", "press TapZoomBack", "wait 1", "key Escape", "wait 1", "press TapControls", "wait 0.3",
            $"shot {dir}/controls.png", "key Escape", "key F11", "wait 1", "state", "tree", "press TapFullscreen", "wait 1", "state", "quit",
        });
        // The screen size has to agree with the MonitorArea below, from which the expected window
        // size is worked out.
        var result = DesktopProgram.Run(new[] { "--fixed-step", "--data-dir", data, "--script", script }, virtualDisplay: true,
            screen: "1920x1080");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var list = DecodedPng.Read(Path.Combine(dir, "endings.png"));
        // The first window on this screen.
        var first = WindowGeometry.Default(new MonitorArea(0, 0, 1920, 1080));
        Assert.Equal((first.Width, first.Height), (list.Width, list.Height));
        // Found endings (1 and 5) on light plates, missing ones on dark ones, between the number and the title's column,
        // where the list stands in this window.
        var form = EndingsPanel.For(Viewport.Fit(first.Width, first.Height).WindowUnits);
        var plates = Enumerable.Range(1, 8).Select(n =>
        {
            // RowCentre is taken relative to the panel, so CentreY is added before the change to
            // top-left coordinates. The sample is a strip 20 wide and 60 high that begins 95 from
            // the row's left edge.
            var at = Layout.ToTopLeft(EndingsPanel.RowCentre(form, n - 1) + new System.Numerics.Vector2(0, EndingsPanel.CentreY));
            var x = at.X - EndingsPanel.RowWidth(form) / 2 + 95;
            return list.Brightness(x, at.Y - 30, x + 20, at.Y + 30);
        }).ToArray();
        for (var n = 1; n <= 8; n++)
            Assert.True(n is 1 or 5 ? plates[n - 1] > 180 : plates[n - 1] < 90, $"ending {n}'s plate at brightness {plates[n - 1]:0}");

        var controls = DecodedPng.Read(Path.Combine(dir, "controls.png"));
        Assert.Equal((list.Width, list.Height), (controls.Width, controls.Height));
        // The page is a light sheet over the darkened menu, with dark writing on it.
        Assert.True(controls.Brightness(100, 400, 980, 1500) > 170, "no light page over the menu");
        Assert.True(controls.Histogram().Count > 40, "the page carries no writing");

        // Each state line is JSON after its first word. F11 gives true and TapFullscreen gives
        // false, so a missing or extra state line fails too.
        var states = result.StdoutLines.Where(l => l.StartsWith("state ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["state ".Length..]).RootElement.GetProperty("fullscreen").GetBoolean()).ToArray();
        Assert.Equal(new[] { true, false }, states);
        Assert.Contains(result.StdoutLines, l => l.EndsWith("ButtonFullscreen/Image/text \"ON\"", StringComparison.Ordinal));
        // Copies the shots out before the folder is deleted; the target folder must already exist,
        // since File.Copy does not create it.
        if (Environment.GetEnvironmentVariable("QUORVEL_KEEP_SHOTS") is { Length: > 0 } keep)
            foreach (var shot in new[] { "endings.png", "controls.png" })
                File.Copy(Path.Combine(dir, shot), Path.Combine(keep, shot), overwrite: true);
        Directory.Delete(dir, recursive: true);
    }
}

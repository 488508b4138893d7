/*
 * Runs the desktop program under a virtual 1920x1080 display and judges it by what it leaves
 * behind. Each test lays out a temporary folder with a data folder path and a script of waits, key
 * presses, state and shot commands, then hands both to DesktopProgram.Run. Once the run has ended,
 * AssertRan comes first, because the later checks mean little after a crash. The tests then
 * compare the state lines on standard output, the PNG pictures, and the window file or log in the
 * data folder. BannerRow picks the row of a picture that AssertLetterboxedRow scans.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Desktop.Windowing;

namespace Quorvel.Tests;

/// <summary>The real program under a virtual display: fullscreen, the remembered window, screenshots, high density.</summary>
[Collection(nameof(DesktopWindowModeTests)), Trait(Speed.Name, Speed.Window)]
public class DesktopWindowModeTests
{
    /// <summary>
    /// Keeps the order of the output, so the nth element answers the nth state command of the
    /// script. The documents are not disposed, since the returned elements read from their memory.
    /// </summary>
    private static List<JsonElement> States(DesktopProgram.Result r) =>
        r.StdoutLines.Where(l => l.StartsWith("state ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["state ".Length..]).RootElement).ToList();

    /// <summary>
    /// Read after the run has ended, so it shows the geometry the program left for its next start.
    /// </summary>
    private static string WindowFile(string data) => File.ReadAllText(Path.Combine(data, WindowGeometryFile.FileName));

    /// <summary>
    /// An exit code of 0 is not enough: a stack trace on the error output or a complaint about a
    /// script line fails the test too.
    /// </summary>
    private static void AssertRan(DesktopProgram.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("   at ", r.Stderr);
        Assert.DoesNotContain(r.StdoutLines, l => l.StartsWith("script line", StringComparison.Ordinal));
    }

    /// <summary>Whether the row is the canvas's between the bars and pure black beside it.</summary>
    private static void AssertLetterboxedRow(DecodedPng png, int y)
    {
        // The expected bars come from the same Viewport.Fit the program code offers, applied to
        // the picture's own size.
        var vp = Viewport.Fit(png.Width, png.Height);
        for (var x = 0; x < png.Width; x++)
        {
            // The brightest channel decides, so a strongly coloured pixel counts as lit. The two
            // outermost columns of the canvas on either side are not checked, which leaves room
            // for blending at the edge.
            var (r, g, b, _) = png.At(x, y);
            var lit = Math.Max(r, Math.Max(g, b)) >= 15;
            // Beside the canvas lies the scene's own ground, dark here under the opening.
            if (x < vp.X || x >= vp.X + vp.Width)
                Assert.True(Math.Max(r, Math.Max(g, b)) < 40, $"beside the canvas at {x},{y} is ({r},{g},{b}) in a {png.Width}x{png.Height} picture");
            else if (x >= vp.X + 2 && x < vp.X + vp.Width - 2)
                Assert.True(lit, $"the canvas at {x},{y} is black in a {png.Width}x{png.Height} picture");
        }
    }

    // The bottom of the canvas is the banner, lit from edge to edge.
    private static int BannerRow(DecodedPng png)
    {
        // The row is taken relative to the canvas: with Y 0 and a height of 1080 it is row 1011,
        // with a height of 918 row 860.
        var vp = Viewport.Fit(png.Width, png.Height);
        return vp.Y + (int)(vp.Height * 0.937);
    }

    /// <summary>
    /// Follows one window through windowed, fullscreen and windowed again, starting from a window
    /// file that is cut off in the middle of its JSON.
    /// </summary>
    [Fact]
    public void F11_and_Alt_Enter_toggle_fullscreen_F12_saves_the_canvas_and_a_broken_window_file_gives_the_default()
    {
        var dir = DesktopProgram.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, WindowGeometryFile.FileName), "{\"x\": 10, \"y\": ");
        var script = Path.Combine(dir, "run.txt");
        // Each key press is followed by a wait, so the window has time to change before state and
        // shot look at it.
        File.WriteAllText(script, $"""
            wait 2
            state
            shot {dir}/window.png
            key F11
            wait 0.5
            state
            shot {dir}/full.png
            key F12
            wait 0.5
            key Alt+Enter
            wait 0.5
            state
            shot {dir}/back.png
            quit
            """);
        // The pictures folder is redirected into the temporary folder, so F12 does not write into
        // the home of whoever runs the tests.
        var result = DesktopProgram.Run(["--fixed-step", "--data-dir", data, "--script", script], virtualDisplay: true,
            screen: "1920x1080", environment: env => env["XDG_PICTURES_DIR"] = Path.Combine(dir, "pics"));
        AssertRan(result);

        // The unreadable file is reported once, and the start goes on with the default window.
        Assert.Single(result.StdoutLines, l => l.StartsWith("Window file ", StringComparison.Ordinal) && l.Contains("moved to"));
        Assert.Equal([false, true, false], States(result).Select(s => s.GetProperty("fullscreen").GetBoolean()));
        var window = DecodedPng.Read(Path.Combine(dir, "window.png"));
        var full = DecodedPng.Read(Path.Combine(dir, "full.png"));
        var back = DecodedPng.Read(Path.Combine(dir, "back.png"));
        // The default height is 85 % of the screen, 1080 × 0.85 = 918, and the width follows at
        // 16:9, 918 × 16 / 9 = 1632.
        Assert.Equal((1632, 918), (window.Width, window.Height));
        Assert.Equal((1920, 1080), (full.Width, full.Height));
        Assert.Equal((1632, 918), (back.Width, back.Height));
        AssertLetterboxedRow(window, BannerRow(window));
        AssertLetterboxedRow(full, BannerRow(full));

        var shot = Assert.Single(Directory.GetFiles(Path.Combine(dir, "pics", "Quorvel")));
        // The name carries the clock time of the run, so only its shape can be checked.
        Assert.Matches(@"^Quorvel \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", Path.GetFileName(shot));
        Assert.Contains("Screenshot saved: " + shot, result.StdoutLines);
        // The canvas alone, at the size it had on the full screen.
        var picture = DecodedPng.Read(shot);
        // The canvas is 9:16, so 1080 × 9 / 16 = 607.5 pixels wide, which becomes 608; the bars
        // are left out.
        Assert.Equal((608, 1080), (picture.Width, picture.Height));
        Assert.True(picture.Histogram().Count > 50, "the screenshot is nearly blank");

        // What is stored is the window's own place, not the size it had in fullscreen: (1920 -
        // 1632) / 2 = 144 and (1080 - 918) / 2 = 81.
        Assert.Equal("""{"x":144,"y":81,"width":1632,"height":918,"fullscreen":false}""", WindowFile(data));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The stored corner 5000,5000 lies outside the only monitor, 1920x1080, so the place cannot be
    /// used, while the size and the fullscreen choice still can.
    /// </summary>
    [Fact]
    public void A_remembered_fullscreen_window_whose_monitor_is_gone_opens_fullscreen_and_returns_centred()
    {
        var dir = DesktopProgram.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, WindowGeometryFile.FileName),
            """{"x":5000,"y":5000,"width":1000,"height":800,"fullscreen":true}""");
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, $"""
            wait 1
            state
            shot {dir}/full.png
            key F11
            wait 0.5
            state
            shot {dir}/window.png
            quit
            """);
        var result = DesktopProgram.Run(["--fixed-step", "--data-dir", data, "--script", script], virtualDisplay: true,
            screen: "1920x1080");
        AssertRan(result);

        Assert.Equal([true, false], States(result).Select(s => s.GetProperty("fullscreen").GetBoolean()));
        var full = DecodedPng.Read(Path.Combine(dir, "full.png"));
        Assert.Equal((1920, 1080), (full.Width, full.Height));
        var window = DecodedPng.Read(Path.Combine(dir, "window.png"));
        Assert.Equal((1000, 800), (window.Width, window.Height));
        // Leaving fullscreen uses the remembered size, centred: (1920 - 1000) / 2 = 460 and (1080
        // - 800) / 2 = 140. This is also what gets stored.
        Assert.Equal("""{"x":460,"y":140,"width":1000,"height":800,"fullscreen":false}""", WindowFile(data));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// 192 dpi is twice the usual 96, hence the display scale of 2 expected in the log.
    /// </summary>
    [Fact]
    public void At_twice_the_density_the_canvas_fills_the_real_framebuffer_letterboxed()
    {
        var dir = DesktopProgram.TempDir();
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, $"wait 1\nshot {dir}/window.png\nquit\n");
        // The X server's resources carry the screen's density, as a desktop's settings put it there.
        var result = DesktopProgram.Run(["--fixed-step", "--data-dir", data, "--script", script], virtualDisplay: true,
            screen: "1920x1080", displaySetup: "xprop -root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER 'Xft.dpi: 192'");
        AssertRan(result);

        // The log is the witness that the density really took effect; without it the picture
        // checks below would pass on an ordinary screen as well.
        Assert.Matches(new Regex(@"Window 1632x918 at 144,81; display scale 2\b"), File.ReadAllText(Path.Combine(data, "quorvel.log")));
        var window = DecodedPng.Read(Path.Combine(dir, "window.png"));
        // The picture has the full pixel size of the window, neither halved nor doubled by the
        // scale.
        Assert.Equal((1632, 918), (window.Width, window.Height));
        AssertLetterboxedRow(window, BannerRow(window));
        Directory.Delete(dir, recursive: true);
    }
}

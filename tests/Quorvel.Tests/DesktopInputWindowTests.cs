/*
 * Plays the built program from a fixed script and judges it by what it leaves behind. The script
 * is written to a temporary folder and run once; its state commands print JSON lines and its shot
 * commands save screenshots. The test then reads the state lines by position and compares
 * screenshots in pairs, before and after an action, to see the focus ring, the hover light and the
 * zoom.
 */
using System.Text.Json;

namespace Quorvel.Tests;

/// <summary>The real program in a window under a virtual display, played by keys, then the pointer and the wheel.</summary>
[Collection(nameof(DesktopInputWindowTests)), Trait(Speed.Name, Speed.Window)]
public class DesktopInputWindowTests
{
    /// <summary>
    /// The state lines are checked by index, 0 to 6 in this order, so adding, removing or moving a
    /// "state" command means renumbering the checks below. {dir} is replaced by the run's temporary
    /// folder.
    /// </summary>
    private static readonly string[] Script =
    {
        // Keys only, from the title to stage 2.
        "wait 20",
        "shot {dir}/title.png",
        "key Tab",
        "wait 0.1",
        "shot {dir}/title-ring.png",
        // From the top down: the language control and the settings, then new game.
        "key Tab",
        "key Tab",
        "key Tab",
        "state",
        "key Enter",
        "wait 9",
        "state",
        "key Enter",
        "wait 2",
        "key Tab",
        "key Tab",
        "key Tab",
        "state",
        "key Enter",
        "wait 1",
        "key 0", "key 0", "key 0", "key 0",
        "key Enter",
        "wait 8",
        "key Escape",
        "wait 8",
        "key Escape",
        "wait 1",
        "state",
        // The pointer over the tray's enlarge key, then off it.
        "hover 540 100",
        "wait 0.1",
        "shot {dir}/tray.png",
        "state",
        "hover 830 1620",
        "wait 0.1",
        "shot {dir}/tray-hover.png",
        "state",
        // The wheel over the enlarged paper.
        "click 830 1620",
        "wait 0.8",
        "shot {dir}/paper.png",
        "wheel 3 540 700",
        "wait 0.1",
        "shot {dir}/paper-zoomed.png",
        "state",
        "quit",
    };

    /// <summary>
    /// Counts pixels in a band of gold. The title picture may hold some of that colour itself, so
    /// the count means something only against a picture without the ring.
    /// </summary>
    private static int RingPixels(DecodedPng png)
    {
        var count = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png.At(x, y);
                if (r > 235 && g is > 195 and < 235 && b is > 80 and < 140)
                    count++;
            }
        return count;
    }

    [Fact]
    public void Keys_alone_play_from_the_title_to_stage_2_and_the_pointer_hovers_and_the_wheel_zooms()
    {
        var dir = DesktopProgram.TempDir();
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllLines(script, Script.Select(l => l.Replace("{dir}", dir, StringComparison.Ordinal)));
        // The script's waits add up to 50.2 seconds, so the time limit has to leave ample room
        // above that.
        var result = DesktopProgram.Run(new[] { "--fixed-step", "--data-dir", Path.Combine(dir, "data"), "--script", script },
            virtualDisplay: true, timeoutSeconds: 240);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.DoesNotContain(result.StdoutLines, l => l.StartsWith("script line", StringComparison.Ordinal));
        var states = result.StdoutLines.Where(l => l.StartsWith("state ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["state ".Length..]).RootElement).ToArray();
        Assert.Equal(7, states.Length);
        // A JSON null becomes a C# null and anything else its text, so a stage compares as "2"
        // whether it is written as a number or a string.
        string? Field(int i, string name) => states[i].GetProperty(name).ValueKind == JsonValueKind.Null ? null : states[i].GetProperty(name).ToString();

        Assert.Equal("Title/canvasBack/ButtonNewGame", Field(0, "focus"));
        Assert.Equal(("Main", "HowToPlay"), (Field(1, "scene"), Field(1, "status")));
        Assert.Equal("Main/canvasBack/Back_Menu/Back_Item/jInputNumber", Field(2, "focus"));
        Assert.Equal(("2", "Item"), (Field(3, "stage"), Field(3, "status")));
        Assert.Equal(("arrow", "hand"), (Field(4, "cursor"), Field(5, "cursor")));
        Assert.Equal(("Zoom", 1.953), (Field(6, "status"), states[6].GetProperty("zoom").GetDouble()));

        var title = DecodedPng.Read(Path.Combine(dir, "title.png"));
        var ringed = DecodedPng.Read(Path.Combine(dir, "title-ring.png"));
        Assert.True(RingPixels(ringed) > RingPixels(title) + 200, $"no focus ring: {RingPixels(title)} → {RingPixels(ringed)} gold pixels");

        // The enlarge key (at 630-1030 × 1555-1685 on the canvas) lights up under the pointer.
        var plain = DecodedPng.Read(Path.Combine(dir, "tray.png")).Brightness(650, 1570, 1010, 1670);
        // Both pictures are measured over the same area, 15 to 20 units inside the key's edges, so
        // the surroundings do not blur the difference.
        var lit = DecodedPng.Read(Path.Combine(dir, "tray-hover.png")).Brightness(650, 1570, 1010, 1670);
        Assert.True(lit > plain + 4, $"no hover: brightness {plain:0.0} → {lit:0.0}");

        var paper = DecodedPng.Read(Path.Combine(dir, "paper.png"));
        var zoomed = DecodedPng.Read(Path.Combine(dir, "paper-zoomed.png"));
        var changed = 0;
        // A pixel takes four bytes; only its first colour byte is compared, and a difference of 40
        // or less is ignored.
        for (var i = 0; i < paper.Pixels.Length; i += 4)
            if (Math.Abs(paper.Pixels[i] - zoomed.Pixels[i]) > 40)
                changed++;
        // A twentieth of the canvas, whatever the bars beside it.
        var canvasScale = Math.Min(paper.Width / 1080.0, paper.Height / 1920.0);
        // In a 1600 × 900 window the scale is 900 / 1920 = 0.46875, so the canvas covers 506.25 ×
        // 900 = 455,625 pixels and more than 22,781 must change.
        var canvasPixels = 1080 * canvasScale * 1920 * canvasScale;
        Assert.True(changed > canvasPixels / 20, $"the wheel changed only {changed} pixels of the paper");
        // Reached only when the checks above have passed, so a failed run leaves its script and
        // screenshots behind.
        Directory.Delete(dir, recursive: true);
    }
}

using System.Text.Json;
using Quorvel.Desktop.Windowing;

namespace Quorvel.Tests;

/// <summary>The built program without a window: scripted headless runs and the way it refuses to start.</summary>
[Collection(nameof(DesktopProgramTests))]
public class DesktopProgramTests
{
    [Fact]
    public void A_headless_script_from_standard_input_prints_state_lines_on_the_stepped_clock()
    {
        var data = DesktopProgram.TempDir();
        var result = DesktopProgram.Run(new[] { "--headless", "--data-dir", data, "--script", "-" },
            stdin: "# comment\nwait 1\nstate\nshot nowhere.png\nwait 0.5\nstate\nquit\nstate\n");

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Equal("", result.Stderr);
        var states = result.StdoutLines.Where(l => l.StartsWith("state ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["state ".Length..]).RootElement).ToList();
        // Nothing after quit runs.
        Assert.Equal(2, states.Count);
        foreach (var key in new[] { "scene", "status", "stage", "isFirstRoute", "number", "timeScale" })
            Assert.True(states[0].TryGetProperty(key, out _), $"state line lacks {key}: {states[0]}");
        Assert.False(string.IsNullOrEmpty(states[0].GetProperty("scene").GetString()));
        Assert.Equal(1.0, states[0].GetProperty("time").GetDouble(), 3);
        // The shot line is a frame; 1/60 s passes with it.
        Assert.Equal(1.5 + 1 / 60.0, states[1].GetProperty("time").GetDouble(), 2);
        Assert.Contains(result.StdoutLines, l => l.StartsWith("shot: screenshots need a window", StringComparison.Ordinal));
        Assert.False(File.Exists("nowhere.png"));
        Assert.Contains("Quorvel starts (headless, scripted)", File.ReadAllText(Path.Combine(data, "quorvel.log")));
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData(new string[0], null, 2, WindowRun.NoDisplayMessage)]
    // A display that is named but cannot be reached (no server there).
    [InlineData(new string[0], ":9937", 2, WindowRun.NoDisplayMessage)]
    [InlineData(new[] { "--effect-check" }, null, 2, WindowRun.NoDisplayMessage)]
    [InlineData(new[] { "--speed", "2" }, null, 64, "Unknown option '--speed'.")]
    // An empty folder name is a mistake, not a request for the default folder.
    [InlineData(new[] { "--headless", "--data-dir", "" }, null, 64, "The option --data-dir needs a value, not an empty one.")]
    public void Without_a_display_or_with_a_bad_option_it_says_so_in_one_line(string[] args, string? display, int exitCode, string message)
    {
        var data = DesktopProgram.TempDir();
        var result = DesktopProgram.Run(args.Append("--data-dir").Append(data), environment: env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            if (display != null)
                env["DISPLAY"] = display;
        });
        Assert.Equal(exitCode, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.StartsWith(message, line);
        Assert.DoesNotContain("   at ", result.Stderr);
        Assert.Equal("", result.Stdout);
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    // A plain build folder, a macOS bundle (the program in Contents/MacOS, the assets in Contents/Resources), and a
    // folder with both, where the program's own assets win.
    [InlineData(new[] { "app/assets" }, "app/assets")]
    [InlineData(new[] { "Contents/Resources/assets" }, "Contents/Resources/assets")]
    [InlineData(new[] { "Contents/MacOS/assets", "Contents/Resources/assets" }, "Contents/MacOS/assets")]
    // Nowhere: the place beside the program, which the error that follows names.
    [InlineData(new string[0], "Contents/MacOS/assets")]
    public void The_assets_are_found_beside_the_program_or_in_its_bundles_resources(string[] folders, string expected)
    {
        var root = DesktopProgram.TempDir();
        foreach (var folder in folders)
            Directory.CreateDirectory(Path.Combine(root, folder));
        var program = Path.Combine(root, expected.StartsWith("app/", StringComparison.Ordinal) ? "app" : "Contents/MacOS");
        Assert.Equal(Path.Combine(root, expected), Quorvel.Desktop.Program.AssetFolder(program + "/"));
        Directory.Delete(root, recursive: true);
    }
}

/// <summary>The built program in a real window on a virtual display (xvfb-run must be installed).</summary>
[Collection(nameof(DesktopWindowTests)), Trait(Speed.Name, Speed.Window)]
public class DesktopWindowTests
{
    [Fact]
    public void A_scripted_window_run_shows_the_splash_then_the_game_in_its_screenshots()
    {
        var dir = DesktopProgram.TempDir();
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, $"wait 0.5\nshot {dir}/splash.png\nwait 2\nshot {dir}/game.png\nquit\n");
        var result = DesktopProgram.Run(new[] { "--fixed-step", "--data-dir", Path.Combine(dir, "data"), "--script", script },
            virtualDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.DoesNotContain("   at ", result.Stderr);

        var splash = DecodedPng.Read(Path.Combine(dir, "splash.png"));
        // A desktop-shaped window that fits the 1024-pixel-high screen with a margin; the canvas is letterboxed in it.
        Assert.True(splash.Width > splash.Height && splash.Height is > 700 and < 1024, $"window {splash.Width}x{splash.Height}");
        var splashColours = splash.Histogram();
        var field = splashColours.GetValueOrDefault((14 << 16) | (15 << 8) | 20);
        var canvas = Viewport.Fit(splash.Width, splash.Height);
        Assert.True(field > canvas.Width * canvas.Height * 0.7, "the splash's dark field does not cover the canvas");
        Assert.True(splashColours.Count >= 8, $"the splash shows only {splashColours.Count} colours: no card drawn");

        var game = DecodedPng.Read(Path.Combine(dir, "game.png"));
        Assert.Equal((splash.Width, splash.Height), (game.Width, game.Height));
        var colours = game.Histogram();
        var commonest = colours.Values.Max();
        Assert.True(colours.Count >= 50, $"the game's frame has only {colours.Count} colours");
        Assert.True(commonest < game.Width * game.Height * 0.9, "one colour fills the game's frame");
        Assert.True(colours.GetValueOrDefault((14 << 16) | (15 << 8) | 20) < game.Width * game.Height * 0.5, "the splash is still up");
        Directory.Delete(dir, recursive: true);
    }

    private const int CellsAcross = 27, CellsDown = 48;

    /// <summary>The canvas of a window screenshot as 27 × 48 cells of average colour, 40 canvas units each.</summary>
    private static int[,,] Cells(DecodedPng shot)
    {
        var canvas = Viewport.Fit(shot.Width, shot.Height);
        var sums = new long[CellsDown, CellsAcross, 4];
        for (var y = 0; y < canvas.Height; y++)
            for (var x = 0; x < canvas.Width; x++)
            {
                int cx = x * CellsAcross / canvas.Width, cy = y * CellsDown / canvas.Height;
                var i = ((canvas.Y + y) * shot.Width + canvas.X + x) * 4;
                for (var c = 0; c < 3; c++)
                    sums[cy, cx, c] += shot.Pixels[i + c];
                sums[cy, cx, 3]++;
            }
        var cells = new int[CellsDown, CellsAcross, 3];
        for (var y = 0; y < CellsDown; y++)
            for (var x = 0; x < CellsAcross; x++)
                for (var c = 0; c < 3; c++)
                    cells[y, x, c] = (int)(sums[y, x, c] / Math.Max(1, sums[y, x, 3]));
        return cells;
    }

    private static string Write(int[,,] cells) => string.Join('\n', Enumerable.Range(0, CellsDown).Select(y =>
        string.Join(' ', Enumerable.Range(0, CellsAcross).Select(x => $"{cells[y, x, 0]:x2}{cells[y, x, 1]:x2}{cells[y, x, 2]:x2}")))) + "\n";

    private static int[,,] ReadCells(string text)
    {
        var cells = new int[CellsDown, CellsAcross, 3];
        var rows = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var y = 0; y < CellsDown; y++)
        {
            var row = rows[y].Split(' ');
            for (var x = 0; x < CellsAcross; x++)
                for (var c = 0; c < 3; c++)
                    cells[y, x, c] = Convert.ToInt32(row[x].Substring(2 * c, 2), 16);
        }
        return cells;
    }

    /// <summary>
    /// The room at rest, drawn in a window, against the picture it must show (kept as cells of average colour, so
    /// that a renderer's rounding does not matter and a blank, half-drawn or misplaced frame does). Set
    /// QUORVEL_WRITE_EXPECTED=1 to write the expected cells anew after a deliberate change of the room's look.
    /// </summary>
    [Fact]
    public void The_room_at_rest_looks_as_expected_in_a_window()
    {
        var dir = DesktopProgram.TempDir();
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllLines(script, new[]
        {
            PlayScript.PastTheOpening, "press TapButton 1", "wait 5", "press TapZoomBack", "wait 2",
            $"shot {dir}/room.png", "quit",
        });
        var result = DesktopProgram.Run(new[] { "--fixed-step", "--data-dir", Path.Combine(dir, "data"), "--script", script },
            virtualDisplay: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var cells = Cells(DecodedPng.Read(Path.Combine(dir, "room.png")));
        var expectedFile = Path.Combine(DesktopProgram.RepoRoot, "tests", "Quorvel.Tests", "Expected", "room-at-rest.txt");
        if (Environment.GetEnvironmentVariable("QUORVEL_WRITE_EXPECTED") == "1")
            File.WriteAllText(expectedFile, Write(cells));
        var expected = ReadCells(File.ReadAllText(expectedFile));

        var off = new List<string>();
        var total = 0L;
        for (var y = 0; y < CellsDown; y++)
            for (var x = 0; x < CellsAcross; x++)
            {
                var d = Enumerable.Range(0, 3).Max(c => Math.Abs(cells[y, x, c] - expected[y, x, c]));
                total += d;
                if (d > 24)
                    off.Add($"({x},{y}) by {d}");
            }
        var mean = total / (double)(CellsDown * CellsAcross);
        // The pulsing keypad button may sit a little differently; anything larger is a frame that is not the room.
        Assert.True(off.Count <= 6 && mean < 4,
            $"the room differs from its expected picture: mean {mean:0.0}, {off.Count} cells off: {string.Join(", ", off.Take(20))}");
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_screen_effect_shader_compiles_and_uses_every_parameter()
    {
        var data = DesktopProgram.TempDir();
        var result = DesktopProgram.Run(new[] { "--effect-check", "--data-dir", data }, virtualDisplay: true);
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        var line = Assert.Single(result.StdoutLines, l => l.StartsWith("shader crt.fs:", StringComparison.Ordinal));
        Assert.StartsWith("shader crt.fs: ok", line);
        foreach (var p in new[] { "_NoiseX", "_RGBNoise", "_SinNoiseScale", "_SinNoiseWidth", "_SinNoiseOffset", "_Offset",
                     "_ScanLineTail", "_ScanLineSpeed", "_Time", "_Resolution", "_CanvasShare" })
            Assert.Contains(" " + p, line);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Every_picture_draws_the_same_bytes_in_the_format_it_is_loaded_in_as_in_full_colour()
    {
        var data = DesktopProgram.TempDir();
        var result = DesktopProgram.Run(new[] { "--picture-check", "--data-dir", data }, virtualDisplay: true);
        Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
        var pictures = result.StdoutLines.Where(l => l.StartsWith("picture ", StringComparison.Ordinal)).ToList();
        Assert.True(pictures.Count >= 50, string.Join("\n", result.StdoutLines));
        Assert.All(pictures, l => Assert.EndsWith("; the same", l));
        // The papers are grey, and loaded so: the comparison is between two formats, not one picture with itself.
        Assert.True(pictures.Count(l => l.Contains(" as UncompressedGrayscale;", StringComparison.Ordinal)) >= 40,
            string.Join("\n", pictures));
        Directory.Delete(data, recursive: true);
    }
}

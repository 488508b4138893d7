/*
 * Exercises the window's saved geometry, its placement on monitors, the pointer's mapping to the
 * canvas, the choice of pictures folder, screenshot writing and the program's own keys. The file
 * tests work on real folders from DesktopProgram.TempDir(), while placement, viewport and folder
 * rules get monitors, environment and file contents as arguments and need no disk. Log lines go to
 * a RecordingLog, whose count adds up over a whole test, so the order of loads and saves matters
 * to the asserted numbers. Three tests need named pipes or symbolic links and return at once on
 * Windows.
 */
using System.Numerics;
using System.Text.Json;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Tests;

/// <summary>The window's remembered geometry, the pictures folder and screenshot files, without a window.</summary>
public class DesktopWindowStateTests
{
    /// <summary>
    /// Keeps log lines in the order they came. The tests assert exact counts, so one more line
    /// logged on an exercised path breaks them even when the files come out right.
    /// </summary>
    private sealed class RecordingLog : IDebugLog
    {
        public List<string> Lines { get; } = new();
        public void Log(string line) => Lines.Add(line);
    }

    /// <summary>
    /// A fixed clock makes file names predictable: this instant reads 20260504-130709 in the name
    /// of a file moved aside and "2026-05-04 13-07-09" in a screenshot's name.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 5, 4, 13, 7, 9);

    [Fact]
    public void The_geometry_file_round_trips_and_holds_only_its_five_keys()
    {
        var dir = DesktopProgram.TempDir();
        var log = new RecordingLog();
        var file = new WindowGeometryFile(dir, log);
        // No file yet is the normal first start: null, and no log line, as the empty log at the
        // end confirms.
        Assert.Null(file.Load());
        // A negative x, as on a monitor left of the main one, and a true flag would show a lost
        // sign or a default slipped in for a stored value.
        var g = new WindowGeometry(-1500, 40, 1300, 900, true);
        file.Save(g);
        // A second instance does the loading, so the geometry has to come from the disk and not
        // from the object that saved it.
        Assert.Equal(g, new WindowGeometryFile(dir, log).Load());
        using var json = JsonDocument.Parse(File.ReadAllText(file.FilePath!));
        // The comparison is by order too: renaming, adding or reordering a key fails here.
        Assert.Equal(new[] { "x", "y", "width", "height", "fullscreen" }, json.RootElement.EnumerateObject().Select(p => p.Name));
        // The saved file must be alone in the folder, so a scratch file left over from the save
        // would fail this.
        Assert.Equal(new[] { WindowGeometryFile.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Rows cover, in turn, bad JSON, a wrong root, a missing or extra key, wrong value types, a
    /// repeated key and numbers out of range. The row with x twice lacks y but still has five
    /// properties, so counting them is not enough to catch it. The range rows only bracket the
    /// limits: width 10 is refused and 800 accepted, height 99999 refused and 900 accepted.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "",
        "{\"x\":1,\"y\":2,\"width\":800",
        "[1, 2, 800, 600, false]",
        "{\"x\":1,\"y\":2,\"width\":800,\"height\":600}",
        "{\"x\":1,\"y\":2,\"width\":800,\"height\":600,\"fullscreen\":false,\"maximised\":true}",
        "{\"x\":1,\"y\":2,\"width\":\"800\",\"height\":600,\"fullscreen\":false}",
        "{\"x\":1.5,\"y\":2,\"width\":800,\"height\":600,\"fullscreen\":false}",
        "{\"x\":1,\"y\":2,\"width\":800,\"height\":600,\"fullscreen\":0}",
        "{\"x\":1,\"y\":2,\"width\":800,\"height\":600,\"fullscreen\":null}",
        "{\"x\":1,\"x\":2,\"width\":800,\"height\":600,\"fullscreen\":false}",
        "{\"x\":1,\"y\":2,\"width\":10,\"height\":600,\"fullscreen\":false}",
        "{\"x\":1,\"y\":2,\"width\":800,\"height\":99999,\"fullscreen\":false}",
        "{\"x\":1,\"y\":2000000,\"width\":800,\"height\":600,\"fullscreen\":false}",
    };

    /// <summary>
    /// Each bad text must survive unchanged under a time-stamped name, so a player's hand edits are
    /// not lost, while the load itself gives null as if there were no file.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_or_hand_edited_geometry_file_is_moved_aside_once_and_gives_the_defaults(string text)
    {
        var dir = DesktopProgram.TempDir();
        var log = new RecordingLog();
        var path = Path.Combine(dir, WindowGeometryFile.FileName);
        File.WriteAllText(path, text);
        Assert.Null(new WindowGeometryFile(dir, log, () => Stamp).Load());

        Assert.False(File.Exists(path));
        var aside = Path.Combine(dir, WindowGeometryFile.FileName + ".broken-20260504-130709");
        Assert.Equal(text, File.ReadAllText(aside));
        // The single log line has to name the full new path, which is how a user can find the old
        // contents.
        Assert.Contains(aside, Assert.Single(log.Lines));
        // The next start finds no file and says nothing more.
        Assert.Null(new WindowGeometryFile(dir, log, () => Stamp).Load());
        // Still one line after two loads: the second found nothing at the path and so had nothing
        // to report.
        Assert.Single(log.Lines);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task Special_files_at_the_geometry_names_never_block_and_nothing_is_written_through_a_link()
    {
        if (OperatingSystem.IsWindows())
            return;
        var dir = DesktopProgram.TempDir();
        var log = new RecordingLog();
        var path = Path.Combine(dir, WindowGeometryFile.FileName);
        // Opening a pipe for reading normally waits until someone opens it for writing, and nobody
        // does here. A load that simply opened the path would hang.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
            mkfifo.WaitForExit();
        // The load runs on another thread against a ten-second delay, so a blocked read becomes a
        // failed assertion instead of a test run that never ends.
        var load = Task.Run(() => new WindowGeometryFile(dir, log, () => Stamp).Load());
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load,
            "reading a pipe at the window file's name blocked");
        // Awaiting the finished task also rethrows an exception from the load, which the race
        // above would not show.
        Assert.Null(await load);
        Assert.False(File.Exists(path));
        Assert.Single(log.Lines);

        // An endless device behind a link is moved aside as the link, not read.
        File.CreateSymbolicLink(path, "/dev/zero");
        // The clock is a second later, so this name ends in 130710 and cannot clash with the stamp
        // of the first load.
        Assert.Null(new WindowGeometryFile(dir, log, () => Stamp.AddSeconds(1)).Load());
        Assert.Equal(2, log.Lines.Count);

        // A link at the scratch name is replaced, and its target is left as it was.
        var outside = Path.Combine(DesktopProgram.TempDir(), "victim.txt");
        File.WriteAllText(outside, "mine");
        // The link's target lies in another folder. A save that opened the scratch name for
        // writing would follow the link and overwrite "mine".
        File.CreateSymbolicLink(path + ".tmp", outside);
        var g = new WindowGeometry(10, 20, 800, 600, false);
        new WindowGeometryFile(dir, log).Save(g);
        Assert.Equal("mine", File.ReadAllText(outside));
        Assert.Equal(g, new WindowGeometryFile(dir, log).Load());
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_read_or_written()
    {
        // With a null folder both calls must pass quietly. Saving first shows that the geometry is
        // not merely held in memory either, since the load after it still gives null.
        var file = new WindowGeometryFile(null, new RecordingLog());
        file.Save(new WindowGeometry(10, 20, 800, 600, false));
        Assert.Null(file.Load());
        Assert.Null(file.FilePath);
    }

    /// <summary>
    /// The stamp alone does not make a name unique. The name ending in 130709 is already taken, so
    /// the folder moved aside gets "~1" added and the older file keeps its contents.
    /// </summary>
    [Fact]
    public void A_folder_in_the_files_place_and_an_earlier_broken_file_are_both_kept()
    {
        var dir = DesktopProgram.TempDir();
        var log = new RecordingLog();
        var path = Path.Combine(dir, WindowGeometryFile.FileName);
        var earlier = path + ".broken-20260504-130709";
        File.WriteAllText(earlier, "older");
        // A folder, not a file, stands at the path, so moving it aside has to work for directories
        // as well.
        Directory.CreateDirectory(path);
        Assert.Null(new WindowGeometryFile(dir, log, () => Stamp).Load());
        Assert.True(Directory.Exists(earlier + "~1"));
        Assert.Equal("older", File.ReadAllText(earlier));
        Assert.Single(log.Lines);
        // And the folder moved away, the window's place can be written again.
        new WindowGeometryFile(dir, log).Save(new WindowGeometry(0, 0, 800, 600, false));
        Assert.True(File.Exists(path));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_folder_at_the_scratch_name_is_moved_aside_and_the_save_goes_through_and_a_failed_save_is_known()
    {
        var dir = DesktopProgram.TempDir();
        var log = new RecordingLog();
        var scratch = Path.Combine(dir, WindowGeometryFile.FileName + ".tmp");
        // The scratch folder is not empty, so it can't be dropped with a plain delete; its
        // subfolder must turn up again under the new name.
        Directory.CreateDirectory(Path.Combine(scratch, "inside"));
        var file = new WindowGeometryFile(dir, log, () => Stamp);
        var g = new WindowGeometry(10, 20, 800, 600, false);
        file.Save(g);
        Assert.Equal(g, new WindowGeometryFile(dir, log).Load());
        // Having to move something out of the way first does not count as a failure as long as the
        // geometry is written in the end.
        Assert.False(file.SaveHasFailed);
        Assert.True(Directory.Exists(Path.Combine(scratch + ".broken-20260504-130709", "inside")));
        Assert.Equal($"Window file {scratch} is a folder; moved to {scratch}.broken-20260504-130709.", Assert.Single(log.Lines));

        // A file where the folder should be: the save fails, the log says so once, and the run knows it.
        var blocked = Path.Combine(dir, "blocked");
        // A regular file at the folder's own path means the folder can neither be created nor
        // written into, so each save fails.
        File.WriteAllText(blocked, "");
        var failing = new WindowGeometryFile(blocked, log);
        failing.Save(g);
        failing.Save(g);
        Assert.True(failing.SaveHasFailed);
        // One line from the folder moved aside plus one from the first failed save. The second
        // failure adds none, while SaveHasFailed stays true.
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("The window's place could not be saved to ", log.Lines[1]);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Areas are x, y, width, height in shared desktop coordinates.
    /// </summary>
    private static readonly MonitorArea Hd = new(0, 0, 1920, 1080);
    /// <summary>
    /// This one spans x from -2560 to 0 and starts 200 above Hd, so negative positions are valid
    /// places for a window.
    /// </summary>
    private static readonly MonitorArea Left = new(-2560, -200, 2560, 1440);

    /// <summary>
    /// On Hd the default height is 1080 × 0.85 = 918, the width 918 × 16/9 = 1632, and the margins
    /// (1920 - 1632) / 2 = 144 and (1080 - 918) / 2 = 81. On 1366 × 801 the sizes round to 1161 ×
    /// 681 and the left margin of 102.5 drops to 102. A 900 wide window at x 1300 shows 620 of its
    /// width and is pulled in to 1920 - 900 = 1020; at x 1500 it shows 420 and is centred anew at
    /// 510, 190.
    /// </summary>
    [Fact]
    public void The_window_opens_where_it_was_left_when_that_is_on_a_monitor()
    {
        (WindowGeometry? remembered, MonitorArea[] monitors, WindowGeometry expected)[] cases =
        [
            // First start: 16:9 at 85 % of the screen's height, centred.
            (null, [Hd], new(144, 81, 1632, 918, false)),
            (null, [new(0, 0, 2560, 1440)], new(192, 108, 2176, 1224, false)),
            (null, [new(0, 0, 2560, 1080)], new(464, 81, 1632, 918, false)),
            // A screen narrower than 16:9 lends the window its own shape.
            (null, [new(0, 0, 800, 1280)], new(60, 96, 680, 1088, false)),
            (null, [new(0, 0, 1920, 1200)], new(144, 90, 1632, 1020, false)),
            // Up to 800 pixels tall: fullscreen, with the same window to come back to.
            (null, [new(0, 0, 1280, 720)], new(96, 54, 1088, 612, true)),
            (null, [new(0, 0, 1280, 800)], new(96, 60, 1088, 680, true)),
            (null, [new(0, 0, 1366, 801)], new(102, 60, 1161, 681, false)),
            // The default goes on the monitor the system opened the window on (here the last).
            (null, [Hd, Left], new(-2368, -92, 2176, 1224, false)),
            // Where the player left it, fullscreen choice included, on either monitor.
            (new(100, 50, 900, 700, true), [Hd, Left], new(100, 50, 900, 700, true)),
            (new(-2000, 0, 900, 700, false), [Hd, Left], new(-2000, 0, 900, 700, false)),
            // A monitor that is gone: the same size, centred on the one the system chose.
            (new(4000, 300, 900, 700, false), [Hd], new(510, 190, 900, 700, false)),
            (new(-2000, 0, 900, 700, true), [Hd], new(510, 190, 900, 700, true)),
            // Title bar above the top of every monitor.
            (new(300, -800, 900, 700, false), [Hd], new(510, 190, 900, 700, false)),
            // Hanging over the right edge: pulled in whole.
            (new(1300, 100, 900, 700, false), [Hd], new(1020, 100, 900, 700, false)),
            // Most of it off the right edge: as good as gone.
            (new(1500, 100, 900, 700, false), [Hd], new(510, 190, 900, 700, false)),
            // Bigger than the monitor it is now on: made to fit.
            (new(0, 0, 2400, 1400, false), [Hd], new(0, 0, 1920, 1080, false)),
        ];
        foreach (var (remembered, monitors, expected) in cases)
        {
            // The last monitor plays the one the system chose; with a single monitor that is index
            // 0.
            var placed = WindowGeometry.Place(remembered, monitors, fallback: monitors.Length - 1);
            // The message spells out the row, since all cases share one test and the first
            // mismatch ends the loop.
            Assert.True(expected == placed, $"{remembered?.ToString() ?? "no file"} on {string.Join(", ", monitors)}: {placed}, expected {expected}");
        }
    }

    [Fact]
    public void On_a_high_density_screen_the_pointer_in_points_lands_on_the_canvas_in_pixels()
    {
        // A 1224 × 918 point window drawn at twice that in pixels.
        var vp = Viewport.Fit(2448, 1836, pointScale: 2);
        // The width is 1836 × 9/16 = 1032.75, rounded to 1033, and the left margin (2448 - 1033) /
        // 2 = 707.5 becomes 707.
        Assert.Equal((707, 0, 1033, 1836), (vp.X, vp.Y, vp.Width, vp.Height));
        // Points are doubled before mapping: 612 becomes pixel 1224, half a pixel from the
        // viewport's middle at 707 + 516.5. Canvas coordinates start at the centre, so the result
        // is close to zero but not exactly zero.
        var centre = vp.ToCanvas(new Vector2(612, 459))!.Value;
        Assert.True(centre.Length() < 1.5f, $"the window's centre maps to {centre}");
        // Point 350 is pixel 700, 7 left of the viewport. Inside the window but beside the canvas
        // still gives a position, and only a point outside the window, such as 1225 of 1224, gives
        // null.
        Assert.True(vp.ToCanvas(new Vector2(350, 459))!.Value.X < -540, "beside the canvas, beyond its left edge");
        Assert.Null(vp.ToCanvas(new Vector2(1225, 459)));
    }

    /// <summary>
    /// An absolute environment value wins over the user-dirs line, which wins over Pictures in the
    /// home folder. $HOME is expanded in the line, a trailing slash is dropped, a commented-out
    /// line does not count, and "Quorvel" is added to whichever folder was chosen.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> PictureFolders => new()
    {
        // environment value, XDG_CONFIG_HOME, user-dirs.dirs line, folder
        { "/srv/shots", null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/srv/shots/Quorvel" },
        { null, null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/p/Bilder/Quorvel" },
        { null, null, "XDG_PICTURES_DIR=\"/data/pics/\"", "/data/pics/Quorvel" },
        { null, "/cfg", "XDG_PICTURES_DIR=\"$HOME/画像\"", "/home/p/画像/Quorvel" },
        { null, null, null, "/home/p/Pictures/Quorvel" },
        // Relative values are ignored, and the home folder itself means the pictures folder is switched off.
        { "shots", null, null, "/home/p/Pictures/Quorvel" },
        { null, null, "XDG_PICTURES_DIR=\"Pics\"", "/home/p/Pictures/Quorvel" },
        { null, null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/p/Pictures/Quorvel" },
        { "", null, "# XDG_PICTURES_DIR=\"/nope\"", "/home/p/Pictures/Quorvel" },
    };

    [Theory]
    [MemberData(nameof(PictureFolders))]
    public void Screenshots_go_to_the_xdg_pictures_folder(string? variable, string? configHome, string? userDirsLine, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_PICTURES_DIR"] = variable, ["XDG_CONFIG_HOME"] = configHome };
        // The line is offered at this one path only. If XDG_CONFIG_HOME were ignored, the "/cfg"
        // row would find no file and end in /home/p/Pictures.
        var userDirs = Path.Combine(configHome ?? "/home/p/.config", "user-dirs.dirs");
        var files = new Dictionary<string, string>();
        if (userDirsLine != null)
            files[userDirs] = "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n" + userDirsLine + "\n";
        // The database home differs from HOME on purpose of the check: were it preferred over a
        // usable HOME, the result would start with /srv/db-home.
        Assert.Equal(expected, PicturesFolder.ResolveXdg(k => env.GetValueOrDefault(k), f => files.GetValueOrDefault(f), () => "/srv/db-home"));
    }

    /// <summary>
    /// HOME counts only when absolute, then the database's home under the same condition, and
    /// otherwise the answer is null rather than a path relative to the current folder. An absolute
    /// XDG_PICTURES_DIR needs no home at all, but $HOME inside that variable is not expanded,
    /// unlike in the user-dirs line.
    /// </summary>
    [Theory]
    // HOME, the user database's home, XDG_PICTURES_DIR, folder (null: no screenshots can be saved)
    [InlineData("rel/home", "/srv/db-home", null, "/srv/db-home/Pictures/Quorvel")]
    [InlineData(null, "/srv/db-home", null, "/srv/db-home/Pictures/Quorvel")]
    [InlineData("", null, null, null)]
    [InlineData("rel/home", null, null, null)]
    [InlineData(null, "relative", null, null)]
    [InlineData(null, null, "/srv/shots", "/srv/shots/Quorvel")]
    [InlineData(null, null, "$HOME/shots", null)]
    public void The_pictures_folder_follows_the_data_folders_home_rule_and_never_lands_in_the_current_folder(
        string? home, string? databaseHome, string? variable, string? expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_PICTURES_DIR"] = variable };
        Assert.Equal(expected, PicturesFolder.ResolveXdg(k => env.GetValueOrDefault(k), _ => null, () => databaseHome));
    }

    [Fact]
    public async Task User_dirs_is_read_as_the_settings_are_a_small_regular_file_never_a_pipe_or_a_device()
    {
        if (OperatingSystem.IsWindows())
            return;
        var dir = DesktopProgram.TempDir();
        var file = Path.Combine(dir, "user-dirs.dirs");
        File.WriteAllText(file, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", PicturesFolder.ReadUserDirs(file));
        // '#' is one byte on disk, so the file is exactly one byte over the limit. It is refused
        // whole, not cut to size.
        File.WriteAllText(file, new string('#', PicturesFolder.MaxUserDirsBytes + 1));
        Assert.Null(PicturesFolder.ReadUserDirs(file));

        // mkfifo fails on an existing name, so the regular file has to go first.
        File.Delete(file);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", file))
            mkfifo.WaitForExit();
        var read = Task.Run(() => PicturesFolder.ReadUserDirs(file));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, "a pipe at user-dirs.dirs blocked");
        Assert.Null(await read);

        File.Delete(file);
        File.CreateSymbolicLink(file, "/dev/zero");
        // /dev/zero never reaches an end, so reading to the end would not return; the same
        // ten-second race turns that into a failure.
        read = Task.Run(() => PicturesFolder.ReadUserDirs(file));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read, "an endless device behind user-dirs.dirs was read on");
        Assert.Null(await read);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_link_or_a_pipe_at_the_screenshots_temporary_name_is_never_written_through_and_is_left_alone()
    {
        if (OperatingSystem.IsWindows())
            return;
        var dir = DesktopProgram.TempDir();
        var victim = Path.Combine(DesktopProgram.TempDir(), "victim.txt");
        File.WriteAllText(victim, "mine");
        var log = new RecordingLog();
        var shots = new Screenshots(() => dir, log);
        // The first screenshot of this process and this picture takes the name ".Quorvel STAMP-PID-1.tmp".
        var planted = Path.Combine(dir, FormattableString.Invariant($".Quorvel 2026-05-04 13-07-09-{Environment.ProcessId}-1.tmp"));
        File.CreateSymbolicLink(planted, victim);
        // Four bytes are one RGBA pixel, so the picture itself is valid and the occupied temporary
        // name is what makes the save return null.
        Assert.Null(shots.Save(1, 1, [1, 2, 3, 4], Stamp));
        Assert.Equal("mine", File.ReadAllText(victim));
        // The link is neither removed nor replaced, unlike a link at the geometry file's scratch
        // name, which gives way to the save.
        Assert.Equal(victim, new FileInfo(planted).LinkTarget);
        Assert.Contains("something already stands at its temporary name", Assert.Single(log.Lines));
        // The next one takes the next name and is saved.
        Assert.NotNull(shots.Save(1, 1, [1, 2, 3, 4], Stamp));
        Directory.Delete(dir, recursive: true);
        Directory.Delete(Path.GetDirectoryName(victim)!, recursive: true);
    }

    [Fact]
    public void Without_a_known_home_a_screenshot_fails_with_a_line_and_writes_nothing()
    {
        var log = new RecordingLog();
        // A null folder is what ResolveXdg returns when no home is usable. Save turns it into a
        // null result and one log line instead of an exception.
        Assert.Null(new Screenshots(() => null, log).Save(1, 1, [1, 2, 3, 4], Stamp));
        Assert.Contains("no home folder is known", Assert.Single(log.Lines));
    }

    [Fact]
    public void Screenshots_in_the_same_second_get_numbers_and_decode_to_the_picture_taken()
    {
        var dir = DesktopProgram.TempDir();
        var log = new RecordingLog();
        var shots = new Screenshots(() => dir, log);
        // Three by two: red, green, blue over white, grey, black; the alpha is not kept.
        byte[] rgba = [255, 0, 0, 9, 0, 255, 0, 9, 0, 0, 255, 9, 255, 255, 255, 9, 128, 128, 128, 9, 0, 0, 0, 9];
        var first = shots.Save(3, 2, rgba, Stamp);
        var second = shots.Save(3, 2, rgba, Stamp);
        Assert.Equal(Path.Combine(dir, "Quorvel 2026-05-04 13-07-09.png"), first);
        // The file name has only whole seconds, so the second save finds the first one's name
        // taken and numbers itself from 2 instead of overwriting.
        Assert.Equal(Path.Combine(dir, "Quorvel 2026-05-04 13-07-09 (2).png"), second);
        // Exactly two files also means that no temporary file outlived its save.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        var png = DecodedPng.Read(second!);
        Assert.Equal((3, 2), (png.Width, png.Height));
        // Pixels run row by row from the top, four bytes each: At(1, 1) is byte (1 × 3 + 1) × 4 =
        // 16, the grey. Each input alpha is 9 and must read back as 255.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), png.At(0, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), png.At(2, 0));
        Assert.Equal(((byte)128, (byte)128, (byte)128, (byte)255), png.At(1, 1));
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)255), png.At(2, 1));
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Screenshot saved: ", StringComparison.Ordinal)));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_made_is_said_once_and_leaves_nothing_behind()
    {
        var dir = DesktopProgram.TempDir();
        var blocker = Path.Combine(dir, "Pictures");
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new RecordingLog();
        // The parent of the wanted folder is a file, so creating the folder fails before there is
        // anywhere to put a picture.
        Assert.Null(new Screenshots(() => Path.Combine(blocker, "Quorvel"), log).Save(1, 1, [1, 2, 3, 4], Stamp));
        Assert.Contains("could not be saved", Assert.Single(log.Lines));
        Assert.Equal(new[] { blocker }, Directory.GetFileSystemEntries(dir));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Null means the key is not the program's and is left to the game. Alt decides only for the
    /// two Enter keys in these rows: F12 keeps its name with Alt held.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.F11, false, "F11")]
    [InlineData(KeyboardKey.F12, true, "F12")]
    [InlineData(KeyboardKey.Enter, true, "Alt+Enter")]
    [InlineData(KeyboardKey.KpEnter, true, "Alt+Enter")]
    // Enter alone stays the game's (it sends the typed number).
    [InlineData(KeyboardKey.Enter, false, null)]
    [InlineData(KeyboardKey.Escape, false, null)]
    public void The_program_takes_its_own_keys_before_the_game(KeyboardKey key, bool alt, string? name) =>
        Assert.Equal(name, ProgramKeys.NameOf(key, alt));
}

/*
 * Runs the program headless as a child process over a data folder damaged, locked or filled with
 * special files beforehand, feeds it a play script on standard input, then checks its exit code,
 * its output and the folder. Both classes build a temporary root holding a data folder in the
 * constructor and delete it in Dispose; xUnit makes a new instance per test case, so cases share
 * no folder. Progress shows in the states the child prints and, once it has ended, in a new
 * FilePlayerPrefs that reads the disk. Two tests drive FilePlayerPrefs in-process instead, with a
 * RecordingLog for its messages.
 */
using System.Text;
using System.Text.Json;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// The real program over settings files that are broken, strange or out of reach: it starts, plays, says what it
/// did in one line, and never stops with an error.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(nameof(ReliabilitySettingsTests))]
public class ReliabilitySettingsTests : IDisposable
{
    private readonly string root = DesktopProgram.TempDir();
    private readonly string data;

    public ReliabilitySettingsTests()
    {
        data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
    }

    public void Dispose()
    {
        // Some tests leave the data folder read-only or with no mode bits at all, and deleting a
        // folder's entries needs write and execute on it, so the modes come back first.
        Reopen(root);
        Directory.Delete(root, recursive: true);
    }

    // Gives the folders back their modes, top down, or a test run that is not root could not delete them.
    private static void Reopen(string dir)
    {
        // The mode must change before the listing below, which needs read and execute on this same
        // folder. Files are left alone because deleting them depends on the folder's mode, not
        // theirs.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var d in Directory.GetDirectories(dir))
            Reopen(d);
    }

    private string SettingsFile => Path.Combine(data, FilePlayerPrefs.FileName);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Only the names go to xUnit as theory data; the test looks up the bytes itself, which keeps
    /// contents of up to 16 MB out of the test case names.
    /// </summary>
    public static TheoryData<string> BrokenKinds => new(BrokenFiles.Keys);

    /// <summary>
    /// Values are functions, so a content is built only when its case runs. The number beyond 32
    /// bits is 4294967301 = 2^32 + 5: cut to 32 bits it would pass as stage 5, whereas the test
    /// demands stage 1 and the file moved aside.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> BrokenFiles = new()
    {
        ["empty"] = () => Array.Empty<byte>(),
        ["truncated"] = () => Utf8("{\"storyNumber\":5,\"isFi"),
        ["not JSON"] = () => Utf8("stage five, please"),
        ["a list"] = () => Utf8("[5, 1]"),
        ["text and truth values"] = () => Utf8("{\"storyNumber\":\"5\",\"isFirstRoute\":true}"),
        ["a fraction"] = () => Utf8("{\"storyNumber\":5.5,\"isFirstRoute\":1}"),
        ["beyond 32 bits"] = () => Utf8("{\"storyNumber\":4294967301,\"isFirstRoute\":1}"),
        ["a number of 100000 digits"] = () => Utf8("{\"storyNumber\":" + new string('9', 100_000) + ",\"isFirstRoute\":1}"),
        ["a key twice"] = () => Utf8("{\"storyNumber\":5,\"storyNumber\":6,\"isFirstRoute\":1}"),
        ["zero bytes"] = () => new byte[64],
        ["binary"] = () =>
        {
            var bytes = new byte[4096];
            // The fixed seed gives the same bytes on every run of the same runtime, so a failure
            // can be repeated.
            new Random(5).NextBytes(bytes);
            return bytes;
        },
        ["nested ten thousand deep"] = () => Utf8("{\"storyNumber\":" + new string('[', 10_000) + "}"),
        ["16 MB of blanks"] = () => Enumerable.Repeat((byte)' ', 16 << 20).ToArray(),
    };

    [Theory]
    [MemberData(nameof(BrokenKinds))]
    public void A_broken_file_is_moved_aside_whole_and_a_new_game_saves_afresh(string kind)
    {
        // Kept in memory because the moved file is compared with it byte for byte at the end.
        var content = BrokenFiles[kind]();
        File.WriteAllBytes(SettingsFile, content);

        // The script asks for the state three times: on the title, after the new game has started,
        // and after 0000 is dialled, which takes stage 1 to stage 2. The indexes into states below
        // follow that order.
        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n',
            new[] { PlayScript.PastTheOpening, "state", "press TapButton 1", "wait 5", "state", "press TapZoomBack" }
                .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 1", "state", "quit" })));

        Assert.True(run.ExitCode == 0 && run.Stderr == "", $"{kind}: exit {run.ExitCode}\n{run.Stderr}");
        // Assert.Single fails on zero matches and on two or more, so this also proves that the
        // move is reported once and no other settings message appears.
        var moved = Assert.Single(run.StdoutLines, l => l.StartsWith("Settings", StringComparison.Ordinal));
        Assert.Contains("is not a valid settings file; moved to ", moved);
        var aside = Assert.Single(Directory.GetFiles(data, FilePlayerPrefs.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));

        var states = ProgramChild.States(run.StdoutLines);
        Assert.Equal(("Title", 1, true), Position(states[0]));
        Assert.Equal(("Main", 1, true), Position(states[1]));
        Assert.Equal("HowToPlay", states[1].GetProperty("status").GetString());
        Assert.Equal(("Main", 2, true), Position(states[2]));
        // A new instance knows nothing of the child's memory, so these values can come only from
        // the file the child saved.
        var prefs = new FilePlayerPrefs(data);
        Assert.Equal((2, 1), (prefs.GetInt("storyNumber"), prefs.GetInt("isFirstRoute")));
    }

    /// <summary>
    /// Packs the three fields that tell where the player stands into a tuple, so one Assert.Equal
    /// compares them by value and a failure prints all three together.
    /// </summary>
    private static (string?, int, bool) Position(JsonElement state) =>
        (state.GetProperty("scene").GetString(), state.GetProperty("stage").GetInt32(), state.GetProperty("isFirstRoute").GetBoolean());

    [Theory]
    [InlineData(99, 1)]
    [InlineData(0, 1)]
    [InlineData(-5, 0)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MinValue, 0)]
    public void A_stage_outside_1_to_8_is_kept_the_tray_opens_on_no_paper_and_every_number_draws_a_reply(int stage, int first)
    {
        File.WriteAllText(SettingsFile, $"{{\"storyNumber\":{stage},\"isFirstRoute\":{first}}}");
        // The reference for the last assertion: dialling 0000 at such a stage advances nothing, so
        // the file must still hold these exact bytes.
        var before = File.ReadAllBytes(SettingsFile);

        // Four states come out although only three are asked for here; the first is printed by the
        // steps of PlayScript.Continue. They show waiting, the open tray, the failed reply and the
        // return to number input.
        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n',
            PlayScript.Continue()
                .Concat(new[] { "press TapItem", "wait 1", "state", "press TapPaperLeft", "press TapPaperRight", "press TapItem", "wait 1" })
                .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 1.5", "state", "wait 4", "state", "quit" })));

        Assert.True(run.ExitCode == 0 && run.Stderr == "", $"exit {run.ExitCode}\n{run.Stderr}");
        var states = ProgramChild.States(run.StdoutLines);
        // The odd stage has to come through as it was stored, neither clamped to 1 or 8 nor
        // replaced by a new game: 99 stays 99 and -5 stays -5 in all four states.
        Assert.All(states, s => Assert.Equal(("Main", stage, first != 0), Position(s)));
        Assert.Equal(new[] { "Wait", "Item", "SendFailed", "InputNumber" },
            states.Select(s => s.GetProperty("status").GetString()));
        // Paper −1 has no picture: the one diagnostic the game writes for it.
        Assert.Contains("Resources do not have the Sprite", run.StdoutLines);
        Assert.DoesNotContain(run.StdoutLines, l => l.StartsWith("Load faxAnumation_Number", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }

    /// <summary>
    /// Any flag other than 0 counts as true on reading, but saving writes the truth value and not
    /// the stored number. Here 5 is read as true, 9536 takes stage 3 to stage 4, and the file then
    /// holds 4 and 1.
    /// </summary>
    [Fact]
    public void A_playthrough_flag_of_5_reads_as_the_first_playthrough_and_the_next_save_writes_1()
    {
        File.WriteAllText(SettingsFile, "{\"storyNumber\":3,\"isFirstRoute\":5}");
        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n',
            PlayScript.Continue().Concat(PlayScript.Dial("9536")).Concat(new[] { "wait 1", "state", "quit" })));

        Assert.True(run.ExitCode == 0 && run.Stderr == "", $"exit {run.ExitCode}\n{run.Stderr}");
        var states = ProgramChild.States(run.StdoutLines);
        Assert.Equal(("Main", 3, true), Position(states[0]));
        Assert.Equal(("Main", 4, true), Position(states[1]));
        var prefs = new FilePlayerPrefs(data);
        Assert.Equal((4, 1), (prefs.GetInt("storyNumber"), prefs.GetInt("isFirstRoute")));
    }

    [Fact]
    public void Failing_saves_are_said_once_until_one_works_again_and_memory_keeps_every_value()
    {
        // A file where the folder should be: every save fails alike, without any file modes involved.
        var blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "");
        var log = new RecordingLog();
        var prefs = new FilePlayerPrefs(blocked, log);
        prefs.SetInt("storyNumber", 2);
        prefs.SetInt("isFirstRoute", 1);
        prefs.SetInt("storyNumber", 3);
        // All three SetInt calls above fail to save, yet only the first failure is logged; the
        // later ones find the failure already reported.
        Assert.Contains("could not be saved", Assert.Single(log.Lines));
        // The program tells the player once on screen.
        Assert.True(prefs.SaveHasFailed);

        // With the file gone the next SetInt can create the folder and save. That success adds no
        // line to the log but arms the message again.
        File.Delete(blocked);
        prefs.SetInt("storyNumber", 4);
        Assert.Single(log.Lines);
        // The flag was set only while saving failed, so finding 1 on disk proves that a save
        // writes everything held in memory and not just the key that changed.
        Assert.Equal((4, 1), (new FilePlayerPrefs(blocked).GetInt("storyNumber"), new FilePlayerPrefs(blocked).GetInt("isFirstRoute")));

        // Blocks the path a second time. Since a save has worked in between, the failure counts as
        // new and brings the log to two lines.
        Directory.Delete(blocked, recursive: true);
        File.WriteAllText(blocked, "");
        prefs.SetInt("storyNumber", 5);
        Assert.Equal(2, log.Lines.Count);
        // Disk and memory now differ: the save of 5 failed, but the value is still answered from
        // memory.
        Assert.Equal(5, prefs.GetInt("storyNumber"));
    }

    /// <summary>
    /// Mode 0555: anyone may list and enter the folder, but creating, renaming or deleting entries
    /// is refused, even for a file that is itself writable.
    /// </summary>
    private const UnixFileMode ReadOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
        | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Mode 0777, needed where the child runs as another user than the folder's owner and must
    /// still create and rename files in it.
    /// </summary>
    private const UnixFileMode OpenFolder = ReadOnlyFolder | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    /// <summary>
    /// Mode 0644, so that a user other than the owner can read the file. It is set explicitly
    /// because the umask of the test run could have removed that right.
    /// </summary>
    private const UnixFileMode ReadableFile = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// Runs the program on <see cref="data"/> as a user whom the file modes bind (nobody, when the tests run as root),
    /// playing continue, or a new game when there is nothing to continue, and then one stage advance.
    /// </summary>
    private DesktopProgram.Result RunWithoutPrivileges(bool continues, string number)
    {
        // Both branches print exactly one state before dialling, the continue steps bringing their
        // own, so callers can rely on the first state being before the advance and the last one
        // after it.
        var script = continues
            ? PlayScript.Continue()
            : new[] { PlayScript.PastTheOpening, "press TapButton 1", "wait 5", "state", "press TapZoomBack" };
        // The root folder stays closed to others; the child gets its own home and the data folder only.
        File.SetUnixFileMode(root, ReadOnlyFolder);
        return ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" },
            string.Join('\n', script.Concat(PlayScript.Dial(number)).Concat(new[] { "wait 1", "state", "wait 8", "quit" })),
            unprivileged: true, environment: env => env["HOME"] = root);
    }

    private static void AssertRanCleanly(DesktopProgram.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}\n{run.Stdout}");
        Assert.Equal("", run.Stderr);
        // Lines of a .NET stack trace begin with these blanks and "at". An exception that was
        // caught but printed to standard output would pass the two checks above and is found here.
        Assert.DoesNotContain(run.StdoutLines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_read_only_folder_the_saved_game_continues_and_plays_on_in_memory_with_one_line_said()
    {
        File.WriteAllText(SettingsFile, "{\"storyNumber\":3,\"isFirstRoute\":1}");
        File.SetUnixFileMode(SettingsFile, ReadableFile);
        // Comes last, since without root rights the file could no longer be created once its
        // folder is read-only.
        File.SetUnixFileMode(data, ReadOnlyFolder);

        var run = RunWithoutPrivileges(continues: true, number: "9536");

        AssertRanCleanly(run);
        var states = ProgramChild.States(run.StdoutLines);
        Assert.Equal(("Main", 3, true), Position(states[0]));
        // Stage 4 exists only in the child's memory; the assertion on the file at the end shows
        // that the disk still says 3.
        Assert.Equal(("Main", 4, true), Position(states[1]));
        var line = Assert.Single(run.StdoutLines, l => l.StartsWith("Settings", StringComparison.Ordinal));
        Assert.Contains("could not be saved", line);
        Assert.EndsWith("progress is kept for this run only.", line);
        Assert.Equal("{\"storyNumber\":3,\"isFirstRoute\":1}", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_file_that_may_not_be_read_is_moved_aside_and_a_new_game_saves_afresh()
    {
        File.WriteAllText(SettingsFile, "{\"storyNumber\":3,\"isFirstRoute\":1}");
        File.SetUnixFileMode(SettingsFile, UnixFileMode.None);
        // A rename needs write and execute on the folder and no right on the file itself, which is
        // why a file nobody may read can still be moved aside here.
        File.SetUnixFileMode(data, OpenFolder);

        var run = RunWithoutPrivileges(continues: false, number: "0000");

        AssertRanCleanly(run);
        var line = Assert.Single(run.StdoutLines, l => l.StartsWith("Settings", StringComparison.Ordinal));
        Assert.Contains("may not be read by this user; moved to ", line);
        var aside = Assert.Single(Directory.GetFiles(data, FilePlayerPrefs.FileName + ".broken-*"));
        // The mode without any bits has travelled with the file, as it does when a file is
        // renamed; a copy could not have been made without reading it.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(aside));
        var states = ProgramChild.States(run.StdoutLines);
        Assert.Equal(("Main", 2, true), Position(states[^1]));
        var prefs = new FilePlayerPrefs(data);
        Assert.Equal((2, 1), (prefs.GetInt("storyNumber"), prefs.GetInt("isFirstRoute")));
    }

    [Fact]
    public void A_file_that_may_not_be_read_in_a_read_only_folder_leaves_a_fresh_game_in_memory_with_two_lines_said()
    {
        File.WriteAllText(SettingsFile, "{\"storyNumber\":3,\"isFirstRoute\":1}");
        File.SetUnixFileMode(SettingsFile, UnixFileMode.None);
        File.SetUnixFileMode(data, ReadOnlyFolder);

        var run = RunWithoutPrivileges(continues: false, number: "0000");

        AssertRanCleanly(run);
        var lines = run.StdoutLines.Where(l => l.StartsWith("Settings", StringComparison.Ordinal)).ToArray();
        // The order is fixed by the run: the move is tried when the settings are loaded at the
        // start, the save only once the game has something to store.
        Assert.Equal(2, lines.Length);
        Assert.Contains("could not be moved aside", lines[0]);
        Assert.Contains("could not be saved", lines[1]);
        Assert.Equal(("Main", 2, true), Position(ProgramChild.States(run.StdoutLines)[^1]));
        // The listing has one entry, so neither a moved file nor a leftover temporary file was
        // created next to the original.
        Assert.Equal(new[] { FilePlayerPrefs.FileName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_may_not_be_entered_gives_a_fresh_game_in_memory_with_one_line_said()
    {
        File.WriteAllText(SettingsFile, "{\"storyNumber\":3,\"isFirstRoute\":1}");
        // Without the execute bit no path inside the folder can be resolved, so the child can
        // neither load nor save. Only the failed save is reported; the failed load passes without
        // a line.
        File.SetUnixFileMode(data, UnixFileMode.None);

        var run = RunWithoutPrivileges(continues: false, number: "0000");

        AssertRanCleanly(run);
        var line = Assert.Single(run.StdoutLines, l => l.StartsWith("Settings", StringComparison.Ordinal));
        Assert.Contains("could not be saved", line);
        Assert.Equal(("Main", 2, true), Position(ProgramChild.States(run.StdoutLines)[^1]));
        // The folder has to be opened again before the read below, or a test run without root
        // rights could not reach the file.
        File.SetUnixFileMode(data, OpenFolder);
        Assert.Equal("{\"storyNumber\":3,\"isFirstRoute\":1}", File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside_and_the_game_saves_in_its_place()
    {
        // Creates the settings path itself as a folder with another inside. The inner one is
        // looked for after the move, which shows that the contents went along and were not
        // deleted.
        Directory.CreateDirectory(Path.Combine(SettingsFile, "inside"));
        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n',
            new[] { PlayScript.PastTheOpening, "press TapButton 1", "wait 5", "press TapZoomBack" }
                .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 1", "state", "quit" })));

        AssertRanCleanly(run);
        var line = Assert.Single(run.StdoutLines, l => l.StartsWith("Settings", StringComparison.Ordinal));
        Assert.Contains("is a folder; moved to ", line);
        var aside = Assert.Single(Directory.GetDirectories(data, FilePlayerPrefs.FileName + ".broken-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        Assert.Equal(2, new FilePlayerPrefs(data).GetInt("storyNumber"));
    }
}

/// <summary>
/// The real program where pipes, devices and links stand at the names of its files: it never blocks on them, never
/// writes through them, and plays and saves as on a fresh installation.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ReliabilitySpecialFileTests : IDisposable
{
    private readonly string root = DesktopProgram.TempDir();
    private readonly string data;
    private readonly string outside;

    public ReliabilitySpecialFileTests()
    {
        data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        outside = Path.Combine(root, "precious.txt");
        // Stands outside the data folder as the target of the links; its text is compared after
        // the run, so a single write through a link would show.
        File.WriteAllText(outside, "the player's own file");
    }

    /// <summary>
    /// The recursive delete removes symbolic links themselves and does not follow them, so targets
    /// such as /dev/zero are not touched. No modes are changed in this class, so none need
    /// restoring.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    public static TheoryData<string, string, string> Cases => new()
    {
        // name in the data folder, what stands there, what the aside must be (empty: nothing is moved)
        { FilePlayerPrefs.FileName, "pipe", "fifo" },
        { FilePlayerPrefs.FileName, "link to /dev/zero", "symbolic link" },
        // Whatever stands at the temporary name is moved aside too: a folder there would block every save.
        { FilePlayerPrefs.FileName + ".tmp", "pipe", "fifo" },
        { FilePlayerPrefs.FileName + ".tmp", "link outside", "symbolic link" },
        { FilePlayerPrefs.FileName + ".tmp", "folder", "directory" },
        { "quorvel.log", "pipe", "" },
        { "quorvel.log", "link outside", "" },
    };

    /// <summary>
    /// Without -L, stat describes the link and not its target, so a moved link reports "symbolic
    /// link" even when it points to a regular file.
    /// </summary>
    private static string Kind(string path) => Tool("stat", "-c", "%F", path);

    /// <summary>
    /// Runs a command line tool, fails the test on a non-zero exit code, and returns its trimmed
    /// output. Arguments are passed one by one, so paths with blanks need no quoting.
    /// </summary>
    private static string Tool(string name, params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo(name) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // Reads to the end before waiting; the other way round, a tool that fills the pipe would
        // wait for a reader while this method waits for its exit.
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)} failed");
        return text;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_special_file_at_a_save_path_neither_blocks_nor_is_written_through(string name, string what, string asideKind)
    {
        var path = Path.Combine(data, name);
        switch (what)
        {
            case "pipe":
                Tool("mkfifo", path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                // The inner folder makes it non-empty, so a plain removal of an empty folder would
                // not clear the temporary name.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            default:
                File.CreateSymbolicLink(path, outside);
                break;
        }

        // Opening a pipe for reading normally waits until someone opens it for writing, and here
        // nobody does. The time limit is there so that such a wait ends as a failure and does not
        // hold up the test run.
        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n',
            new[] { PlayScript.PastTheOpening, "press TapButton 1", "wait 5", "press TapZoomBack" }
                .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 1", "state", "quit" })), timeoutSeconds: 30);

        Assert.True(run.ExitCode == 0 && run.Stderr == "", $"{name} as {what}: exit {run.ExitCode}\n{run.Stderr}");
        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.Equal(2, ProgramChild.States(run.StdoutLines).Single().GetProperty("stage").GetInt32());
        var prefs = new FilePlayerPrefs(data);
        Assert.Equal((2, 1), (prefs.GetInt("storyNumber"), prefs.GetInt("isFirstRoute")));
        var said = run.StdoutLines.Where(l => l.StartsWith("Settings", StringComparison.Ordinal)).ToArray();
        // For the log file nothing is moved and nothing is said about settings: the pipe or link
        // must still stand at its place with its kind unchanged.
        if (asideKind == "")
        {
            Assert.Empty(said);
            Assert.Equal(what == "pipe" ? "fifo" : "symbolic link", Kind(path));
            return;
        }
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, name + ".broken-*"));
        // The kind of the moved entry proves that the pipe, link or folder itself was renamed, not
        // some file made from its contents.
        Assert.Equal(asideKind, Kind(aside));
        // What was wrong, in words, and where it went.
        var why = what switch
        {
            "pipe" => "is a pipe",
            "folder" => "is a folder",
            "link to /dev/zero" => "is a link to something that is not a regular file",
            _ => "is a link",
        };
        Assert.StartsWith($"Settings file {path} {why}; moved to {aside}", Assert.Single(said));
    }

    [Fact]
    public void Links_to_a_file_without_end_at_the_small_files_are_read_no_further_than_their_bound_and_set_aside()
    {
        // A regular file by its kind that states no size and never ends: read whole, it stops every start.
        var names = new[] { FilePlayerPrefs.FileName, Quorvel.Game.ending.EndingRecord.FileName, Quorvel.Desktop.Services.LanguageFile.FileName };
        foreach (var name in names)
            File.CreateSymbolicLink(Path.Combine(data, name), "/proc/self/pagemap");

        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n',
            new[] { PlayScript.PastTheOpening, "press TapButton 1", "wait 5", "press TapZoomBack" }
                .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 1", "state", "quit" })), timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0 && run.Stderr == "", $"exit {run.ExitCode}\n{run.Stderr}");
        foreach (var name in names)
        {
            var aside = Assert.Single(Directory.GetFileSystemEntries(data, name + ".broken-*"));
            Assert.Equal("symbolic link", Kind(aside));
        }
        Assert.Equal(2, new FilePlayerPrefs(data).GetInt("storyNumber"));
    }

    [Fact]
    public void A_broken_file_goes_aside_in_its_own_folder_even_when_the_path_holds_a_tilde()
    {
        var folder = Path.Combine(root, "my~games", "Quorvel");
        Directory.CreateDirectory(folder);
        // A clock that stands still gives all three moved files the same time stamp and forces
        // their names to collide.
        var stamp = new DateTime(2026, 12, 23, 9, 15, 0);
        var names = new List<string>();
        // Each pass writes a new broken file and lets the constructor move it away. The first
        // takes the plain name, the second finds it in use and gets ~1, the third gets ~2.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(Path.Combine(folder, FilePlayerPrefs.FileName), "broken " + i);
            var log = new RecordingLog();
            _ = new FilePlayerPrefs(folder, log, () => stamp);
            Assert.Contains("moved to", Assert.Single(log.Lines));
        }
        var asides = Directory.GetFiles(folder, "*.broken-*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "settings.json.broken-20261223-091500", "settings.json.broken-20261223-091500~1",
            "settings.json.broken-20261223-091500~2" }, asides);
        // The last content sits under the last name, so the later moves did not overwrite the
        // earlier files.
        Assert.Equal("broken 2", File.ReadAllText(Path.Combine(folder, asides[2]!)));
        // Guards against counting from the first tilde of the whole path: cutting
        // "my~games/Quorvel/..." there and adding a number would put something like "my~1" into
        // root, outside the game's folder.
        Assert.Equal(new[] { "my~games" }, Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Where(n => n!.Contains('~')));
    }

    [Fact]
    public void Unknown_keys_of_any_kind_are_passed_over_and_the_file_stays_as_it_is_until_the_next_save()
    {
        var file = Path.Combine(data, FilePlayerPrefs.FileName);
        const string stored = "{\"storyNumber\":3,\"isFirstRoute\":1,\"theme\":\"dark\",\"volume\":[1,2],\"extra\":7.5}";
        File.WriteAllText(file, stored);

        // The script has no quit; the program has to end with code 0 when its input runs out.
        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n',
            PlayScript.Continue().Concat(new[] { "wait 1" })));
        Assert.True(run.ExitCode == 0 && run.Stderr == "", run.Stderr);
        Assert.DoesNotContain(run.StdoutLines, l => l.StartsWith("Settings", StringComparison.Ordinal));
        Assert.Equal(3, ProgramChild.States(run.StdoutLines).Single().GetProperty("stage").GetInt32());
        Assert.Equal(stored, File.ReadAllText(file));
        Assert.Empty(Directory.GetFiles(data, "*.broken-*"));

        run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n',
            PlayScript.Continue().Concat(PlayScript.Dial("9536")).Concat(new[] { "wait 1", "quit" })));
        Assert.True(run.ExitCode == 0 && run.Stderr == "", run.Stderr);
        // The save writes the two known keys only, so theme, volume and extra are gone from the
        // file after the first advance.
        Assert.Equal("{\"storyNumber\":4,\"isFirstRoute\":1}", File.ReadAllText(file));
    }

    [Fact]
    public void After_the_rename_the_folder_itself_is_flushed_to_disk()
    {
        var calls = TracedRunToStage2();
        // Takes the last match because the settings may be saved more than once in a run. The
        // prefix covers rename, renameat and renameat2, and the quotes require the exact path, so
        // a longer name such as the temporary one does not count by itself.
        var renamed = calls.FindLastIndex(c => c.call.StartsWith("rename", StringComparison.Ordinal)
            && c.call.Contains($"\"{Path.Combine(data, FilePlayerPrefs.FileName)}\"", StringComparison.Ordinal));
        Assert.True(renamed >= 0, "no rename of the settings file in the trace:\n" + string.Join('\n', calls.Take(20)));
        // The same thread's next calls: the folder opened, then flushed.
        var after = calls.Skip(renamed + 1).Where(c => c.thread == calls[renamed].thread).Take(2).Select(c => c.call).ToList();
        // The descriptor is what follows the last "= ": a line ending in "O_DIRECTORY) = 57" gives
        // "57", and the flush must then read "fsync(57) = 0".
        var folderFd = after.FirstOrDefault(c => c.StartsWith("openat(", StringComparison.Ordinal)
            && c.Contains($"\"{data}\"", StringComparison.Ordinal) && c.Contains("O_DIRECTORY", StringComparison.Ordinal))
            ?.Split("= ")[^1];
        var flushed = folderFd != null && after.Contains($"fsync({folderFd}) = 0");
        Assert.True(flushed, "the folder is not flushed right after the rename:\n" + string.Join('\n', after));
    }

    /// <summary>
    /// Plays from a new game to stage 2 under strace and returns the traced calls in the order they
    /// completed, each with the id of its thread.
    /// </summary>
    private List<(string thread, string call)> TracedRunToStage2()
    {
        var trace = Path.Combine(root, "trace.txt");
        var info = new System.Diagnostics.ProcessStartInfo(DesktopProgram.FindOnPath("strace"))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // -f follows all threads, the trace filter limits the output to calls that matter for a
        // save, and -o keeps the trace apart from the program's own output.
        foreach (var a in new[] { "-f", "-qq", "-e", "trace=openat,rename,renameat,renameat2,fsync", "-o", trace,
                     "dotnet", DesktopProgram.Dll, "--headless", "--data-dir", data, "--script", "-" })
            info.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(info)!)
        {
            p.StandardInput.Write(string.Join('\n', new[] { PlayScript.PastTheOpening, "press TapButton 1", "wait 5", "press TapZoomBack" }
                .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 1", "quit" })));
            // Closing the input marks the end of the script. The output is then drained before the
            // wait, so the program cannot stall on a full pipe.
            p.StandardInput.Close();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the traced run did not end");
        }
        // Makes sure the game really saved; otherwise a missing flush in the trace could simply
        // mean that nothing was stored.
        Assert.Equal(2, new FilePlayerPrefs(data).GetInt("storyNumber"));

        // strace -f prefixes each line with the thread's id, pads before the result, and splits a call that another
        // thread interrupts into an unfinished and a resumed line.
        var calls = new List<(string thread, string call)>();
        // One entry per thread is enough, as a thread can be inside only one system call at a
        // time.
        var pending = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(trace))
        {
            // The id is padded to a width, so a short one is followed by more than one blank.
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var (thread, call) = (line[..space], line[(space + 1)..].TrimStart());
            if (call.EndsWith("<unfinished ...>", StringComparison.Ordinal))
            {
                pending[thread] = call[..^"<unfinished ...>".Length];
                continue;
            }
            var resumed = System.Text.RegularExpressions.Regex.Match(call, @"^<\.\.\. \w+ resumed>(.*)$");
            // Joins the stored first half with the rest of the resumed line. The call enters the
            // list here, at the point where it finished and not where it began.
            if (resumed.Success)
                call = pending.GetValueOrDefault(thread, "") + resumed.Groups[1].Value;
            // Squeezes the padding before the result, so "fsync(57)      = 0" becomes "fsync(57) =
            // 0" and can be compared as a whole string.
            calls.Add((thread, System.Text.RegularExpressions.Regex.Replace(call, @"\s+= ", " = ")));
        }
        return calls;
    }
}

/*
 * Runs the program as a child process on awkward set-ups and judges it from outside, by its exit
 * code, its output lines and the files and modes it leaves. A test lays out its folders under
 * root, then starts the child through DesktopProgram on a virtual display or through ProgramChild
 * headless, with a script on standard input. The lock tests use StartHolding to keep a first copy
 * alive while a second one tries the same folder. Scripts that reach stage 2 let a test tell a
 * game that was really played from one that merely started. Cases that need another user or a
 * device node write a note and return early unless the tests run as root.
 */
using System.Diagnostics;
using Quorvel.Desktop;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Fonts;
using Quorvel.Desktop.Windowing;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// The real program on machines set up oddly: a display without OpenGL, a user without a home, two copies on one
/// folder, links handed to whatever opener the system has, or none.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(nameof(ReliabilityMachineTests))]
public class ReliabilityMachineTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and may reuse names such as "data" and "home".
    /// </summary>
    private readonly string root = DesktopProgram.TempDir();

    /// <summary>
    /// Runs after the test body whether it passed or failed. The delete takes everything below the
    /// root with it, so a child process should have ended by then.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The exit code is checked first because its message carries both output streams; a bare
    /// comparison of standard error would hide what the program printed before it failed.
    /// </summary>
    private static void AssertRanCleanly(DesktopProgram.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}\n{run.Stdout}");
        Assert.Equal("", run.Stderr);
    }

    /// <summary>
    /// Dialling 0000 in a new game moves the story from stage 1 to 2. Callers look for that 2 in
    /// the printed state or in the saved storyNumber, so a change to this script changes what they
    /// prove.
    /// </summary>
    private static readonly string[] NewGameToStage2 = new[] { PlayScript.PastTheOpening, "press TapButton 1", "wait 5", "press TapZoomBack" }
        .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 1", "state", "quit" }).ToArray();

    /// <summary>
    /// Two ways to have a display and no usable OpenGL: the first server has a 24-bit screen with
    /// the GLX extension switched off, the second keeps its extensions but offers only 8 bits of
    /// colour.
    /// </summary>
    [Theory, Trait(Speed.Name, Speed.Window)]
    [InlineData("-screen 0 1280x1024x24 -extension GLX")]
    [InlineData("-screen 0 1280x1024x8")]
    public void A_display_without_OpenGL_is_named_in_one_sentence_with_the_exit_code_of_no_display(string server)
    {
        var run = DesktopProgram.Run(new[] { "--fixed-step", "--data-dir", Path.Combine(root, "data"), "--script", "-" },
            stdin: "wait 1\nquit\n", virtualDisplay: true, server: server, timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(new[] { DisplayProbe.NoOpenGlMessage }, run.StderrLines);
        // Ties the constant's wording to its purpose: the sentence has to name the option that
        // plays without a display, so rewording it without that option fails here.
        Assert.Contains("--headless", DisplayProbe.NoOpenGlMessage);
        Assert.Equal("", run.Stdout);
    }

    /// <summary>The program's build folder copied, less <paramref name="missing"/> (a path inside it): a broken install.</summary>
    private string BrokenCopy(string missing)
    {
        var from = Path.GetDirectoryName(DesktopProgram.Dll)!;
        var to = Path.Combine(root, "program");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the build folder keeps the subfolders. For example,
            // assets/Fonts/x under the build folder becomes program/assets/Fonts/x under the root,
            // where the copied program looks for it.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // File.Delete is silent when the file is not there, so a wrong name would leave a whole,
        // working copy. The caller notices that through its expected exit code.
        File.Delete(Path.Combine(to, missing));
        // Gives the copied program's own path, for the program argument of DesktopProgram.Run; the
        // shared build folder is only read.
        return Path.Combine(to, Path.GetFileName(DesktopProgram.Dll));
    }

    [Fact, Trait(Speed.Name, Speed.Window)]
    public void A_failure_while_the_game_is_made_beside_the_opening_window_ends_the_run_in_one_sentence_and_never_hangs()
    {
        // The font is read by a worker while the window opens, as is the rest of the game.
        var program = BrokenCopy(Path.Combine("assets", "Fonts", FontSet.GothicFile));
        var data = Path.Combine(root, "data");
        var run = DesktopProgram.Run(new[] { "--fixed-step", "--data-dir", data, "--script", "-" }, stdin: "wait 5\nstate\nquit\n",
            virtualDisplay: true, program: program, timeoutSeconds: 60);

        // An unexpected error ends with 1, while a display without OpenGL ends with 2, so the two
        // failures can be told apart by code alone.
        Assert.Equal(1, run.ExitCode);
        var log = Path.Combine(data, AppIdentity.LogFileName);
        Assert.Equal(new[] { $"Quorvel stopped after an unexpected error (FileNotFoundException); the details are in {log}." }, run.StderrLines);
        // The script asks for the state after five seconds. No answer means that the run ended
        // before the script got that far.
        Assert.DoesNotContain(run.StdoutLines, l => l.StartsWith("state ", StringComparison.Ordinal));
        // Without the whole font the program looks for a published build's cut-down one, which a dev build lacks too.
        Assert.Contains(FontSet.GothicSubsetFile, File.ReadAllText(log));
    }

    /// <summary>A folder that the unprivileged child may write to, as its current folder.</summary>
    private string OpenFolder(string name)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        // 0x1FF is octal 0777, read, write and search for everybody. It is set after the folder is
        // made because a mode given at creation is cut down by the umask: under 022 it would end
        // as 0755 and shut the other user out.
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
        return dir;
    }

    /// <summary>
    /// Both variables have to go: with XDG_DATA_HOME left in place the program could find a folder
    /// without ever asking the user database.
    /// </summary>
    private static void NoHome(IDictionary<string, string?> env)
    {
        env.Remove("HOME");
        env.Remove("XDG_DATA_HOME");
    }

    [Fact]
    public void Without_HOME_the_user_database_gives_the_folder_and_without_an_entry_there_the_game_plays_unsaved()
    {
        // Only root can start a child under another user id. Elsewhere the test passes without
        // checking anything, and the note in the output is the only sign of it.
        if (!ProgramChild.IsRoot)
        {
            output.WriteLine("Not root: another user's entry, or none, cannot be had, so this was left out.");
            return;
        }

        // nobody has an entry, with a home that does not exist: that answer is used, and saving there fails as it must.
        var cwd = OpenFolder("nobody");
        var run = ProgramChild.Run(new[] { "--headless", "--script", "-" }, string.Join('\n', NewGameToStage2),
            environment: NoHome, asUser: ProgramChild.Nobody, workingDirectory: cwd);
        AssertRanCleanly(run);
        // A passwd entry is name:password:uid:gid:comment:home:shell, so index 5 after the split
        // is the home folder. It is looked up, not written here, because systems differ in what
        // they give nobody.
        var home = Tool("getent", "passwd", ProgramChild.Nobody.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split(':')[5];
        Assert.Contains(Path.Combine(home, ".local", "share", "Quorvel", FilePlayerPrefs.FileName),
            Assert.Single(run.StdoutLines, l => l.StartsWith("Settings", StringComparison.Ordinal)));
        // The current folder is writable to the child, so a save path that had turned relative for
        // want of a home would show up here.
        Assert.Empty(Directory.GetFileSystemEntries(cwd));

        // A user id that the database does not know: one sentence, a whole game in memory, nothing written anywhere.
        const int unknown = 54321;
        // Checks the premise first: getent prints nothing for an id without an entry. On a machine
        // that does know this id the test stops here and does not blame the game.
        Assert.Equal("", Tool("getent", "passwd", unknown.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        cwd = OpenFolder("unknown");
        run = ProgramChild.Run(new[] { "--headless", "--script", "-" }, string.Join('\n', NewGameToStage2),
            environment: NoHome, asUser: unknown, workingDirectory: cwd);
        AssertRanCleanly(run);
        Assert.Single(run.StdoutLines, l => l == DataFolder.NoHomeMessage);
        Assert.DoesNotContain(run.StdoutLines, l => l.StartsWith("Settings", StringComparison.Ordinal));
        // Stage 2 shows that the whole script was played, although there was no folder to save in.
        Assert.Equal(2, ProgramChild.States(run.StdoutLines).Single().GetProperty("stage").GetInt32());
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    /// <summary>
    /// Arguments go through ArgumentList, so paths need no shell quoting. The output is read to its
    /// end before the wait, since a child blocked on a full pipe would never exit. The exit code is
    /// not looked at: callers judge by the text, which is empty when the tool prints nothing.
    /// </summary>
    private static string Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_leaves_and_a_killed_copy_never_keeps_the_next_out()
    {
        var data = Path.Combine(root, "data");
        var args = new[] { "--headless", "--data-dir", data, "--script", "-" };
        // The first copy takes the folder, then waits for its script on an open standard input.
        using var first = StartHolding(data);
        // Made by the game for its owner alone: no other user can hold the lock or read the saves.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, ModeOf(data));
        // The folder is 0700 and the lock 0600, whatever umask the tests run under.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, ModeOf(Path.Combine(data, DataFolderLock.FileName)));

        // The second copy gets a script that would play and save. The empty output and the absent
        // settings file below then show that it left before playing any of it.
        var second = ProgramChild.Run(args, string.Join('\n', NewGameToStage2));
        Assert.Equal(Program.AlreadyRunningExitCode, second.ExitCode);
        Assert.Equal(new[] { DataFolderLock.AlreadyRunningMessage(data) }, second.StderrLines);
        Assert.Equal("", second.Stdout);
        Assert.False(File.Exists(Path.Combine(data, FilePlayerPrefs.FileName)));

        // Killed while it holds the folder: no clean-up runs, the lock file stays behind, and still the next copy plays.
        first.Kill();
        // Kill returns before the process is gone. Without the wait the third copy could still
        // meet the lock of a dying first one.
        first.WaitForExit();
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        var third = ProgramChild.Run(args, string.Join('\n', NewGameToStage2));
        AssertRanCleanly(third);
        Assert.Equal(2, new FilePlayerPrefs(data).GetInt("storyNumber"));
    }

    /// <summary>Starts a copy that holds <paramref name="data"/> while it waits on an open standard input.</summary>
    private static System.Diagnostics.Process StartHolding(string data, bool unprivileged = false, Action<IDictionary<string, string?>>? environment = null)
    {
        // With the script read from standard input and that input kept open but empty, the copy
        // has nothing to do and no end of input to quit on, so it stays until the caller kills it.
        var first = ProgramChild.Start(new[] { "--headless", "--data-dir", data, "--script", "-" }, stdin: null,
            unprivileged: unprivileged, environment: environment, keepInputOpen: true);
        // The log file is the sign that the copy is up; callers treat the folder as held from then
        // on.
        var log = Path.Combine(data, AppIdentity.LogFileName);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Ends on whichever comes first: the log appears, the child exits, or 30 seconds pass. The
        // assertion after it tells the first from the other two.
        while (!File.Exists(log) && !first.HasExited && DateTime.UtcNow < deadline)
            Thread.Sleep(20);   // waiting on another process to start, not timing the game
        // Standard error is read only from a child that has exited, because ReadToEnd on a running
        // one would wait for it to close the stream.
        Assert.True(File.Exists(log), "the first copy never started: " + (first.HasExited ? first.StandardError.ReadToEnd() : "still starting"));
        return first;
    }

    private static UnixFileMode ModeOf(string path) => File.GetUnixFileMode(path);

    /// <summary>
    /// Each case puts something else at the lock's path. The first copy has to rename it and make a
    /// real lock, and the second has to find that new lock held. The second value is what stat
    /// calls the thing once it has been moved.
    /// </summary>
    [Theory]
    [InlineData("pipe", "fifo")]
    [InlineData("link to a file", "symbolic link")]
    [InlineData("link to nothing", "symbolic link")]
    [InlineData("folder", "directory")]
    [InlineData("device", "character special file")]
    [InlineData("file that may not be read", "regular empty file")]
    public void Anything_but_a_lock_file_at_the_lock_is_moved_aside_and_the_second_copy_is_still_kept_out(string what, string asideKind)
    {
        // Run as a user whom file modes bind (nobody, when the tests run as root) in a folder open to it.
        var data = OpenFolder("data");
        var home = OpenFolder("home");
        var lockFile = Path.Combine(data, DataFolderLock.FileName);
        // Lies outside the data folder as the target of one link case. If the program wrote or
        // changed modes through the link instead of renaming the link itself, this is the file
        // that would suffer.
        var outside = Path.Combine(root, "precious.txt");
        File.WriteAllText(outside, "the player's own file");
        switch (what)
        {
            case "pipe": Tool("mkfifo", lockFile); break;
            case "link to a file": File.CreateSymbolicLink(lockFile, outside); break;
            case "link to nothing": File.CreateSymbolicLink(lockFile, Path.Combine(root, "nowhere")); break;
            // Makes the lock path a folder with another inside it, so it is not empty and a plain
            // remove would fail; renaming works all the same.
            case "folder": Directory.CreateDirectory(Path.Combine(lockFile, "inside")); break;
            case "device":
                if (!ProgramChild.IsRoot)
                {
                    output.WriteLine("Not root: no device node can be made, so this case was left out.");
                    return;
                }
                // The letter c asks for a character device, and the two numbers are its major and
                // minor. Only root may make one, hence the early return above.
                Tool("mknod", lockFile, "c", "1", "3");
                break;
            default:
                // The player's own (another user's is never moved: that user's copy may hold it).
                File.WriteAllText(lockFile, "");
                // With no mode bits even the owner cannot open the file. As root the owner is then
                // changed to nobody, the user both copies run as; otherwise the file already
                // belongs to the user running the tests.
                File.SetUnixFileMode(lockFile, UnixFileMode.None);
                if (ProgramChild.IsRoot)
                    Tool("chown", ProgramChild.Nobody.ToString(System.Globalization.CultureInfo.InvariantCulture), lockFile);
                break;
        }
        void Home(IDictionary<string, string?> env) => env["HOME"] = home;

        using var first = StartHolding(data, unprivileged: true, environment: Home);
        var second = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n', NewGameToStage2),
            unprivileged: true, environment: Home);
        // The first copy is ended before any assertion, so a failing one cannot leave it running;
        // the using declaration only releases the handle and does not stop the process.
        first.Kill();
        first.WaitForExit();

        Assert.True(second.ExitCode == Program.AlreadyRunningExitCode, $"{what}: exit {second.ExitCode}\n{second.Stderr}\n{second.Stdout}");
        Assert.Equal(new[] { DataFolderLock.AlreadyRunningMessage(data) }, second.StderrLines);
        Assert.False(File.Exists(Path.Combine(data, FilePlayerPrefs.FileName)));
        // Exactly one moved entry means that the second copy did not push the first one's fresh
        // lock aside as well.
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, DataFolderLock.FileName + ".broken-*"));
        // Without -L, stat describes a link and not its target, so both link cases report
        // "symbolic link".
        Assert.Equal(asideKind, Tool("stat", "-c", "%F", aside));
        Assert.Equal("regular empty file", Tool("stat", "-c", "%F", lockFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, ModeOf(lockFile));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
        var said = Assert.Single(File.ReadAllLines(Path.Combine(data, AppIdentity.LogFileName)), l => l.Contains("Lock file", StringComparison.Ordinal));
        // The unreadable file is reported by what may not be done with it, the other cases by what
        // they are, so the expected wording turns on the case.
        Assert.Contains($"Lock file {lockFile} {(what == "file that may not be read" ? "may not be opened" : "is a")}", said);
        Assert.Contains($"; moved to {aside}; a fresh lock is taken.", said);
    }

    [Fact]
    public void A_lock_that_can_be_neither_had_nor_moved_aside_refuses_the_start_in_one_sentence()
    {
        if (!ProgramChild.IsRoot)
        {
            output.WriteLine("Not root: a pipe of another user's cannot be put there, so this was left out.");
            return;
        }
        // Open to all but sticky, as /tmp is: the player may make files there, never move another user's.
        var data = OpenFolder("data");
        // 0x3FF is octal 1777: the 0777 that OpenFolder gave plus the sticky bit, under which only
        // the owner of an entry, the owner of the folder or root may rename or remove it.
        File.SetUnixFileMode(data, (UnixFileMode)0x3FF);
        var lockFile = Path.Combine(data, DataFolderLock.FileName);
        // Made by root, so the unprivileged child can neither use the pipe as a lock nor rename
        // it.
        Tool("mkfifo", lockFile);

        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n', NewGameToStage2),
            unprivileged: true, environment: env => env["HOME"] = OpenFolder("home"));

        // The same exit code as for a folder already in use; only the sentence tells the two
        // refusals apart.
        Assert.Equal(Program.AlreadyRunningExitCode, run.ExitCode);
        var sentence = Assert.Single(run.StderrLines);
        Assert.Equal(DataFolderLock.NoLockMessage(data, $"{lockFile} is a pipe and cannot be moved aside"), sentence);
        Assert.Equal("", run.Stdout);
        // The pipe is the only entry: a refused start leaves no log, no settings and no half-made
        // lock behind.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    /// <summary>An opener on PATH that writes down each call: its argument count, then each argument on its own line.</summary>
    private string RecordingOpener(string record)
    {
        var bin = Path.Combine(root, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        // The braces send both outputs through one append. A call with the single link u adds "1"
        // and then "u"; a link split at a space would show up as a count of 2.
        File.WriteAllText(opener, $"#!/bin/sh\n{{ echo \"$#\"; printf '%s\\n' \"$@\"; }} >> '{record}'\n");
        // 0x1ED is octal 0755; without the execute bits the script could not be started from PATH.
        File.SetUnixFileMode(opener, (UnixFileMode)0x1ED);
        return bin;
    }

    /// <summary>
    /// Opens four links in a fixed order: the privacy page, the tweet, the mail and the store page
    /// behind the review panel. It starts with Continue and ends on a stage 8 ending, so callers
    /// save a later playthrough at stage 8 first.
    /// </summary>
    private static string LinksScript => string.Join('\n', PlayScript.Continue().Concat(new[]
    {
        "press TapMenu", "wait 1", "press TapPlivacyPolicy", "press TapMenuTwitter", "press SendMail", "press EndMenu", "wait 1",
    })
        // A later playthrough's 3301 ends on the review panel.
        .Concat(PlayScript.Dial("3301")).Concat(new[] { "wait 3.5", "press TapSkip", "wait 60", "press TouchReview", "wait 1", "quit" }));

    [Fact]
    public void With_open_links_every_link_reaches_the_system_opener_the_privacy_page_and_the_web_store_page_included()
    {
        var data = Path.Combine(root, "data");
        ProgramChild.WriteSettings(data, 8, firstRoute: false);
        var record = Path.Combine(root, "opened.txt");
        var bin = RecordingOpener(record);
        // One planted in the folder the game is started from, and one in a relative PATH entry: neither may run.
        var cwd = OpenFolder("cwd");
        var planted = Path.Combine(root, "planted.txt");
        // The first folder is the child's current one, the second is what "rel" in PATH means from
        // there. As "rel" comes first in PATH, a search that honoured relative entries would find
        // the planted script before the recorder.
        foreach (var dir in new[] { cwd, Path.Combine(cwd, "rel") })
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "xdg-open"), $"#!/bin/sh\necho \"$0\" >> '{planted}'\n");
            File.SetUnixFileMode(Path.Combine(dir, "xdg-open"), (UnixFileMode)0x1ED);
        }

        // The recorder's folder comes before the machine's own PATH, so an xdg-open installed
        // there is not reached.
        var run = ProgramChild.Run(new[] { "--headless", "--open-links", "--data-dir", data, "--script", "-" }, LinksScript,
            environment: env => env["PATH"] = "rel:" + bin + ":" + env["PATH"], timeoutSeconds: 120, workingDirectory: cwd);

        AssertRanCleanly(run);
        // The comparison minds case: "Link" starts the program's remarks about opening links,
        // while "link " starts the line printed for each one.
        Assert.DoesNotContain(run.StdoutLines, l => l.StartsWith("Link", StringComparison.Ordinal));
        // Cuts off the five characters of "link ", leaving the bare address to compare with what
        // the opener was given.
        var printed = run.StdoutLines.Where(l => l.StartsWith("link ", StringComparison.Ordinal)).Select(l => l[5..]).ToArray();
        var privacy = new Uri(Path.Combine(Path.GetDirectoryName(DesktopProgram.Dll)!, "assets", "privacy", "index.html")).AbsoluteUri;
        Assert.Equal(4, printed.Length);
        Assert.Equal(privacy, printed[0]);
        Assert.StartsWith("https://twitter.com/intent/tweet?text=", printed[1]);
        Assert.StartsWith("mailto:support@quorvel.jp?subject=", printed[2]);
        Assert.Equal("https://play.google.com/store/apps/details?id=jp.quorvel.fax", printed[3]);

        // The opener runs on its own; give it the time a process takes to start.
        var expected = string.Join('\n', printed.Select(p => "1\n" + p)) + "\n";
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Waiting for the file alone is not enough, since it exists as soon as the first opener
        // writes. The length tells when all four calls are in; after 20 seconds the comparison
        // below fails with what did arrive.
        while ((!File.Exists(record) || File.ReadAllText(record).Length < expected.Length) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        // The openers are separate processes and may finish in any order, so the lines are sorted
        // on both sides before they are compared.
        Assert.Equal(expected.Split('\n').Order(), File.ReadAllText(record).Split('\n').Order());
        Assert.False(File.Exists(planted), "a planted opener ran: " + (File.Exists(planted) ? File.ReadAllText(planted) : ""));
    }

    [Fact]
    public void Without_an_opener_on_the_system_one_line_says_so_and_the_game_plays_on()
    {
        var data = Path.Combine(root, "data");
        ProgramChild.WriteSettings(data, 8, firstRoute: false);
        // An empty folder as the whole PATH hides any opener the machine has.
        var empty = Path.Combine(root, "empty-bin");
        Directory.CreateDirectory(empty);

        var run = ProgramChild.Run(new[] { "--headless", "--open-links", "--data-dir", data, "--script", "-" }, LinksScript,
            environment: env => env["PATH"] = empty, timeoutSeconds: 120);

        AssertRanCleanly(run);
        Assert.Equal(4, run.StdoutLines.Count(l => l.StartsWith("link ", StringComparison.Ordinal)));
        // Four links are printed but the remark comes only once, so it is not repeated for each
        // link that could not be opened.
        Assert.Equal(new[] { SystemLinkOpener.NoOpenerMessage }, run.StdoutLines.Where(l => l.StartsWith("Links", StringComparison.Ordinal)));
        // The ending was played to its review screen, which is when it saves.
        var prefs = new FilePlayerPrefs(data);
        Assert.Equal((8, 0), (prefs.GetInt("storyNumber"), prefs.GetInt("isFirstRoute")));
    }

    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Theory]
    [InlineData(DataFolderLock.FileName)]
    [InlineData(AppIdentity.LogFileName)]
    public void A_hard_link_at_the_lock_or_the_log_is_set_aside_and_the_file_it_shares_is_left_as_it_was(string name)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        var outside = Path.Combine(root, "precious.txt");
        File.WriteAllText(outside, "the player's own file\n");
        // 0x1A4 is octal 0644. It differs from the 0600 the game gives its files, so a mode set
        // through the shared file would be noticed.
        File.SetUnixFileMode(outside, (UnixFileMode)0x1A4);
        var path = Path.Combine(data, name);
        Tool("ln", outside, path);
        // Confirms that ln made a second name for the same file and not a copy: the link count is
        // 2 before the program runs.
        Assert.Equal("2", Tool("stat", "-c", "%h", outside));

        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n', NewGameToStage2));

        AssertRanCleanly(run);
        Assert.Equal("the player's own file\n", File.ReadAllText(outside));
        Assert.Equal((UnixFileMode)0x1A4, ModeOf(outside));
        var aside = Assert.Single(Directory.GetFiles(data, name + ".broken-*"));
        // A fresh file of the game's own in its place, with no other name; the player's file keeps the aside's.
        Assert.Equal(("1", "2"), (Tool("stat", "-c", "%h", path), Tool("stat", "-c", "%h", outside)));
        // Equal inode numbers show that the old name was renamed; a copy with the same text would
        // have a number of its own.
        Assert.Equal(Tool("stat", "-c", "%i", outside), Tool("stat", "-c", "%i", aside));
        Assert.Equal(OwnerReadWrite, ModeOf(path));
        // When the log itself was the hard link, this line stands in the fresh log, so the notice
        // has to be written after the move.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, AppIdentity.LogFileName)),
            l => l.Contains($"{path} has other names besides this one (a hard link); moved to {aside}", StringComparison.Ordinal));
        Assert.Equal(2, new FilePlayerPrefs(data).GetInt("storyNumber"));
    }

    [Fact]
    public void In_a_shared_folder_without_the_sticky_bit_another_users_copy_never_moves_a_held_lock_aside()
    {
        if (!ProgramChild.IsRoot)
        {
            output.WriteLine("Not root: no second user can be had, so this was left out.");
            return;
        }
        // Open to all and not sticky: anyone may rename anything in it.
        var data = OpenFolder("shared");
        var lockFile = Path.Combine(data, DataFolderLock.FileName);
        var home = OpenFolder("home");
        using var first = StartHolding(data, unprivileged: true, environment: env => env["HOME"] = home);
        const int otherUser = 54321;
        var second = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n', NewGameToStage2),
            asUser: otherUser, environment: env => env["HOME"] = home);
        // Read before the kill, after which HasExited would be true in any case. It shows that the
        // lock was still held all the while the second copy ran.
        var firstStillHolds = !first.HasExited;
        first.Kill();
        first.WaitForExit();

        Assert.True(firstStillHolds, "the first copy ended early");
        Assert.True(second.ExitCode == Program.AlreadyRunningExitCode, $"exit {second.ExitCode}\n{second.Stderr}\n{second.Stdout}");
        // The held lock has mode 0600 and belongs to nobody, so the other user cannot open it even
        // to see whether it is in use. That is why the sentence speaks of the owner and not of a
        // running copy.
        Assert.Equal(new[] { DataFolderLock.NoLockMessage(data, $"{lockFile} belongs to another user and may not be opened") },
            second.StderrLines);
        Assert.Empty(Directory.GetFileSystemEntries(data, "*.broken-*"));
        Assert.Equal(ProgramChild.Nobody.ToString(System.Globalization.CultureInfo.InvariantCulture), Tool("stat", "-c", "%u", lockFile));
        Assert.False(File.Exists(Path.Combine(data, FilePlayerPrefs.FileName)));
    }

    /// <summary>
    /// A umask takes bits away when something is made. Under 0400 a folder asked for as 0700 comes
    /// out as 0300 and a file asked for as 0600 as 0200; under 0777 nothing is left. The modes
    /// expected below therefore need setting after creation.
    /// </summary>
    [Theory]
    [InlineData("0400")]
    [InlineData("0200")]
    [InlineData("0777")]
    public void Under_a_umask_that_masks_the_owners_own_bits_the_data_folder_and_its_files_stay_the_owners_to_use(string umask)
    {
        // As a user whom file modes bind (root passes them all).
        var data = Path.Combine(OpenFolder("share"), "Quorvel");
        var home = OpenFolder("home");
        var args = new[] { "--headless", "--data-dir", data, "--script", "-" };
        var run = ProgramChild.Run(args, string.Join('\n', NewGameToStage2), unprivileged: true,
            environment: env => env["HOME"] = home, shell: "umask " + umask);

        AssertRanCleanly(run);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, ModeOf(data));
        foreach (var name in new[] { DataFolderLock.FileName, FilePlayerPrefs.FileName, AppIdentity.LogFileName })
            Assert.True(ModeOf(Path.Combine(data, name)) == OwnerReadWrite, $"{name}: {ModeOf(Path.Combine(data, name))}");
        Assert.Empty(Directory.GetFileSystemEntries(data, "*.broken-*"));
        Assert.DoesNotContain(run.StdoutLines, l => l.Contains("could not be saved", StringComparison.Ordinal));

        // The next start reads what this one saved.
        var again = ProgramChild.Run(args, string.Join('\n', PlayScript.Continue().Append("quit")), unprivileged: true,
            environment: env => env["HOME"] = home, shell: "umask " + umask);
        AssertRanCleanly(again);
        // Stage 2 without a new game shows that the second start could read the saved settings
        // under the same umask.
        Assert.Equal(2, ProgramChild.States(again.StdoutLines).Single().GetProperty("stage").GetInt32());
        Assert.Empty(Directory.GetFileSystemEntries(data, "*.broken-*"));
    }

    [Fact]
    public void A_data_folder_of_the_players_own_that_lost_its_owners_bits_is_given_them_back()
    {
        var data = Path.Combine(OpenFolder("share"), "Quorvel");
        Directory.CreateDirectory(data);
        if (ProgramChild.IsRoot)
            Tool("chown", ProgramChild.Nobody.ToString(System.Globalization.CultureInfo.InvariantCulture), data);
        // Octal 0050: the group may read and enter, the owner may do nothing. Adding the owner's
        // 0700 gives the 0750 expected after the run, so a plain reset to 0700 would fail.
        File.SetUnixFileMode(data, UnixFileMode.GroupRead | UnixFileMode.GroupExecute);

        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, string.Join('\n', NewGameToStage2),
            unprivileged: true, environment: env => env["HOME"] = OpenFolder("home"));

        AssertRanCleanly(run);
        // The owner's bits back, the rest as the player left them.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute, ModeOf(data));
        Assert.Equal(2, new FilePlayerPrefs(data).GetInt("storyNumber"));
    }

    [Fact]
    public void A_data_folder_variable_that_is_not_UTF8_is_passed_over_in_one_sentence_and_no_folder_of_a_changed_name_is_made()
    {
        var home = OpenFolder("home");
        // The shell sets the variable because .NET's environment strings are text and cannot carry
        // a lone bad byte. Its printf turns \377 into the byte 0xFF, which never occurs in UTF-8.
        // XDG_DATA_HOME is removed first so that only the shell's value counts.
        var run = ProgramChild.Run(new[] { "--headless", "--script", "-" }, string.Join('\n', NewGameToStage2),
            environment: env =>
            {
                env["HOME"] = home;
                env.Remove("XDG_DATA_HOME");
            },
            shell: $"XDG_DATA_HOME=\"$(printf '{root}/data\\377')\"; export XDG_DATA_HOME");

        AssertRanCleanly(run);
        Assert.Single(run.StdoutLines, l => l == DataFolder.NotTextMessage("XDG_DATA_HOME"));
        // A decoder puts U+FFFD in place of a bad byte, so a folder made from the decoded value
        // would carry that character or at least start with "data".
        Assert.DoesNotContain(Directory.GetFileSystemEntries(root), e => e.Contains('\uFFFD') || Path.GetFileName(e).StartsWith("data", StringComparison.Ordinal));
        // With the variable passed over, the save lands in the default place under HOME.
        Assert.Equal(2, new FilePlayerPrefs(Path.Combine(home, ".local", "share", "Quorvel")).GetInt("storyNumber"));
    }
}

using System.Diagnostics;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>
/// The real program where the machine works against it: stop signals, scripts piped in slowly or endlessly, a write
/// limit, pipes where files should be, saves that cannot be written.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(nameof(HostileMachineTests))]
public class HostileMachineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder, and Dispose removes it with whatever the child wrote.
    /// </summary>
    private readonly string root = DesktopProgram.TempDir();

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Runs a system tool to its end and fails the test on a nonzero exit code, so a missing pipe
    /// or unsent signal is not mistaken for a fault of the program.
    /// </summary>
    private static void Tool(string name, params string[] args)
    {
        using var p = Process.Start(name, args);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)} failed");
    }

    /// <summary>Waits for a line that satisfies <paramref name="wanted"/> on the child's output, or fails.</summary>
    private static string ReadUntil(Process p, Func<string, bool> wanted, List<string> seen, int seconds = 60)
    {
        // ReadLine blocks for as long as the child is silent, so it runs in a task that can be
        // waited on with a limit.
        var reading = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                // Lines passed over are kept too: they go into the failure message, and tests look
                // through them afterwards. Calls that share one list also build up a single record
                // of the output.
                seen.Add(line);
                if (wanted(line))
                    return line;
            }
            return null;
        });
        Assert.True(reading.Wait(TimeSpan.FromSeconds(seconds)), "no such line came: " + string.Join('\n', seen));
        // Null means the child closed its output without the wanted line, a different failure from
        // the timeout above.
        return reading.Result ?? throw new Xunit.Sdk.XunitException("the output ended first: " + string.Join('\n', seen));
    }

    [Fact]
    public void A_piped_script_runs_each_line_as_it_arrives_while_the_pipe_stays_open()
    {
        var data = Path.Combine(root, "data");
        using var p = ProgramChild.Start(new[] { "--headless", "--data-dir", data, "--script", "-" }, stdin: null, keepInputOpen: true);
        var seen = new List<string>();
        p.StandardInput.WriteLine("wait 2");
        p.StandardInput.WriteLine("state");
        p.StandardInput.Flush();
        // The pipe is still open here, so a program that read its input to the end before starting
        // would never print this line.
        var first = ReadUntil(p, l => l.StartsWith("state ", StringComparison.Ordinal), seen);
        Assert.Equal("Title", ProgramChild.States([first]).Single().GetProperty("scene").GetString());
        // A line past the limit is refused as any unreadable line is, and the next one still runs.
        p.StandardInput.WriteLine("wait " + new string('1', 3 * ScriptSource.MaxLineChars));
        // Starts with the escape character of a terminal command. Echoed as it is, it could act on
        // the terminal of whoever runs the game, so the message must spell it as \x1B.
        p.StandardInput.WriteLine("\u001b[2Jstate");
        p.StandardInput.WriteLine("state");
        p.StandardInput.Flush();
        ReadUntil(p, l => l.StartsWith("state ", StringComparison.Ordinal), seen);
        // The end of the input ends the script, and with it the run, without a "quit".
        p.StandardInput.Close();
        Assert.True(p.WaitForExit(30_000), "the run did not end with its input");
        Assert.Equal(0, p.ExitCode);
        Assert.Contains($"script line 3: cannot read 'wait {new string('1', 55)}…' (longer than {ScriptSource.MaxLineChars} characters)", seen);
        Assert.Contains("script line 4: cannot read '\\x1B[2Jstate'", seen);
        Assert.DoesNotContain(seen, l => l.Contains('\u001b'));
    }

    /// <summary>
    /// Two of the codes follow the shell's habit of 128 plus the signal number: 130 for SIGINT (2)
    /// and 129 for SIGHUP (1). SIGTERM counts as a normal end and gives 0.
    /// </summary>
    [Theory]
    [InlineData("SIGTERM", 0)]
    [InlineData("SIGINT", 130)]
    [InlineData("SIGHUP", 129)]
    public void A_stop_signal_ends_a_headless_run_at_once_with_the_lock_let_go(string signal, int exitCode)
    {
        var data = Path.Combine(root, "data");
        var script = Path.Combine(root, "long.txt");
        // The second wait is far longer than the test allows, so within its time limits the run
        // can end only through the signal.
        File.WriteAllText(script, "state\nwait 80000\nstate\n");
        using var p = ProgramChild.Start(new[] { "--headless", "--data-dir", data, "--script", script }, stdin: null);
        var seen = new List<string>();
        // The signal is sent after the first state line, when the script is surely running and the
        // folder is in use.
        ReadUntil(p, l => l.StartsWith("state ", StringComparison.Ordinal), seen);
        // Sent with the kill tool because Process.Kill ends a process by force, which would leave
        // the program no chance to clean up.
        Tool("kill", "-s", signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(p.WaitForExit(5_000), $"{signal} did not end the run");
        Assert.Equal(exitCode, p.ExitCode);
        Assert.Equal("", p.StandardError.ReadToEnd());
        Assert.Single(seen);
        // The next copy takes the folder at once.
        var next = ProgramChild.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, "state\n");
        Assert.Equal(0, next.ExitCode);
    }

    [Theory]
    [InlineData("folder", "is a folder, not a file of commands")]
    [InlineData("missing", "does not exist")]
    [InlineData("link to nothing", "is a link to nothing")]
    public void A_script_that_cannot_be_opened_is_named_in_one_sentence_with_exit_66(string what, string words)
    {
        // For "missing" nothing is created at this path, so it falls through both branches below.
        var script = Path.Combine(root, "script");
        if (what == "folder")
            Directory.CreateDirectory(script);
        else if (what == "link to nothing")
            File.CreateSymbolicLink(script, Path.Combine(root, "nowhere"));
        var run = ProgramChild.Run(new[] { "--headless", "--data-dir", Path.Combine(root, "data"), "--script", script }, null);
        Assert.Equal(66, run.ExitCode);
        // Compares the whole error output, so an extra line such as a stack trace fails the test.
        Assert.Equal(new[] { $"The script {script} {words}; nothing was played." }, run.StderrLines);
    }

    /// <summary>Starts the windowed program on a virtual display; its process id is written to a file before it starts.</summary>
    private (Process xvfb, int game, WindowSlots.Lease slot) StartWindowed(string[] args, string setup = "true")
    {
        var slot = WindowSlots.Take();
        var info = new ProcessStartInfo(DesktopProgram.FindOnPath("xvfb-run"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in slot.XvfbArguments())
            info.ArgumentList.Add(a);
        var pidFile = Path.Combine(root, "game.pid");
        // A runner started in the background hands its children SIGINT ignored, as shells do; the game keeps that.
        foreach (var a in new[] { "sh", "-c", setup + " && echo $$ > \"$0\" && exec env --default-signal=INT,TERM,HUP dotnet \"$@\"", pidFile, DesktopProgram.Dll })
            info.ArgumentList.Add(a);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        var xvfb = Process.Start(info)!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(pidFile) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);   // waiting on another process to start, not timing the game
        var text = File.Exists(pidFile) ? File.ReadAllText(pidFile).Trim() : "";
        Assert.True(text.Length > 0, "the windowed program never started");
        return (xvfb, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture), slot);
    }

    [Theory, Trait(Speed.Name, Speed.Window)]
    [InlineData("SIGTERM", 0)]
    [InlineData("SIGINT", 130)]
    [InlineData("SIGHUP", 129)]
    public void A_stop_signal_ends_a_windowed_run_at_once_with_the_windows_place_saved(string signal, int exitCode)
    {
        var data = Path.Combine(root, "data");
        var script = Path.Combine(root, "long.txt");
        File.WriteAllText(script, "wait 1\nstate\nwait 80000\n");
        var (xvfb, game, slot) = StartWindowed(new[] { "--data-dir", data, "--script", script });
        using (slot)
        using (xvfb)
        {
            var seen = new List<string>();
            ReadUntil(xvfb, l => l.StartsWith("state ", StringComparison.Ordinal), seen);
            // No geometry file yet, so the one read at the end must have been written while
            // stopping.
            Assert.False(File.Exists(Path.Combine(data, WindowGeometryFile.FileName)));
            // Goes to the game's own process id; xvfb is the wrapper around it and would not pass
            // on the same thing.
            Tool("kill", "-s", signal, game.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A loaded test machine may take long to let the window go; on a quiet one it takes a fraction of a second.
            Assert.True(xvfb.WaitForExit(30_000), $"{signal} did not end the windowed run");
            // xvfb-run ends with the exit code of the command it ran, so this is the game's code.
            Assert.Equal(exitCode, xvfb.ExitCode);
        }
        // Read after the process has ended, when the file must be complete.
        Assert.Contains("\"fullscreen\":false", File.ReadAllText(Path.Combine(data, WindowGeometryFile.FileName)));
        var log = File.ReadAllText(Path.Combine(data, AppIdentity.LogFileName));
        Assert.Contains("Window closed", log);
    }

    [Fact, Trait(Speed.Name, Speed.Window)]
    public void Under_a_write_limit_a_screenshot_fails_with_a_note_and_no_stray_file_and_a_pipe_is_never_shot_into()
    {
        var data = Path.Combine(root, "data");
        var pictures = Path.Combine(root, "home", "Pictures", "Quorvel");
        Directory.CreateDirectory(pictures);
        // A pipe where the user's folder list would be: never waited on.
        var config = Path.Combine(root, "config");
        Directory.CreateDirectory(config);
        Tool("mkfifo", Path.Combine(config, "user-dirs.dirs"));
        var fifo = Path.Combine(root, "shot.fifo");
        Tool("mkfifo", fifo);
        var script = Path.Combine(root, "run.txt");
        File.WriteAllText(script, $"wait 2\nkey F12\nwait 1\nstate\nshot {fifo}\nstate\nquit\n");
        // 64 KB: the log and the small files fit, a screenshot does not. The runtime's own doubly mapped code
        // memory is a file as large as a few megabytes; without it the runtime starts under any limit.
        var run = DesktopProgram.Run(["--fixed-step", "--data-dir", data, "--script", script], virtualDisplay: true,
            displaySetup: "ulimit -f 128", environment: env =>
            {
                env["DOTNET_EnableWriteXorExecute"] = "0";
                env["HOME"] = Path.Combine(root, "home");
                env["XDG_CONFIG_HOME"] = config;
                env.Remove("XDG_PICTURES_DIR");
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");
        Assert.Contains(run.StdoutLines, l => l.StartsWith($"A screenshot could not be saved to {pictures} (", StringComparison.Ordinal));
        var states = ProgramChild.States(run.StdoutLines);
        Assert.Equal(Quorvel.Game.lang.Japanese.Texts.ScreenshotFailed, states[0].GetProperty("note").GetString());
        Assert.Contains($"shot: {fifo} is a pipe, not a regular file; nothing was written", run.StdoutLines);
        Assert.Equal(2, states.Count);
        Assert.Empty(Directory.GetFileSystemEntries(pictures));
    }

    [Fact, Trait(Speed.Name, Speed.Window)]
    public void A_save_that_cannot_be_written_is_told_once_on_screen()
    {
        // A file where the data folder's parent should be: every save fails, whoever runs the game.
        var blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "");
        var data = Path.Combine(blocked, "data");
        var script = Path.Combine(root, "run.txt");
        File.WriteAllText(script, string.Join('\n', new[] { "wait 0.5", "state", PlayScript.PastTheOpening, "press TapButton 1", "wait 0.5",
                "state", $"shot {root}/note.png", "wait 5", "press TapZoomBack" }
            .Concat(PlayScript.Dial("0000")).Concat(new[] { "wait 1", "state", "quit" })));
        // A screen wide enough for the note to stand beside the canvas (a narrower window puts it high on the canvas).
        var run = DesktopProgram.Run(["--fixed-step", "--data-dir", data, "--script", script], virtualDisplay: true, screen: "1920x1080");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");
        var states = ProgramChild.States(run.StdoutLines);
        Assert.Equal(3, states.Count);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, states[0].GetProperty("note").ValueKind);
        Assert.Equal(Quorvel.Game.lang.Japanese.Texts.SaveFailed, states[1].GetProperty("note").GetString());
        // The second failing save (stage 2) says nothing more on screen.
        Assert.Equal(2, states[2].GetProperty("stage").GetInt32());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, states[2].GetProperty("note").ValueKind);
        Assert.Single(run.StdoutLines, l => l.StartsWith("Settings could not be saved", StringComparison.Ordinal));
        // The note is drawn: the fax paper's colour in the bar beside the canvas.
        var png = DecodedPng.Read(Path.Combine(root, "note.png"));
        var vp = Viewport.Fit(png.Width, png.Height);
        var paper = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = vp.X + vp.Width; x < png.Width; x++)
                if (png.At(x, y) is var (r, g, b, _) && r > 200 && g > 200 && b > 180)
                    paper++;
        Assert.True(paper > 1000, $"only {paper} pixels of the note in the bar");
    }

    [Fact, Trait(Speed.Name, Speed.Window)]
    public void A_language_choice_that_cannot_be_saved_is_told_on_screen_as_a_failed_save_of_the_game_is()
    {
        // Nothing but the language is written on the title: without the note the player would never know.
        var blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "");
        var script = Path.Combine(root, "run.txt");
        File.WriteAllText(script, string.Join('\n', new[] { PlayScript.PastTheOpening, "state", "press TapLanguage 1", "wait 0.5", "state",
            "press TapLanguage 0", "wait 0.5", "state", "quit" }));
        var run = DesktopProgram.Run(["--fixed-step", "--lang", "ja", "--data-dir", Path.Combine(blocked, "data"), "--script", script],
            virtualDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");
        var states = ProgramChild.States(run.StdoutLines);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, states[0].GetProperty("note").ValueKind);
        Assert.Equal(Quorvel.Game.lang.English.Texts.SaveFailed, states[1].GetProperty("note").GetString());
        Assert.Single(run.StdoutLines, l => l.StartsWith("The language could not be saved", StringComparison.Ordinal));
        Assert.DoesNotContain(run.StdoutLines, l => l.StartsWith("Settings could not be saved", StringComparison.Ordinal));
    }
}

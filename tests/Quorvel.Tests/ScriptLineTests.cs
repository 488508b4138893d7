/*
 * Checks how script lines are read, carried out or refused, and what is printed for them. Play
 * runs a script against a game prepared by FaxPlay and returns the printed lines; State parses a
 * state line's JSON, so a command's effect, or the lack of one, shows between the states printed
 * before and after it. ScriptSource is tested by itself, with endless input and with an overlong
 * line. The last two tests cover an output that cannot be written to, first in process through
 * ClosedPipe, then by starting the real program.
 */
using System.Text;
using System.Text.Json;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Script lines: each command exactly as written, everything else refused without effect.</summary>
public class ScriptLineTests
{

    private static (string[] lines, TestGame g) Play(TestGame g, string script, TextWriter? output = null)
    {
        var writer = output ?? new StringWriter();
        var runner = new ScriptRunner(g.Engine, new TestScriptHost(g.Session), script.Split('\n'), writer);
        // The limit of 3600 frames turns a script that never ends into a failed assertion. Empty
        // output lines are dropped below, so callers can count what was printed.
        g.Host.RunScript(runner, maxFrames: 60 * 60);
        Assert.True(runner.Finished, "the script did not end");
        return (writer.ToString()!.Split('\n', StringSplitOptions.RemoveEmptyEntries), g);
    }

    private static JsonElement State(string line) => JsonDocument.Parse(line["state ".Length..]).RootElement;

    /// <summary>
    /// The cases cover non-finite and negative numbers, a decimal comma, missing and surplus
    /// arguments, non-integers where a whole number is needed, a misspelt command and the wrong
    /// letter case.
    /// </summary>
    [Theory]
    [InlineData("wait NaN")]
    [InlineData("wait inf")]
    [InlineData("wait -Infinity")]
    [InlineData("wait -1")]
    [InlineData("wait 1,5")]
    [InlineData("wait")]
    [InlineData("wait 1 2")]
    [InlineData("press TapNumber abc")]
    [InlineData("press TapNumber 1.0")]
    [InlineData("press TapNumber 1e0")]
    [InlineData("press TapNumber 1 2 3")]
    [InlineData("press")]
    [InlineData("click 10")]
    [InlineData("click 10 NaN")]
    [InlineData("click 10 20 30")]
    [InlineData("drag 1 2 3")]
    [InlineData("wheel 1 2")]
    [InlineData("wheel inf 500 500")]
    [InlineData("hover x 3")]
    [InlineData("pad Start")]
    [InlineData("pad")]
    [InlineData("key")]
    [InlineData("key Enter Enter")]
    [InlineData("tap a b")]
    [InlineData("shot")]
    [InlineData("state now")]
    [InlineData("tree all")]
    [InlineData("quit later")]
    [InlineData("presss TapNumber 1")]
    [InlineData("STATE")]
    public void A_line_that_is_not_exactly_a_command_is_named_and_does_nothing(string bad)
    {
        var g = FaxPlay.AtStage(2);
        // With the keypad open, TapNumber has visible controls, so a press wrongly accepted could
        // type a digit and show up in the second state.
        g.Tap("TapInputNumber");
        g.Run(0.5f);
        var (lines, _) = Play(g, $"state\n{bad}   # a comment\nstate");
        Assert.Equal(3, lines.Length);
        // The quoted text stops before the spaces and the comment, so both are cut off before the
        // line is judged. That a second state follows shows that a refusal does not end the
        // script.
        Assert.Equal($"script line 2: cannot read '{bad}'", lines[1]);
        // No frame passed and nothing was typed, pressed or zoomed.
        Assert.Equal(State(lines[0]).ToString(), State(lines[2]).ToString());
    }

    [Theory]
    [InlineData("wait 1e30")]
    [InlineData("wait 86401")]
    [InlineData("wait 3.4e38")]
    public void A_wait_beyond_what_a_run_can_reach_is_refused_and_does_nothing(string wait)
    {
        var g = FaxPlay.AtStage(2);
        var (lines, _) = Play(g, $"state\n{wait}\nstate");
        Assert.Equal(3, lines.Length);
        // 86401 is one second over the limit, and 3.4e38 still fits in a float. Such waits are
        // readable numbers, so they get the message naming the limit, unlike "wait inf" in the
        // test above.
        Assert.Equal($"script line 2: cannot read '{wait}' (a wait is at most 86400 seconds)", lines[1]);
        Assert.Equal(State(lines[0]).ToString(), State(lines[2]).ToString());
    }

    [Theory]
    [InlineData("\u001b[2J\u001b]0;title\u0007", "script line 1: cannot read '\\x1B[2J\\x1B]0;title\\x07'")]
    [InlineData("state \u009b31m", "script line 1: cannot read 'state \\x9B31m'")]
    [InlineData("wait 1\u0000", "script line 1: cannot read 'wait 1\\x00'")]
    [InlineData("tree \u202etxt.exe", "script line 1: cannot read 'tree \\u202Etxt.exe'")]
    // No command holds one, so such a line is never run, even where its words would read as one.
    [InlineData("press \u001b[31mTapItem", "script line 1: cannot read 'press \\x1B[31mTapItem'")]
    [InlineData("tap Main/\u001bc", "script line 1: cannot read 'tap Main/\\x1Bc'")]
    [InlineData("画面 を ください", "script line 1: cannot read '画面 を ください'")]
    public void What_a_script_line_prints_of_itself_has_its_control_characters_escaped(string line, string printed)
    {
        var (lines, _) = Play(FaxPlay.AtStage(2), line);
        Assert.Equal(new[] { printed }, lines);
    }

    /// <summary>Endless lines of a fixed length, counting every character handed out.</summary>
    private sealed class EndlessLines : TextReader
    {
        public const string Line = "# a comment of some length, sent for ever\n";
        /// <summary>
        /// Serves as the count and as the position in the endless text: modulo the line length it
        /// gives the next character. Interlocked access lets the test read it while another thread
        /// is reading input.
        /// </summary>
        private long handed;

        public long Handed => Interlocked.Read(ref handed);

        public override int Read(char[] buffer, int index, int count)
        {
            for (var i = 0; i < count; i++)
                buffer[index + i] = Line[(int)((handed + i) % Line.Length)];
            Interlocked.Add(ref handed, count);
            // The request is filled in full and 0 is never returned, so the reader never meets an
            // end of input.
            return count;
        }
    }

    [Fact]
    public void A_script_source_reads_only_a_little_ahead_of_the_lines_taken_however_much_is_sent()
    {
        var input = new EndlessLines();
        using var stop = new CancellationTokenSource();
        using var source = new ScriptSource(input, stop.Token);
        var taken = 0;
        foreach (var line in source.Lines())
        {
            Assert.Equal(EndlessLines.Line.TrimEnd('\n'), line.Text);
            // The lines held, the one being read and one read buffer at most.
            var bound = (taken + 1 + 256 + 1) * EndlessLines.Line.Length + 4096;
            Assert.True(input.Handed <= bound, $"{input.Handed} characters read for {taken + 1} lines taken");
            if (++taken == 2000)
                break;
        }
        // The input has no end, so the source is told to stop before it is disposed.
        stop.Cancel();
        Assert.Equal(2000, taken);
    }

    [Fact]
    public void A_long_line_is_kept_as_its_start_and_marked_and_the_lines_after_it_come_whole()
    {
        // The long line is five times the limit, and the count of three shows that its excess is
        // discarded, not handed out as more lines. The other two lines check that \r\n counts as
        // one line end and that a last line needs no newline.
        var text = "state\r\n" + new string('x', 5 * ScriptSource.MaxLineChars) + "\nquit";
        using var source = new ScriptSource(new StringReader(text));
        var lines = source.Lines().ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal(new ScriptLine("state", false), lines[0]);
        Assert.True(lines[1].TooLong);
        Assert.Equal(ScriptSource.MaxLineChars, lines[1].Text.Length);
        Assert.Equal(new ScriptLine("quit", false), lines[2]);
        Assert.Null(source.Error);
    }

    [Fact]
    public void The_well_formed_commands_act_and_the_state_line_shows_zoom_focus_and_cursor()
    {
        var g = FaxPlay.AtStage(2);
        g.Run(0.5f);
        // The item button sits at (130, 150) from the top-left; the tray's paper in the middle.
        var (lines, _) = Play(g, string.Join('\n',
            "state", "hover 130 150", "state", "key Tab", "state", "press TapItem", "wait 0.6", "press TapZoom", "wait 0.6",
            "wheel 2 540 900", "state", "drag 540 900 300 700", "state", "key Escape", "wait 0.5", "pad RB", "state",
            "press TapNumber -1", "wait 0.25", "state"));
        var states = lines.Where(l => l.StartsWith("state ", StringComparison.Ordinal)).Select(State).ToArray();
        // A negative argument is a well-formed number; no control has it.
        Assert.Equal(new[] { "press: no visible control for TapNumber -1" }, lines.Where(l => !l.StartsWith("state ", StringComparison.Ordinal)));
        Assert.Equal(7, states.Length);
        Assert.Equal(("arrow", 1.0), (states[0].GetProperty("cursor").GetString(), states[0].GetProperty("zoom").GetDouble()));
        Assert.Equal(JsonValueKind.Null, states[0].GetProperty("focus").ValueKind);
        Assert.Equal("hand", states[1].GetProperty("cursor").GetString());
        Assert.Equal("Main/canvasBack/Back_Menu/Back_Item/ButtonItem", states[2].GetProperty("focus").GetString());
        // Two wheel steps multiply the zoom by 1.25 each: 1.5625, which Math.Round takes to the
        // even 1.562.
        Assert.Equal(Math.Round(1.25 * 1.25, 3), states[3].GetProperty("zoom").GetDouble(), 3);
        // The drag panned the paper and tapped nothing.
        Assert.Equal("Zoom", states[4].GetProperty("status").GetString());
        Assert.Equal(states[3].GetProperty("zoom").GetDouble(), states[4].GetProperty("zoom").GetDouble());
        Assert.Equal("Item", states[5].GetProperty("status").GetString());
        Assert.Equal(1.0, states[5].GetProperty("zoom").GetDouble());
        Assert.Equal(1, g.Game.Papers.itemNumber);
    }

    /// <summary>Standard output whose reader has gone: every write fails as a closed pipe does.</summary>
    private sealed class ClosedPipe : TextWriter
    {
        public int Writes { get; private set; }

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            Writes++;
            throw new IOException("Broken pipe");
        }

        /// <summary>
        /// Sends a whole line through a single Write, so Writes counts attempted lines and not
        /// characters.
        /// </summary>
        public override void WriteLine(string? value) => Write('x');
    }

    [Fact]
    public void A_closed_standard_output_ends_the_run_quietly()
    {
        var g = FaxPlay.AtStage(2);
        var pipe = new ClosedPipe();
        var output = new ScriptOutput(pipe);
        var before = g.Engine.Time.FrameCount;
        var runner = new ScriptRunner(g.Engine, new TestScriptHost(g.Session), new[] { "state", "wait 100", "state", "press TapItem" }, output);
        // The limit lies beyond the 6000 frames that 100 s take at 60 a second, so a run that did
        // wait would show in the returned count.
        var frames = g.Host.RunScript(runner, maxFrames: 60 * 200);
        Assert.True(runner.Finished);
        Assert.True(output.Closed);
        // The first failed write ended it: no 100 s wait, no press.
        Assert.Equal(0, frames);
        Assert.Equal(1, pipe.Writes);
        Assert.Equal(before, g.Engine.Time.FrameCount);
        Assert.Equal(Status.Wait, g.Game.status);
    }

    [Fact]
    public async Task The_real_program_ends_quietly_when_its_standard_output_is_closed()
    {
        // The shell command below needs /bin/sh, so on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var data = DesktopProgram.TempDir();
        var info = new System.Diagnostics.ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started with no standard output at all, as `>&-` leaves it.
        info.ArgumentList.Add("-c");
        // With -c, the arguments after the command become $0 and $1: the program's path and the
        // data directory, quoted so that spaces survive. Because of exec, the program replaces the
        // shell and is itself the process waited for.
        info.ArgumentList.Add("exec dotnet \"$0\" --headless --data-dir \"$1\" --script - >&-");
        info.ArgumentList.Add(DesktopProgram.Dll);
        info.ArgumentList.Add(data);
        using var process = System.Diagnostics.Process.Start(info)!;
        // Reading starts before the wait, so a full error pipe cannot block the program.
        var stderr = process.StandardError.ReadToEndAsync();
        // The first state meets the closed output. A program that carried on would then wait 600 s
        // and miss the 60 s deadline below.
        process.StandardInput.Write("wait 0.5\nstate\nwait 600\nstate\n");
        process.StandardInput.Close();
        Assert.True(process.WaitForExit(60_000), "the run went on after its output was closed");
        Assert.Equal("", await stderr);
        Assert.Equal(0, process.ExitCode);
        Directory.Delete(data, recursive: true);
    }
}

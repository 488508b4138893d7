/*
 * Plays the real program for many rounds on one settings folder, killing it at a chosen output
 * line, at a random time or not at all. Each round works out the positions it can pass through,
 * feeds the matching script to the program, and reads its output to learn how far it showed the
 * player. The settings file must then parse, hold one of those positions, and not lie behind the
 * furthest one shown. What the file holds becomes the start of the next round, so damage would
 * carry forward. The random draws come from one seed, which is printed.
 */
using System.Diagnostics;
using System.Text.Json;
using Quorvel.Runtime;
using Xunit.Abstractions;

namespace Quorvel.Tests;

/// <summary>The real program killed outright while it plays stage advances and the ending's save.</summary>
[Collection(nameof(ReliabilityCrashTests)), Trait(Speed.Name, Speed.Crash)]
public class ReliabilityCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// With the shares used below, 90 rounds plan about 50 kills on a line, 31 on the clock and 9
    /// full runs.
    /// </summary>
    private const int Rounds = 90;

    /// <summary>What a round plays: the saved positions it passes through, in order.</summary>
    private static List<(int stage, bool first)> Positions(int stage, bool first)
    {
        // The index in this list measures progress, so the order matters and no position may occur
        // twice. From stage 6 of the first playthrough it is (6, true), (7, true), (8, true), (1,
        // false); from stage 7 of a later one, (7, false), (8, false).
        var path = new List<(int, bool)>();
        for (var s = stage; s <= 8; s++)
            path.Add((s, first));
        // The ending writes the playthrough and the stage in one step: never the later playthrough at stage 8.
        if (first)
            path.Add((1, false));
        return path;
    }

    private static string Script(int stage, bool first, DateOnly today)
    {
        // Has to take the same steps as Positions: one advance for each stage below 8, then the
        // ending. From stage 8 the loop adds nothing and only the ending is played.
        var lines = new List<string>(PlayScript.Continue());
        for (var s = stage; s < 8; s++)
            lines.AddRange(PlayScript.Advance(s, first, today));
        lines.AddRange(PlayScript.NormalEnding());
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public async Task Killed_at_any_moment_the_settings_file_stays_whole_and_keeps_every_advance_already_shown()
    {
        var seed = ReliabilitySeeds.From("QUORVEL_CRASH_SEED", 20261222);
        output.WriteLine($"seed {seed} (set QUORVEL_CRASH_SEED to replay the same kill plan)");
        // The draws are taken in a fixed order, so adding, removing or moving one changes the plan
        // of the later rounds for the same seed.
        var random = new Random(seed);
        var dir = DesktopProgram.TempDir();
        var file = Path.Combine(dir, FilePlayerPrefs.FileName);
        var saved = (stage: 1, first: true);
        ProgramChild.WriteSettings(dir, saved.stage, saved.first);
        // A first guess at the length of a whole round, which scales the clock kills. Each
        // finished round moves it a fifth of the way to its own time: 0.3 and a round of 0.5 s
        // give 0.34.
        var typicalSeconds = 0.3;
        int killedAtLine = 0, killedAtEnding = 0, killedOnClock = 0, finished = 0, advancesSeen = 0;
        var clock = Stopwatch.StartNew();

        for (var round = 0; round < Rounds; round++)
        {
            var where = $"seed {seed}, round {round}";
            // A quarter of the rounds start from a fresh position. So does a round after (8,
            // false), because a later playthrough's ending leads to no new position and the rounds
            // would stay there.
            if (random.NextDouble() < 0.25 || saved == (8, false))
            {
                saved = (random.Next(1, 9), random.Next(2) == 0);
                ProgramChild.WriteSettings(dir, saved.stage, saved.first);
            }
            var today = DateOnly.FromDateTime(DateTime.Now);
            var path = Positions(saved.stage, saved.first);
            where += $", from stage {saved.stage} {(saved.first ? "first" : "later")} playthrough";

            // Kill on a line the program prints just before it saves, or at a random moment, or not at all.
            var mode = random.NextDouble() switch { < 0.55 => "line", < 0.9 => "clock", _ => "none" };
            // One line for each advance and one for the ending: stage 6 gives 3, stage 8 gives 1.
            // The upper bound of Next is exclusive, hence the + 1 below it.
            var saveLines = 8 - saved.stage + 1;
            var killOnSaveLine = random.Next(1, saveLines + 1);
            var spinMicroseconds = random.Next(0, 3000);
            // Reaches up to 1.2 times a usual round, so some kills come after the program has
            // already ended.
            var killAfterSeconds = random.NextDouble() * typicalSeconds * 1.2;
            where += mode switch
            {
                "line" => $", killed {spinMicroseconds} µs after save line {killOnSaveLine}",
                "clock" => $", killed after {killAfterSeconds:0.000} s",
                _ => ", not killed",
            };

            var started = Stopwatch.StartNew();
            using var p = ProgramChild.Start(new[] { "--headless", "--data-dir", dir, "--script", "-" }, Script(saved.stage, saved.first, today));
            // Read alongside standard output; otherwise a full error pipe could block the program
            // while the loop below waits for its next line.
            var stderr = p.StandardError.ReadToEndAsync();
            Thread? timer = null;
            if (mode == "clock")
            {
                // Needs a thread of its own, since this one is blocked in ReadLine while the
                // program runs.
                timer = new Thread(() =>
                {
                    Thread.Sleep(TimeSpan.FromSeconds(killAfterSeconds));
                    Kill(p);
                });
                timer.Start();
            }
            var lines = new List<string>();
            var saveLinesSeen = 0;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                lines.Add(line);
                if (mode != "line" || !(line.StartsWith("Load faxAnumation_Number: ", StringComparison.Ordinal) || line == "End"))
                    continue;
                if (++saveLinesSeen < killOnSaveLine)
                    continue;
                Spin(spinMicroseconds);
                Kill(p);
                // What it printed before it died is still in the pipe and counts.
            }
            p.WaitForExit();
            // The thread must be done with the process before the end of the round disposes of it.
            timer?.Join();
            var seconds = started.Elapsed.TotalSeconds;
            var errors = await stderr;
            Assert.True(!errors.Contains("   at ", StringComparison.Ordinal), $"{where}: a stack trace\n{errors}");

            var states = ProgramChild.States(lines);
            // Every state line comes after the save of the stage it shows, and most after its paper is on screen.
            var acknowledged = -1;
            // Finds the furthest position the player was shown. With no state line from the main
            // scene it stays at -1, and then the file need only hold some position of the round.
            foreach (var s in states)
            {
                if (s.GetProperty("scene").GetString() != "Main")
                    continue;
                var shown = (s.GetProperty("stage").GetInt32(), s.GetProperty("isFirstRoute").GetBoolean());
                var at = path.IndexOf(shown);
                Assert.True(at >= 0, $"{where}: the game showed {shown}, which this round cannot reach");
                acknowledged = Math.Max(acknowledged, at);
            }
            advancesSeen += Math.Max(0, acknowledged);

            var log = new RecordingLog();
            // Read through the game's own class, where any log line counts as a complaint, and
            // then as plain JSON to be sure that exactly the two expected keys are there.
            var prefs = new FilePlayerPrefs(dir, log);
            Assert.True(log.Lines.Count == 0, $"{where}: the settings file did not read back: {string.Join(" | ", log.Lines)}");
            var raw = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
            Assert.Equal(new[] { "isFirstRoute", "storyNumber" }, raw.EnumerateObject().Select(o => o.Name).Order(StringComparer.Ordinal));
            var onDisk = (stage: prefs.GetInt("storyNumber"), first: prefs.GetInt("isFirstRoute") == 1);
            Assert.True(prefs.GetInt("isFirstRoute") is 0 or 1, $"{where}: isFirstRoute {prefs.GetInt("isFirstRoute")}");
            var index = path.IndexOf(onDisk);
            Assert.True(index >= 0, $"{where}: the file holds {onDisk}, not a position of this round ({string.Join(", ", path)})");
            // The file may be ahead of the screen, since a kill can fall between the save and the
            // display, but not behind it: shown index 1 with file index 2 passes, with file index
            // 0 fails.
            if (index < acknowledged)
                Assert.Fail($"{where}: the game had shown {path[acknowledged]} but the file holds {onDisk}\n{string.Join('\n', lines.TakeLast(12))}");

            if (p.ExitCode == 0)
            {
                // Not killed, or killed too late: the whole round ran and ended on its review screen.
                finished++;
                Assert.Equal(path[^1], onDisk);
                typicalSeconds = 0.8 * typicalSeconds + 0.2 * seconds;
            }
            else if (mode == "line")
            {
                killedAtLine++;
                if (killOnSaveLine == saveLines)
                    killedAtEnding++;
            }
            else
                killedOnClock++;
            Assert.False(saved.first && onDisk == (8, false), $"{where}: the ending's save was torn: a later playthrough at stage 8");
            saved = onDisk;
        }

        output.WriteLine($"{Rounds} rounds in {clock.Elapsed.TotalSeconds:0.0} s: {killedAtLine} killed at a save line ({killedAtEnding} at the ending's), " +
            $"{killedOnClock} killed on the clock, {finished} ran to the end; {advancesSeen} shown advances checked; " +
            $"a whole round takes about {typicalSeconds:0.00} s");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The program may end by itself just before the kill, which is an ordinary outcome of a random
    /// moment and must not fail the round.
    /// </summary>
    private static void Kill(Process p)
    {
        try
        {
            p.Kill();   // SIGKILL on Unix: no clean-up of any kind
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static void Spin(int microseconds)
    {
        // Waits by spinning, because Thread.Sleep counts in milliseconds and is too coarse for
        // delays of 0 to 3000 µs.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalMicroseconds < microseconds)
            Thread.SpinWait(20);
    }
}

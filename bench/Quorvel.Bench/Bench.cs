/*
 * Measures the game in fresh child processes and sets its figures beside a C floor and a C#
 * baseline. Main picks the role: with the phase option the process runs one phase and leaves a
 * PhaseResult as JSON; otherwise Orchestrate acts as the parent. The parent takes the game's
 * result first, since the game's recording feeds the floor and its JSON tells the baseline what to
 * draw. Report then turns the collected results into rows and an exit code. A child killed by a
 * signal is retried once through Retried, while BenchFailed ends the run with code 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Quorvel.Desktop;
using Quorvel.Desktop.Drawing;
using Quorvel.Desktop.Services;
using Quorvel.Desktop.Windowing;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// The game against a bare Raylib-cs baseline, in child processes of this same program so that every first frame is
/// a fresh process. Prints one table of figures, baselines, ratios and targets.
/// </summary>
public static class Bench
{
    /// <summary>
    /// Main matches this word and ChildOnce passes it, so parent and child stay in step through the
    /// one constant.
    /// </summary>
    private const string PhaseOption = "--bench-phase";
    /// <summary>
    /// Upper limit of game time over floor time, for the median and for the p99 of a moment: a
    /// floor median of 2 ms allows the game 2.6 ms.
    /// </summary>
    private const double FrameRatioTarget = 1.3;
    /// <summary>
    /// Held against one row only: the first published build, or this build when no published one
    /// was given.
    /// </summary>
    private const double FirstFrameRatioTarget = 1.5;
    // Over the C floor's own peak: what the .NET runtime, the game's objects and its sound may add.
    private const long PeakOverFloor = 60L * 1024 * 1024;

    /// <summary>
    /// Both special modes need a value after the option, so a lone option falls through to
    /// Orchestrate, which rejects it with the usage text and 64. Skip(2) drops the option and the
    /// phase name. For pictures, a missing or unreadable round count becomes 5.
    /// </summary>
    public static int Main(string[] args) =>
        args.Length > 1 && args[0] == PhaseOption ? RunPhase(args[1], args.Skip(2).ToArray())
        : args.Length > 1 && args[0] == "--pictures"
            ? BenchPictures.Run(args[1], args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out var rounds) ? rounds : 5, Console.Out)
            : Orchestrate(args, Console.Out);

    // ---- phases (child processes) ----

    private static int RunPhase(string phase, string[] args)
    {
        string? output = null, drawn = null, screen = null, record = null;
        long launched = 0;
        var rest = new List<string>();
        // Takes out the benchmark's own options with their values and gathers the others, in
        // order, in rest, which goes to the game as its command line. An option whose value is
        // missing or does not parse is not dropped: it lands in rest like an unknown one.
        for (var i = 0; i < args.Length; i++)
        {
            // Null on the last argument, which makes the guards below fail instead of reading past
            // the end.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--bench-out" when value != null: output = value; i++; break;
                case "--bench-drawn" when value != null: drawn = value; i++; break;
                case "--bench-screen" when value != null: screen = value; i++; break;
                case "--bench-record" when value != null: record = value; i++; break;
                case "--bench-launch" when long.TryParse(value, CultureInfo.InvariantCulture, out var ticks): launched = ticks; i++; break;
                default: rest.Add(args[i]); break;
            }
        }
        // Checked before any window opens. A baseline cannot do without the drawn file, because
        // that is its only account of what to draw. ChildOnce turns the 64 into a BenchFailed
        // carrying this text from stderr.
        if (output == null || (phase.StartsWith("baseline", StringComparison.Ordinal) && drawn == null))
        {
            Console.Error.WriteLine("bench phase: --bench-out FILE (and for a baseline --bench-drawn FILE) is missing");
            return 64;
        }
        PhaseResult result;
        switch (phase)
        {
            case "game-first-frame":
            case "game-playthrough":
            case "game-idle":
            // The guard belongs to this label alone. Without a screen the phase matches nothing
            // here and ends in the default branch with 64.
            case "game-still" when screen != null:
                BenchProbe probe = phase switch
                {
                    "game-first-frame" => new FirstFrameProbe(launched),
                    "game-idle" => new PlaythroughProbe(idleOnly: true),
                    "game-still" => new StillProbe(screen!),
                    _ => new PlaythroughProbe(),
                };
                // A using on null does nothing, so a phase without --bench-record runs the same
                // path with no recording.
                using (var recording = record == null ? null : new DrawRecording(record))
                {
                    // The probe and the painter are given the same recording, so what the one
                    // marks and the other paints go into one file.
                    probe.Recording = recording;
                    Paint.Witness = recording;
                    // The normal start, from the options on: what a player's launch does before its first frame.
                    var code = Program.Start(rest.ToArray(), probe);
                    // Cleared before the using block disposes the recording, so no later painting
                    // reaches a closed one.
                    Paint.Witness = null;
                    // The window may be gone once Start has returned. Renderer then gives an empty
                    // string, and Report falls back to the baseline's name for it.
                    result = probe.Result() with { Renderer = Renderer(), Library = LoadedLibrary() };
                    // An error the probe found itself is kept, since it says more than a bare exit
                    // code.
                    if (code != 0 && result.Error == null)
                        result = result with { Error = $"the game exited with {code}" };
                }
                break;
            case "baseline-first-frame":
                // The first-frame baseline needs just the first moment; the game's first-frame
                // phase is what wrote this file.
                result = BaselineFirstFrame(Read(drawn!).Moments[0], launched, rest);
                break;
            case "baseline-frames":
                result = BaselineFrames(Read(drawn!).Moments, rest);
                break;
            case "baseline-still":
                result = BaselineStill(Read(drawn!).Moments[0], rest);
                break;
            default:
                Console.Error.WriteLine($"bench phase: unknown phase {phase}");
                return 64;
        }
        // The file is written and 0 returned even when result.Error is set: ChildOnce reads the
        // error out of the JSON and raises it there, with the phase's name.
        File.WriteAllText(output, JsonSerializer.Serialize(result, BenchJson.Default.PhaseResult));
        return 0;
    }

    /// <summary>
    /// Found beside the running program, so a phase does not depend on the working directory.
    /// </summary>
    private static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The baselines parse no game options, so this looks up --data-dir in what RunPhase left over.
    /// With no such option, or none after it, the log goes to the system's temporary folder.
    /// </summary>
    private static FileLog BaselineLog(List<string> rest)
    {
        var i = rest.IndexOf("--data-dir");
        var dir = i >= 0 && i + 1 < rest.Count ? rest[i + 1] : Path.GetTempPath();
        return new FileLog(Path.Combine(dir, "baseline.log"), null);
    }

    /// <summary>
    /// Time to first frame as the parent sees it. The launched value is the UTC tick count
    /// ChildOnce stamped just before starting this process, so the figure takes in runtime
    /// start-up, opening the window and loading the scene as well as drawing.
    /// </summary>
    private static PhaseResult BaselineFirstFrame(MomentResult drawn, long launched, List<string> rest)
    {
        using var log = BaselineLog(rest);
        if (!WindowRun.OpenWindow(log, hidden: false))
            return new PhaseResult { Error = WindowRun.OpenFailure };
        var sample = new BenchSamples("first frame", 1, new DrawTally());
        // Started before the scene is constructed, so the sample covers loading as well as the one
        // frame.
        sample.Start();
        double ms;
        // The scene is disposed at the end of this block, ahead of CloseWindow, while there is
        // still a GL context to release things in.
        using (var scene = new BenchBaseline(drawn, AssetRoot))
        {
            scene.Frame();
            // Read straight after the frame, so neither closing the sample nor disposing the scene
            // is counted. There are 10,000 ticks in a millisecond: a difference of 2,500,000 ticks
            // is 250 ms.
            ms = (DateTime.UtcNow.Ticks - launched) / (double)TimeSpan.TicksPerMillisecond;
            sample.End();
        }
        var result = new PhaseResult
        {
            FirstFrameMs = ms,
            Moments = { sample.Result() },
            PeakResidentBytes = Stats.PeakResidentBytes(),
            Renderer = Renderer(),
            WindowWidth = Raylib.GetScreenWidth(),
            WindowHeight = Raylib.GetScreenHeight(),
        };
        // Comes after the result is built, because the renderer's name and the window's size can
        // be read only while the window is open.
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>
    /// Redraws the game's recorded moments one after another in a single window and times the
    /// frames of each. Moment names are kept, since Report pairs game and baseline by name.
    /// </summary>
    private static PhaseResult BaselineFrames(List<MomentResult> moments, List<string> rest)
    {
        using var log = BaselineLog(rest);
        if (!WindowRun.OpenWindow(log, hidden: false))
            return new PhaseResult { Error = WindowRun.OpenFailure };
        // Zero lifts the frame cap, so raylib adds no wait of its own to a measured frame.
        Raylib.SetTargetFPS(0);
        var results = new List<MomentResult>();
        foreach (var drawn in moments)
        {
            using var scene = new BenchBaseline(drawn, AssetRoot);
            // Thirty frames go unmeasured so that first-use costs, such as JIT compiling, stay out
            // of the samples.
            for (var i = 0; i < 30; i++)
                scene.Frame();
            // At least 120, so that the median and p99 have something to stand on: a moment the
            // game held for 40 frames is drawn 120 times, one of 600 frames 600 times.
            var frames = Math.Max(120, drawn.Frames);
            var samples = new BenchSamples(drawn.Name, frames, new DrawTally());
            for (var i = 0; i < frames; i++)
            {
                samples.Start();
                scene.Frame();
                samples.End();
            }
            // The timings are the baseline's own; the draw counts are carried over from the game's
            // moment it was told to redraw.
            results.Add(samples.Result() with
            {
                TexturedQuads = drawn.TexturedQuads,
                TexturedPixels = drawn.TexturedPixels,
                PlainQuads = drawn.PlainQuads,
                PlainPixels = drawn.PlainPixels,
                Glyphs = drawn.Glyphs,
                Effect = drawn.Effect,
            });
        }
        var result = new PhaseResult
        {
            Moments = results,
            PeakResidentBytes = Stats.PeakResidentBytes(),
            Renderer = Renderer(),
            WindowWidth = Raylib.GetScreenWidth(),
            WindowHeight = Raylib.GetScreenHeight(),
        };
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>The bare loop drawing every frame what the game's still screen draws, at 60 frames a second, for as long.</summary>
    private static PhaseResult BaselineStill(MomentResult drawn, List<string> rest)
    {
        using var log = BaselineLog(rest);
        if (!WindowRun.OpenWindow(log, hidden: false))
            return new PhaseResult { Error = WindowRun.OpenFailure };
        // The cap makes raylib wait out the rest of each frame, so the CPU share measured below is
        // that of a paced loop and not of one running flat out.
        Raylib.SetTargetFPS(60);
        double share;
        using (var scene = new BenchBaseline(drawn, AssetRoot))
        {
            for (var i = 0; i < 30; i++)
                scene.Frame();
            if (drawn.Name == StillProbe.Minimised)
            {
                // As the game's window was: minimised, or hidden where there is nothing to minimise to.
                if (drawn.Note.Length > 0)
                    Raylib.SetWindowState(ConfigFlags.HiddenWindow);
                else
                    Raylib.MinimizeWindow();
                // About a second at 60 frames a second, letting the change of window state settle
                // before the clocks start.
                for (var i = 0; i < 60; i++)
                    scene.Frame();
            }
            var cpu = CpuClock.ProcessNanoseconds();
            var wall = Stopwatch.StartNew();
            // Bounded by wall time and not by a frame count, so slow frames do not stretch the
            // hold.
            while (wall.Elapsed.TotalSeconds < StillProbe.HoldSeconds)
                scene.Frame();
            // CPU time over wall time, both in nanoseconds: 0.5 s of CPU in a 10 s hold is 0.05.
            // The CPU time is the whole process's, so several busy threads can take it above 1.
            share = (CpuClock.ProcessNanoseconds() - cpu) / (wall.Elapsed.TotalSeconds * 1e9);
        }
        // Runs after the scene is disposed but before CloseWindow, in the same window and the same
        // state. Zero presents are skipped here because PresentFloor divides by the count.
        var floor = drawn.Presents > 0 ? PresentFloor(drawn.Presents) : 0;
        // The game's moment is copied with two fields replaced, so its name, note and presents
        // still describe the game's run, while the CPU share is the baseline's.
        var result = new PhaseResult
        {
            Moments = { drawn with { CpuShare = share, PresentFloorShare = floor } },
            Renderer = Renderer(),
            WindowWidth = Raylib.GetScreenWidth(),
            WindowHeight = Raylib.GetScreenHeight(),
        };
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>
    /// The bare window, nothing drawn but a clear, presented <paramref name="presents"/> times spread over the hold
    /// and otherwise only polled, at 60 frames a second: the least that showing that many frames can cost here.
    /// </summary>
    private static double PresentFloor(int presents)
    {
        // A 10 s hold makes 600 passes.
        var frames = (int)(StillProbe.HoldSeconds * 60);
        // Integer division gives the spacing: 150 presents in 600 passes means one in every 4.
        // More presents than passes would divide to 0, which Max raises to 1 so that the modulo
        // below cannot fail.
        var every = Math.Max(1, frames / presents);
        // The loop paces itself with Sleep, so raylib's own limiter must not add a second wait to
        // the passes that draw.
        Raylib.SetTargetFPS(0);
        var pace = new Stopwatch();
        var cpu = CpuClock.ProcessNanoseconds();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            pace.Restart();
            if (i % every == 0)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
            }
            else
                Raylib.PollInputEvents();
            // A pass has 16.67 ms. If its work took 2.3 ms, 14.37 ms are left and the cast sleeps
            // 14; under 1 ms it goes straight on.
            var left = 1000 / 60.0 - pace.Elapsed.TotalMilliseconds;
            if (left >= 1)
                Thread.Sleep((int)left);
        }
        return (CpuClock.ProcessNanoseconds() - cpu) / (wall.Elapsed.TotalSeconds * 1e9);
    }

    /// <summary>The raylib file this process has loaded: the one the C floor is run against.</summary>
    private static string LoadedLibrary() => LoadedLibrary("self") ?? "";

    /// <summary>The raylib file that process <paramref name="pid"/> ("self" for this one) has mapped, or null.</summary>
    private static string? LoadedLibrary(string pid)
    {
        // A line of the map ends in the mapped file's path, so the text from the first slash is
        // taken and lines without one are passed over. Matching the start of the file name also
        // accepts names with a version suffix. Where there is no /proc, or the process has already
        // gone, the exception is swallowed and the answer is null.
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/maps"))
                if (line.IndexOf('/') is var at and >= 0 && Path.GetFileName(line[at..]).StartsWith("libraylib.so", StringComparison.Ordinal))
                    return line[at..].Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>
    /// The raylib file a published program loads (a release carries its own, built apart from the package's), read
    /// from the process's own map while it plays a second headless of frames, outside any timed start.
    /// </summary>
    private static string PublishedLibrary(string program, string work)
    {
        var script = Path.Combine(work, "published-library.txt");
        // The two-second wait keeps the program alive long enough to be looked at; the quit then
        // ends it without help.
        File.WriteAllText(script, "wait 2\nquit\n");
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--fixed-step", "--data-dir", Path.Combine(work, "published-library"), "--script", script })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new BenchFailed($"{program} did not start");
        // Both pipes are drained from the start: a child that fills a pipe nobody reads would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        string? library = null;
        var pid = process.Id.ToString(CultureInfo.InvariantCulture);
        var watch = Stopwatch.StartNew();
        // The library shows up in the map only once the program has loaded it, so early looks find
        // nothing and are repeated every 10 ms, until it is found, the program ends or a minute
        // passes.
        while (library == null && !process.HasExited && watch.Elapsed < TimeSpan.FromMinutes(1))
        {
            library = LoadedLibrary(pid);
            if (library == null)
                Thread.Sleep(10);
        }
        // A program that overstays is killed, but a library found before that still counts; only
        // finding none is a failure.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return library ?? throw new BenchFailed($"{program} loaded no raylib while it ran: {stderr.Result.Trim()} {stdout.Result.Trim()}");
    }

    /// <summary>The GL renderer's name (llvmpipe under a virtual display), read while a window is open.</summary>
    private static unsafe string Renderer()
    {
        // Asking GL needs a current context, hence the check for a ready window first. The library
        // names cover Linux, Windows and macOS; TryLoad lets those that do not exist here be
        // passed over without an exception. Every failure ends in an empty string, so a missing
        // name does not stop the benchmark.
        try
        {
            if (!Raylib.IsWindowReady())
                return "";
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var fn))
                {
                    // The result points at a null-terminated string that GL owns. It is copied
                    // into a managed string and must not be freed; a null pointer becomes an empty
                    // string.
                    var text = ((delegate* unmanaged<uint, sbyte*>)fn)(0x1F01);
                    return text == null ? "" : new string(text);
                }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return "";
    }

    /// <summary>
    /// Reads what RunPhase or Orchestrate wrote, through the same generated JSON metadata. A file
    /// holding just the word null would deserialise to null and is reported as empty.
    /// </summary>
    private static PhaseResult Read(string file) =>
        JsonSerializer.Deserialize(File.ReadAllText(file), BenchJson.Default.PhaseResult)
        ?? throw new InvalidDataException("Empty phase result " + file);

    // ---- the run as a whole (the parent process) ----

    private static int Orchestrate(string[] args, TextWriter output)
    {
        var runs = 5;
        // The first is the build that ships, whose first frame carries the target; the others are shown beside it.
        var published = new List<(string label, string program)>();
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0)
                runs = n;
            else if (args[i] == "--published" && i + 1 < args.Length && PublishedOption(args[i + 1]) is { } p)
            {
                published.Add(p);
                i++;
            }
            else
            {
                // A --published value that leads to no existing file also ends up here, since
                // PublishedOption returns null for it.
                Console.Error.WriteLine($"Unknown or incomplete benchmark option '{args[i]}'. " +
                                        "Usage: Quorvel.Bench [--runs N] [--published [LABEL=]PROGRAM]...");
                return 64;
            }

        // The random part keeps runs going on at the same time apart. Recordings, results, logs
        // and data folders all go in this folder, which the finally block removes after a failure
        // too.
        var work = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(work);
        try
        {
            output.WriteLine($"Quorvel benchmark: {runs} fresh starts each for the first frames, then one scripted playthrough, its C floor and its baseline.");
            string floorProgram;
            try
            {
                // Built once, before anything is timed, so that compiling does not load the
                // machine during a measurement.
                floorProgram = CFloor.Build(work);
            }
            catch (InvalidOperationException e)
            {
                throw new BenchFailed(e.Message);
            }
            var starts = new Starts();
            CFloor? floor = null;
            // Each published build's first frame against the floor on the raylib that build loads.
            var publishedFloors = new Dictionary<string, CFloor>();
            // Done ahead of the timed rounds, as it starts each program for some seconds. The path
            // is needed to create that build's floor and again in the report.
            foreach (var (label, program) in published)
                starts.PublishedLibrary[label] = PublishedLibrary(program, work);
            for (var r = 0; r < runs; r++)
            {
                // Taking turns, so that a slow spell of the machine hits all alike.
                var record = Path.Combine(work, $"first-{r}.rec");
                // A data folder for each round, so one round's settings and log are not there for
                // the next. The recording made here is what the floors replay in this round.
                var game = Child("game-first-frame", work, null, "--bench-record", record, "--data-dir", Path.Combine(work, "first-" + r));
                starts.Game.Add(game);
                // Can be made only now, because the raylib path and the window size come from the
                // game's result. Later rounds keep the first round's floor. Since runs is at least
                // 1, it is set by the time the code after the loop uses it.
                floor ??= new CFloor(floorProgram, game.Library, game.WindowWidth, game.WindowHeight);
                starts.Floor.Add(Floored(() => floor.FirstFrame(record).ms));
                // Rewritten every round, so the baseline redraws what the game drew in the same
                // round.
                var drawn = Path.Combine(work, "first-frame-drawn.json");
                File.WriteAllText(drawn, JsonSerializer.Serialize(game, BenchJson.Default.PhaseResult));
                starts.Baseline.Add(Child("baseline-first-frame", work, drawn, "--data-dir", work));
                foreach (var (label, program) in published)
                {
                    if (!starts.Published.TryGetValue(label, out var list))
                        starts.Published[label] = list = new List<double>();
                    list.Add(Retried(() => PublishedFirstFrame(label, program, work, r)));
                    // The floor for a published build runs on the raylib that build loads but
                    // replays this build's recording, as the published program makes none.
                    if (!publishedFloors.TryGetValue(label, out var own))
                        publishedFloors[label] = own = new CFloor(floorProgram, starts.PublishedLibrary[label], game.WindowWidth, game.WindowHeight);
                    if (!starts.PublishedFloor.TryGetValue(label, out var floors))
                        starts.PublishedFloor[label] = floors = new List<double>();
                    floors.Add(Floored(() => own.FirstFrame(record).ms));
                }
            }
            output.WriteLine("Playing through (title, eight stages, the ending, back to the title), then the C floor replaying it…");
            var playRecord = Path.Combine(work, "playthrough.rec");
            // The playthrough is one long run: its recording goes to Replay and its result to the
            // frame baseline, so both must wait for it.
            var play = Child("game-playthrough", work, null, "--bench-record", playRecord, "--fixed-step", "--data-dir", Path.Combine(work, "play"));
            var replay = Floored(() => floor!.Replay(playRecord));
            var playDrawn = Path.Combine(work, "playthrough.json");
            File.WriteAllText(playDrawn, JsonSerializer.Serialize(play, BenchJson.Default.PhaseResult));
            var baseline = Child("baseline-frames", work, playDrawn, "--data-dir", work);
            // Taken now for the report; the file goes away with the work folder.
            var recordBytes = new FileInfo(playRecord).Length;
            output.WriteLine("Holding still screens for 10 s each, then the bare C window presenting as often, and the baseline drawing as much…");
            var stills = new List<Held>();
            foreach (var screen in StillProbe.Screens)
                stills.Add(Still(work, screen, floor!));
            return Report(output, starts, published.Select(p => p.label).ToList(), play, replay, recordBytes, baseline, stills, floor!);
        }
        catch (BenchFailed e)
        {
            Console.Error.WriteLine("The benchmark could not run: " + e.Message);
            return 2;
        }
        finally
        {
            try
            {
                // A file still held open must not replace the benchmark's result with an
                // exception, so what cannot be deleted is left behind.
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Splits LABEL=PROGRAM at the first equals sign, so aot=/opt/game gives the label aot. A value
    /// that is itself an existing file is taken whole, so a path may contain an equals sign, and
    /// gets the label "published". Null means no such file. Labels key the dictionaries in Starts,
    /// so builds need different labels to be kept apart.
    /// </summary>
    private static (string label, string program)? PublishedOption(string value)
    {
        var eq = value.IndexOf('=');
        var (label, path) = eq > 0 && !File.Exists(value) ? (value[..eq], value[(eq + 1)..]) : ("published", value);
        return File.Exists(path) ? (label, Path.GetFullPath(path)) : null;
    }

    /// <summary>
    /// Wraps calls into the C floor: its InvalidOperationException becomes a BenchFailed, which
    /// Orchestrate prints before returning 2. Other exceptions pass through unchanged.
    /// </summary>
    private static T Floored<T>(Func<T> run)
    {
        try
        {
            return run();
        }
        catch (InvalidOperationException e)
        {
            throw new BenchFailed(e.Message);
        }
    }

    /// <summary>
    /// First-frame times of the rounds, in milliseconds, with the full results kept for the game
    /// and the baseline. The lists grow by one entry a round, so the same index means the same
    /// round; the dictionaries are keyed by the published build's label.
    /// </summary>
    private sealed class Starts
    {
        public List<PhaseResult> Game { get; } = new();
        public List<double> Floor { get; } = new();
        public List<PhaseResult> Baseline { get; } = new();
        public Dictionary<string, List<double>> Published { get; } = new();
        /// <summary>The floor's first frame on each published build's own raylib.</summary>
        public Dictionary<string, List<double>> PublishedFloor { get; } = new();
        public Dictionary<string, string> PublishedLibrary { get; } = new();
    }

    /// <summary>
    /// One still screen from three sides. Floor is the bare C window's CPU share as a fraction of
    /// one core, and FloorMode tells whether that window was shown, minimised or hidden.
    /// </summary>
    private sealed record Held(MomentResult Game, MomentResult Baseline, double Floor, string FloorMode);

    /// <summary>
    /// Ends the whole benchmark: Orchestrate prints the message and returns 2. Retried does not
    /// catch it, so a failure of this kind is not tried again.
    /// </summary>
    private sealed class BenchFailed(string message) : Exception(message);

    /// <summary>
    /// One still screen in the game (real time, the window's own pace), then the bare C window presenting as often
    /// (shown, minimised or hidden as the game's was), then the baseline drawing what it drew.
    /// </summary>
    private static Held Still(string work, string screen, CFloor floor)
    {
        var data = Path.Combine(work, "still-" + screen);
        // Created ahead of the launch because the settings below must be in place when the game
        // starts.
        Directory.CreateDirectory(data);
        // The first playthrough saved at its last stage.
        if (screen == StillProbe.Ending)
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"storyNumber\":8,\"isFirstRoute\":1}");
        var game = Child("game-still", work, null, "--bench-screen", screen, "--data-dir", data);
        var g = game.Moments[0];
        // A minimised screen with a note means the window had to be hidden instead; BaselineStill
        // reads the note in the same way, so floor and baseline match the game's state.
        var mode = g.Name != StillProbe.Minimised ? "shown" : g.Note.Length > 0 ? "hidden" : "minimised";
        // Has to follow the game's run, which supplies the number of presents to copy.
        var share = Floored(() => floor.Still(StillProbe.HoldSeconds, g.Presents, mode));
        var drawn = Path.Combine(work, "still-" + screen + ".json");
        File.WriteAllText(drawn, JsonSerializer.Serialize(game, BenchJson.Default.PhaseResult));
        var baseline = Child("baseline-still", work, drawn, "--data-dir", work);
        return new Held(g, baseline.Moments[0], share, mode);
    }

    /// <summary>
    /// A published program carries no probe: its first frame is read from its log, whose line of the studio's card
    /// is written the moment the card has been presented, stamped to the millisecond in the log's local time.
    /// </summary>
    private static double PublishedFirstFrame(string label, string program, string work, int run)
    {
        var script = Path.Combine(work, "published-first-frame.txt");
        // With nothing but a quit in the script, the run is about as short as it can be while
        // still logging the card.
        File.WriteAllText(script, "quit\n");
        var data = Path.Combine(work, $"published-{label}-{run}");
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--fixed-step", "--data-dir", data, "--script", script })
            info.ArgumentList.Add(a);
        // Local time, because the log's stamps are local too; mixing in UTC would shift the figure
        // by the time zone's offset.
        var launched = DateTime.Now;
        using var process = Process.Start(info) ?? throw new BenchFailed($"{program} did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new BenchFailed($"{program} did not end within 2 minutes");
        }
        process.WaitForExit();
        var log = Path.Combine(data, Quorvel.Desktop.Services.AppIdentity.LogFileName);
        var line = File.Exists(log) ? File.ReadLines(log).FirstOrDefault(l => l.EndsWith(" Studio card shown.", StringComparison.Ordinal)) : null;
        // On Unix a process killed by signal N is reported as 128 + N, so 139 means signal 11.
        // This must be tested before the general check below, which would turn a crash worth a
        // retry into a final failure.
        if (process.ExitCode > 128)
            throw new BenchCrashed($"{program} was killed by signal {process.ExitCode - 128} {(line != null ? "after" : "before")} its first frame");
        if (process.ExitCode != 0 || line == null)
            throw new BenchFailed($"{program} exited with {process.ExitCode} {(line != null ? "after" : "before")} " +
                                  $"its first frame: {stderr.Result.Trim()} {stdout.Result.Trim()}");
        // The stamp fills the first 23 characters: 10 for the date, a space and 12 for the time. A
        // launch at 12:00:00.100 and a card at 12:00:00.850 give 750 ms.
        var shown = DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return (shown - launched).TotalMilliseconds;
    }

    /// <summary>
    /// A phase, run once more when its process was killed by a signal: on a shared virtual display a window
    /// process now and then dies as its display goes away, which says nothing about the game. Each retry is printed.
    /// </summary>
    private static PhaseResult Child(string phase, string work, string? drawn, params string[] gameArgs)
    {
        return Retried(() => ChildOnce(phase, work, drawn, gameArgs));
    }

    /// <summary>
    /// Kept apart from BenchFailed, and not derived from it, so that Retried can tell a killed
    /// process from a run that failed for a reason of its own.
    /// </summary>
    private sealed class BenchCrashed(string message) : Exception(message);

    /// <summary>
    /// Gives run one more try after a crash. The second call stands outside the try, so a second
    /// crash goes on to the caller, as does any other exception from the first. The work in run
    /// must therefore bear being done twice.
    /// </summary>
    private static T Retried<T>(Func<T> run)
    {
        try
        {
            return run();
        }
        catch (BenchCrashed e)
        {
            Console.Error.WriteLine($"note: {e.Message}; running it once more");
            return run();
        }
    }

    private static PhaseResult ChildOnce(string phase, string work, string? drawn, params string[] gameArgs)
    {
        // The random suffix gives a retry its own file, so it cannot pick up a result left by the
        // attempt that crashed.
        var outFile = Path.Combine(work, phase + "-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var host = Environment.ProcessPath ?? "dotnet";
        info.FileName = host;
        // When started through the dotnet host, the process path is the host itself, which needs
        // the assembly as its first argument. A program with its own executable is simply started
        // again.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            info.ArgumentList.Add(typeof(Bench).Assembly.Location);
        info.ArgumentList.Add(PhaseOption);
        info.ArgumentList.Add(phase);
        info.ArgumentList.Add("--bench-out");
        info.ArgumentList.Add(outFile);
        if (drawn != null)
        {
            info.ArgumentList.Add("--bench-drawn");
            info.ArgumentList.Add(drawn);
        }
        info.ArgumentList.Add("--bench-launch");
        // Holds the place of the launch stamp among the arguments. The list is completed first and
        // the stamp filled in afterwards, so building the list is not counted as start-up time.
        var launchIndex = info.ArgumentList.Count;
        info.ArgumentList.Add("0");
        // RunPhase takes out the benchmark options among these, such as --bench-record, and hands
        // the others on.
        foreach (var a in gameArgs)
            info.ArgumentList.Add(a);

        // Stamped last, right before the process is made.
        info.ArgumentList[launchIndex] = DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(info) ?? throw new BenchFailed($"{phase} did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new BenchFailed($"{phase} did not end within 20 minutes");
        }
        process.WaitForExit();
        // Tested first, for the retry; the check below treats any other non-zero code as final.
        if (process.ExitCode > 128)
            throw new BenchCrashed($"{phase} was killed by signal {process.ExitCode - 128}");
        if (process.ExitCode != 0 || !File.Exists(outFile))
            throw new BenchFailed($"{phase} exited with {process.ExitCode}: {stderr.Result.Trim()} {stdout.Result.Trim()}");
        var result = Read(outFile);
        // A phase can exit with 0 and still report that it failed, so the exit code alone is not
        // enough.
        if (result.Error != null)
            throw new BenchFailed($"{phase}: {result.Error}");
        return result;
    }

    // ---- the table ----

    /// <summary>A figure of the game against the C floor (with its target), and against the C# baseline.</summary>
    private sealed record Row(string Figure, string Game, string Floor, string Ratio, string Target, bool? Pass, string Baseline = "", string BaselineRatio = "");

    /// <summary>
    /// For display only, with no part in pass or fail: 6 against 4 shows as 1.50, and a missing or
    /// zero reference leaves the column blank.
    /// </summary>
    private static string Times(double game, double against) =>
        against > 0 ? (game / against).ToString("0.00", CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// Gathers the rows first, since the column widths depend on all of them, then prints the
    /// machine's details, the table and the notes beneath it. Returns 0 if no row failed and 1 if a
    /// target was missed.
    /// </summary>
    private static int Report(TextWriter o, Starts starts, List<string> publishedLabels, PhaseResult play,
        (Dictionary<int, (int frames, long medianNs, long p99Ns)> moments, long peakBytes, long frames) replay, long recordBytes,
        PhaseResult baseline, List<Held> stills, CFloor floor)
    {
        var rows = new List<Row>();
        // Medians, so that one slow start among the rounds does not move the figure.
        var floorFirst = Stats.Median(starts.Floor);
        var baseFirst = Stats.Median(starts.Baseline.Select(r => r.FirstFrameMs).ToList());
        var gameFirst = Stats.Median(starts.Game.Select(r => r.FirstFrameMs).ToList());
        // With a published build, the target is the shipping build's; the development build under the benchmark's
        // own host (compiled as it runs) is shown beside it.
        rows.Add(Ratio("first frame shown, from process start (median): this build, JIT", gameFirst, floorFirst, Ms,
            publishedLabels.Count == 0 ? FirstFrameRatioTarget : null, baseFirst));
        // Only the first label gets a target; a null target leaves the later rows informative.
        // Each build is set against the floor that ran on its own raylib.
        for (var i = 0; i < publishedLabels.Count; i++)
            rows.Add(Ratio($"first frame shown (median): published, {publishedLabels[i]}", Stats.Median(starts.Published[publishedLabels[i]]),
                Stats.Median(starts.PublishedFloor[publishedLabels[i]]), Ms, i == 0 ? FirstFrameRatioTarget : null, baseFirst));

        foreach (var name in new[] { PlaythroughProbe.Arrival, PlaythroughProbe.EndingTyping, PlaythroughProbe.FinalAnimation })
        {
            // Single throws if the moment is missing or present twice, so a probe that skipped one
            // cannot pass unnoticed.
            var g = play.Moments.Single(m => m.Name == name);
            var b = baseline.Moments.Single(m => m.Name == name);
            // The replay knows moments by their position in the game's recorded list and not by
            // name. A name that was never recorded gives -1, which is no position.
            var index = play.RecordedMoments.IndexOf(name);
            if (!replay.moments.TryGetValue(index, out var f))
                throw new BenchFailed($"The C floor replayed no frame of {name}.");
            // The samples are in nanoseconds; dividing by 1e6 gives milliseconds.
            rows.Add(Ratio($"{name}: CPU/frame median", g.CpuMedianNs / 1e6, f.medianNs / 1e6, Ms, FrameRatioTarget, b.CpuMedianNs / 1e6));
            rows.Add(Ratio($"{name}: CPU/frame p99", g.CpuP99Ns / 1e6, f.p99Ns / 1e6, Ms, FrameRatioTarget, b.CpuP99Ns / 1e6));
        }
        // Idle frames must allocate nothing on the managed heap, and the maximum decides. One
        // frame of 24 bytes among 600 has a mean that prints as 0, yet the row fails. The C floor
        // has no managed heap, so its columns stay empty.
        foreach (var name in new[] { PlaythroughProbe.MainIdle, PlaythroughProbe.TitleIdle })
        {
            var g = play.Moments.Single(m => m.Name == name);
            var b = baseline.Moments.Single(m => m.Name == name);
            rows.Add(new Row($"{name}: managed bytes/frame (mean; max)", $"{g.BytesMean:0.#}; {g.BytesMax}", "", "", "0",
                g.BytesMax == 0, $"{b.BytesMean:0.#}; {b.BytesMax}"));
        }
        var peak = play.PeakResidentBytes;
        // This target is a difference and not a ratio: with a floor peak of 100 MB the game may
        // reach 160 MB. The ratio column therefore shows the megabytes added.
        rows.Add(new Row("peak resident memory, whole playthrough", Mb(peak), Mb(replay.peakBytes),
            replay.peakBytes > 0 ? "+" + Mb(peak - replay.peakBytes) : "", "≤ +60 MB", peak <= replay.peakBytes + PeakOverFloor,
            Mb(baseline.PeakResidentBytes), Times(peak, baseline.PeakResidentBytes)));

        foreach (var h in stills)
        {
            var g = h.Game;
            var what = g.Name switch
            {
                StillProbe.Title => "title at rest",
                StillProbe.Zoom => "zoom view holding a paper",
                StillProbe.Ending => "ending page waiting for a click",
                _ => "minimised window" + (g.Note.Length > 0 ? " (" + g.Note + ")" : ""),
            };
            // The limit is compared by multiplying the floor, which needs no division: a floor
            // share of 0.8 % allows the game 1.2 %.
            rows.Add(new Row($"{what}: CPU share of one core, 10 s", Percent(g.CpuShare), Percent(h.Floor),
                Times(g.CpuShare, h.Floor), "≤ " + StillRatioTarget.ToString("0.0", CultureInfo.InvariantCulture) + "×",
                g.CpuShare <= StillRatioTarget * h.Floor, Percent(h.Baseline.CpuShare), Times(g.CpuShare, h.Baseline.CpuShare)));
        }

        // The name is empty if the game's window was already closed when it was asked for.
        var renderer = play.Renderer.Length > 0 ? play.Renderer : baseline.Renderer;
        o.WriteLine();
        o.WriteLine($"GL renderer: {renderer}; window {play.WindowWidth}×{play.WindowHeight}; {Environment.ProcessorCount} CPUs; " +
                    $"load average {LoadAverage()}; {(Debugger.IsAttached ? "debugger attached; " : "")}build {BuildConfiguration()}");
        o.WriteLine($"C floor: floor/floor.c built with {floor.Compiler}, against {play.Library}");
        foreach (var label in publishedLabels)
            o.WriteLine($"  and for the published build {label}'s first frame, against the raylib it loads: {starts.PublishedLibrary[label]}");
        o.WriteLine(CpuClock.IsPrecise
            ? "CPU time = clock_gettime(CLOCK_PROCESS_CPUTIME_ID) around each frame's work: every thread, the GL rasteriser's included; frames uncapped, stepped 1/60 s."
            : "CPU time = Process.TotalProcessorTime around each frame's work (coarse on this system); frames uncapped, stepped 1/60 s.");
        o.WriteLine();
        // Each column is as wide as its longest cell, with a minimum for columns whose cells are
        // short.
        var w0 = Math.Max(6, rows.Max(r => r.Figure.Length));
        var w1 = Math.Max(4, rows.Max(r => r.Game.Length));
        var w2 = Math.Max(7, rows.Max(r => r.Floor.Length));
        var w3 = Math.Max(10, rows.Max(r => r.Baseline.Length));
        o.WriteLine($"{"figure".PadRight(w0)}  {"game".PadLeft(w1)}  {"C floor".PadLeft(w2)}  {"ratio",9}  {"target",-9}  result  {"C# baseline".PadLeft(w3)}  {"ratio",6}");
        o.WriteLine(new string('-', w0 + w1 + w2 + w3 + 52));
        // Pass has three states: met, missed, and null for a row without a target, which prints no
        // result.
        foreach (var r in rows)
            o.WriteLine($"{r.Figure.PadRight(w0)}  {r.Game.PadLeft(w1)}  {r.Floor.PadLeft(w2)}  {r.Ratio,9}  {r.Target,-9}  " +
                        $"{(r.Pass switch { true => "pass", false => "FAIL", null => "" }),-6}  {r.Baseline.PadLeft(w3)}  {r.BaselineRatio,6}");

        o.WriteLine();
        o.WriteLine("The floors: the C program replaying the game's own recorded draw lists (first frame, playthrough), or a bare C window");
        o.WriteLine("presenting as often as the game's still screen did (cleared only), shown, minimised or hidden as the game's was:");
        foreach (var h in stills)
            o.WriteLine($"  {h.Game.Name}: {h.Game.Presents} frames drawn in {StillProbe.HoldSeconds:0} s; the bare window ({h.FloorMode}) " +
                        $"presenting as often uses {Percent(h.Floor)}");
        o.WriteLine($"  playthrough: {replay.frames} frames replayed by the C floor from a recording of {recordBytes / 1048576.0:0.0} MB");
        o.WriteLine();
        o.WriteLine("What each C# baseline drew per frame (the game's median counts) and the game's own detail:");
        foreach (var g in play.Moments)
            o.WriteLine($"  {g.Name}: {g.Frames} frames, {Drawn(g, play)}, " +
                        $"{(g.Effect ? "through the screen effect" : "no effect")}; main thread {g.ThreadMedianNs / 1e6:0.00} ms, " +
                        $"wall {g.WallMedianNs / 1e6:0.00} ms median; {g.Gen0Collections} gen-0 collections");
        o.WriteLine("  resident memory in each step, MB (peak so far, managed objects): " + string.Join(", ", play.MemoryBySteps));
        // The draw counts and picture files come from the first round alone, while the start times
        // are listed for every round.
        var first = starts.Game[0].Moments[0];
        o.WriteLine($"  first frame: {Drawn(first, starts.Game[0])}, {first.Pictures.Length} picture files; " +
                    $"game starts {Join(starts.Game.Select(r => r.FirstFrameMs))} ms, C floor starts {Join(starts.Floor)} ms, " +
                    $"C# baseline starts {Join(starts.Baseline.Select(r => r.FirstFrameMs))} ms");
        foreach (var label in publishedLabels)
            o.WriteLine($"  published {label} starts {Join(starts.Published[label])} ms, C floor on its raylib starts {Join(starts.PublishedFloor[label])} ms");
        // Rows without a target have a null Pass and do not count as failures. The 1 is distinct
        // from 2, the benchmark could not run, and 64, wrong usage.
        return rows.All(r => r.Pass != false) ? 0 : 1;
    }

    private static string Join(IEnumerable<double> ms) =>
        string.Join(", ", ms.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>
    /// The first three fields are the averages over 1, 5 and 15 minutes. They are printed so that
    /// figures taken on a busy machine can be recognised; a system without the file gives
    /// "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Pixel counts are shown as multiples of the window's area, so overdraw can be read at a
    /// glance: 2,764,800 pixels in a 1280×720 window are 3.0 windows. The Max keeps a window size
    /// of zero from dividing by zero.
    /// </summary>
    private static string Drawn(MomentResult m, PhaseResult p)
    {
        var screen = Math.Max(1.0, (double)p.WindowWidth * p.WindowHeight);
        return $"{m.TexturedQuads} pictures ({m.TexturedPixels / screen:0.0} windows of pixels), " +
               $"{m.PlainQuads} rectangles ({m.PlainPixels / screen:0.0} windows), {m.Glyphs} glyphs (atlas {m.GlyphAtlasSize} px)";
    }

    /// <summary>
    /// Builds a row whose verdict is game over floor. A floor of zero makes the ratio infinite, so
    /// a row with a target fails instead of passing on a missing measurement. The unrounded ratio
    /// is compared: 1.304 prints as 1.30 and still misses a limit of 1.3.
    /// </summary>
    private static Row Ratio(string figure, double game, double floor, Func<double, string> format, double? target, double baseline)
    {
        var ratio = floor > 0 ? game / floor : double.PositiveInfinity;
        return new Row(figure, format(game), format(floor), ratio.ToString("0.00", CultureInfo.InvariantCulture),
            target is { } t ? "≤ " + t.ToString("0.0", CultureInfo.InvariantCulture) + "×" : "", target is { } limit ? ratio <= limit : null,
            format(baseline), Times(game, baseline));
    }

    /// <summary>
    /// Limit on the game's CPU share at a still screen, as a multiple of what the bare C window
    /// uses.
    /// </summary>
    private const double StillRatioTarget = 1.5;

    /// <summary>
    /// Takes a fraction and gives small shares a second decimal, where still screens differ: 0.0123
    /// becomes 1.23 %, and 0.25 becomes 25.0 %.
    /// </summary>
    private static string Percent(double share) => (share * 100).ToString(share < 0.1 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Two decimals matter for frame times but not for starts: 16.67 stays 16.67 ms, while 250.4
    /// becomes 250 ms.
    /// </summary>
    private static string Ms(double ms) => ms.ToString(ms < 100 ? "0.00" : "0", CultureInfo.InvariantCulture) + " ms";

    private static string Mb(long bytes) => (bytes / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    /// <summary>
    /// Looks at the assembly that holds Program, the game's, and not at the benchmark's own. The
    /// JIT optimiser being switched off marks a debug build; an assembly without the attribute
    /// counts as Release.
    /// </summary>
    private static string BuildConfiguration()
    {
        var debuggable = typeof(Program).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled);
        return debuggable ? "Debug (unoptimised: use -c Release for real figures)" : "Release";
    }
}

/*
 * Runs in one of two roles picked by Main: a parent that starts a child process for each phase, or
 * a child that carries out the named phase and writes a PhaseResult as JSON. Orchestrate runs a
 * game phase first, saves its result and hands that file to the matching baseline phase, so the
 * baseline draws the counts the game has just drawn. Parent and child exchange only arguments,
 * files in a temporary work folder and exit codes. ChildOnce starts a phase and checks how it
 * ended, Retried repeats it once after a crash, and Report lines up game and baseline figures,
 * prints them and turns the verdicts into the exit code.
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
    private const string PhaseOption = "--bench-phase";
    private const double FrameRatioTarget = 1.3;
    private const double FirstFrameRatioTarget = 1.5;
    // Measured against the baseline, whose own peak here moves between about 194 and 206 MB from run to run.
    private const long PeakOverBaseline = 10L * 1024 * 1024;

    /// <summary>
    /// RunPhase needs the phase name in args[1], hence the length test. The option alone falls
    /// through to Orchestrate, which rejects it as unknown.
    /// </summary>
    public static int Main(string[] args) =>
        args.Length > 1 && args[0] == PhaseOption
            ? RunPhase(args[1], args.Skip(2).ToArray())
            : Orchestrate(args, Console.Out);

    // ---- phases (child processes) ----

    private static int RunPhase(string phase, string[] args)
    {
        string? output = null, drawn = null, screen = null;
        long launched = 0;
        var rest = new List<string>();
        // Takes out the bench's own options and keeps the others, in order, for the game or the
        // baseline log. An option counts only with a usable value. Without one it drops to the
        // default case and stays in rest, so a missing --bench-out is caught by the check below.
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--bench-out" when value != null: output = value; i++; break;
                case "--bench-drawn" when value != null: drawn = value; i++; break;
                case "--bench-screen" when value != null: screen = value; i++; break;
                case "--bench-launch" when long.TryParse(value, CultureInfo.InvariantCulture, out var ticks): launched = ticks; i++; break;
                default: rest.Add(args[i]); break;
            }
        }
        if (output == null || (phase.StartsWith("baseline", StringComparison.Ordinal) && drawn == null))
        {
            Console.Error.WriteLine("bench phase: --bench-out FILE (and for a baseline --bench-drawn FILE) is missing");
            return 64;
        }
        // An unknown phase returns 64 without writing a file. The guard on "game-still" belongs to
        // that label alone: without a screen name it ends in the default case too, while the three
        // labels above it need nothing more.
        PhaseResult result;
        switch (phase)
        {
            case "game-first-frame":
            case "game-playthrough":
            case "game-idle":
            case "game-still" when screen != null:
                BenchProbe probe = phase switch
                {
                    "game-first-frame" => new FirstFrameProbe(launched),
                    "game-idle" => new PlaythroughProbe(idleOnly: true),
                    "game-still" => new StillProbe(screen!),
                    _ => new PlaythroughProbe(),
                };
                // The normal start, from the options on: what a player's launch does before its first frame.
                var code = Program.Start(rest.ToArray(), probe);
                // Renderer() gives an empty string when no window is ready at this point, which is
                // why Report can fall back on the baseline's renderer.
                result = probe.Result() with { Renderer = Renderer() };
                // An error the probe reported itself is kept, since it says more than the exit
                // code. The code is used only when the probe has none.
                if (code != 0 && result.Error == null)
                    result = result with { Error = $"the game exited with {code}" };
                break;
            case "baseline-first-frame":
                // Only the first moment of the game's file is drawn here, so that file must hold
                // at least one. The frames phase below takes the whole list.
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
        // A result carrying an Error is written as well, and the child still returns 0. The parent
        // finds the failure by reading the file, not from the exit code.
        File.WriteAllText(output, JsonSerializer.Serialize(result, BenchJson.Default.PhaseResult));
        return 0;
    }

    private static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    private static FileLog BaselineLog(List<string> rest)
    {
        // The log goes into the folder given with --data-dir, or the system's temp folder if the
        // option is missing or is the last argument.
        var i = rest.IndexOf("--data-dir");
        var dir = i >= 0 && i + 1 < rest.Count ? rest[i + 1] : Path.GetTempPath();
        return new FileLog(Path.Combine(dir, "baseline.log"), null);
    }

    private static PhaseResult BaselineFirstFrame(MomentResult drawn, long launched, List<string> rest)
    {
        using var log = BaselineLog(rest);
        // A window that will not open is reported through the result's Error, which ChildOnce in
        // the parent turns into a BenchFailed.
        if (!WindowRun.OpenWindow(log, hidden: false))
            return new PhaseResult { Error = WindowRun.OpenFailure };
        var sample = new BenchSamples("first frame", 1, new DrawTally());
        sample.Start();
        double ms;
        // The block ends before CloseWindow, because the scene's textures, font and render target
        // must be unloaded while the window's GL context still exists. Loading them falls inside
        // the measured time, as the scene is built after the launch stamp.
        using (var scene = new BenchBaseline(drawn, AssetRoot))
        {
            scene.Frame();
            // Wall-clock time since the parent's stamp, so process start, runtime start and window
            // opening all count. Ticks are 100 ns each: a difference of 4,500,000 ticks gives 450
            // ms. The stamp must come from the same machine's clock.
            ms = (DateTime.UtcNow.Ticks - launched) / (double)TimeSpan.TicksPerMillisecond;
            sample.End();
        }
        // Renderer and window size are read here, before CloseWindow, because they need the open
        // window.
        var result = new PhaseResult
        {
            FirstFrameMs = ms,
            Moments = { sample.Result() },
            PeakResidentBytes = Stats.PeakResidentBytes(),
            Renderer = Renderer(),
            WindowWidth = Raylib.GetScreenWidth(),
            WindowHeight = Raylib.GetScreenHeight(),
        };
        Raylib.CloseWindow();
        return result;
    }

    private static PhaseResult BaselineFrames(List<MomentResult> moments, List<string> rest)
    {
        using var log = BaselineLog(rest);
        if (!WindowRun.OpenWindow(log, hidden: false))
            return new PhaseResult { Error = WindowRun.OpenFailure };
        // Zero lifts the frame cap, so EndDrawing does not wait out a frame period inside the
        // samples.
        Raylib.SetTargetFPS(0);
        var results = new List<MomentResult>();
        foreach (var drawn in moments)
        {
            // Scoped to one pass of the loop: each moment's scene is unloaded before the next is
            // built, and the last one before the window closes.
            using var scene = new BenchBaseline(drawn, AssetRoot);
            // Thirty frames are drawn unmeasured, so that one-off costs of the first draws stay
            // out of the samples.
            for (var i = 0; i < 30; i++)
                scene.Frame();
            // A moment the game held only briefly is still measured over 120 frames, to steady the
            // median and p99. 45 game frames become 120, while 600 stay 600.
            var frames = Math.Max(120, drawn.Frames);
            var samples = new BenchSamples(drawn.Name, frames, new DrawTally());
            for (var i = 0; i < frames; i++)
            {
                samples.Start();
                scene.Frame();
                samples.End();
            }
            // The scene draws straight to the library and is never given the DrawTally made above,
            // so the counts are copied from the game's moment, which set what was drawn. The name
            // comes from there too, and Report looks moments up by it.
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
        // Here the cap is wanted: the figure is the share of a core used at a steady pace, not the
        // cost of one frame.
        Raylib.SetTargetFPS(60);
        double share;
        using (var scene = new BenchBaseline(drawn, AssetRoot))
        {
            for (var i = 0; i < 30; i++)
                scene.Frame();
            // The game's Note is more than text for the table: a non-empty one selects hiding
            // instead of minimising. The 60 frames after the change let the window settle before
            // the clocks start.
            if (drawn.Name == StillProbe.Minimised)
            {
                // As the game's window was: minimised, or hidden where there is nothing to minimise to.
                if (drawn.Note.Length > 0)
                    Raylib.SetWindowState(ConfigFlags.HiddenWindow);
                else
                    Raylib.MinimizeWindow();
                for (var i = 0; i < 60; i++)
                    scene.Frame();
            }
            // Both clocks start after the warm-up and are read once the hold is over. The share is
            // CPU time over wall time: 0.2 s of CPU in a 10 s hold gives 0.02. CPU time covers the
            // whole process, so several busy threads could push it above 1.
            var cpu = CpuClock.ProcessNanoseconds();
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed.TotalSeconds < StillProbe.HoldSeconds)
                scene.Frame();
            share = (CpuClock.ProcessNanoseconds() - cpu) / (wall.Elapsed.TotalSeconds * 1e9);
        }
        // Measured with the scene already unloaded but the window still open. Zero presents must
        // skip the call, because PresentFloor divides by that count.
        var floor = drawn.Presents > 0 ? PresentFloor(drawn.Presents) : 0;
        // Starts from the game's own moment, so name, note and present count carry over, and only
        // the two shares are the baseline's.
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
        // Splits the hold into slots of 1/60 s and presents in every n-th one. For a 10 s hold
        // that is 600 slots, and 100 presents give every = 6, so slots 0, 6, 12 and so on are
        // shown. Math.Max keeps the step at 1 or more when presents exceed slots, as a step of 0
        // would make the remainder below throw.
        var frames = (int)(StillProbe.HoldSeconds * 60);
        var every = Math.Max(1, frames / presents);
        // The library's limiter works inside EndDrawing, which most slots may never reach, so it
        // is switched off and the loop keeps the pace with its own sleep.
        Raylib.SetTargetFPS(0);
        var pace = new Stopwatch();
        var cpu = CpuClock.ProcessNanoseconds();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            pace.Restart();
            // EndDrawing polls the window's events itself. Slots without a present have to poll
            // explicitly, or the window would stop answering the system between presents.
            if (i % every == 0)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
            }
            else
                Raylib.PollInputEvents();
            // What is left of the 16.67 ms slot. If 3.2 ms are used, 13.47 remain and the thread
            // sleeps 13. Less than 1 ms, or a slot that overran, is not slept at all, so Sleep
            // never gets a negative number.
            var left = 1000 / 60.0 - pace.Elapsed.TotalMilliseconds;
            if (left >= 1)
                Thread.Sleep((int)left);
        }
        return (CpuClock.ProcessNanoseconds() - cpu) / (wall.Elapsed.TotalSeconds * 1e9);
    }

    /// <summary>The GL renderer's name (llvmpipe under a virtual display), read while a window is open.</summary>
    private static unsafe string Renderer()
    {
        try
        {
            // glGetString needs a current GL context, so without a ready window the answer is an
            // empty string.
            if (!Raylib.IsWindowReady())
                return "";
            // The names cover Linux, Windows and macOS. TryLoad returns false for one that is
            // absent, so the loop moves on to the first library that exports glGetString.
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var fn))
                {
                    // The function is called through its raw address. It returns a C string owned
                    // by the driver, copied here into a managed one, and a null pointer becomes an
                    // empty string.
                    var text = ((delegate* unmanaged<uint, sbyte*>)fn)(0x1F01);
                    return text == null ? "" : new string(text);
                }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return "";
    }

    private static PhaseResult Read(string file) =>
        JsonSerializer.Deserialize(File.ReadAllText(file), BenchJson.Default.PhaseResult)
        ?? throw new InvalidDataException("Empty phase result " + file);

    // ---- the run as a whole (the parent process) ----

    private static int Orchestrate(string[] args, TextWriter output)
    {
        // The ++i in the --runs test steps onto the value even if parsing then fails, so "--runs
        // 0" is reported as '0'. A --published program that does not exist is reported by the
        // option's name, since its index moves only once the file is found.
        var runs = 5;
        string? published = null;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0)
                runs = n;
            else if (args[i] == "--published" && i + 1 < args.Length && File.Exists(args[i + 1]))
                published = Path.GetFullPath(args[++i]);
            else
            {
                Console.Error.WriteLine($"Unknown or incomplete benchmark option '{args[i]}'. " +
                                        "Usage: Quorvel.Bench [--runs N] [--published PROGRAM]");
                return 64;
            }

        // The random part gives each benchmark its own folder, so two running at once do not
        // overwrite each other's files. It is removed in the finally block, and a failure to
        // delete it with an IOException leaves the exit code as it was.
        var work = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(work);
        try
        {
            output.WriteLine($"Quorvel benchmark: {runs} fresh starts each for the first frames, then one scripted playthrough and its baseline.");
            var gameStarts = new List<PhaseResult>();
            var baseStarts = new List<PhaseResult>();
            var publishedStarts = new List<double>();
            // Each run gets its own data folder, "first-0", "first-1" and so on, so no start finds
            // settings left by an earlier one. The drawn file is overwritten every round, which is
            // fine because the baseline that reads it has finished by then.
            for (var r = 0; r < runs; r++)
            {
                // Taking turns, so that a slow spell of the machine hits both alike.
                var game = Child("game-first-frame", work, null, "--data-dir", Path.Combine(work, "first-" + r));
                gameStarts.Add(game);
                var drawn = Path.Combine(work, "first-frame-drawn.json");
                File.WriteAllText(drawn, JsonSerializer.Serialize(game, BenchJson.Default.PhaseResult));
                baseStarts.Add(Child("baseline-first-frame", work, drawn, "--data-dir", work));
                if (published != null)
                    publishedStarts.Add(Retried(() => PublishedFirstFrame(published, work, r)));
            }
            output.WriteLine("Playing through (title, eight stages, the ending, back to the title)…");
            // The order matters: the playthrough's result is the input of the baseline phase that
            // follows, which draws each of its moments in turn.
            var play = Child("game-playthrough", work, null, "--fixed-step", "--data-dir", Path.Combine(work, "play"));
            var playDrawn = Path.Combine(work, "playthrough.json");
            File.WriteAllText(playDrawn, JsonSerializer.Serialize(play, BenchJson.Default.PhaseResult));
            var baseline = Child("baseline-frames", work, playDrawn, "--data-dir", work);
            output.WriteLine("Holding still screens for 10 s each, and the baseline drawing as much…");
            var stills = new List<(MomentResult game, MomentResult baseline)>();
            foreach (var screen in StillProbe.Screens)
                stills.Add(Still(work, screen));
            return Report(output, gameStarts, baseStarts, publishedStarts, play, baseline, stills);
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
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Ends the benchmark with a message and exit code 2, and is not retried. BenchCrashed is a
    /// separate type, so Retried can tell a killed process from a phase that failed by itself.
    /// </summary>
    private sealed class BenchFailed(string message) : Exception(message);

    /// <summary>One still screen in the game (real time, the window's own pace), then the baseline drawing what it drew.</summary>
    private static (MomentResult game, MomentResult baseline) Still(string work, string screen)
    {
        var data = Path.Combine(work, "still-" + screen);
        // Created here rather than left to the game, because the settings file has to be in place
        // before the game starts and reads it.
        Directory.CreateDirectory(data);
        // The first playthrough saved at its last stage.
        if (screen == StillProbe.Ending)
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"storyNumber\":8,\"isFirstRoute\":1}");
        // No --fixed-step here, unlike the playthrough: a resting screen has to run in real time
        // for its CPU share to mean anything.
        var game = Child("game-still", work, null, "--bench-screen", screen, "--data-dir", data);
        var drawn = Path.Combine(work, "still-" + screen + ".json");
        File.WriteAllText(drawn, JsonSerializer.Serialize(game, BenchJson.Default.PhaseResult));
        var baseline = Child("baseline-still", work, drawn, "--data-dir", work);
        return (game.Moments[0], baseline.Moments[0]);
    }

    /// <summary>
    /// A published program carries no probe: its first frame is seen from outside, as the moment its script's first
    /// line arrives. The script's first command runs when the window loop begins, after the studio's card has been
    /// shown and the rest of the start (the sound device, mostly) is done: a little later than the card.
    /// </summary>
    private static double PublishedFirstFrame(string program, string work, int run)
    {
        var script = Path.Combine(work, "published-first-frame.txt");
        // "state" makes the program print the line the handler below waits for, and "quit" ends it
        // so that the wait returns.
        File.WriteAllText(script, "state\nquit\n");
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--fixed-step", "--data-dir", Path.Combine(work, "published-" + run), "--script", script })
            info.ArgumentList.Add(a);
        // The output handler runs on another thread, so the time is passed through a completion
        // source. TrySetResult keeps the first time and ignores any later state line.
        var shown = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Started before the process is created, so that the cost of creating it is part of the
        // figure, as in the other first-frame phases.
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.StartsWith("state ", StringComparison.Ordinal) == true)
                shown.TrySetResult(clock.Elapsed.TotalMilliseconds);
        };
        if (!process.Start())
            throw new BenchFailed($"{program} did not start");
        process.BeginOutputReadLine();
        // Read in the background while the process runs: if nobody emptied the pipe, a program
        // writing a lot to it would block and never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new BenchFailed($"{program} did not end within 2 minutes");
        }
        // The timed wait can return before the last output lines have been handled. This one waits
        // for the output to end, so a state line still on its way is not missed by the checks
        // below.
        process.WaitForExit();
        // On Unix a process killed by a signal is reported as 128 plus the signal's number, so 139
        // means signal 11. Only this case throws BenchCrashed and earns a second try.
        if (process.ExitCode > 128)
            throw new BenchCrashed($"{program} was killed by signal {process.ExitCode - 128} " +
                                   $"{(shown.Task.IsCompleted ? "after" : "before")} its first frame");
        // A clean exit without a state line fails as well, as there would be no time to return.
        // Past this check the task is complete and reading its Result does not block.
        if (process.ExitCode != 0 || !shown.Task.IsCompleted)
            throw new BenchFailed($"{program} exited with {process.ExitCode} {(shown.Task.IsCompleted ? "after" : "before")} " +
                                  $"its first frame: {stderr.Result.Trim()}");
        return shown.Task.Result;
    }

    /// <summary>
    /// A phase, run once more when its process was killed by a signal: on a shared virtual display a window
    /// process now and then dies as its display goes away, which says nothing about the game. Each retry is printed.
    /// </summary>
    private static PhaseResult Child(string phase, string work, string? drawn, params string[] gameArgs)
    {
        return Retried(() => ChildOnce(phase, work, drawn, gameArgs));
    }

    private sealed class BenchCrashed(string message) : Exception(message);

    private static T Retried<T>(Func<T> run)
    {
        // Only BenchCrashed is caught, so timeouts and error codes go straight to the caller. The
        // second call stands outside the try, and whatever it throws is passed on.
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
        // A fresh name for each attempt: the File.Exists check below can then be met only by this
        // child, not by a file from an earlier one.
        var outFile = Path.Combine(work, phase + "-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // When started through the dotnet host, the process path is dotnet itself, and the bench's
        // assembly must come first among the arguments. When started as its own executable, the
        // path already names the bench.
        var host = Environment.ProcessPath ?? "dotnet";
        info.FileName = host;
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
        // Remembers where the launch value sits, so it can be filled in once the list is complete.
        // Arguments added later go behind it and leave the index valid.
        var launchIndex = info.ArgumentList.Count;
        info.ArgumentList.Add("0");
        // RunPhase picks --bench-screen out of these for itself. The rest, such as --data-dir and
        // --fixed-step, goes on to the game's start or to the baseline's log.
        foreach (var a in gameArgs)
            info.ArgumentList.Add(a);

        // Stamped last, right before the process is made.
        info.ArgumentList[launchIndex] = DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(info) ?? throw new BenchFailed($"{phase} did not start");
        // Both pipes are drained while the child runs, since a full one would stop it. The text is
        // used only in the failure message.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new BenchFailed($"{phase} did not end within 20 minutes");
        }
        process.WaitForExit();
        if (process.ExitCode > 128)
            throw new BenchCrashed($"{phase} was killed by signal {process.ExitCode - 128}");
        if (process.ExitCode != 0 || !File.Exists(outFile))
            throw new BenchFailed($"{phase} exited with {process.ExitCode}: {stderr.Result.Trim()} {stdout.Result.Trim()}");
        var result = Read(outFile);
        // The child exits with 0 even if its phase failed, so the result's Error has to be checked
        // separately.
        if (result.Error != null)
            throw new BenchFailed($"{phase}: {result.Error}");
        return result;
    }

    // ---- the table ----

    private sealed record Row(string Figure, string Game, string Baseline, string Ratio, string Target, bool? Pass);

    private static int Report(TextWriter o, List<PhaseResult> gameStarts, List<PhaseResult> baseStarts, List<double> publishedStarts,
        PhaseResult play, PhaseResult baseline, List<(MomentResult game, MomentResult baseline)> stills)
    {
        var rows = new List<Row>();
        // Medians, so that a single slow start does not decide the row.
        var gameFirst = Stats.Median(gameStarts.Select(r => r.FirstFrameMs).ToList());
        var baseFirst = Stats.Median(baseStarts.Select(r => r.FirstFrameMs).ToList());
        rows.Add(Ratio("first frame shown, from process start (median)", gameFirst, baseFirst, Ms, FirstFrameRatioTarget));
        if (publishedStarts.Count > 0)
            rows.Add(Ratio("published program: first frame shown (median)", Stats.Median(publishedStarts), baseFirst, Ms,
                FirstFrameRatioTarget));

        // Single throws if a name is missing or appears twice, so the playthrough must record each
        // of these moments exactly once. Times are kept in nanoseconds, and 1e6 turns them into
        // milliseconds.
        foreach (var name in new[] { PlaythroughProbe.Arrival, PlaythroughProbe.EndingTyping, PlaythroughProbe.FinalAnimation })
        {
            var g = play.Moments.Single(m => m.Name == name);
            var b = baseline.Moments.Single(m => m.Name == name);
            rows.Add(Ratio($"{name}: CPU/frame median", g.CpuMedianNs / 1e6, b.CpuMedianNs / 1e6, Ms, FrameRatioTarget));
            rows.Add(Ratio($"{name}: CPU/frame p99", g.CpuP99Ns / 1e6, b.CpuP99Ns / 1e6, Ms, FrameRatioTarget));
        }
        // Judged by the largest frame, not the mean: one allocating frame in the whole moment
        // fails the row. The baseline's bytes are shown only for comparison.
        foreach (var name in new[] { PlaythroughProbe.MainIdle, PlaythroughProbe.TitleIdle })
        {
            var g = play.Moments.Single(m => m.Name == name);
            var b = baseline.Moments.Single(m => m.Name == name);
            rows.Add(new Row($"{name}: managed bytes/frame (mean; max)", $"{g.BytesMean:0.#}; {g.BytesMax}",
                $"{b.BytesMean:0.#}; {b.BytesMax}", "", "0", g.BytesMax == 0));
        }
        // The limit is a difference, not a ratio: with a baseline of 200 MB the game may peak at
        // 210 MB. The ratio is only shown, and left blank when the baseline has no figure to
        // divide by.
        var peak = play.PeakResidentBytes;
        rows.Add(new Row("peak resident memory, whole playthrough", Mb(peak), Mb(baseline.PeakResidentBytes),
            baseline.PeakResidentBytes > 0 ? (peak / (double)baseline.PeakResidentBytes).ToString("0.00", CultureInfo.InvariantCulture) : "",
            "≤ +10 MB", peak <= baseline.PeakResidentBytes + PeakOverBaseline));

        foreach (var (g, b) in stills)
        {
            // Still screens are judged by their own share against a fixed limit. The baseline
            // redraws every frame, so its ratio is shown but does not decide.
            var target = g.Name == StillProbe.Minimised ? StillTargetMinimised : StillTarget;
            var what = g.Name switch
            {
                StillProbe.Title => "title at rest",
                StillProbe.Zoom => "zoom view holding a paper",
                StillProbe.Ending => "ending page waiting for a click",
                _ => "minimised window" + (g.Note.Length > 0 ? " (" + g.Note + ")" : ""),
            };
            rows.Add(new Row($"{what}: CPU share of one core, 10 s", Percent(g.CpuShare), Percent(b.CpuShare),
                b.CpuShare > 0 ? (g.CpuShare / b.CpuShare).ToString("0.000", CultureInfo.InvariantCulture) : "",
                "≤ " + Percent(target), g.CpuShare <= target));
        }

        var renderer = play.Renderer.Length > 0 ? play.Renderer : baseline.Renderer;
        o.WriteLine();
        o.WriteLine($"GL renderer: {renderer}; window {play.WindowWidth}×{play.WindowHeight}; {Environment.ProcessorCount} CPUs; " +
                    $"{(Debugger.IsAttached ? "debugger attached; " : "")}build {BuildConfiguration()}");
        o.WriteLine(CpuClock.IsPrecise
            ? "CPU time = clock_gettime(CLOCK_PROCESS_CPUTIME_ID) around each frame's work: every thread, the GL rasteriser's included; frames uncapped, stepped 1/60 s."
            : "CPU time = Process.TotalProcessorTime around each frame's work (coarse on this system); frames uncapped, stepped 1/60 s.");
        o.WriteLine();
        // The minimum widths are the lengths of the headings "figure", "game" and "baseline", so a
        // heading always fits above narrow values.
        var w0 = Math.Max(6, rows.Max(r => r.Figure.Length));
        var w1 = Math.Max(4, rows.Max(r => r.Game.Length));
        var w2 = Math.Max(8, rows.Max(r => r.Baseline.Length));
        o.WriteLine($"{"figure".PadRight(w0)}  {"game".PadLeft(w1)}  {"baseline".PadLeft(w2)}  {"ratio",6}  {"target",-9}  result");
        o.WriteLine(new string('-', w0 + w1 + w2 + 34));
        foreach (var r in rows)
            o.WriteLine($"{r.Figure.PadRight(w0)}  {r.Game.PadLeft(w1)}  {r.Baseline.PadLeft(w2)}  {r.Ratio,6}  {r.Target,-9}  {(r.Pass switch { true => "pass", false => "FAIL", null => "" })}");

        // The same condition under which BaselineStill measures the floor. A screen that presented
        // nothing has no floor to show.
        foreach (var (g, b) in stills.Where(s => s.game.Presents > 0))
            o.WriteLine($"  {g.Name}: {g.Presents} frames drawn in {StillProbe.HoldSeconds:0} s; the bare window only cleared and presented as " +
                        $"often uses {Percent(b.PresentFloorShare)}");
        o.WriteLine();
        o.WriteLine("What each baseline drew per frame (the game's median counts) and the game's own detail:");
        foreach (var g in play.Moments)
            o.WriteLine($"  {g.Name}: {g.Frames} frames, {Drawn(g, play)}, " +
                        $"{(g.Effect ? "through the screen effect" : "no effect")}; main thread {g.ThreadMedianNs / 1e6:0.00} ms, " +
                        $"wall {g.WallMedianNs / 1e6:0.00} ms median; {g.Gen0Collections} gen-0 collections");
        o.WriteLine("  resident memory in each step, MB (peak so far, managed objects): " + string.Join(", ", play.MemoryBySteps));
        // The first start stands for them all. Orchestrate accepts only a run count above zero, so
        // there is one.
        var first = gameStarts[0].Moments[0];
        o.WriteLine($"  first frame: {Drawn(first, gameStarts[0])}, {first.Pictures.Length} picture files; " +
                    $"game starts {string.Join(", ", gameStarts.Select(r => r.FirstFrameMs.ToString("0", CultureInfo.InvariantCulture)))} ms, " +
                    $"baseline starts {string.Join(", ", baseStarts.Select(r => r.FirstFrameMs.ToString("0", CultureInfo.InvariantCulture)))} ms");
        if (publishedStarts.Count > 0)
            o.WriteLine($"  published program starts {string.Join(", ", publishedStarts.Select(ms => ms.ToString("0", CultureInfo.InvariantCulture)))} ms");
        // Only an explicit false fails the run. A row without a verdict prints an empty result and
        // does not count against it.
        return rows.All(r => r.Pass != false) ? 0 : 1;
    }

    private static string Drawn(MomentResult m, PhaseResult p)
    {
        // Pixel counts are given in windows: with 1280×720, which is 921,600 pixels, 1,843,200
        // drawn pixels print as 2.0. The lower bound of 1 avoids dividing by zero when no window
        // size was recorded.
        var screen = Math.Max(1.0, (double)p.WindowWidth * p.WindowHeight);
        return $"{m.TexturedQuads} pictures ({m.TexturedPixels / screen:0.0} windows of pixels), " +
               $"{m.PlainQuads} rectangles ({m.PlainPixels / screen:0.0} windows), {m.Glyphs} glyphs (atlas {m.GlyphAtlasSize} px)";
    }

    private static Row Ratio(string figure, double game, double baseline, Func<double, string> format, double target)
    {
        // A baseline of zero gives infinity, which fails any target. The verdict uses the
        // unrounded ratio, so 1.304 against 1.3 prints as 1.30 and still fails.
        var ratio = baseline > 0 ? game / baseline : double.PositiveInfinity;
        return new Row(figure, format(game), format(baseline), ratio.ToString("0.00", CultureInfo.InvariantCulture),
            "≤ " + target.ToString("0.0", CultureInfo.InvariantCulture) + "×", ratio <= target);
    }

    /// <summary>
    /// Shares of one core: 0.02 allows 0.2 s of CPU time in a 10 s hold, and the minimised window
    /// gets half of that.
    /// </summary>
    private const double StillTarget = 0.02;
    private const double StillTargetMinimised = 0.01;

    /// <summary>
    /// Small shares get a second decimal, since the targets are only 1 and 2 percent: 0.0153 prints
    /// as 1.53 % and 0.25 as 25.0 %.
    /// </summary>
    private static string Percent(double share) => (share * 100).ToString(share < 0.1 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " %";

    private static string Ms(double ms) => ms.ToString(ms < 100 ? "0.00" : "0", CultureInfo.InvariantCulture) + " ms";

    private static string Mb(long bytes) => (bytes / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static string BuildConfiguration()
    {
        // Looks at the game's assembly rather than the bench's own, because it is the game's code
        // being timed. A Debug build marks its assembly as having the JIT optimiser disabled.
        var debuggable = typeof(Program).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled);
        return debuggable ? "Debug (unoptimised: use -c Release for real figures)" : "Release";
    }
}

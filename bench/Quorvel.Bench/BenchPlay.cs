/*
 * Drives a benchmark run from inside the frame loop and collects its figures. The loop asks
 * BeforeFrame whether to go on, and FrameStarting and FrameEnded or FirstShown bracket the work to
 * be sampled. One probe samples the first picture shown and then stops; the other advances an
 * iterator by one element per frame, so a whole playthrough reads as sequential code while the
 * engine keeps running between yields. Samples and the loop share one Tally, which each
 * BenchSamples.Start resets. Result is meant to be read once BeforeFrame has returned false.
 */
using Quorvel.Desktop.Drawing;
using Quorvel.Desktop.Windowing;
using Quorvel.Game.ending;
using Quorvel.Game.game;
using Quorvel.Runtime;

namespace Quorvel.Bench;

/// <summary>
/// The game's side of the benchmark, inside the real frame loop: the first frame of a fresh process, or a scripted
/// first playthrough from the title to the ending and back on 1/60 s steps, frames uncapped, measuring its busiest
/// and its idle moments.
/// </summary>
internal abstract class BenchProbe : IFrameProbe
{
    /// <summary>
    /// Zero leaves the frame rate uncapped.
    /// </summary>
    public virtual int TargetFps => 0;
    public virtual bool DrawsEveryFrame => false;
    public DrawTally Tally { get; } = new();
    /// <summary>Where what the game draws is written for the C floor, when asked.</summary>
    public DrawRecording? Recording { get; set; }
    /// <summary>
    /// Returns true to let another frame run and false to end the run.
    /// </summary>
    public abstract bool BeforeFrame(Engine engine);
    public abstract void FrameStarting();
    public virtual void FirstShown()
    {
    }

    public abstract void FrameEnded(Engine engine);
    public virtual void Presented()
    {
    }

    public abstract PhaseResult Result();
}

/// <summary>Times the first picture shown (the studio's card) from the moment the parent launched this process, then ends the run.</summary>
internal sealed class FirstFrameProbe : BenchProbe
{
    private readonly long launchedUtcTicks;

    public FirstFrameProbe(long launchedUtcTicks)
    {
        this.launchedUtcTicks = launchedUtcTicks;
        // Built in the constructor because a field initializer cannot reach the instance's Tally.
        // One slot is enough, as the run stops at the first completed sample.
        frame = new BenchSamples("first frame", 1, Tally);
    }

    private readonly BenchSamples frame;

    private double milliseconds;
    private int width;
    private int height;

    /// <summary>
    /// Count turns 1 when FirstShown closes the sample, and that ends the run.
    /// </summary>
    public override bool BeforeFrame(Engine engine) => frame.Count == 0;

    /// <summary>
    /// Frames that pass before anything is shown each restart the sample, so the figures cover just
    /// the frame that brings the picture, while the milliseconds run from launch.
    /// </summary>
    public override void FrameStarting() => frame.Start();

    public override void FirstShown()
    {
        // Taken before the sample is closed and the recording flushed, so neither adds to it. The
        // launch time must be UTC ticks as well; a difference of 12,500,000 ticks gives 1250 ms.
        milliseconds = (DateTime.UtcNow.Ticks - launchedUtcTicks) / (double)TimeSpan.TicksPerMillisecond;
        frame.End();
        Recording?.Flush();
        width = Raylib_cs.Raylib.GetScreenWidth();
        height = Raylib_cs.Raylib.GetScreenHeight();
    }

    public override void FrameEnded(Engine engine)
    {
    }

    public override PhaseResult Result() => new()
    {
        FirstFrameMs = milliseconds,
        Moments = { frame.Result() },
        PeakResidentBytes = Stats.PeakResidentBytes(),
        WindowWidth = width,
        WindowHeight = height,
    };
}

/// <summary>The scripted playthrough and its measured moments; <paramref name="idleOnly"/> stops after the idle ones.</summary>
internal sealed class PlaythroughProbe(bool idleOnly = false) : BenchProbe
{
    // The busy moments are measured as the baseline draws them: every frame, changed or not.
    public override bool DrawsEveryFrame => true;

    public const string TitleIdle = "idle title";
    public const string MainIdle = "idle main scene";
    public const string Arrival = "fax arrival (keypad fades, paper slides out under the zoom view)";
    public const string EndingTyping = "ending page typing";
    public const string FinalAnimation = "final animation under the screen effect";

    /// <summary>
    /// Five seconds at 1/60 s steps.
    /// </summary>
    private const int IdleFrames = 300;
    /// <summary>
    /// Twenty seconds at 1/60 s steps, the longest wait given to a measured moment. BenchSamples
    /// drops frames past this capacity.
    /// </summary>
    private const int MaxMomentFrames = 1200;

    // The first playthrough's accepted numbers and how many papers each brings; the last one opens ending 1.
    private static readonly (string number, int papers)[] Stages =
    {
        ("0000", 2), ("1600", 2), ("9536", 3), ("0101", 2), ("2476", 2), ("0001", 2), ("1212", 2),
    };

    private readonly List<BenchSamples> moments = new();
    /// <summary>
    /// Shared by all script runs and never cleared: any text in it counts as a failure, which ends
    /// the plan.
    /// </summary>
    private readonly StringWriter scriptOutput = new();
    /// <summary>
    /// Only whether it can advance matters; the bool it yields is not read.
    /// </summary>
    private IEnumerator<bool>? plan;
    private BenchSamples? measuring;
    private long peak;
    private readonly List<(string step, long resident, long peak, long managed)> memory = new();
    private string step = "start";
    private long frames;
    private string? error;
    private int width;
    private int height;

    public override bool BeforeFrame(Engine engine)
    {
        // Made on the first call because the plan needs the engine. None of its code runs until
        // MoveNext.
        plan ??= Plan(engine).GetEnumerator();
        // Samples on frames 0, 15, 30 and so on, to keep the sampling itself cheap.
        if (frames++ % 15 == 0)
            NoteMemory();
        try
        {
            if (plan.MoveNext())
                return true;
        }
        catch (InvalidOperationException e)
        {
            // Timeouts and failed script commands arrive here as InvalidOperationException. The
            // run then ends like a finished one, with the message in the result and the moments
            // gathered so far kept.
            error = e.Message;
        }
        peak = Stats.PeakResidentBytes();
        return false;
    }

    private void NoteMemory()
    {
        var rss = Stats.ResidentBytes();
        var peakSoFar = Stats.PeakResidentBytes();
        // The managed objects' share of it.
        var managed = GC.GetTotalMemory(false);
        // Consecutive samples of one step fold into a single entry. Resident and managed memory
        // keep their highest value; the process peak can only grow, so its latest reading replaces
        // the old one.
        if (memory.Count == 0 || memory[^1].step != step)
            memory.Add((step, rss, peakSoFar, managed));
        else
            memory[^1] = (step, Math.Max(rss, memory[^1].resident), peakSoFar, Math.Max(managed, memory[^1].managed));
    }

    /// <summary>Names the part of the playthrough that follows, for the memory of each step.</summary>
    private void Mark(string name)
    {
        // A last sample is credited to the step that is ending, so it has to come before the
        // rename.
        NoteMemory();
        step = name;
    }

    /// <summary>
    /// Outside a measured moment there is nothing to start, and the frame goes unsampled.
    /// </summary>
    public override void FrameStarting() => measuring?.Start();

    public override void FrameEnded(Engine engine)
    {
        measuring?.End();
        // Flushed after the sample is closed, so that writing the recording is not counted in the
        // frame.
        Recording?.Flush();
        width = Raylib_cs.Raylib.GetScreenWidth();
        height = Raylib_cs.Raylib.GetScreenHeight();
    }

    public override PhaseResult Result() => new()
    {
        RecordedMoments = Recording?.Moments.ToList() ?? new(),
        Moments = moments.Select(m => m.Result()).ToList(),
        PeakResidentBytes = peak,
        MemoryBySteps = memory.Select(m => $"{m.step} {m.resident / 1048576.0:0} (peak {m.peak / 1048576.0:0}, managed {m.managed / 1048576.0:0})").ToList(),
        WindowWidth = width,
        WindowHeight = height,
        Error = error,
    };

    /// <summary>
    /// Each element is one frame to run. Code between two yields executes inside BeforeFrame, so a
    /// moment begun there already includes the frame about to start, and one ended there has its
    /// last frame complete.
    /// </summary>
    private IEnumerable<bool> Plan(Engine e)
    {
        // The splash, the opening under the screen effect, the title fading in and its scrambled lines settling, and
        // the banner in: it comes from the advert thread, at a moment of that thread's choosing.
        foreach (var f in Until(e, () => e.Scenes.Current?.Name == "Title" && e.Time.RealNow > 10
                     && e.Tweens.Count == 0 && e.Routines.Count == 0
                     && (e.Scenes.Persistent.Find("AdBanner") != null || !e.Platform.Network.IsReachable), 30,
                     "the title to come to rest"))
            yield return f;
        foreach (var f in Measure(TitleIdle, IdleFrames))
            yield return f;

        Mark("new game");
        foreach (var f in Script(e, "press TapButton 1"))
            yield return f;
        foreach (var f in Until(e, () => Game(e)?.status == Status.HowToPlay, 20, "the how-to-play sheet"))
            yield return f;
        foreach (var f in Frames(90))
            yield return f;
        foreach (var f in Script(e, "press TapZoomBack"))
            yield return f;
        // One tween may still be running here; waiting for none could time out if one goes on.
        foreach (var f in Until(e, () => Game(e)?.status == Status.Wait && e.Tweens.Count <= 1, 10, "the main scene at rest"))
            yield return f;
        foreach (var f in Frames(60))
            yield return f;
        foreach (var f in Measure(MainIdle, IdleFrames))
            yield return f;
        // The idle moments are closed by now, so leaving here ends the run normally.
        if (idleOnly)
            yield break;

        for (var s = 0; s < Stages.Length; s++)
        {
            var (number, papers) = Stages[s];
            Mark("stage " + (s + 1));
            foreach (var f in TypeNumber(e, number))
                yield return f;
            // Begun before the press so that the frames handling it are measured too. Later stages
            // get null, which End ignores.
            var arrival = s == 0 ? Begin(Arrival) : null;
            foreach (var f in Script(e, "press TapFaxSend"))
                yield return f;
            foreach (var f in Until(e, () => ZoomBackShown(e), 20, "the first new paper"))
                yield return f;
            End(arrival);
            // The first paper was awaited above, where the arrival moment ends, so only later ones
            // are awaited here. For "9536" with 3 papers that makes one wait above, two here and
            // three presses.
            for (var p = 0; p < papers; p++)
            {
                if (p > 0)
                    foreach (var f in Until(e, () => ZoomBackShown(e), 20, "the next new paper"))
                        yield return f;
                foreach (var f in Script(e, "press TapZoomBack"))
                    yield return f;
            }
            foreach (var f in Until(e, () => Game(e)?.status == Status.Item, 10, "the tray"))
                yield return f;
            foreach (var f in Frames(20))
                yield return f;
            foreach (var f in Script(e, "press TapItem"))
                yield return f;
            foreach (var f in Until(e, () => Game(e)?.status == Status.Wait && e.Tweens.Count <= 1, 10, "the closed tray"))
                yield return f;
        }

        Mark("ending");
        foreach (var f in TypeNumber(e, "3301"))
            yield return f;
        foreach (var f in Script(e, "press TapFaxSend"))
            yield return f;
        foreach (var f in Until(e, () => Presenter(e) is { } p && p.canvasEndAnimation.ActiveSelf && p.tmp_text.MaxVisibleCharacters > 0,
                     20, "the ending's first page"))
            yield return f;
        foreach (var f in Measure(EndingTyping, 300))
            yield return f;

        // The rest of the ending at the skip speed, releasing the pages that wait for a tap.
        foreach (var f in Script(e, "press TapSkip"))
            yield return f;
        // Counts turns of the loop, not strictly frames, since a turn that presses takes as many
        // frames as its script. The limit of 7200 is about 120 s of plain frames, and the first
        // press comes on turn 30.
        var guard = 0;
        while (Presenter(e) is not { crt.Enabled: true })
        {
            if (++guard > 60 * 120)
                throw new InvalidOperationException("The final animation did not begin.");
            if (guard % 30 == 0)
                foreach (var f in Script(e, "press TapNextFlag"))
                    yield return f;
            else
                yield return true;
        }
        var final = Begin(FinalAnimation);
        // The pattern also matches when there is no presenter, so its removal ends the wait just
        // as switching the effect off does.
        foreach (var f in Until(e, () => Presenter(e) is not { crt.Enabled: true }, 20, "the end of the final animation"))
            yield return f;
        End(final);

        Mark("review and back to the title");
        foreach (var f in Until(e, () => Presenter(e) is { } p && p.canvasEndReview.ActiveSelf && e.Tweens.Count <= 1, 20, "the review screen"))
            yield return f;
        foreach (var f in Script(e, "press TouchTitle"))
            yield return f;
        foreach (var f in Until(e, () => e.Scenes.Current?.Name == "Title" && e.Tweens.Count == 0 && e.Routines.Count == 0, 30, "the title again"))
            yield return f;
        foreach (var f in Frames(60))
            yield return f;
    }

    private IEnumerable<bool> TypeNumber(Engine e, string number)
    {
        foreach (var f in Script(e, "press TapInputNumber"))
            yield return f;
        foreach (var f in Frames(30))
            yield return f;
        // Each digit is its own script run, so "3301" presses 3, 3, 0 and 1 in order.
        foreach (var digit in number)
            foreach (var f in Script(e, "press TapNumber " + digit))
                yield return f;
    }

    /// <summary>
    /// Looks the manager up afresh on each call, skipping destroyed ones, so a scene change leaves
    /// no stale reference. With none found, callers' status comparisons are false and they keep
    /// waiting.
    /// </summary>
    internal static GameManager? Game(Engine e)
    {
        foreach (var c in e.Components)
            if (c is GameManager { IsDestroyed: false } g)
                return g;
        return null;
    }

    internal static EndAnimationManager? Presenter(Engine e)
    {
        foreach (var c in e.Components)
            if (c is EndAnimationManager { IsDestroyed: false } p)
                return p;
        return null;
    }

    private static bool ZoomBackShown(Engine e) =>
        Game(e) is { } g && g.GameObject.Scene?.Find("canvasPaperZoom") is { ActiveSelf: true } zoom
        && zoom.Find("ImageBack") is { ActiveSelf: true };

    private BenchSamples Begin(string name)
    {
        // The sample arrays are allocated here, before the frame's Start, so they do not count
        // towards its bytes.
        var m = new BenchSamples(name, MaxMomentFrames, Tally);
        // Listed at the start, so a moment cut short by an error is still reported with the frames
        // it has.
        moments.Add(m);
        measuring = m;
        Recording?.BeginMoment(name);
        return m;
    }

    private void End(BenchSamples? m)
    {
        // Closes only the moment now being measured; null or an already replaced one is ignored.
        if (m != null && measuring == m)
        {
            measuring = null;
            Recording?.EndMoment();
        }
    }

    private IEnumerable<bool> Measure(string name, int frames)
    {
        var m = Begin(name);
        foreach (var f in Frames(frames))
            yield return f;
        End(m);
    }

    internal static IEnumerable<bool> Frames(int count)
    {
        for (var i = 0; i < count; i++)
            yield return true;
    }

    internal static IEnumerable<bool> Until(Engine e, Func<bool> condition, float maxSeconds, string what)
    {
        var start = e.Time.RealNow;
        // Tested before the first yield, so a condition that already holds costs no frame, and
        // before the time limit, so one met late still passes.
        while (!condition())
        {
            if (e.Time.RealNow - start > maxSeconds)
                throw new InvalidOperationException($"The playthrough never reached {what} (waited {maxSeconds} s).");
            yield return true;
        }
    }

    /// <summary>The playthrough's scripts press and wait; they never ask for a state line or a picture.</summary>
    internal sealed class PressesOnly : IScriptHost
    {
        /// <summary>
        /// The exception type is the one BeforeFrame catches, so a stray command would end the run
        /// with an error message.
        /// </summary>
        public void Screenshot(string file) => throw new InvalidOperationException("The benchmark takes no screenshots.");

        public IEnumerable<KeyValuePair<string, object?>> GameState() => throw new InvalidOperationException("The benchmark reads no state lines.");
    }

    /// <summary>Script commands through the runtime's own script player, as a scripted run would give them.</summary>
    internal IEnumerable<bool> Script(Engine e, params string[] lines)
    {
        var runner = new ScriptRunner(e, new PressesOnly(), lines, scriptOutput);
        while (true)
        {
            runner.BeforeFrame(HeadlessHost.FrameSeconds);
            // Checked before Finished, so that a failure in the last command is not missed.
            var said = scriptOutput.ToString();
            if (said.Length > 0)
                throw new InvalidOperationException($"The playthrough script failed at '{string.Join("; ", lines)}': {said.Trim()}");
            // Finishing yields no frame of its own; the plan's next step continues within the same
            // BeforeFrame.
            if (runner.Finished)
                yield break;
            yield return true;
        }
    }
}

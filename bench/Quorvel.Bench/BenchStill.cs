using Quorvel.Game.game;
using Quorvel.Runtime;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>
/// A still screen held for ten seconds of wall time at the window's own pace (60 frames a second, real time): the
/// title at rest, the zoom view holding a paper, an ending page waiting for a click, or the title in a minimised
/// window. Reports the CPU share of one core that every thread of the process used meanwhile, and what one frame of
/// that screen draws, for the baseline to draw the same.
/// </summary>
internal sealed class StillProbe(string screen) : BenchProbe
{
    public const string Title = "title";
    public const string Zoom = "zoom";
    public const string Ending = "ending";
    public const string Minimised = "minimised";
    public static readonly string[] Screens = { Title, Zoom, Ending, Minimised };

    /// <summary>
    /// Not held in the full run: the title shown, hidden and shown again, 4 s each, for recording its sound around
    /// the hiding (bench/hidden-sound.sh); its note says how soon the window was drawn again.
    /// </summary>
    public const string HideAndShow = "hide-show";

    public const double HoldSeconds = 10;

    public override int TargetFps => 60;

    // While what one frame draws is sampled, every frame is drawn: a still frame otherwise draws nothing at all.
    public override bool DrawsEveryFrame => measuring != null;

    private readonly StringWriter scriptOutput = new();
    private IEnumerator<bool>? plan;
    private BenchSamples? drawn;
    private BenchSamples? measuring;
    private string? error;
    private string note = "";
    private double share;
    private long frames;
    private bool holding;
    private int presents;
    private System.Diagnostics.Stopwatch? shownAgain;
    private int width;
    private int height;

    public override bool BeforeFrame(Engine engine)
    {
        plan ??= Plan(engine).GetEnumerator();
        try
        {
            if (plan.MoveNext())
                return true;
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
        }
        return false;
    }

    public override void FrameStarting() => measuring?.Start();

    public override void Presented()
    {
        if (holding)
            presents++;
        if (shownAgain is { } at)
        {
            note = FormattableString.Invariant($"drawn {at.Elapsed.TotalMilliseconds:0} ms after being shown again");
            shownAgain = null;
        }
    }

    public override void FrameEnded(Engine engine)
    {
        measuring?.End();
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
    }

    public override PhaseResult Result() => new()
    {
        Moments = { (drawn?.Result() ?? new MomentResult()) with { Name = screen, CpuShare = share, Note = note, Frames = (int)frames, Presents = presents } },
        PeakResidentBytes = Stats.PeakResidentBytes(),
        WindowWidth = width,
        WindowHeight = height,
        Error = error,
    };

    private IEnumerable<bool> Plan(Engine e)
    {
        foreach (var f in PlaythroughProbe.Until(e, () => e.Scenes.Current?.Name == "Title" && e.Time.RealNow > 10
                     && e.Tweens.Count == 0 && e.Routines.Count == 0
                     && (e.Scenes.Persistent.Find("AdBanner") != null || !e.Platform.Network.IsReachable), 40,
                     "the title to come to rest"))
            yield return f;
        switch (screen)
        {
            case HideAndShow:
                foreach (var f in HideAndShowAgain())
                    yield return f;
                yield break;
            case Zoom:
                foreach (var f in Script(e, "press TapButton 1"))
                    yield return f;
                foreach (var f in PlaythroughProbe.Until(e, () => PlaythroughProbe.Game(e)?.status == Status.HowToPlay
                             && e.Tweens.Count <= 1 && e.Routines.Count == 0, 30, "the first paper in the zoom view"))
                    yield return f;
                break;
            case Ending:
                // The save holds the last stage: its number opens the first ending, whose first page waits for a click.
                foreach (var f in Script(e, "press TapButton 2"))
                    yield return f;
                foreach (var f in PlaythroughProbe.Until(e, () => PlaythroughProbe.Game(e)?.status == Status.Wait, 30, "the last stage"))
                    yield return f;
                foreach (var f in PlaythroughProbe.Frames(60))
                    yield return f;
                foreach (var f in Script(e, "press TapInputNumber"))
                    yield return f;
                foreach (var f in PlaythroughProbe.Frames(30))
                    yield return f;
                foreach (var digit in "3301")
                    foreach (var f in Script(e, "press TapNumber " + digit))
                        yield return f;
                foreach (var f in Script(e, "press TapFaxSend"))
                    yield return f;
                foreach (var f in PlaythroughProbe.Until(e, () => PlaythroughProbe.Presenter(e) is { } p && p.canvasEndAnimation.ActiveSelf
                             && p.tmp_waitMark is { GameObject.ActiveInHierarchy: true }, 90, "an ending page waiting for a click"))
                    yield return f;
                // The quiet mark fades in, then the page holds still.
                foreach (var f in PlaythroughProbe.Frames(60))
                    yield return f;
                break;
            case Minimised:
                // What the title draws, shown: the baseline draws as much, minimised as well.
                drawn = new BenchSamples(screen, 30, Tally);
                measuring = drawn;
                foreach (var f in PlaythroughProbe.Frames(30))
                    yield return f;
                measuring = null;
                Raylib.MinimizeWindow();
                foreach (var f in PlaythroughProbe.Frames(60))
                    yield return f;
                if (!Raylib.IsWindowMinimized())
                {
                    // A virtual display without a window manager has no task bar to minimise to: hidden is the same
                    // to the loop (nothing shown, nothing drawn).
                    Raylib.SetWindowState(ConfigFlags.HiddenWindow);
                    note = "hidden: no window manager to minimise to";
                    foreach (var f in PlaythroughProbe.Frames(30))
                        yield return f;
                }
                break;
        }

        // What one frame of this screen draws, for the baseline.
        if (screen != Minimised)
        {
            drawn = new BenchSamples(screen, 30, Tally);
            measuring = drawn;
            foreach (var f in PlaythroughProbe.Frames(30))
                yield return f;
            measuring = null;
        }

        var cpu = CpuClock.ProcessNanoseconds();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        holding = true;
        while (wall.Elapsed.TotalSeconds < HoldSeconds)
        {
            frames++;
            yield return true;
        }
        share = (CpuClock.ProcessNanoseconds() - cpu) / (wall.Elapsed.TotalSeconds * 1e9);
        holding = false;
    }

    private IEnumerable<bool> HideAndShowAgain()
    {
        foreach (var f in Hold(4))
            yield return f;
        Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        var cpu = CpuClock.ProcessNanoseconds();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        foreach (var f in Hold(4))
            yield return f;
        share = (CpuClock.ProcessNanoseconds() - cpu) / (wall.Elapsed.TotalSeconds * 1e9);
        shownAgain = System.Diagnostics.Stopwatch.StartNew();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        foreach (var f in Hold(4))
            yield return f;
        if (shownAgain != null)
            throw new InvalidOperationException("The window shown again was never drawn.");
    }

    private static IEnumerable<bool> Hold(double seconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
            yield return true;
    }

    private IEnumerable<bool> Script(Engine e, params string[] lines)
    {
        var runner = new ScriptRunner(e, new PlaythroughProbe.PressesOnly(), lines, scriptOutput);
        while (true)
        {
            runner.BeforeFrame(HeadlessHost.FrameSeconds);
            var said = scriptOutput.ToString();
            if (said.Length > 0)
                throw new InvalidOperationException($"The still screen's script failed at '{string.Join("; ", lines)}': {said.Trim()}");
            if (runner.Finished)
                yield break;
            yield return true;
        }
    }
}

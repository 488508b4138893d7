using System.Collections;
using System.Reflection;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>The frame's order and the settings store's batches, on bare runtime objects with no game content.</summary>
public class RuntimeFrameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own folder
    /// name and cannot see another's settings.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-runtime-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> trace = new();
    private readonly Engine engine;

    public RuntimeFrameTests()
    {
        // The engine's settings stay in memory; only the batch test touches the folder, through
        // its own store.
        engine = new Engine(new Platform
        {
            AssetRoot = dir,
            Settings = new MemoryPlayerPrefs(),
            Links = new RecordingLinkOpener(),
            Network = new ManualNetwork(),
            Date = new FixedDate(new DateOnly(2026, 1, 1)),
            Splash = new ManualSplash(),
            Log = new RecordingLog(),
        });
    }

    /// <summary>
    /// The folder exists only if a test wrote settings, and deleting a missing one would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>Writes its life cycle into the trace; a tap on its button before its start step is a fault.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Has to be set in the object initialiser, before AddComponent, because the life cycle
        /// methods write to it without a null check.
        /// </summary>
        public List<string> Trace { get; set; } = null!;
        public string Label { get; set; } = "";
        public bool HasStarted { get; private set; }
        /// <summary>Run by the start step: lets a test create components there.</summary>
        public Action<Probe>? OnStart { get; set; }
        /// <summary>Run by a tap: lets a test create components there.</summary>
        public Action<Probe>? OnTap { get; set; }

        protected override void Start()
        {
            // Set before OnStart runs, so whatever that callback triggers already sees the probe
            // as started.
            HasStarted = true;
            Trace.Add("start " + Label);
            OnStart?.Invoke(this);
        }

        protected override void Update() => Trace.Add("update " + Label);

        public void TapProbe()
        {
            // A tap that comes too early gets a different text, so the list comparison fails on
            // it.
            Trace.Add(HasStarted ? "tap " + Label : "tap " + Label + " before its start");
            OnTap?.Invoke(this);
        }

        /// <summary>
        /// The child shares this probe's list, which keeps entries of both in one order.
        /// </summary>
        public Probe Spawn(string label) => GameObject.AddChild(label).AddComponent(new Probe { Trace = Trace, Label = label });
    }

    private Probe NewProbe(GameObject o, string label) => o.AddComponent(new Probe { Trace = trace, Label = label });

    private static void BindButton(Probe target) =>
        target.GameObject.AddComponent(new Button("TapProbe", target.TapProbe));

    /// <summary>
    /// Aims at the centre of the object's layout, so the object needs its place on screen before
    /// this call. The handler runs in the next Step.
    /// </summary>
    private void TapOn(Probe p) => engine.Input.Tap(Layout.Of(p.GameObject).Center);

    /// <summary>
    /// Never ends by itself; each yield of null hands control back until the next frame, giving one
    /// entry per frame.
    /// </summary>
    private IEnumerator EveryFrame(string label)
    {
        while (true)
        {
            trace.Add("routine " + label);
            yield return null;
        }
    }

    [Fact]
    public void One_frame_runs_taps_between_two_start_passes_then_steps_routines_and_tweens()
    {
        engine.Scenes.Register("Frame", s => NewProbe(s.CreateRoot("r"), "r"));
        engine.Scenes.LoadImmediately("Frame");
        engine.Step(1 / 60f);
        var r = engine.Scenes.Current!.Find("r")!.Get<Probe>();
        r.StartCoroutine(EveryFrame("r"));
        float value = 0;
        engine.Tweens.Add(new FloatTween(r, () => value, v =>
        {
            value = v;
            trace.Add("tween");
        }, 1, 10));

        // Made between frames, like an object a handler of the last frame created; its own start makes another.
        var a = NewProbe(engine.Scenes.Current.CreateRoot("a"), "a");
        // The start pass must also pick up components added while it runs, or a2 would start only
        // after the tap.
        a.OnStart = p => p.Spawn("a2");
        BindButton(a);
        // The tap's handler makes one more, which starts before this frame's per-frame steps.
        a.OnTap = p => p.Spawn("b");
        TapOn(a);
        // Drops what r traced in the setup frame. The tap is still queued, so its entry is not
        // lost.
        trace.Clear();
        engine.Step(1 / 60f);

        Assert.Equal(new[]
        {
            "start a", "start a2", "tap a", "start b",
            "update r", "update a", "update a2", "update b",
            "routine r", "tween",
        }, trace);
    }

    /// <summary>
    /// A frame stops calling a component whose base step ran (its class has none of its own): an override that
    /// called the base would lose its step after one frame.
    /// </summary>
    [Fact]
    public void No_component_step_calls_the_base_step()
    {
        var bases = new[] { "Update", "LateUpdate" }.Select(n => typeof(Component).GetMethod(n, BindingFlags.Instance | BindingFlags.NonPublic)!).ToList();
        var callers = new List<string>();
        foreach (var type in new[] { typeof(Component).Assembly, typeof(Quorvel.Game.GameSession).Assembly, GetType().Assembly }.SelectMany(a => a.GetTypes()))
            foreach (var step in bases)
                if (type.IsSubclassOf(typeof(Component)) && type != typeof(CallsBase) && type.GetMethod(step.Name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { } own)
                {
                    var il = own.GetMethodBody()?.GetILAsByteArray() ?? [];
                    for (var i = 0; i + 4 < il.Length; i++)
                        if (il[i] == 0x28 && Resolves(own.Module, BitConverter.ToInt32(il, i + 1)) == step)
                            callers.Add($"{type.Name}.{step.Name}");
                }
        Assert.Empty(callers);
        // The scan can see a call: the stand-in below makes one.
        var shown = typeof(CallsBase).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)!.GetMethodBody()!.GetILAsByteArray()!;
        Assert.Contains(Enumerable.Range(0, shown.Length - 4), i => shown[i] == 0x28 && Resolves(typeof(CallsBase).Module, BitConverter.ToInt32(shown, i + 1)) == bases[0]);
    }

    private static MethodBase? Resolves(Module module, int token)
    {
        try
        {
            return module.ResolveMethod(token);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    [Fact]
    public void A_component_without_a_step_of_its_own_is_left_out_and_one_with_a_step_keeps_it()
    {
        engine.Scenes.Register("Steps", s =>
        {
            var o = s.CreateRoot("r");
            o.AddComponent<CanvasGroup>();
            NewProbe(o, "r");
        });
        engine.Scenes.LoadImmediately("Steps");
        for (var i = 0; i < 5; i++)
            engine.Step(1 / 60f);
        Assert.Equal(5, trace.Count(t => t == "update r"));
        Assert.True(engine.Components.OfType<CanvasGroup>().Single().HasNoUpdate);
    }

    // Not a component of the game: the scan's own proof that it finds a call to the base step.
    private sealed class CallsBase : Component
    {
#pragma warning disable IDE0051
        protected override void Update() => base.Update();
#pragma warning restore IDE0051
    }

    /// <summary>
    /// These strings select the branches of the test below, so a new way needs its own case there.
    /// </summary>
    public static TheoryData<string> WaysToAppear => new() { "scene loaded last frame", "object shown", "object created" };

    [Theory]
    [MemberData(nameof(WaysToAppear))]
    public void A_tap_in_the_first_frame_of_a_control_reaches_it_after_its_start_step(string way)
    {
        Probe? target = null;
        engine.Scenes.Register("Before", s => s.CreateRoot("empty"));
        // The builder runs when the scene is loaded, so target stays null until then.
        engine.Scenes.Register("After", s => BindButton(target = NewProbe(s.CreateRoot("t"), "t")));
        engine.Scenes.Register("Hidden", s =>
        {
            var o = s.CreateRoot("t");
            BindButton(target = NewProbe(o, "t"));
            o.SetActive(false);
        });
        engine.Scenes.LoadImmediately(way == "object shown" ? "Hidden" : "Before");
        engine.Step(1 / 60f);
        switch (way)
        {
            case "scene loaded last frame":
                // Unlike LoadImmediately, this leaves the switch to the next Step. That frame
                // gives t its start but no update.
                engine.Scenes.LoadScene("After");
                engine.Step(1 / 60f);
                Assert.Equal("After", engine.Scenes.Current!.Name);
                // The frame that switched the scene in started it, before it could be drawn.
                Assert.Equal(new[] { "start t" }, trace);
                trace.Clear();
                break;
            case "object shown":
                // One more frame while hidden, which must leave the trace empty.
                engine.Step(1 / 60f);
                target!.GameObject.SetActive(true);
                break;
            case "object created":
                BindButton(target = NewProbe(engine.Scenes.Current!.CreateRoot("t"), "t"));
                break;
        }
        Assert.Empty(trace);

        TapOn(target!);
        engine.Step(1 / 60f);
        // A loaded scene had its start in the switching frame, so only tap and update remain; the
        // other two ways fit all three into this step.
        Assert.Equal(way == "scene loaded last frame" ? new[] { "tap t", "update t" } : new[] { "start t", "tap t", "update t" }, trace);
    }

    public static TheoryData<string> WaysToWake => new()
    {
        "shown", "parent shown", "enabled", "moved under a shown parent", "taken from a hidden parent", "shown by a start step",
    };

    /// <summary>
    /// A waiting component is looked at again only when something that decides it changed: each of these must still
    /// start it, in the frame it happens, after many frames of waiting.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToWake))]
    public void A_waiting_component_starts_in_the_frame_that_makes_it_startable(string way)
    {
        Probe? waiting = null;
        GameObject? hiddenParent = null, shownParent = null;
        engine.Scenes.Register("Waiting", s =>
        {
            shownParent = s.CreateRoot("shown");
            hiddenParent = s.CreateRoot("hidden");
            hiddenParent.SetActive(false);
            // Two ways begin under the hidden parent. The one taken from it begins as a root and
            // is attached below, after its probe was added.
            var host = way is "parent shown" or "moved under a shown parent" ? hiddenParent.AddChild("w") : s.CreateRoot("w");
            waiting = NewProbe(host, "w");
            if (way == "enabled")
                waiting.Enabled = false;
            else if (way is "shown" or "shown by a start step")
                host.SetActive(false);
            if (way == "taken from a hidden parent")
                hiddenParent.AttachChild(host);
        });
        engine.Scenes.LoadImmediately("Waiting");
        // Half a second of frames in which the probe must neither start nor update.
        for (var i = 0; i < 30; i++)
            engine.Step(1 / 60f);
        Assert.Empty(trace);

        switch (way)
        {
            case "shown":
                waiting!.GameObject.SetActive(true);
                break;
            case "parent shown":
                hiddenParent!.SetActive(true);
                break;
            case "enabled":
                waiting!.Enabled = true;
                break;
            case "moved under a shown parent":
                shownParent!.AttachChild(waiting!.GameObject);
                break;
            case "taken from a hidden parent":
                waiting!.GameObject.DetachFromParent();
                break;
            case "shown by a start step":
                // Another component's start step, in a pass that has already looked at the waiting one.
                var other = NewProbe(shownParent!.AddChild("o"), "o");
                // The new probe o wakes w from inside the start pass, so w must still be reached
                // within the same Step.
                other.OnStart = _ => waiting!.GameObject.SetActive(true);
                break;
        }
        engine.Step(1 / 60f);
        // Looks for single entries because o traces its own steps in one of the cases.
        Assert.Contains("start w", trace);
        Assert.Contains("update w", trace);
    }

    [Fact]
    public void Nested_batches_reach_the_disk_once_when_the_outermost_ends_and_an_empty_batch_writes_nothing()
    {
        var prefs = new FilePlayerPrefs(dir);
        var file = Path.Combine(dir, FilePlayerPrefs.FileName);
        // Only reads, so there is nothing to save and no file may appear.
        using (prefs.Batch())
            Assert.Equal(0, prefs.GetInt("storyNumber"));
        Assert.False(File.Exists(file));

        (int, int, int) OnDisk()
        {
            // A fresh store sees only what was saved, not the first store's pending changes; -1
            // marks a missing key.
            var d = new FilePlayerPrefs(dir);
            return (d.GetInt("a", -1), d.GetInt("b", -1), d.GetInt("c", -1));
        }

        var outer = prefs.Batch();
        prefs.SetInt("a", 1);
        using (prefs.Batch())
            prefs.SetInt("b", 2);
        // The inner batch has ended, but the outer one still holds back both a and b.
        Assert.False(File.Exists(file));
        prefs.SetInt("c", 3);
        outer.Dispose();
        Assert.Equal((1, 2, 3), OnDisk());

        // Ending a scope twice does not end the one around it.
        var again = prefs.Batch();
        // The using statement disposes inner a second time. If that counted against the outer
        // batch, a = 10 would reach the disk early and the check below would fail.
        using (var inner = prefs.Batch())
        {
            prefs.SetInt("a", 10);
            inner.Dispose();
        }
        prefs.DeleteAll();
        prefs.SetInt("b", 20);
        Assert.Equal((1, 2, 3), OnDisk());
        again.Dispose();
        // DeleteAll waited for the batch too: it removed a, b and c, and only the later b = 20 is
        // left.
        Assert.Equal((-1, 20, -1), OnDisk());
        Assert.Equal(20, prefs.GetInt("b"));
    }
}

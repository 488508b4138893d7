using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Quorvel.Runtime;

/// <summary>
/// The runtime: clock, scenes, routines, tweens, input and platform services, advanced one frame at a time by a host.
/// Frame order: the advert network's due work (on its own thread, at the last frame's clock), the clock, queued
/// cross-thread work, start steps, taps and keys, start steps, per-frame steps, routines, tweens, late steps, scene
/// loads, and the start steps of a scene just switched in.
/// </summary>
public sealed class Engine
{
    /// <summary>Start steps that create components start those in the same frame, up to this many passes.</summary>
    public const int MaxStartPasses = 8;

    private readonly List<Component> components = new();
    // The components, in creation order, less those found to have no per-frame (or late) step of their own.
    private readonly List<Component> updating = new();
    private readonly List<Component> lateUpdating = new();
    private long destroyed;
    private long destroyedSwept;
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> frameBuffer = new();
    private readonly List<Component> startBatch = new();
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private List<Component>? deferredAwake;
    private readonly Dictionary<Scene, List<Component>> sceneAwake = new();

    public Engine(Platform platform)
    {
        Platform = platform;
        Time = new GameTime();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Input = new InputRouter(this);
        Resources = new ResourceLoader(this);
        Comfort = new Comfort(SceneChanged);
        platform.Adverts.Attach(this);
    }

    public Platform Platform { get; }
    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    public InputRouter Input { get; }
    public ResourceLoader Resources { get; }

    /// <summary>The player's music and effects volumes, applied to every source as it is heard.</summary>
    public SoundMix Mix { get; } = new();

    /// <summary>What the player asked of how things look and move; the defaults change nothing.</summary>
    public Comfort Comfort { get; }

    /// <summary>
    /// The window's size in canvas units, set by the host: at least the canvas one way, wider or taller the other.
    /// What reaches beyond the canvas (<see cref="WindowWide"/>) is laid out by it; a headless run is the canvas.
    /// </summary>
    public System.Numerics.Vector2 WindowSize
    {
        get => windowSize;
        set => Set(ref windowSize, value);
    }

    private System.Numerics.Vector2 windowSize = new(Layout.CanvasWidth, Layout.CanvasHeight);

    /// <summary>
    /// Counts the changes to anything that the drawing of a scene or the reach of a tap reads: an object's place,
    /// size, activity, parent or scene, a component added, enabled or destroyed, a widget's looks or words, a
    /// picture's zoom, the window's size, the text size, a tween started or ended. Unchanged, the scenes draw as they
    /// drew and a pointer reaches what it reached, so a host need not walk them again.
    /// </summary>
    public long SceneVersion { get; private set; }

    internal void SceneChanged() => SceneVersion++;

    internal void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SceneVersion++;
    }

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Runs work on the frame loop at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action)
    {
        mainThreadQueue.Enqueue(action);
        Posted?.Invoke();
    }

    /// <summary>Told, on the posting thread, of work posted for the next frame: a host that sleeps wakes for it.</summary>
    public Action? Posted { get; set; }

    private double dueBy = double.PositiveInfinity;

    /// <summary>
    /// Told by a step that something will change by itself at <paramref name="realTime"/> (in <see
    /// cref="GameTime.RealNow"/>'s seconds) with nothing else happening, a blink say; asked again every frame.
    /// </summary>
    public void DueAt(double realTime) => dueBy = Math.Min(dueBy, realTime);

    /// <summary>
    /// After a frame: the real time (<see cref="GameTime.RealNow"/>'s seconds) up to which the game changes nothing by
    /// itself, so long as no input comes and no work is posted: the next wait for seconds of a routine, a step's
    /// <see cref="DueAt"/>, the advert network's next work. Now while a tween moves, a routine went on in this frame or
    /// waits for a condition or the next frame, or work is queued; infinity when nothing at all is due. A host may
    /// sleep until then.
    /// </summary>
    public double RestsUntil
    {
        // Asked only by a resting window, a few times a second: compiled at once, rather than tiered late.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var now = Time.RealNow;
            // A routine that went on may have left work for the next frame's steps (a flag a step reads).
            if (Tweens.Moving || Routines.Advanced || !mainThreadQueue.IsEmpty || Input.HasQueued)
                return now;
            var until = Math.Min(dueBy, Platform.Adverts.NextDue);
            var routines = Routines.NextDue();
            if (routines <= Time.Now)
                return now;
            if (!double.IsPositiveInfinity(routines) && Time.TimeScale > 0)
                until = Math.Min(until, now + (routines - Time.Now) / Time.TimeScale);
            return Math.Max(now, until);
        }
    }

    /// <summary>Advances one frame by <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        // What the network raises now reaches this frame through the queue below.
        Platform.Adverts.RunDue();
        dueBy = double.PositiveInfinity;
        Time.Advance(realDeltaSeconds);
        while (mainThreadQueue.TryDequeue(out var action))
            action();
        // A scene loaded (or an object shown) since the last frame starts before a tap can reach it.
        RunStarts();
        Input.Dispatch();
        RunStarts();
        // A snapshot, so steps may add or destroy components; reused so idle frames allocate nothing.
        frameBuffer.Clear();
        frameBuffer.AddRange(updating);
        var idle = 0;
        foreach (var c in frameBuffer)
            if (c.Started && c.IsActiveAndEnabled)
            {
                c.RunUpdate();
                if (c.HasNoUpdate)
                    idle++;
            }
        frameBuffer.Clear();
        if (idle > 0)
            updating.RemoveAll(HasNoUpdate);
        Routines.Step();
        Tweens.Step();
        // Looks that follow what the routines and tweens of this frame changed, before the frame is drawn.
        frameBuffer.AddRange(lateUpdating);
        idle = 0;
        foreach (var c in frameBuffer)
            if (c.Started && c.IsActiveAndEnabled)
            {
                c.RunLateUpdate();
                if (c.HasNoLateUpdate)
                    idle++;
            }
        frameBuffer.Clear();
        if (idle > 0)
            lateUpdating.RemoveAll(HasNoLateUpdate);
        // A scene switched in is drawn after this step, so its start steps run first: never a frame of raw content.
        if (Scenes.EndOfFrame())
            RunStarts();
        if (destroyed != destroyedSwept)
        {
            destroyedSwept = destroyed;
            components.RemoveAll(IsDestroyed);
            updating.RemoveAll(IsDestroyed);
            lateUpdating.RemoveAll(IsDestroyed);
        }
        Input.AfterFrame();
    }

    /// <summary>
    /// Something that decides whether a waiting component may start changed (shown, enabled, moved, woken, added):
    /// until then the waiting ones need no second look, which on a still screen with many hidden objects is most of
    /// a frame's work.
    /// </summary>
    internal void ActivityChanged()
    {
        activity++;
        SceneVersion++;
    }

    private long activity;
    private long startsLookedAt = -1;

    private void RunStarts()
    {
        if (pendingStart.Count == 0 || startsLookedAt == activity)
            return;
        // What the start steps change from here on is looked at again next time.
        startsLookedAt = activity;
        // A start step may create components; those start in the same pass.
        // Objects waiting to be shown stay pending for many frames; the batch buffer is reused so that costs nothing.
        var startedLast = false;
        for (var pass = 0; pass < MaxStartPasses && pendingStart.Count > 0; pass++)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            var startedAny = false;
            foreach (var c in startBatch)
            {
                if (c.IsDestroyed)
                    continue;
                if (!c.Awoken || !c.IsActiveAndEnabled)
                {
                    // Inactive objects start when they are first shown; a scene still loading, when it is switched in.
                    pendingStart.Add(c);
                    continue;
                }
                c.Started = true;
                startedAny = true;
                c.RunStart();
            }
            startedLast = startedAny;
            if (!startedAny)
                break;
        }
        // A start step that keeps creating components would otherwise hold the frame for ever.
        if (startedLast && HasStartable())
            Platform.Log.Log($"Start steps: components still being created after {MaxStartPasses} passes; the rest start next frame.");
        startBatch.Clear();
    }

    private bool HasStartable()
    {
        foreach (var c in pendingStart)
            if (!c.IsDestroyed && c.Awoken && c.IsActiveAndEnabled)
                return true;
        return false;
    }

    private static readonly Predicate<Component> IsDestroyed = static c => c.IsDestroyed;
    private static readonly Predicate<Component> HasNoUpdate = static c => c.HasNoUpdate;
    private static readonly Predicate<Component> HasNoLateUpdate = static c => c.HasNoLateUpdate;

    internal void ComponentDestroyed() => destroyed++;

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        updating.Add(c);
        lateUpdating.Add(c);
        pendingStart.Add(c);
        ActivityChanged();
        if (deferredAwake != null)
            deferredAwake.Add(c);
        else
        {
            c.Awoken = true;
            ActivityChanged();
            c.RunAwake();
        }
    }

    internal void BeginDeferredAwake() => deferredAwake = new List<Component>();

    internal void EndDeferredAwake(Scene scene)
    {
        sceneAwake[scene] = deferredAwake ?? new List<Component>();
        deferredAwake = null;
    }

    internal void AwakeScene(Scene scene)
    {
        if (!sceneAwake.Remove(scene, out var list))
            return;
        foreach (var c in list)
        {
            if (c.IsDestroyed)
                continue;
            c.Awoken = true;
            ActivityChanged();
            c.RunAwake();
        }
    }
}

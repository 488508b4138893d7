using System.Runtime.CompilerServices;
namespace Quorvel.Runtime;

/// <summary>Updates every live tween once a frame, after the routines.</summary>
public sealed class TweenRunner
{
    /// <summary>Rounds of tweens started by completion steps that still take their start value in the same frame.</summary>
    public const int MaxStartRounds = 64;

    private readonly Engine engine;
    private readonly List<Tween> running = new();
    private readonly List<Tween> added = new();
    private readonly List<Tween> buffer = new();

    internal TweenRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count + added.Count;

    /// <summary>Starts a tween: its first update comes in this frame's tween step (or the next frame's, when started after it).</summary>
    public T Add<T>(T tween) where T : Tween
    {
        engine.SceneChanged();
        added.Add(tween);
        return tween;
    }

    public IEnumerable<Tween> Running => running.Concat(added);

    /// <summary>Whether a tween will move something in the next frame: one not paused, or one about to start.</summary>
    internal bool Moving
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (added.Count > 0)
                return true;
            foreach (var t in running)
                if (!t.IsPaused)
                    return true;
            return false;
        }
    }

    /// <summary>Whether <see cref="Running"/> holds a tween of <paramref name="target"/>; allocates nothing, for per-frame checks.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in running)
            if (t.Target == target)
                return true;
        foreach (var t in added)
            if (t.Target == target)
                return true;
        return false;
    }

    internal void Step()
    {
        var delta = engine.Time.Delta;
        buffer.Clear();
        buffer.AddRange(running);
        foreach (var t in buffer)
            t.Advance(delta, first: false);
        buffer.Clear();
        // Whether a tween runs is part of what a tap reaches (a fading cover lets none through): one that ends is a
        // change of the scene, as one that starts is.
        if (running.RemoveAll(t => t.IsComplete || t.IsKilled) > 0)
            engine.SceneChanged();
        // Tweens started this frame, including by completion steps just now, take their start value in this frame.
        for (var round = 0; round < MaxStartRounds && added.Count > 0; round++)
        {
            var batch = added.ToArray();
            added.Clear();
            foreach (var t in batch)
                if (t.Advance(delta, first: true))
                    running.Add(t);
                else
                    engine.SceneChanged();
        }
        // Completion steps that keep starting tweens would otherwise hold the frame for ever.
        if (added.Count > 0)
            engine.Platform.Log.Log($"Tweens: still being started after {MaxStartRounds} rounds; the rest start next frame.");
    }
}

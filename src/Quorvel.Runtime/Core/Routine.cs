using System.Collections;
using System.Runtime.CompilerServices;

namespace Quorvel.Runtime;

/// <summary>Yielded by a routine: resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume in the first frame in which the condition holds (tested every frame).</summary>
/// <param name="turnsOnInput">The condition turns only in a handler of the player's input (a tap on the page), never
/// by itself: a host that sleeps on a still screen need not wake to test it.</param>
public sealed class WaitUntil(Func<bool> condition, bool turnsOnInput = false)
{
    public Func<bool> Condition { get; } = condition;
    public bool TurnsOnInput { get; } = turnsOnInput;
}

/// <summary>A running routine; it ends when its steps run out or its owner is destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator Steps { get; }
    internal object? Wait { get; set; }
    internal double WaitStart { get; set; }
    public bool IsFinished { get; internal set; }
}

/// <summary>Resumes routines on the frame loop; a wait of d seconds ends at the first frame boundary at or after d.</summary>
public sealed class RoutineScheduler
{
    // Float steps of 1/60 s drift; a wait counts as over within this margin.
    private const double Epsilon = 1e-5;
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private readonly List<Routine> buffer = new();

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        Advance(r);
        if (!r.IsFinished)
            running.Add(r);
        return r;
    }

    /// <summary>Whether the last step went on with some routine: what it set may be read by the next frame's steps.</summary>
    internal bool Advanced { get; private set; }

    internal void Step()
    {
        Advanced = false;
        buffer.Clear();
        buffer.AddRange(running);
        foreach (var r in buffer)
        {
            if (r.IsFinished)
                continue;
            if (r.Owner.IsDestroyed)
            {
                r.IsFinished = true;
                continue;
            }
            if (IsWaitOver(r))
            {
                Advanced = true;
                Advance(r);
            }
        }
        buffer.Clear();
        running.RemoveAll(r => r.IsFinished);
    }

    /// <summary>
    /// The game time by which some routine may go on: the end of the earliest wait for seconds, or now when one waits
    /// for the next frame or for a condition that may turn by itself; infinity when none does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal double NextDue()
    {
        var due = double.PositiveInfinity;
        foreach (var r in running)
        {
            if (r.IsFinished || r.Wait is WaitUntil { TurnsOnInput: true })
                continue;
            if (r.Wait is not WaitForSeconds w)
                return engine.Time.Now;
            due = Math.Min(due, r.WaitStart + w.Seconds - Epsilon);
        }
        return due;
    }

    private bool IsWaitOver(Routine r) => r.Wait switch
    {
        null => true,
        WaitForSeconds w => engine.Time.Now - r.WaitStart >= w.Seconds - Epsilon,
        WaitUntil u => u.Condition(),
        _ => true,
    };

    private void Advance(Routine r)
    {
        if (r.Owner.IsDestroyed || !r.Steps.MoveNext())
        {
            r.IsFinished = true;
            return;
        }
        r.Wait = r.Steps.Current;
        r.WaitStart = engine.Time.Now;
    }
}

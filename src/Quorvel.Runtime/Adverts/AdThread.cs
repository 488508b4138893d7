using System.Runtime.ExceptionServices;
using System.Runtime.CompilerServices;

namespace Quorvel.Runtime;

/// <summary>
/// The advert network's own thread. Work falls due on the engine's real clock and runs only when the frame loop
/// hands it over (<see cref="RunDue"/>) and waits, so events arrive off the frame loop but in step with it. A fault
/// in the work is rethrown on the frame loop rather than lost. The thread ends when idle and comes back when needed.
/// </summary>
internal sealed class AdThread(Engine engine)
{
    // Frames of 1/60 s do not add up exactly in doubles.
    private const double DueSlack = 1e-6;
    private const int IdleExitMilliseconds = 5000;
    // A frame never waits longer than this for the network; the work then goes on beside the frame loop.
    private const int LateMilliseconds = 2000;

    private readonly object gate = new();
    private readonly List<(double due, long order, Action action)> pending = new();
    private long nextOrder;
    private double horizon = double.NegativeInfinity;
    private bool busy;
    private Thread? worker;
    private ExceptionDispatchInfo? fault;

    /// <summary>Runs <paramref name="action"/> on the network's thread once <paramref name="delaySeconds"/> of the engine's real time have passed; earliest first, ties in the order given.</summary>
    public void Schedule(float delaySeconds, Action action)
    {
        lock (gate)
            pending.Add((engine.Time.RealNow + delaySeconds, nextOrder++, action));
    }

    public void RunDue()
    {
        var late = false;
        ExceptionDispatchInfo? failed;
        lock (gate)
        {
            horizon = engine.Time.RealNow + DueSlack;
            if (NextDue() >= 0)
            {
                if (worker == null)
                {
                    worker = new Thread(Work) { IsBackground = true, Name = "Adverts" };
                    worker.Start();
                }
                Monitor.PulseAll(gate);
                var deadline = Environment.TickCount64 + LateMilliseconds;
                while (busy || NextDue() >= 0)
                {
                    var left = deadline - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(gate, (int)left))
                    {
                        late = true;
                        break;
                    }
                }
            }
            failed = fault;
            fault = null;
        }
        if (late)
            engine.Platform.Log.Log($"Adverts: the network's thread is still busy after {LateMilliseconds} ms; the frame goes on without it.");
        failed?.Throw();
    }

    private void Work()
    {
        while (true)
        {
            Action action;
            lock (gate)
            {
                int next;
                while ((next = NextDue()) < 0)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                    if (!Monitor.Wait(gate, IdleExitMilliseconds) && NextDue() < 0)
                    {
                        worker = null;
                        return;
                    }
                }
                action = pending[next].action;
                pending.RemoveAt(next);
                busy = true;
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                lock (gate)
                    fault ??= ExceptionDispatchInfo.Capture(e);
            }
        }
    }

    /// <summary>When the earliest work waiting falls due, in the engine's real time; infinity when none waits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double EarliestDue()
    {
        lock (gate)
        {
            var earliest = double.PositiveInfinity;
            foreach (var (due, _, _) in pending)
                earliest = Math.Min(earliest, due);
            return earliest;
        }
    }

    /// <summary>The index of the earliest work due by the horizon, or −1. Call under the gate.</summary>
    private int NextDue()
    {
        var next = -1;
        for (var i = 0; i < pending.Count; i++)
        {
            var (due, order, _) = pending[i];
            if (due > horizon)
                continue;
            if (next < 0 || due < pending[next].due || (due == pending[next].due && order < pending[next].order))
                next = i;
        }
        return next;
    }
}

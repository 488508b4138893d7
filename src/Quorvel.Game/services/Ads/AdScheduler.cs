using System.Runtime.ExceptionServices;
using Quorvel.Runtime;

namespace Quorvel.Game.services.Ads;

/// <summary>Where and when the advertising SDK does its work: on a thread of its own, never on the frame loop.</summary>
public interface IAdScheduler : IDisposable
{
    /// <summary>Runs <paramref name="action"/> on the SDK's thread once <paramref name="delaySeconds"/> have passed; actions run one at a time, earliest first, ties in the order given.</summary>
    void Schedule(float delaySeconds, Action action);
}

/// <summary>
/// The SDK's worker thread. It keeps the engine's real clock, so a stepped or stalled frame loop slows the adverts'
/// network time with it. A fault in an action is rethrown on the frame loop rather than lost.
/// </summary>
public sealed class BackgroundAdScheduler : IAdScheduler
{
    // The engine's clock only moves with frames; nothing signals it, so the thread looks at it this often.
    private const int PollMilliseconds = 5;

    private readonly object gate = new();
    private readonly List<(double due, long order, Action action)> pending = new();
    private readonly Engine engine;
    private long nextOrder;
    private bool stopped;

    public BackgroundAdScheduler(Engine engine)
    {
        this.engine = engine;
        new Thread(Run) { IsBackground = true, Name = "Adverts" }.Start();
    }

    public void Schedule(float delaySeconds, Action action)
    {
        lock (gate)
        {
            pending.Add((engine.Time.RealNow + delaySeconds, nextOrder++, action));
            Monitor.PulseAll(gate);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Run()
    {
        while (TakeDue() is { } action)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                var fault = ExceptionDispatchInfo.Capture(e);
                engine.Post(fault.Throw);
            }
        }
    }

    /// <summary>Waits for the next due action; null once stopped.</summary>
    private Action? TakeDue()
    {
        lock (gate)
        {
            while (!stopped)
            {
                var next = -1;
                for (var i = 0; i < pending.Count; i++)
                    if (next < 0 || pending[i].due < pending[next].due
                        || (pending[i].due == pending[next].due && pending[i].order < pending[next].order))
                        next = i;
                if (next >= 0 && pending[next].due <= engine.Time.RealNow)
                {
                    var action = pending[next].action;
                    pending.RemoveAt(next);
                    return action;
                }
                Monitor.Wait(gate, PollMilliseconds);
            }
            return null;
        }
    }
}

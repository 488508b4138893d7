using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>
/// The keyboard and pad focus: one control at a time, always one that a tap could reach, in reading order (rows
/// from the top, left to right), the controls that come last whatever their place after all the others. The ring shows from the first navigation key on and is put away by pointer play.
/// </summary>
internal sealed class FocusRing(InputRouter router)
{
    private static readonly IComparer<(Button button, Vector2 centre, float height)> LeftToRight =
        Comparer<(Button button, Vector2 centre, float height)>.Create(static (a, b) => a.centre.X.CompareTo(b.centre.X));

    private readonly List<Button> reachable = new();
    private readonly List<(Button button, Vector2 centre, float height)> placed = new();
    private Button? current;
    private bool shown;

    public Button? Current => shown ? current : null;

    public void PutAway() => shown = false;

    public void ReturnTo(Button control)
    {
        if (shown && Ringable(control))
            current = control;
    }

    /// <summary>Tab (+1) and Shift+Tab (-1): the next control in reading order, wrapping round.</summary>
    public void Step(int direction)
    {
        if (Reveal())
            return;
        var order = ReadingOrder();
        if (order.Count == 0)
            return;
        var i = current == null ? -1 : order.IndexOf(current);
        current = i < 0 ? order[0] : order[((i + direction) % order.Count + order.Count) % order.Count];
    }

    /// <summary>An arrow: the nearest control ahead in that direction, favouring those straight ahead.</summary>
    public void Move(Vector2 direction)
    {
        if (Reveal() || current == null)
            return;
        var from = Layout.Of(current.GameObject).Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        Candidates();
        foreach (var b in reachable)
        {
            if (b == current)
                continue;
            var d = Layout.Of(b.GameObject).Center - from;
            var along = Vector2.Dot(d, direction);
            if (along < 1)
                continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null)
            current = best;
    }

    /// <summary>Enter, Space or the pad's A: presses the ringed control, or first shows the ring.</summary>
    public void Activate()
    {
        if (Reveal())
            return;
        if (current != null && router.IsReachable(current))
            current.Invoke();
    }

    /// <summary>Once a frame: a ringed control that was covered or hidden hands the ring to the first one that can
    /// be reached.</summary>
    public void Keep()
    {
        if (!shown || current != null && Ringable(current))
            return;
        var order = ReadingOrder();
        current = order.Count > 0 ? order[0] : null;
    }

    /// <summary>Shows a hidden ring (on the control it was on, when that can still be reached); true when it did.</summary>
    private bool Reveal()
    {
        if (shown && current != null && Ringable(current))
            return false;
        shown = true;
        Keep();
        return true;
    }

    private bool Ringable(Button b) => !b.Dimmed && router.IsReachable(b);

    /// <summary>The controls the ring may go to: those a tap reaches, but for the dimmed.</summary>
    private void Candidates()
    {
        router.CollectReachable(reachable);
        reachable.RemoveAll(IsDimmed);
    }

    private static readonly Predicate<Button> IsDimmed = static b => b.Dimmed;

    private List<Button> ReadingOrder()
    {
        Candidates();
        placed.Clear();
        foreach (var b in reachable)
        {
            var r = Layout.Of(b.GameObject);
            placed.Add((b, r.Center, MathF.Abs(r.Height)));
        }
        // Top to bottom first; a control whose centre lies within half a row's height of the row's first one
        // belongs to that row.
        placed.Sort(static (a, b) => b.centre.Y.CompareTo(a.centre.Y));
        reachable.Clear();
        var start = 0;
        while (start < placed.Count)
        {
            var end = start + 1;
            var limit = placed[start].centre.Y - Math.Max(placed[start].height / 2, 20f);
            while (end < placed.Count && placed[end].centre.Y > limit)
                end++;
            placed.Sort(start, end - start, LeftToRight);
            for (var i = start; i < end; i++)
                if (!placed[i].button.FocusLast)
                    reachable.Add(placed[i].button);
            start = end;
        }
        foreach (var (button, _, _) in placed)
            if (button.FocusLast)
                reachable.Add(button);
        return reachable;
    }
}

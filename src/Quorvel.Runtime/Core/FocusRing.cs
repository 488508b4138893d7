using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>
/// The keyboard and pad focus: one control at a time, always one that a tap could reach, in reading order (rows
/// from the top, left to right), the controls that come last whatever their place after all the others. The ring shows from the first navigation key on and is put away by pointer play.
/// A press, however made, puts the ring's place on the pressed control. When the ring's control is covered or
/// hidden (a panel opened over it), it is remembered; when whatever covered it goes, the ring goes back to it, so
/// backing out of a panel lands on the control that opened it, however deep panels were opened.
/// </summary>
internal sealed class FocusRing(InputRouter router)
{
    private static readonly IComparer<(Button button, Vector2 centre, float height)> LeftToRight =
        Comparer<(Button button, Vector2 centre, float height)>.Create(static (a, b) => a.centre.X.CompareTo(b.centre.X));

    /// <summary>Panels opened inside panels; past this many, the oldest opener is forgotten.</summary>
    private const int MaxOpeners = 16;

    private readonly List<Button> reachable = new();
    private readonly List<(Button button, Vector2 centre, float height)> placed = new();
    // The controls the ring was taken from by what covered them, the latest last.
    private readonly List<Button> openers = new();
    private Button? current;
    private bool shown;
    // The ring went to its place by itself (the first control of a panel), not by the player's hand.
    private bool placedByRing;

    // Counts the player's and the game's moves of the ring; with the scene's changes and the card, what Keep reads.
    private long moves;
    private (long scene, long moves, bool card) settled = (-1, -1, false);

    public Button? Current => shown ? current : null;

    public void PutAway()
    {
        moves++;
        shown = false;
    }

    /// <summary>A control is pressed (a tap, a key bound to it, Enter on the ring): the ring's place is there now.</summary>
    public void Pressed(Button b)
    {
        moves++;
        current = b;
        placedByRing = false;
    }

    /// <summary>Puts a shown ring on <paramref name="control"/>, when it can be reached.</summary>
    public void ReturnTo(Button control)
    {
        moves++;
        if (shown && Ringable(control))
        {
            current = control;
            placedByRing = false;
        }
    }

    /// <summary>Tab (+1) and Shift+Tab (-1): the next control in reading order, wrapping round.</summary>
    public void Step(int direction)
    {
        moves++;
        if (Reveal())
            return;
        var order = ReadingOrder();
        if (order.Count == 0)
            return;
        var i = current == null ? -1 : order.IndexOf(current);
        current = i < 0 ? Arrival(order) : order[((i + direction) % order.Count + order.Count) % order.Count];
        placedByRing = false;
    }

    /// <summary>An arrow: the nearest control ahead in that direction, favouring those straight ahead.</summary>
    public void Move(Vector2 direction)
    {
        moves++;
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
        {
            current = best;
            placedByRing = false;
        }
    }

    /// <summary>Enter, Space or the pad's A: presses the ringed control, or first shows the ring.</summary>
    public void Activate()
    {
        moves++;
        if (Reveal())
            return;
        if (current != null && router.IsReachable(current))
            router.Press(current);
    }

    /// <summary>Once a frame: a ringed control that was covered or hidden is remembered and hands the ring to the
    /// first one that can be reached; a remembered one that can be reached again takes the ring back.</summary>
    public void Keep()
    {
        // Nothing it reads has changed since a keep that changed nothing: it would change nothing again.
        var asked = (router.SceneVersion, moves, router.CardGone);
        if (asked == settled)
            return;
        var before = (current, shown, placedByRing, openers.Count, openers.Count > 0 ? openers[^1] : null);
        KeepNow();
        settled = before == (current, shown, placedByRing, openers.Count, openers.Count > 0 ? openers[^1] : null) ? asked : (-1, -1, false);
    }

    private void KeepNow()
    {
        if (current != null && Ringable(current))
        {
            // The first control of a panel, ringed by itself, gives way once the panel's opener shows again (the
            // panel closed while the ring stayed put).
            if (placedByRing && openers.Count > 0 && Returning() is { } back)
                current = back;
            return;
        }
        if (Returning() is { } opener)
        {
            current = opener;
            placedByRing = false;
            return;
        }
        if (current != null && !current.IsDestroyed)
            Remember(current);
        if (!shown)
        {
            current = null;
            return;
        }
        var order = ReadingOrder();
        current = order.Count > 0 ? Arrival(order) : null;
        placedByRing = current != null;
    }

    /// <summary>Where the ring lands on a screen: its marked first control, else the first in reading order.</summary>
    private static Button Arrival(List<Button> order)
    {
        foreach (var b in order)
            if (b.FocusFirst)
                return b;
        return order[0];
    }

    private void Remember(Button b)
    {
        openers.Remove(b);
        if (openers.Count == MaxOpeners)
            openers.RemoveAt(0);
        openers.Add(b);
    }

    /// <summary>The latest remembered control that can be reached again, forgotten with all remembered after it.</summary>
    private Button? Returning()
    {
        for (var i = openers.Count - 1; i >= 0; i--)
        {
            var b = openers[i];
            if (b.IsDestroyed)
            {
                openers.RemoveAt(i);
                continue;
            }
            if (Ringable(b))
            {
                openers.RemoveRange(i, openers.Count - i);
                return b;
            }
        }
        return null;
    }

    /// <summary>Shows a hidden ring (on the control it was on, when that can still be reached); true when it did.</summary>
    private bool Reveal()
    {
        if (shown && current != null && Ringable(current))
            return false;
        shown = true;
        KeepNow();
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

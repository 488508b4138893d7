using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>
/// Turns queued taps and key presses into handler calls at the start of a frame. A tap goes to the topmost visible
/// control under the finger; a picture or blocker on top takes the tap and nothing under it is reached.
/// </summary>
public sealed class InputRouter
{
    private readonly Engine engine;
    private readonly Queue<(Vector2? point, string? key)> queue = new();

    internal InputRouter(Engine engine) => this.engine = engine;

    /// <summary>A finger at a canvas point (y up, centre origin).</summary>
    public void Tap(Vector2 canvasPoint) => queue.Enqueue((canvasPoint, null));

    public void Key(string name) => queue.Enqueue((null, name));

    /// <summary>The objects in draw order: the current scene, then the objects kept across scenes (drawn on top).</summary>
    public IEnumerable<GameObject> DrawOrder()
    {
        if (engine.Scenes.Current is { } current)
            foreach (var o in VisibleTree(current.Roots))
                yield return o;
        foreach (var o in VisibleTree(engine.Scenes.Persistent.Roots))
            yield return o;
    }

    private static IEnumerable<GameObject> VisibleTree(IReadOnlyList<GameObject> roots)
    {
        foreach (var r in roots.ToArray())
            foreach (var o in Visible(r))
                yield return o;
    }

    private static IEnumerable<GameObject> Visible(GameObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            yield break;
        yield return o;
        foreach (var c in o.Children.ToArray())
            foreach (var d in Visible(c))
                yield return d;
    }

    /// <summary>Calls <paramref name="visit"/> for every visible object in draw order without allocating (the draw pass uses it).</summary>
    public void ForEachVisible<TState>(TState state, Action<TState, GameObject> visit)
    {
        if (engine.Scenes.Current is { } current)
            VisitRoots(current.Roots, state, visit);
        VisitRoots(engine.Scenes.Persistent.Roots, state, visit);
    }

    private static void VisitRoots<TState>(IReadOnlyList<GameObject> roots, TState state, Action<TState, GameObject> visit)
    {
        for (var i = 0; i < roots.Count; i++)
            VisitVisible(roots[i], state, visit);
    }

    private static void VisitVisible<TState>(GameObject o, TState state, Action<TState, GameObject> visit)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        visit(state, o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            VisitVisible(children[i], state, visit);
    }

    /// <summary>The control that a finger at this point would press, or null (nothing there, or covered).</summary>
    public Button? HitTest(Vector2 canvasPoint)
    {
        GameObject? top = null;
        foreach (var o in DrawOrder())
        {
            if (!TakesTaps(o) || BlockedByGroup(o))
                continue;
            if (Layout.Of(o).Contains(canvasPoint))
                top = o;
        }
        for (var o = top; o != null; o = o.Parent)
            if (o.GetComponent<Button>() is { } b)
                return b.Interactable && b.Enabled ? b : null;
        return null;
    }

    private static bool TakesTaps(GameObject o) =>
        o.GetComponent<Button>() != null
        || o.GetComponent<Image>() is { RaycastTarget: true }
        || o.GetComponent<Text>() is { RaycastTarget: true };

    private static bool BlockedByGroup(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
                return true;
        return false;
    }

    /// <summary>Visible controls bound to a handler (and argument), topmost last.</summary>
    public List<Button> ControlsFor(string handler, int? argument = null)
    {
        var list = new List<Button>();
        foreach (var o in DrawOrder())
            if (o.GetComponent<Button>() is { } b && b.Handler == handler && (argument == null || b.Argument == argument))
                list.Add(b);
        return list;
    }

    internal void Dispatch()
    {
        while (queue.Count > 0)
        {
            var (point, key) = queue.Dequeue();
            if (point is { } p)
                HitTest(p)?.Invoke();
            else if (key != null)
                KeyTarget(key)?.Invoke();
        }
    }

    private Button? KeyTarget(string key)
    {
        Button? found = null;
        foreach (var o in DrawOrder())
            if (o.GetComponent<Button>() is { Interactable: true } b && b.Keys.Contains(key) && !BlockedByGroup(o))
                found = b;
        return found;
    }
}

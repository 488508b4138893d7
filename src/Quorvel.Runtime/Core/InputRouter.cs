using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>
/// Turns queued taps, pointer moves and key presses into handler calls at the start of a frame. A tap goes to the
/// topmost visible control under the finger; a picture or blocker on top takes the tap and nothing under it is
/// reached. Keys, the focus ring and the pointer's hover reach a control only where a tap at it would. A screen
/// that is closing (or a close control whose screen is still opening) and a scene being replaced still cover what
/// is under them but take nothing; while the start-up card is shown, nothing takes anything.
/// </summary>
public sealed class InputRouter
{
    /// <summary>Canvas units a pressed pointer may wander before the press counts as a drag, not a tap.</summary>
    public const float DragSlop = 16f;

    /// <summary>Real seconds within which a second click at the same place is a double-click.</summary>
    public const double DoubleClickSeconds = 0.4;

    /// <summary>Magnification per wheel step and per press of the zoom keys.</summary>
    public const float ZoomStep = 1.25f;

    private enum Kind
    {
        Tap,
        Key,
        Down,
        Move,
        Up,
        Hover,
        Leave,
        Wheel,
        Pinch,
    }

    private readonly record struct Event(Kind Kind, Vector2 Point, float Amount, string? Key);

    private readonly Engine engine;
    private readonly Queue<Event> queue = new();
    private readonly FocusRing focus;
    private Vector2? pressedAt;
    private Zoomable? dragTarget;
    private Vector2 dragLast;
    private double lastClickTime = double.NegativeInfinity;
    private Vector2 lastClickAt;
    private Zoomable? lastZoomed;
    private SliderDrag? slid;
    private (Vector2? pointer, long version) hoverAsked = (null, -1);

    internal InputRouter(Engine engine)
    {
        this.engine = engine;
        focus = new FocusRing(this);
    }

    /// <summary>Whether input waits for the next frame.</summary>
    internal bool HasQueued => queue.Count > 0;

    /// <summary>The device the player used last, so that prompts can name its buttons.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    /// <summary>A finger at a canvas point (y up, centre origin): a tap at once.</summary>
    public void Tap(Vector2 canvasPoint) => queue.Enqueue(new Event(Kind.Tap, canvasPoint, 0, null));

    public void Key(string name) => queue.Enqueue(new Event(Kind.Key, default, 0, name));

    /// <summary>The mouse button goes down: a tap when it comes up again near by, a drag when it moves away first.</summary>
    public void PointerDown(Vector2 canvasPoint) => queue.Enqueue(new Event(Kind.Down, canvasPoint, 0, null));

    /// <summary>The pointer moved (with the button down or not).</summary>
    public void PointerMove(Vector2 canvasPoint) => queue.Enqueue(new Event(Kind.Move, canvasPoint, 0, null));

    public void PointerUp(Vector2 canvasPoint) => queue.Enqueue(new Event(Kind.Up, canvasPoint, 0, null));

    /// <summary>The pointer rests over a canvas point; <see cref="PointerLeft"/> when it leaves the canvas.</summary>
    public void Hover(Vector2 canvasPoint) => queue.Enqueue(new Event(Kind.Hover, canvasPoint, 0, null));

    public void PointerLeft() => queue.Enqueue(new Event(Kind.Leave, default, 0, null));

    /// <summary>Wheel steps at a point: positive magnifies a picture under it, negative shrinks it back.</summary>
    public void Wheel(float steps, Vector2 canvasPoint) => queue.Enqueue(new Event(Kind.Wheel, canvasPoint, steps, null));

    /// <summary>Two fingers spread by <paramref name="factor"/> about <paramref name="canvasPoint"/>.</summary>
    public void Pinch(float factor, Vector2 canvasPoint) => queue.Enqueue(new Event(Kind.Pinch, canvasPoint, factor, null));

    /// <summary>
    /// Asked about each action of a key that no reachable control listens for, before the router's own use of the
    /// key; returns true when it took the action. A scene that sets it clears it when it ends.
    /// </summary>
    public Func<InputAction, bool>? UnclaimedAction { get; set; }

    /// <summary>Where the pointer is, or null when it is off the canvas or has never been seen.</summary>
    public Vector2? Pointer { get; private set; }

    /// <summary>The control that a tap at the pointer would press, as of the end of the last frame.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The control with the focus ring, or null while the ring is put away (pointer play).</summary>
    public Button? Focused => focus.Current;

    /// <summary>Puts the ring back on <paramref name="control"/> (the one that opened a screen now closed), if the ring is out.</summary>
    public void ReturnFocus(Button control) => focus.ReturnTo(control);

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

    /// <summary>
    /// The control that a finger at this point would press, or null: nothing there, covered, or on a screen in
    /// transition.
    /// </summary>
    public Button? HitTest(Vector2 canvasPoint)
    {
        // A walk that allocates nothing: the hover and the focus ring ask every frame.
        GameObject? top = null;
        if (engine.Scenes.Current is { } current)
            TopIn(current.Roots, canvasPoint, ref top);
        TopIn(engine.Scenes.Persistent.Roots, canvasPoint, ref top);
        if (top == null || top.InTransition)
            return null;
        for (var o = top; o != null; o = o.Parent)
            if (o.GetComponent<Button>() is { } b)
                return b.Interactable && b.Enabled ? b : null;
        return null;
    }

    private void TopIn(IReadOnlyList<GameObject> roots, Vector2 p, ref GameObject? top)
    {
        var beyond = MathF.Abs(p.X) > Layout.CanvasWidth / 2 || MathF.Abs(p.Y) > Layout.CanvasHeight / 2;
        for (var i = 0; i < roots.Count; i++)
            TopWalk(roots[i], p, false, beyond, false, ref top);
    }

    /// <param name="beyond">The point lies beside the canvas: only what is drawn there takes it (see <see cref="DrawnBeyond"/>).</param>
    private void TopWalk(GameObject o, Vector2 p, bool blocked, bool beyond, bool wide, ref GameObject? top)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        blocked |= o.GetComponent<CanvasGroup>() is { } group
            && (!group.BlocksRaycasts || (group.ClearLetsTapsThrough && group.Alpha <= 0 && !engine.Tweens.IsTweening(group)));
        wide |= o.GetComponent<WindowWide>() != null;
        // A box drawn over the whole window takes the point wherever it is; anything else only inside its rectangle.
        if (!blocked && TakesTaps(o) && (beyond && !wide ? DrawnBeyond(o) : Layout.Of(o).Contains(p)))
            top = o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            TopWalk(children[i], p, blocked, beyond, wide, ref top);
    }

    /// <summary>
    /// A plain box over the whole canvas is drawn over the whole window (a dimmer, a blocker), so it takes taps beside
    /// the canvas too; everything else beside the canvas is cut away and takes none unless it is <see cref="WindowWide"/>.
    /// </summary>
    private static bool DrawnBeyond(GameObject o)
    {
        if (o.GetComponent<Image>() is not { Sprite: null, RaycastTarget: true } || o.GetComponent<CanvasOnly>() != null)
            return false;
        var r = Layout.Of(o);
        return r.Left <= -Layout.CanvasWidth / 2 + 0.5f && r.Right >= Layout.CanvasWidth / 2 - 0.5f
            && r.Bottom <= -Layout.CanvasHeight / 2 + 0.5f && r.Top >= Layout.CanvasHeight / 2 - 0.5f;
    }

    /// <summary>False while the start-up card is shown: nothing of the game can be reached under it.</summary>
    internal bool CardGone => engine.Platform.Splash.IsFinished;

    /// <summary>The scene's count of changes (<see cref="Engine.SceneVersion"/>).</summary>
    internal long SceneVersion => engine.SceneVersion;

    /// <summary>
    /// True when a tap at the control would reach it: it is visible, nothing covers its centre, it is not on a
    /// screen in transition or a scene being replaced, and the start-up card is gone.
    /// </summary>
    public bool IsReachable(Button b) =>
        CardGone && !b.IsDestroyed && b.GameObject.ActiveInHierarchy && HitTest(Layout.Of(b.GameObject).Center) == b;

    private static bool TakesTaps(GameObject o) =>
        o.GetComponent<Button>() != null
        || o.GetComponent<Image>() is { RaycastTarget: true }
        || o.GetComponent<Text>() is { RaycastTarget: true };

    /// <summary>Names that scripts knew controls by before they had ids, each to the id it stands for; set by the game.</summary>
    public IReadOnlyDictionary<string, string> Aliases { get; set; } = new Dictionary<string, string>();

    /// <summary>The id that <paramref name="name"/> stands for: an alias's id, or the name itself.</summary>
    public string IdOf(string name) => Aliases.TryGetValue(name, out var id) ? id : name;

    /// <summary>Visible controls with this id or alias (and argument), topmost last.</summary>
    public List<Button> ControlsFor(string name, int? argument = null)
    {
        var id = IdOf(name);
        var list = new List<Button>();
        foreach (var o in DrawOrder())
            if (o.GetComponent<Button>() is { } b && b.Id == id && (argument == null || b.Argument == argument))
                list.Add(b);
        return list;
    }

    /// <summary>Every control a tap could reach now, in draw order.</summary>
    public List<Button> ReachableControls()
    {
        var list = new List<Button>();
        CollectReachable(list);
        return list;
    }

    internal void CollectReachable(List<Button> into)
    {
        into.Clear();
        if (engine.Scenes.Current is { } current)
            CollectIn(current.Roots, into);
        CollectIn(engine.Scenes.Persistent.Roots, into);
        var kept = 0;
        for (var i = 0; i < into.Count; i++)
            if (IsReachable(into[i]))
                into[kept++] = into[i];
        into.RemoveRange(kept, into.Count - kept);
    }

    private static void CollectIn(IReadOnlyList<GameObject> roots, List<Button> into)
    {
        for (var i = 0; i < roots.Count; i++)
            CollectWalk(roots[i], into);
    }

    private static void CollectWalk(GameObject o, List<Button> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        if (o.GetComponent<Button>() is { Interactable: true, Enabled: true } b)
            into.Add(b);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            CollectWalk(children[i], into);
    }

    /// <summary>The magnifiable picture that a gesture at this point reaches: under it, and nothing that takes taps
    /// drawn over it there.</summary>
    public Zoomable? ZoomableAt(Vector2 canvasPoint)
    {
        Zoomable? found = null;
        if (engine.Scenes.Current is { } current)
            ZoomIn(current.Roots, canvasPoint, ref found);
        ZoomIn(engine.Scenes.Persistent.Roots, canvasPoint, ref found);
        return found;
    }

    private static void ZoomIn(IReadOnlyList<GameObject> roots, Vector2 p, ref Zoomable? found)
    {
        for (var i = 0; i < roots.Count; i++)
            ZoomWalk(roots[i], p, false, ref found);
    }

    private static void ZoomWalk(GameObject o, Vector2 p, bool blocked, ref Zoomable? found)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        blocked |= o.GetComponent<CanvasGroup>() is { BlocksRaycasts: false };
        if (!blocked)
        {
            if (o.GetComponent<Zoomable>() is { Enabled: true } z && z.Frame().Contains(p))
                found = z;
            else if (found != null && TakesTaps(o) && Layout.Of(o).Contains(p))
                found = null;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            ZoomWalk(children[i], p, blocked, ref found);
    }

    /// <summary>The magnifiable picture that the zoom keys reach: one whose centre a gesture would reach.</summary>
    public Zoomable? ZoomableOnScreen()
    {
        if (Pointer is { } p && ZoomableAt(p) is { } under)
            return under;
        foreach (var o in DrawOrder())
            if (o.GetComponent<Zoomable>() is { Enabled: true } z && ZoomableAt(z.Frame().Center) == z)
                return z;
        return null;
    }

    internal void Dispatch()
    {
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            // Presses during the card are dropped, not kept for later; the pointer may still move.
            if (!CardGone && e.Kind is not (Kind.Move or Kind.Hover or Kind.Leave))
                continue;
            if (e.Kind is Kind.Key)
                LastDevice = e.Key!.StartsWith("Pad", StringComparison.Ordinal) ? InputDevice.Pad : InputDevice.Keyboard;
            else if (e.Kind is Kind.Tap or Kind.Down or Kind.Wheel or Kind.Pinch)
                LastDevice = InputDevice.Mouse;
            switch (e.Kind)
            {
                case Kind.Tap:
                    focus.PutAway();
                    Press(HitTest(e.Point));
                    break;
                case Kind.Key:
                    OnKey(e.Key!);
                    break;
                case Kind.Down:
                    Pointer = e.Point;
                    focus.PutAway();
                    pressedAt = e.Point;
                    dragTarget = null;
                    break;
                case Kind.Move:
                    Pointer = e.Point;
                    OnPointerMove(e.Point);
                    break;
                case Kind.Up:
                    Pointer = e.Point;
                    OnPointerUp(e.Point);
                    break;
                case Kind.Hover:
                    Pointer = e.Point;
                    break;
                case Kind.Leave:
                    Pointer = null;
                    break;
                case Kind.Wheel:
                    Pointer = e.Point;
                    ZoomAt(ZoomableAt(e.Point), MathF.Pow(ZoomStep, e.Amount), e.Point);
                    break;
                case Kind.Pinch:
                    ZoomAt(ZoomableAt(e.Point), e.Amount, e.Point);
                    break;
            }
        }
    }

    private void OnPointerMove(Vector2 p)
    {
        if (pressedAt is not { } start)
            return;
        if (slid != null || SliderAt(start) is { } slider && (slid = slider) != null)
        {
            // A slider follows the pointer from the press on, so what it sets is heard while dragging.
            slid.SetAt(p);
            return;
        }
        if (dragTarget == null)
        {
            if (Vector2.Distance(start, p) < DragSlop)
                return;
            // A drag from now on: it pans the picture it began on, and the release will not tap.
            dragTarget = ZoomableAt(start);
            dragLast = start;
            if (dragTarget == null)
            {
                pressedAt = null;
                return;
            }
        }
        if (dragTarget.IsDestroyed || !dragTarget.GameObject.ActiveInHierarchy)
            return;
        var f = dragTarget.Frame();
        if (MathF.Abs(f.Width) > 1e-3f && MathF.Abs(f.Height) > 1e-3f)
            dragTarget.Zoom.PanBy((p - dragLast) / new Vector2(f.Width, f.Height));
        dragLast = p;
        lastZoomed = dragTarget;
    }

    private void OnPointerUp(Vector2 p)
    {
        OnPointerMove(p);
        var start = pressedAt;
        var dragged = dragTarget != null || slid != null;
        pressedAt = null;
        dragTarget = null;
        slid = null;
        if (start is not { } at || dragged || Vector2.Distance(at, p) >= DragSlop)
            return;
        var now = engine.Time.RealNow;
        var second = now - lastClickTime <= DoubleClickSeconds && Vector2.Distance(lastClickAt, at) < DragSlop;
        lastClickTime = second ? double.NegativeInfinity : now;
        lastClickAt = at;
        Press(HitTest(at));
        if (second && ZoomableAt(at) is { } z)
            z.Zoom.Reset();
    }

    /// <summary>A draggable slider under the point that a tap there would reach, or null.</summary>
    private SliderDrag? SliderAt(Vector2 p) =>
        HitTest(p) is { } b && b.GameObject.GetComponent<SliderDrag>() is { Enabled: true } d ? d : null;

    private void ZoomAt(Zoomable? z, float factor, Vector2 canvasPoint)
    {
        if (z == null || z.ToFrame(canvasPoint) is not { } point)
            return;
        z.Zoom.ZoomAbout(factor, point);
        lastZoomed = z;
    }

    /// <summary>Told of every action of every key pressed, whoever takes it (reading aloud listens for its own key).</summary>
    public event Action<InputAction>? ActionHeard;

    private void OnKey(string key)
    {
        var actions = InputMap.Of(key);
        if (ActionHeard != null)
            for (var h = 0; h < actions.Count; h++)
                ActionHeard(actions[h]);
        var i = 0;
        for (; i < actions.Count && InputMap.IsRouters(actions[i]); i++)
            if (Perform(actions[i]))
                return;
        var from = i;
        while (i < actions.Count && !InputMap.IsRouters(actions[i]))
            i++;
        if (i > from)
        {
            if (KeyTarget(actions, from, i) is { } bound)
            {
                // Typing a number puts the ring away, so that Enter then sends it rather than pressing the ringed key.
                if (AnyTypes(actions, from, i))
                    focus.PutAway();
                Press(bound);
                return;
            }
            if (UnclaimedAction != null)
                for (var a = from; a < i; a++)
                    if (UnclaimedAction(actions[a]))
                    {
                        if (InputMap.Types(actions[a]))
                            focus.PutAway();
                        return;
                    }
        }
        for (; i < actions.Count; i++)
            if (InputMap.IsRouters(actions[i]) && Perform(actions[i]))
                return;
    }

    private static bool AnyTypes(IReadOnlyList<InputAction> actions, int from, int to)
    {
        for (var a = from; a < to; a++)
            if (InputMap.Types(actions[a]))
                return true;
        return false;
    }

    /// <summary>One of the router's own actions; false when it found nothing to do and the key goes on.</summary>
    private bool Perform(InputAction action)
    {
        switch (action)
        {
            case InputAction.FocusNext:
                focus.Step(+1);
                return true;
            case InputAction.FocusPrevious:
                focus.Step(-1);
                return true;
            case InputAction.FocusUp:
                focus.Move(new Vector2(0, 1));
                return true;
            case InputAction.FocusDown:
                focus.Move(new Vector2(0, -1));
                return true;
            case InputAction.FocusLeft:
                focus.Move(new Vector2(-1, 0));
                return true;
            case InputAction.FocusRight:
                focus.Move(new Vector2(1, 0));
                return true;
            case InputAction.PressRinged:
                if (focus.Current is not { } ringed || !IsReachable(ringed))
                    return false;
                Press(ringed);
                return true;
            case InputAction.PressFocused:
                focus.Activate();
                return true;
            case InputAction.ZoomIn:
                ZoomByKey(ZoomStep);
                return true;
            case InputAction.ZoomOut:
                ZoomByKey(1 / ZoomStep);
                return true;
            case InputAction.ZoomFit:
                if (ZoomableOnScreen() is { } z)
                    z.Zoom.Reset();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Every press goes through here, so that the ring knows which control opened what comes next.</summary>
    internal void Press(Button? b)
    {
        if (b == null)
            return;
        focus.Pressed(b);
        b.Invoke();
    }

    private void ZoomByKey(float factor)
    {
        if (ZoomableOnScreen() is not { } z)
            return;
        // About the pointer when it is over the picture, else about the picture's centre.
        var at = Pointer is { } p && ZoomableAt(p) == z ? p : z.Frame().Center;
        ZoomAt(z, factor, at);
    }

    /// <summary>The topmost reachable control listening for one of the key's control actions, or null.</summary>
    private Button? KeyTarget(IReadOnlyList<InputAction> actions, int from, int to)
    {
        Button? found = null;
        foreach (var o in DrawOrder())
            if (o.GetComponent<Button>() is { Interactable: true } b && Listens(b, actions, from, to) && IsReachable(b))
                found = b;
        return found;
    }

    private static bool Listens(Button b, IReadOnlyList<InputAction> actions, int from, int to)
    {
        for (var a = from; a < to; a++)
            if (b.Actions.Contains(actions[a]))
                return true;
        return false;
    }

    /// <summary>End of a frame: what the pointer is over, the ring kept on a control that can be reached, and a
    /// picture that went out of sight back to its whole page.</summary>
    internal void AfterFrame()
    {
        // The same point over the same scene reaches the same control: a still screen need not walk it again.
        var asked = (Pointer, engine.SceneVersion);
        if (asked != hoverAsked)
        {
            hoverAsked = asked;
            Hovered = Pointer is { } p && HitTest(p) is { Dimmed: false } over ? over : null;
        }
        focus.Keep();
        if (lastZoomed != null && (lastZoomed.IsDestroyed || !lastZoomed.GameObject.ActiveInHierarchy))
        {
            lastZoomed.Zoom.Reset();
            lastZoomed = null;
        }
    }
}

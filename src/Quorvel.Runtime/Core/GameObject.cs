using System.Numerics;

namespace Quorvel.Runtime;

/// <summary>
/// A node of a scene: a name, an active flag, a rectangle in its parent's space, children and components.
/// Local positions are in canvas units with y pointing up, measured from the parent's pivot point.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    private Scene? scene;

    public Scene? Scene
    {
        get => scene;
        internal set => Engine.Set(ref scene, value);
    }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf { get; private set; } = true;
    public bool IsDestroyed { get; private set; }

    /// <summary>Active and every ancestor active: drawn, tappable and updated.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.ActiveSelf || o.IsDestroyed)
                    return false;
            return true;
        }
    }

    // Rectangle element. A change of any of them is a change of the scene (see Engine.SceneVersion).
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector2 size = new(100, 100);
    private Vector2 pivot = new(0.5f, 0.5f);
    private bool stretch;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => Engine.Set(ref localPosition, value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => Engine.Set(ref localScale, value);
    }

    /// <summary>Width and height in canvas units; ignored when <see cref="Stretch"/> is set.</summary>
    public Vector2 Size
    {
        get => size;
        set => Engine.Set(ref size, value);
    }

    /// <summary>The point that the position places and that scale keeps fixed, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Engine.Set(ref pivot, value);
    }

    /// <summary>Fills the parent's rectangle (full-screen covers and backdrops).</summary>
    public bool Stretch
    {
        get => stretch;
        set => Engine.Set(ref stretch, value);
    }

    public string Path => Parent == null ? (Scene?.Name is { } s ? s + "/" + Name : Name) : Parent.Path + "/" + Name;

    /// <summary>
    /// A screen on its way out: it still covers what lies under it, but nothing in it takes a tap or a key. Set by
    /// the closing idiom (<see cref="Tweens.Closes"/>); hiding the screen ends it.
    /// </summary>
    public bool IsClosing { get; private set; }

    /// <summary>The close control of a screen still opening: it takes no taps until the opening is over (<see cref="Tweens.Opens"/>).</summary>
    public bool IsOpening { get; private set; }

    public void BeginClosing()
    {
        if (!IsClosing)
            Engine.SceneChanged();
        IsClosing = true;
    }

    internal void SetOpening(bool opening)
    {
        if (IsOpening != opening)
            Engine.SceneChanged();
        IsOpening = opening;
    }

    /// <summary>True when this object or one of its ancestors is opening or closing.</summary>
    public bool InTransition
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (o.IsClosing || o.IsOpening)
                    return true;
            return false;
        }
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf != value)
            Engine.ActivityChanged();
        ActiveSelf = value;
        if (!value && (IsClosing || IsOpening))
        {
            Engine.SceneChanged();
            IsClosing = IsOpening = false;
        }
    }

    public GameObject AddChild(string name)
    {
        var child = new GameObject(Engine, name);
        AttachChild(child);
        return child;
    }

    internal void AttachChild(GameObject child)
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        Engine.ActivityChanged();
        child.Scene = Scene;
        children.Add(child);
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Engine.ActivityChanged();
    }

    /// <summary>The child with this name, or a descendant by a "a/b/c" path; null when absent.</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Like <see cref="Find"/> but a missing object is a content error.</summary>
    public GameObject Child(string path) =>
        Find(path) ?? throw new InvalidOperationException($"Scene content lacks '{Path}/{path}'.");

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/> but a missing component is a content error.</summary>
    public T Get<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}.");

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    /// <summary>Destroys this object, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        MarkDestroyed();
        DetachFromParent();
        Scene?.RemoveRoot(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        Engine.SceneChanged();
        foreach (var c in components.ToArray())
            c.DestroyComponent();
        foreach (var child in children.ToArray())
            child.MarkDestroyed();
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        Engine.SceneChanged();
    }

    /// <summary>Pre-order walk (the draw order): parents before children, earlier siblings first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => Path;
}

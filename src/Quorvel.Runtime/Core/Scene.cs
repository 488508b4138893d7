namespace Quorvel.Runtime;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly Engine engine;

    internal Scene(Engine engine, string name)
    {
        this.engine = engine;
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>A load that replaces this scene has begun; the scene stays drawn and running until then.</summary>
    public bool IsLeaving { get; internal set; }

    public GameObject CreateRoot(string name)
    {
        var o = new GameObject(engine, name) { Scene = this };
        roots.Add(o);
        engine.SceneChanged();
        return o;
    }

    internal void AddRoot(GameObject o)
    {
        o.Scene = this;
        foreach (var d in o.SelfAndDescendants())
            d.Scene = this;
        roots.Add(o);
        engine.SceneChanged();
    }

    internal void RemoveRoot(GameObject o)
    {
        roots.Remove(o);
        engine.SceneChanged();
    }

    /// <summary>The object at "Root/child/…" inside this scene, or null.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
            if (r.Name == rootName && !r.IsDestroyed)
                return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    internal void DestroyAll()
    {
        foreach (var r in roots.ToArray())
            r.Destroy();
        roots.Clear();
        engine.SceneChanged();
    }
}

namespace Quorvel.Runtime;

/// <summary>Builds the content of a named scene into an empty scene.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>A running background scene load.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>0 to 1; 1 only once the new scene has replaced the old one.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal Scene? Built { get; set; }
    internal List<object> PendingAssets { get; } = new();
    internal int TotalAssets { get; set; }
}

/// <summary>
/// Scenes by name. One scene is current; objects kept alive across loads sit in a scene of their own.
/// A replacement happens at the end of a frame, so handlers never see half-destroyed scenes.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, SceneBuilder> builders = new();
    private readonly List<AsyncOperation> loads = new();
    private string? pendingSyncLoad;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene(engine, "DontDestroyOnLoad");
    }

    public Scene? Current { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Called after a scene has replaced the previous one (for hosts).</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        pendingSyncLoad = name;
        if (Current != null)
            Current.IsLeaving = true;
    }

    /// <summary>Loads a scene over several frames (its pictures and sounds are read one a frame) and then replaces the current one.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var op = new AsyncOperation(name);
        loads.Add(op);
        if (Current != null)
            Current.IsLeaving = true;
        return op;
    }

    /// <summary>Loads a scene right now; only for hosts and tests before the first frame.</summary>
    public Scene LoadImmediately(string name)
    {
        var scene = Build(name);
        Activate(scene);
        return scene;
    }

    internal void KeepAlive(GameObject root)
    {
        if (root.Parent != null)
            throw new InvalidOperationException("Only root objects can be kept alive across scene loads.");
        if (root.Scene == Persistent)
            return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>End-of-frame step: advances background loads and performs replacements; true when a scene was switched in.</summary>
    internal bool EndOfFrame()
    {
        var switched = false;
        if (loads.Count > 0)
            switched = AdvanceLoads();
        if (pendingSyncLoad != null)
        {
            var name = pendingSyncLoad;
            pendingSyncLoad = null;
            Activate(Build(name));
            switched = true;
        }
        return switched;
    }

    private bool AdvanceLoads()
    {
        var switched = false;
        foreach (var op in loads.ToArray())
        {
            if (op.Built == null)
            {
                op.Built = Build(op.SceneName);
                op.PendingAssets.AddRange(CollectAssets(op.Built));
                op.TotalAssets = op.PendingAssets.Count;
            }
            else if (op.PendingAssets.Count > 0)
            {
                engine.Resources.Preload(op.PendingAssets[0]);
                op.PendingAssets.RemoveAt(0);
            }
            else
            {
                loads.Remove(op);
                Activate(op.Built);
                op.Progress = 1f;
                op.IsDone = true;
                switched = true;
                continue;
            }
            // Like phone runtimes, the bar stops short of full until the scene is switched in.
            op.Progress = 0.9f * (1 + op.TotalAssets - op.PendingAssets.Count) / (1 + op.TotalAssets);
        }
        return switched;
    }

    private Scene Build(string name)
    {
        var scene = new Scene(engine, name);
        engine.BeginDeferredAwake();
        try
        {
            builders[name](scene);
        }
        finally
        {
            engine.EndDeferredAwake(scene);
        }
        return scene;
    }

    private static IEnumerable<object> CollectAssets(Scene scene)
    {
        var seen = new HashSet<object>();
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
            {
                object? asset = c switch
                {
                    Image { Sprite: { } s } => s,
                    AudioSource { Clip: { } a } => a,
                    _ => null,
                };
                if (asset != null && seen.Add(asset))
                    yield return asset;
            }
    }

    private void Activate(Scene scene)
    {
        var old = Current;
        Current = scene;
        old?.DestroyAll();
        engine.AwakeScene(scene);
        SceneActivated?.Invoke(scene);
    }
}

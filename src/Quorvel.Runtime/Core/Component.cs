using System.Collections;

namespace Quorvel.Runtime;

/// <summary>
/// Behaviour attached to a scene object. Life cycle: <see cref="Awake"/> when it is registered (at once, or when a
/// scene being built is activated), <see cref="Start"/> before its first frame, <see cref="Update"/> every frame
/// while enabled and active, <see cref="LateUpdate"/> after that frame's routines and tweens, <see cref="OnDestroy"/>
/// with its object or scene.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component not attached.");
    public Engine Engine => GameObject.Engine;
    public bool IsAttached => gameObject != null;
    public bool IsDestroyed { get; private set; }
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            gameObject?.Engine.ActivityChanged();
        }
    }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }

    /// <summary>True when the component would be updated this frame.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Sets a property that the drawing or the reach of taps reads: a change of value is a change of the scene.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        gameObject?.Engine.SceneChanged();
    }

    protected virtual void Awake() { }
    protected virtual void Start() { }
    // The base steps do nothing and say so: a component whose class has no step of its own is not called again.
    // An override therefore never calls them.
    protected virtual void Update() => HasNoUpdate = true;
    protected virtual void LateUpdate() => HasNoLateUpdate = true;

    internal bool HasNoUpdate { get; private set; }
    internal bool HasNoLateUpdate { get; private set; }
    protected virtual void OnDestroy() { }

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    /// <summary>Starts a routine owned by this component; its first step runs at once; it ends with the component.</summary>
    public Routine StartCoroutine(IEnumerator steps) => Engine.Routines.Start(this, steps);

    /// <summary>Removes only this component; its object stays.</summary>
    public void DestroySelf()
    {
        if (IsDestroyed)
            return;
        DestroyComponent();
        GameObject.RemoveComponent(this);
    }

    internal void DestroyComponent()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        gameObject?.Engine.SceneChanged();
        gameObject?.Engine.ComponentDestroyed();
        if (Awoken)
            OnDestroy();
    }

    /// <summary>Writes one line to the debug log.</summary>
    protected void Log(string line) => Engine.Platform.Log.Log(line);

    /// <summary>Keeps this component's object (a root object) alive across scene loads.</summary>
    protected void DontDestroyOnLoad() => Engine.Scenes.KeepAlive(GameObject);
}

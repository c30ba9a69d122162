using System.Collections;

namespace ArTolvik.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the lifecycle methods:
/// <see cref="Awake"/> once when it first comes alive in an active hierarchy, <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> as it becomes usable or not, <see cref="Start"/> before its first update,
/// then <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="OnEndOfFrame"/> each frame, and
/// <see cref="OnDestroy"/> once when it goes away.
/// </summary>
public abstract class Component : Object
{
    private bool enabled = true;
    private GameObject? gameObject;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal int registrationIndex = -1;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set { if (gameObject is not null) gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    /// <summary>Whether the engine runs this component's per-frame methods.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            gameObject?.Engine.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled, attached, not destroyed and on an object that is active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject is { ActiveInHierarchy: true };

    internal bool ShouldBeEnabled => IsActiveAndEnabled;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Whether the engine should call <see cref="Update"/> etc.; false for pure data components.</summary>
    protected internal virtual bool WantsFrameCallbacks => true;

    /// <summary>
    /// True while the component changes what is on screen by itself, frame after frame (a playing clip,
    /// video or particle effect): a host that draws on demand keeps running frames at full rate then.
    /// </summary>
    protected internal virtual bool KeepsFramesRunning => false;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnEndOfFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the object's parent in the hierarchy changes.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>
    /// Starts a routine that runs across frames. Its first step runs at once, up to its first yield.
    /// The routine stops when this component is destroyed or its object is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = GameObject.Engine;
        if (destroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {GetType().Name} on '{Name}' is inactive or destroyed");
            return Routine.Finished(this);
        }
        return engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines() => gameObject?.Engine.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal override void DestroyNow()
    {
        if (destroyed) return;
        if (this is Platform.Transform)
        {
            // A transform goes only with its object.
            GameObject.DestroyNowInternal();
            return;
        }
        gameObject?.RemoveComponentInternal(this);
    }

    internal void MarkDestroyed() => destroyed = true;
}

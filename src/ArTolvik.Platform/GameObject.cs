/*
 * Keeps a scene object's components and active flag, and tells the engine when they change.
 * Construction attaches a transform, puts the object among the active scene's roots and registers
 * the transform; a component added later is attached, registered and, in an active hierarchy,
 * brought alive at once. Activation, destruction and the child lookups walk down through
 * `Transform.Children`, while the active check and the parent lookup climb `Transform.Parent`.
 * Once `destroyed` is set, the object counts as inactive, ignores `SetActive` and refuses new
 * components.
 */
namespace ArTolvik.Platform;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform in the hierarchy and a list of
/// components.
/// </summary>
public sealed class GameObject : Object
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private string name;

    public GameObject(string name = "GameObject", Transform? transform = null)
        : this(Engine.Current ?? throw new InvalidOperationException("no running engine: create objects inside a host"), name, transform)
    {
    }

    public GameObject(Engine engine, string name, Transform? transform = null)
    {
        Engine = engine;
        this.name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = engine.Scenes.ActiveScene;
        Scene.AddRoot(this);
        engine.Register(Transform);
        // Set by hand, because the transform is only registered here and not passed to
        // `BringAlive` as `AddComponent` does with other components.
        Transform.awoken = true;
        Transform.enabledCalled = true;
    }

    public Engine Engine { get; }

    /// <summary>The scene this object belongs to (the one its root sits in).</summary>
    public Scene Scene { get; internal set; }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    internal bool KeepAcrossLoads { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Tested first, since destruction leaves `activeSelf` as it was.
            if (destroyed) return false;
            // Climbs from this object to the root, and one cleared flag on the way decides: under
            // an inactive parent, a child with `ActiveSelf` true still gives false.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        // Must run before the flag flips: the states are computed from the flags, so the old ones
        // could not be read afterwards.
        var before = CollectHierarchyStates();
        activeSelf = value;
        Transform.HierarchyChanged();
        Engine.ApplyActivationChanges(before);
    }

    /// <summary>
    /// Lists this object and all its descendants, parents before children, inactive ones included,
    /// each with its state at the moment of the call.
    /// </summary>
    internal List<(GameObject Obj, bool WasActive)> CollectHierarchyStates()
    {
        var list = new List<(GameObject, bool)>();
        Collect(this, list);
        return list;

        static void Collect(GameObject go, List<(GameObject, bool)> acc)
        {
            acc.Add((go, go.ActiveInHierarchy));
            foreach (var child in go.Transform.Children) Collect(child.GameObject, acc);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (used by templates and factories).</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        // The constructor already added the transform, so a second one is refused, through the
        // generic overload too.
        if (component is Platform.Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        components.Add(component);
        Engine.Register(component);
        // Comes after the component is in the list, so code run while it comes alive can already
        // find it with `GetComponent`. In an inactive hierarchy it is only registered here.
        if (ActiveInHierarchy) Engine.BringAlive(component);
        return component;
    }

    /// <summary>
    /// Searches in the order of adding, with the transform first, so asking for `Component` yields
    /// the transform. `T` may also be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type, so callers must check the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Own components win, then the first child's whole subtree is searched before the second
    /// child. Without `includeInactive`, an inactive object ends the search of its branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Gather(this, list, includeInactive);
        return list.ToArray();

        static void Gather(GameObject go, List<T> acc, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) acc.Add(t);
            foreach (var child in go.Transform.Children) Gather(child.GameObject, acc, inactive);
        }
    }

    /// <summary>
    /// Starts with this object itself and, unlike the child lookups, ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Finds an active object: a plain name searches every loaded scene depth first; a path "a/b/c"
    /// starts at a root object named "a".
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        var engine = Engine.Current;
        if (engine is null || string.IsNullOrEmpty(nameOrPath)) return null;
        return engine.Scenes.Find(nameOrPath);
    }

    public static GameObject? FindWithTag(string tag) =>
        Engine.Current?.Scenes.AllObjects().FirstOrDefault(g => g.ActiveInHierarchy && g.CompareTag(tag));

    /// <summary>
    /// Without a current engine this gives an empty array, never null.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Engine.Current?.Scenes.AllObjects().Where(g => g.ActiveInHierarchy && g.CompareTag(tag)).ToArray() ?? Array.Empty<GameObject>();

    /// <summary>Finds the first live component of a type in every loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current?.Scenes.AllObjects()
            .Where(g => includeInactive || g.ActiveInHierarchy)
            .Select(g => g.GetComponent<T>())
            .FirstOrDefault(c => c is not null);

    internal void RemoveComponentInternal(Component component)
    {
        if (component.IsDestroyed) return;
        // Killed while still listed, so its teardown can find it among the object's components.
        Engine.Kill(component);
        components.Remove(component);
    }

    internal override void DestroyNow() => DestroyNowInternal();

    internal void DestroyNowInternal()
    {
        if (destroyed) return;
        // Children go first so that a parent's OnDestroy still sees a consistent (already emptied) tree.
        foreach (var child in Transform.Children.ToArray())
            child.GameObject.DestroyNowInternal();
        // Loops over a copy, because a list changed during its own enumeration throws, and
        // teardown may remove components.
        foreach (var c in components.ToArray())
        {
            // The transform is killed last, so the other components still have it during their own
            // teardown.
            if (c is Platform.Transform) continue;
            Engine.Kill(c);
        }
        components.RemoveAll(c => c is not Platform.Transform);
        Engine.Kill(Transform);
        // Set only after the kills, so until then `ActiveInHierarchy` still answers from the
        // flags.
        destroyed = true;
        Transform.DetachFromHierarchy();
    }
}

namespace ArTolvik.Platform;

/// <summary>
/// Scenes by index. A load takes effect at the end of the frame that asked for it: the old scene's
/// objects are destroyed (except those kept across loads), then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> registered = new();
    private readonly Scene persistent = new(-2, "KeptAcrossLoads");
    private int? pendingLoad;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene(-1, "Untitled");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene was built.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int index, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        registered[index] = (name, build);
    }

    public bool IsRegistered(int index) => registered.ContainsKey(index);

    /// <summary>Asks for a scene; it replaces the active one at the end of the current frame.</summary>
    public void LoadScene(int index)
    {
        if (!registered.ContainsKey(index))
            throw new ArgumentOutOfRangeException(nameof(index), $"no scene registered with index {index}");
        pendingLoad = index;
    }

    /// <summary>Builds a scene at once; used by hosts to enter the first scene before any frame runs.</summary>
    public void LoadSceneNow(int index)
    {
        pendingLoad = index;
        ProcessPendingLoad();
    }

    internal bool HasPendingLoad => pendingLoad.HasValue;

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is not int index) return;
        pendingLoad = null;
        var (name, build) = registered[index];

        foreach (var root in ActiveScene.RootObjects.ToArray())
        {
            if (root.KeepAcrossLoads)
            {
                ActiveScene.RemoveRoot(root);
                MoveToScene(root, persistent);
                persistent.AddRoot(root);
            }
            else
            {
                root.DestroyNowInternal();
            }
        }

        ActiveScene = new Scene(index, name);
        Log.Debug($"loading scene {index} '{name}'");
        build(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }

    private static void MoveToScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.Children) MoveToScene(child.GameObject, scene);
    }

    /// <summary>Every live object of the active scene and of the kept-across-loads scene, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in new[] { ActiveScene, persistent })
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var go in DepthFirst(root))
                    yield return go;
    }

    private static IEnumerable<GameObject> DepthFirst(GameObject go)
    {
        if (go.IsDestroyed) yield break;
        yield return go;
        foreach (var child in go.Transform.Children.ToArray())
            foreach (var d in DepthFirst(child.GameObject))
                yield return d;
    }

    internal GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var scene in new[] { ActiveScene, persistent })
                foreach (var root in scene.RootObjects)
                {
                    if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                    if (parts.Length == 1) return root;
                    var t = root.Transform.Find(parts[1]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        return AllObjects().FirstOrDefault(g => g.Name == nameOrPath && g.ActiveInHierarchy);
    }

    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return persistent;
    }
}

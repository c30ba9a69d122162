namespace ArTolvik.Platform.Ar;

/// <summary>
/// Runs an <see cref="ArSession"/> inside the engine: one per game, on an object kept across scene loads
/// and created before the app's objects, so every frame's poses and status callbacks arrive before the
/// app's own updates. It keeps running while the AR view is off, so start-up is reported either way.
/// </summary>
public sealed class ArSessionDriver : Component
{
    public const string ObjectName = "ARSession";

    private static readonly EngineSingleton<ArSessionDriver> Live = new();

    /// <summary>The driver of the current engine, once created.</summary>
    public static ArSessionDriver? Instance => Live.Current;

    public ArSession Session { get; private set; } = null!;

    /// <summary>Makes the session object and starts the session's initialisation.</summary>
    public static ArSessionDriver Create(ArSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var driver = new ArSessionDriver { Session = session };
        go.AddComponent(driver);
        Live.Claim(driver);
        session.Start();
        return driver;
    }

    protected internal override void Update() => Session.Update();

    /// <summary>
    /// A run-time image target from a picture and its printed width (metres), on a new scene object named
    /// after it. The target starts enabled; destroying the object removes the target.
    /// </summary>
    public ImageTargetBehaviour CreateImageTarget(ArImage picture, float physicalWidth, string name)
    {
        var target = Session.CreateImageTarget(name, picture, physicalWidth);
        var go = new GameObject(name);
        var behaviour = new ImageTargetBehaviour();
        behaviour.Bind(this, target);
        go.AddComponent(behaviour);
        return behaviour;
    }

    protected internal override void OnDestroy()
    {
        Live.Release(this);
        Session.Dispose();
    }
}

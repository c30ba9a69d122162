namespace ArTolvik.Platform.Ar;

/// <summary>
/// The main AR behaviour, on the AR camera's object: while enabled the camera runs and targets are
/// tracked, and the object follows the camera's pose in the AR world. It keeps a child object named
/// "VideoBackground" that carries the live camera picture for the renderer.
/// </summary>
public sealed class ArBehaviour : Component
{
    private ArSession? session;

    public ArSession Session => session ?? ArSessionDriver.Instance?.Session
        ?? throw new InvalidOperationException("no AR session: create an ArSessionDriver first");

    public ArVideoBackground? Background { get; private set; }

    /// <summary>Uses this session instead of the driver's.</summary>
    public void Use(ArSession arSession)
    {
        if (session is not null) session.PosesUpdated -= Follow;
        session = arSession;
        session.PosesUpdated += Follow;
        if (IsActiveAndEnabled) session.Enabled = true;
    }

    protected internal override void Awake()
    {
        if (session is null && ArSessionDriver.Instance is { } d) Use(d.Session);
        var bg = new GameObject(VideoBackground.ObjectName);
        bg.Transform.SetParent(Transform, false);
        Background = bg.AddComponent<ArVideoBackground>();
        Background.Background = Session.Background;
    }

    protected internal override void OnEnable() => Session.Enabled = true;

    protected internal override void OnDisable()
    {
        if (session is not null || ArSessionDriver.Instance is not null) Session.Enabled = false;
    }

    private void Follow()
    {
        if (IsDestroyed) return;
        Transform.SetPositionAndRotation(Session.CameraPose.Position, Session.CameraPose.Rotation);
    }

    protected internal override void OnDestroy()
    {
        if (session is not null) session.PosesUpdated -= Follow;
    }
}

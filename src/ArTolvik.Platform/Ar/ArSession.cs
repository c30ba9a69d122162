using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// The AR tracking layer as the app sees it: start-up with an initialised event, the main behaviour
/// switch, image targets with status callbacks, the world centre, device-pose tracking, anchors, the plane
/// finder, the mid-air positioner, camera focus and torch, and the camera picture for the background.
/// Everything here runs on the main thread; <see cref="Update"/> is called once per frame and is the only
/// place where poses and statuses change and callbacks are raised.
/// </summary>
public sealed class ArSession : IDisposable
{
    private readonly IArBackend backend;
    private readonly List<ImageTarget> targets = new();
    private Task<ArInitError>? initTask;
    private bool initReported;
    private bool enabled;
    private bool running;
    private long lastFrame = -1;
    private ImageTarget? centreTarget;
    private WorldCenterMode worldCenter = WorldCenterMode.Device;
    private ArPose lastDevicePose = ArPose.Identity;

    public ArSession(IArBackend backend)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        CameraDevice = new ArCameraDevice(backend);
        PlaneFinder = new PlaneFinder(this);
        MidAirPositioner = new MidAirPositioner(this);
    }

    /// <summary>Raised once, from <see cref="Update"/>, when start-up has finished; 0 (<see cref="ArInitError.None"/>) means success.</summary>
    public event Action<ArInitError>? Initialized;

    /// <summary>Raised at the end of every <see cref="Update"/> that brought a new camera frame.</summary>
    public event Action? FrameUpdated;

    /// <summary>Raised in <see cref="Update"/> once the new poses are known, before any status callback, so scene objects can move first.</summary>
    public event Action? PosesUpdated;

    public ArInitError? InitError { get; private set; }

    public bool IsInitialized => InitError == ArInitError.None;

    /// <summary>The start-up work, for callers (tests, tools) that want to wait for it.</summary>
    public Task<ArInitError>? Initialization => initTask;

    public string SourceName => backend.SourceName;

    /// <summary>The camera is a recording played once and it has ended.</summary>
    public bool SourceEnded => backend.SourceEnded;

    /// <summary>The camera's pictures per second.</summary>
    public double FrameRate => backend.FrameRate;

    public CameraIntrinsics Intrinsics => backend.Intrinsics;

    public ArCameraDevice CameraDevice { get; }

    public PlaneFinder PlaneFinder { get; }

    public MidAirPositioner MidAirPositioner { get; }

    public VideoBackground Background { get; } = new();

    /// <summary>Screen size in pixels used to map screen points to camera pixels; defaults to the camera image size.</summary>
    public Vector2 ScreenSize { get; set; }

    public IReadOnlyList<ImageTarget> ImageTargets => targets;

    /// <summary>Pose of the camera in the AR world.</summary>
    public ArPose CameraPose { get; private set; } = ArPose.Identity;

    public bool DevicePoseTrackingEnabled { get; set; }

    /// <summary>Whether anchors (trackerless placement) work with this camera.</summary>
    public bool AnchorsSupported => backend.SupportsDevicePose;

    public GroundPlaneEstimate GroundPlane =>
        worldCenter == WorldCenterMode.FirstTarget && centreTarget is not null
            ? new GroundPlaneEstimate(0, false, "")
            : backend.GroundPlane;

    /// <summary>Whether a target that leaves the view stays extended tracked (true) or is lost.</summary>
    public bool ExtendedTracking
    {
        get => backend.ExtendedTracking;
        set => backend.ExtendedTracking = value;
    }

    public WorldCenterMode WorldCenter
    {
        get => worldCenter;
        set
        {
            worldCenter = value;
            centreTarget = null;
        }
    }

    /// <summary>The target the world is fixed to in <see cref="WorldCenterMode.FirstTarget"/> mode, once one was found.</summary>
    public ImageTarget? WorldCenterTarget => centreTarget;

    /// <summary>Blocks until start-up has finished (for tools and tests; the app waits for <see cref="Initialized"/> instead).</summary>
    public bool WaitForInitialisation(TimeSpan timeout) => initTask is not null && initTask.Wait(timeout);

    /// <summary>Starts the layer in the background; <see cref="Initialized"/> follows from a later <see cref="Update"/>.</summary>
    public void Start()
    {
        if (initTask is not null) return;
        initTask = Task.Run(() =>
        {
            try { return backend.Initialize(); }
            catch (Exception e)
            {
                Log.Error("AR camera start failed: " + e.Message);
                return ArInitError.CameraOpenFailed;
            }
        });
    }

    /// <summary>The main behaviour: while enabled the camera runs and targets are tracked.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            ApplyRunning();
        }
    }

    /// <summary>True once the camera delivers frames with the main behaviour enabled.</summary>
    public bool IsRunning => running && backend.IsRunning && lastFrame >= 0;

    public ImageTarget CreateImageTarget(string name, ArImage picture, float physicalWidth)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        if (!(physicalWidth > 0) || !float.IsFinite(physicalWidth))
            throw new ArgumentOutOfRangeException(nameof(physicalWidth), "a target needs a positive printed width");
        int id = backend.AddImageTarget(name, picture, physicalWidth);
        var target = new ImageTarget(this, id, name, picture, physicalWidth);
        targets.Add(target);
        return target;
    }

    public void DestroyImageTarget(ImageTarget target)
    {
        if (target.IsDestroyed || !targets.Remove(target)) return;
        target.Enabled = false;
        target.IsDestroyed = true;
        if (centreTarget == target) centreTarget = null;
        backend.RemoveImageTarget(target.Id);
    }

    internal void OnTargetEnabledChanged(ImageTarget target) => backend.SetTargetActive(target.Id, target.Enabled);

    public ArAnchor CreateAnchor(string name, ArPose worldPose) => new(name, worldPose);

    /// <summary>The world-space ray (origin, unit direction) from the camera through a screen point (pixels, origin bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var k = Intrinsics;
        var screen = screenSize.X > 0 && screenSize.Y > 0 ? screenSize : new Vector2(k.Width, k.Height);
        var pixel = VideoBackground.ScreenToImage(screenPoint, k.Width, k.Height, screen);
        var dir = CameraPose.TransformDirection(k.Unproject(pixel));
        return (CameraPose.Position, Vector3.Normalize(dir));
    }

    /// <summary>A level rotation at <paramref name="point"/> whose +z looks horizontally towards <paramref name="viewer"/>.</summary>
    public static Quaternion LevelFacing(Vector3 point, Vector3 viewer)
    {
        var d = viewer - point;
        if (d.X * d.X + d.Z * d.Z < 1e-10f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    public void Update()
    {
        if (initTask is { IsCompleted: true } && !initReported)
        {
            initReported = true;
            InitError = initTask.Result;
            ApplyRunning();
            Initialized?.Invoke(InitError.Value);
        }
        if (!running) return;

        var snap = backend.Latest;
        if (snap is null || snap.FrameIndex == lastFrame) return;
        lastFrame = snap.FrameIndex;
        if (snap.Image is not null && Background.Enabled) Background.Set(snap.Image);

        var results = new Dictionary<int, ArTargetResult>();
        foreach (var r in snap.Targets) results[r.TargetId] = r;
        var statuses = new TrackingStatus[targets.Count];
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.Enabled && results.TryGetValue(t.Id, out var r))
            {
                t.SetPose(r.CameraFromTarget, r.Corners);
                statuses[i] = r.Status;
            }
            else
            {
                t.SetPose(t.CameraFromTarget, null);
                statuses[i] = TrackingStatus.NoPose;
            }
        }

        if (snap.DevicePose is { } device) lastDevicePose = device;
        if (worldCenter == WorldCenterMode.Device)
        {
            CameraPose = DevicePoseTrackingEnabled ? lastDevicePose : ArPose.Identity;
        }
        else
        {
            if (centreTarget is null)
            {
                int first = Array.IndexOf(statuses, TrackingStatus.Tracked);
                if (first >= 0) centreTarget = targets[first];
            }
            if (centreTarget is not null)
            {
                int ci = targets.IndexOf(centreTarget);
                if (statuses[ci] != TrackingStatus.NoPose) CameraPose = centreTarget.CameraFromTarget.Inverse();
            }
        }
        for (int i = 0; i < targets.Count; i++)
        {
            if (statuses[i] == TrackingStatus.NoPose) continue;
            targets[i].WorldPose = targets[i] == centreTarget ? ArPose.Identity : CameraPose * targets[i].CameraFromTarget;
        }

        PosesUpdated?.Invoke();
        // Statuses change last, so a callback already sees every pose of this frame.
        for (int i = 0; i < targets.Count && i < statuses.Length; i++)
            targets[i].SetStatus(statuses[i]);

        var screen = ScreenSize.X > 0 ? ScreenSize : new Vector2(Intrinsics.Width, Intrinsics.Height);
        PlaneFinder.Update(screen);
        FrameUpdated?.Invoke();
    }

    private void ApplyRunning()
    {
        bool want = enabled && InitError == ArInitError.None;
        if (want == running) return;
        running = want;
        backend.SetRunning(want);
        if (!want)
        {
            lastFrame = -1;
            foreach (var t in targets.ToArray())
            {
                t.SetPose(t.CameraFromTarget, null);
                t.SetStatus(TrackingStatus.NoPose);
            }
        }
    }

    public void Dispose()
    {
        if (running) backend.SetRunning(false);
        running = false;
        backend.Dispose();
    }
}

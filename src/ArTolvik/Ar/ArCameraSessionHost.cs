using System.Collections;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// Owns the AR session: opens the remembered camera (or the one the command line names), runs the
/// session once per frame, reports its start-up to the main controller, and exchanges the camera at run
/// time when the user picks another one in the settings. The choice is remembered.
/// </summary>
public class ArCameraSessionHost : Component
{
    public ArCamera? arCamera;
    public IArInitialisedListener? mainAppHandler;

    /// <summary>Opens a camera for a setting; the desktop wires it to its camera sources and tracker.</summary>
    public Func<ArCameraSourceSetting, IArBackend>? openBackend;

    /// <summary>The camera asked for on the command line; wins over the remembered one and is remembered.</summary>
    public ArCameraSourceSetting? requested;

    /// <summary>Screen size in pixels for hit tests.</summary>
    public Func<System.Numerics.Vector2> screenSize = () => new System.Numerics.Vector2(Screen.Width, Screen.Height);

    private ArCameraSwitchableBackend? backend;
    private ArSessionDriver? driver;
    private Task<(ArCameraSourceSetting Setting, IArBackend? Backend, ArInitError Error)>? pendingSwitch;

    public ArSession? Session { get; private set; }

    /// <summary>The exchangeable camera under the session, once it was started.</summary>
    public ArCameraSwitchableBackend? Backend => backend;

    public ArCameraSourceSetting Current { get; private set; } = ArCameraSourceSetting.Virtual;

    /// <summary>True while a newly chosen camera is being opened.</summary>
    public bool IsSwitching => pendingSwitch is not null;

    /// <summary>The opening of the newly chosen camera, while under way.</summary>
    public Task? SwitchTask => pendingSwitch;

    /// <summary>Raised on the main thread after a switch, with whether it worked.</summary>
    public event Action<ArCameraSourceSetting, bool>? SourceSwitched;

    public static ArCameraSourceSetting Remembered() =>
        ArCameraSourceSetting.Parse(Preferences.GetString(ArCameraSourceSetting.PreferenceKey, string.Empty)) ?? ArCameraSourceSetting.Virtual;

    protected override void Start()
    {
        if (Session is null) StartSession();
    }

    /// <summary>Creates the session on the chosen camera and starts it; its start-up reaches the main controller.</summary>
    public void StartSession()
    {
        if (Session is not null) return;
        if (openBackend is null)
        {
            Log.Error("AR: no camera opener wired; the AR view cannot start");
            return;
        }
        Current = requested ?? Remembered();
        if (requested is not null) Remember(requested);
        IArBackend first;
        try
        {
            first = openBackend(Current);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
        {
            Log.Error("camera " + Current + " could not be opened (" + e.Message + "); using the virtual desk");
            Current = ArCameraSourceSetting.Virtual;
            first = openBackend(Current);
        }
        backend = new ArCameraSwitchableBackend(first);
        Session = new ArSession(backend);
        Session.ScreenSize = screenSize();
        Session.Initialized += OnInitialized;
        ArState.Of(GameObject.Engine).TrackerlessSupportedQuery = () => Session?.AnchorsSupported ?? false;
        if (arCamera is not null) arCamera.Session = Session;
        // Content finds the session through the driver; this host runs it each frame so it can time the hand-off.
        driver = ArSessionDriver.Create(Session);
        driver.Enabled = false;
    }

    private void OnInitialized(ArInitError error)
    {
        var handler = mainAppHandler ?? ArState.Of(GameObject.Engine).InitialisedListener;
        if (handler is not null) handler.ArEngineInitialized((int)error, error.ToString());
    }

    /// <summary>Main-thread time of the last frame's hand-off from the tracker (poses, statuses, callbacks).</summary>
    public double LastUpdateMilliseconds { get; private set; }

    protected override void OnEnable() => GameObject.Engine.AddActivity(cameraLive);

    protected override void OnDisable()
    {
        GameObject.Engine.RemoveActivity(cameraLive);
        GameObject.Engine.FrameRateLimit = 0;
    }

    private readonly Func<bool> cameraLive;

    public ArCameraSessionHost() => cameraLive = () => Session is { } s && (s.IsRunning || s.InitError is null) || pendingSwitch is not null;

    protected override void Update()
    {
        if (pendingSwitch is { IsCompleted: true } done) FinishSwitch(done.Result);
        // A live camera keeps frames coming, at its own rate: a view drawn faster would repeat its pictures.
        GameObject.Engine.FrameRateLimit = Session?.IsRunning == true ? Session.FrameRate : 0;
        if (Session is null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Session.ScreenSize = screenSize();
        Session.Update();
        LastUpdateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Opens the chosen camera off the main thread and, once it is ready, exchanges it for the current
    /// one. The choice is remembered once the new camera runs. False when a switch is already under way or nothing changes.
    /// </summary>
    public bool SwitchSource(ArCameraSourceSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (pendingSwitch is not null || openBackend is null) return false;
        if (setting == Current && Session is not null) return false;
        if (Session is null)
        {
            requested = setting;
            StartSession();
            return true;
        }
        var open = openBackend;
        pendingSwitch = Task.Run(() =>
        {
            IArBackend? next = null;
            try
            {
                next = open(setting);
                var error = next.Initialize();
                if (error != ArInitError.None)
                {
                    next.Dispose();
                    return (setting, (IArBackend?)null, error);
                }
                return (setting, next, ArInitError.None);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("camera " + setting + " could not be opened: " + e.Message);
                next?.Dispose();
                return (setting, null, ArInitError.CameraOpenFailed);
            }
        });
        return true;
    }

    /// <summary>Waits for a switch under way, for callers that need the new camera before going on.</summary>
    public IEnumerator WaitForSwitch()
    {
        while (pendingSwitch is not null) yield return null;
    }

    private void FinishSwitch((ArCameraSourceSetting Setting, IArBackend? Backend, ArInitError Error) result)
    {
        pendingSwitch = null;
        if (result.Backend is null || backend is null)
        {
            Log.Error("camera " + result.Setting + " did not start (" + result.Error + "); keeping " + Current);
            SourceSwitched?.Invoke(result.Setting, false);
            return;
        }
        backend.Switch(result.Backend);
        Current = result.Setting;
        Remember(Current);
        Log.Info("camera switched to " + Session?.SourceName);
        SourceSwitched?.Invoke(result.Setting, true);
    }

    private static void Remember(ArCameraSourceSetting setting)
    {
        Preferences.SetString(ArCameraSourceSetting.PreferenceKey, setting.ToString());
        Preferences.Save();
    }

    protected override void OnDestroy()
    {
        if (pendingSwitch is { } p)
        {
            try
            {
                if (p.Wait(TimeSpan.FromSeconds(2)) && p.Result.Backend is { } orphan) orphan.Dispose();
            }
            catch (AggregateException e)
            {
                Log.Warning("camera switch ended badly: " + e.InnerException?.Message);
            }
        }
        pendingSwitch = null;
        // The driver owns the session from here on (it disposes it when it goes).
        if (driver is { IsDestroyed: false }) driver.Enabled = true;
        Session = null;
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Device;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Ar;

/// <summary>
/// The AR camera: switches the AR view on and off, runs trackerless placement (on a plane, or in the
/// air above a plane point) and hands the live camera picture to subscribers once per frame with the
/// scale and rotation that map it onto the screen.
/// </summary>
public partial class ArCamera : Component, IArPlacementListener
{
    public delegate void ContentPlacedMethod(Vector3 position, Quaternion rotation);

    public delegate void RenderTextureDelegate(Texture2D tex);

    private static readonly EngineSingleton<ArCamera> Live = new();
    private static readonly EngineLocal<(Vector3 Scale, Vector3 Rotation)> Background = new(() => (Vector3.One, Vector3.Zero));

    /// <summary>The current engine's AR camera.</summary>
    public static ArCamera? Instance => Live.Current;

    /// <summary>Maps the grabbed background onto the screen; written at every grab (per engine).</summary>
    public static Vector3 scale
    {
        get => Background.Value.Scale;
        set => Background.Value = Background.Value with { Scale = value };
    }

    /// <summary>Rotation of the grabbed background relative to the screen, Euler degrees (per engine).</summary>
    public static Vector3 rotation
    {
        get => Background.Value.Rotation;
        set => Background.Value = Background.Value with { Rotation = value };
    }

    /// <summary>The scene camera of the AR view: it draws the camera picture behind the content.</summary>
    public Camera? arCamera;
    public GameObject? debugUI;
    public bool enableDebugWindow;
    public string screenInfo = string.Empty;
    /// <summary>The main controller, seen through the hints this camera switches.</summary>
    public IArPlacementHints? mainAppHandler;
    public ContentPositioningBehaviourMediator? planePositioningBehaviourMediator;
    public ContentPositioningBehaviourMediator? midAirPositioningBehaviourMediator;
    public ArCameraMidAirPositioner? midAirPositionerBehaviour;
    public ITrackerlessPlacementListener? trackerlessList;

    /// <summary>How long the start-up waits for the plane finder and the mid-air indicator to appear.</summary>
    public float finderWaitSeconds = 10f;

    public GameObject? planeFinder;
    public GameObject? midAirFinder;
    private ContentPlacedMethod? onContentPlacedDelegate;
    private bool isMidAir;
    private ArSession? session;
    private GameObject? background;
    private Texture2D? backgroundTexture;
    private Texture2D? backgroundTexture2D;
    private long grabbedVersion = -1;
    private Texture2D? videoTexture;
    private long videoVersion = -1;

    public event RenderTextureDelegate? onBackgroundTextureGrabbed;

    public Camera? CameraBehaviour => arCamera;

    /// <summary>The AR layer this camera drives; its enabled flag is the AR view's main behaviour.</summary>
    public ArSession? Session
    {
        get => session;
        set
        {
            session = value;
            if (planeFinder?.GetComponent<ArCameraPlaneFinder>() is { } finder) finder.Session = value;
            if (midAirPositionerBehaviour is not null) midAirPositionerBehaviour.Session = value;
        }
    }

    public bool IsMidAir => isMidAir;

    public bool HasPlacementCallback => onContentPlacedDelegate is not null;

    /// <summary>The texture handed to subscribers; null while nobody subscribes.</summary>
    public Texture2D? BackgroundTexture => backgroundTexture;

    /// <summary>Screen size in pixels.</summary>
    public Func<Vector2> screenSize = () => new Vector2(Screen.Width, Screen.Height);

    /// <summary>The texture the AR view's camera draws behind the content; null before the first picture.</summary>
    public Texture2D? VideoTexture => videoTexture;

    /// <summary>Where the last gallery save went.</summary>
    public GallerySaveResult? LastShareTest { get; private set; }

    protected override void Awake() => Live.Claim(this);

    protected override void OnDestroy()
    {
        Live.Release(this);
        ReleaseBackgroundTexture();
        videoTexture?.Unload();
        videoTexture = null;
        backgroundTexture2D?.Unload();
        backgroundTexture2D = null;
    }

    /// <summary>
    /// Start-up once the AR layer is initialised: finds the plane finder and the default mid-air indicator,
    /// which the AR layer creates on its own schedule, waiting for them instead of assuming a fixed delay.
    /// </summary>
    public IEnumerator DelayedInit()
    {
        double deadline = Time.RealtimeSinceStartup + Math.Max(0, finderWaitSeconds);
        while (true)
        {
            FindMidAirIndicator();
            FindPlaneFinder();
            if (midAirFinder is not null && planeFinder is not null) break;
            if (Time.RealtimeSinceStartup >= deadline)
            {
                if (planeFinder is null) Log.Error("AR camera: no plane finder under the plane mediator after " + finderWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s; plane placement is off");
                if (midAirFinder is null) Log.Error("AR camera: no " + MidAirPositioner.DefaultIndicatorName + " under the camera after " + finderWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s; mid-air placement is off");
                break;
            }
            yield return null;
        }
        Disable();
    }

    private void FindMidAirIndicator()
    {
        if (midAirFinder is not null) return;
        foreach (var child in Transform.Children.ToArray())
        {
            if (!child.GameObject.Name.Contains(MidAirPositioner.DefaultIndicatorName, StringComparison.Ordinal)) continue;
            if (midAirPositioningBehaviourMediator is not null)
                child.SetParent(midAirPositioningBehaviourMediator.Transform, worldPositionStays: false);
            midAirFinder = child.GameObject;
            return;
        }
    }

    private void FindPlaneFinder()
    {
        if (planeFinder is not null || planePositioningBehaviourMediator is null) return;
        var mediatorTransform = planePositioningBehaviourMediator.Transform;
        if (mediatorTransform.ChildCount == 0) return;
        planeFinder = mediatorTransform.GetChild(0).GameObject;
        if (planeFinder.GetComponent<ArCameraPlaneFinder>() is { } finder) finder.Session = session;
    }

    public void Enable()
    {
        if (arCamera is not null) arCamera.Enabled = true;
        if (session is not null) session.Enabled = true;
    }

    public void Disable()
    {
        if (debugUI is { ActiveSelf: true }) debugUI.SetActive(false);
        isMidAir = false;
        DisableTrackerlessMode();
        if (arCamera is not null) arCamera.Enabled = false;
        if (session is not null) session.Enabled = false;
        // The screens after the AR view show no camera picture: its texture goes now and comes back with the view.
        if (arCamera is not null) arCamera.BackgroundTexture = null;
        videoTexture?.Unload();
        videoTexture = null;
        videoVersion = -1;
    }

    public void EnableTrackerlessMode()
    {
    }

    public void DisableTrackerlessMode()
    {
        planePositioningBehaviourMediator?.GameObject.SetActive(false);
        midAirPositionerBehaviour?.GameObject.SetActive(false);
        midAirFinder?.SetActive(false);
    }

    public void DisablePlaneFinding()
    {
        planePositioningBehaviourMediator?.GameObject.SetActive(false);
        midAirPositionerBehaviour?.GameObject.SetActive(false);
        midAirFinder?.SetActive(false);
        mainAppHandler?.GroundPlaneHint?.SetActive(false);
    }

    /// <summary>Arms placement of a plane item. False (and logged) when the plane finder never appeared.</summary>
    public bool SetPlaneFindingItem(ArAnchor anchorBehaviour, ContentPlacedMethod onPlacedDelegate)
    {
        isMidAir = false;
        if (!CanPlace("plane")) return false;
        mainAppHandler?.GroundPlaneHint?.SetActive(true);
        mainAppHandler?.MidAirHint?.SetActive(false);
        planeFinder!.SetActive(true);
        planePositioningBehaviourMediator!.GameObject.SetActive(true);
        midAirPositionerBehaviour?.GameObject.SetActive(false);
        midAirFinder?.SetActive(false);
        planePositioningBehaviourMediator.positioningBehaviour ??= new ContentPositioningBehaviour();
        planePositioningBehaviourMediator.positioningBehaviour.AnchorStage = anchorBehaviour;
        onContentPlacedDelegate = onPlacedDelegate;
        return true;
    }

    /// <summary>Arms placement of a mid-air item: first a plane point, then the air at its distance.</summary>
    public bool SetMidAirItem(ArAnchor anchorBehaviour, ContentPlacedMethod onPlacedDelegate)
    {
        isMidAir = false;
        if (!CanPlace("mid-air")) return false;
        if (midAirFinder is null || midAirPositioningBehaviourMediator is null || midAirPositionerBehaviour is null)
        {
            Log.Error("AR camera: mid-air placement is not available (positioner or indicator missing)");
            onContentPlacedDelegate = null;
            return false;
        }
        isMidAir = true;
        mainAppHandler?.GroundPlaneHint?.SetActive(true);
        mainAppHandler?.MidAirHint?.SetActive(false);
        (planePositioningBehaviourMediator!.positioningBehaviour ??= new ContentPositioningBehaviour()).AnchorStage = anchorBehaviour;
        (midAirPositioningBehaviourMediator.positioningBehaviour ??= new ContentPositioningBehaviour()).AnchorStage = anchorBehaviour;
        midAirPositionerBehaviour.GameObject.SetActive(false);
        onContentPlacedDelegate = onPlacedDelegate;
        planePositioningBehaviourMediator.GameObject.SetActive(true);
        planeFinder!.SetActive(true);
        midAirFinder.SetActive(false);
        return true;
    }

    private bool CanPlace(string kind)
    {
        if (planeFinder is not null && planePositioningBehaviourMediator is not null) return true;
        Log.Error("AR camera: cannot place a " + kind + " item, the plane finder is missing");
        onContentPlacedDelegate = null;
        return false;
    }

    public void OnPlaneContentPlaced(HitTestResult testResult)
    {
        if (isMidAir)
        {
            planePositioningBehaviourMediator?.GameObject.SetActive(false);
            midAirPositionerBehaviour?.GameObject.SetActive(true);
            planeFinder?.SetActive(false);
            midAirFinder?.SetActive(true);
            mainAppHandler?.GroundPlaneHint?.SetActive(false);
            mainAppHandler?.MidAirHint?.SetActive(true);
            return;
        }
        onContentPlacedDelegate?.Invoke(testResult.Position, testResult.Rotation);
        trackerlessList?.TrackerlessItemPlaced();
        planePositioningBehaviourMediator?.GameObject.SetActive(false);
        midAirPositionerBehaviour?.GameObject.SetActive(false);
        midAirFinder?.SetActive(false);
        mainAppHandler?.GroundPlaneHint?.SetActive(false);
    }

    public void OnMidAirContentPlaced(ArAnchor anchor)
    {
        onContentPlacedDelegate?.Invoke(anchor.Pose.Position, anchor.Pose.Rotation);
        trackerlessList?.TrackerlessItemPlaced();
        planePositioningBehaviourMediator?.GameObject.SetActive(false);
        midAirPositionerBehaviour?.GameObject.SetActive(false);
        midAirFinder?.SetActive(false);
        mainAppHandler?.MidAirHint?.SetActive(false);
    }

    /// <summary>
    /// A tap on the AR view: goes to whichever finder is active (plane first, then mid-air). True when it
    /// hit something.
    /// </summary>
    public bool Tap(Vector2 screenPoint)
    {
        var size = screenSize();
        if (planePositioningBehaviourMediator is { GameObject.ActiveInHierarchy: true } &&
            planeFinder?.GetComponent<ArCameraPlaneFinder>() is { } finder && finder.Tap(screenPoint, size))
            return true;
        return midAirPositionerBehaviour is { GameObject.ActiveInHierarchy: true } positioner && positioner.Tap(screenPoint, size);
    }

    /// <summary>The plane point under the screen centre while a plane is sought, else null.</summary>
    public HitTestResult? PlaneIndicator =>
        planePositioningBehaviourMediator is { GameObject.ActiveInHierarchy: true } ? planeFinder?.GetComponent<ArCameraPlaneFinder>()?.IndicatorPose : null;

    /// <summary>Main-thread time of the last frame's camera work (pose, picture upload, grab).</summary>
    public double LastFrameMilliseconds { get; private set; }

    protected override void LateUpdate()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // The camera object stands where the AR layer says the device is.
        if (session is { IsRunning: true })
        {
            Transform.Position = session.CameraPose.Position;
            Transform.Rotation = session.CameraPose.Rotation;
            UpdateVideoBackground(session);
        }
        UpdateMidAirDistance();
        GrabBackground();
        LastFrameMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void UpdateMidAirDistance()
    {
        if (!isMidAir || arCamera is { Enabled: false } || midAirPositioningBehaviourMediator?.positioningBehaviour?.AnchorStage is not { } stage) return;
        var offset = Transform.Position - stage.Pose.Position;
        offset.Y = 0;
        float d = offset.Length();
        if (midAirPositionerBehaviour is not null) midAirPositionerBehaviour.DistanceToCamera = d;
        if (midAirFinder is not null) midAirFinder.Transform.LocalPosition = new Vector3(0, 0, d);
    }

    /// <summary>
    /// Keeps the camera picture behind the content and the view's field of view equal to the part of the
    /// picture the screen shows, so models stand where the tracker says.
    /// </summary>
    private void UpdateVideoBackground(ArSession s)
    {
        if (arCamera is null || s.Background.Image is not { } image) return;
        if (videoTexture is null || videoTexture.Width != image.Width || videoTexture.Height != image.Height)
        {
            videoTexture?.Unload();
            videoTexture = new Texture2D(image.Width, image.Height) { Name = VideoBackground.ObjectName };
            videoVersion = -1;
        }
        if (videoVersion != s.Background.Version)
        {
            ArCameraImage.ToRgba(image, videoTexture.Pixels);
            videoTexture.Apply();
            videoVersion = s.Background.Version;
        }
        arCamera.BackgroundTexture = videoTexture;
        var k = s.Intrinsics;
        arCamera.ImageIntrinsics = k;
        var screen = screenSize();
        if (screen.X <= 0 || screen.Y <= 0 || k.Fy <= 0) return;
        float cover = MathF.Max(screen.X / k.Width, screen.Y / k.Height);
        double visibleHeight = screen.Y / cover;
        arCamera.FieldOfView = (float)(2 * Math.Atan(visibleHeight / 2 / k.Fy) * 180 / Math.PI);
    }

    /// <summary>The scale that maps a camera picture onto a screen without distortion.</summary>
    public static Vector3 BackgroundScale(int imageWidth, int imageHeight, int screenWidth, int screenHeight)
    {
        float f = imageWidth / (float)imageHeight * (screenWidth / (float)screenHeight);
        return new Vector3(f < 1 ? f : 1, f > 1 ? 1 / f : 1, 1);
    }

    private void GrabBackground()
    {
        if (onBackgroundTextureGrabbed is null)
        {
            ReleaseBackgroundTexture();
            return;
        }
        if (debugUI is { ActiveSelf: false } && enableDebugWindow) debugUI.SetActive(true);
        if (background is null)
        {
            foreach (var child in Transform.Children)
                if (child.GameObject.Name == VideoBackground.ObjectName) background = child.GameObject;
            return;
        }
        if (session?.Background.Image is not { } image) return;
        if (backgroundTexture is null || backgroundTexture.Width != image.Width || backgroundTexture.Height != image.Height)
        {
            backgroundTexture?.Unload();
            backgroundTexture = new Texture2D(image.Width, image.Height) { Name = VideoBackground.ObjectName };
            grabbedVersion = -1;
        }
        if (grabbedVersion != session.Background.Version)
        {
            ArCameraImage.ToRgba(image, backgroundTexture.Pixels);
            backgroundTexture.Apply();
            grabbedVersion = session.Background.Version;
        }
        var screen = screenSize();
        scale = BackgroundScale(image.Width, image.Height, (int)screen.X, (int)screen.Y);
        rotation = rotation with { Z = 90 };
        screenInfo = background.Transform.LocalScale.ToString() +
                     "\n - TexWidth: " + image.Width + " - TexHeight: " + image.Height +
                     "\n - ScrWidth: " + (int)screen.X + " - ScrHeight: " + (int)screen.Y;
        onBackgroundTextureGrabbed?.Invoke(backgroundTexture);
    }

    private void ReleaseBackgroundTexture()
    {
        if (backgroundTexture is null) return;
        backgroundTexture.Unload();
        backgroundTexture = null;
        grabbedVersion = -1;
    }

    /// <summary>Saves the current background picture to the gallery (a debug control).</summary>
    public void ShareTest()
    {
        if (backgroundTexture is null)
        {
            Log.Warning("AR camera: no background picture to save");
            return;
        }
        backgroundTexture2D?.Unload();
        backgroundTexture2D = new Texture2D(backgroundTexture.Width, backgroundTexture.Height, (byte[])backgroundTexture.Pixels.Clone());
        LastShareTest = DeviceGallery.Current.SaveImage(backgroundTexture2D, "ArTolvikKids");
    }
}

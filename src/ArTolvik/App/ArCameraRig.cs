/*
 * Assembles the AR view's object graph in code and exchanges references between its parts and the
 * main controller. BuildWithInterface is the fuller path: it calls Build, lays the interface over
 * the finished rig, then fills the canvas fields and can start the first placement. Build makes
 * the camera first because the mediators, the session host and the trackerless list take it, and
 * it fills the controller's empty fields near the end. The returned rig refers to the parts
 * created here, even where the controller already held its own.
 */
using ArTolvik.Ar;
using ArTolvik.Colouring;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Device;
using ArTolvik.Platform.Rendering;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// Builds the AR view's objects and wires them to the main controller: the AR camera with its plane
/// finder, mid-air positioner and the two placement relays, the session host, the two selection lists,
/// the bottom bar with its screenshot panel, the curtain, the hint overlays, the torch button and the
/// pinch recogniser. Fields the controller already has are kept.
/// </summary>
public sealed class ArCameraRig
{
    public required ArCamera Camera { get; init; }
    public required ArCameraSessionHost SessionHost { get; init; }
    public required ContentPositioningBehaviourMediator PlaneMediator { get; init; }
    public required ContentPositioningBehaviourMediator MidAirMediator { get; init; }
    public required ArCameraPlaneFinder PlaneFinder { get; init; }
    public required ArCameraMidAirPositioner MidAirPositioner { get; init; }
    public required ArTrackerImageList TrackerList { get; init; }
    public required ArTrackerlessList TrackerlessList { get; init; }
    public required ArBottomBarUI BottomBar { get; init; }
    public required ScreenshotPanel ScreenshotPanel { get; init; }
    public required PinchGestureRecogniser Pinch { get; init; }

    /// <summary>The interface of the AR view, when built with <see cref="BuildWithInterface"/>.</summary>
    public ArBottomBarLayout? Interface { get; private set; }

    /// <summary>
    /// Everything the desktop program needs for the AR view: the rig, its interface, and (for
    /// "--start-ar trackerless --place") the first model placed at the centre of the detected plane once
    /// the view is on.
    /// </summary>
    public static ArCameraRig BuildWithInterface(MainAppHandler handler, Func<ArCameraSourceSetting, IArBackend> openBackend,
        ArCameraSourceSetting? requested = null, bool placeFirstModel = false)
    {
        var rig = Build(handler, openBackend, requested);
        // The interface layout takes the finished rig, so Build has to run first.
        rig.Interface = ArBottomBarLayout.Build(handler, rig);
        // The AR view covers the window: the layer that holds the pages (and their bars) steps aside while it runs.
        var pagesLayer = handler.storePage?.storePage?.GetComponentInParent<Platform.UI.Canvas>()?.GameObject;
        // Both canvas fields fall back to the same object. If there is no store page or it has no
        // canvas above it, the value is null and empty fields simply stay empty.
        handler.pagesCanvas ??= pagesLayer;
        handler.mainCanvas ??= pagesLayer;
        // The routine belongs to the session host, so it runs on that component and not on the
        // controller.
        if (placeFirstModel) rig.SessionHost.StartRoutine(handler.PlaceFirstModelAtPlaneCentre());
        if (handler.cameraSettingsCard is { IsDestroyed: false } card)
        {
            // A card that was destroyed can still be a non-null reference, hence the IsDestroyed
            // test above. The row is built before the card is switched on, so the card never shows
            // without it.
            new ArCameraSettingsRow(rig.SessionHost).Build(card);
            card.GameObject.SetActive(true);
        }
        return rig;
    }

    /// <summary>
    /// Creates and wires the parts in order of dependency. It does not call openBackend itself: the
    /// function and the requested source are handed to the session host.
    /// </summary>
    public static ArCameraRig Build(MainAppHandler handler, Func<ArCameraSourceSetting, IArBackend> openBackend, ArCameraSourceSetting? requested = null)
    {
        // Checked before anything is created, so a null controller leaves no half-built objects
        // behind.
        ArgumentNullException.ThrowIfNull(handler);
        var cameraObject = new GameObject("ARCamera");
        var view = cameraObject.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = new Color(0.08f, 0.08f, 0.1f);
        view.NearClipPlane = 0.02f;
        view.FarClipPlane = 100f;
        // Software GL cannot afford multisampling at this size; an edge-smoothing pass over the picture can.
        view.PostEffects.Add(new PostEffect(PostEffect.Fxaa));
        // Off until a game that makes things glow switches it on.
        view.PostEffects.Add(new PostEffect(PostEffect.Glow) { Enabled = false });
        // The fields are filled before AddComponent, so they are already set when the component
        // joins its object. The other parts built with initialisers follow the same order.
        var camera = new ArCamera { mainAppHandler = handler, arCamera = view };
        cameraObject.AddComponent(camera);
        // With worldPositionStays false the child keeps its local pose, so it sits at the camera's
        // origin and moves with it.
        new GameObject(VideoBackground.ObjectName).Transform.SetParent(cameraObject.Transform, worldPositionStays: false);

        var planeObject = new GameObject("PlaneMediator");
        // Each mediator gets its own ContentPositioningBehaviour, so plane and mid-air placement
        // do not share one.
        var plane = new ContentPositioningBehaviourMediator { arCamera = camera, positioningBehaviour = new ContentPositioningBehaviour() };
        planeObject.AddComponent(plane);
        var finderObject = new GameObject(ArCameraPlaneFinder.ObjectName);
        finderObject.Transform.SetParent(planeObject.Transform, worldPositionStays: false);
        var finder = new ArCameraPlaneFinder { mediator = plane, indicator = ArPlacementIndicator.OnPlane("PlaneIndicator") };
        finderObject.AddComponent(finder);
        new GameObject(ContentPositioningBehaviourMediator.PlaneIndicatorName).Transform.SetParent(planeObject.Transform, worldPositionStays: false);

        var midAirObject = new GameObject("MidAirMediator");
        var midAir = new ContentPositioningBehaviourMediator { arCamera = camera, positioningBehaviour = new ContentPositioningBehaviour() };
        midAirObject.AddComponent(midAir);
        var positionerObject = new GameObject("MidAirPositioner");
        var positioner = new ArCameraMidAirPositioner { mediator = midAir, cameraObject = cameraObject };
        positionerObject.AddComponent(positioner);

        // The mediators needed the camera when they were made, so the camera's references back to
        // them can only be filled in now.
        camera.planePositioningBehaviourMediator = plane;
        camera.midAirPositioningBehaviourMediator = midAir;
        camera.midAirPositionerBehaviour = positioner;

        var hostObject = new GameObject("ARSession");
        var host = new ArCameraSessionHost { arCamera = camera, mainAppHandler = handler, openBackend = openBackend, requested = requested };
        hostObject.AddComponent(host);

        var ui = new GameObject("ARCanvas");
        var trackerlessObject = new GameObject("TrackerlessList");
        trackerlessObject.Transform.SetParent(ui.Transform, false);
        var trackerless = new ArTrackerlessList { mainAppHandler = handler, arCamera = camera };
        trackerlessObject.AddComponent(trackerless);
        trackerless.itemsRoot = Child(trackerlessObject, "Items").Transform;
        // The list's canvas is the object that carries the list component, so switching the canvas
        // off takes the component with it.
        trackerless.listCanvas = trackerlessObject;
        camera.trackerlessList = trackerless;

        var trackerObject = new GameObject("TrackerList");
        trackerObject.Transform.SetParent(ui.Transform, false);
        var tracker = new ArTrackerImageList { mainAppHandler = handler };
        trackerObject.AddComponent(tracker);
        tracker.itemsRoot = Child(trackerObject, "Items").Transform;
        tracker.listCanvas = trackerObject;

        var barObject = Child(ui, "BottomBar");
        // Here arCamera is the rendering camera, while the field of the same name on the lists and
        // mediators takes the ArCamera component.
        var bar = new ArBottomBarUI { arCamera = view, trackerList = tracker, trackerlessList = trackerless, messagePanel = handler.messagePanel, canvas = barObject };
        barObject.AddComponent(bar);
        bar.trackerlessListButton = Child(barObject, "ListButton");
        bar.clearItemsButton = Child(barObject, "ClearButton");
        bar.soundButton = Child(barObject, "SoundButton");
        bar.soundSpacer = Child(barObject, "SoundSpacer");
        var shotObject = Child(ui, "ScreenshotPanel");
        var shot = new ScreenshotPanel();
        shotObject.AddComponent(shot);
        bar.screenshotPanel = shot;
        bar.screenshotCanvas = shotObject;
        shotObject.SetActive(false);
        // The bar was built with the tracker list, so the list's link back to the bar has to wait
        // until here.
        tracker.bottomBarUI = bar;

        // The recogniser sits on the session object, which is not under the AR canvas, so hiding
        // that canvas does not stop it.
        var pinch = hostObject.AddComponent<PinchGestureRecogniser>();

        handler.arCamera ??= camera;
        handler.trackerList ??= tracker;
        handler.trackerlessList ??= trackerless;
        handler.arBottomBar ??= bar;
        handler.gestureRecogniser ??= pinch;
        handler.arCanvas ??= ui;
        // The right side of ??= runs only when the field is null, so a helper object is created
        // only where the controller lacks one.
        handler.trackerHelper ??= Hidden("TrackerHelper", ui);
        handler.groundPlaneHelper ??= Hidden("GroundPlaneHelper", ui);
        handler.midAirHelper ??= Hidden("MidAirHelper", ui);
        if (handler.flashLightButton is null)
        {
            var group = Child(ui, "TorchGroup");
            handler.flashLightButton = Child(group, "TorchButton");
            // The group is hidden and not the button, so the torch button appears only once its
            // parent is switched on.
            group.SetActive(false);
        }
        if (handler.arCurtain is null)
        {
            // The curtain is a root object, so it does not depend on the AR canvas being active.
            var curtainObject = new GameObject("ARCurtain");
            handler.arCurtain = curtainObject.AddComponent<PageCurtain>();
        }
        handler.arCameraDelayedInit ??= camera.DelayedInit;
        handler.disableArBehaviour ??= () =>
        {
            // The session is read at the time of the call, not now, so a session opened later is
            // found and a missing one is ignored.
            if (camera.Session is { } s) s.Enabled = false;
        };
        // Switched off only after all its children are in place and wired.
        ui.SetActive(false);
        return new ArCameraRig
        {
            Camera = camera, SessionHost = host, PlaneMediator = plane, MidAirMediator = midAir, PlaneFinder = finder,
            MidAirPositioner = positioner, TrackerList = tracker, TrackerlessList = trackerless, BottomBar = bar,
            ScreenshotPanel = shot, Pinch = pinch,
        };
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// Makes a child that is inactive from the start, for placeholders the controller switches on
    /// itself.
    /// </summary>
    private static GameObject Hidden(string name, GameObject parent)
    {
        var go = Child(parent, name);
        go.SetActive(false);
        return go;
    }
}

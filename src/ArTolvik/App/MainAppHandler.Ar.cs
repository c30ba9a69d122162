using System.Collections;
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Device;
using ArTolvik.Platform.Templates;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// The AR half of the controller: switching the AR view on and off behind the curtain, the back button
/// while it runs, the torch, the pinch gesture and the AR search field.
/// </summary>
public partial class MainAppHandler : IArContentHost, IArPlacementHints
{
    public const string PrintTrackerMessageShownKey = "print_tracker_message_shown";

    public PageCurtain? arCurtain;
    public GameObject? trackerHelper;
    public GameObject? groundPlaneHelper;
    public GameObject? midAirHelper;

    GameObject? IArPlacementHints.GroundPlaneHint => groundPlaneHelper;

    GameObject? IArPlacementHints.MidAirHint => midAirHelper;

    /// <summary>The torch button; its parent is the torch button group.</summary>
    public GameObject? flashLightButton;
    public GameObject? searchFieldCanvas;
    public string searchFieldPlaceholderKey = "ui_search_placeholder";
    public GameObject? arCanvas;
    public GameObject? pagesCanvas;
    public GameObject? bottomBarCanvas;
    public GameObject? mainCanvas;
    public ArBottomBarUI? arBottomBar;
    public ArTrackerImageList? trackerList;
    public ArTrackerlessList? trackerlessList;
    public ArCamera? arCamera;

    /// <summary>The settings page's camera card, where the AR view puts its camera choice.</summary>
    public Platform.UI.RectTransform? cameraSettingsCard;

    /// <summary>Taps on 3D content; off while a pinch runs.</summary>
    public Component? raycaster;
    public ScaleGesture scaleGesture = new();
    public PinchGestureRecogniser? gestureRecogniser;

    /// <summary>How long the start waits for the AR layer to run before giving up and going back.</summary>
    public float arRunningTimeoutSeconds = 20f;

    public ArObjectHandler[] currentActiveHandlers = Array.Empty<ArObjectHandler>();

    /// <summary>True while the torch button shows its "on" picture.</summary>
    public bool FlashLightShowsOn { get; private set; }

    public string SearchFieldPlaceholderText { get; private set; } = string.Empty;

    public string SearchInputText { get; private set; } = string.Empty;

    /// <summary>Steps of the last AR start and stop, in order, for the log and for tests.</summary>
    public List<string> ArTrace { get; } = new();

    private Routine? trackerHintRoutine;

    private ArSession? Session => arCamera?.Session;

    /// <summary>Puts an already created content object under the AR root and collects its handlers.</summary>
    public ArObjectHandler[] SetHandler(GameObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (arObjectsRoot is not null)
        {
            item.Transform.SetParent(arObjectsRoot.Transform, worldPositionStays: false);
            item.Transform.SetSiblingIndex(0);
        }
        CurrentArItem = item;
        currentActiveHandlers = item.GetComponentsInChildren<ArObjectHandler>(includeInactive: false);
        return currentActiveHandlers;
    }

    /// <summary>Creates the content from its template under the AR root and collects its handlers.</summary>
    public ArObjectHandler[] SetHandler(Template handlerTemplate, ITemplateAssetResolver? assets)
    {
        ArgumentNullException.ThrowIfNull(handlerTemplate);
        var errors = new List<string>();
        var created = ArContentTypes.Registry.Instantiate(handlerTemplate, arObjectsRoot?.Transform, assets, errors);
        foreach (var e in errors) Log.Warning("content template: " + e);
        return SetHandler(created);
    }

    public void StartArItem(ARMode mode)
    {
        settingsButton?.SetActive(false);
        ArStarting = true;
        IsArEnabled = true;
        CurrentARMode = mode;
        trackerHelper?.SetActive(false);
        groundPlaneHelper?.SetActive(false);
        midAirHelper?.SetActive(false);
        ArTrace.Clear();
        StartRoutine(StartArRoutine(mode));
    }

    private IEnumerator StartArRoutine(ARMode mode)
    {
        IsUsingCloud = false;
        arCurtain?.CloseCurtain();
        TorchGroup?.SetActive(true);
        TraceAr("curtain closing");
        while (arCurtain is { IsAnimating: true }) yield return null;
        TraceAr("curtain closed");

        foreach (var handler in LiveHandlers())
        {
            if (handler.ImageTarget is { } target) target.Enabled = mode == ARMode.Tracker;
            if (mode == ARMode.Trackerless && !handler.enabledInTrackerless) continue;
            if (handler.objectDownloadMethod != ArObjectHandler.ObjectDownloadMethod.Manual) continue;
            try
            {
                if (!handler.InstantiateContent()) Log.Warning("no content for " + handler.GameObject.Name + " in this AR view");
            }
            catch (Exception e)
            {
                Log.Error("Error instantiating content for " + handler.GameObject.Name + " - Reason: " + e.Message);
            }
        }
        TraceAr("content instantiated");

        handlerSearch = CurrentArItem is { IsDestroyed: false } root ? root.GetComponent<HandlerSearch>() : null;
        if (handlerSearch is null) searchFieldCanvas?.SetActive(false);
        else
        {
            searchFieldCanvas?.SetActive(true);
            SearchFieldPlaceholderText = handlerSearch.GetLocalizedSearchFieldText();
        }

        var textures = storePage?.MenuTextures;
        if (mode == ARMode.Trackerless)
        {
            trackerlessList?.SetHandlers(LiveHandlers().ToArray(), textures?.trackerlessSelectionSprites);
        }
        else
        {
            bool loadTrackers = textures is not null && textures.loadTrackerTextures && textures.targets is { Length: > 0 };
            arBottomBar?.SetTrackerDisplayMode(loadTrackers, hasCloud: IsUsingCloud);
            trackerList?.SetHandlers(LiveHandlers().ToArray(), textures);
        }
        TraceAr("lists filled");

        goBackButton?.SetActive(true);
        arCanvas?.SetActive(true);
        pagesCanvas?.SetActive(false);
        bottomBarCanvas?.SetActive(false);
        arBottomBar?.Show();
        arCamera?.Enable();
        TraceAr("camera on");

        double deadline = Time.RealtimeSinceStartup + Math.Max(0, arRunningTimeoutSeconds);
        while (Session is not { IsRunning: true })
        {
            if (Time.RealtimeSinceStartup >= deadline)
            {
                // Without a running camera the view would stay behind a closed curtain with no way out.
                Log.Error("the AR camera did not start within " + arRunningTimeoutSeconds + " s" + (Session is null ? " (no AR layer)" : " (" + Session.SourceName + ")"));
                TraceAr("camera never ran");
                ArStarting = false;
                messagePanel?.Open(LanguageManager.GetText("message_arnotrunning"));
                userMessage?.Invoke(LanguageManager.GetText("message_arnotrunning"));
                settingsButton?.SetActive(true);
                arStopping = true;
                yield return StopArRoutine();
                yield break;
            }
            yield return null;
        }
        TraceAr("tracker running");

        if (Session is { } session)
        {
            bool focused = session.CameraDevice.SetFocusMode(FocusMode.ContinuousAuto);
            Log.Info("continuous auto focus: " + focused);
            Log.Info("focus mode: " + session.CameraDevice.FocusMode);
            if (mode == ARMode.Trackerless)
            {
                session.WorldCenter = WorldCenterMode.Device;
                session.DevicePoseTrackingEnabled = true;
            }
            else
            {
                session.WorldCenter = WorldCenterMode.FirstTarget;
                session.DevicePoseTrackingEnabled = false;
            }
        }
        if (mode == ARMode.Trackerless)
        {
            // Only the models that can really be placed count for the layout.
            int placeable = trackerlessList?.Count ?? currentActiveHandlers.Length;
            if (placeable > 1) arBottomBar?.SetMultipleTrackerlessDisplayMode();
            else arBottomBar?.SetTrackerlessDisplayMode();
            arCamera?.EnableTrackerlessMode();
        }
        else
        {
            arCamera?.DisableTrackerlessMode();
        }
        TraceAr("world centre set");

        messagePanel?.Open(LanguageManager.GetText("message_arwarning"));
        arCurtain?.OpenCurtain();
        TraceAr("curtain opening");
        while (arCurtain is { IsAnimating: true }) yield return null;
        TraceAr("curtain open");

        RaiseArModeStarted();
        TraceAr("ar mode started");

        if (mode == ARMode.Tracker && !Preferences.HasKey(PrintTrackerMessageShownKey))
        {
            Preferences.SetInt(PrintTrackerMessageShownKey, 1);
            Preferences.Save();
            messagePanel?.Open(LanguageManager.GetText("message_printtracker"));
        }
        AddScaleGesture();
        ArStarting = false;
        if (mode == ARMode.Tracker) trackerHintRoutine = StartRoutine(TrackerHintRoutine());
    }

    /// <summary>The tracker hint shows while nothing is tracked in tracker mode.</summary>
    private IEnumerator TrackerHintRoutine()
    {
        while (IsArEnabled && CurrentARMode == ARMode.Tracker && !arStopping)
        {
            bool wanted = !IsUsingCloud && !IsTracking();
            if (trackerHelper is not null && trackerHelper.ActiveSelf != wanted) trackerHelper.SetActive(wanted);
            yield return null;
        }
        trackerHelper?.SetActive(false);
    }

    public bool IsTracking()
    {
        foreach (var h in LiveHandlers())
            if (h.IsTracked) return true;
        return false;
    }

    partial void GoBackInAr()
    {
        if (arStopping) return;
        // An overlay of the AR view (a photo, a list) closes first; the next back leaves the view.
        if (arBottomBar is { ScreenshotInteractable: true })
        {
            arBottomBar.CloseScreenshotPanel();
            return;
        }
        foreach (var list in new TrackerList?[] { trackerlessList, trackerList })
        {
            if (list is { IsOpen: true })
            {
                list.Close();
                return;
            }
        }
        settingsButton?.SetActive(true);
        arStopping = true;
        StartRoutine(StopArRoutine());
    }

    public IEnumerator StopArRoutine()
    {
        mainCanvas?.SetActive(true);
        RemoveScaleGesture();
        arStopping = true;
        if (trackerHintRoutine is not null) StopRoutine(trackerHintRoutine);
        trackerHintRoutine = null;
        trackerHelper?.SetActive(false);
        arCurtain?.CloseCurtain();
        trackerlessList?.Close();
        trackerList?.Close();
        if (torchLightOn) ToggleFlashLight();
        TorchGroup?.SetActive(false);
        TraceAr("stop: curtain closing");
        yield return null;
        while (arCurtain is { IsAnimating: true }) yield return null;

        foreach (var handler in LiveHandlers()) handler.TrackEvents?.OnTrackingLost();
        TraceAr("stop: tracking lost");

        arCamera?.Disable();
        arCurtain?.OpenCurtain();
        arCanvas?.SetActive(false);
        pagesCanvas?.SetActive(true);
        searchFieldCanvas?.SetActive(true);
        if (handlerSearch is not null)
        {
            SearchFieldPlaceholderText = LanguageManager.GetText(searchFieldPlaceholderKey);
            SearchInputText = string.Empty;
        }
        bottomBarCanvas?.SetActive(true);
        arBottomBar?.Hide();
        if (storePage?.storePage is not null)
            pageHandler?.OpenPage(storePage.storePage, PageHandler.PageAnimationDirection.Left, setReturnPage: false, animate: false);
        IsArEnabled = false;
        arStopping = false;
        TraceAr("stop: done");
    }

    /// <summary>Handlers of the current content that still exist; a destroyed one is never called again.</summary>
    private IEnumerable<ArObjectHandler> LiveHandlers()
    {
        foreach (var h in currentActiveHandlers)
            if (h is { IsDestroyed: false } && h.GameObject is { IsDestroyed: false }) yield return h;
    }

    partial void BeforeDestroyArObject()
    {
        foreach (var h in LiveHandlers()) h.StopDownload();
        // The lists' thumbnails are the content's page pictures and model icons: they go with it.
        trackerList?.Clear();
        trackerlessList?.SetHandlers(null, null);
        // The content goes with its handlers; keeping the array would let a later stop reach dead ones.
        currentActiveHandlers = Array.Empty<ArObjectHandler>();
    }

    public void SearchFieldChanged(string newString)
    {
        SearchInputText = newString ?? string.Empty;
        if (handlerSearch is null) return;
        if (CurrentARMode == ARMode.Trackerless) trackerlessList?.SearchStringChanged(newString);
        else trackerList?.SearchStringChanged(newString);
    }

    private GameObject? TorchGroup => flashLightButton?.Transform.Parent?.GameObject ?? flashLightButton;

    /// <summary>
    /// Asks the camera for the other torch state. The state and the button follow what the camera did:
    /// a refused request leaves both as they were, since the torch did not change.
    /// </summary>
    public void ToggleFlashLight()
    {
        bool wanted = !torchLightOn;
        bool accepted = Session?.CameraDevice.SetFlashTorchMode(wanted) ?? false;
        if (accepted) torchLightOn = wanted;
        else Log.Warning("torch request refused; the torch stays " + (torchLightOn ? "on" : "off"));
        FlashLightShowsOn = torchLightOn;
    }

    public void AddScaleGesture()
    {
        scaleGesture.Reset();
        scaleGesture.StateUpdated -= ScaleGestureCallback;
        scaleGesture.StateUpdated += ScaleGestureCallback;
        gestureRecogniser?.Add(scaleGesture);
        scaleGesture.ZoomSpeed = 1.5f;
    }

    public void RemoveScaleGesture()
    {
        scaleGesture.StateUpdated -= ScaleGestureCallback;
        gestureRecogniser?.Remove(scaleGesture);
    }

    private void ScaleGestureCallback(ScaleGesture gesture)
    {
        if (gesture.State == GestureState.Executing)
        {
            if (raycaster is not null) raycaster.Enabled = false;
            if (CurrentArItem is { IsDestroyed: false })
            {
                float scaleDiff = gesture.ScaleMultiplier;
                if (CurrentARMode == ARMode.Trackerless) trackerlessList?.ModifyCurrentSelectedScale(scaleDiff);
                else
                    foreach (var h in LiveHandlers())
                        if (h.IsTracked) h.ModifyObjectScale(scaleDiff);
            }
        }
        if (raycaster is not null) raycaster.Enabled = true;
    }

    /// <summary>
    /// Places the armed model at the centre of the detected plane, as a tap there would (twice for a
    /// mid-air model: the plane point, then the air above it). For headless runs: waits until the AR view
    /// is on in trackerless mode (however long the downloads before it take) and a plane is under the screen
    /// centre. Ends <paramref name="maxSeconds"/> of real time after the view came on, with a logged error,
    /// when nothing could be placed; ends at once when the view starts in tracker mode.
    /// </summary>
    public IEnumerator PlaceFirstModelAtPlaneCentre(float maxSeconds = 20f)
    {
        while (!(IsArEnabled && !ArStarting))
            yield return null;
        if (CurrentARMode != ARMode.Trackerless)
        {
            Log.Error("place: the AR view started in tracker mode; nothing is placed");
            yield break;
        }
        double deadline = Time.RealtimeSinceStartup + maxSeconds;
        bool TimedOut() => Time.RealtimeSinceStartup >= deadline;
        var camera = arCamera;
        var first = trackerlessList?.listItems.FirstOrDefault();
        if (camera is null || first?.Handler is not { } handler)
        {
            Log.Error("place: there is no model to place");
            yield break;
        }
        if (!ReferenceEquals(trackerlessList!.currentSelected, first)) trackerlessList.ItemClicked(first);
        var size = camera.screenSize();
        var centre = size / 2;
        while (!handler.IsTracked)
        {
            if (TimedOut()) { Log.Error("place: no plane under the screen centre"); yield break; }
            if (camera.PlaneIndicator is not null || camera.IsMidAir) camera.Tap(centre);
            yield return null;
        }
        Log.Info("placed " + handler.GameObject.Name + " at " + (handler.target?.Transform.Position ?? Vector3.Zero));
    }

    private void TraceAr(string step)
    {
        ArTrace.Add(step);
        Log.Debug("ar: " + step);
    }
}

using System.Collections;
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;
using ArTolvik.Video;

namespace ArTolvik.Ar;

/// <summary>
/// One piece of an item's AR content: a printed target, a trackerless anchor, the model from its own bundle
/// and the videos on its page. Downloads its model on request, creates it under itself, and places and
/// scales it in trackerless mode.
/// </summary>
public class ArObjectHandler : Component
{
    public delegate void HandlerCall(ArObjectHandler handler);
    public delegate void GenericCall();

    public enum ObjectDownloadMethod
    {
        OnTrackFound = 0,
        Manual = 1,
    }

    public enum TrackerlessStageType
    {
        Plane = 0,
        MidAir = 1,
    }

    /// <summary>Where the model download stands; <see cref="Failed"/> and <see cref="Stopped"/> never count as finished.</summary>
    public enum DownloadState
    {
        NotStarted,
        Downloading,
        Finished,
        Failed,
        Stopped,
    }

    public string itemId = string.Empty;
    public Texture2D? targetTexture;
    public ObjectDownloadMethod objectDownloadMethod = ObjectDownloadMethod.Manual;
    public bool enabledInTrackerless = true;
    public TrackerlessStageType trackerlessStageType = TrackerlessStageType.Plane;
    public float rotationOffsetOnPlacement;
    public Vector2 scaleRange = new(0.1f, 30f);
    public List<string> searchTags = new();
    public GameObject? target;
    public float startScale = 1f;
    public bool useCloudRecognition;
    public string cloudTargetName = string.Empty;

    public ResourceDownloadInfo? prefabResource;
    public List<VideoPlayerDownloader> videos = new();
    public bool arDownloadFinished;
    public Routine? downloadRoutine;
    public float currentScale = 1f;
    public List<ArScaleHandler>? scaleHandlers;
    public Transform? trackableTransform;

    private CustomTrackEvents? trackEvents;
    private bool trackFoundHooked;
    private GameObject? scaleBaseOf;
    private Routine? refreshRoutine;

    public ImageTargetBehaviour? ImageTarget { get; set; }

    public CustomTrackEvents? TrackEvents => trackEvents is { IsDestroyed: false } ? trackEvents : trackEvents = GetComponent<CustomTrackEvents>();

    public AnchorBehaviour? TrackerlessAnchor => GetComponent<AnchorBehaviour>();

    public ObjectDownloader.AssetBundleDownload? DlObj { get; private set; }

    public bool IsDownloading { get; private set; }

    public DownloadState ModelDownloadState { get; private set; } = DownloadState.NotStarted;

    /// <summary>The model or one of the videos failed for good: the handler will not finish by itself.</summary>
    public bool HasFailedDownload => ModelDownloadState == DownloadState.Failed || videos.Any(v => v.Failed);

    /// <summary>The error text of the failure, for the page that shows it.</summary>
    public string? LastError { get; private set; }

    public bool IsTracked => TrackEvents?.Tracking ?? false;

    public bool HasFinishedDownload => arDownloadFinished && VideoDownloadsFinished();

    public Texture2D? TargetTexture => targetTexture;

    public event HandlerCall? handlerTracked;
    public event GenericCall? objectInstantiated;
    public event GenericCall? placedEvent;

    protected override bool WantsFrameCallbacks => true;

    protected override void Awake()
    {
        videos = GetComponents<VideoPlayerDownloader>().ToList();
        var authored = GetComponent<ImageTargetSize>();
        if (authored is not null)
        {
            var created = CreateImageTarget(targetTexture, authored.PhysicalWidth);
            if (created is not null) ImageTarget = created;
        }
        if (ImageTarget is not null) ImageTarget.Enabled = false;
        HookTrackEvents();
    }

    protected override void Start() => HookTrackEvents();

    private ImageTargetBehaviour? CreateImageTarget(Texture2D? texture, float width)
    {
        var driver = ArSessionDriver.Instance;
        if (driver is null || driver.IsDestroyed) return null;
        if (texture is null || texture.Width <= 0 || texture.Height <= 0)
        {
            Log.Warning("no image target for " + GameObject.Name + ": it has no target picture");
            return null;
        }
        var name = string.IsNullOrEmpty(texture.Name) ? GameObject.Name : texture.Name;
        var picture = new ArImage(texture.Width, texture.Height, ArPixelFormat.Rgba32, (byte[])texture.Pixels.Clone());
        return driver.CreateImageTarget(picture, width, name);
    }

    // The handler sits on its page: while the page has a pose the content follows it.
    protected override void LateUpdate()
    {
        if (ImageTarget is not { IsDestroyed: false, Enabled: true } behaviour) return;
        var t = behaviour.Target;
        if (t.IsDestroyed || t.Status == TrackingStatus.NoPose) return;
        Transform.SetPositionAndRotation(t.WorldPose.Position, t.WorldPose.Rotation);
    }

    /// <summary>
    /// Follows a target made after the handler came alive (an object of a downloaded recognition database):
    /// it stays disabled until an AR view in tracker mode starts, like a page's own target.
    /// </summary>
    public void AttachImageTarget(ImageTargetBehaviour target)
    {
        if (ReferenceEquals(ImageTarget, target)) return;
        ImageTarget = target;
        target.Enabled = false;
        TrackEvents?.RegisterTracking(target);
    }

    private void HookTrackEvents()
    {
        var events = TrackEvents;
        if (events is null || trackFoundHooked) return;
        if (ImageTarget is not null) events.RegisterTracking(ImageTarget);
        events.OnTrackFound += TrackFound;
        trackFoundHooked = true;
    }

    protected override void OnDestroy()
    {
        if (trackEvents is not null && trackFoundHooked) trackEvents.OnTrackFound -= TrackFound;
        if (ImageTarget is not null && !ImageTarget.IsDestroyed && !ImageTarget.GameObject.IsDestroyed) Destroy(ImageTarget.GameObject);
    }

    public void InitializeDownloadInfo(ArCategoryItem catItem)
    {
        prefabResource = string.IsNullOrEmpty(itemId) ? null : catItem.resourceHandler.TryGetResource(itemId);
        foreach (var video in videos) video.InitializeDownloadInfo(catItem);
    }

    public ObjectDownloader.AssetBundleDownload? DownloadAr()
    {
        if (downloadRoutine is { IsRunning: true }) return DlObj;
        // A failed download stays failed; the page reports it instead of retrying without end.
        if (prefabResource is null || ModelDownloadState == DownloadState.Failed) return null;
        var routine = StartRoutine(Download());
        downloadRoutine = routine.IsRunning ? routine : null;
        return DlObj;
    }

    private IEnumerator Download()
    {
        arDownloadFinished = false;
        IsDownloading = true;
        LastError = null;
        ModelDownloadState = DownloadState.Downloading;
        Log.Info("start download: " + itemId);
        DlObj = ObjectDownloader.Instance?.DownloadAssetBundle(prefabResource, this, ObjectDownloader.ArObjectsFolder, true);
        if (DlObj is null)
        {
            Fail("the download could not be started");
            yield break;
        }
        while (true)
        {
            switch (DlObj.DownloadState)
            {
                case ObjectDownloader.ObjectDownload.DownloadStatus.Downloading:
                    yield return null;
                    break;
                case ObjectDownloader.ObjectDownload.DownloadStatus.Finished:
                    Log.Info("finished downloading: " + itemId);
                    IsDownloading = false;
                    arDownloadFinished = true;
                    ModelDownloadState = DownloadState.Finished;
                    downloadRoutine = null;
                    yield break;
                case ObjectDownloader.ObjectDownload.DownloadStatus.RecoverableError:
                    var error = DlObj.Error;
                    if (DlObj.SendRequest())
                        Log.Warning(string.Format("recoverable error found: {0} - - retry download for ar model: {1}", error, itemId));
                    yield return null;
                    break;
                default:
                    Log.Error(string.Format("unrecoverable error found: {0} - - for ar model: {1}", DlObj.Error, itemId));
                    var failed = DlObj;
                    Fail(failed.Error ?? "unrecoverable error");
                    ObjectDownloader.Instance?.TryDispose(failed.Url, this, false);
                    yield break;
            }
        }
    }

    // A failed download is final: it is neither in progress nor finished, so waiting callers can stop waiting.
    private void Fail(string error)
    {
        LastError = error;
        IsDownloading = false;
        arDownloadFinished = false;
        ModelDownloadState = DownloadState.Failed;
        DlObj = null;
        downloadRoutine = null;
    }

    public List<ObjectDownloader.ObjectDownload> DownloadVideos()
    {
        var list = new List<ObjectDownloader.ObjectDownload>();
        foreach (var video in videos)
        {
            if (!video.Downloading && !video.Finished && !video.Failed) video.DownloadVideo();
            if (video.DlObj is not null && !list.Contains(video.DlObj)) list.Add(video.DlObj);
        }
        return list;
    }

    public List<ObjectDownloader.ObjectDownload?> GetActiveDownloads()
    {
        var list = new List<ObjectDownloader.ObjectDownload?> { DlObj };
        foreach (var video in videos)
            if (video.DlObj is not null) list.Add(video.DlObj);
        return list;
    }

    public bool VideosDownloading() => videos.Any(v => v.Downloading);

    public bool VideoDownloadsFinished() => videos.All(v => v.Finished);

    /// <summary>
    /// Stops the model download and gives it up. A stopped download is not a finished one: the handler goes back
    /// to not started, so it is downloaded again when asked and never instantiated from a released bundle.
    /// </summary>
    public void StopDownload()
    {
        if (downloadRoutine is { IsRunning: true })
        {
            StopRoutine(downloadRoutine);
            downloadRoutine = null;
            IsDownloading = false;
            arDownloadFinished = false;
            ModelDownloadState = DownloadState.Stopped;
        }
        var url = DlObj?.Url ?? prefabResource?.Url;
        if (!string.IsNullOrEmpty(url)) ObjectDownloader.Instance?.TryDispose(url, this, true);
        DlObj = null;
        if (ModelDownloadState == DownloadState.Finished)
        {
            // The reference is gone, and with it the right to use the bundle.
            arDownloadFinished = false;
            ModelDownloadState = DownloadState.NotStarted;
        }
    }

    /// <summary>Creates the model from the downloaded bundle (or reuses the existing one) and refreshes its visibility.</summary>
    public bool InstantiateContent()
    {
        if (target is null || target.IsDestroyed)
        {
            target = null;
            var template = LoadModelTemplate(out var bundle);
            if (template is null || bundle is null) return false;
            var errors = new List<string>();
            target = ArContentTypes.Registry.Instantiate(template, Transform, new BundleTemplateAssets(bundle), errors);
            authoredRotation = target.Transform.LocalRotation;
        }
        FaceTheViewer();

        scaleHandlers = GetComponentsInChildren<ArScaleHandler>().Where(h => h.IsActiveAndEnabled).ToList();
        objectInstantiated?.Invoke();
        if (MainAppHandler.CurrentARMode == MainAppHandler.ARMode.Trackerless)
            foreach (var settings in GetComponentsInChildren<ARModeModelSettings>(includeInactive: true))
                settings.ApplySettings();

        // The pinch base belongs to the model instance: taken once, so repeated AR starts do not compound it.
        if (!ReferenceEquals(scaleBaseOf, target))
        {
            startScale = target.Transform.LocalScale.X;
            scaleBaseOf = target;
        }
        else
        {
            target.Transform.LocalScale = new Vector3(startScale, startScale, startScale);
        }
        currentScale = 1f;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        // Every model stands on its page or its plane with a soft shadow under it; created before the
        // visibility refresh so it is hidden with the model until the page is found.
        if (GetComponent<ContactShadow>() is null) GameObject.AddComponent<ContactShadow>();
        if (refreshRoutine is { IsRunning: true }) StopRoutine(refreshRoutine);
        refreshRoutine = StartRoutine(RefreshVisibility());
        return true;
    }

    /// <summary>
    /// Models keep their front along +z. A placed model's anchor already looks towards the viewer; on a
    /// printed page the reader sits at the page's lower edge (-z of the page), so there the model turns
    /// half a turn to face the reader, and its writing reads left to right.
    /// </summary>
    private void FaceTheViewer()
    {
        if (target is null || target.IsDestroyed) return;
        var onPage = ImageTarget is not null && MainAppHandler.CurrentARMode == MainAppHandler.ARMode.Tracker;
        target.Transform.LocalRotation = onPage ? PageFacing * authoredRotation : authoredRotation;
    }

    /// <summary>Half a turn about the page normal.</summary>
    public static readonly Quaternion PageFacing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private Quaternion authoredRotation = Quaternion.Identity;

    private Template? LoadModelTemplate(out AssetBundle? bundle)
    {
        bundle = null;
        var dl = DlObj;
        if (dl is null || ModelDownloadState != DownloadState.Finished ||
            dl.DownloadState != ObjectDownloader.ObjectDownload.DownloadStatus.Finished)
        {
            Log.Error($"content of {GameObject.Name} cannot be created: its model '{itemId}' is not downloaded");
            return null;
        }
        bundle = dl.Bundle;
        if (bundle is null || bundle.IsUnloaded)
        {
            Log.Error($"content of {GameObject.Name} cannot be created: the bundle of '{itemId}' is not loaded");
            bundle = null;
            return null;
        }
        Template? template = null;
        try
        {
            template = bundle.LoadAsset<Template>(itemId);
        }
        catch (AssetBundleException e)
        {
            Log.Error($"asset {itemId} could not be read: {e.Message}");
        }
        if (template is null) Log.Error(string.Format("Asset {0} is not present in the AssetBundle", itemId) + " (" + GameObject.Name + ")");
        return template;
    }

    private IEnumerator RefreshVisibility()
    {
        var events = TrackEvents;
        if (events is null) yield break;
        events.OnTrackingLost();
        yield return null;
        if (events.IsDestroyed) yield break;
        if (events.Tracking) events.OnTrackingFound();
        else events.OnTrackingLost();
    }

    public void ContentPlaced(Vector3 position, Quaternion rotation)
    {
        if (target is null || target.IsDestroyed)
        {
            Log.Warning($"{GameObject.Name} was placed before its content was created");
            return;
        }
        if (MainAppHandler.CurrentARMode == MainAppHandler.ARMode.Trackerless)
        {
            var t = target.Transform;
            t.Position = position;
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationOffsetOnPlacement * MathF.PI / 180f)
                * ArSession.LevelFacing(position, ArSessionHost.CameraPosition());
        }
        TrackEvents?.OnTrackingFound();
        placedEvent?.Invoke();
    }

    public void ModifyObjectScale(float scaleDiff)
    {
        if (!float.IsFinite(scaleDiff) || scaleDiff <= 0) return;
        if (scaleHandlers is { Count: > 0 })
        {
            foreach (var h in scaleHandlers)
                if (!h.IsDestroyed) h.ModifyObjectScale(scaleDiff);
            return;
        }
        if (target is null || target.IsDestroyed) return;
        currentScale = Math.Clamp(currentScale * scaleDiff, Math.Min(scaleRange.X, scaleRange.Y), Math.Max(scaleRange.X, scaleRange.Y));
        var s = currentScale * startScale;
        target.Transform.LocalScale = new Vector3(s, s, s);
    }

    public void ClearTrackerlessPlacedItems() => TrackEvents?.OnTrackingLost();

    public void TrackFound()
    {
        handlerTracked?.Invoke(this);
    }

    public void UpdateWithTrackableTransform(Transform trackable) => trackableTransform = trackable;
}

using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Ar;

/// <summary>
/// One piece of AR content of an item: its printed target, its trackerless anchor and its model.
/// Interim shape, kept to the members the AR view calls, until the full handler with its downloads lands.
/// </summary>
public class ArObjectHandler : Component
{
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
    public float currentScale = 1f;

    /// <summary>Builds the model instance; set by whoever knows where the model comes from.</summary>
    public Func<ArObjectHandler, GameObject?>? contentFactory;

    public ImageTarget? ImageTarget { get; set; }

    public CustomTrackEvents? TrackEvents { get; private set; }

    public ArAnchor TrackerlessAnchor { get; private set; } = new("TrackerlessAnchor", ArPose.Identity);

    public bool IsTracked => TrackEvents?.Tracking == true;

    public Texture2D? TargetTexture => targetTexture;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        TrackEvents = GetComponent<CustomTrackEvents>() ?? GameObject.AddComponent<CustomTrackEvents>();
        TrackerlessAnchor = new ArAnchor(GameObject.Name + "Anchor", ArPose.Identity);
    }

    public void InstantiateContent()
    {
        if (target is null && contentFactory is not null)
        {
            target = contentFactory(this);
            target?.Transform.SetParent(Transform, worldPositionStays: false);
        }
        if (target is null)
        {
            Log.Error($"Asset {itemId} is not present in the AssetBundle");
            return;
        }
        startScale = target.Transform.LocalScale.X;
        currentScale = 1f;
        TrackEvents?.OnTrackingLost();
    }

    public void StopDownload()
    {
    }

    public void ContentPlaced(Vector3 position, Quaternion rotation)
    {
        if (target is not null)
        {
            target.Transform.Position = position;
            target.Transform.Rotation = rotation;
        }
        TrackEvents?.OnTrackingFound();
    }

    public void ModifyObjectScale(float scaleDiff)
    {
        if (target is null) return;
        currentScale = Math.Clamp(currentScale * scaleDiff, scaleRange.X, scaleRange.Y);
        var s = currentScale * startScale;
        target.Transform.LocalScale = new Vector3(s, s, s);
    }
}

using ArTolvik.Platform;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Ar;

/// <summary>
/// Follows one image target and shows or hides everything under its object. It is the only place AR content
/// becomes visible or invisible, so every hide path (lost, AR view stopped, placed items cleared) goes through here.
/// </summary>
public class CustomTrackEvents : Component
{
    public delegate void TrackDelegate();

    /// <summary>
    /// The component kinds switched on found and off on lost, in the order they are switched: lights, renderers,
    /// colliders, UI layers. Fixed lists: every engine of the process switches the same kinds.
    /// </summary>
    public static readonly IReadOnlyList<Type> Lights = [typeof(Light)];
    public static readonly IReadOnlyList<Type> Renderers = [typeof(Renderer)];
    public static readonly IReadOnlyList<Type> Colliders = [typeof(Collider)];
    public static readonly IReadOnlyList<Type> UiLayers = [typeof(Canvas)];

    /// <summary>Animation controllers, switched only when <see cref="controlAnimator"/> is set.</summary>
    public static readonly IReadOnlyList<Type> Animators = [typeof(Animator), typeof(ModelAnimator)];

    public ImageTargetBehaviour? mTrackableBehaviour;
    public List<GameObject> activateOnTrack = new();
    public bool controlAnimator;
    public bool enableTest;
    public bool isTrackingTest;
    public bool wasEnabledTest;
    public TrackingStatus previous = TrackingStatus.NoPose;

    public bool Tracking { get; private set; }

    public event TrackDelegate? OnTrackFound;
    public event TrackDelegate? OnTrackLost;

    public void RegisterTracking(ImageTargetBehaviour? trackableBehaviour)
    {
        if (trackableBehaviour is null)
        {
            if (mTrackableBehaviour is not null) mTrackableBehaviour.StatusChanged -= OnTrackableStateChanged;
            mTrackableBehaviour = null;
            return;
        }
        if (mTrackableBehaviour is not null) mTrackableBehaviour.StatusChanged -= OnTrackableStateChanged;
        mTrackableBehaviour = trackableBehaviour;
        trackableBehaviour.StatusChanged += OnTrackableStateChanged;
    }

    protected override void Start() => OnTrackingLost();

    protected override void Update()
    {
        OverlayFocus.For(GameObject.Engine).Tick(Time.FrameCount);
        if (!enableTest) return;
        if (isTrackingTest != wasEnabledTest)
        {
            if (isTrackingTest) OnTrackingFound();
            else OnTrackingLost();
        }
        wasEnabledTest = isTrackingTest;
    }

    protected override void OnDestroy() => RegisterTracking(null);

    public void OnTrackableStateChanged(TrackingStatus newStatus)
    {
        var name = mTrackableBehaviour is { IsDestroyed: false } t ? t.TargetName : GameObject.Name;
        if (newStatus is TrackingStatus.Tracked or TrackingStatus.ExtendedTracked)
        {
            Log.Info("Trackable " + name + " found");
            OnTrackingFound();
        }
        else
        {
            if (newStatus == TrackingStatus.NoPose && previous == TrackingStatus.Tracked)
                Log.Info("Trackable " + name + " lost");
            OnTrackingLost();
        }
        previous = newStatus;
    }

    public virtual void OnTrackingFound()
    {
        Tracking = true;
        OverlayFocus.For(GameObject.Engine).Found(this);
        Switch(true);
        OnTrackFound?.Invoke();
    }

    public virtual void OnTrackingLost()
    {
        Tracking = false;
        Switch(false);
        if (!GameObject.IsDestroyed) OverlayFocus.For(GameObject.Engine).Lost(this);
        OnTrackLost?.Invoke();
    }

    private void Switch(bool on)
    {
        if (IsDestroyed || GameObject.IsDestroyed) return;
        var all = GetComponentsInChildren<Component>(includeInactive: true);
        if (controlAnimator) SetEnabled(all, Animators, on);
        SetEnabled(all, Lights, on);
        SetEnabled(all, Renderers, on);
        SetEnabled(all, Colliders, on);
        // Several pages in view: only one shows its panels (see OverlayFocus).
        SetEnabled(all, UiLayers, on && OverlayFocus.For(GameObject.Engine).Allows(this));
        foreach (var go in activateOnTrack)
            if (go is not null && !go.IsDestroyed) go.SetActive(on);
    }

    private static void SetEnabled(Component[] all, IReadOnlyList<Type> kinds, bool on)
    {
        if (kinds.Count == 0) return;
        foreach (var c in all)
        {
            if (c.IsDestroyed) continue;
            foreach (var kind in kinds)
            {
                if (!kind.IsInstanceOfType(c)) continue;
                c.Enabled = on;
                break;
            }
        }
    }

    /// <summary>The nearest tracking events component on <paramref name="from"/> or one of its ancestors.</summary>
    public static CustomTrackEvents? FindAbove(GameObject from)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<CustomTrackEvents>();
            if (found is not null && !found.IsDestroyed) return found;
        }
        return null;
    }
}

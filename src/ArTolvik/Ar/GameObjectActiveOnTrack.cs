/*
 * Ties the object's active flag to the CustomTrackEvents that Awake looks up, through two handlers
 * that OnDestroy unsubscribes again; without such events the flag is left alone.
 */
using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>Makes its object follow the nearest tracking events above it: active while tracked.</summary>
public class GameObjectActiveOnTrack : Component
{
    private CustomTrackEvents? events;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        events = CustomTrackEvents.FindAbove(GameObject);
        if (events is null) return;
        events.OnTrackFound += Activate;
        events.OnTrackLost += Deactivate;
        // Applies the state as it stands now, because a found or lost raised before the
        // subscription never reached these handlers.
        GameObject.SetActive(events.Tracking);
    }

    protected override void OnDestroy()
    {
        if (events is null) return;
        events.OnTrackFound -= Activate;
        events.OnTrackLost -= Deactivate;
    }

    private void Activate()
    {
        if (!GameObject.IsDestroyed) GameObject.SetActive(true);
    }

    private void Deactivate()
    {
        if (!GameObject.IsDestroyed) GameObject.SetActive(false);
    }
}

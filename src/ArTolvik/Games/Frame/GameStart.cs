/*
 * Ties a particle effect and an object's active state to page tracking, through the
 * CustomTrackEvents that Start looks up among the parents. Start subscribes the two handlers and
 * OnDestroy removes them, so the events do not keep calling a destroyed component.
 */
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Particles;

namespace ArTolvik.Games.Frame;

/// <summary>Shows a game's objects and plays its effect while the page is tracked.</summary>
public class GameStart : Component
{
    public ParticleSystem? particle;
    public GameObject? objectRoot;
    public CustomTrackEvents? trackEvents;

    protected override void Start()
    {
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        // Without track events nothing is subscribed, and objectRoot keeps the state it had.
        if (trackEvents is null) return;
        trackEvents.OnTrackFound += Found;
        trackEvents.OnTrackLost += Lost;
    }

    protected override void OnDestroy()
    {
        if (trackEvents is null) return;
        trackEvents.OnTrackFound -= Found;
        trackEvents.OnTrackLost -= Lost;
    }

    private void Found()
    {
        particle?.Play();
        objectRoot?.SetActive(true);
    }

    private void Lost()
    {
        particle?.Stop();
        objectRoot?.SetActive(false);
    }
}

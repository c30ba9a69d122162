using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Screens;

/// <summary>Plays its sounds while its page is tracked and pauses them while the page is lost.</summary>
public class SoundEnabler : Component
{
    public List<AudioSource> sources = new();

    private CustomTrackEvents? trackEvents;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is null)
        {
            Log.Error("SoundEnabler needs tracking events on its object or above: " + Name);
            return;
        }
        trackEvents.OnTrackFound += Found;
        trackEvents.OnTrackLost += Lost;
    }

    private void Found()
    {
        foreach (var s in sources)
        {
            if (s is null || s.IsDestroyed) continue;
            // A paused sound carries on where it stopped rather than starting over.
            if (s.IsPaused) s.UnPause();
            else if (!s.IsPlaying) s.Play();
        }
    }

    private void Lost()
    {
        foreach (var s in sources)
            if (s is { IsDestroyed: false }) s.Pause();
    }

    protected override void OnDestroy()
    {
        if (trackEvents is null) return;
        trackEvents.OnTrackFound -= Found;
        trackEvents.OnTrackLost -= Lost;
    }
}

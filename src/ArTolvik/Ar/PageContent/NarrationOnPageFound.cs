using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Ar.PageContent;

/// <summary>
/// Speaks the page when the reader finds it: plays the sound source on its object (whose clip a localised
/// sound may have chosen) each time its handler reports the page found, unless it is still speaking or spoke
/// less than <see cref="quietSeconds"/> ago, so a page that flickers in and out of view is not repeated.
/// </summary>
public class NarrationOnPageFound : Component
{
    public float quietSeconds = 8f;

    private ArObjectHandler? handler;
    private AudioSource? voice;
    private float lastStart = float.NegativeInfinity;

    /// <summary>How many times the narration was started.</summary>
    public int Played { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        voice = GetComponent<AudioSource>();
        handler = GetComponentInParent<ArObjectHandler>();
        if (handler is not null) handler.handlerTracked += PageFound;
    }

    protected override void OnDestroy()
    {
        if (handler is not null) handler.handlerTracked -= PageFound;
    }

    private void PageFound(ArObjectHandler found)
    {
        if (voice is null || voice.IsDestroyed || voice.Clip is null) return;
        var now = Time.RealtimeSinceStartup;
        if (voice.IsPlaying || now - lastStart < quietSeconds) return;
        lastStart = now;
        Played++;
        voice.Play();
    }
}

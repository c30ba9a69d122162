/*
 * Shows a model on the page's found event, subscribed in Awake, and hides it with its sound
 * stopped when an animation event named AnimationEnd arrives. The two paths are independent, so
 * the hiding works even when no tracking events were found.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Ar.Interaction;

/// <summary>Shows an object when its page is found and hides it (and stops its sound) when its animation ends.</summary>
public class DisableModels : Component, IAnimationEventReceiver
{
    public GameObject? obiectToControl;
    public AudioSource? Audio;

    private CustomTrackEvents? events;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        events = CustomTrackEvents.FindAbove(GameObject);
        if (events is null)
        {
            Log.Error($"{GameObject.Name}: no tracking events above, the model is never shown");
            return;
        }
        // Only the found event is subscribed: losing the page leaves the object as it is, and each
        // new find activates it again.
        events.OnTrackFound += Found;
    }

    private void Found() => obiectToControl?.SetActive(true);

    public void AnimationEnd()
    {
        obiectToControl?.SetActive(false);
        Audio?.Stop();
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.FunctionName == nameof(AnimationEnd)) AnimationEnd();
    }

    protected override void OnDestroy()
    {
        if (events is not null) events.OnTrackFound -= Found;
    }
}

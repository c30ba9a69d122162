/*
 * Switches one main object and a list of others together, off at AnimationStarted and on at
 * AnimationEnded, with OnAnimationEvent turning the event's function name into one of those calls.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Animation;

namespace ArTolvik.Ar.Interaction;

/// <summary>Hides objects while an animation plays and shows them when it ends (both from animation events).</summary>
public class AnimationEndActivator : Component, IAnimationEventReceiver
{
    public GameObject? objectToActivateOnEnd;
    public List<GameObject> otherObjects = new();

    protected override bool WantsFrameCallbacks => false;

    public void AnimationStarted() => Set(false);

    public void AnimationEnded() => Set(true);

    private void Set(bool on)
    {
        objectToActivateOnEnd?.SetActive(on);
        // The pattern skips null and destroyed entries, so one stale item does not keep the rest
        // of the list from switching.
        foreach (var o in otherObjects)
            if (o is { IsDestroyed: false }) o.SetActive(on);
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.FunctionName == nameof(AnimationStarted)) AnimationStarted();
        else if (animationEvent.FunctionName == nameof(AnimationEnded)) AnimationEnded();
    }
}

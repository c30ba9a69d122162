using ArTolvik.Platform;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Ar.Interaction;

/// <summary>An animation event plays the source's own clip once, over whatever it plays.</summary>
public class PlayAudioFromAnimation : Component, IAnimationEventReceiver
{
    public AudioSource? audioSource;

    protected override bool WantsFrameCallbacks => false;

    public void PlayOneShot()
    {
        if (audioSource?.Clip is { } clip) audioSource.PlayOneShot(clip);
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.FunctionName == nameof(PlayOneShot)) PlayOneShot();
    }
}

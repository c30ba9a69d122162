/*
 * Forwards play, pause and stop to one scene source, and does nothing once that source is
 * destroyed.
 */
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Video;

namespace ArTolvik.Video;

/// <summary>Sends a video's sound track to an audio source of the scene.</summary>
public sealed class AudioSourceVideoTarget : IVideoAudioTarget
{
    private readonly AudioSource source;

    public AudioSourceVideoTarget(AudioSource source) => this.source = source;

    public void PlayFrom(AudioClip clip, float timeSeconds)
    {
        if (source.IsDestroyed) return;
        // Compared by reference, so replaying the same clip object skips the assignment; the
        // position is set only after Play.
        if (!ReferenceEquals(source.Clip, clip)) source.Clip = clip;
        source.Play();
        source.Time = timeSeconds;
    }

    public void Pause()
    {
        if (!source.IsDestroyed) source.Pause();
    }

    public void Stop()
    {
        if (!source.IsDestroyed) source.Stop();
    }
}

using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Video;

/// <summary>Where a video player routes its sound track (an audio source, or nothing).</summary>
public interface IVideoAudioTarget
{
    void PlayFrom(AudioClip clip, float timeSeconds);
    void Pause();
    void Stop();
}

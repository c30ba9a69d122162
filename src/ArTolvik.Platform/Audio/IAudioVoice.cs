namespace ArTolvik.Platform.Audio;

/// <summary>One playing (or ready) instance of a clip on an audio device.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Length of the clip in seconds (0 when unknown).</summary>
    float Length { get; }

    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Playback position in seconds.</summary>
    float Time { get; set; }

    float Volume { get; set; }

    float Pitch { get; set; }

    bool Loop { get; set; }

    /// <summary>Starts from the beginning.</summary>
    void Play();

    void Pause();

    void Resume();

    void Stop();
}

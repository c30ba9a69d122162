using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Audio;

/// <summary>
/// The sound output. Implementations never throw for a missing device or a clip they cannot decode:
/// they stay silent and log.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound can be heard (no device, or the null device).</summary>
    bool IsAvailable { get; }

    /// <summary>Volume of everything, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>A voice for the clip; <paramref name="streaming"/> asks for decoding while playing (music).</summary>
    IAudioVoice CreateVoice(AudioClip clip, bool streaming);

    /// <summary>Called once per frame with the real frame time: feeds streams, advances clocks.</summary>
    void Update(float realDeltaSeconds);
}

namespace ArTolvik.Colouring;

/// <summary>Per-language narrations of one spoken extra: sources tagged with language codes and a fallback.</summary>
public interface INarrationSelector
{
    /// <summary>True while any of its sources plays.</summary>
    bool IsPlaying();

    /// <summary>Stops every source, the fallback included.</summary>
    void StopAll();

    /// <summary>Plays the source tagged <paramref name="id"/>, or the fallback when none has that code.</summary>
    void PlayAudio(string id);
}

/*
 * Starts and stops a set of audio sources picked by id. PlayAudio makes one pass over the entries,
 * stopping those that sound and starting idle ones with the requested id; the fallback starts when
 * that pass started nothing. StopAll and IsPlaying cover the entries and the fallback alike.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Screens;

/// <summary>Plays one of several sounds by id, or a fallback; playing one again stops it.</summary>
public class AudioSelector : Component, Colouring.INarrationSelector
{
    public sealed class AudioID
    {
        public AudioSource? source;
        public string id = string.Empty;
    }

    public List<AudioID> sources = new();
    public AudioID? fallbackSource;

    protected override bool WantsFrameCallbacks => false;

    public void PlayAudio(string id)
    {
        var played = false;
        foreach (var entry in sources)
        {
            // A missing entry or source is logged and skipped, so the rest are still handled.
            if (entry?.source is null)
            {
                Log.Error("Missing audio source on: " + GameObject.Name);
                continue;
            }
            // Checked before the id, so a sounding entry is stopped whichever sound was asked for.
            if (entry.source.IsPlaying) entry.source.Stop();
            else if (entry.id == id)
            {
                entry.source.Play();
                played = true;
            }
        }
        if (!played) fallbackSource?.source?.Play();
    }

    public void StopAll()
    {
        foreach (var entry in sources) entry?.source?.Stop();
        fallbackSource?.source?.Stop();
    }

    public bool IsPlaying() =>
        sources.Any(e => e?.source?.IsPlaying == true) || fallbackSource?.source?.IsPlaying == true;
}

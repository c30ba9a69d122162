using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Audio;

/// <summary>
/// Plays a clip: play, pause, resume, stop, loop, volume, pitch and position, plus one-shots laid
/// over whatever it plays. Silent, never failing, where there is no sound device.
/// </summary>
public class AudioSource : Component
{
    private AudioClip? clip;
    private IAudioVoice? voice;
    private int voiceGeneration = -1;
    private readonly List<IAudioVoice> oneShots = new();
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            DisposeVoice();
            clip = value;
            // Scripts wait for a clip's length before it ever played; the header tells it.
            if (value is { Length: <= 0 }) value.Length = AudioClipInfo.ReadLength(value.Data, value.Format);
        }
    }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); ApplySettings(); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = value; ApplySettings(); }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; ApplySettings(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; ApplySettings(); }
    }

    /// <summary>Plays the clip whenever the source becomes enabled (an object that sounds when shown).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Decode while playing instead of all at once; meant for long music.</summary>
    public bool Streaming { get; set; }

    /// <summary>True while the clip or any one-shot is sounding.</summary>
    public bool IsPlaying => (voice?.IsPlaying ?? false) || oneShots.Any(v => v.IsPlaying);

    /// <summary>True while the clip is paused (and can be resumed).</summary>
    public bool IsPaused => voice?.IsPaused ?? false;

    /// <summary>Position in the clip, seconds.</summary>
    public float Time
    {
        get => voice?.Time ?? 0f;
        set { if (EnsureVoice() is { } v) v.Time = value; }
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (EnsureVoice() is not { } v) return;
        ApplySettings();
        Safe(v.Play, "play");
    }

    public void Pause()
    {
        if (voice is { } v) Safe(v.Pause, "pause");
    }

    /// <summary>Continues a paused clip where it stopped.</summary>
    public void UnPause()
    {
        if (voice is { } v) Safe(v.Resume, "resume");
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (voice is { } v) Safe(v.Stop, "stop");
        foreach (var s in oneShots) { Safe(s.Stop, "stop"); s.Dispose(); }
        oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        AudioSystem.EnsureTicking(GameObject.Engine);
        var v = AudioSystem.CreateVoice(oneShot, streaming: false);
        v.Volume = Effective(volume * Math.Clamp(volumeScale, 0f, 1f));
        v.Pitch = pitch;
        Safe(v.Play, "play");
        oneShots.Add(v);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip is not null) Play();
    }

    protected internal override void Update()
    {
        if (voice is not null && voiceGeneration != AudioSystem.Generation)
        {
            // The device changed: carry the playing clip over.
            var wasPlaying = voice.IsPlaying;
            var at = voice.Time;
            DisposeVoice();
            if (wasPlaying && EnsureVoice() is { } v)
            {
                ApplySettings();
                Safe(v.Play, "play");
                v.Time = at;
            }
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].IsPlaying) continue;
            oneShots[i].Dispose();
            oneShots.RemoveAt(i);
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        DisposeVoice();
    }

    private IAudioVoice? EnsureVoice()
    {
        if (clip is null) return null;
        if (voice is not null && voiceGeneration == AudioSystem.Generation) return voice;
        DisposeVoice();
        AudioSystem.EnsureTicking(GameObject.Engine);
        voice = AudioSystem.CreateVoice(clip, Streaming);
        voiceGeneration = AudioSystem.Generation;
        ApplySettings();
        return voice;
    }

    private void ApplySettings()
    {
        if (voice is null) return;
        voice.Volume = Effective(volume);
        voice.Pitch = pitch;
        voice.Loop = loop;
    }

    private float Effective(float v) => mute ? 0f : v;

    private void DisposeVoice()
    {
        if (voice is null) return;
        try
        {
            voice.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"sound release failed: {e.Message}");
        }
        voice = null;
    }

    private void Safe(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Warning($"sound {what} failed on '{Name}': {e.Message}");
        }
    }
}

using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Audio;

/// <summary>
/// Silence with a clock: voices "play" for the clip's length so that code which waits for a sound
/// to end behaves as it would with speakers.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<NullVoice> voices = new();

    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    public int LiveVoices => voices.Count;

    public IAudioVoice CreateVoice(AudioClip clip, bool streaming)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var length = clip.Length > 0 ? clip.Length : AudioClipInfo.ReadLength(clip.Data, clip.Format);
        if (clip.Length <= 0 && length > 0) clip.Length = length;
        var voice = new NullVoice(this, length);
        voices.Add(voice);
        return voice;
    }

    public void Update(float realDeltaSeconds)
    {
        foreach (var v in voices.ToArray()) v.Advance(realDeltaSeconds);
    }

    public void Dispose() => voices.Clear();

    private sealed class NullVoice(NullAudioDevice device, float length) : IAudioVoice
    {
        private float time;

        public float Length => length;
        public bool IsPlaying { get; private set; }
        public bool IsPaused { get; private set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public bool Loop { get; set; }

        public float Time
        {
            get => time;
            set => time = Math.Clamp(value, 0f, MathF.Max(0f, length));
        }

        public void Play()
        {
            time = 0;
            IsPaused = false;
            IsPlaying = length > 0;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            IsPlaying = false;
            IsPaused = true;
        }

        public void Resume()
        {
            if (!IsPaused) return;
            IsPaused = false;
            IsPlaying = true;
        }

        public void Stop()
        {
            IsPlaying = false;
            IsPaused = false;
            time = 0;
        }

        public void Advance(float dt)
        {
            if (!IsPlaying) return;
            time += dt * MathF.Max(0f, Pitch);
            if (time < length) return;
            if (Loop && length > 0) time %= length;
            else Stop();
        }

        public void Dispose() => device.voices.Remove(this);
    }
}

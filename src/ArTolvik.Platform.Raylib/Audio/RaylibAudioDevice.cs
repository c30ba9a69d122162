/*
 * Turns audio clips into playable raylib voices, falling back to an inner null device when no
 * sound device is ready. CreateVoice either decodes a clip once and gives each voice an alias of
 * the cached sound, or opens a separate music stream over a native copy of the clip's bytes. The
 * owner has to call Update regularly, because that is where streams are refilled, sounds loop and
 * finished voices are noticed. Both voice kinds share a base class that holds volume, pitch and
 * the release state, and each voice removes itself from the device's list when disposed. Disposing
 * the device releases the voices still listed, then the cached sounds, then the raylib device.
 */
using System.Runtime.InteropServices;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using Raylib_cs;

namespace ArTolvik.Platform.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. When no device can be opened (no sound card, no native
/// library) it stays silent and hands out null voices; it never fails its callers.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly NullAudioDevice silent = new();
    private readonly List<RaylibVoice> voices = new();
    /// <summary>
    /// Keyed by clip instance, not by content: two clip objects with equal bytes are decoded
    /// separately. Entries stay until the device is disposed, since living aliases depend on them.
    /// </summary>
    private readonly Dictionary<AudioClip, DecodedSound> sounds = new(ReferenceEqualityComparer.Instance);
    private float masterVolume = 1f;
    private bool disposed;

    public RaylibAudioDevice()
    {
        try
        {
            // A missing or unsuitable native library shows up here as one of the three exceptions
            // caught below; a missing sound card throws nothing and is found by the ready check.
            // Other exceptions still reach the caller.
            Raylib_cs.Raylib.InitAudioDevice();
            IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio device unavailable: {e.Message}");
            IsAvailable = false;
        }
        if (!IsAvailable) Log.Warning("no sound device: audio is silent");
    }

    public bool IsAvailable { get; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            silent.MasterVolume = masterVolume;
            // The clamped value is stored and passed to the silent device in every case; raylib is
            // called only while its device is open.
            if (IsAvailable && !disposed) Raylib_cs.Raylib.SetMasterVolume(masterVolume);
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip, bool streaming)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || disposed) return silent.CreateVoice(clip, streaming);
        var voice = streaming ? CreateMusic(clip) : CreateSound(clip);
        // A clip that cannot be decoded also gets a silent voice, so callers receive a voice
        // either way. Silent voices are not added to the list, as they hold nothing of raylib's.
        if (voice is null) return silent.CreateVoice(clip, streaming);
        voices.Add(voice);
        return voice;
    }

    public void Update(float realDeltaSeconds)
    {
        silent.Update(realDeltaSeconds);
        if (!IsAvailable || disposed) return;
        foreach (var v in voices.ToArray()) v.Update(realDeltaSeconds);
    }

    /// <summary>
    /// Raylib picks its decoder by file extension with the dot, so "wave" becomes ".wav" and "ogg"
    /// becomes ".ogg".
    /// </summary>
    private static string FileType(AudioClip clip) => "." + (clip.Format is "wave" ? "wav" : clip.Format);

    private unsafe RaylibVoice? CreateSound(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var decoded))
        {
            Wave wave;
            var type = Marshal.StringToCoTaskMemUTF8(FileType(clip));
            try
            {
                // Pinning for this one call is enough, because the whole clip is decoded before it
                // returns; streamed music needs a lasting copy instead.
                fixed (byte* data = clip.Data)
                    wave = Raylib_cs.Raylib.LoadWaveFromMemory((sbyte*)type, data, clip.Data.Length);
            }
            finally
            {
                Marshal.FreeCoTaskMem(type);
            }
            if (!Raylib_cs.Raylib.IsWaveValid(wave))
            {
                Log.Warning($"sound '{clip.Name}' ({clip.Format}) could not be decoded");
                return null;
            }
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            // Length in seconds: a count of 88200 at a rate of 44100 gives 2. A rate of zero gives
            // 0 instead of dividing by it.
            var length = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0f;
            // The sound has its own copy of the samples by now, so the wave can go before the
            // validity check and is freed on both paths.
            Raylib_cs.Raylib.UnloadWave(wave);
            if (!Raylib_cs.Raylib.IsSoundValid(sound))
            {
                Log.Warning($"sound '{clip.Name}' could not be loaded");
                return null;
            }
            decoded = new DecodedSound(sound, length);
            sounds[clip] = decoded;
            // Fills in the clip's length only where none was set; the voices use the decoded
            // length regardless.
            if (clip.Length <= 0) clip.Length = length;
        }
        // Each voice plays an alias so that one clip can sound on several sources at once.
        var alias = Raylib_cs.Raylib.LoadSoundAlias(decoded.Sound);
        return new SoundVoice(this, alias, decoded.Length);
    }

    private unsafe RaylibVoice? CreateMusic(AudioClip clip)
    {
        // raylib reads the encoded bytes while it streams, so they live in native memory until unload.
        var size = (nuint)clip.Data.Length;
        // An empty clip still allocates one byte. From here the block must be freed once: below if
        // decoding fails, otherwise by the voice's Release.
        var copy = (byte*)NativeMemory.Alloc(size == 0 ? 1 : size);
        new ReadOnlySpan<byte>(clip.Data).CopyTo(new Span<byte>(copy, clip.Data.Length));
        var type = Marshal.StringToCoTaskMemUTF8(FileType(clip));
        Music music;
        try
        {
            music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)type, copy, clip.Data.Length);
        }
        finally
        {
            Marshal.FreeCoTaskMem(type);
        }
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(copy);
            Log.Warning($"music '{clip.Name}' ({clip.Format}) could not be decoded");
            return null;
        }
        var length = Raylib_cs.Raylib.GetMusicTimeLength(music);
        if (clip.Length <= 0) clip.Length = length;
        return new MusicVoice(this, music, (IntPtr)copy, length);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Iterates over a snapshot because each voice's Dispose removes it from this list.
        foreach (var v in voices.ToArray()) v.Dispose();
        voices.Clear();
        if (IsAvailable)
        {
            // Aliases share the sample data of these sounds, so they are unloaded only after the
            // voices above have let go, and before the audio device closes.
            foreach (var s in sounds.Values) Raylib_cs.Raylib.UnloadSound(s.Sound);
            sounds.Clear();
            Raylib_cs.Raylib.CloseAudioDevice();
        }
        silent.Dispose();
    }

    private readonly record struct DecodedSound(Sound Sound, float Length);

    private abstract class RaylibVoice(RaylibAudioDevice device, float length) : IAudioVoice
    {
        protected readonly RaylibAudioDevice Device = device;
        protected bool Released;
        private float volume = 1f;
        private float pitch = 1f;

        public float Length { get; } = length;
        public bool IsPaused { get; protected set; }
        public bool Loop { get; set; }
        public abstract bool IsPlaying { get; }
        public abstract float Time { get; set; }

        public float Volume
        {
            get => volume;
            set { volume = Math.Clamp(value, 0f, 1f); if (!Released) ApplyVolume(volume); }
        }

        public float Pitch
        {
            get => pitch;
            // Zero and negative pitches become 0.01, so the pitch stays positive; there is no
            // upper limit. After release the value is only remembered.
            set { pitch = value <= 0 ? 0.01f : value; if (!Released) ApplyPitch(pitch); }
        }

        protected abstract void ApplyVolume(float v);
        protected abstract void ApplyPitch(float p);
        public abstract void Play();
        public abstract void Pause();
        public abstract void Resume();
        public abstract void Stop();
        public abstract void Update(float dt);
        protected abstract void Release();

        public void Dispose()
        {
            if (Released) return;
            // Set before Release so that a repeated Dispose returns early and the setters no
            // longer touch the native handle.
            Released = true;
            Release();
            Device.voices.Remove(this);
        }
    }

    private sealed class SoundVoice(RaylibAudioDevice device, Sound sound, float length) : RaylibVoice(device, length)
    {
        private bool playing;
        private float time;

        public override bool IsPlaying => playing && !Released;

        // raylib does not report a sound's position, so the voice keeps its own clock.
        public override float Time
        {
            get => time;
            set => time = Math.Clamp(value, 0f, Length);
        }

        protected override void ApplyVolume(float v) => Raylib_cs.Raylib.SetSoundVolume(sound, v);
        protected override void ApplyPitch(float p) => Raylib_cs.Raylib.SetSoundPitch(sound, p);

        public override void Play()
        {
            if (Released) return;
            Raylib_cs.Raylib.PlaySound(sound);
            playing = true;
            IsPaused = false;
            time = 0;
        }

        public override void Pause()
        {
            if (Released || !playing) return;
            Raylib_cs.Raylib.PauseSound(sound);
            // Clearing this stops Update from running the clock and from taking the paused sound
            // for a finished one, which would restart or reset it.
            playing = false;
            IsPaused = true;
        }

        public override void Resume()
        {
            // Only a paused voice resumes; one that was stopped or never played needs Play.
            if (Released || !IsPaused) return;
            Raylib_cs.Raylib.ResumeSound(sound);
            playing = true;
            IsPaused = false;
        }

        public override void Stop()
        {
            if (Released) return;
            Raylib_cs.Raylib.StopSound(sound);
            playing = false;
            IsPaused = false;
            time = 0;
        }

        public override void Update(float dt)
        {
            if (!playing) return;
            // The clock follows the pitch: 0.5 seconds at pitch 2 advances it by 1 second of the
            // clip.
            time += dt * Pitch;
            if (Raylib_cs.Raylib.IsSoundPlaying(sound)) return;
            // Looping is done here by starting the sound again once raylib reports it ended, so a
            // change to Loop takes effect at the next end.
            if (Loop)
            {
                Raylib_cs.Raylib.PlaySound(sound);
                time = 0;
            }
            else
            {
                playing = false;
                time = 0;
            }
        }

        protected override void Release()
        {
            Raylib_cs.Raylib.StopSound(sound);
            Raylib_cs.Raylib.UnloadSoundAlias(sound);
        }
    }

    private sealed class MusicVoice(RaylibAudioDevice device, Music music, IntPtr data, float length) : RaylibVoice(device, length)
    {
        /// <summary>
        /// A mutable copy of the struct, since Looping is changed on it; the methods below pass
        /// this field to raylib, not the constructor's parameter.
        /// </summary>
        private Music music = music;
        private bool playing;

        public override bool IsPlaying => playing && !Released;

        public override float Time
        {
            get => Released ? 0f : Raylib_cs.Raylib.GetMusicTimePlayed(music);
            set { if (!Released) Raylib_cs.Raylib.SeekMusicStream(music, Math.Clamp(value, 0f, Length)); }
        }

        protected override void ApplyVolume(float v) => Raylib_cs.Raylib.SetMusicVolume(music, v);
        protected override void ApplyPitch(float p) => Raylib_cs.Raylib.SetMusicPitch(music, p);

        public override void Play()
        {
            if (Released) return;
            music.Looping = Loop;
            // Stopping first rewinds the stream, so Play starts from the beginning even when the
            // music is already running or paused.
            Raylib_cs.Raylib.StopMusicStream(music);
            Raylib_cs.Raylib.PlayMusicStream(music);
            playing = true;
            IsPaused = false;
        }

        public override void Pause()
        {
            if (Released || !playing) return;
            Raylib_cs.Raylib.PauseMusicStream(music);
            playing = false;
            IsPaused = true;
        }

        public override void Resume()
        {
            if (Released || !IsPaused) return;
            Raylib_cs.Raylib.ResumeMusicStream(music);
            playing = true;
            IsPaused = false;
        }

        public override void Stop()
        {
            if (Released) return;
            Raylib_cs.Raylib.StopMusicStream(music);
            playing = false;
            IsPaused = false;
        }

        public override void Update(float dt)
        {
            if (!playing) return;
            // Copied before each refill because raylib reads the flag there to decide between
            // wrapping round and stopping at the end.
            music.Looping = Loop;
            Raylib_cs.Raylib.UpdateMusicStream(music);
            // Without looping, the refill stops the stream at its end, and this is where the voice
            // learns of it.
            if (!Raylib_cs.Raylib.IsMusicStreamPlaying(music)) playing = false;
        }

        protected override unsafe void Release()
        {
            Raylib_cs.Raylib.StopMusicStream(music);
            Raylib_cs.Raylib.UnloadMusicStream(music);
            // Freed last, because the stream reads from this memory until it is unloaded.
            NativeMemory.Free((void*)data);
        }
    }
}

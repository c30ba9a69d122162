/*
 * Playback here is arithmetic on a clock: no sound is made and no timer runs. A voice stores a
 * position and the clock reading at which it held, and works out the current time from the two
 * whenever it is asked. The end of a clip is therefore noticed only when a member that calls
 * Settle is used. The device itself only creates voices and counts those not yet disposed, under a
 * lock.
 */
using System.Diagnostics;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Audio;

/// <summary>
/// Silence with a clock: voices "play" for the clip's length so that code which waits for a sound
/// to end behaves as it would with speakers. Each voice reads the real time of the engine that was
/// current when it was made, so engines stepping side by side (tests) do not disturb each other.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly object gate = new();
    private int liveVoices;

    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    public int LiveVoices
    {
        get { lock (gate) return liveVoices; }
    }

    public IAudioVoice CreateVoice(AudioClip clip, bool streaming)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var length = clip.Length > 0 ? clip.Length : AudioClipInfo.ReadLength(clip.Data, clip.Format);
        // Storing the length read from the data spares later voices of this clip the same parsing.
        if (clip.Length <= 0 && length > 0) clip.Length = length;
        lock (gate) liveVoices++;
        return new NullVoice(this, length, Engine.Current);
    }

    public void Update(float realDeltaSeconds)
    {
    }

    public void Dispose()
    {
    }

    private void Released()
    {
        lock (gate) liveVoices--;
    }

    private sealed class NullVoice(NullAudioDevice device, float length, Engine? engine) : IAudioVoice
    {
        private static readonly Stopwatch Wall = Stopwatch.StartNew();
        private bool running;
        private bool released;
        private double anchor;
        private float position;
        private float pitch = 1f;
        private bool loop;

        /// <summary>
        /// Without an engine, voices fall back to one stopwatch shared by them all.
        /// </summary>
        private double Now => engine?.RealTime ?? Wall.Elapsed.TotalSeconds;

        public float Length => length;

        public bool IsPlaying
        {
            get
            {
                Settle();
                return running;
            }
        }

        public bool IsPaused { get; private set; }

        public float Volume { get; set; } = 1f;

        public float Pitch
        {
            get => pitch;
            set
            {
                // Settle must come first, so that a clip already over stops instead of being
                // carried on. Rebase then banks the time played at the old pitch; otherwise the
                // new pitch would apply to the past as well.
                Settle();
                Rebase();
                pitch = value;
            }
        }

        public bool Loop
        {
            get => loop;
            set
            {
                Settle();
                Rebase();
                loop = value;
            }
        }

        public float Time
        {
            get
            {
                Settle();
                return Current();
            }
            set
            {
                position = Math.Clamp(value, 0f, MathF.Max(0f, length));
                anchor = Now;
            }
        }

        public void Play()
        {
            if (released) return;
            position = 0;
            anchor = Now;
            IsPaused = false;
            // A clip of length zero never starts, so code waiting for its end continues at once.
            running = length > 0;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            // Read the position before clearing running, because Current returns the stored value
            // once the voice is stopped.
            position = Current();
            running = false;
            IsPaused = true;
        }

        public void Resume()
        {
            if (!IsPaused || released) return;
            IsPaused = false;
            // A fresh anchor keeps the time spent paused out of the position.
            anchor = Now;
            running = true;
        }

        public void Stop()
        {
            running = false;
            IsPaused = false;
            position = 0;
        }

        public void Dispose()
        {
            // Repeated calls must lower the device's count only once.
            if (released) return;
            released = true;
            running = false;
            device.Released();
        }

        private float Current()
        {
            if (!running) return position;
            // From position 2, 3 seconds at pitch 2 give 8; with length 5 that is 3 when looping,
            // otherwise 5. A negative pitch holds the position still.
            var t = position + (float)((Now - anchor) * MathF.Max(0f, pitch));
            return loop && length > 0 ? t % length : MathF.Min(t, length);
        }

        private void Rebase()
        {
            if (!running) return;
            position = Current();
            anchor = Now;
        }

        /// <summary>A clip that is not looping has ended once its length has passed.</summary>
        private void Settle()
        {
            if (!running || loop) return;
            var t = position + (float)((Now - anchor) * MathF.Max(0f, pitch));
            if (t < length) return;
            running = false;
            position = 0;
        }
    }
}

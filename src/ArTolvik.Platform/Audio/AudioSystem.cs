using System.Runtime.CompilerServices;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Audio;

/// <summary>
/// The process's sound output. Starts silent (the null device); a window backend installs its real
/// device at start-up.
/// </summary>
public static class AudioSystem
{
    private static readonly ConditionalWeakTable<Engine, Ticker> Tickers = new();
    private static readonly NullAudioDevice Fallback = new();
    private static IAudioDevice device = new NullAudioDevice();

    public static IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(device, value)) return;
            device = value;
            Generation++;
            AudioListener.Apply();
        }
    }

    /// <summary>Changes whenever the device is replaced, so sources rebuild their voices.</summary>
    internal static int Generation { get; private set; }

    /// <summary>A voice for a clip that never throws: a failing device gives a silent voice.</summary>
    internal static IAudioVoice CreateVoice(AudioClip clip, bool streaming)
    {
        try
        {
            return device.CreateVoice(clip, streaming);
        }
        catch (Exception e)
        {
            Log.Warning($"sound '{clip.Name}' cannot be played: {e.Message}");
            return Fallback.CreateVoice(clip, streaming);
        }
    }

    /// <summary>Makes sure the device is updated once per frame of this engine.</summary>
    internal static void EnsureTicking(Engine engine) => Tickers.GetValue(engine, static e => new Ticker(e));

    private sealed class Ticker
    {
        private readonly Engine engine;

        public Ticker(Engine engine)
        {
            this.engine = engine;
            engine.FrameStarted += Tick;
        }

        private void Tick()
        {
            try
            {
                device.Update(engine.UnscaledDeltaTime);
                Fallback.Update(engine.UnscaledDeltaTime);
            }
            catch (Exception e)
            {
                Log.Warning($"audio update failed: {e.Message}");
            }
        }
    }
}

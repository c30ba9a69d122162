namespace ArTolvik.Platform.Audio;

/// <summary>The global volume and mute switch of everything that sounds.</summary>
public static class AudioListener
{
    private static float volume = 1f;
    private static bool mute;

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Silences every source without stopping it.</summary>
    public static bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Apply();
        }
    }

    internal static void Apply()
    {
        try
        {
            AudioSystem.Device.MasterVolume = mute ? 0f : volume;
        }
        catch (Exception e)
        {
            Log.Warning($"audio volume not applied: {e.Message}");
        }
    }
}

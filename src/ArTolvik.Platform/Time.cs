namespace ArTolvik.Platform;

/// <summary>The clock of the running engine.</summary>
public static class Time
{
    private static Engine? E => Engine.Current;

    /// <summary>Scaled seconds the last frame took.</summary>
    public static float DeltaTime => E?.DeltaTime ?? 0f;

    /// <summary>Real seconds the last frame took.</summary>
    public static float UnscaledDeltaTime => E?.UnscaledDeltaTime ?? 0f;

    /// <summary>Scaled game time since start-up.</summary>
    public static float TimeSinceStart => (float)(E?.ScaledTime ?? 0);

    /// <summary>Real time since start-up.</summary>
    public static float RealtimeSinceStartup => (float)(E?.RealTime ?? 0);

    public static long FrameCount => E?.FrameCount ?? 0;

    public static float TimeScale
    {
        get => E?.TimeScale ?? 1f;
        set { if (E is { } e) e.TimeScale = value; }
    }
}

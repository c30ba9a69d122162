namespace ArTolvik.Platform.Video;

/// <summary>
/// Where video players get their decoders; the desktop program installs the real one for the process. An
/// engine can have its own (a test that must not see another test's stand-in decoder).
/// </summary>
public static class VideoDecoders
{
    private static Func<string, IVideoDecoder>? factory;

    private static readonly EngineLocal<Func<string, IVideoDecoder>?> PerEngine = new(() => null);

    public static void Install(Func<string, IVideoDecoder> openFile) => factory = openFile;

    /// <summary>Gives one engine its own decoders, ahead of the process's.</summary>
    public static void InstallFor(Engine engine, Func<string, IVideoDecoder> openFile)
    {
        ArgumentNullException.ThrowIfNull(engine);
        PerEngine.Set(engine, openFile);
    }

    public static bool IsInstalled => factory is not null;

    /// <summary>Opens a video file; throws <see cref="InvalidDataException"/> when it cannot be decoded.</summary>
    public static IVideoDecoder Open(string path) => Open(path, Engine.Ambient);

    /// <summary>Opens a video file with the decoders of <paramref name="engine"/>.</summary>
    public static IVideoDecoder Open(string path, Engine? engine)
    {
        var f = (engine is null ? null : PerEngine.Get(engine)) ?? factory ?? throw new InvalidOperationException("no video decoder installed");
        return f(path);
    }
}

namespace ArTolvik.Platform.Video;

/// <summary>Where video players get their decoders; the desktop program installs the real one.</summary>
public static class VideoDecoders
{
    private static Func<string, IVideoDecoder>? factory;

    public static void Install(Func<string, IVideoDecoder> openFile) => factory = openFile;

    public static bool IsInstalled => factory is not null;

    /// <summary>Opens a video file; throws <see cref="InvalidDataException"/> when it cannot be decoded.</summary>
    public static IVideoDecoder Open(string path)
    {
        var f = factory ?? throw new InvalidOperationException("no video decoder installed");
        return f(path);
    }
}

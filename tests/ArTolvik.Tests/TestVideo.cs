using ArTolvik.Platform;
using ArTolvik.Platform.Video;
using ArTolvik.Vision.Video;

namespace ArTolvik.Tests;

/// <summary>The decoder the desktop program installs, given to one test engine: page videos really open, or really fail.</summary>
internal static class TestVideo
{
    public static void InstallRealDecoder(Engine engine) => VideoDecoders.InstallFor(engine, path => new OpenCvVideoDecoder(path));
}

using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Download;

/// <summary>The download manager and the bundle cache are app-wide singletons, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DownloadCollection
{
    public const string Name = "downloads";
}

/// <summary>A headless engine with a download manager, a log sink and helpers to wait for real I/O.</summary>
internal sealed class DownloadFixture : IDisposable
{
    public DownloadFixture()
    {
        Host = new HeadlessHost();
        CustomCache.ForgetState();
        ObjectDownloader.ResetUserMessages();
        Log.AddSink(LogSink);
        var go = new GameObject("downloader");
        Downloader = go.AddComponent<ObjectDownloader>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ObjectDownloader Downloader { get; }

    public MemoryLogSink LogSink { get; } = new();

    public string CacheRoot => Path.Combine(Host.DataPath, CustomCache.FolderName);

    /// <summary>
    /// Steps frames until the condition holds. Between frames it waits only for background work (a request
    /// finishing) to be handed to the main thread; the engine clock still advances by whole frames.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float dt = 1f / 60f, double realTimeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realTimeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            Host.Step(1, dt);
            if (condition()) return true;
            WaitForPosted(deadline);
        }
        return condition();
    }

    /// <summary>Waits until something was posted to the main thread (or a short while passed).</summary>
    public void WaitForPosted(DateTime deadline)
    {
        var spin = new SpinWait();
        var until = DateTime.UtcNow.AddMilliseconds(20);
        if (until > deadline) until = deadline;
        while (Host.Engine.Dispatcher.Pending == 0 && DateTime.UtcNow < until) spin.SpinOnce();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        GameObject.DestroyImmediate(Downloader.GameObject);
        CustomCache.StoreStepHook = null;
        CustomCache.ForgetState();
        Host.Dispose();
    }
}

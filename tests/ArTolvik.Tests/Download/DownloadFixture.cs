using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Download;

/// <summary>A headless engine with a download manager, a log sink and helpers to wait for real I/O.</summary>
internal sealed class DownloadFixture : IDisposable
{
    public DownloadFixture()
    {
        Host = new HeadlessHost();
        TestVideo.InstallRealDecoder(Host.Engine);
        CustomCache.ForgetState();
        LogSink.Owner = Host.Engine;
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
    public bool StepUntil(Func<bool> condition, float dt = 1f / 60f, double realTimeoutSeconds = 10, bool holdClockWhileRequestsRun = false)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realTimeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            Host.Step(1, dt);
            if (condition()) return true;
            WaitForPosted(deadline, holdClockWhileRequestsRun && AnyDownloadRunning());
        }
        return condition();
    }

    /// <summary>Whether a download of the manager still waits for its request.</summary>
    public bool AnyDownloadRunning() =>
        Downloader.downloadObjects.Values.Any(r => r.DownloadObj.DownloadState == ObjectDownloader.ObjectDownload.DownloadStatus.Downloading);

    /// <summary>
    /// Waits until something was posted to the main thread, or a short while passed; with
    /// <paramref name="untilPosted"/> it waits for the post however long the machine takes, so timings measured
    /// on the stepped clock do not depend on how busy the machine is.
    /// </summary>
    public void WaitForPosted(DateTime deadline, bool untilPosted = false)
    {
        var spin = new SpinWait();
        var until = untilPosted ? deadline : DateTime.UtcNow.AddMilliseconds(20);
        if (until > deadline) until = deadline;
        while (Host.Engine.Dispatcher.Pending == 0 && DateTime.UtcNow < until) spin.SpinOnce();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        GameObject.DestroyImmediate(Downloader.GameObject);
        CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(10));
        CustomCache.StoreStepHooks.TryRemove(CacheRoot, out _);
        Host.Engine.MakeCurrent();
        CustomCache.ForgetState();
        Host.Dispose();
    }
}

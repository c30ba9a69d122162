/*
 * Stands in for the manifest download by counting frames instead of using a network.
 * DownloadManifest or ReportUnreadable starts an attempt through Begin, which writes the manifest
 * file and sets the frame at which IsDone may turn true. The caller has to keep polling IsDone,
 * because planned failures are used up there.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.Tests.App;

/// <summary>
/// A manifest download that succeeds after a number of frames, optionally after failing attempts,
/// and that records what the screen showed when it was asked.
/// </summary>
public sealed class FakeManifestSource : IManifestSource
{
    private readonly string path;
    private readonly Func<byte[]> content;
    /// <summary>
    /// The largest value keeps IsDone false until a download has been started.
    /// </summary>
    private long doneAtFrame = long.MaxValue;

    public FakeManifestSource(string folder, ArCategory[] categories, int frames = 5, int failures = 0)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "manifest.bin");
        var bytes = ManifestFile.Write(categories, isStoreBuild: false);
        content = () => bytes;
        Frames = frames;
        FailuresLeft = failures;
    }

    public int Frames { get; }
    public int FailuresLeft { get; set; }
    public int Attempts { get; private set; }
    public Func<bool>? PanelOpenCheck { get; set; }
    public bool PanelWasOpenAtStart { get; private set; }
    public byte[]? CorruptOnce { get; set; }

    /// <summary>
    /// Reading this can change state: a due attempt with failures left uses one up and starts
    /// again. With 5 frames and 1 failure, started at frame 10, a read at 15 fails and restarts,
    /// and a read at 20 succeeds with Attempts at 2.
    /// </summary>
    public bool IsDone
    {
        get
        {
            if (Time.FrameCount < doneAtFrame) return false;
            if (FailuresLeft > 0)
            {
                FailuresLeft--;
                LastError = "Cannot connect to destination host";
                Begin();
                return false;
            }
            return true;
        }
    }

    public AppManifestInfo.ApplicationManifest? ManifestData { get; private set; }

    public string? LastError { get; private set; }

    public void DownloadManifest()
    {
        PanelWasOpenAtStart = PanelOpenCheck?.Invoke() ?? false;
        Begin();
    }

    public void ReportUnreadable(string reason)
    {
        LastError = reason;
        Begin();
    }

    private void Begin()
    {
        Attempts++;
        doneAtFrame = Time.FrameCount + Frames;
        // The corrupt bytes serve one attempt and are then cleared, so the next attempt writes the
        // proper manifest again.
        var bytes = CorruptOnce ?? content();
        CorruptOnce = null;
        File.WriteAllBytes(path, bytes);
        ManifestData = new AppManifestInfo.ApplicationManifest(path);
    }
}

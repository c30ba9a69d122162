using System.Collections;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// Fetches "manifest.bin" afresh at every start (never from the cache), shows its progress, and retries every
/// 2 seconds without end until a manifest that reads arrives.
/// </summary>
public class AppManifestHandler : Component
{
    public const string ManifestFileName = ContentAddress.ManifestFileName;
    public const float RetryWaitSeconds = 2f;
    public const float SlowDownloadSeconds = 5f;
    public const float ManifestSmoothingInterval = 0.1f;

    /// <summary>Gives the address of "manifest.bin"; the edition sets it.</summary>
    public AppManifestInfo? appManifest;
    public IStatsTextPart? slowDownloadMessage;
    public DownloadStats? downloadStats;

    /// <summary>The download manager to use; the shared instance when not set.</summary>
    public ObjectDownloader? downloader;

    private float downloadStartTime;
    private string? slowMessageBaseText;
    private Routine? manifestRoutine;

    public bool IsDone { get; private set; }

    public AppManifestInfo.ApplicationManifest? ManifestData { get; private set; }

    /// <summary>The catalogue read from <see cref="ManifestData"/> when the download finished.</summary>
    public ArCategory[]? Categories { get; private set; }

    /// <summary>Why the last attempt failed, null while none has; shown on the slow-download line.</summary>
    public string? LastFailure { get; private set; }

    public int Attempts { get; private set; }

    public void DownloadManifest()
    {
        IsDone = false;
        LastFailure = null;
        if (slowDownloadMessage is not null) slowDownloadMessage.Visible = false;
        downloadStartTime = Time.RealtimeSinceStartup;
        if (manifestRoutine is not null) StopRoutine(manifestRoutine);
        ReleaseDownload();
        manifestRoutine = StartRoutine(ManifestRoutine(-1f));
    }

    protected override void OnDestroy() => ReleaseDownload();

    private string? heldUrl;

    private void ReleaseDownload()
    {
        if (heldUrl is null) return;
        Downloader?.TryDispose(heldUrl, this, false);
        heldUrl = null;
    }

    private ObjectDownloader? Downloader => downloader ?? ObjectDownloader.Instance;

    private string ManifestUrl => appManifest?.manifestUrl ?? string.Empty;

    private IEnumerator ManifestRoutine(float waitTime)
    {
        if (waitTime > 0) yield return new WaitForSecondsRealtime(waitTime);
        downloadStats?.Reset(ManifestSmoothingInterval);

        var manager = Downloader;
        if (manager is null)
        {
            Retry("no download manager is running");
            yield break;
        }
        Attempts++;
        var manifestUrl = ManifestUrl;
        var download = manager.DownloadFile(manifestUrl, null, null, ManifestFileName, -1, this);
        if (download is null)
        {
            var why = string.IsNullOrEmpty(manifestUrl) ? "no manifest address is set" : "the manifest address is already used by another download";
            Log.Error("Could not download manifest file - " + why + " retrying in 2 seconds");
            Retry(why);
            yield break;
        }
        heldUrl = manifestUrl;

        while (true)
        {
            if (slowDownloadMessage is { Visible: false } && Time.RealtimeSinceStartup - downloadStartTime >= SlowDownloadSeconds)
                slowDownloadMessage.Visible = true;
            downloadStats?.UpdateStats((ulong)Math.Max(0, download.DownloadedBytes), download.DownloadSize);

            switch (download.DownloadState)
            {
                case ObjectDownloader.ObjectDownload.DownloadStatus.Finished:
                {
                    var manifest = new AppManifestInfo.ApplicationManifest(download.DownloadedFilePath!);
                    ReleaseDownload();
                    var failure = TryRead(manifest, out var categories);
                    if (failure is not null)
                    {
                        // A manifest that does not read is no better than one that did not arrive.
                        Log.Error("Could not read manifest file - " + failure + " retrying in 2 seconds");
                        Retry(failure);
                        yield break;
                    }
                    ManifestData = manifest;
                    Categories = categories;
                    // Resource addresses in a manifest may be relative to the manifest itself.
                    if (Uri.TryCreate(manifestUrl, UriKind.Absolute, out var manifestAddress)) manager.ContentBaseAddress = manifestAddress;
                    LastFailure = null;
                    IsDone = true;
                    manifestRoutine = null;
                    yield break;
                }
                case ObjectDownloader.ObjectDownload.DownloadStatus.RecoverableError:
                case ObjectDownloader.ObjectDownload.DownloadStatus.UnrecoverableError:
                {
                    var error = download.Error;
                    Log.Error("Could not download manifest file - " + error + " retrying in 2 seconds");
                    ReleaseDownload();
                    Retry(error ?? "unknown error");
                    yield break;
                }
            }
            yield return null;
        }
    }

    private void Retry(string reason)
    {
        LastFailure = reason;
        ShowReason(reason);
        manifestRoutine = StartRoutine(ManifestRoutine(RetryWaitSeconds));
    }

    private void ShowReason(string reason)
    {
        if (slowDownloadMessage is null) return;
        slowMessageBaseText ??= slowDownloadMessage.Text;
        slowDownloadMessage.Text = string.IsNullOrEmpty(slowMessageBaseText) ? reason : slowMessageBaseText + "\n" + reason;
    }

    private static string? TryRead(AppManifestInfo.ApplicationManifest manifest, out ArCategory[]? categories)
    {
        categories = null;
        try
        {
            categories = manifest.ReadFromBinary();
            return categories is null ? "the downloaded manifest file is missing" : null;
        }
        catch (Exception e) when (e is ManifestFormatException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return e.Message;
        }
    }
}

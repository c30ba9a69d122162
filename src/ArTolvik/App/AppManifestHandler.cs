using System.Collections;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// Fetches "manifest.bin" afresh at every start, shows its progress, and retries every 2 seconds without end
/// until a manifest that reads arrives. When the first attempt fails and a previous start left a manifest that
/// reads, the catalogue opens from that copy at once (<see cref="IsOffline"/>) while the retries go on in the
/// background; the fresh manifest replaces it when it arrives (<see cref="ManifestVersion"/>).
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

    /// <summary>True while the catalogue comes from the copy a previous start left, because no fresh one arrived yet.</summary>
    public bool IsOffline { get; private set; }

    /// <summary>Counts the manifests handed out: 1 for the first (fresh or offline), more when a fresh one replaced the offline copy.</summary>
    public int ManifestVersion { get; private set; }

    public void DownloadManifest()
    {
        IsDone = false;
        IsOffline = false;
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
                    var replacing = IsOffline;
                    Accept(manifest, categories, manager);
                    if (categories is not null) CoverDownloadHandler.SweepCoversNoItemNames(categories);
                    LastFailure = null;
                    IsOffline = false;
                    IsDone = true;
                    manifestRoutine = null;
                    if (replacing) Log.Info("fresh manifest downloaded; it replaces the copy saved on this device");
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

    private void Accept(AppManifestInfo.ApplicationManifest manifest, ArCategory[]? categories, ObjectDownloader manager)
    {
        ManifestData = manifest;
        Categories = categories;
        ManifestVersion++;
        // Resource addresses in a manifest may be relative to the manifest itself.
        if (Uri.TryCreate(ManifestUrl, UriKind.Absolute, out var manifestAddress)) manager.ContentBaseAddress = manifestAddress;
    }

    private void Retry(string reason)
    {
        LastFailure = reason;
        ShowReason(reason);
        if (!IsDone) TryOpenOffline();
        manifestRoutine = StartRoutine(ManifestRoutine(RetryWaitSeconds));
    }

    /// <summary>
    /// After a failed attempt: the manifest a previous start left in the cache, when it reads, opens the
    /// catalogue now; the retries continue and a fresh manifest replaces it.
    /// </summary>
    private void TryOpenOffline()
    {
        var manager = Downloader;
        if (manager is null) return;
        var path = CustomCache.GetPath(ManifestFileName, null);
        if (path is null) return;
        // A copy of the file, so the next download may replace the cached one while this catalogue is in use.
        var copy = Path.Combine(Path.GetDirectoryName(path)!, "manifest.offline.bin");
        try
        {
            File.Copy(path, copy, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("saved manifest could not be copied for an offline start: " + e.Message);
            return;
        }
        var manifest = new AppManifestInfo.ApplicationManifest(copy);
        if (TryRead(manifest, out var categories) is { } failure)
        {
            Log.Warning("saved manifest cannot be read, no offline start: " + failure);
            return;
        }
        Log.Warning("manifest could not be downloaded; the catalogue opens from the copy saved on this device and the download keeps trying");
        Accept(manifest, categories, manager);
        IsOffline = true;
        IsDone = true;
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

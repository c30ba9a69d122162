using System.Collections;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;

namespace ArTolvik.Video;

/// <summary>
/// A video of AR content. On a handler's object it downloads its clip when the handler asks; with playback on it
/// creates a player in place of its viewport and feeds it the clip of the downloader with the same id above it.
/// </summary>
public class VideoPlayerDownloader : Component
{
    public delegate void VideoAvailable(VideoClip clip);

    /// <summary>How long a finished download may take to open its bundle before the video counts as failed.</summary>
    public const float BundleWaitSeconds = 10f;

    public string ItemId = string.Empty;
    public GameObject? viewport;
    public bool initializePlayback = true;
    public Color playButtonColor = Color.White;
    public int previewFrame = 1;
    public VideoPlayerHandler.RenderMode videoRenderMode = VideoPlayerHandler.RenderMode.GreenScreen;
    public ResourceDownloadInfo? downloadInfo;
    public VideoPlayerHandler? playerHandler;
    public VideoClip? downloadedClip;
    public Routine? downloadRoutine;


    public ObjectDownloader.AssetBundleDownload? DlObj { get; private set; }

    public bool Downloading { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>The download ended without a clip; it neither finishes nor keeps downloading.</summary>
    public bool Failed { get; private set; }

    public string? LastError { get; private set; }

    public long DownloadedBytes => DlObj?.DownloadedBytes ?? 0;

    /// <summary>Raised once the clip is loaded from its bundle; the player of the same video waits for it.</summary>
    public event VideoAvailable? videoBecameAvailable;

    private VideoPlayerDownloader? source;

    protected override void Awake()
    {
        if (!initializePlayback) return;
        var parent = viewport?.Transform.Parent ?? Transform;
        playerHandler = VideoPlayerHandler.CreateTemplate(parent);
        if (viewport is not null && !viewport.IsDestroyed)
        {
            var pt = playerHandler.Transform;
            pt.LocalScale = viewport.Transform.LocalScale;
            pt.Rotation = viewport.Transform.Rotation;
            pt.Position = viewport.Transform.Position;
        }
        playerHandler.Initialize(videoOnDisk: true, playButtonColor, videoRenderMode);
        viewport?.SetActive(false);

        // The player is fed when the clip arrives, without polling each frame while the page waits for it.
        source = FindSource();
        if (source is null) return;
        if (source.downloadedClip is { } ready) Feed(ready);
        else source.videoBecameAvailable += Feed;
    }

    private void Feed(VideoClip clip)
    {
        if (source is not null) source.videoBecameAvailable -= Feed;
        if (playerHandler is null || playerHandler.IsDestroyed) return;
        playerHandler.PrepareVideo(clip, previewFrame);
    }

    /// <summary>The clip this video shows, once it is there (downloaded here or by the downloader above that fetches it).</summary>
    public VideoClip? AvailableClip => downloadedClip ?? FindSource()?.downloadedClip;

    private VideoPlayerDownloader? FindSource()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var other in t.GameObject.GetComponents<VideoPlayerDownloader>())
                if (!ReferenceEquals(other, this) && string.Equals(other.ItemId, ItemId, StringComparison.Ordinal))
                    return other;
        return null;
    }

    public void InitializeDownloadInfo(ArCategoryItem catItem) =>
        downloadInfo = string.IsNullOrEmpty(ItemId) ? null : catItem.resourceHandler.TryGetResource(ItemId);

    public void DownloadVideo()
    {
        if (downloadRoutine is { IsRunning: true })
        {
            Log.Warning("video already downloading " + ItemId);
            return;
        }
        var routine = StartRoutine(Download());
        downloadRoutine = routine.IsRunning ? routine : null;
    }

    private IEnumerator Download()
    {
        Downloading = true;
        Finished = false;
        Failed = false;
        LastError = null;
        DlObj = ObjectDownloader.Instance?.DownloadAssetBundle(downloadInfo, this, ObjectDownloader.VideoFolder, false);
        if (DlObj is null)
        {
            Fail("unrecoverable error found: no download - - for video: " + ItemId, "the download could not be started");
            yield break;
        }
        while (true)
        {
            var state = DlObj.DownloadState;
            if (state == ObjectDownloader.ObjectDownload.DownloadStatus.Finished) break;
            if (state == ObjectDownloader.ObjectDownload.DownloadStatus.Downloading)
            {
                yield return null;
                continue;
            }
            if (state == ObjectDownloader.ObjectDownload.DownloadStatus.RecoverableError)
            {
                var error = DlObj.Error;
                if (DlObj.SendRequest())
                    Log.Warning(string.Format("recoverable error found: {0} - - retry download for video: {1}", error, ItemId));
                yield return null;
                continue;
            }
            var failed = DlObj;
            Fail(string.Format("unrecoverable error found: {0} - - for video: {1}", failed.Error, ItemId), failed.Error ?? "unrecoverable error");
            ObjectDownloader.Instance?.TryDispose(failed.Url, this, true);
            yield break;
        }

        // The wait for the bundle is bounded: a bundle that never opens must not keep the page waiting for ever.
        var deadline = Time.RealtimeSinceStartup + BundleWaitSeconds;
        AssetBundle? bundle;
        while ((bundle = DlObj.Bundle) is null)
        {
            if (Time.RealtimeSinceStartup > deadline || DlObj.DownloadState != ObjectDownloader.ObjectDownload.DownloadStatus.Finished)
            {
                Fail("video bundle of " + ItemId + " could not be opened", "the video bundle could not be opened");
                yield break;
            }
            yield return null;
        }

        VideoClip? clip = null;
        if (!bundle.IsUnloaded && bundle.Contains(ItemId))
        {
            var request = bundle.LoadAssetAsync(ItemId);
            yield return request;
            clip = request.Asset?.Object as VideoClip;
        }
        downloadRoutine = null;
        if (clip is null)
        {
            Fail("video clip is null", "the video bundle holds no clip " + ItemId);
            yield break;
        }
        downloadedClip = clip;
        Log.Info("finished downloading video: " + ItemId);
        Finished = true;
        Downloading = false;
        videoBecameAvailable?.Invoke(clip);
    }

    private void Fail(string logLine, string error)
    {
        Log.Error(logLine);
        LastError = error;
        Failed = true;
        Finished = false;
        Downloading = false;
        downloadRoutine = null;
    }

    public void ForwardPlayCommand() => playerHandler?.Play();

    public void ForwardPauseCommand() => playerHandler?.Pause();

    protected override void OnDestroy()
    {
        if (source is not null) source.videoBecameAvailable -= Feed;
        if (downloadInfo is null) return;
        if (downloadRoutine is { IsRunning: true }) StopRoutine(downloadRoutine);
        var incomplete = DlObj is not null && !DlObj.Downloaded;
        ObjectDownloader.Instance?.TryDispose(downloadInfo.Url, this, true);
        if (incomplete && VideoCache.IsValidAssetName(ItemId)) VideoCache.DeleteFile(ItemId);
    }
}

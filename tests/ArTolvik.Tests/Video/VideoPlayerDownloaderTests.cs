/*
 * Follows a page's video from the download request to a finished or failed state, and checks two
 * neighbours of it: the pager that switches between videos and the player that a viewport gets.
 * Build registers a bundle for an item, puts the downloader and the object handler on one page
 * object and gives the handler its download info, which has to happen before DownloadVideos. The
 * download tests then step the fixture until the state changes and compare what the downloader and
 * the handler report. The last two tests need no download and build their own objects.
 */
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Tests.Download;
using ArTolvik.Tests.Store;
using ArTolvik.Video;

namespace ArTolvik.Tests.Video;

public sealed class VideoPlayerDownloaderTests : IDisposable
{
    private readonly DownloadFixture f = new();
    private readonly StoreContent content = new();

    public void Dispose()
    {
        content.Dispose();
        f.Dispose();
    }

    /// <summary>
    /// A null bundle makes the request end in a 404, while other bytes are served as they are. No
    /// viewport is set, so these tests look at download state and not at a player.
    /// </summary>
    private (ArObjectHandler Handler, VideoPlayerDownloader Video) Build(byte[]? clipBundle)
    {
        var item = new ArCategoryItem { Name = "Vid" };
        content.Add(item, "clip1", clipBundle, size: 10);
        var go = new GameObject("Page");
        go.AddComponent<CustomTrackEvents>();
        var video = go.AddComponent<VideoPlayerDownloader>();
        video.ItemId = "clip1";
        video.initializePlayback = false;
        var handler = go.AddComponent<ArObjectHandler>();
        handler.InitializeDownloadInfo(item);
        return (handler, video);
    }

    [Fact]
    public void AClipArrivesAndFinishesTheHandlersVideos()
    {
        // The three bytes are no playable video: finishing means that the clip was taken out of
        // its bundle, not that it can be decoded.
        var clip = new AssetBundleWriter("clip1").Add("clip1", BundleAssetType.VideoClip, new byte[] { 1, 2, 3 }, ".avi").ToBytes();
        var (handler, video) = Build(clip);
        Assert.Single(handler.DownloadVideos());
        Assert.True(handler.VideosDownloading());
        Assert.True(f.StepUntil(() => video.Finished));
        Assert.NotNull(video.downloadedClip);
        Assert.False(video.Downloading);
        Assert.True(handler.VideoDownloadsFinished());
    }

    [Theory]
    [InlineData(true, "video clip is null")]
    [InlineData(false, "unrecoverable error found: HTTP/1.1 404 Not Found - - for video: clip1")]
    public void AMissingClipOrAFailedDownloadIsAFailureNotAFinishOrEndlessDownload(bool serveEmptyBundle, string logged)
    {
        // The first case serves a bundle that opens but holds no clip named clip1; the second
        // serves nothing, so the request itself fails.
        var body = serveEmptyBundle ? new AssetBundleWriter("clip1").AddText("other", "x").ToBytes() : null;
        var (handler, video) = Build(body);
        handler.DownloadVideos();
        Assert.True(f.StepUntil(() => !video.Downloading));
        Assert.True(video.Failed);
        Assert.False(video.Finished);
        // A failure must also end the handler's downloading state, or code waiting for it to clear
        // would wait without end.
        Assert.False(handler.VideosDownloading());
        Assert.True(handler.HasFailedDownload);
        Assert.True(f.LogSink.Contains(logged));
    }

    [Fact]
    public void ABundleThatNeverOpensEndsAsAFailureWithinTheBoundedWait()
    {
        var (handler, video) = Build(TestBundles.Noise(2000));
        handler.DownloadVideos();
        // The larger time step gets through the bounded wait in fewer steps.
        Assert.True(f.StepUntil(() => !video.Downloading, dt: 0.25f));
        Assert.True(video.Failed);
        Assert.False(video.Finished);
        Assert.Null(video.downloadedClip);
    }

    [Fact]
    public void ASecondDownloadWhileOneRunsIsOnlyWarned()
    {
        var (_, video) = Build(new AssetBundleWriter("clip1").Add("clip1", BundleAssetType.VideoClip, new byte[] { 1 }, ".avi").ToBytes());
        video.DownloadVideo();
        // The second call neither throws nor queues another request, so there is still one
        // download object.
        video.DownloadVideo();
        Assert.True(f.LogSink.Contains("video already downloading clip1"));
        Assert.Single(f.Downloader.downloadObjects);
    }

    [Fact]
    public void ScrollVideoWrapsBothWays()
    {
        var pager = new GameObject("pager").AddComponent<ScrollVideo>();
        pager.Videos = Enumerable.Range(0, 3).Select(i => new GameObject("v" + i)).ToList();
        // The first step is what applies the starting state, with only the video at index 0
        // active.
        f.Host.Step();
        Assert.Equal(new[] { true, false, false }, pager.Videos.Select(v => v.ActiveSelf));
        // Going back from index 0 wraps to 2, the last of three; going on from 2 wraps to 0 again.
        pager.PreviousScreen();
        Assert.Equal(2, pager.ActivedVideoIndex);
        pager.NextScreen();
        Assert.Equal(new[] { true, false, false }, pager.Videos.Select(v => v.ActiveSelf));
    }

    [Fact]
    public void APlayerPausesWhenItsPageIsLost()
    {
        var page = new GameObject("Page");
        var events = page.AddComponent<CustomTrackEvents>();
        var viewport = new GameObject("Viewport");
        viewport.Transform.SetParent(page.Transform);
        // ItemId and viewport are set before the component is attached, because attaching it
        // already hides the viewport and creates the player; the checks below run without a host
        // step.
        var d = new VideoPlayerDownloader { ItemId = "clip1", viewport = viewport };
        viewport.AddComponent(d);
        Assert.False(viewport.ActiveSelf);
        var player = d.playerHandler!;
        // The player hangs on the page next to the viewport, so the inactive viewport does not
        // hide it.
        Assert.Same(page.Transform, player.Transform.Parent);
        // The icon is hidden by hand as it would be during play. No clip is loaded, so its return
        // is the sign that losing the page reached the player.
        player.playIcon!.SetActive(false);
        events.OnTrackingLost();
        Assert.True(player.playIcon.ActiveSelf);
    }
}

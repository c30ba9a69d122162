/*
 * Follows one catalogue item from the manifest through its bundle and cover, using a running
 * content host and a real download manager. The steps share one test because each needs the result
 * of the one before: the manifest supplies the item, the item supplies the download info, and the
 * first bundle download fills the cache. The last part asks for the same bundle again and compares
 * request counts to show that the server was not contacted.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Download;
using ArTolvik.Platform;
using static ArTolvik.Download.ObjectDownloader.ObjectDownload;

namespace ArTolvik.Tests.Download;

/// <summary>The demo catalogue on the content server, fetched the way the app does at start and on a store page.</summary>
public sealed class DemoContentEndToEndTests : IDisposable
{
    private readonly string contentFolder = Directory.CreateTempSubdirectory("artolvik-demo").FullName;
    private readonly DemoContentHost content;
    private readonly DownloadFixture f = new();

    public DemoContentEndToEndTests() => content = DemoContentHost.Start(contentFolder);

    public void Dispose()
    {
        // The fixture goes first so that its downloads end before the host stops; the folder is
        // deleted once nothing serves from it.
        f.Dispose();
        content.Dispose();
        Directory.Delete(contentFolder, true);
    }

    [Fact]
    public void Manifest_content_bundle_and_cover_arrive_and_the_bundle_comes_from_the_cache_the_second_time()
    {
        var manifest = new GameObject("manifest").AddComponent<AppManifestHandler>();
        manifest.appManifest = new AppManifestInfo { manifestUrl = content.ManifestUrl("ARTolvik") };
        f.Host.Step();
        manifest.DownloadManifest();
        Assert.True(f.StepUntil(() => manifest.IsDone));
        var item = manifest.Categories!.SelectMany(c => c.items).First();

        var info = item.resourceHandler.GetResource(item.HandlerPrefabName)!;
        var bundle = f.Downloader.DownloadAssetBundle(info, this, ObjectDownloader.HandlersFolder, true)!;
        Assert.True(f.StepUntil(() => bundle.DownloadState != DownloadStatus.Downloading));
        Assert.Equal(DownloadStatus.Finished, bundle.DownloadState);
        Assert.Contains(item.HandlerPrefabName, bundle.Bundle!.GetAllAssetNames());
        Assert.Equal(info.ContentLength, bundle.DownloadedBytes);
        // Releasing the first download makes the later call start anew, so its result has to come
        // from the cache.
        f.Downloader.TryDispose(info.Url, this, true);

        var cover = new CoverDownloadHandler(item, null);
        Assert.True(f.StepUntil(() =>
        {
            cover.ProcessState();
            return cover.CoverTexture is not null;
        }));
        cover.Dispose();

        // Counted after the cover has arrived, so its requests do not blur the comparison.
        var requests = content.Server.RequestCount;
        var again = f.Downloader.DownloadAssetBundle(info, this, ObjectDownloader.HandlersFolder, true)!;
        // No frame is stepped in between: a cache hit is finished as soon as the call returns.
        Assert.Equal(DownloadStatus.Finished, again.DownloadState);
        Assert.Equal(requests, content.Server.RequestCount);
        f.Host.Step();
        Assert.True(item.HasCachedResources(CustomCache.Index));
    }
}

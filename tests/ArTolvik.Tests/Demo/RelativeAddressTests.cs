/*
 * Serves the built demo from a local content server and downloads a manifest, a cover and two
 * bundles through the app's own handlers. The manifest comes first, because its address is the
 * base for the relative ones inside it. Each downloaded object is released again, and the test
 * ends by checking that the downloader holds nothing.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Server;
using ArTolvik.Download;
using ArTolvik.Tests.Download;
using static ArTolvik.Download.ObjectDownloader.ObjectDownload;

namespace ArTolvik.Tests.Demo;

/// <summary>
/// A catalogue folder built with addresses relative to its manifests, served as it is by a plain static server:
/// the app reads every address against the manifest's own.
/// </summary>
public sealed class RelativeAddressTests : IClassFixture<BuiltDemoFolder>, IDisposable
{
    private readonly DownloadFixture f = new();
    private readonly ContentServer server;

    public RelativeAddressTests(BuiltDemoFolder demo) => server = ContentServer.Start(demo.Site);

    /// <summary>
    /// The download side is shut down before the server it talks to.
    /// </summary>
    public void Dispose()
    {
        f.Dispose();
        server.Dispose();
    }

    [Fact]
    public void Covers_content_and_models_arrive_from_a_folder_published_with_relative_addresses()
    {
        var manifest = new Platform.GameObject("manifest").AddComponent<AppManifestHandler>();
        manifest.appManifest = new AppManifestInfo { manifestUrl = server.Url(ContentAddress.ManifestPath("ARTolvikKids")) };
        f.Host.Step();
        manifest.DownloadManifest();
        Assert.True(f.StepUntil(() => manifest.IsDone));
        var item = manifest.Categories!.SelectMany(c => c.items).First();
        var coverInfo = item.resourceHandler.GetResource(item.CategoryCoverId)!;
        // Guards the premise: with absolute addresses the rest would pass without resolving
        // anything.
        Assert.False(Uri.IsWellFormedUriString(coverInfo.Url, UriKind.Absolute), "the demo should be built with relative addresses here");

        var cover = new CoverDownloadHandler(item, null);
        Assert.True(f.StepUntil(() =>
        {
            // The handler advances only when its state is processed, so this runs on each poll
            // until the texture is there.
            cover.ProcessState();
            return cover.CoverTexture is not null;
        }));
        cover.Dispose();

        // Takes the item's content bundle and the first resource whose name contains "_Prefab", so
        // both kinds go through the same address handling.
        foreach (var name in new[] { item.HandlerPrefabName, item.resourceHandler.ResourceNames.First(n => n.Contains("_Prefab", StringComparison.Ordinal)) })
        {
            var info = item.resourceHandler.GetResource(name)!;
            var bundle = f.Downloader.DownloadAssetBundle(info, this, ObjectDownloader.HandlersFolder, true)!;
            // The download carries the full address under the edition's folder, although the
            // manifest entry holds only the relative part.
            Assert.StartsWith(server.BaseUrl + "ARTolvikKids/", bundle.Url);
            Assert.True(f.StepUntil(() => bundle.DownloadState != DownloadStatus.Downloading));
            Assert.Equal(DownloadStatus.Finished, bundle.DownloadState);
            Assert.True(bundle.Bundle!.Contains(name));
            // Released by the address the caller knows, relative as it is in the manifest.
            f.Downloader.TryDispose(info.Url, this, true);
        }
        // Also covers the cover's download, whose reference was given back when its handler was
        // disposed.
        Assert.Empty(f.Downloader.downloadObjects);
    }
}

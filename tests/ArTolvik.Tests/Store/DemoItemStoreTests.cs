/*
 * Takes one demo item from the catalogue through the store page: download, start, and the later
 * download of a page when it is tracked. The constructor builds the site on disk and serves it
 * locally; the test then opens the item and steps the fixture until the page allows a start or
 * reports an error. The two handlers picked out differ in when they fetch their model.
 */
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Server;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;
using ArTolvik.Screens;
using ArTolvik.Tests.Download;
using ArTolvik.Video;

namespace ArTolvik.Tests.Store;

/// <summary>The store page on the real demo catalogue, served by the content server.</summary>
public sealed class DemoItemStoreTests : IDisposable
{
    // Built once per machine and reused: the builder rewrites only what changed (the addresses in the manifests).
    private static readonly string Cache = Path.Combine(Path.GetTempPath(), "artolvik-tests-demo");

    private readonly DownloadFixture f = new();
    private readonly ContentServer server;
    private readonly ArCategory[] categories;

    public DemoItemStoreTests()
    {
        var site = Path.Combine(Cache, "site");
        Directory.CreateDirectory(site);
        // The server has to start before the build, because the builder writes the server's base
        // address into the manifests.
        server = ContentServer.Start(site);
        var sources = Path.Combine(Cache, "sources");
        DemoCatalogue.ExtractSources(sources);
        new DemoCatalogueBuilder(sources, site, server.BaseUrl).Build();
        categories = ManifestFile.ReadFile(Path.Combine(site, ContentAddress.ManifestPath("ARTolvik")));
        ArContentTypes.Registry.Register<BoxCollider>();
        MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Tracker;
    }

    public void Dispose()
    {
        server.Dispose();
        f.Dispose();
    }

    [Fact]
    public void AnItemWithAVideoAndAnOnTrackPageDownloadsAndStarts()
    {
        var item = categories.SelectMany(c => c.items).Single(i => i.Name == "CastelloIncantato");
        var host = new GameObject("host").AddComponent<ArContentHost>();
        host.arObjectsRoot = new GameObject("ArObjects").Transform;
        var store = new GameObject("store").AddComponent<ArCategoryItemStore>();
        store.arContentHost = host;

        store.SetItemStore(item);
        // Waiting for an error as well ends the loop early on a failed download, and the next
        // assertion then shows the error text instead of a bare timeout.
        Assert.True(f.StepUntil(() => store.StartEnabled || store.ErrorText is not null, realTimeoutSeconds: 20));
        Assert.Null(store.ErrorText);
        Assert.NotNull(store.MenuTextures);
        // Single also checks that the item has exactly one handler of each kind; a second one
        // would throw.
        var manual = store.handlers.Single(h => h.objectDownloadMethod == ArObjectHandler.ObjectDownloadMethod.Manual);
        var onTrack = store.handlers.Single(h => h.objectDownloadMethod == ArObjectHandler.ObjectDownloadMethod.OnTrackFound);
        Assert.True(manual.HasFinishedDownload);
        // The castle's first page has its video in Italian and in English: both are fetched with the page.
        Assert.Equal(2, manual.videos.Count);
        Assert.All(manual.videos, v => Assert.NotNull(v.downloadedClip));
        var player = manual.GetComponentInChildren<VideoPlayerHandler>(includeInactive: true);
        Assert.NotNull(player);

        store.StartArClicked(0);
        Assert.NotNull(manual.target);
        // Starting AR shows the model that is already downloaded. The other page has no target
        // until its tracking event starts the download, which needs more steps to finish.
        Assert.Null(onTrack.target);
        onTrack.TrackEvents!.OnTrackingFound();
        Assert.True(f.StepUntil(() => onTrack.target is not null, realTimeoutSeconds: 20));
    }
}

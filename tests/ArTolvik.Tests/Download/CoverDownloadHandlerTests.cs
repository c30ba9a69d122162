/*
 * Drives CoverDownloadHandler against a loopback server and checks when a cover is fetched,
 * shared, dropped and swept from the cache. The handler works as a state machine that moves on
 * when ProcessState is called, so tests either call it directly or let Run call it while the host
 * steps. Two things are watched throughout: the server's hit count, which separates a download
 * from a cache read, and the downloader's object table, which must be empty once all references
 * are returned.
 */
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Download;

public sealed class CoverDownloadHandlerTests : IAsyncLifetime
{
    private readonly DownloadFixture f = new();
    private LoopbackServer server = null!;

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    /// <summary>
    /// The download fixture goes first, so nothing is still using the server when it stops.
    /// </summary>
    public async Task DisposeAsync()
    {
        f.Dispose();
        await server.DisposeAsync();
    }

    private sealed class Row(string name) : IUIVisibility
    {
        /// <summary>
        /// A plain mutable field, so a test can scroll the row in or out of view between two calls
        /// of ProcessState.
        /// </summary>
        public bool Visible = true;
        public bool IsVisible() => Visible;
        public string VisibilityItemName => name;
    }

    /// <summary>
    /// Serves a 5 by 3 cover bundle and enters it in the item under its cover id. The bundle name
    /// is the lower-cased item name plus "cover", so "Dino" gives "dinocover", in the served body
    /// and in the entry alike.
    /// </summary>
    private ArCategoryItem ItemWithCover(string name, string path)
    {
        var body = TestBundles.Cover(name.ToLowerInvariant() + "cover", 5, 3);
        server.Serve(path, body);
        var item = new ArCategoryItem { Name = name };
        item.resourceHandler.AddAssetBundleResource(item.CategoryCoverId, name.ToLowerInvariant() + "cover", server.Url(path), "c1", body.Length);
        return item;
    }

    /// <summary>
    /// Processes the handler's state before each test of the condition, so the condition sees the
    /// state just reached. The result tells whether it was met.
    /// </summary>
    private bool Run(CoverDownloadHandler h, Func<bool> until) => f.StepUntil(() =>
    {
        h.ProcessState();
        return until();
    });

    [Fact]
    public void A_visible_row_loads_its_cover_and_drops_it_when_scrolled_away_then_reloads_from_the_cache()
    {
        var item = ItemWithCover("Dino", "/dino-cover");
        var row = new Row("Dino");
        var handler = new CoverDownloadHandler(item, row);
        Assert.True(Run(handler, () => handler.CoverTexture is not null));
        var texture = handler.CoverTexture!;
        Assert.Equal((5, 3), (texture.Width, texture.Height));

        row.Visible = false;
        // A single call without a host step is enough to drop the texture and release the
        // download.
        handler.ProcessState();
        Assert.Null(handler.CoverTexture);
        Assert.True(texture.IsUnloaded);
        Assert.Empty(f.Downloader.downloadObjects);

        row.Visible = true;
        Assert.True(Run(handler, () => handler.CoverTexture is not null));
        // Still one hit after the second load, so the cover came back from the cache and not from
        // the server.
        Assert.Equal(1, server.Hits("/dino-cover"));
    }

    [Fact]
    public void A_cover_whose_bundle_was_unloaded_no_longer_hands_out_its_texture()
    {
        var item = ItemWithCover("Moon", "/moon-cover");
        var handler = new CoverDownloadHandler(item, null);
        Assert.True(Run(handler, () => handler.CoverTexture is not null));
        var download = (ObjectDownloader.AssetBundleDownload)f.Downloader.downloadObjects.Values.Single().DownloadObj;
        // Unloads the bundle behind the handler's back, as another owner could. The handler has to
        // notice, because a texture from an unloaded bundle can no longer be used.
        download.Bundle!.Unload(true);
        Assert.Null(handler.CoverTexture);
        handler.Dispose();
    }

    [Fact]
    public void A_cover_published_as_a_plain_picture_is_decoded_and_released_with_the_cover()
    {
        var picture = new ArTolvik.Platform.Assets.Texture2D(6, 2);
        var png = picture.EncodeToPng();
        server.Serve("/plain.png", png, "image/png");
        var item = new ArCategoryItem { Name = "Plain" };
        // Registered as a plain resource, not a bundle, so the handler has to decode the PNG
        // itself. That texture belongs to no bundle, which is why disposing the handler must
        // unload it.
        item.resourceHandler.AddResource(item.CategoryCoverId, server.Url("/plain.png"), "p1", png.Length);
        var handler = new CoverDownloadHandler(item, null);
        Assert.True(Run(handler, () => handler.CoverTexture is not null));
        var texture = handler.CoverTexture!;
        Assert.Equal((6, 2), (texture.Width, texture.Height));
        handler.Dispose();
        Assert.True(texture.IsUnloaded);
        Assert.Empty(f.Downloader.downloadObjects);
    }

    [Fact]
    public void A_hidden_row_downloads_nothing()
    {
        var item = ItemWithCover("Hidden", "/hidden-cover");
        var handler = new CoverDownloadHandler(item, new Row("Hidden") { Visible = false });
        // Several rounds give a wrongly started download time to reach the server before the hits
        // are counted.
        for (var i = 0; i < 5; i++)
        {
            handler.ProcessState();
            f.Host.Step();
        }
        Assert.Equal(0, server.Hits("/hidden-cover"));
        // This is the name of the handler's state, not of the item, which merely shares the word
        // here.
        Assert.Equal("Hidden", handler.StateName);
    }

    /// <summary>
    /// Both handlers start without a visibility source, which lets them load at once. Disposing the
    /// first must leave the texture to the second; the download goes away with the last reference.
    /// </summary>
    [Fact]
    public void Two_rows_share_one_download_and_each_gives_up_its_own_reference()
    {
        var item = ItemWithCover("Twin", "/twin-cover");
        var a = new CoverDownloadHandler(item, null);
        var b = new CoverDownloadHandler(item, null);
        Assert.True(f.StepUntil(() =>
        {
            a.ProcessState();
            b.ProcessState();
            return a.CoverTexture is not null && b.CoverTexture is not null;
        }));
        Assert.Equal(1, server.Hits("/twin-cover"));
        a.Dispose();
        Assert.Null(a.CoverTexture);
        Assert.NotNull(b.CoverTexture);
        b.Dispose();
        Assert.Null(b.CoverTexture);
        Assert.Empty(f.Downloader.downloadObjects);
    }

    /// <summary>
    /// The row survives repeated processing with no texture, and the lookup failure is logged as an
    /// error under the cover id, here "Bare_Copertina".
    /// </summary>
    [Fact]
    public void An_item_without_a_cover_entry_does_not_crash_its_row()
    {
        var handler = new CoverDownloadHandler(new ArCategoryItem { Name = "Bare" }, new Row("Bare"));
        for (var i = 0; i < 3; i++) handler.ProcessState();
        Assert.False(handler.HasCoverResource);
        Assert.Null(handler.CoverTexture);
        handler.Dispose();
        Assert.True(f.LogSink.Contains("Bare_Copertina", LogLevel.Error));
    }

    [Fact]
    public void A_cover_that_fails_for_good_is_logged_and_left_empty()
    {
        var item = new ArCategoryItem { Name = "Gone" };
        item.resourceHandler.AddAssetBundleResource(item.CategoryCoverId, "gonecover", server.Url("/missing"), "c1", 10);
        var handler = new CoverDownloadHandler(item, new Row("Gone"));
        // Nothing is served at this path, so the request ends in a 404. The handler then settles
        // in its idle state instead of trying forever, and its download is released.
        Assert.True(Run(handler, () => handler.StateName == "VisibleIdle"));
        Assert.Null(handler.CoverTexture);
        Assert.True(f.LogSink.Contains("unrecoverable error found: HTTP/1.1 404 Not Found - - for ar cover: Gone", LogLevel.Error));
        Assert.Empty(f.Downloader.downloadObjects);
    }

    /// <summary>
    /// A plain cover is cached under its full address and a bundled one under its bundle name, so
    /// the sweep has to recognise both kinds of key. The item without a cover entry is included to
    /// show that it does not disturb the sweep.
    /// </summary>
    [Fact]
    public void Covers_no_catalogue_item_names_any_more_are_swept_and_named_ones_stay()
    {
        var byAddress = new ArCategoryItem { Name = "Plain" };
        byAddress.resourceHandler.AddResource(byAddress.CategoryCoverId, "http://127.0.0.1:5000/covers/plain.png", "p1", 3);
        var byName = new ArCategoryItem { Name = "Named" };
        byName.resourceHandler.AddAssetBundleResource(byName.CategoryCoverId, "namedcover", "http://127.0.0.1:5000/covers/named.bundle", "n1", 3);
        var noCover = new ArCategoryItem { Name = "NoCover" };
        CustomCache.CacheResource("http://127.0.0.1:5000/covers/plain.png", "p1", ObjectDownloader.CoversFolder, [1, 2, 3]);
        CustomCache.CacheResource("namedcover", "n1", ObjectDownloader.CoversFolder, [1, 2, 3]);
        // The same cover from when the server answered on another port, and a cover of an item since removed.
        CustomCache.CacheResource("http://127.0.0.1:4000/covers/plain.png", "p1", ObjectDownloader.CoversFolder, [1, 2, 3]);
        CustomCache.CacheResource("gonecover", "g1", ObjectDownloader.CoversFolder, [1, 2, 3]);
        CustomCache.CacheResource("model", "m1", ObjectDownloader.ArObjectsFolder, [1, 2, 3]);

        var removed = CoverDownloadHandler.SweepCoversNoItemNames([new ArCategory { Name = "C", items = [byAddress, byName, noCover] }]);

        // The two removed are the copy cached under port 4000 and "gonecover". The port is part of
        // the key, so the same picture on another port counts as unnamed.
        Assert.Equal(2, removed);
        Assert.NotNull(CustomCache.GetResourcePath("http://127.0.0.1:5000/covers/plain.png", ObjectDownloader.CoversFolder));
        Assert.Equal("n1", CustomCache.GetResourceHash("namedcover", ObjectDownloader.CoversFolder));
        Assert.Null(CustomCache.GetResourcePath("http://127.0.0.1:4000/covers/plain.png", ObjectDownloader.CoversFolder));
        Assert.Null(CustomCache.GetResourceHash("gonecover", ObjectDownloader.CoversFolder));
        Assert.NotNull(CustomCache.GetResourcePath("model", ObjectDownloader.ArObjectsFolder)); // other folders are not touched
        // A cached entry takes two files, so the two covers that stay leave four files in the
        // folder. Files left behind by a swept cover would raise the count.
        Assert.Equal(2, Directory.EnumerateFiles(Path.Combine(f.CacheRoot, ObjectDownloader.CoversFolder)).Count() / 2);
    }
}

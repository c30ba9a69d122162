/*
 * Checks the downloader against a real HTTP server while the test itself advances the engine's
 * frames and clock. A typical test registers a route, starts a download through D for an owner,
 * steps until the state changes, then compares the state, the cache content and the server's hit
 * count. The cases cover sharing and release by owners, retry timing, error classification, cache
 * versions, late completions and storage failures. xUnit builds a new instance per test, so
 * fixture, server and owners are not shared between them.
 */
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Web;
using static ArTolvik.Download.ObjectDownloader.ObjectDownload;

namespace ArTolvik.Tests.Download;

public sealed class ObjectDownloaderTests : IAsyncLifetime
{
    private readonly DownloadFixture f = new();
    private LoopbackServer server = null!;
    /// <summary>
    /// Owners are told apart as objects; two plain instances are enough to stand for two
    /// independent users of one download.
    /// </summary>
    private readonly object ownerA = new(), ownerB = new();

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        f.Dispose();
        await server.DisposeAsync();
    }

    private ObjectDownloader D => f.Downloader;

    /// <summary>
    /// Takes the expected size from the body itself. The version is what the cache later reports as
    /// the entry's hash, so changing it asks for a new download.
    /// </summary>
    private AssetBundleResourceDownloadInfo Bundle(string path, string version, byte[] body, string name = "") =>
        new(server.Url(path), version, body.Length, name);

    /// <summary>
    /// The extra component receives only the category item. It has to find the downloader through
    /// ResourceDownloaders.Current, which the first assertion pins to the fixture's instance;
    /// destroying that instance's game object must clear Current again.
    /// </summary>
    [Fact]
    public void Extra_content_files_download_through_the_live_manager_without_being_given_one()
    {
        server.Serve("/pages/one.jpg", [1, 2, 3, 4]);
        var item = new ArCategoryItem { Name = "Book" };
        // The same name, "one.jpg", is used in the resourceInfos list below, which links the
        // listed file to this URL, version and size.
        item.resourceHandler.AddResource("one.jpg", server.Url("/pages/one.jpg"), "v1", 4);
        var extra = new FileListDownloadResource { cachePath = "BookPages", resourceInfos = [new ResourceInfo("one.jpg")] };
        new GameObject("extra").AddComponent(extra);

        Assert.Same(D, ResourceDownloaders.Current);
        extra.InitializeDownloadInfo(item);
        extra.DownloadResource();

        Assert.Single(extra.ResourceDownloadObjects);
        Assert.True(f.StepUntil(extra.DownloadFinished));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(extra.ResourceDownloadObjects[0].DownloadedFilePath!));
        Assert.False(f.LogSink.Contains("no download manager", LogLevel.Error));

        GameObject.DestroyImmediate(D.GameObject);
        Assert.Null(ResourceDownloaders.Current);
    }

    /// <summary>
    /// Downloads are keyed by URL: the second call returns the existing object and only adds
    /// ownerB, giving RefCount 2 with a single request on the server.
    /// </summary>
    [Fact]
    public void Two_owners_share_one_request_and_the_last_release_disposes()
    {
        var body = TestBundles.Text("shared", "hello");
        server.Serve("/shared", body);
        var info = Bundle("/shared", "v1", body, "shared");
        var a = D.DownloadAssetBundle(info, ownerA, "ARObjects", true);
        var b = D.DownloadAssetBundle(info, ownerB, "ARObjects", true);
        Assert.Same(a, b);
        Assert.Equal(2, D.downloadObjects[info.Url].RefCount);
        Assert.True(f.StepUntil(() => a!.DownloadState == DownloadStatus.Finished));
        Assert.Equal(1, server.Hits("/shared"));
        Assert.Equal("hello", a!.Bundle!.LoadAsset<TextAsset>("note")!.Text);

        // The first release leaves one owner, so the object must survive; the second removes the
        // last owner, disposes it and drops its entry from downloadObjects.
        D.TryDispose(info.Url, ownerA, true);
        Assert.False(((ObjectDownloader.AssetBundleCustomCacheDownload)a).IsDisposed);
        D.TryDispose(info.Url, ownerB, true);
        Assert.True(((ObjectDownloader.AssetBundleCustomCacheDownload)a).IsDisposed);
        Assert.Empty(D.downloadObjects);
    }

    /// <summary>
    /// The URL is already held by a bundle download, so asking for it as a plain file cannot return
    /// that object. The refused caller must not raise RefCount either, or the entry would outlive
    /// ownerA's release.
    /// </summary>
    [Fact]
    public void A_type_mismatch_returns_null_without_adding_the_caller_as_owner()
    {
        server.Serve("/x", TestBundles.Text("x", "x"));
        var bundle = D.DownloadAssetBundle(Bundle("/x", "v", [1], "x"), ownerA, "ARObjects", true);
        Assert.NotNull(bundle);
        Assert.Null(D.DownloadFile(server.Url("/x"), "v", "Files", 1, ownerB));
        Assert.Equal(1, D.downloadObjects[server.Url("/x")].RefCount);
        Assert.True(f.LogSink.Contains("already used by a AssetBundleCustomCacheDownload", LogLevel.Warning));
        D.TryDispose(server.Url("/x"), ownerB, true); // not an owner: nothing happens
        Assert.Single(D.downloadObjects);
    }

    /// <summary>
    /// Nothing answers at the URL, so each attempt fails and only the waiting time decides when
    /// SendRequest returns true. Polling it on each frame shows the moment an attempt becomes due.
    /// </summary>
    [Fact]
    public void Retries_are_spaced_2_4_8_then_10_seconds_on_the_stepped_clock()
    {
        var url = $"http://127.0.0.1:{LoopbackServer.FreePort()}/nothing-listens";
        var download = D.DownloadFile(url, "v", "Files", 10, ownerA)!;
        var sent = new List<double>();
        var start = f.Host.Engine.RealTime;
        // 200 frames of 0.25 s cover 50 s, enough for the five gaps checked, which add up to 2 + 4
        // + 8 + 10 + 10 = 34 s.
        for (var frame = 0; frame < 200; frame++)
        {
            f.Host.Step(1, 0.25f);
            if (download.SendRequest()) sent.Add(f.Host.Engine.RealTime - start);
        }
        // Pairs each send time with the one before it, starting from 0: sends at 2, 6, 14, 24 and
        // 34 give gaps 2, 4, 8, 10 and 10. Rounding to one decimal removes float noise from the
        // clock.
        var gaps = sent.Prepend(0).Zip(sent, (a, b) => Math.Round(b - a, 1)).ToArray();
        Assert.Equal(new[] { 2.0, 4.0, 8.0, 10.0, 10.0 }, gaps.Take(5));
    }

    /// <summary>
    /// The first request is stuck after 16 bytes when the retry falls due. The retry must drop that
    /// connection and finish on its own, leaving one whole body on disk and two hits on the server.
    /// </summary>
    [Fact]
    public void A_retry_releases_the_failed_request_and_its_late_completion_is_ignored()
    {
        var release = new TaskCompletionSource();
        var body = TestBundles.Noise(1000);
        server.Slow("/slow", body, release.Task);
        var download = D.DownloadFile(server.Url("/slow"), "v1", "Files", body.Length, ownerA)!;
        Assert.True(f.StepUntil(() => download.DownloadedBytes >= 16));
        // Moves the clock just past the first retry delay of 2 s, so the next SendRequest is
        // allowed to start a new attempt.
        f.Host.StepSeconds(2.1f);
        Assert.True(download.SendRequest());
        // Waits for the abort before releasing. Both handlers wait on the same release, so setting
        // it earlier could let the first one finish normally and never be counted.
        Assert.True(f.StepUntil(() => server.AbortedRequests == 1));
        release.SetResult();
        Assert.True(f.StepUntil(() => download.DownloadState == DownloadStatus.Finished));
        Assert.Equal(body, File.ReadAllBytes(download.DownloadedFilePath!));
        Assert.Equal(2, server.Hits("/slow"));
    }

    /// <summary>
    /// FreePort returns a number whose listener is already closed, so connecting to it is refused.
    /// The test needs both the retryable state and the exact refusal text.
    /// </summary>
    [Fact]
    public void A_refused_connection_is_recoverable_and_says_it_was_refused()
    {
        var download = D.DownloadFile($"http://127.0.0.1:{LoopbackServer.FreePort()}/x", "v", "Files", 1, ownerA)!;
        Assert.True(f.StepUntil(() => download.DownloadState != DownloadStatus.Downloading));
        Assert.Equal(DownloadStatus.RecoverableError, download.DownloadState);
        Assert.Equal(WebErrorTexts.ConnectionRefused, download.Error);
    }

    /// <summary>
    /// Each row gives an error text, the downloaded flag and the state expected. Null means still
    /// running, and an empty text with the flag set means finished. Among the HTTP rows, 403, 404
    /// and 416 are final, while 408, 429, 500 and 503 may be retried. Matching is case-sensitive:
    /// "Cannot resolve destination host" is recoverable, but the same text with a small "c" is not.
    /// </summary>
    [Theory]
    [InlineData(null, false, DownloadStatus.Downloading)]
    [InlineData("", true, DownloadStatus.Finished)]
    [InlineData("Cannot resolve destination host", false, DownloadStatus.RecoverableError)]
    [InlineData("Error: NameResolutionFailure", false, DownloadStatus.RecoverableError)]
    [InlineData("HTTP/1.1 404 Not Found", false, DownloadStatus.UnrecoverableError)]
    [InlineData("HTTP/1.1 403 Forbidden", false, DownloadStatus.UnrecoverableError)]
    [InlineData("HTTP/1.1 416 Range Not Satisfiable", false, DownloadStatus.UnrecoverableError)]
    [InlineData("HTTP/1.1 408 Request Timeout", false, DownloadStatus.RecoverableError)]
    [InlineData("HTTP/1.1 429 Too Many Requests", false, DownloadStatus.RecoverableError)]
    [InlineData("HTTP/1.1 500 Internal Server Error", false, DownloadStatus.RecoverableError)]
    [InlineData("HTTP/2.0 503 Service Unavailable", false, DownloadStatus.RecoverableError)]
    [InlineData(WebErrorTexts.ConnectionRefused, false, DownloadStatus.RecoverableError)]
    [InlineData(WebErrorTexts.ConnectionTimedOut, false, DownloadStatus.RecoverableError)]
    [InlineData(WebErrorTexts.ConnectionClosed, false, DownloadStatus.RecoverableError)]
    [InlineData(WebErrorTexts.IncompleteBody, false, DownloadStatus.RecoverableError)]
    [InlineData(WebErrorTexts.Timeout, false, DownloadStatus.RecoverableError)]
    [InlineData(WebErrorTexts.HashMismatch, false, DownloadStatus.RecoverableError)]
    [InlineData(WebErrorTexts.DamagedAtSourcePrefix + "x", false, DownloadStatus.UnrecoverableError)]
    [InlineData(WebErrorTexts.Aborted, false, DownloadStatus.UnrecoverableError)]
    [InlineData(WebErrorTexts.StoragePrefix + "disk full", false, DownloadStatus.UnrecoverableError)]
    [InlineData("cannot resolve destination host", false, DownloadStatus.UnrecoverableError)]
    public void Error_texts_are_classified_exactly(string? error, bool downloaded, DownloadStatus expected) =>
        Assert.Equal(expected, Classify(error, downloaded));

    /// <summary>
    /// Three rounds on one URL: v1 is fetched, v1 again comes from the cache with the hit count
    /// still 1, and v2 is fetched anew, raising it to 2 and replacing the stored hash.
    /// </summary>
    [Fact]
    public void Same_version_is_served_from_the_cache_and_a_new_version_downloads_again()
    {
        var v1 = TestBundles.Text("item", "first");
        server.Serve("/item", v1);
        var info = Bundle("/item", "v1", v1, "itemhandler");
        var first = D.DownloadAssetBundle(info, ownerA, "CategoryItemARHandlers", true)!;
        Assert.True(f.StepUntil(() => first.DownloadState == DownloadStatus.Finished));
        // Releasing the only owner removes the live object, so the next call has to consult the
        // cache instead of returning this same download.
        D.TryDispose(info.Url, ownerA, true);

        var again = D.DownloadAssetBundle(info, ownerA, "CategoryItemARHandlers", true)!;
        // Checked without stepping a frame: a cache hit is finished as soon as the call returns.
        Assert.Equal(DownloadStatus.Finished, again.DownloadState);
        Assert.Equal("first", again.Bundle!.LoadAsset<TextAsset>("note")!.Text);
        Assert.Equal(1, server.Hits("/item"));
        D.TryDispose(info.Url, ownerA, true);

        var v2 = TestBundles.Text("item", "second");
        server.Serve("/item", v2);
        var changed = D.DownloadAssetBundle(Bundle("/item", "v2", v2, "itemhandler"), ownerA, "CategoryItemARHandlers", true)!;
        // Must not be finished yet, otherwise the old v1 entry would have been accepted for v2.
        Assert.Equal(DownloadStatus.Downloading, changed.DownloadState);
        Assert.True(f.StepUntil(() => changed.DownloadState == DownloadStatus.Finished));
        Assert.Equal("second", changed.Bundle!.LoadAsset<TextAsset>("note")!.Text);
        Assert.Equal(2, server.Hits("/item"));
        Assert.Equal("v2", CustomCache.GetResourceHash("itemhandler", "CategoryItemARHandlers"));
    }

    /// <summary>
    /// The stored entry and the download share the name m.bin and have no sub folder, so only the
    /// missing hash can stop the cache from answering. Content 1, 2, 3 instead of 9 shows that the
    /// entry was replaced.
    /// </summary>
    [Fact]
    public void An_empty_hash_always_downloads_even_when_cached()
    {
        server.Serve("/m", [1, 2, 3]);
        CustomCache.CacheFile("m.bin", "", null, [9]);
        var download = D.DownloadFile(server.Url("/m"), null, null, "m.bin", -1, ownerA)!;
        Assert.True(f.StepUntil(() => download.DownloadState == DownloadStatus.Finished));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(download.DownloadedFilePath!));
        Assert.Equal(1, server.Hits("/m"));
    }

    /// <summary>
    /// The owner leaves while the body is only partly received. Neither a path nor a hash may
    /// appear in the cache afterwards, even once the server is free to send the rest.
    /// </summary>
    [Fact]
    public void A_bundle_completing_after_dispose_writes_nothing_to_the_cache()
    {
        var release = new TaskCompletionSource();
        // The long text keeps the body well above the 16 bytes that Slow sends first, so the
        // transfer is still open when the owner releases it.
        var body = TestBundles.Text("late", new string('x', 5000));
        server.Slow("/late", body, release.Task);
        var info = Bundle("/late", "v1", body, "late");
        var download = (ObjectDownloader.AssetBundleCustomCacheDownload)D.DownloadAssetBundle(info, ownerA, "ARObjects", true)!;
        Assert.True(f.StepUntil(() => download.DownloadedBytes >= 16));
        D.TryDispose(info.Url, ownerA, true);
        Assert.True(f.StepUntil(() => server.AbortedRequests == 1)); // the last owner's release cancels the transfer
        release.SetResult();
        // The condition is never true, so this simply keeps frames running for 0.3 s of real time,
        // giving a stray completion the chance to show itself. The result is ignored on purpose.
        f.StepUntil(() => false, realTimeoutSeconds: 0.3);
        Assert.Null(CustomCache.GetResourcePath("late", "ARObjects"));
        Assert.Null(CustomCache.GetResourceHash("late", "ARObjects"));
        Assert.False(download.Downloaded);
    }

    /// <summary>
    /// Covers the gap between the transfer ending in the background and its result being handled on
    /// a frame, for bundles and plain files alike. Waiting for posted work instead of using
    /// StepUntil matters here, since stepping would handle the result before the release.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completion_already_queued_when_the_last_owner_releases_stores_nothing(bool bundle)
    {
        var body = TestBundles.Text("queued", "q");
        server.Serve("/queued", body);
        ObjectDownloader.ObjectDownload download = bundle
            ? D.DownloadAssetBundle(Bundle("/queued", "v1", body, "queued"), ownerA, "ARObjects", true)!
            : D.DownloadFile(server.Url("/queued"), "v1", "ARObjects", "queued.bin", body.Length, ownerA)!;
        // The transfer ends in the background and its result waits for the next frame; the owner lets go first.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (f.Host.Engine.Dispatcher.Pending == 0 && DateTime.UtcNow < deadline) f.WaitForPosted(deadline);
        D.TryDispose(server.Url("/queued"), ownerA, true);
        // Lets the queued completion run now that the download has no owner; it must find nothing
        // left to do.
        f.Host.Step(3);
        Assert.False(download.Downloaded);
        // Bundles are stored under an encoded id and plain files under the given name, so the
        // lookup differs by case.
        Assert.Null(CustomCache.GetPath(bundle ? CustomCache.EncodeResourceId("queued") : "queued.bin", "ARObjects"));
        // Looks at the folder itself as well, so a leftover partial file would fail the test even
        // though the cache does not list it.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(f.CacheRoot, "ARObjects")));
    }

    /// <summary>
    /// Sends 500 bytes of noise twice, under two kinds of version. With "v1" the damage could come
    /// from the transfer, so the state is recoverable; with the body's own MD5 as version the bytes
    /// are proven to match, so another attempt cannot help and the state is final.
    /// </summary>
    [Fact]
    public void A_downloaded_body_that_is_no_bundle_never_becomes_an_entry()
    {
        var notABundle = TestBundles.Noise(500);
        server.Serve("/broken", notABundle);
        var info = Bundle("/broken", "v1", notABundle, "broken");
        var download = D.DownloadAssetBundle(info, ownerA, "ARObjects", true)!;
        // Without a catalogue MD5 the damage may have happened on the way: a retry, never an entry.
        Assert.True(f.StepUntil(() => download.DownloadState != DownloadStatus.Downloading));
        Assert.Equal(DownloadStatus.RecoverableError, download.DownloadState);
        Assert.StartsWith(WebErrorTexts.DamagedBundlePrefix, download.Error);
        Assert.Null(download.Bundle);
        Assert.Null(CustomCache.GetResourceHash("broken", "ARObjects"));
        // Passes the first 2 s retry delay, showing that a damaged body really is requested again.
        f.Host.StepSeconds(2.1f);
        Assert.True(download.SendRequest());
        // The hit count is part of the condition so that the failed state left by the first
        // attempt cannot be taken for the result of the second.
        Assert.True(f.StepUntil(() => server.Hits("/broken") == 2 && download.DownloadState != DownloadStatus.Downloading));
        // The next download uses the same URL, so the old object has to be released before one
        // with the MD5 version can be created.
        D.TryDispose(info.Url, ownerA, true);

        // With the catalogue's MD5 matching, the file is broken on the server itself: final.
        var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(notABundle));
        var exact = D.DownloadAssetBundle(Bundle("/broken", md5, notABundle, "broken"), ownerA, "ARObjects", true)!;
        Assert.True(f.StepUntil(() => exact.DownloadState != DownloadStatus.Downloading));
        Assert.Equal(DownloadStatus.UnrecoverableError, exact.DownloadState);
        Assert.StartsWith(WebErrorTexts.DamagedAtSourcePrefix, exact.Error);
    }

    /// <summary>
    /// The fixture's downloader already holds Instance. One frame is stepped before checking that
    /// the newcomer is destroyed and the first one kept.
    /// </summary>
    [Fact]
    public void A_second_download_manager_destroys_itself()
    {
        var second = new ArTolvik.Platform.GameObject("second").AddComponent<ObjectDownloader>();
        f.Host.Step();
        Assert.Same(D, ObjectDownloader.Instance);
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// The body is 6,291,456 + 300,000 = 6,591,456 bytes, not a whole number of megabytes, so a
    /// lost or repeated last piece would show in the comparison of content and byte count.
    /// </summary>
    [Fact]
    public void A_large_body_streams_to_disk_and_lands_whole()
    {
        var body = TestBundles.Noise(6 * 1024 * 1024 + 300_000);
        server.Serve("/big", body);
        var download = D.DownloadFile(server.Url("/big"), "v1", "ModelTargets", "db.dat", body.Length, ownerA)!;
        Assert.True(f.StepUntil(() => download.DownloadState == DownloadStatus.Finished));
        Assert.Equal(body, File.ReadAllBytes(download.DownloadedFilePath!));
        Assert.Equal(body.Length, download.DownloadedBytes);
        Assert.Equal("v1", CustomCache.GetHash("db.dat", "ModelTargets"));
    }

    /// <summary>
    /// The failure happens inside DownloadFile, before any frame or request: the state is final at
    /// once and the server sees no hit. A further attempt after 3 s fails the same way but must not
    /// tell the user a second time.
    /// </summary>
    [Fact]
    public void A_store_the_disk_refuses_leaves_the_download_unfinished_with_a_logged_reason_and_one_user_message()
    {
        var messages = new List<string>();
        void OnMessage(string key, string detail) => messages.Add(key);
        // The event is static and outlives this test, so the handler is removed in the finally
        // block; otherwise it would go on collecting messages raised by other tests.
        ObjectDownloader.UserMessage += OnMessage;
        try
        {
            server.Serve("/c", [1, 2, 3]);
            // A file where the folder should be: the folder cannot be created, as on a read-only or full disk.
            Directory.CreateDirectory(f.CacheRoot);
            File.WriteAllText(Path.Combine(f.CacheRoot, "Blocked"), "not a folder");
            var download = D.DownloadFile(server.Url("/c"), "v", "Blocked/Sub", 3, ownerA)!;
            Assert.Equal(DownloadStatus.UnrecoverableError, download.DownloadState);
            Assert.False(download.Downloaded);
            Assert.True(f.LogSink.Contains("could not be created", LogLevel.Error));
            f.Host.StepSeconds(3);
            Assert.True(download.SendRequest());
            Assert.Equal(new[] { ObjectDownloader.StorageMessageKey }, messages);
            Assert.Equal(0, server.Hits("/c"));
        }
        finally
        {
            ObjectDownloader.UserMessage -= OnMessage;
        }
    }

    /// <summary>
    /// Unlike a folder that can never be created, this one exists when the download starts and
    /// disappears before the body arrives, so the error comes from the write.
    /// </summary>
    [Fact]
    public void A_body_that_cannot_be_written_fails_with_a_storage_reason_and_tells_the_user()
    {
        var messages = new List<string>();
        void OnMessage(string key, string detail) => messages.Add(detail);
        ObjectDownloader.UserMessage += OnMessage;
        try
        {
            var release = new TaskCompletionSource();
            server.Held("/held", [1, 2, 3], release.Task);
            var download = D.DownloadFile(server.Url("/held"), "v", "Vanishing", 3, ownerA)!;
            // The hit proves that the request has reached the server, while Held keeps back the
            // whole response. Deleting the folder now falls between the start and the first byte.
            Assert.True(f.StepUntil(() => server.Hits("/held") == 1));
            Directory.Delete(Path.Combine(f.CacheRoot, "Vanishing")); // the storage goes away under the download
            release.SetResult();
            Assert.True(f.StepUntil(() => download.DownloadState != DownloadStatus.Downloading));
            Assert.Equal(DownloadStatus.UnrecoverableError, download.DownloadState);
            Assert.StartsWith(WebErrorTexts.StoragePrefix, download.Error);
            Assert.True(f.LogSink.Contains("could not be written", LogLevel.Error));
            Assert.Single(messages);
        }
        finally
        {
            ObjectDownloader.UserMessage -= OnMessage;
        }
    }

    /// <summary>
    /// The sub folder climbs two levels up. It must be rejected during the call itself, with a
    /// logged error, and no folder may be created outside the cache.
    /// </summary>
    [Fact]
    public void A_sub_folder_leaving_the_cache_is_refused()
    {
        server.Serve("/e", [1]);
        var download = D.DownloadFile(server.Url("/e"), "v", "../../escape", "f", 1, ownerA)!;
        Assert.Equal(DownloadStatus.UnrecoverableError, download.DownloadState);
        Assert.True(f.LogSink.Contains("refused", LogLevel.Error));
        Assert.False(Directory.Exists(Path.Combine(f.Host.DataPath, "..", "escape")));
    }

    /// <summary>
    /// Empty input must give 0 rather than throw. After that, two files of 2 and 3 bytes must add
    /// up to 5 for both the expected and the received size.
    /// </summary>
    [Fact]
    public void Progress_sums_start_from_zero()
    {
        Assert.Equal(0UL, RuntimeAppUtils.GetTotalDownloadSize([]));
        Assert.Equal(0UL, RuntimeAppUtils.GetDownloaded([]));
        server.Serve("/p1", [1, 2]);
        server.Serve("/p2", [1, 2, 3]);
        var a = D.DownloadFile(server.Url("/p1"), "v", "F", 2, ownerA)!;
        var b = D.DownloadFile(server.Url("/p2"), "v", "F", 3, ownerA)!;
        // The groups hold a, null, b and then b, a. The null is skipped and the repeats are
        // merged, leaving 2 handles; counting repeats would give a total of 10.
        var unique = RuntimeAppUtils.GetUniqueActiveDownloadHandles(new[] { new ObjectDownloader.ObjectDownload?[] { a, null, b }, [b, a] }, h => h);
        Assert.Equal(2, unique.Count);
        Assert.True(f.StepUntil(() => a.Downloaded && b.Downloaded));
        Assert.Equal(5UL, RuntimeAppUtils.GetTotalDownloadSize(unique));
        Assert.Equal(5UL, RuntimeAppUtils.GetDownloaded(unique));
    }
}

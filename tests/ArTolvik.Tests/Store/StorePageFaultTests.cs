/*
 * Opens one item on a store page whose server fails many requests, and checks that the page
 * retries until the downloads are complete. The single test steps frames while its condition notes
 * two passing states: start enabled too early, and the retry text on screen. Afterwards it flushes
 * the cache and compares the cached files with those the server holds, byte for byte.
 */
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Content.Server;
using ArTolvik.Download;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;
using ArTolvik.Screens;
using ArTolvik.Tests.Download;

namespace ArTolvik.Tests.Store;

/// <summary>The store page against a content server that fails many requests (503s, connections dropped mid-body).</summary>
public sealed class StorePageFaultTests : IDisposable
{
    private readonly DownloadFixture f = new();
    /// <summary>
    /// The seed is a constant, so each run starts the server with the same fault settings.
    /// </summary>
    private readonly StoreContent content = new(new ContentServerOptions { FaultRate = 0.5, FaultSeed = 11 });
    private readonly ArCategoryItemStore store;

    public StorePageFaultTests()
    {
        ArContentTypes.Registry.Register<BoxCollider>();
        var host = new GameObject("host").AddComponent<ArContentHost>();
        host.arObjectsRoot = new GameObject("ArObjects").Transform;
        store = new GameObject("store").AddComponent<ArCategoryItemStore>();
        store.arContentHost = host;
        MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Tracker;
    }

    public void Dispose()
    {
        content.Dispose();
        f.Dispose();
    }

    [Fact]
    public void Every_fault_is_retried_until_the_cache_holds_identical_copies_and_start_is_never_early()
    {
        var item = new ArCategoryItem { Name = "Flaky", handlerPrefabName = "Flaky_Handler" };
        // Both pages are manual, with no on-track page, so the condition below can require each
        // handler to be finished before start is enabled.
        content.Add(item, "Flaky_Handler", StoreContent.HandlerBundle("Flaky", "Flaky_Handler", true,
            ("PageA", "FlakyA_Prefab", "Manual"), ("PageB", "FlakyB_Prefab", "Manual")));
        content.Add(item, "FlakyA_Prefab", StoreContent.ModelBundle("FlakyA_Prefab"));
        content.Add(item, "FlakyB_Prefab", StoreContent.ModelBundle("FlakyB_Prefab"));

        store.SetItemStore(item);
        var earlyStart = false;
        var retryShown = false;
        // The text is a format string, so only the part before the first brace can be matched:
        // "Again in {0} s" would give "Again in ".
        var retryText = LanguageManager.GetText(ArCategoryItemStore.RetryKey).Split('{')[0];
        // Two ways out keep a failure quick: success, or an error left standing with no routine
        // running. The null ErrorText check afterwards tells them apart.
        Assert.True(f.StepUntil(() =>
        {
            if (store.StartEnabled && store.handlers.Any(h => !h.HasFinishedDownload)) earlyStart = true;
            if (store.ErrorText?.StartsWith(retryText, StringComparison.Ordinal) == true) retryShown = true;
            // Done when start is enabled, or when the page gave up for good.
            return store.StartEnabled || (store.ErrorText is not null && store.currentDownloadRoutine is null);
        }, dt: 0.25f, realTimeoutSeconds: 60));
        Assert.False(earlyStart);
        Assert.True(retryShown, "the page said it was trying again");
        Assert.Null(store.ErrorText);
        Assert.True(f.LogSink.Contains("recoverable error found"), "the server's faults were seen and retried");

        // Cache files may still be waiting to be written when start is enabled, so they are
        // flushed before being read back.
        CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(10));
        foreach (var (name, folder) in new[] { ("Flaky_Handler", ObjectDownloader.HandlersFolder), ("FlakyA_Prefab", ObjectDownloader.ArObjectsFolder), ("FlakyB_Prefab", ObjectDownloader.ArObjectsFolder) })
            Assert.Equal(File.ReadAllBytes(Path.Combine(content.Root, name + ".bundle")), File.ReadAllBytes(CustomCache.GetResourcePath(name, folder)!));
    }
}

/*
 * Exercises CustomCache against real files beneath the fixture's cache root. The tests store
 * entries, then read them back through the hash, path and IsCached lookups, and often check the
 * files on disk as well. The cache is static, so the fixture calls ForgetState before and after a
 * test to keep state from passing between them. IsCached works from a folder listing that is taken
 * at most once per frame, which is why a test steps the host between a write and the query that
 * should see it. The later tests interrupt a store part-way and reopen the cache.
 */
using System.Text;
using ArTolvik.Download;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Download;

public sealed class CustomCacheTests : IDisposable
{
    private readonly DownloadFixture f = new();

    public void Dispose() => f.Dispose();

    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Three 0x3F bytes split into the six-bit values 15, 51, 60 and 63, which Base64 writes as
    /// "Pz8/". Ending in 0x3E makes the last value 62, a "+", which stays as it is. Padding is kept
    /// too, so the names are not the usual URL-safe Base64.
    /// </summary>
    [Theory]
    [InlineData("abc", "YWJj")]
    [InlineData("http://cdn.test/a/b", "aHR0cDovL2Nkbi50ZXN0L2EvYg==")]
    [InlineData("???", "Pz8_")] // standard form "Pz8/" would name a sub-folder
    [InlineData("??>", "Pz8+")] // no "/": the standard form stays, "+" included
    public void Resource_ids_are_stored_under_base64_names(string id, string expected) =>
        Assert.Equal(expected, CustomCache.EncodeResourceId(id));

    [Fact]
    public void Id_whose_base64_holds_a_slash_is_stored_as_one_file_in_its_folder()
    {
        var path = CustomCache.CacheResource("???", "v1", "ARObjects", B("data"));
        Assert.Equal(Path.Combine(f.CacheRoot, "ARObjects", "Pz8_"), path);
        Assert.Equal("v1", CustomCache.GetResourceHash("???", "ARObjects"));
        Assert.Equal(path, CustomCache.GetResourcePath("???", "ARObjects"));
        // The hash and path lookups above work in the frame of the write; IsCached needs a new
        // frame for its listing.
        f.Host.Step();
        Assert.True(CustomCache.IsCached("???"));
    }

    [Fact]
    public void Storing_twice_replaces_data_and_sidecar_and_a_null_hash_leaves_an_empty_sidecar()
    {
        CustomCache.CacheFile("list.txt", "v1", "Extra/Lists", B("one"));
        var path = CustomCache.CacheFile("list.txt", null, "Extra/Lists", B("two"));
        Assert.Equal("two", File.ReadAllText(path!));
        // An empty string means the entry exists without a version. It differs from null, which
        // stands for no recorded hash.
        Assert.Equal(string.Empty, CustomCache.GetHash("list.txt", "Extra/Lists"));
        Assert.Equal(string.Empty, File.ReadAllText(path + "_hash"));
    }

    [Fact]
    public void Manifest_is_stored_in_the_root_with_a_null_sub_folder()
    {
        var path = CustomCache.CacheFile("manifest.bin", null, null, B("m"));
        Assert.Equal(Path.Combine(f.CacheRoot, "manifest.bin"), path);
    }

    [Fact]
    public void IsCached_finds_any_sub_folder_and_plain_names_and_DeleteResource_keeps_the_sidecar()
    {
        CustomCache.CacheResource("bundle-a", "v7", "ARObjects", B("a"));
        CustomCache.CacheFile("plain-name", "v1", "Deep/Er", B("b"));
        f.Host.Step();
        Assert.True(CustomCache.IsCached("bundle-a"));
        // The first id was stored under its Base64 name and this one under its plain name two
        // folders down, so IsCached has to match both forms at more than one depth.
        Assert.True(CustomCache.IsCached("plain-name"));
        Assert.False(CustomCache.IsCached("other"));

        CustomCache.DeleteResource("bundle-a");
        // The sidecar outlives the data, so a recorded hash alone does not prove that the file is
        // there; the path lookup has to be asked as well.
        Assert.Equal("v7", CustomCache.GetResourceHash("bundle-a", "ARObjects"));
        Assert.Null(CustomCache.GetResourcePath("bundle-a", "ARObjects"));
    }

    [Fact]
    public void Listing_is_taken_once_per_frame_and_later_writes_show_next_frame()
    {
        f.Host.Step();
        var before = CustomCache.ListingCount;
        // This query takes the listing for the frame. The write that follows comes too late for
        // it, so the next two queries still answer false and the count rises by one for three
        // queries.
        Assert.False(CustomCache.IsCached("late"));
        CustomCache.CacheResource("late", "v", "ARObjects", B("x"));
        Assert.False(CustomCache.IsCached("late"));
        Assert.False(CustomCache.IsCached("another"));
        Assert.Equal(before + 1, CustomCache.ListingCount);
        f.Host.Step();
        Assert.True(CustomCache.IsCached("late"));
    }

    [Fact]
    public void An_unchanged_cache_reuses_its_listing_and_outside_changes_show_within_a_second()
    {
        CustomCache.CacheResource("mine", "v", "ARObjects", B("x"));
        f.Host.Step();
        Assert.True(CustomCache.IsCached("mine"));
        var listings = CustomCache.ListingCount;
        // Writing with File bypasses CustomCache, which therefore has no sign of a change and
        // keeps its listing in the next frame. Only the listing's age, once past ListingMaxAge,
        // brings the file into view.
        File.WriteAllText(Path.Combine(f.CacheRoot, "ARObjects", "dropped-by-hand"), "x");
        f.Host.Step();
        Assert.True(CustomCache.IsCached("mine"));
        Assert.Equal(listings, CustomCache.ListingCount);
        f.Host.StepSeconds(CustomCache.ListingMaxAge + 0.1f);
        Assert.True(CustomCache.IsCached("dropped-by-hand"));
        Assert.Equal(listings + 1, CustomCache.ListingCount);
    }

    [Fact]
    public void ClearCache_on_a_missing_root_creates_it_and_empty_segments_add_no_folders()
    {
        // "a//b" splits into "a", an empty segment and "b"; the empty one is skipped, which gives
        // a/b/x.
        CustomCache.CacheFile("x", "v", "a//b", B("x"));
        Assert.True(File.Exists(Path.Combine(f.CacheRoot, "a", "b", "x")));
        Directory.Delete(f.CacheRoot, true);
        CustomCache.ClearCache();
        Assert.True(Directory.Exists(f.CacheRoot));
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.CacheRoot));
    }

    /// <summary>
    /// Both the name and the sub-folder are checked. "a/b" would stay inside the root but is
    /// refused because a name must be a single segment, while "a/../../outside" goes down one level
    /// and up two. Backslashes count as separators even where the platform treats them as ordinary
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("../escape", "ARObjects")]
    [InlineData("a/b", "ARObjects")]
    [InlineData("..", null)]
    [InlineData("ok", "../outside")]
    [InlineData("ok", "a/../../outside")]
    [InlineData("ok", "/etc")]
    [InlineData("ok", "a\\..\\..")]
    public void Names_and_sub_folders_that_leave_the_root_are_refused(string name, string? cachePath)
    {
        Assert.Null(CustomCache.CacheFile(name, "v", cachePath, B("evil")));
        Assert.True(f.LogSink.Contains("cache store refused", LogLevel.Error));
        // The separator after the root keeps a sibling folder whose name merely begins like the
        // root from passing as inside it. The preferences file is left out because it is not
        // written by the store.
        var outside = Directory.EnumerateFiles(f.Host.DataPath, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(f.CacheRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !p.EndsWith("prefs.json"));
        Assert.Empty(outside);
        Assert.Null(CustomCache.GetPath(name, cachePath));
    }

    /// <summary>
    /// Each stage runs twice: with the data handed over as bytes, and with a file that was already
    /// streamed to disk and only has to be moved into place.
    /// </summary>
    [Theory]
    [InlineData("data-written", false)]
    [InlineData("sidecar-removed", false)]
    [InlineData("data-renamed", false)]
    [InlineData("data-written", true)]
    [InlineData("sidecar-removed", true)]
    [InlineData("data-renamed", true)]
    public void A_crash_at_any_step_of_a_store_never_leaves_a_new_partial_entry_that_looks_cached(string stage, bool movedFile)
    {
        CustomCache.CacheResource("bundle", "v1", "ARObjects", B("old complete"));
        // The hook is registered under the cache root's full path and throws when the store
        // reports the chosen stage.
        CustomCache.StoreStepHooks[CustomCache.fullPath] = s => { if (s == stage) throw new SimulatedCrash(); };
        var name = CustomCache.EncodeResourceId("bundle");
        if (movedFile)
        {
            var streamed = Path.Combine(CustomCache.PrepareFolder("ARObjects")!, ".dl-test.partial");
            File.WriteAllText(streamed, "new complete");
            Assert.Throws<SimulatedCrash>(() => CustomCache.Store(name, "v2", "ARObjects", null, streamed));
        }
        else
        {
            Assert.Throws<SimulatedCrash>(() => CustomCache.CacheResource("bundle", "v2", "ARObjects", B("new complete")));
        }
        // Remove the hook before going on, or a later store in the same root would crash too.
        CustomCache.StoreStepHooks.TryRemove(CustomCache.fullPath, out _);

        // The next start: the cache is opened afresh and finds what is on disk.
        CustomCache.ForgetState();
        var hash = CustomCache.GetResourceHash("bundle", "ARObjects");
        var path = CustomCache.GetResourcePath("bundle", "ARObjects");
        // Old data with v1, new data with v2, or no version at all are acceptable. What must not
        // happen is a version beside data it does not belong to, since that would pass for a valid
        // copy.
        switch (hash)
        {
            case "v1":
                Assert.Equal("old complete", File.ReadAllText(path!));
                break;
            case "v2":
                Assert.Equal("new complete", File.ReadAllText(path!));
                break;
            default:
                Assert.Null(hash); // no version: the download manager fetches it again
                break;
        }
        Assert.Empty(Directory.EnumerateFiles(f.CacheRoot, "*.partial", SearchOption.AllDirectories));
        // At this stage only the temporary data has been written, so the old entry must still be
        // whole.
        if (stage == "data-written") Assert.Equal("v1", hash);
    }

    [Fact]
    public void A_moved_file_gets_its_sidecar_once_durable_and_reads_with_its_version_meanwhile()
    {
        var streamed = Path.Combine(CustomCache.PrepareFolder("VideoCache")!, ".dl-x.partial");
        File.WriteAllText(streamed, "video");
        var result = CustomCache.Store("clip", "v3", "VideoCache", null, streamed);
        // The version must be readable before the flush, when the sidecar may not be on disk yet.
        Assert.Equal("v3", CustomCache.GetHash("clip", "VideoCache"));
        Assert.True(CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(5)));
        Assert.Equal("v3", File.ReadAllText(result.Path + "_hash"));
        Assert.False(File.Exists(streamed));
        // Dropping the in-memory state forces the next lookup to read the sidecar from disk.
        CustomCache.ForgetState();
        Assert.Equal("v3", CustomCache.GetHash("clip", "VideoCache"));
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a real I/O error in the store cannot pass for
    /// the simulated crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}

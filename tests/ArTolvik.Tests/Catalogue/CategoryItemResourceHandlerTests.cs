/*
 * Checks the resource table of a catalogue item and the size arithmetic in DownloadSizes that goes
 * with it. The table tests add entries by hand or read them from a written manifest, then look at
 * order, lookups and total size. Log lines are part of the expected behaviour, so two tests attach
 * a memory sink to the process-wide Log and detach it in a finally block.
 */
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Catalogue;

public class CategoryItemResourceHandlerTests
{
    [Fact]
    public void GetResourceReturnsTheEntryReadOrNullWithOneLogLine()
    {
        var item = ManifestFile.Read(CatalogueSamples.Bytes(CatalogueSamples.Category("C", CatalogueSamples.FullItem("Uno"))))[0].items[0];
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var entry = item.resourceHandler.GetResource("Uno_Copertina");
            Assert.Same(entry, item.resourceHandler.Entries.Single(e => e.Key == "Uno_Copertina").Value);

            Assert.Null(item.resourceHandler.GetResource("Uno_missing"));
            // The second miss is logged again, which is why two identical error lines are expected
            // below.
            Assert.Null(item.resourceHandler.GetResource("Uno_missing"));
            Assert.Equal(2, sink.Entries.Count(e => e is { Level: LogLevel.Error, Message: "Resource - Uno_missing - could not be found in CategoryItem resources database" }));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void RepeatedNameIsSilentWhenEqualAndLoggedAndIgnoredWhenNot()
    {
        var table = new CategoryItemResourceHandler();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            table.AddResource("dup_same", "u", "h", 10);
            table.AddResource("dup_same", "u", "h", 10);
            Assert.False(sink.Contains("dup_same"));

            table.AddAssetBundleResource("dup_diff", "b", "u", "h", 10);
            // This differs from the line above in the hash alone, "h2" against "h". The first
            // entry wins, so with dup_same the table holds two names.
            table.AddAssetBundleResource("dup_diff", "b", "u", "h2", 10);
            Assert.True(sink.Contains("Resource - dup_diff - is already present in category and stats are different", LogLevel.Error));
            Assert.Equal("h", table.TryGetResource("dup_diff")!.Hash);
            Assert.Equal(2, table.Count);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void LargeTablesKeepOrderAndFindEveryName()
    {
        var table = new CategoryItemResourceHandler();
        for (int i = 0; i < 40; i++) table.AddResource("n" + i, "u" + i, "", i);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => "n" + i), table.ResourceNames);
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal("u" + i, table.TryGetResource("n" + i)!.Url));
        // The names run from n0 to n39, so n40 is the first one past the end.
        Assert.Null(table.TryGetResource("n40"));
    }

    [Theory]
    [InlineData(new long[0], 0L)]
    [InlineData(new long[] { 10, 20, 30 }, 60L)]
    [InlineData(new long[] { -1, 5, -1 }, 5L)]
    [InlineData(new long[] { long.MaxValue, 1, long.MaxValue }, long.MaxValue)]
    public void TotalSizeStartsFromZeroSkipsUnknownAndSaturates(long[] sizes, long expected)
    {
        // A size of -1 counts as unknown and adds nothing, so -1, 5, -1 gives 5. A sum past
        // long.MaxValue stays there instead of wrapping to a negative number.
        var table = new CategoryItemResourceHandler();
        for (int i = 0; i < sizes.Length; i++) table.AddResource("r" + i, "u" + i, "", sizes[i]);
        Assert.Equal(expected, table.TotalContentLength);
        Assert.Equal(expected, DownloadSizes.Sum(sizes));
    }

    [Theory]
    [InlineData(0L, 0L, 0f)]
    [InlineData(50L, 0L, 0f)]
    [InlineData(25L, 100L, 0.25f)]
    [InlineData(150L, 100L, 1f)]
    [InlineData(-5L, 100L, 0f)]
    public void ProgressFractionStaysInRange(long downloaded, long total, float expected)
    {
        // A total of 0 gives 0 rather than a division by zero; 150 of 100 is held at 1 and -5 of
        // 100 at 0.
        Assert.Equal(expected, DownloadSizes.Fraction(downloaded, total));
    }
}

/*
 * Times cache lookups in two situations over the same set of files written to a headless host's
 * data folder. The first loop adds a cached resource before each frame, so the listing has to be
 * taken again; the second writes nothing and shows the steady cost. Both loops add to one hit
 * count, which is checked at the end so that wrong answers cannot pass as fast ones.
 */
using System.Diagnostics;
using ArTolvik.Download;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>500 cache queries in one frame over a cache of 10,000 files: one listing per frame, then lookups.</summary>
public sealed class CacheListingBenchmark : IBenchmark
{
    private const int Files = 10_000;
    private const int Queries = 500;

    public string Name => "cache-listing";
    public string Description => "IsCached x500 in one frame over 10,000 cached files";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        var frames = quick ? 10 : 40;
        using var host = new HeadlessHost();
        // 10,000 files make 5,000 entries, spread evenly over the five folders.
        var entries = Files / 2; // each entry is a data file and its "_hash" sidecar
        var folders = new[] { "ARObjects", "CategoryItemARHandlers", "CategoryItemCovers", "VideoCache", "Lists/Pictures" };
        for (var i = 0; i < entries; i++)
        {
            var folder = Path.Combine(host.DataPath, CustomCache.FolderName, folders[i % folders.Length]);
            Directory.CreateDirectory(folder);
            var name = CustomCache.EncodeResourceId("resource-" + i);
            File.WriteAllBytes(Path.Combine(folder, name), [1]);
            File.WriteAllText(Path.Combine(folder, name + CustomCache.HashSuffix), "v1");
        }
        // Even places name existing entries and odd ones miss. The largest index is 498 * 7 =
        // 3486, below 5,000, so the 250 hits are all different.
        var ids = Enumerable.Range(0, Queries).Select(i => i % 2 == 0 ? "resource-" + (i * 7 % entries) : "missing-" + i).ToArray();

        var times = new List<double>();
        var lookupTimes = new List<double>();
        var hits = 0;
        // The counter keeps running, so only its difference across the first loop counts.
        var listingsBefore = CustomCache.ListingCount;
        var steadyTimes = new List<double>();
        for (var f = 0; f < frames; f++)
        {
            // A download finishing every frame: the worst case, each frame lists the whole cache again.
            CustomCache.CacheResource("fresh-" + f, "v1", "ARObjects", [2]);
            // The step starts a new frame after the write and stays outside the timed part.
            host.Step();
            var sw = Stopwatch.StartNew();
            if (CustomCache.IsCached(ids[0])) hits++; // takes this frame's listing
            var listed = sw.Elapsed.TotalMilliseconds;
            for (var q = 1; q < ids.Length; q++)
                if (CustomCache.IsCached(ids[q])) hits++;
            times.Add(sw.Elapsed.TotalMilliseconds);
            // Leaves out the first query, which carries the cost of the listing.
            lookupTimes.Add(sw.Elapsed.TotalMilliseconds - listed);
        }
        // Read before the second loop, so listings_per_frame covers only the frames with a changed
        // cache.
        var listings = CustomCache.ListingCount - listingsBefore;
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            var sw = Stopwatch.StartNew();
            foreach (var id in ids)
                if (CustomCache.IsCached(id)) hits++;
            steadyTimes.Add(sw.Elapsed.TotalMilliseconds);
        }
        // With an even count this takes the upper middle value: the sixth smallest of 10.
        var steady = steadyTimes.Order().ToArray()[steadyTimes.Count / 2];
        var sorted = times.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        var lookups = lookupTimes.Order().ToArray()[lookupTimes.Count / 2];
        Console.WriteLine("| files | queries/frame | frames | listings | median frame ms (cache changed) | max frame ms | lookups alone ms | frame ms (cache unchanged) |");
        Console.WriteLine($"| {Files} | {Queries} | {frames} | {listings} | {BenchFormat.F(median, 2)} | {BenchFormat.F(sorted[^1], 2)} | {BenchFormat.F(lookups, 3)} | {BenchFormat.F(steady, 3)} |");
        // Half the queries hit in each of the two loops: 10 frames give 2 * 10 * 500 / 2 = 5,000.
        if (hits != 2 * frames * Queries / 2) throw new InvalidOperationException($"expected {frames * Queries} hits, got {hits}");
        return new[]
        {
            ("files", Files.ToString()),
            ("queries", Queries.ToString()),
            ("frame_ms", BenchFormat.F(median, 2)),
            ("listings_per_frame", BenchFormat.F((double)listings / frames, 2)),
            ("lookup_ms", BenchFormat.F(lookups, 3)),
            ("unchanged_frame_ms", BenchFormat.F(steady, 3)),
        };
    }
}

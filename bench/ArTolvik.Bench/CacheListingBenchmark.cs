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
        var ids = Enumerable.Range(0, Queries).Select(i => i % 2 == 0 ? "resource-" + (i * 7 % entries) : "missing-" + i).ToArray();

        var times = new List<double>();
        var hits = 0;
        var listingsBefore = CustomCache.ListingCount;
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            var sw = Stopwatch.StartNew();
            foreach (var id in ids)
                if (CustomCache.IsCached(id)) hits++;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var listings = CustomCache.ListingCount - listingsBefore;
        var sorted = times.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        Console.WriteLine("| files | queries/frame | frames | listings | median frame ms | max frame ms |");
        Console.WriteLine($"| {Files} | {Queries} | {frames} | {listings} | {BenchFormat.F(median, 2)} | {BenchFormat.F(sorted[^1], 2)} |");
        if (hits != frames * Queries / 2) throw new InvalidOperationException($"expected {frames * Queries / 2} hits, got {hits}");
        return new[]
        {
            ("files", Files.ToString()),
            ("queries", Queries.ToString()),
            ("frame_ms", BenchFormat.F(median, 2)),
            ("listings_per_frame", BenchFormat.F((double)listings / frames, 2)),
        };
    }
}

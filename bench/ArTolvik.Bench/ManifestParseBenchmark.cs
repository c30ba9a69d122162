/*
 * Writes a generated catalogue to a temporary manifest file and times three things: reading the
 * raw bytes, parsing from the file, and decoding bytes already in memory. Generate builds the
 * catalogue through MakeItem and Hash, which share one seeded random generator. Run interleaves
 * the three timings, calling Settle before each, and compares their medians. A last parse measures
 * allocation and checks the item count, and the folder is deleted even when something throws.
 */
using System.Diagnostics;
using ArTolvik.Catalogue;

namespace ArTolvik.Bench;

/// <summary>
/// Parsing a large "manifest.bin" against merely reading its bytes: the parse should cost no more
/// than a few file reads.
/// </summary>
public sealed class ManifestParseBenchmark : IBenchmark
{
    public string Name => "manifest-parse";
    public string Description => "read a 10,000-item manifest, as a ratio to File.ReadAllBytes";

    /// <summary>
    /// Tags are drawn from these 65 words, so they repeat heavily across items, and a few contain
    /// non-ASCII letters.
    /// </summary>
    private static readonly string[] Vocabulary = Enumerable.Range(0, 60).Select(i => "tag" + i).Concat(new[] { "dinosauri", "favole", "città", "märchen", "cuentos" }).ToArray();

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        const int items = 10_000;
        int rounds = quick ? 30 : 200;
        var catalogue = Generate(items, categories: 5, seed: 42);
        string folder = Directory.CreateTempSubdirectory("artolvik-bench").FullName;
        string path = Path.Combine(folder, "manifest.bin");
        try
        {
            new AppManifestInfo.ApplicationManifest(path).WriteToBinary(catalogue, isStoreBuild: false);
            long fileBytes = new FileInfo(path).Length;
            var manifest = new AppManifestInfo.ApplicationManifest(path);

            // Warm both paths (JIT, page cache) before timing.
            for (int i = 0; i < 5; i++)
            {
                File.ReadAllBytes(path);
                manifest.ReadFromBinary();
            }

            var read = new double[rounds];
            var parse = new double[rounds];
            var decode = new double[rounds];
            // Read once outside the timing, so the decode figure contains no file access.
            byte[] bytes = File.ReadAllBytes(path);
            for (int r = 0; r < rounds; r++)
            {
                // Interleaved so that drift in the machine's speed hits both alike; each from a
                // collected heap, as at start-up, where the app reads its manifest once.
                Settle();
                var sw = Stopwatch.StartNew();
                File.ReadAllBytes(path);
                read[r] = sw.Elapsed.TotalMilliseconds;

                Settle();
                sw.Restart();
                manifest.ReadFromBinary();
                parse[r] = sw.Elapsed.TotalMilliseconds;

                Settle();
                sw.Restart();
                ManifestFile.Read(bytes);
                decode[r] = sw.Elapsed.TotalMilliseconds;
            }

            // What the records cost beyond the file's own bytes, which they keep.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var parsed = manifest.ReadFromBinary()!;
            // The file's own size is taken off: for a 4,000,000-byte file and 6,000,000 bytes
            // allocated, 2,000,000 remain, or 200 per item.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - fileBytes;
            // Guards the figures: a parse that lost items would otherwise look fast.
            if (parsed.Sum(c => c.items.Length) != items) throw new InvalidOperationException("parsed the wrong number of items");

            double readMs = Median(read), parseMs = Median(parse), decodeMs = Median(decode);
            double ratio = parseMs / readMs;
            double bytesPerItem = (double)allocated / items;
            Console.WriteLine("| items | file KB | read ms | parse ms (file) | decode ms (memory, with copy) | parse/read | alloc B/item beyond the file |");
            Console.WriteLine($"| {items} | {fileBytes / 1024} | {BenchFormat.F(readMs, 3)} | {BenchFormat.F(parseMs, 3)} | {BenchFormat.F(decodeMs, 3)} | {BenchFormat.F(ratio)} | {BenchFormat.F(bytesPerItem, 0)} |");
            // Only printed; a missed target neither throws nor changes the returned pairs.
            Console.WriteLine(ratio <= 3 ? "target parse <= 3x read: met" : "target parse <= 3x read: MISSED");
            return new[]
            {
                ("items", items.ToString()),
                ("parse_ms", BenchFormat.F(parseMs, 3)),
                ("read_ms", BenchFormat.F(readMs, 3)),
                ("ratio", BenchFormat.F(ratio)),
                ("decode_ms", BenchFormat.F(decodeMs, 3)),
                ("file_kb", (fileBytes / 1024).ToString()),
                ("alloc_bytes_per_item", BenchFormat.F(bytesPerItem, 0)),
            };
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A deterministic catalogue shaped like a real one: names, tags, places and four to seven resources per item.</summary>
    public static ArCategory[] Generate(int items, int categories, int seed)
    {
        // One generator feeds all items in turn, so adding, removing or reordering a random draw
        // in MakeItem changes the data of everything after it, even with the same seed.
        var rng = new Random(seed);
        var result = new ArCategory[categories];
        for (int c = 0; c < categories; c++)
        {
            // The remainder goes to the first categories, one item each: 12 items in 5 categories
            // give 3, 3, 2, 2, 2. The counts always add up to items.
            int count = items / categories + (c < items % categories ? 1 : 0);
            var list = new ArCategoryItem[count];
            for (int i = 0; i < count; i++) list[i] = MakeItem(rng, $"C{c}Item{i:D5}");
            result[c] = new ArCategory { Name = "Category" + c, items = list };
        }
        return result;
    }

    private static ArCategoryItem MakeItem(Random rng, string name)
    {
        string baseUrl = "https://content.example.test/catalogue/items/" + name;
        var item = new ArCategoryItem
        {
            Name = name,
            categoryItemName = name + "_name",
            handlerPrefabName = name + "Handler",
            categoryItemAddress = $"Via Garibaldi {rng.Next(1, 200)}, 20121 Milano",
            categoryItemDescriptionKey = name + "_description",
            openTimes = new[] { "Lun-Ven 9:00-18:00", "Sab 9:00-12:30" },
            acessPassword = rng.Next(10) == 0 ? "pw" + rng.Next(100000) : "",
            arEnabledModes = (ArCategoryItem.ArEnabledModes)rng.Next(3),
            useExtendedTracking = rng.Next(2) == 0,
            tags = Enumerable.Range(0, rng.Next(2, 6)).Select(_ => Vocabulary[rng.Next(Vocabulary.Length)]).ToArray(),
        };
        // The upper bound of Next is exclusive, so an item gets one to three positions, with
        // latitudes from 36 to 47 and longitudes from 6 to 18.
        for (int g = rng.Next(1, 4); g > 0; g--) item.gpsLocations.Add(new HighPrecisionPosition(36 + rng.NextDouble() * 11, 6 + rng.NextDouble() * 12));
        var social = new Social { WebSite = "https://www.example.test/" + name, mail = name.ToLowerInvariant() + "@example.test", phoneNumber = "+39 02 " + rng.Next(1000000, 9999999) };
        item.socialInfo = social;

        // A handler and a cover are added for every item, then one to three models and, for about
        // half of the items, a video: three to six calls in all.
        item.resourceHandler.AddAssetBundleResource(item.HandlerPrefabName, name.ToLowerInvariant() + "handler", baseUrl + "/handler.bundle", Hash(rng), rng.Next(200_000, 5_000_000));
        item.resourceHandler.AddAssetBundleResource(item.CategoryCoverId, "", baseUrl + "/cover.bundle", Hash(rng), rng.Next(20_000, 200_000));
        for (int m = rng.Next(1, 4); m > 0; m--)
            item.resourceHandler.AddAssetBundleResource($"{name}_model{m}", $"{name.ToLowerInvariant()}_model{m}", $"{baseUrl}/model{m}.bundle", Hash(rng), rng.Next(100_000, 3_000_000));
        if (rng.Next(2) == 0) item.resourceHandler.AddAssetBundleResource(name + "_video", "", baseUrl + "/video.bundle", Hash(rng), rng.Next(1_000_000, 20_000_000));
        return item;
    }

    /// <summary>
    /// Sixteen random bytes written as 32 lowercase hex digits. The value is not computed from any
    /// content; it only gives each resource a distinct string of realistic length.
    /// </summary>
    private static string Hash(Random rng)
    {
        Span<byte> b = stackalloc byte[16];
        rng.NextBytes(b);
        return Convert.ToHexStringLower(b);
    }

    private static void Settle()
    {
        // The first collection queues objects with finalizers, the wait lets those run, and the
        // second collection frees what they held, so garbage from one timing is not collected
        // during the next.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, leaving the caller's array in round order. With an even count the upper of
        // the two middle values is taken: for 30 rounds, index 15. A single slow round therefore
        // hardly moves the result, as it would a mean.
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

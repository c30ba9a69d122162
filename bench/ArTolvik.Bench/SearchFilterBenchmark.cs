/*
 * Measures how long a search over 10,000 list rows takes per typed text. Run builds the list with
 * seeded random names and tags, replays a fixed series of search texts through the list component,
 * then times the bare index matching on the same catalogue. The difference between the two figures
 * shows what updating the rows costs beyond the matching. Both loops drop their first two rounds
 * as warm-up.
 */
using System.Diagnostics;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Screens;

namespace ArTolvik.Bench;

/// <summary>Filtering an item list of 10,000 rows by name and tag, once per typed character.</summary>
public sealed class SearchFilterBenchmark : IBenchmark
{
    public string Name => "search-filter";
    public string Description => "filter 10,000 list rows by a search word per keystroke";

    private static readonly string[] Words = { "Castello", "Città", "Museo", "Giardino", "Fiaba", "Château", "Straße", "Dinosauri", "Pianeti", "Oceano" };
    private static readonly string[] Tags = { "tour", "animali", "natura", "storia", "giochi", "colora" };

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        const int items = 10_000;
        Log.SetSinks();
        using var host = new HeadlessHost();
        var go = new GameObject("list");
        var root = new GameObject("listRoot");
        root.Transform.SetParent(go.Transform, false);
        new GameObject("header").Transform.SetParent(root.Transform, false);
        var list = new ArCategoryItemList { listRoot = root.Transform };
        go.AddComponent(list);
        // Rows carry a few children each, as the screen's rows do (cover, texts, distance).
        list.categoryItemUIPrefab = parent =>
        {
            var row = new GameObject("row");
            row.Transform.SetParent(parent, false);
            for (var c = 0; c < 4; c++) new GameObject("part" + c).Transform.SetParent(row.Transform, false);
            return row.AddComponent<ArCategoryItemUI>();
        };
        // The fixed seed repeats the same catalogue on each run. The draws happen in initializer
        // order, so reordering the properties changes the data, and ToArray is needed because
        // enumerating the query again would draw new names.
        var rng = new Random(7);
        var catalogue = Enumerable.Range(0, items).Select(i => new ArCategoryItem
        {
            Name = "item" + i,
            categoryItemName = $"{Words[rng.Next(Words.Length)]} {Words[rng.Next(Words.Length)]} n. {i}",
            tags = new[] { Tags[rng.Next(Tags.Length)], Tags[rng.Next(Tags.Length)] },
        }).ToArray();
        list.SetupList(catalogue, null, clearExisting: true);
        host.Step(2);

        // The word grows and shrinks letter by letter, so matches both narrow and widen, followed
        // by a text that is also a tag and a two-word query.
        var typed = new[] { "c", "ca", "cas", "cast", "caste", "castel", "castell", "castello", "castell", "castel", "caste", "cast", "cas", "ca", "c", "", "tour", "museo gia" };
        var rounds = quick ? 20 : 100;
        var times = new List<double>();
        for (var r = 0; r < rounds + 2; r++)
        {
            foreach (var text in typed)
            {
                var sw = Stopwatch.StartNew();
                // An empty text takes a separate path that restores the list instead of searching
                // it.
                if (text.Length == 0) list.RestoreOriginalOrder();
                else list.SortByNameSearch(text, includeDisabled: true);
                sw.Stop();
                if (r >= 2) times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        // The matching alone, without the rows' activation changes that the engine makes.
        var index = new ItemSearchIndex(catalogue.Select(i => (SearchText.Fold(i.categoryItemName), (IReadOnlyList<string>)i.tags.Select(SearchText.Fold).ToArray())).ToArray());
        var result = new bool[items];
        var matchTimes = new List<double>();
        for (var r = 0; r < 20; r++)
        {
            foreach (var text in typed.Where(t => t.Length > 0))
            {
                var query = ItemSearchQuery.Parse(text);
                // The timer starts after the query is parsed, so only Match is counted, and the
                // result buffer is reused to keep its allocation out of the figure.
                var sw = Stopwatch.StartNew();
                index.Match(query, result);
                sw.Stop();
                if (r >= 2) matchTimes.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        var matchMs = matchTimes.Average();
        // Sorting in place must come before the percentile and maximum, which read by position:
        // with 360 samples p95 is times[342] and the maximum is times[^1].
        times.Sort();
        var mean = times.Average();
        var p95 = times[(int)(times.Count * 0.95)];
        // Counts the rows left by the last text of the final round, so it acts as a check on the
        // filter's result rather than a timing.
        var visible = list.VisibleRows.Count();
        Console.WriteLine("| items | keystrokes | mean ms | p95 ms | max ms | match only ms |");
        Console.WriteLine($"| {items} | {times.Count} | {BenchFormat.F(mean, 3)} | {BenchFormat.F(p95, 3)} | {BenchFormat.F(times[^1], 3)} | {BenchFormat.F(matchMs, 3)} |");
        return new[]
        {
            ("items", items.ToString()),
            ("ms_per_keystroke", BenchFormat.F(mean, 3)),
            ("p95_ms", BenchFormat.F(p95, 3)),
            ("match_ms", BenchFormat.F(matchMs, 3)),
            ("target_ms", "2"),
            ("visible_after_last", visible.ToString()),
        };
    }
}

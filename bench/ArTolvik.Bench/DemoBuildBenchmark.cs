/*
 * Calls DemoCatalogue.EnsureBuilt on an empty temporary folder for the full build, then repeatedly
 * on the same folder for the unchanged case. The order matters: the later calls measure a rebuild
 * only because the first one has filled the folder.
 */
using System.Diagnostics;
using ArTolvik.Content.Demo;

namespace ArTolvik.Bench;

/// <summary>Time to build the whole demo catalogue from its sources, and to rebuild it when nothing changed.</summary>
public sealed class DemoBuildBenchmark : IBenchmark
{
    public string Name => "demo-build";
    public string Description => "full and unchanged rebuild of the demo catalogue (both editions)";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        var cache = Directory.CreateTempSubdirectory("artolvik-bench-build").FullName;
        try
        {
            var sw = Stopwatch.StartNew();
            var site = DemoCatalogue.EnsureBuilt(cache, out var full);
            var fullMs = sw.Elapsed.TotalMilliseconds;
            var rebuilds = quick ? 3 : 10;
            sw.Restart();
            // The mean of several calls evens out noise: 10 rebuilds in 200 ms are reported as 20
            // ms each.
            for (var i = 0; i < rebuilds; i++) DemoCatalogue.EnsureBuilt(cache);
            var incrementalMs = sw.Elapsed.TotalMilliseconds / rebuilds;
            // Counted after the stopwatch is read, so walking the folder costs neither figure
            // anything. Sizes are summed in bytes and divided by 1,048,576.
            var files = Directory.GetFiles(site, "*", SearchOption.AllDirectories);
            var mb = files.Sum(f => new FileInfo(f).Length) / 1048576.0;
            Console.WriteLine("| files | MB | full build ms | unchanged rebuild ms |");
            Console.WriteLine($"| {files.Length} | {BenchFormat.F(mb, 1)} | {BenchFormat.F(fullMs, 0)} | {BenchFormat.F(incrementalMs, 0)} |");
            return new[]
            {
                ("files", files.Length.ToString()), ("mb", BenchFormat.F(mb, 1)), ("written", full.Written.ToString()),
                ("full_ms", BenchFormat.F(fullMs, 0)), ("incremental_ms", BenchFormat.F(incrementalMs, 0)),
                ("ratio", BenchFormat.F(fullMs / incrementalMs, 1)),
            };
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }
}

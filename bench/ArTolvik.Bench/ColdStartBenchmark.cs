using System.Diagnostics;
using ArTolvik.App;
using ArTolvik.Content.Demo;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;

namespace ArTolvik.Bench;

/// <summary>
/// From launch to the category list on screen: the embedded content server starts, the app builds
/// its scenes, downloads the manifest afresh and fills its lists and tiles. Frames run as fast as
/// they go on the real clock, as a window without vsync would; drawing is left out (headless).
/// </summary>
public sealed class ColdStartBenchmark : IBenchmark
{
    public string Name => "cold-start";
    public string Description => "launch to category list visible, embedded server, empty data folder";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        Log.SetSinks();
        var root = Path.Combine(Path.GetTempPath(), "artolvik-cold-start-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        // The demo's art is built once beforehand, as an installed app ships it; each start serves it anew.
        using (DemoContentHost.Start(content)) { }

        var runs = quick ? 5 : 15;
        var ready = new List<double>();
        var splash = new List<double>();
        try
        {
            for (var i = 0; i < runs + 1; i++)
            {
                var (readyMs, splashMs) = OneStart(content, Path.Combine(root, "data" + i));
                if (i == 0)
                {
                    Console.WriteLine($"first start in this process (JIT included): ready {BenchFormat.F(readyMs, 0)} ms");
                    ready.Insert(0, readyMs);
                    continue;
                }
                ready.Add(readyMs);
                splash.Add(splashMs);
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }

        var first = ready[0];
        var warm = ready.Skip(1).Order().ToList();
        var median = warm[warm.Count / 2];
        var splashMedian = splash.Order().ToList()[splash.Count / 2];
        Console.WriteLine("| runs | first ms | median ms | worst ms | splash gone (median) ms | target ms |");
        Console.WriteLine($"| {runs} | {BenchFormat.F(first, 0)} | {BenchFormat.F(median, 0)} | {BenchFormat.F(warm[^1], 0)} | {BenchFormat.F(splashMedian, 0)} | 1500 |");
        return new[]
        {
            ("ms", BenchFormat.F(median, 0)),
            ("first_ms", BenchFormat.F(first, 0)),
            ("worst_ms", BenchFormat.F(warm[^1], 0)),
            ("splash_gone_ms", BenchFormat.F(splashMedian, 0)),
            ("target_ms", "1500"),
        };
    }

    private static (double Ready, double Splash) OneStart(string content, string data)
    {
        var clock = Stopwatch.StartNew();
        using var server = DemoContentHost.Start(content);
        using var engine = new Engine(data);
        engine.MakeCurrent();
        ArTolvikApp.Build(engine, new AppStartOptions { ContentBaseUrl = new Uri(server.BaseUrl) });
        double readyMs = -1, splashMs = -1;
        var last = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds < 30)
        {
            var now = clock.Elapsed.TotalSeconds;
            Input.BeginFrame(engine);
            engine.Frame(now - last);
            last = now;
            var app = ArTolvikApp.Current;
            if (readyMs < 0 && app is not null && app.Main.CatalogueReady && GameObject.Find("Categories") is { } grid && grid.Transform.ChildCount > 0)
                readyMs = clock.Elapsed.TotalMilliseconds;
            if (splashMs < 0 && readyMs >= 0 && app is not null && app.Main.SplashAlpha <= 0)
                splashMs = clock.Elapsed.TotalMilliseconds;
            if (readyMs >= 0 && splashMs >= 0) break;
        }
        // The download manager outlives scenes; it goes with this start.
        if (ObjectDownloader.Instance is { IsDestroyed: false } downloader)
        {
            GameObject.Destroy(downloader.GameObject);
            engine.Frame(0.001);
        }
        return (readyMs, splashMs);
    }
}

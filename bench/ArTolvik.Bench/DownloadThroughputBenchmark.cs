/*
 * Writes one large bundle to disk, serves it from a minimal Kestrel app and times its download by
 * curl and by ObjectDownloader in turn. Run first measures the separate MD5 and VerifyFile passes,
 * warms both clients up, then in each round calls Curl, Ours with the real MD5 and Ours with a
 * plain version string. Each call to Ours has its own host and data folder, so the cache starts
 * empty, and it flushes pending writes before returning so they don't run into the next
 * measurement. The medians of the rounds form the reported ratios.
 */
using System.Diagnostics;
using System.Net;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ArTolvik.Bench;

/// <summary>
/// A 200 MB bundle from a loopback server through the download manager into the bundle cache, against curl
/// fetching the same address to /dev/null in the same run, with the peak managed memory while it streams.
/// The download is checked as the app checks it: the catalogue's MD5 and length while it streams, the bundle's
/// own SHA-256 index beside it. For comparison: the same without a catalogue MD5, the one-core MD5 speed, and
/// what checking the finished file in a second pass would have cost (verify_ms).
/// </summary>
public sealed class DownloadThroughputBenchmark : IBenchmark
{
    /// <summary>
    /// As bytes this is 200 * 1,048,576 = 209,715,200, which still fits an int as an array length.
    /// </summary>
    private const int Megabytes = 200;

    public string Name => "download-throughput";
    public string Description => "200 MB bundle over loopback, checked while streaming: ours vs curl, peak managed memory, verify cost";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        var runs = quick ? 2 : 5;
        var work = Path.Combine(Path.GetTempPath(), "artolvik-bench-dl-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var bundlePath = Path.Combine(work, "big.bundle");
            WriteBundle(bundlePath);
            // The size of the whole bundle, a little more than the payload. It is the expected
            // length of the download and the basis of the speeds.
            var size = new FileInfo(bundlePath).Length;
            var md5 = Md5Of(bundlePath, out var md5Seconds);
            // Adds two full passes over the file: one for the MD5, one for the bundle's own check.
            var verifySeconds = md5Seconds + VerifySeconds(bundlePath);
            using var server = StartServer(bundlePath, out var url);

            var curlMbps = new List<double>();
            var oursMbps = new List<double>();
            var noMd5Mbps = new List<double>();
            double peakManagedMb = 0;
            // Warm-up of both so connection set-up and JIT are not measured.
            Curl(url);
            Ours(url, size, work, 0, md5, out _);
            // The three variants alternate within a round, so a slow spell of the machine tends to
            // touch them all and not just one.
            for (var i = 1; i <= runs; i++)
            {
                curlMbps.Add(size / 1_048_576d / Curl(url));
                var seconds = Ours(url, size, work, i, md5, out var peak);
                oursMbps.Add(size / 1_048_576d / seconds);
                peakManagedMb = Math.Max(peakManagedMb, peak);
                // The offset of 100 keeps the data folders apart: with 5 runs, 1 to 5 and 101 to
                // 105 never meet. The text "v1" stands where the MD5 would be. The peak of these
                // runs is discarded.
                noMd5Mbps.Add(size / 1_048_576d / Ours(url, size, work, 100 + i, "v" + i, out _));
            }

            var ours = Median(oursMbps);
            var curl = Median(curlMbps);
            var noMd5 = Median(noMd5Mbps);
            var md5Mbps = size / 1_048_576d / md5Seconds;
            Console.WriteLine("| run | ours MB/s (MD5 + index) | ours MB/s (index only) | curl MB/s |");
            for (var i = 0; i < runs; i++) Console.WriteLine($"| {i + 1} | {BenchFormat.F(oursMbps[i], 0)} | {BenchFormat.F(noMd5Mbps[i], 0)} | {BenchFormat.F(curlMbps[i], 0)} |");
            Console.WriteLine($"peak managed memory while streaming: {BenchFormat.F(peakManagedMb, 1)} MB for a {size / 1_048_576d:F0} MB body");
            Console.WriteLine($"MD5 on one core: {BenchFormat.F(md5Mbps, 0)} MB/s; the same check as a second pass over the finished file: {BenchFormat.F(verifySeconds * 1000, 0)} ms");
            return new[]
            {
                ("mb", BenchFormat.F(size / 1_048_576d, 0)),
                ("ours_mbps", BenchFormat.F(ours, 0)),
                ("curl_mbps", BenchFormat.F(curl, 0)),
                ("ratio", BenchFormat.F(ours / curl, 2)),
                ("peak_managed_mb", BenchFormat.F(peakManagedMb, 1)),
                ("verify_ms", BenchFormat.F(verifySeconds * 1000, 0)),
                ("md5_mbps", BenchFormat.F(md5Mbps, 0)),
                ("ratio_index_only", BenchFormat.F(noMd5 / curl, 2)),
            };
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static void WriteBundle(string path)
    {
        // The seeded random payload is the same on each run and practically incompressible.
        var data = new byte[Megabytes * 1_048_576];
        new Random(7).NextBytes(data);
        new AssetBundleWriter("big").Add("clip", BundleAssetType.VideoClip, data, ".avi").WriteToFile(path);
    }

    /// <summary>Time of one download from the request to the finished cache entry, on the engine's frame loop.</summary>
    private static string Md5Of(string path, out double seconds)
    {
        // The time includes reading the file from disk as well as hashing it.
        var sw = Stopwatch.StartNew();
        using var stream = File.OpenRead(path);
        var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
        seconds = sw.Elapsed.TotalSeconds;
        return md5;
    }

    private static double VerifySeconds(string path)
    {
        var sw = Stopwatch.StartNew();
        AssetBundle.VerifyFile(path);
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Returns the seconds from the request until the state leaves Downloading, and the rise in
    /// managed memory over that time. The run number names the data folder, so it must not be
    /// reused within one benchmark.
    /// </summary>
    private static double Ours(string url, long size, string work, int run, string version, out double peakManagedMb)
    {
        var sinks = new ILogSink[] { new MemoryLogSink() };
        Log.SetSinks(sinks);
        using var host = new HeadlessHost(Path.Combine(work, "data" + run));
        var downloader = new GameObject("downloader").AddComponent<ObjectDownloader>();
        host.Step();
        var owner = new object();
        var info = new AssetBundleResourceDownloadInfo(url, version, size, "big");

        // The second collection frees objects whose finalizers ran after the first, so leftovers
        // of earlier runs don't raise the baseline.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var baseline = GC.GetTotalMemory(false);
        long peak = baseline;
        using var stop = new CancellationTokenSource();
        // Samples about every 2 ms without forcing a collection, so garbage not yet collected
        // counts towards the peak and a shorter spike can be missed. While it runs, only this
        // thread writes the peak.
        var sampler = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var now = GC.GetTotalMemory(false);
                if (now > Interlocked.Read(ref peak)) Interlocked.Exchange(ref peak, now);
                Thread.Sleep(2);
            }
        }) { IsBackground = true };
        sampler.Start();

        var sw = Stopwatch.StartNew();
        var download = downloader.DownloadAssetBundle(info, owner, ObjectDownloader.ArObjectsFolder, true)!;
        var last = sw.Elapsed.TotalSeconds;
        while (download.DownloadState == ObjectDownloader.ObjectDownload.DownloadStatus.Downloading)
        {
            var now = sw.Elapsed.TotalSeconds;
            // The host advances by the real time since the last pass, so its clock follows the
            // stopwatch. Yielding instead of sleeping keeps the gap between frames short.
            host.Step(1, (float)(now - last));
            last = now;
            Thread.Yield();
        }
        var seconds = sw.Elapsed.TotalSeconds;
        // The time is already taken, so ending the sampler isn't measured. After Join the peak can
        // be read without a race.
        stop.Cancel();
        sampler.Join();
        // Nothing is retried here: a recoverable error also ends the loop and fails the benchmark,
        // so no time of a broken download enters the medians.
        if (download.DownloadState != ObjectDownloader.ObjectDownload.DownloadStatus.Finished)
            throw new InvalidOperationException("benchmark download failed: " + download.Error);
        if (new FileInfo(CustomCache.GetResourcePath("big", ObjectDownloader.ArObjectsFolder)!).Length != size)
            throw new InvalidOperationException("benchmark download stored the wrong size");
        downloader.TryDispose(url, owner, true);
        // The entry becomes durable in the background after the download finished; let it settle outside the timing.
        CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(30));
        Log.SetSinks(new ConsoleLogSink());
        // With 100 MB before the download and 112 MB at the highest sample, this gives 12 MB.
        peakManagedMb = Math.Max(0, peak - baseline) / 1_048_576d;
        return seconds;
    }

    private static double Curl(string url)
    {
        // The body goes to /dev/null, so standard output holds only curl's own total time in
        // seconds. Starting the process is therefore not part of the figure.
        var psi = new ProcessStartInfo("curl", ["-s", "-o", "/dev/null", "-w", "%{time_total}", url]) { RedirectStandardOutput = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("curl could not be started");
        // Output is read to its end before waiting; the other way round, a child blocked on a full
        // pipe would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"curl failed with {p.ExitCode}");
        return double.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        // For an even count the two middle values are averaged: 800 and 900 give 850. Five runs
        // give the third value. The list must not be empty, and Run adds at least two values.
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private sealed class Server(WebApplication app) : IDisposable
    {
        /// <summary>
        /// Stops the web app before disposing it, blocking until both are done, so the port is
        /// closed before Run deletes the served file.
        /// </summary>
        public void Dispose()
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
        }
    }

    private static Server StartServer(string file, out string url)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free one, so the address can be read from the app's Urls
        // only after StartAsync has finished.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapGet("/big.bundle", (HttpContext ctx) => Results.File(file, "application/octet-stream"));
        app.StartAsync().GetAwaiter().GetResult();
        url = app.Urls.First().Replace("localhost", "127.0.0.1") + "/big.bundle";
        return new Server(app);
    }
}

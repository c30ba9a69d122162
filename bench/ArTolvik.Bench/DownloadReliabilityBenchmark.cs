/*
 * Generates random files, serves them from a ContentServer set to inject faults, and downloads
 * them all at once through one ObjectDownloader on a HeadlessHost. Run steps the host frame by
 * frame and calls SendRequest again on each download in a recoverable error, until none is pending
 * or five minutes have passed. It then flushes the cache and compares what is stored with the
 * bytes kept in memory. Log sinks and CustomCache are reached through static members, so the sinks
 * are switched for the run and set to the console afterwards.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using ArTolvik.Catalogue;
using ArTolvik.Content.Server;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Logging;
using static ArTolvik.Download.ObjectDownloader.ObjectDownload;

namespace ArTolvik.Bench;

/// <summary>
/// Many bundles and files from a content server that fails a share of its requests (503s, connections dropped
/// mid-body, a flipped byte, a short body with its own short length), fetched the way the app's screens do:
/// poll once per frame, retry what is recoverable. Counts the faults the server committed, the retries, how
/// many downloads ended well and how many cached files differ from the originals (which must be none).
/// </summary>
public sealed class DownloadReliabilityBenchmark : IBenchmark
{
    public string Name => "download-reliability";
    public string Description => "bundles and files from a server failing 40% of requests: faults, retries, recovered, wrong files in the cache";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        var files = quick ? 40 : 120;
        var work = Path.Combine(Path.GetTempPath(), "artolvik-bench-rel-" + Guid.NewGuid().ToString("N"));
        var site = Directory.CreateDirectory(Path.Combine(work, "site")).FullName;
        try
        {
            // The fixed seed gives the same sizes and contents on each run, and the server's fault
            // seed is fixed as well.
            var random = new Random(17);
            var originals = new List<(string Name, byte[] Bytes, bool Bundle)>();
            for (var i = 0; i < files; i++)
            {
                // The upper bound is exclusive: sizes run from 2,000 to 2,999,999 bytes.
                var payload = new byte[random.Next(2_000, 3_000_000)];
                random.NextBytes(payload);
                // Two of three are bundles: indexes 0 and 1 are, 2 is a plain file. Of 40 files,
                // 27 are bundles and 13 are not.
                var bundle = i % 3 != 2;
                var bytes = bundle ? new AssetBundleWriter("b" + i).Add("clip", BundleAssetType.VideoClip, payload, ".avi").ToBytes() : payload;
                var name = (bundle ? "b" : "f") + i + (bundle ? ".bundle" : ".bin");
                File.WriteAllBytes(Path.Combine(site, name), bytes);
                originals.Add((name, bytes, bundle));
            }
            using var server = ContentServer.Start(site, options: new ContentServerOptions { FaultRate = 0.4, FaultSeed = 5 });

            Log.SetSinks(new ILogSink[] { new MemoryLogSink() });
            using var host = new HeadlessHost(Path.Combine(work, "data"));
            var downloader = new GameObject("downloader").AddComponent<ObjectDownloader>();
            host.Step();
            var owner = new object();
            var downloads = originals.Select(o =>
            {
                // The hash covers the bytes as served, so for a bundle it includes the container
                // around the payload and not just the payload.
                var md5 = Convert.ToHexStringLower(MD5.HashData(o.Bytes));
                return o.Bundle
                    ? (ObjectDownloader.ObjectDownload)downloader.DownloadAssetBundle(new AssetBundleResourceDownloadInfo(server.Url(o.Name), md5, o.Bytes.Length, o.Name), owner, ObjectDownloader.ArObjectsFolder, false)!
                    : downloader.DownloadFile(server.Url(o.Name), md5, "Files", o.Name, o.Bytes.Length, owner)!;
            }).ToList();

            var retries = 0;
            var sw = Stopwatch.StartNew();
            var last = 0.0;
            // The time limit counts real time, not the stepped clock. A download still pending
            // when it strikes is counted neither as recovered nor as failed, so those two can add
            // up to less than the number of files.
            while (downloads.Any(d => d.DownloadState is DownloadStatus.Downloading or DownloadStatus.RecoverableError) && sw.Elapsed < TimeSpan.FromMinutes(5))
            {
                // A stepped clock a little ahead of real time, so the 2-10 s retry spacing does not make the run long.
                var now = sw.Elapsed.TotalSeconds;
                // A 10 ms pass advances the host by 0.2 s; a 1 ms pass would give 0.02 s and is
                // raised to 0.05 s. At twenty times real time, a 10 s wait passes in about half a
                // second.
                host.Step(1, (float)Math.Max(0.05, (now - last) * 20));
                last = now;
                foreach (var d in downloads)
                    if (d.DownloadState == DownloadStatus.RecoverableError && d.SendRequest()) retries++;
                Thread.Sleep(1);
            }
            // Pending writes must reach the disk before the files are read back and the partial
            // ones counted.
            CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(30));

            var recovered = downloads.Count(d => d.DownloadState == DownloadStatus.Finished);
            var final = downloads.Count(d => d.DownloadState == DownloadStatus.UnrecoverableError);
            var wrong = 0;
            for (var i = 0; i < originals.Count; i++)
            {
                var (name, bytes, bundle) = originals[i];
                var path = bundle ? CustomCache.GetResourcePath(name, ObjectDownloader.ArObjectsFolder) : CustomCache.GetPath(name, "Files");
                // A file missing from the cache is not wrong, only one that is there with other
                // bytes; missing ones show up as a lower finished count.
                if (path is not null && !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) wrong++;
            }
            var partials = Directory.EnumerateFiles(Path.Combine(work, "data"), "*.partial", SearchOption.AllDirectories).Count();
            // Releases each download under the same owner object that requested it, while the host
            // and server still run.
            foreach (var o in originals) downloader.TryDispose(server.Url(o.Name), owner, true);
            Log.SetSinks(new ConsoleLogSink());

            Console.WriteLine("| files | requests | faults injected | retries | finished | failed for good | wrong in cache | partial files left |");
            Console.WriteLine($"| {files} | {server.RequestCount} | {server.FaultCount} | {retries} | {recovered} | {final} | {wrong} | {partials} |");
            return new[]
            {
                ("files", files.ToString()),
                ("requests", server.RequestCount.ToString()),
                ("faults", server.FaultCount.ToString()),
                ("retries", retries.ToString()),
                ("recovered", recovered.ToString()),
                ("failed", final.ToString()),
                ("wrong", wrong.ToString()),
                ("seconds", BenchFormat.F(sw.Elapsed.TotalSeconds, 1)),
            };
        }
        finally
        {
            // The server and host are disposed on leaving the try block, before this delete. A
            // folder that can't be removed does not hide the result or an earlier exception.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}

/*
 * Runs bundle and file downloads against a loopback server that misbehaves in a chosen way, and
 * compares what ends up in the cache with the original bytes. Install sets the route, which counts
 * requests and passes them first to Fault and then to Good; it must be in place before the
 * download starts. Drive then plays the caller, stepping frames and retrying until the download
 * reaches a final state. Further tests cover final errors, a repeated wrong file and copies
 * damaged on disk. Server handlers run on other threads, hence the interlocked counter and the
 * lock around the ranges.
 */
using System.Security.Cryptography;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Web;
using Microsoft.AspNetCore.Http;
using static ArTolvik.Download.ObjectDownloader.ObjectDownload;

namespace ArTolvik.Tests.Download;

/// <summary>
/// A server that fails the first attempts in one way each, then serves the file well. Whatever the fault, the
/// cache ends holding an identical copy or nothing, the caller sees a retry or a failure and never a success
/// while the server is faulty, and recovery needs nothing but the caller's usual retries.
/// </summary>
public sealed class FaultInjectionTests : IAsyncLifetime
{
    /// <summary>
    /// Requests 1 and 2 fail and request 3 is served well, so a clean recovery takes three.
    /// </summary>
    private const int FaultyAttempts = 2;
    private const string ETag = "\"e1\"";
    private readonly DownloadFixture f = new();
    private LoopbackServer server = null!;
    private readonly object owner = new();
    /// <summary>
    /// The seed is fixed, so the content and its MD5 are the same in each run.
    /// </summary>
    private readonly byte[] original = new AssetBundleWriter("faulty").Add("blob", BundleAssetType.Binary, TestBundles.Noise(600_000, seed: 5)).ToBytes();
    private int attempts;
    /// <summary>
    /// Filled by Good alone, with an empty string for a request without a Range header.
    /// </summary>
    private readonly List<string> ranges = new();

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        // Short enough that a stalled response is given up long before the server's 30 s pause or
        // the test's own time limit ends.
        f.Downloader.RequestIdleTimeout = TimeSpan.FromMilliseconds(400);
    }

    public async Task DisposeAsync()
    {
        f.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Serves as the catalogue version, so the downloader can check the content against it and the
    /// tests can compare it with the recorded hash.
    /// </summary>
    private string Md5 => Convert.ToHexStringLower(MD5.HashData(original));

    /// <summary>The file served well: whole, or from a range when the request asks for one with the right validator.</summary>
    private async Task Good(HttpContext ctx)
    {
        ctx.Response.Headers.AcceptRanges = "bytes";
        ctx.Response.Headers.ETag = ETag;
        var range = ctx.Request.Headers.Range.ToString();
        lock (ranges) ranges.Add(range);
        // Without a matching If-Range the whole file is sent, so a client cannot join a tail to a
        // head from another version. For a 1000-byte file, "bytes=400-" yields 400, the header
        // "bytes 400-999/1000" and a length of 600; the last position is inclusive.
        if (range.StartsWith("bytes=") && range.EndsWith('-') && ctx.Request.Headers.IfRange.ToString() == ETag)
        {
            var from = int.Parse(range[6..^1]);
            ctx.Response.StatusCode = 206;
            ctx.Response.Headers.ContentRange = $"bytes {from}-{original.Length - 1}/{original.Length}";
            ctx.Response.ContentLength = original.Length - from;
            await ctx.Response.Body.WriteAsync(original.AsMemory(from));
            return;
        }
        ctx.Response.ContentLength = original.Length;
        await ctx.Response.Body.WriteAsync(original);
    }

    private static async Task HalfThenDrop(HttpContext ctx, byte[] body, bool announce)
    {
        ctx.Response.Headers.AcceptRanges = "bytes";
        ctx.Response.Headers.ETag = ETag;
        if (announce) ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
        // The flush and the pause give the first half time to reach the client before the abort.
        // Otherwise there might be nothing to resume from.
        await ctx.Response.Body.FlushAsync();
        await Task.Delay(50);
        ctx.Abort();
    }

    /// <summary>Each fault as the server commits it; the route falls back to <see cref="Good"/> after the faulty attempts.</summary>
    private Func<HttpContext, Task> Fault(string fault) => fault switch
    {
        "500" => ctx => { ctx.Response.StatusCode = 500; return Task.CompletedTask; },
        "503 with Retry-After" => ctx => { ctx.Response.StatusCode = 503; ctx.Response.Headers.RetryAfter = "5"; return Task.CompletedTask; },
        "429 with Retry-After" => ctx => { ctx.Response.StatusCode = 429; ctx.Response.Headers.RetryAfter = "5"; return Task.CompletedTask; },
        "408" => ctx => { ctx.Response.StatusCode = 408; return Task.CompletedTask; },
        "reset before the body" => ctx => { ctx.Abort(); return Task.CompletedTask; },
        "reset mid-body" => ctx => HalfThenDrop(ctx, original, announce: true),
        "early close without a length" => async ctx =>
        {
            // No length announced and the body simply ends early: only the catalogue can tell.
            ctx.Response.Headers.ContentLength = null;
            await ctx.Response.Body.WriteAsync(original.AsMemory(0, original.Length / 2));
        },
        "a short body matching its own length" => async ctx =>
        {
            // As far as HTTP goes this response is complete. Only the expected size or the MD5
            // shows that half of the file is missing.
            ctx.Response.ContentLength = original.Length / 2;
            await ctx.Response.Body.WriteAsync(original.AsMemory(0, original.Length / 2));
        },
        "a flipped byte" => async ctx =>
        {
            // Damage on the way lands somewhere else each time.
            var bad = (byte[])original.Clone();
            // The counter was raised before this handler runs, so the flipped byte sits at a third
            // of the length plus 1, then plus 2. Two different wrong files avoid the long wait
            // that the same wrong file causes.
            bad[bad.Length / 3 + Volatile.Read(ref attempts)] ^= 0x01;
            ctx.Response.ContentLength = bad.Length;
            await ctx.Response.Body.WriteAsync(bad);
        },
        "a stall" => async ctx =>
        {
            ctx.Response.ContentLength = original.Length;
            // The client gets 1000 bytes and then silence on an open connection, so only its idle
            // timeout can end the attempt. Its abort cancels the pause below, and that exception
            // is expected.
            await ctx.Response.Body.WriteAsync(original.AsMemory(0, 1000));
            await ctx.Response.Body.FlushAsync();
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(30), ctx.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
        },
        "404" => ctx => { ctx.Response.StatusCode = 404; return Task.CompletedTask; },
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    /// <summary>
    /// The 404 is missing on purpose: it is final and has its own test.
    /// </summary>
    public static TheoryData<string> Recoverable => new()
    {
        "500", "503 with Retry-After", "429 with Retry-After", "408", "reset before the body", "reset mid-body",
        "early close without a length", "a short body matching its own length", "a flipped byte", "a stall",
    };

    private void Install(string fault, bool asFile)
    {
        // Resolved here and not inside the route, so a misspelt fault name fails in the test
        // itself and not in a server handler.
        var faulty = Fault(fault);
        // Increment returns the new value: 1 and 2 go to the fault, 3 and later to Good.
        server.Route("/item", ctx => Interlocked.Increment(ref attempts) <= FaultyAttempts ? faulty(ctx) : Good(ctx));
    }

    /// <summary>The calling pattern of the app's screens: poll once per frame, retry recoverable errors, give up on the rest.</summary>
    private (DownloadStatus Final, bool SawRetry, bool FinishedWhileFaulty, List<double> Sends) Drive(ObjectDownloader.ObjectDownload download)
    {
        var sawRetry = false;
        var finishedWhileFaulty = false;
        // The download has sent its first request by the time it is handed in, so the list opens
        // with the current engine time.
        var sends = new List<double> { f.Host.Engine.RealTime };
        DownloadStatus state = default;
        f.StepUntil(() =>
        {
            state = download.DownloadState;
            if (state == DownloadStatus.RecoverableError)
            {
                sawRetry = true;
                // SendRequest returns false while a wait is still running, so the poll simply asks
                // again next frame and only real sends are recorded.
                if (download.SendRequest()) sends.Add(f.Host.Engine.RealTime);
            }
            // With no more than two requests received, a finished state could only rest on a
            // faulty response.
            if (state == DownloadStatus.Finished && Volatile.Read(ref attempts) <= FaultyAttempts) finishedWhileFaulty = true;
            // The clock moves 0.25 s per frame, so a 5 s wait passes in 20 frames. It is held
            // while a request runs, which keeps a slow machine from distorting the measured gaps.
            return state is DownloadStatus.Finished or DownloadStatus.UnrecoverableError;
        }, dt: 0.25f, realTimeoutSeconds: 30, holdClockWhileRequestsRun: true);
        // After a timeout the state may not be final; the caller's check of it then fails the
        // test.
        return (state, sawRetry, finishedWhileFaulty, sends);
    }

    private void AssertOnlyTheOriginalIsCached(string? path)
    {
        // The data may already be in place while its sidecar is still being written, so pending
        // writes are finished before the folder is examined.
        CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(10));
        Assert.NotNull(path);
        Assert.Equal(original, File.ReadAllBytes(path!));
        // Neither the failed attempts nor the good one may leave a temporary file behind.
        Assert.Empty(Directory.EnumerateFiles(f.CacheRoot, "*" + WebRequest.TempFileSuffix, SearchOption.AllDirectories));
    }

    [Theory]
    [MemberData(nameof(Recoverable))]
    public void A_bundle_download_recovers_from_the_fault_with_an_identical_copy(string fault)
    {
        Install(fault, asFile: false);
        var info = new AssetBundleResourceDownloadInfo(server.Url("/item"), Md5, original.Length, "faulty");
        var download = f.Downloader.DownloadAssetBundle(info, owner, ObjectDownloader.ArObjectsFolder, true)!;
        var (final, sawRetry, finishedWhileFaulty, sends) = Drive(download);

        Assert.Equal(DownloadStatus.Finished, final);
        Assert.True(sawRetry);
        Assert.False(finishedWhileFaulty);
        // Two faulty responses and one good one: a higher count would mean that a good download
        // was thrown away or requested twice.
        Assert.Equal(FaultyAttempts + 1, attempts);
        Assert.Equal(Md5, CustomCache.GetResourceHash("faulty", ObjectDownloader.ArObjectsFolder));
        AssertOnlyTheOriginalIsCached(CustomCache.GetResourcePath("faulty", ObjectDownloader.ArObjectsFolder));
        Assert.NotNull(download.Bundle!.LoadAsset("blob"));

        // Pairs each send with the next: sends at 0, 5 and 10 s give gaps of 5 and 5. The server
        // asks for 5 s, and the 0.01 allows for rounding in the stepped clock.
        if (fault.EndsWith("Retry-After"))
            Assert.All(sends.Zip(sends.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 5 - 0.01, $"retried after {gap} s"));
        // A non-zero start proves that the third request resumed from bytes kept after the reset
        // and did not start over.
        if (fault == "reset mid-body")
            Assert.Contains(ranges, r => r.StartsWith("bytes=") && r != "bytes=0-");
    }

    [Theory]
    [MemberData(nameof(Recoverable))]
    public void A_file_download_recovers_from_the_fault_with_an_identical_copy(string fault)
    {
        Install(fault, asFile: true);
        var download = f.Downloader.DownloadFile(server.Url("/item"), Md5, "Files", "item.bin", original.Length, owner)!;
        var (final, sawRetry, finishedWhileFaulty, _) = Drive(download);

        Assert.Equal(DownloadStatus.Finished, final);
        Assert.True(sawRetry);
        Assert.False(finishedWhileFaulty);
        AssertOnlyTheOriginalIsCached(download.DownloadedFilePath);
    }

    [Fact]
    public void Other_client_errors_are_final_and_leave_nothing()
    {
        Install("404", asFile: false);
        var info = new AssetBundleResourceDownloadInfo(server.Url("/item"), Md5, original.Length, "faulty");
        var download = f.Downloader.DownloadAssetBundle(info, owner, ObjectDownloader.ArObjectsFolder, true)!;
        var (final, sawRetry, _, _) = Drive(download);
        Assert.Equal(DownloadStatus.UnrecoverableError, final);
        Assert.False(sawRetry);
        Assert.Equal("HTTP/1.1 404 Not Found", download.Error);
        // A single request shows that nothing was retried behind the caller's back.
        Assert.Equal(1, attempts);
        Assert.Null(CustomCache.GetResourcePath("faulty", ObjectDownloader.ArObjectsFolder));
    }

    [Fact]
    public void The_same_wrong_file_twice_waits_five_minutes_before_the_next_attempt()
    {
        var bad = (byte[])original.Clone();
        // The damage is done once, so both bad responses are identical. That sets this case apart
        // from the "a flipped byte" fault, where the damage moves.
        bad[1000] ^= 0x01;
        server.Route("/item", async ctx =>
        {
            // A cache before the server holds a damaged copy for the first two requests.
            if (Interlocked.Increment(ref attempts) > 2) { await Good(ctx); return; }
            ctx.Response.ContentLength = bad.Length;
            await ctx.Response.Body.WriteAsync(bad);
        });
        var download = f.Downloader.DownloadFile(server.Url("/item"), Md5, "Files", "item.bin", original.Length, owner)!;
        // Holds retries only, unlike the list in Drive. The first follows the first wrong file and
        // the second follows its repeat, so the gap between them is the long wait.
        var sends = new List<double>();
        Assert.True(f.StepUntil(() =>
        {
            if (download.DownloadState == DownloadStatus.RecoverableError && download.SendRequest()) sends.Add(f.Host.Engine.RealTime);
            // At 5 s per frame, the five minutes pass in 60 frames.
            return download.DownloadState == DownloadStatus.Finished;
        }, dt: 5f, realTimeoutSeconds: 30, holdClockWhileRequestsRun: true));
        Assert.Equal(2, sends.Count);
        Assert.True(sends[1] - sends[0] >= ObjectDownloader.ObjectDownload.SameWrongFileWait - 0.01, $"waited {sends[1] - sends[0]} s");
        AssertOnlyTheOriginalIsCached(download.DownloadedFilePath);
    }

    public static TheoryData<string> Damage => new() { "a flipped byte", "cut short" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_cached_copy_damaged_on_disk_is_dropped_and_downloaded_again(string damage)
    {
        server.Route("/item", ctx => { Interlocked.Increment(ref attempts); return Good(ctx); });
        var info = new AssetBundleResourceDownloadInfo(server.Url("/item"), Md5, original.Length, "faulty");
        var first = f.Downloader.DownloadAssetBundle(info, owner, ObjectDownloader.ArObjectsFolder, true)!;
        Assert.Equal(DownloadStatus.Finished, Drive(first).Final);
        // Releases the finished download, so the next call has to open the cached copy and cannot
        // return the one in memory.
        f.Downloader.TryDispose(info.Url, owner, true);
        CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(10));

        var path = CustomCache.GetResourcePath("faulty", ObjectDownloader.ArObjectsFolder)!;
        var bytes = File.ReadAllBytes(path);
        // Cutting off ten bytes changes the length, whereas the flipped bit leaves it intact and
        // can be found only by checking the content. The sidecar is not touched in either case, so
        // the recorded version still matches the catalogue.
        if (damage == "cut short") bytes = bytes[..^10];
        else bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(path, bytes);

        var again = f.Downloader.DownloadAssetBundle(info, owner, ObjectDownloader.ArObjectsFolder, true)!;
        Assert.Equal(DownloadStatus.Finished, Drive(again).Final);
        // One request for each download: the damaged copy was not accepted, and a single fetch
        // replaced it.
        Assert.Equal(2, attempts);
        AssertOnlyTheOriginalIsCached(CustomCache.GetResourcePath("faulty", ObjectDownloader.ArObjectsFolder));
    }

    [Fact]
    public void A_large_cached_bundle_whose_asset_fails_its_check_on_load_is_dropped_and_fetched_again()
    {
        // Above the size checked whole on every hit: the damage shows only when the asset loads.
        var large = new AssetBundleWriter("large").Add("clip", BundleAssetType.VideoClip, TestBundles.Noise(5_000_000, seed: 8), ".avi").ToBytes();
        var md5 = Convert.ToHexStringLower(MD5.HashData(large));
        server.Route("/large", async ctx => { Interlocked.Increment(ref attempts); ctx.Response.ContentLength = large.Length; await ctx.Response.Body.WriteAsync(large); });
        var info = new AssetBundleResourceDownloadInfo(server.Url("/large"), md5, large.Length, "large");
        var first = f.Downloader.DownloadAssetBundle(info, owner, ObjectDownloader.VideoFolder, false)!;
        Assert.Equal(DownloadStatus.Finished, Drive(first).Final);
        f.Downloader.TryDispose(info.Url, owner, true);
        CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(10));
        var path = CustomCache.GetResourcePath("large", ObjectDownloader.VideoFolder)!;
        var bytes = File.ReadAllBytes(path);
        // Noise makes up nearly the whole file, so the middle byte lies in the clip's data and the
        // bundle can still be opened.
        bytes[bytes.Length / 2] ^= 0x04;
        File.WriteAllBytes(path, bytes);

        var again = f.Downloader.DownloadAssetBundle(info, owner, ObjectDownloader.VideoFolder, false)!;
        Assert.Equal(DownloadStatus.Finished, again.DownloadState); // served from the cache, as the catalogue's version matches
        Assert.Throws<AssetBundleException>(() => again.Bundle!.LoadAsset("clip"));
        // The failed load does more than throw: it also takes the finished download back to a
        // recoverable error and drops the cache entry, so the caller's usual retry can repair it.
        Assert.Equal(DownloadStatus.RecoverableError, again.DownloadState);
        Assert.Null(CustomCache.GetResourceHash("large", ObjectDownloader.VideoFolder));

        // The same download object is driven again, starting from its recoverable error, so the
        // caller does not have to ask for a new one.
        Assert.Equal(DownloadStatus.Finished, Drive(again).Final);
        Assert.Equal(2, attempts);
        CustomCache.FlushPendingWrites(TimeSpan.FromSeconds(10));
        Assert.Equal(large, File.ReadAllBytes(CustomCache.GetResourcePath("large", ObjectDownloader.VideoFolder)!));
        // Bundle is read afresh here, because the object now has to hold the newly fetched copy
        // and not the damaged one.
        Assert.NotNull(again.Bundle!.LoadAsset("clip"));
    }
}

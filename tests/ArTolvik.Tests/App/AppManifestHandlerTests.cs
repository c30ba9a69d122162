/*
 * Checks how the app's manifest is fetched: retries while no server answers, an offline start from
 * a saved copy, recovery from unreadable data, and the address chosen for each edition. The port
 * is picked first and the handler pointed at it, so requests fail until ServerUp starts a server
 * there. Time is the engine's own clock, which moves only when the fixture steps it;
 * StepRecordingAttempts does so while noting when each attempt begins. A test therefore starts a
 * download, steps the clock and then reads the handler's state.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;
using ArTolvik.Tests.Download;

namespace ArTolvik.Tests.App;

public sealed class AppManifestHandlerTests : IAsyncLifetime
{
    private readonly DownloadFixture f = new();
    private readonly TextPart slowLine = new() { Text = "slow connection" };
    /// <summary>
    /// Fixed before any server exists, because the manifest address has to stay the same when the
    /// server comes up later.
    /// </summary>
    private readonly int port = LoopbackServer.FreePort();
    /// <summary>
    /// Stays null in tests that never start a server, so disposal has to check for it.
    /// </summary>
    private LoopbackServer? server;
    private AppManifestHandler handler = null!;

    public Task InitializeAsync()
    {
        handler = new GameObject("manifest").AddComponent<AppManifestHandler>();
        // Address, slow line and statistics are all assigned before the first frame runs on the
        // handler.
        handler.appManifest = new AppManifestInfo { manifestUrl = $"http://127.0.0.1:{port}/manifest.bin" };
        handler.slowDownloadMessage = slowLine;
        handler.downloadStats = new GameObject("stats").AddComponent<DownloadStats>();
        f.Host.Step();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        f.Dispose();
        if (server is not null) await server.DisposeAsync();
    }

    private static byte[] ValidManifest() => ManifestFile.Write(
        [new ArCategory { Name = "Books", items = [new ArCategoryItem { Name = "Dino" }, new ArCategoryItem { Name = "Tales" }] }],
        isStoreBuild: false);

    private async Task ServerUp(byte[] manifest)
    {
        server = await LoopbackServer.StartAsync(port);
        server.Serve("/manifest.bin", manifest);
    }

    /// <summary>Steps the clock in tenths of a second until <paramref name="seconds"/> have passed since the start.</summary>
    private List<double> StepRecordingAttempts(double seconds)
    {
        var attemptTimes = new List<double>();
        var seen = handler.Attempts;
        f.StepUntil(() =>
        {
            // The counter is compared once per step, so a recorded time may lag the real start of
            // the attempt by up to a step of 0.1 s.
            if (handler.Attempts != seen)
            {
                seen = handler.Attempts;
                attemptTimes.Add(f.Host.Engine.RealTime);
            }
            return f.Host.Engine.RealTime >= seconds;
        }, dt: 0.1f, realTimeoutSeconds: 20, holdClockWhileRequestsRun: true);
        return attemptTimes;
    }

    [Fact]
    public async Task Without_a_server_it_retries_every_2_seconds_shows_the_slow_line_and_reads_the_catalogue_once_up()
    {
        var start = f.Host.Engine.RealTime;
        handler.DownloadManifest();
        Assert.Equal(1, handler.Attempts); // the first request goes out at once
        // The first attempt was made before recording starts, so its time is put in by hand;
        // otherwise the first gap would be missing.
        var attempts = new List<double> { start };
        // The two stops bracket the moment the slow line appears: it must still be hidden at 4.8 s
        // and shown by 7.05 s.
        attempts.AddRange(StepRecordingAttempts(start + 4.8));
        Assert.False(slowLine.Visible);
        attempts.AddRange(StepRecordingAttempts(start + 7.05));
        Assert.True(slowLine.Visible);
        Assert.False(handler.IsDone);

        var gaps = attempts.Zip(attempts.Skip(1), (a, b) => b - a).ToArray();
        // Retries come at about 2, 4 and 6 s. Even with the longest gap allowed, 2.25 s, the third
        // comes by 6.75 s, and a fourth cannot come before 7.96 s, so the count at 7.05 s is
        // exact.
        Assert.Equal(3, gaps.Length);
        Assert.All(gaps, g => Assert.InRange(g, 1.99, 2.25)); // 2 s after each failure, seen within a frame or two
        var failures = f.LogSink.Entries.Count(e => e.Message == "Could not download manifest file - " + ArTolvik.Platform.Web.WebErrorTexts.ConnectionRefused + " retrying in 2 seconds");
        Assert.Equal(attempts.Count, failures); // one log line per failed attempt

        // The handler is not called again: its next retry has to find the server by itself.
        await ServerUp(ValidManifest());
        Assert.True(f.StepUntil(() => handler.IsDone, dt: 0.1f));
        Assert.Equal(new[] { "Dino", "Tales" }, handler.Categories!.Single().items.Select(i => i.Name));
        Assert.Equal(Path.Combine(f.CacheRoot, "manifest.bin"), handler.ManifestData!.Path);
        // No finished or failed request may remain in the downloader's list.
        Assert.Empty(f.Downloader.downloadObjects);
    }

    [Fact]
    public async Task A_manifest_left_by_the_previous_start_opens_offline_and_the_fresh_one_replaces_it()
    {
        // Saved before the download starts, so the copy is there when the first attempt fails.
        CustomCache.CacheFile("manifest.bin", null, null, ValidManifest());
        handler.DownloadManifest();
        Assert.True(f.StepUntil(() => handler.IsDone, dt: 0.1f));
        Assert.True(handler.IsOffline);
        Assert.Equal(1, handler.Attempts); // right after the first failed attempt
        // The version counts manifests taken into use: 1 for the saved copy, and 2 once the fresh
        // one has replaced it.
        Assert.Equal(1, handler.ManifestVersion);
        Assert.Equal(new[] { "Dino", "Tales" }, handler.ManifestData!.ReadFromBinary()!.Single().items.Select(i => i.Name));

        // Retries at about 2 and 4 s fall within the 4.5 s, and the next would come at about 6 s.
        var attempts = StepRecordingAttempts(f.Host.Engine.RealTime + 4.5);
        Assert.Equal(2, attempts.Count); // the download keeps trying in the background
        Assert.True(handler.IsOffline);

        var fresh = ManifestFile.Write([new ArCategory { Name = "Books", items = [new ArCategoryItem { Name = "Nuovo" }] }], isStoreBuild: false);
        await ServerUp(fresh);
        Assert.True(f.StepUntil(() => !handler.IsOffline, dt: 0.1f));
        Assert.Equal(2, handler.ManifestVersion);
        Assert.True(f.LogSink.Contains("fresh manifest downloaded; it replaces the copy saved on this device"));
        Assert.Equal("Nuovo", handler.Categories!.Single().items.Single().Name);
        // The saved file must be replaced as well, byte for byte, so that the next offline start
        // opens the new catalogue.
        Assert.Equal(fresh, File.ReadAllBytes(handler.ManifestData!.Path));
    }

    [Fact]
    public void A_saved_manifest_that_does_not_read_gives_no_offline_start()
    {
        CustomCache.CacheFile("manifest.bin", null, null, [0xFF, 0xFF, 0xFF, 0x7F, 1]);
        handler.DownloadManifest();
        // Three seconds cover the first failure and one retry, enough for an offline start to have
        // shown itself.
        StepRecordingAttempts(f.Host.Engine.RealTime + 3);
        Assert.False(handler.IsDone);
        Assert.False(handler.IsOffline);
    }

    [Fact]
    public async Task A_manifest_that_does_not_read_is_retried_and_its_reason_shown_on_the_slow_line()
    {
        // Here the request itself succeeds and only reading the content fails, which must lead to
        // a retry just as a refused connection does.
        await ServerUp([0xFF, 0xFF, 0xFF, 0x7F, 1]);
        handler.DownloadManifest();
        Assert.True(f.StepUntil(() => handler.LastFailure is not null, dt: 0.1f));
        Assert.False(handler.IsDone);
        Assert.True(f.LogSink.Contains("Could not read manifest file - ", LogLevel.Error));
        // The line keeps its own text and the reason follows on a new line.
        Assert.StartsWith("slow connection\n", slowLine.Text);
        Assert.Contains(handler.LastFailure!, slowLine.Text);

        // The same address now returns good data, so the next retry succeeds without a new call to
        // DownloadManifest.
        server!.Serve("/manifest.bin", ValidManifest());
        Assert.True(f.StepUntil(() => handler.IsDone, dt: 0.1f));
        Assert.True(handler.Attempts >= 2);
        Assert.Equal(2, handler.Categories![0].items.Length);
    }

    /// <summary>
    /// The third case uses a value that is neither edition: both objects stay active, the handler's
    /// address is left as it was, and the name is empty.
    /// </summary>
    [Theory]
    [InlineData(AppVersionImplementation.CurrentVersion.ARTolvik, true, false, "http://general/manifest.bin", "ARTolvik")]
    [InlineData(AppVersionImplementation.CurrentVersion.ARTolvikKids, false, true, "http://kids/manifest.bin", "ARTolvik Kids")]
    [InlineData((AppVersionImplementation.CurrentVersion)7, true, true, "", "")]
    public void The_edition_switches_its_objects_and_its_manifest_address(
        AppVersionImplementation.CurrentVersion version, bool generalActive, bool kidsActive, string url, string name)
    {
        var general = new GameObject("general");
        var kids = new GameObject("kids");
        var edition = new AppVersionImplementation
        {
            version = version,
            arTolvikObjects = [general],
            arTolvikKidsObjects = [kids],
            arTolvikManifest = new AppManifestInfo { manifestUrl = "http://general/manifest.bin" },
            arTolvikKidsManifest = new AppManifestInfo { manifestUrl = "http://kids/manifest.bin" },
            manifestHandler = handler,
        };
        // Clears the loopback address set in InitializeAsync, so an address found afterwards can
        // come only from the edition.
        handler.appManifest = new AppManifestInfo();
        // The component is filled in before it is added, and the checks follow without a step, so
        // the switch has to happen while it is being added.
        new GameObject("edition").AddComponent(edition);
        Assert.Equal((generalActive, kidsActive), (general.ActiveSelf, kids.ActiveSelf));
        Assert.Equal(url, handler.appManifest!.manifestUrl);
        Assert.Equal(name, edition.EditionName);
    }
}

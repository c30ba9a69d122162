/*
 * Checks the texts, fill and speed that DownloadStats derives from a byte count and an expected
 * size. The tests call UpdateStats directly and advance the host's stepped clock, so the speeds do
 * not depend on the machine. One test runs the speed meter alone to measure its allocations, and
 * another feeds the stats from a real loopback download. InitializeAsync connects the parts and
 * calls Reset, which is where the timing starts.
 */
using System.Globalization;
using ArTolvik.Download;
using ArTolvik.Platform;
using static ArTolvik.Download.ObjectDownloader.ObjectDownload;

namespace ArTolvik.Tests.Download;

public sealed class DownloadStatsTests : IAsyncLifetime
{
    /// <summary>
    /// The texts say MB but count in units of 1024 * 1024 bytes, so 5 * 1,048,576 reads as 5.00.
    /// </summary>
    private const long MiB = 1_048_576;
    private readonly DownloadFixture f = new();
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    private LoopbackServer server = null!;
    private readonly TextPart percent = new(), total = new(), speed = new();
    private readonly FillPart fill = new();
    private DownloadStats stats = null!;

    public async Task InitializeAsync()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        server = await LoopbackServer.StartAsync();
        stats = new GameObject("stats").AddComponent<DownloadStats>();
        stats.percentageText = percent;
        stats.totalDownloadText = total;
        stats.downloadSpeedText = speed;
        stats.fillImage = fill;
        stats.Reset(2f);
    }

    public async Task DisposeAsync()
    {
        CultureInfo.CurrentCulture = previousCulture;
        f.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// A size of zero or -1 gives no percentage instead of a division by it, and 1234 bytes round
    /// to 0.00. When more arrives than expected, as with 3 of 2 MB, the text keeps the real figures
    /// while percentage and fill stop at full.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0L, "0.00/0.00 MB", "0.0%", 0f)]
    [InlineData(5UL * 1_048_576, 10L * 1_048_576, "5.00/10.00 MB", "50.0%", 0.5f)]
    [InlineData(1234UL, -1L, "0.00/0.00 MB", "0.0%", 0f)]
    [InlineData(3UL * 1_048_576, 2L * 1_048_576, "3.00/2.00 MB", "100.0%", 1f)]
    public void Shows_megabytes_percentage_and_fill(ulong downloaded, long expected, string mb, string pct, float completion)
    {
        stats.UpdateStats(downloaded, expected);
        Assert.Equal(mb, total.Text);
        Assert.Equal(pct, percent.Text);
        Assert.Equal(completion, fill.FillAmount);
        Assert.Equal(completion, stats.DownloadCompletion);
    }

    [Fact]
    public void Speed_is_zero_for_a_zero_time_span_and_for_a_count_that_dropped_on_a_retry()
    {
        stats.UpdateStats(1000, 2000); // same frame as the reset: no time has passed
        Assert.Equal("0.00 MB/s", speed.Text);
        f.Host.Step(1, 0.5f);
        stats.UpdateStats((ulong)MiB, 2 * MiB);
        // About 1 MiB in half a second is 2 MiB/s; the 1000 bytes counted earlier vanish in the
        // rounding.
        Assert.Equal("2.00 MB/s", speed.Text);
        f.Host.Step(1, 0.5f);
        // The count falls from 1,048,576 to 10. Subtracting these as unsigned numbers would wrap
        // round to an enormous speed, so a drop has to read as zero.
        stats.UpdateStats(10, 2 * MiB); // the retry started over
        Assert.Equal("0.00 MB/s", speed.Text);
    }

    [Fact]
    public void The_speed_meter_allocates_nothing_once_its_pool_has_filled()
    {
        using var meter = new RuntimeAppUtils.DownloadSpeed(0.5f);
        long allocated = 0;
        for (var i = 0; i < 200; i++)
        {
            f.Host.Step(1, 0.1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            meter.GetCurrentSpeed((ulong)(i * 1000));
            // The first 100 calls may allocate while the pool fills. The host's step lies outside
            // the measured span, so only the meter's own allocations count.
            if (i >= 100) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.InRange(meter.SampleCount, 5, 7); // about one window of 0.5 s at 0.1 s per frame
    }

    [Fact]
    public void A_real_download_of_a_known_size_reports_full_percentage_and_its_megabytes()
    {
        var body = TestBundles.Noise((int)(2 * MiB));
        server.Serve("/two-mb", body);
        // Passing the length makes the size known before any byte arrives, so the total already
        // reads 2.00 below.
        var download = f.Downloader.DownloadFile(server.Url("/two-mb"), "v", "Files", body.Length, this)!;
        stats.UpdateStats((ulong)download.DownloadedBytes, download.DownloadSize);
        Assert.Equal("0.00/2.00 MB", total.Text);
        Assert.True(f.StepUntil(() =>
        {
            stats.UpdateStats((ulong)download.DownloadedBytes, download.DownloadSize);
            return download.DownloadState == DownloadStatus.Finished;
        }));
        // The poll updates the stats before it reads the state, so one more update makes sure the
        // final count is shown.
        stats.UpdateStats((ulong)download.DownloadedBytes, download.DownloadSize);
        Assert.Equal("2.00/2.00 MB", total.Text);
        Assert.Equal("100.0%", percent.Text);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void Show_and_hide_switch_every_part()
    {
        stats.Show();
        Assert.True(percent.Visible && total.Visible && speed.Visible && fill.Visible);
        stats.Hide();
        Assert.False(percent.Visible || total.Visible || speed.Visible || fill.Visible);
    }
}

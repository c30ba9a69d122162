/*
 * Shows that arriving bytes, and not just a finished request, wake a host that renders on demand.
 * The server sends a 64-byte body in steps of 16, 16 and 32 bytes, with the last two held back
 * until the test releases them. A probe component records the byte count it sees in its Update, so
 * FramesRun and Seen together tell whether a frame ran and what it showed.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Web;

namespace ArTolvik.Tests.Download;

/// <summary>A host asleep on an idle screen wakes when a download's bytes arrive, so its progress shows at once.</summary>
public sealed class DownloadWakeTests : IAsyncLifetime
{
    private LoopbackServer server = null!;

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private sealed class ProgressProbe : Component
    {
        public WebRequest? request;
        /// <summary>
        /// Stays at -1 until a frame runs with a request set, so it cannot be mistaken for a count
        /// of zero.
        /// </summary>
        public long Seen = -1;

        protected override void Update() => Seen = request?.DownloadedBytes ?? -1;
    }

    [Fact]
    public void Bytes_of_a_running_download_wake_the_sleeping_host_and_the_next_frame_shows_them()
    {
        var second = new TaskCompletionSource();
        var rest = new TaskCompletionSource();
        server.Route("/slow", async ctx =>
        {
            var body = new byte[64];
            ctx.Response.ContentLength = body.Length;
            await ctx.Response.Body.WriteAsync(body.AsMemory(0, 16));
            await ctx.Response.Body.FlushAsync();
            // Tying the wait to RequestAborted ends the handler when the client goes away, even if
            // the test never releases it.
            await second.Task.WaitAsync(ctx.RequestAborted);
            await ctx.Response.Body.WriteAsync(body.AsMemory(16, 16));
            await ctx.Response.Body.FlushAsync();
            try { await rest.Task.WaitAsync(ctx.RequestAborted); } catch (OperationCanceledException) { return; }
            await ctx.Response.Body.WriteAsync(body.AsMemory(32));
        });
        using var host = new HeadlessHost { RenderOnDemand = true, IdleTimeout = 1000 };
        var probe = new GameObject("Progress").AddComponent<ProgressProbe>();
        using var request = WebRequest.Get(server.Url("/slow"));
        probe.request = request;
        try
        {
            // The wait does not step the host, so the bytes are received without any frame
            // running.
            Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes >= 16, TimeSpan.FromSeconds(10)));
            host.StepSeconds(0.5f);
            Assert.Equal(16, probe.Seen);

            // Nothing arrives: the host sleeps through a whole second.
            var asleep = host.FramesRun;
            host.StepSeconds(1);
            Assert.Equal(asleep, host.FramesRun);

            second.SetResult();
            Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes >= 32, TimeSpan.FromSeconds(10)));
            host.Step();
            Assert.Equal(asleep + 1, host.FramesRun);
            Assert.Equal(32, probe.Seen);
            // Only 32 of 64 bytes are in, so it was progress that woke the host and not
            // completion.
            Assert.False(request.IsDone);
        }
        finally
        {
            rest.TrySetResult();
        }
    }
}

/*
 * Exercises WebRequest over real HTTP against a server on the loopback interface. xUnit builds a
 * new instance per test, so a fixture and a server are created before it and released after it. A
 * test registers a route, starts a request and then steps frames with StepUntil, because results
 * are delivered on the main thread between frames and plain waiting would not bring them in. The
 * tests of body files also watch a temporary folder, and the last test checks the mapping from
 * exceptions to error texts without any network.
 */
using System.Net.Sockets;
using ArTolvik.Platform.Web;
using Microsoft.AspNetCore.Http;

namespace ArTolvik.Tests.Download;

public sealed class WebRequestTests : IAsyncLifetime
{
    private readonly DownloadFixture f = new();
    private LoopbackServer server = null!;

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        f.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public void Results_arrive_on_the_main_thread_between_frames_and_progress_is_readable_meanwhile()
    {
        var body = TestBundles.Noise(3000);
        server.Serve("/body", body);
        var request = WebRequest.Get(server.Url("/body"));
        // No managed thread has the id -1, so the comparison below also fails if the handler did
        // not run at all.
        var completedOn = -1;
        var mainThread = Environment.CurrentManagedThreadId;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.False(request.IsDone);
        Assert.True(f.StepUntil(() => request.IsDone));
        Assert.Equal(mainThread, completedOn);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(body, request.Data);
        Assert.Equal(3000, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void A_form_post_sends_its_fields_url_encoded()
    {
        string? received = null;
        server.Route("/test/test.php", async ctx =>
        {
            var form = await ctx.Request.ReadFormAsync();
            received = $"{form["name"]}|{form["message"]}";
            await ctx.Response.WriteAsync("sent");
        });
        // The values hold a space, an ampersand, an equals sign and a percent sign. Sent
        // unescaped, the ampersand alone would cut the message field off after "Ciao".
        var request = WebRequest.PostForm(server.Url("/test/test.php"),
            [new("name", "Anna Rossi"), new("message", "Ciao & grazie = 100%")]);
        Assert.True(f.StepUntil(() => request.IsDone));
        Assert.Null(request.Error);
        Assert.Equal("Anna Rossi|Ciao & grazie = 100%", received);
        Assert.Equal("sent", System.Text.Encoding.UTF8.GetString(request.Data!));
    }

    [Fact]
    public void A_stalled_transfer_times_out_and_an_abort_is_reported()
    {
        // Nothing completes this task, so the rest of the body stays held back and the two
        // requests have to end by timeout and by abort.
        var never = new TaskCompletionSource();
        server.Slow("/stall", TestBundles.Noise(1000), never.Task);
        var stalled = WebRequest.Get(server.Url("/stall"), new WebRequestOptions { IdleTimeout = TimeSpan.FromMilliseconds(200) });
        var aborted = WebRequest.Get(server.Url("/stall"));
        Assert.True(f.StepUntil(() => aborted.DownloadedBytes >= 16));
        aborted.Abort();
        Assert.True(f.StepUntil(() => stalled.IsDone && aborted.IsDone));
        Assert.Equal(WebErrorTexts.Timeout, stalled.Error);
        Assert.Equal(WebErrorTexts.Aborted, aborted.Error);
    }

    [Fact]
    public void A_disposed_request_raises_no_completion_and_leaves_no_temporary_file()
    {
        var release = new TaskCompletionSource();
        var folder = Directory.CreateTempSubdirectory("artolvik-spill").FullName;
        server.Slow("/spill", TestBundles.Noise(200_000), release.Task);
        var request = WebRequest.Get(server.Url("/spill"), new WebRequestOptions { BodyFileDirectory = folder });
        var completed = false;
        request.Completed += _ => completed = true;
        Assert.True(f.StepUntil(() => request.DownloadedBytes >= 16));
        request.Dispose();
        // The server must see the disconnect before the body is released. Released earlier, the
        // transfer could finish normally and the test would prove nothing about disposal.
        Assert.True(f.StepUntil(() => server.AbortedRequests == 1));
        release.SetResult();
        // The body file goes on the request's own thread; on a busy machine (tests side by side) that takes a while.
        f.StepUntil(() => !Directory.EnumerateFiles(folder).Any(), realTimeoutSeconds: 10);
        // The condition is never true, so this just runs frames for 0.2 seconds, time in which a
        // wrongly raised completion would show up. The false result is expected and ignored.
        f.StepUntil(() => false, realTimeoutSeconds: 0.2);
        Assert.False(completed);
        Assert.Empty(Directory.EnumerateFiles(folder));
        Directory.Delete(folder);
    }

    [Fact]
    public void A_body_without_a_length_is_no_longer_kept_in_memory_once_it_outgrows_the_limit()
    {
        var body = TestBundles.Noise(300_000);
        server.Route("/chunked", async ctx =>
        {
            await ctx.Response.Body.WriteAsync(body.AsMemory(0, 1000));
            // Flushing after 1,000 bytes sends the headers before the total is known, so the
            // response carries no Content-Length and ExpectedBytes reads -1.
            await ctx.Response.Body.FlushAsync();
            await ctx.Response.Body.WriteAsync(body.AsMemory(1000));
        });
        var folder = Directory.CreateTempSubdirectory("artolvik-spill").FullName;
        using var request = WebRequest.Get(server.Url("/chunked"), new WebRequestOptions { BodyFileDirectory = folder, KeepInMemoryUpTo = 64 * 1024 });
        Assert.True(f.StepUntil(() => request.IsDone));
        Assert.Null(request.Error);
        Assert.Equal(-1, request.ExpectedBytes);
        // 300,000 bytes exceed the limit of 64 * 1024 = 65,536, so Data is given up, while the
        // file must still hold the whole body, including the part received before the limit was
        // passed.
        Assert.Null(request.Data);
        Assert.Equal(body, File.ReadAllBytes(request.BodyFilePath!));
        // Dispose removes the body file. The using declaration disposes the request once more at
        // the end of the method, so a second call has to be harmless.
        request.Dispose();
        Assert.Empty(Directory.EnumerateFiles(folder));

        server.Serve("/small", body.AsSpan(0, 1000).ToArray());
        using var small = WebRequest.Get(server.Url("/small"), new WebRequestOptions { BodyFileDirectory = folder, KeepInMemoryUpTo = 64 * 1024 });
        Assert.True(f.StepUntil(() => small.IsDone));
        Assert.Equal(small.Data, File.ReadAllBytes(small.BodyFilePath!));
        small.Dispose();
        Directory.Delete(folder);
    }

    /// <summary>
    /// Rows are the exception, whether the body had begun, and the expected text. Four rows share
    /// ConnectionError and differ in the inner socket code, so the mapping must look at the inner
    /// exception. An error with no text of its own falls back to "Request failed: " plus the
    /// exception's message.
    /// </summary>
    public static TheoryData<Exception, bool, string> TransportFailures => new()
    {
        { new HttpRequestException(HttpRequestError.NameResolutionError, "no such host", new SocketException((int)SocketError.HostNotFound)), false, WebErrorTexts.CannotResolveDestinationHost },
        { new HttpRequestException(HttpRequestError.ConnectionError, "network unreachable", new SocketException((int)SocketError.NetworkUnreachable)), false, WebErrorTexts.NetworkUnreachable },
        { new HttpRequestException(HttpRequestError.ConnectionError, "refused", new SocketException((int)SocketError.ConnectionRefused)), false, WebErrorTexts.ConnectionRefused },
        { new HttpRequestException(HttpRequestError.ConnectionError, "slow", new SocketException((int)SocketError.TimedOut)), false, WebErrorTexts.ConnectionTimedOut },
        { new HttpRequestException(HttpRequestError.ConnectionError, "gone", new SocketException((int)SocketError.HostUnreachable)), false, WebErrorTexts.HostUnreachable },
        { new HttpRequestException(HttpRequestError.ResponseEnded, "ended"), false, WebErrorTexts.ConnectionClosed },
        { new IOException("reset"), true, WebErrorTexts.IncompleteBody },
        { new HttpRequestException(HttpRequestError.Unknown, "odd"), false, "Request failed: odd" },
    };

    [Theory]
    [MemberData(nameof(TransportFailures))]
    public void Transport_failures_get_the_texts_the_download_manager_classifies(Exception e, bool bodyStarted, string expected) =>
        Assert.Equal(expected, WebErrorTexts.ForTransportFailure(e, bodyStarted));
}

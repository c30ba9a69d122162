/*
 * Drives ContentServer over real loopback connections and checks which files it hands out, how it
 * answers ranges and methods, and how its fault options behave. The constructor lays out a
 * temporary tree in which the served folder sits inside a parent that also holds a file outside
 * the root, then starts a server on the served folder; Dispose undoes both. Most tests send
 * through RawHttp, because HttpClient would tidy up paths such as "/../x" before sending. The
 * fault and speed tests start further servers on the same root.
 */
using System.Net;
using System.Text;
using ArTolvik.Content.Server;

namespace ArTolvik.Content.Tests;

public sealed class ContentServerTests : IDisposable
{
    /// <summary>
    /// Twenty distinct ASCII characters, so a slice of the body shows exactly which offsets were
    /// sent, and the character count equals the byte count used in the "/20" totals below.
    /// </summary>
    private const string Digits = "0123456789abcdefghij";
    private readonly string parent;
    private readonly string root;
    private readonly ContentServer server;

    public ContentServerTests()
    {
        parent = Directory.CreateTempSubdirectory("artolvik-serve").FullName;
        root = Path.Combine(parent, "site");
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        File.WriteAllText(Path.Combine(root, "a.txt"), Digits);
        File.WriteAllText(Path.Combine(root, "sub", "b.bin"), "inner");
        File.WriteAllText(Path.Combine(root, "sub", "città.txt"), "accent");
        File.WriteAllText(Path.Combine(root, ".build-state.json"), "{}");
        File.WriteAllText(Path.Combine(parent, "secret.txt"), "outside");
        // The two links differ only in where they lead: this one resolves outside the root and
        // must give 404, the next resolves to a.txt inside it and must give 200.
        File.CreateSymbolicLink(Path.Combine(root, "link-out.txt"), Path.Combine(parent, "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(root, "link-in.txt"), Path.Combine(root, "a.txt"));
        server = ContentServer.Start(root);
    }

    public void Dispose()
    {
        // The server stops before its folder is deleted, so nothing is being served from the tree
        // while it goes.
        server.Dispose();
        Directory.Delete(parent, true);
    }

    /// <summary>
    /// 404 is for well-formed targets that name no servable file: folders, missing names, the build
    /// state, the link leading out. 400 is for targets refused by their form, plain or escaped.
    /// "/%252e%252e/secret.txt" decodes once to "%2e%2e", which is still refused.
    /// </summary>
    [Theory]
    [InlineData("/a.txt", 200)]
    [InlineData("/a.txt?v=3", 200)]
    [InlineData("/sub/b.bin", 200)]
    [InlineData("/sub/citt%C3%A0.txt", 200)]
    [InlineData("/link-in.txt", 200)]
    [InlineData("/", 404)]
    [InlineData("/sub", 404)]
    [InlineData("/sub/", 404)]
    [InlineData("/missing.bin", 404)]
    [InlineData("/.build-state.json", 404)]
    [InlineData("/link-out.txt", 404)]
    [InlineData("/../secret.txt", 400)]
    [InlineData("/sub/../../secret.txt", 400)]
    [InlineData("/%2e%2e/secret.txt", 400)]
    [InlineData("/sub/%2E%2E/%2E%2E/secret.txt", 400)]
    [InlineData("/..%2fsecret.txt", 400)]
    [InlineData("/%252e%252e/secret.txt", 400)]
    [InlineData("/sub%5c..%5c..%5csecret.txt", 400)]
    [InlineData("/C:/secret.txt", 400)]
    [InlineData("/a.txt%00.png", 400)]
    [InlineData("//etc/passwd", 400)]
    public void OnlyFilesBelowTheRootAreServed(string target, int status)
    {
        var response = RawHttp.Send(server.Port, "GET", target);
        Assert.Equal(status, response.Status);
        // Checked whatever the status, so an error answer that carried the outside file's text
        // would fail too.
        Assert.DoesNotContain("outside", Encoding.UTF8.GetString(response.Body));
    }

    /// <summary>
    /// With 20 bytes, "-5" starts at 20 - 5 = 15, "18-400" is cut to end at 19, and "-400" covers
    /// the whole file yet stays a 206. "20-" starts just past the last byte, hence 416. Several
    /// ranges, unreadable numbers or another unit are ignored and give a plain 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-3", 206, "0123", "bytes 0-3/20")]
    [InlineData("bytes=16-", 206, "ghij", "bytes 16-19/20")]
    [InlineData("bytes=-5", 206, "fghij", "bytes 15-19/20")]
    [InlineData("bytes=18-400", 206, "ij", "bytes 18-19/20")]
    [InlineData("bytes=-400", 206, Digits, "bytes 0-19/20")]
    [InlineData("bytes=20-", 416, "", "bytes */20")]
    [InlineData("bytes=0-1,4-5", 200, Digits, null)]
    [InlineData("bytes=x-y", 200, Digits, null)]
    [InlineData("items=0-3", 200, Digits, null)]
    public void RangesAreHonouredWithExactLengths(string range, int status, string body, string? contentRange)
    {
        var response = RawHttp.Send(server.Port, "GET", "/a.txt", "Range: " + range);
        Assert.Equal(status, response.Status);
        Assert.Equal(body, Encoding.ASCII.GetString(response.Body));
        // A null expectation means the header must be absent, since the lookup gives null for a
        // missing key.
        Assert.Equal(contentRange, response.Headers.GetValueOrDefault("content-range"));
        if (status != 416) Assert.Equal(body.Length.ToString(), response.Headers["content-length"]);
    }

    [Fact]
    public void HeadGivesTheHeadersOfGetWithoutTheBody()
    {
        var head = RawHttp.Send(server.Port, "HEAD", "/a.txt");
        var get = RawHttp.Send(server.Port, "GET", "/a.txt");
        Assert.Equal(200, head.Status);
        Assert.Empty(head.Body);
        Assert.Equal("20", head.Headers["content-length"]);
        Assert.Equal(get.Headers["etag"], head.Headers["etag"]);
        Assert.Equal("bytes", head.Headers["accept-ranges"]);
    }

    [Fact]
    public void OtherMethodsAreRefused()
    {
        // The empty length completes the POST, so the server has no body to wait for.
        var response = RawHttp.Send(server.Port, "POST", "/a.txt", "Content-Length: 0");
        Assert.Equal(405, response.Status);
        Assert.Equal("GET, HEAD", response.Headers["allow"]);
    }

    [Fact]
    public async Task AnHttpClientGetsTheFileAtTheBaseAddress()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        using var http = new HttpClient();
        Assert.Equal(Digits, await http.GetStringAsync(server.Url("a.txt")));
    }

    [Fact]
    public async Task InjectedFaultsFailEveryRequestEitherWayAndSlowStillDeliversEverything()
    {
        // A rate of 1 makes every request fail, and the seed is pinned because the 24 requests
        // must between them show all four kinds of fault. Another seed or a lower count may miss
        // one.
        await using (var faulty = await ContentServer.StartAsync(root, options: new ContentServerOptions { FaultRate = 1, FaultSeed = 3 }))
        {
            using var http = new HttpClient();
            var outcomes = new List<string>();
            for (var i = 0; i < 24; i++)
            {
                try
                {
                    // GetAsync buffers the whole body, so a connection cut midway throws here and
                    // counts as "dropped". "short" is therefore a response that ended properly
                    // with too little text, and "damaged" one that is long enough but differs.
                    var response = await http.GetAsync(faulty.Url("a.txt"));
                    var text = response.StatusCode == HttpStatusCode.ServiceUnavailable ? null : await response.Content.ReadAsStringAsync();
                    outcomes.Add(text is null ? "503" : text == Digits ? "ok" : text.Length < Digits.Length ? "short" : "damaged");
                }
                catch (HttpRequestException)
                {
                    outcomes.Add("dropped");
                }
            }
            Assert.DoesNotContain(outcomes, o => o.StartsWith("ok"));
            Assert.Contains("503", outcomes);
            Assert.Contains("dropped", outcomes);
            Assert.Contains("short", outcomes);
            Assert.Contains("damaged", outcomes);
            Assert.Equal(24, faulty.FaultCount);
        }

        // At this rate 20 bytes take no noticeable time; the check is that throttling loses
        // nothing, not how long it takes.
        await using var slow = await ContentServer.StartAsync(root, options: new ContentServerOptions { SlowKiBPerSecond = 1024 });
        using var client = new HttpClient();
        Assert.Equal(Digits, await client.GetStringAsync(slow.Url("a.txt")));
    }

    /// <summary>
    /// Neither is an IPv4 address: one is a name, the other has five parts.
    /// </summary>
    [Theory]
    [InlineData("example.org")]
    [InlineData("127.0.0.1.5")]
    public void ABadHostIsRefused(string host)
    {
        Assert.Throws<ArgumentException>(() => ContentServer.Start(root, host));
    }

    [Fact]
    public void AMissingFolderIsRefused()
    {
        Assert.Throws<DirectoryNotFoundException>(() => ContentServer.Start(Path.Combine(parent, "nope")));
    }
}

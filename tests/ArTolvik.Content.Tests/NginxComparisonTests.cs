/*
 * Serves the built demo folder from nginx and from ContentServer at once and compares their
 * answers. The test writes an nginx configuration into a temporary folder, starts the process and
 * waits for its port before the first request. It then fetches each file that has no dot-name in
 * its path from both servers, and goes on to byte ranges and a missing file. The finally block
 * stops nginx before deleting its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using ArTolvik.Content.Server;

namespace ArTolvik.Content.Tests;

/// <summary>
/// The built folder is meant for any static server. Debian's nginx, started here on a loopback port, must give
/// exactly the bytes and lengths that the embedded server gives.
/// </summary>
[Collection("demo")]
public sealed class NginxComparisonTests
{
    private readonly BuiltDemo demo;

    public NginxComparisonTests(BuiltDemo demo)
    {
        this.demo = demo;
    }

    [Fact]
    public async Task NginxServesTheSameBytesAsTheContentServer()
    {
        // A missing nginx fails the test with an installation hint; it is not skipped.
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        Assert.True(nginx is not null, "nginx is not installed: install the Debian package nginx-light (apt-get install nginx-light)");

        // Configuration, pid, logs and temporary bodies all go below this folder, so nginx needs
        // no write access to the system's own directories.
        var prefix = Directory.CreateTempSubdirectory("artolvik-nginx").FullName;
        var port = FreePort();
        // In this string single braces belong to nginx and doubled ones insert values. With daemon
        // and master_process off, the process started below is the server itself, so killing it
        // leaves no worker behind.
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 64; }
            http {
              access_log off;
              client_body_temp_path {{prefix}}/body;
              proxy_temp_path {{prefix}}/proxy;
              fastcgi_temp_path {{prefix}}/fastcgi;
              uwsgi_temp_path {{prefix}}/uwsgi;
              scgi_temp_path {{prefix}}/scgi;
              default_type application/octet-stream;
              server {
                listen 127.0.0.1:{{port}};
                root {{demo.Folder}};
                autoindex off;
                location ~ /\. { return 404; }
              }
            }
            """);
        // The -e option names the error log before the configuration is read, so a failure in the
        // configuration itself is logged there too.
        using var process = Process.Start(new ProcessStartInfo(nginx!, $"-p {prefix} -c {prefix}/nginx.conf -e {prefix}/error.log")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            // Arguments are evaluated from left to right, so the log is read after the wait has
            // ended and shows why a start failed.
            Assert.True(WaitForPort(port, process), "nginx did not start: " + ReadLog(prefix));
            await using var ours = await ContentServer.StartAsync(demo.Folder);
            using var http = new HttpClient();

            // Paths become relative with forward slashes to serve as URLs. A file with any path
            // segment starting with a dot is left out, because the configuration above answers 404
            // for it.
            var files = Directory.GetFiles(demo.Folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(demo.Folder, f).Replace('\\', '/'))
                .Where(f => !f.Split('/').Any(s => s.StartsWith('.')))
                .Order(StringComparer.Ordinal)
                .ToList();
            // Guards against an empty or half-built folder, on which the loop below would pass
            // without comparing much.
            Assert.True(files.Count > 50, $"only {files.Count} files built");
            foreach (var file in files)
            {
                var a = await http.GetAsync($"http://127.0.0.1:{port}/{file}");
                var b = await http.GetAsync(ours.Url(file));
                Assert.Equal(HttpStatusCode.OK, a.StatusCode);
                Assert.Equal(HttpStatusCode.OK, b.StatusCode);
                Assert.Equal(a.Content.Headers.ContentLength, b.Content.Headers.ContentLength);
                var bytesA = await a.Content.ReadAsByteArrayAsync();
                var bytesB = await b.Content.ReadAsByteArrayAsync();
                Assert.True(bytesA.SequenceEqual(bytesB), file + " differs");
            }

            // The three forms of a range: 10 to 99 is 90 bytes with both ends included, null and 7
            // asks for the last 7 bytes, and 5 and null for all from offset 5 on.
            foreach (var range in new[] { new RangeHeaderValue(10, 99), new RangeHeaderValue(null, 7), new RangeHeaderValue(5, null) })
            {
                var (statusA, bodyA) = await Get(http, $"http://127.0.0.1:{port}/ARTolvik/manifest.bin", range);
                var (statusB, bodyB) = await Get(http, ours.Url("ARTolvik/manifest.bin"), range);
                // A server may ignore a range and send the whole file with status 200, so 206 is
                // required before the bodies are compared.
                Assert.Equal(HttpStatusCode.PartialContent, statusA);
                Assert.Equal(statusA, statusB);
                Assert.Equal(bodyA, bodyB);
            }
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{port}/ARTolvik/none.bundle")).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(ours.Url("ARTolvik/none.bundle"))).StatusCode);
        }
        finally
        {
            // Nginx must have ended before its folder is deleted, as it keeps files there open;
            // the wait is limited to 5 seconds.
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            Directory.Delete(prefix, true);
        }
    }

    /// <summary>
    /// The range is set on a request of its own, so it does not stay on the shared client. The body
    /// is read before the response is disposed.
    /// </summary>
    private static async Task<(HttpStatusCode, byte[])> Get(HttpClient http, string url, RangeHeaderValue range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Range = range;
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, known only after Start. Stopping the listener
        // releases it for nginx.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    // Waiting for another process to open its port has no clock to step; poll briefly, bounded.
    private static bool WaitForPort(int port, Process process)
    {
        // At most 100 tries with 50 ms between them, about 5 seconds of sleeping; a process that
        // has already exited ends the wait at once.
        for (var i = 0; i < 100 && !process.HasExited; i++)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }

    private static string ReadLog(string prefix)
    {
        // The log may not exist when nginx stops before opening it, so the failure message must
        // cope without it.
        var log = Path.Combine(prefix, "error.log");
        return File.Exists(log) ? File.ReadAllText(log) : "(no log)";
    }
}

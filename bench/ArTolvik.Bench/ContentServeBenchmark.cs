/*
 * Builds the demo site in a temporary folder, then times the same list of files fetched over HTTP
 * from two servers, one after the other. Run starts ContentServer and, where an nginx binary is
 * found, an nginx process on a free port; Measure treats both alike. StartNginx returns only once
 * its port accepts connections, so Measure can follow at once. The folder holds the site as well
 * as nginx's configuration and working files, so it is deleted last.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Server;

namespace ArTolvik.Bench;

/// <summary>Download throughput of the whole demo catalogue from the embedded server, against nginx serving the same folder.</summary>
public sealed class ContentServeBenchmark : IBenchmark
{
    public string Name => "content-serve";
    public string Description => "all demo files over loopback: embedded Kestrel server vs nginx (when installed)";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        var cache = Directory.CreateTempSubdirectory("artolvik-bench-serve").FullName;
        Process? nginx = null;
        try
        {
            var site = DemoCatalogue.EnsureBuilt(cache);
            // Relative paths with forward slashes double as request paths. A path with a segment
            // that starts with a dot is left out for both servers, so ".x/a.json" is never
            // requested.
            var files = Directory.GetFiles(site, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(site, f).Replace('\\', '/'))
                .Where(f => !f.Split('/').Any(s => s.StartsWith('.'))).ToList();
            var rounds = quick ? 3 : 10;
            using var server = ContentServer.Start(site);
            var (mb, oursMbps) = Measure(server.BaseUrl, files, rounds);

            // Stays NaN when neither path holds an nginx binary, and the ratio is then NaN too.
            double nginxMbps = double.NaN;
            var binary = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
            if (binary is not null)
            {
                var port = FreePort();
                nginx = StartNginx(binary, site, cache, port);
                (_, nginxMbps) = Measure($"http://127.0.0.1:{port}/", files, rounds);
            }
            Console.WriteLine("| files | MB per round | rounds | ours MB/s | nginx MB/s |");
            Console.WriteLine($"| {files.Count} | {BenchFormat.F(mb, 1)} | {rounds} | {BenchFormat.F(oursMbps, 0)} | {BenchFormat.F(nginxMbps, 0)} |");
            return new[]
            {
                ("mb", BenchFormat.F(mb * rounds, 1)), ("ours_mbps", BenchFormat.F(oursMbps, 0)),
                ("nginx_mbps", BenchFormat.F(nginxMbps, 0)), ("ratio", BenchFormat.F(oursMbps / nginxMbps, 2)),
            };
        }
        finally
        {
            // The pattern covers both no nginx and one that already exited. Waiting for the exit
            // comes before the delete, as nginx keeps its log and pid files in that folder.
            if (nginx is { HasExited: false }) nginx.Kill();
            nginx?.WaitForExit(5000);
            Directory.Delete(cache, true);
        }
    }

    private static (double Mb, double Mbps) Measure(string baseUrl, IReadOnlyList<string> files, int rounds)
    {
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl) };
        long bytes = 0;
        // This pass also adds up the size of one round, which the timed rounds reuse instead of
        // counting again.
        foreach (var f in files) bytes += http.GetByteArrayAsync(f).GetAwaiter().GetResult().Length; // warm-up
        var sw = Stopwatch.StartNew();
        for (var r = 0; r < rounds; r++)
            foreach (var f in files) http.GetByteArrayAsync(f).GetAwaiter().GetResult();
        // 50 MB per round, 10 rounds and 2 s give 50 * 10 / 2 = 250 MB/s. Requests run one at a
        // time on one client.
        var mb = bytes / 1048576.0;
        return (mb, mb * rounds / sw.Elapsed.TotalSeconds);
    }

    private static Process StartNginx(string binary, string site, string prefix, int port)
    {
        // With two dollar signs, single braces are nginx's own and double ones insert values.
        // Without daemon or master process, the started process is the server itself, so killing
        // it is enough.
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            daemon off; master_process off; worker_processes 1;
            pid {{prefix}}/nginx.pid; error_log {{prefix}}/error.log warn;
            events { worker_connections 64; }
            http {
              access_log off; default_type application/octet-stream;
              client_body_temp_path {{prefix}}/body; proxy_temp_path {{prefix}}/proxy; fastcgi_temp_path {{prefix}}/fastcgi;
              uwsgi_temp_path {{prefix}}/uwsgi; scgi_temp_path {{prefix}}/scgi;
              server { listen 127.0.0.1:{{port}}; root {{site}}; }
            }
            """);
        var p = Process.Start(new ProcessStartInfo(binary, $"-p {prefix} -c {prefix}/nginx.conf -e {prefix}/error.log") { RedirectStandardError = true })!;
        // Tries for about 5 s (100 pauses of 50 ms), and gives up early if nginx exits.
        for (var i = 0; i < 100 && !p.HasExited; i++)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return p;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new InvalidOperationException("nginx did not start");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the number is known only after Start.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

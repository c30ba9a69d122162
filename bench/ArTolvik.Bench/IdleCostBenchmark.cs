using System.Diagnostics;
using System.Globalization;
using System.Text;
using ArTolvik.Desktop;
using ArTolvik.Platform.Raylib;

namespace ArTolvik.Bench;

/// <summary>
/// What the program costs while nobody touches it: the real executable in a private Xvfb, first on the
/// catalogue screen, then in the AR view over the virtual desk. After the screen settles, CPU seconds per
/// wall second, the resident set and the thread count are read from outside the process (/proc), as a
/// user's task manager would see them. The first start builds the demo catalogue's art into its data
/// folder (measured as well, as first_*); the measured starts get a fresh data folder with that art in
/// it, as an installed app ships it.
/// </summary>
public sealed class IdleCostBenchmark : IBenchmark
{
    public string Name => "idle-cost";
    public string Description => "CPU, memory and threads of the idle catalogue screen and the idle AR view (real program, Xvfb)";

    private static readonly double Tick = 100.0; // USER_HZ on Linux

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("idle-cost reads /proc: Linux only");
            return new[] { ("error", "not-linux") };
        }
        var settle = quick ? 8.0 : 12.0;
        var window = quick ? 8.0 : 20.0;
        using var xvfb = VirtualDisplay.StartXvfb(1280, 800, out var display);
        var art = Path.Combine(Path.GetTempPath(), "artolvik-idle-cost-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Measure(display, settle, window, null, art, "--camera", "virtual");
            var cat = Measure(display, settle, window, art, null, "--camera", "virtual");
            var ar = Measure(display, settle + 10, window, art, null, "--open-item", "OrtoBotanico", "--start-ar", "tracker", "--camera", "virtual");
            Console.WriteLine($"{"screen",-10} {"cpu/s",7} {"rss_mb",7} {"anon_mb",8} {"threads",8}");
            Console.WriteLine($"{"first",-10} {first.Cpu,7:F3} {first.RssMb,7:F0} {first.AnonMb,8:F0} {first.Threads,8}   (builds the demo art)");
            Console.WriteLine($"{"catalogue",-10} {cat.Cpu,7:F3} {cat.RssMb,7:F0} {cat.AnonMb,8:F0} {cat.Threads,8}");
            Console.WriteLine($"{"ar",-10} {ar.Cpu,7:F3} {ar.RssMb,7:F0} {ar.AnonMb,8:F0} {ar.Threads,8}");
            return new[]
            {
                ("catalogue_cpu", BenchFormat.F(cat.Cpu, 3)), ("ar_cpu", BenchFormat.F(ar.Cpu, 3)),
                ("catalogue_mb", BenchFormat.F(cat.RssMb, 0)), ("ar_mb", BenchFormat.F(ar.RssMb, 0)),
                ("threads", cat.Threads.ToString(CultureInfo.InvariantCulture)),
                ("ar_threads", ar.Threads.ToString(CultureInfo.InvariantCulture)),
                ("catalogue_anon_mb", BenchFormat.F(cat.AnonMb, 0)), ("ar_anon_mb", BenchFormat.F(ar.AnonMb, 0)),
                ("first_start_cpu", BenchFormat.F(first.Cpu, 3)), ("first_start_mb", BenchFormat.F(first.RssMb, 0)),
                ("window_s", BenchFormat.F(window, 0)),
            };
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
            try { Directory.Delete(art, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private readonly record struct Sample(double Cpu, double RssMb, double AnonMb, int Threads);

    /// <summary>One start: <paramref name="artFrom"/> is copied in as the demo art, <paramref name="artTo"/> keeps what it built.</summary>
    private static Sample Measure(string display, double settleSeconds, double windowSeconds, string? artFrom, string? artTo, params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "artolvik-idle-cost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (artFrom is not null) CopyFolder(artFrom, Path.Combine(data, ArtFolder));
        // The first-start dialogs (terms, privacy, the printing hint, the rating prompt) are answered, as
        // on any start after the first one.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"ints\":{\"terms_accepted\":1,\"privacy_accepted\":1,\"print_tracker_message_shown\":1,\"rateapp_done\":1},\"strings\":{}}");
        var dll = typeof(DesktopOptions).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DISPLAY"] = display;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            if (p.HasExited) throw new InvalidOperationException("the program ended early: " + output);
            var cpu0 = CpuTicks(p.Id);
            var clock = Stopwatch.StartNew();
            double rss = 0, anon = 0;
            int threads = 0;
            while (clock.Elapsed.TotalSeconds < windowSeconds)
            {
                Thread.Sleep(500);
                var (r, a, t) = Status(p.Id);
                rss = Math.Max(rss, r);
                anon = Math.Max(anon, a);
                threads = Math.Max(threads, t);
            }
            var cpu = (CpuTicks(p.Id) - cpu0) / Tick / clock.Elapsed.TotalSeconds;
            return new Sample(cpu, rss, anon, threads);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
            if (artTo is not null && Directory.Exists(Path.Combine(data, ArtFolder))) CopyFolder(Path.Combine(data, ArtFolder), artTo);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Where the program keeps the demo catalogue it serves (inside its data folder).
    private const string ArtFolder = "demo-content";

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    /// <summary>User plus system clock ticks of the whole process (all its threads).</summary>
    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name may hold spaces; the fields after it are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private static (double RssMb, double AnonMb, int Threads) Status(int pid)
    {
        double rss = 0, anon = 0;
        int threads = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024;
            else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line) / 1024;
            else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line[8..].Trim(), CultureInfo.InvariantCulture);
        }
        return (rss, anon, threads);
    }

    private static double Kb(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}

using System.Diagnostics;
using System.Globalization;
using ArTolvik.Platform.Raylib;

namespace ArTolvik.Bench;

/// <summary>
/// Launches the built program, as a user does, under a display (a private Xvfb when there is none) and
/// reads the steps of its start from its startup trace: the first frame on screen, and the category tiles
/// drawn and clickable (the splash gone). Each run starts on a data folder that holds only the demo content
/// already built, as an installed app ships it: no preferences, no cache, the manifest downloaded afresh.
/// Peak memory is the process's resident high-water mark. COLD_START_EXE names another build to launch
/// (for instance a ReadyToRun publish).
/// </summary>
public sealed class ColdStartBenchmark : IBenchmark
{
    private const string ContentFolder = "demo-content";

    public string Name => "cold-start";
    public string Description => "real launch under a display: first frame, category tiles clickable, peak memory";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        var exe = Environment.GetEnvironmentVariable("COLD_START_EXE") is { Length: > 0 } given
            ? given
            : Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "ArTolvik.Desktop.exe" : "ArTolvik.Desktop");
        if (!File.Exists(exe)) throw new FileNotFoundException($"the program to launch is not there: {exe}");
        using var display = VirtualDisplay.EnsureDisplay();
        var data = Path.Combine(Path.GetTempPath(), "artolvik-cold-start-" + Guid.NewGuid().ToString("N"));
        var runs = quick ? 3 : 7;
        var samples = new List<Dictionary<string, double>>();
        try
        {
            // The first launch builds the demo into the data folder; it is not a start a user sees twice.
            var build = Launch(exe, data);
            Console.WriteLine($"preparing launch (builds the demo content): catalogue at {F(build.GetValueOrDefault("catalogue", -1))} ms");
            for (var i = 0; i < runs; i++)
            {
                KeepOnlyContent(data);
                var run = Launch(exe, data);
                samples.Add(run);
                Console.WriteLine($"run {i + 1}: " + string.Join(" ", run.Select(p => $"{p.Key}={F(p.Value)}")));
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }

        double Median(string key)
        {
            var values = samples.Where(s => s.ContainsKey(key)).Select(s => s[key]).Order().ToList();
            return values.Count == 0 ? double.NaN : values[values.Count / 2];
        }

        string[] steps = ["main", "content", "window", "first-frame", "main-scene", "catalogue"];
        Console.WriteLine("| step | median ms since process start |");
        Console.WriteLine("|---|---|");
        foreach (var step in steps) Console.WriteLine($"| {step} | {F(Median(step))} |");
        Console.WriteLine($"| peak resident MB | {F(Median("peak_mb"))} |");
        Console.WriteLine($"load average while measuring: {LoadAverage()}");
        var first = Median("first-frame");
        var catalogue = Median("catalogue");
        return new[]
        {
            ("first_frame_ms", F(first)),
            ("catalogue_ms", F(catalogue)),
            ("peak_mb", F(Median("peak_mb"))),
            ("ms", F(catalogue)),
            ("runs", runs.ToString(CultureInfo.InvariantCulture)),
            ("first_frame_target_ms", "500"),
            ("catalogue_target_ms", "1500"),
        };
    }

    /// <summary>One start: the trace's steps in ms since the process started, and the peak resident memory.</summary>
    private static Dictionary<string, double> Launch(string exe, string data)
    {
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--data-dir", data }) start.ArgumentList.Add(a);
        start.Environment["ARTOLVIK_STARTUP_TRACE"] = "1";
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        try
        {
            while (DateTime.UtcNow < deadline)
            {
                var line = process.StandardOutput.ReadLine();
                if (line is null) break;
                var parts = line.Split(' ');
                if (parts.Length != 3 || parts[0] != "startup") continue;
                result[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
                if (parts[1] != "catalogue") continue;
                result["peak_mb"] = PeakResidentMb(process.Id);
                break;
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        if (!result.ContainsKey("catalogue")) throw new InvalidOperationException("the program did not reach the catalogue within a minute");
        return result;
    }

    private static double PeakResidentMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
        }
        return double.NaN;
    }

    private static void KeepOnlyContent(string data)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(data))
        {
            if (Path.GetFileName(entry) == ContentFolder) continue;
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else File.Delete(entry);
        }
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string F(double v) => double.IsNaN(v) ? "nan" : BenchFormat.F(v, 0);
}

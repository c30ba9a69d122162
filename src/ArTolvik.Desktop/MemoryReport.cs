using System.Runtime;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Desktop;

/// <summary>
/// ARTOLVIK_MEMORY_REPORT=SECONDS logs, every that many seconds, what the process holds: the managed heap by
/// generation and the live textures by size, for telling where memory goes on a screen.
/// </summary>
internal static class MemoryReport
{
    public static Timer? Start(Func<string>? status = null)
    {
        if (!double.TryParse(Environment.GetEnvironmentVariable("ARTOLVIK_MEMORY_REPORT"), System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
            return null;
        var period = TimeSpan.FromSeconds(seconds);
        return new Timer(_ =>
        {
            if (status is not null) Console.WriteLine("memory: " + status());
            Write();
        }, null, period, period);
    }

    private static void Write()
    {
        // Only what is still reachable counts: garbage not yet collected would blur where memory goes.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var gens = string.Join(" ", info.GenerationInfo.ToArray().Select((g, i) => $"g{i}={g.SizeAfterBytes / 1048576.0:F0}MB"));
        Console.WriteLine($"memory: heap={info.HeapSizeBytes / 1048576.0:F0}MB committed={info.TotalCommittedBytes / 1048576.0:F0}MB fragmented={info.FragmentedBytes / 1048576.0:F0}MB {gens} total_alloc={GC.GetTotalAllocatedBytes() / 1048576.0:F0}MB threads={System.Diagnostics.Process.GetCurrentProcess().Threads.Count} pool_threads={ThreadPool.ThreadCount}");
        var live = Texture2D.LiveTextures();
        Console.WriteLine($"memory: textures={live.Count} bytes={Texture2D.LiveBytes() / 1048576.0:F0}MB");
        foreach (var g in live.GroupBy(t => $"{t.Name} {t.Width}x{t.Height}").OrderByDescending(g => g.Sum(t => (long)t.Pixels.Length)).Take(15))
            Console.WriteLine($"memory:   {g.Count()} x {g.Key} = {g.Sum(t => (long)t.Pixels.Length) / 1048576.0:F1}MB");
    }
}

/*
 * Compares the cost of querying Vector3 easers with a bare Vector3.Lerp loop, then times text
 * lookups. Run warms up both loops, calls Measure once for mixed curves and once for Linear only,
 * and takes MeasureLerp as the baseline, all on one headless host. Both helpers advance the engine
 * before each timed pass, write into the same sink array and divide the total time by count times
 * frames, so their results can be compared directly.
 */
using System.Diagnostics;
using System.Numerics;
using ArTolvik.Easing;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Bench;

/// <summary>
/// Per-frame cost of many easers (each frame queries every easer once, as animating components do),
/// against a plain Vector3.Lerp of the same objects, plus a text lookup of the current language.
/// </summary>
public sealed class EasingBenchmark : IBenchmark
{
    public string Name => "easing";
    public string Description => "Vector3 easers queried once per frame vs plain lerp; text lookups";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        int count = quick ? 10_000 : 100_000;
        int frames = quick ? 60 : 300;
        using var host = new HeadlessHost();
        var curves = Enum.GetValues<EaseType>();
        var sink = new Vector3[count];
        // Warm-up rounds until the JIT has settled on its optimised code (tiering takes a few hundred ms).
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(quick ? 1.5 : 3))
        {
            Measure(host, count, 10, i => curves[i % curves.Length], sink);
            MeasureLerp(host, count, 10, sink);
        }
        var (mixedNs, mixedAlloc) = Measure(host, count, frames, i => curves[i % curves.Length], sink);
        var (linearNs, linearAlloc) = Measure(host, count, frames, _ => EaseType.Linear, sink);
        double lerpNs = MeasureLerp(host, count, frames, sink);

        string[] keys = { "message_downloadManifest", "categoryName_Libri", "tris_tie", "button_store_start" };
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        int lookups = quick ? 1_000_000 : 10_000_000;
        int length = 0;
        warm.Restart();
        while (warm.Elapsed < TimeSpan.FromSeconds(0.5))
            for (int i = 0; i < 10_000; i++) length += LanguageManager.GetText(keys[i & 3]).Length;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < lookups; i++) length += LanguageManager.GetText(keys[i & 3]).Length;
        double lookupNs = watch.Elapsed.TotalNanoseconds / lookups;

        Console.WriteLine($"{"what",-28} {"ns",10}");
        Console.WriteLine($"{"easer query, all 42 curves",-28} {BenchFormat.F(mixedNs),10}");
        Console.WriteLine($"{"easer query, Linear",-28} {BenchFormat.F(linearNs),10}");
        Console.WriteLine($"{"plain Vector3.Lerp",-28} {BenchFormat.F(lerpNs),10}");
        // Printing the summed lengths and one sink element keeps the results in use, so the
        // measured loops are not dead code to the JIT.
        Console.WriteLine($"{"GetText",-28} {BenchFormat.F(lookupNs),10}   (checksum {length + sink[count - 1].X:F0})");
        return new[]
        {
            ("easers", count.ToString()),
            ("ns_per_query", BenchFormat.F(mixedNs)),
            ("linear_ns", BenchFormat.F(linearNs)),
            ("lerp_ns", BenchFormat.F(lerpNs)),
            ("ratio", BenchFormat.F(linearNs / lerpNs)),
            ("alloc_bytes", (mixedAlloc + linearAlloc).ToString()),
            ("gettext_ns", BenchFormat.F(lookupNs)),
        };
    }

    private static double MeasureLerp(HeadlessHost host, int count, int frames, Vector3[] sink)
    {
        var watch = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            // The engine frame moves the clock on but stays outside the stopwatch, which adds up
            // the interpolation loops alone.
            host.Engine.Frame(1 / 60.0);
            watch.Start();
            float k = Time.RealtimeSinceStartup / 1000f;
            for (int i = 0; i < count; i++) sink[i] = Vector3.Lerp(Vector3.Zero, new Vector3(i, 1, 2), k);
            watch.Stop();
        }
        return watch.Elapsed.TotalNanoseconds / ((double)count * frames);
    }

    /// <summary>ns per query and the bytes the queries themselves allocated (frames excluded).</summary>
    private static (double Ns, long Allocated) Measure(HeadlessHost host, int count, int frames, Func<int, EaseType> curve, Vector3[] sink)
    {
        // Built before any timing, so creating and starting the easers counts towards neither the
        // time nor the allocated bytes.
        var easers = new Vector3Easer[count];
        for (int i = 0; i < count; i++)
        {
            easers[i] = new Vector3Easer(curve(i));
            // Same end points as in MeasureLerp, and the same 1000 that it divides the time by, so
            // both loops interpolate along the same path.
            easers[i].Start(Vector3.Zero, new Vector3(i, 1, 2), 1000f);
        }
        long allocated = 0;
        var watch = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            host.Engine.Frame(1 / 60.0);
            // This counter covers the current thread only; it is read again after the loop and the
            // differences are summed over the frames.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (int i = 0; i < count; i++) sink[i] = easers[i].GetUnscaledTimeValue();
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The cast turns the product into a double, so large counts cannot overflow an int.
        return (watch.Elapsed.TotalNanoseconds / ((double)count * frames), allocated);
    }
}

using System.Collections.Concurrent;

namespace ArTolvik.Platform.Raylib.Post;

/// <summary>
/// What each post pass costs, for benchmarks: when <see cref="Enabled"/>, every pass waits for the GL to
/// finish before and after it (so the time is the pass's own), which slows frames a little.
/// </summary>
public static class RaylibPostTiming
{
    private static readonly ConcurrentDictionary<string, (double Total, int Count)> Passes = new();

    public static bool Enabled { get; set; }

    /// <summary>Average milliseconds per frame of each pass that ran since the last <see cref="Reset"/>.</summary>
    public static IReadOnlyDictionary<string, double> AverageMilliseconds =>
        Passes.ToDictionary(kv => kv.Key, kv => kv.Value.Count == 0 ? 0 : kv.Value.Total / kv.Value.Count);

    public static void Reset() => Passes.Clear();

    internal static void Add(string pass, double ms) => Passes.AddOrUpdate(pass, (ms, 1), (_, v) => (v.Total + ms, v.Count + 1));
}

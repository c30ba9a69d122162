/*
 * Fills a headless host with 10,000 objects, each carrying a Spinner, and times a fixed number of
 * engine steps. Run then breaks the elapsed time down into milliseconds per frame and nanoseconds
 * per object.
 */
using System.Diagnostics;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>Per-frame engine cost of many objects that each carry one updating component.</summary>
public sealed class EngineFrameBenchmark : IBenchmark
{
    public string Name => "engine-frame";
    public string Description => "frame cost of 10,000 objects with an update component";

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        const int objects = 10_000;
        var frames = quick ? 300 : 2000;
        using var host = new HeadlessHost();
        for (var i = 0; i < objects; i++) new GameObject("o" + i).AddComponent<Spinner>();
        // Thirty untimed steps come first, to keep first-update work and early JIT compilation out
        // of the figures.
        host.Step(30);

        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        // With 300 frames in 1.5 s this gives 1.5e9 / 300 / 10,000 = 500 ns.
        var nsPerObject = sw.Elapsed.TotalNanoseconds / frames / objects;
        var msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"| objects | frames | ms/frame | ns/object |");
        Console.WriteLine($"| {objects} | {frames} | {BenchFormat.F(msPerFrame, 3)} | {BenchFormat.F(nsPerObject, 1)} |");
        return new[] { ("objects", objects.ToString()), ("ns_per_object", BenchFormat.F(nsPerObject, 1)), ("ms_per_frame", BenchFormat.F(msPerFrame, 3)) };
    }
}

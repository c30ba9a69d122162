/*
 * Times fixed physics steps on a pile of falling bodies. Run builds a static floor and 300 bodies
 * in a headless host, steps the world untimed for a while, then times each further step on its
 * own. The samples are reduced to mean, early mean, 95th percentile and maximum, printed as a
 * table row and returned as key/value pairs.
 */
using System.Diagnostics;
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Bench;

/// <summary>Cost of one fixed physics step with 300 boxes and spheres tumbling onto a floor.</summary>
public sealed class PhysicsStepBenchmark : IBenchmark
{
    public string Name => "physics-step";
    public string Description => "ms per fixed physics step, 300 bodies piling up on a floor";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        const int bodies = 300;
        const float dt = 1f / 50f;
        var steps = quick ? 300 : 1500;
        using var host = new HeadlessHost();
        var world = PhysicsWorld.For(host.Engine);
        // Stepping is left to the explicit Simulate calls below, so each timed call covers one
        // step of dt.
        world.AutoSimulation = false;

        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (var i = 0; i < bodies; i++)
        {
            var go = new GameObject("body" + i);
            // Integer division lays the bodies out in layers of 10 by 10. Body 257 is column 7,
            // row 5, layer 2, which gives x 2.75, y 4.4 and z 0.55.
            go.Transform.Position = new Vector3(i % 10 - 4.5f, 1f + i / 100 * 1.5f, i / 10 % 10 - 4.5f) * new Vector3(1.1f, 1f, 1.1f)
                + new Vector3(0, (i / 100) * 0.2f, 0);
            if (i % 3 == 0) go.AddComponent<SphereCollider>().Radius = 0.45f;
            else go.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
            go.AddComponent<Rigidbody>();
        }

        for (var i = 0; i < 20; i++) world.Simulate(dt);
        var times = new double[steps];
        var sw = new Stopwatch();
        for (var i = 0; i < steps; i++)
        {
            sw.Restart();
            world.Simulate(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var mean = times.Average();
        // The first three seconds are the busy part: every body moving and touching others.
        var busy = times.Take(150).Average();
        var asleep = Enumerable.Range(0, bodies).Count(i => GameObject.Find("body" + i)?.GetComponent<Rigidbody>()?.IsSleeping == true);
        var sorted = times.OrderBy(t => t).ToArray();
        // The index truncates: 285 of 300 samples in a quick run, 1425 of 1500 in a full one.
        var p95 = sorted[(int)(sorted.Length * 0.95)];
        var max = sorted[^1];
        Console.WriteLine("| bodies | steps | ms/step mean | first 150 steps | p95 | max | asleep at end |");
        Console.WriteLine($"| {bodies} | {steps} | {BenchFormat.F(mean, 3)} | {BenchFormat.F(busy, 3)} | {BenchFormat.F(p95, 3)} | {BenchFormat.F(max, 3)} | {asleep} |");
        return new[]
        {
            ("bodies", bodies.ToString()),
            ("ms_per_step", BenchFormat.F(mean, 3)),
            ("busy_ms_per_step", BenchFormat.F(busy, 3)),
            ("p95_ms", BenchFormat.F(p95, 3)),
            ("max_ms", BenchFormat.F(max, 3)),
        };
    }
}

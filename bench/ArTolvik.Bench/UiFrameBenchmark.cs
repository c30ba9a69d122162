/*
 * Measures two UI scenes, a gallery with a scrolling list and a large card grid, each once
 * headless and several times in a window. Run picks the frame counts, calls the four measuring
 * methods in turn, prints two tables and returns the key figures. The window methods give frames
 * per second from an uncapped run, while the headless ones step a host with a null render device
 * and give milliseconds per frame. All four derive the scroll position from the frame number
 * alone, so runs of the same length follow the same path.
 */
using System.Diagnostics;
using ArTolvik.Platform;
using ArTolvik.Platform.Raylib;
using ArTolvik.Platform.Rendering;
using ArTolvik.Gallery;
using ArTolvik.Platform.UI;

namespace ArTolvik.Bench;

/// <summary>
/// Frame rate of the UI gallery with its 200-row list scrolling, in a 1280x800 window (under a private
/// Xvfb with software GL when there is no display), and the UI's own CPU share measured headless.
/// </summary>
public sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui-frame";
    public string Description => "UI gallery + 200-row scroll list at 1280x800, and a 10,000-card grid scrolling at 1920x1080: window fps and headless layout/draw-list cost";

    public const int GridCards = 10_000;

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        var frames = quick ? 300 : 1500;
        var headlessMs = Headless(frames);

        // One display serves both window tests, so it is sized for the larger one, the 1920x1080
        // grid, and is held until Run returns.
        using var display = VirtualDisplay.EnsureDisplay(1920, 1080);
        // Software GL shares the CPU with everything else on the machine: take the median of rounds.
        var rounds = quick ? 3 : 5;
        var results = new List<double>();
        for (var r = 0; r < rounds; r++) results.Add(WindowFps(frames));
        results.Sort();
        // The round count is odd, so after the ascending sort the middle entry is the true median:
        // index 1 of 3, or 2 of 5. The last entry is the best round.
        var fps = results[rounds / 2];
        Console.WriteLine("| frames | rounds | window ms/frame (median) | fps median | fps best | headless UI ms/frame |");
        Console.WriteLine($"| {frames} | {rounds} | {BenchFormat.F(1000 / fps, 2)} | {BenchFormat.F(fps, 1)} | {BenchFormat.F(results[^1], 1)} | {BenchFormat.F(headlessMs, 3)} |");

        // The catalogue's card grid, as a wide window shows it, with ten thousand cards.
        var gridFrames = quick ? 240 : 900;
        var gridHeadless = GridHeadless(gridFrames);
        var gridResults = new List<double>();
        for (var r = 0; r < rounds; r++) gridResults.Add(GridWindowFps(gridFrames));
        gridResults.Sort();
        var gridFps = gridResults[rounds / 2];
        Console.WriteLine("| grid cards | window | fps median | fps best | headless UI ms/frame |");
        Console.WriteLine($"| {GridCards} | 1920x1080 | {BenchFormat.F(gridFps, 1)} | {BenchFormat.F(gridResults[^1], 1)} | {BenchFormat.F(gridHeadless, 3)} |");
        return new[]
        {
            ("grid_cards", GridCards.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("grid_fps", BenchFormat.F(gridFps, 1)),
            ("grid_headless_ui_ms", BenchFormat.F(gridHeadless, 3)),
            ("fps", BenchFormat.F(fps, 1)),
            ("fps_best", BenchFormat.F(results[^1], 1)),
            ("ms_per_frame", BenchFormat.F(1000 / fps, 2)),
            ("headless_ui_ms", BenchFormat.F(headlessMs, 3)),
            ("target_fps", "60"),
        };
    }

    private static double WindowFps(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "artolvik-bench-ui-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(dir);
        engine.MakeCurrent();
        UiGallery.Handles? h = null;
        // Loading the scene runs this callback and fills h, which AfterFrame dereferences, so the
        // load must come before RunWindow.
        engine.Scenes.Register(0, UiGallery.SceneName, _ => h = UiGallery.Create(200));
        engine.Scenes.LoadSceneNow(0);
        var host = new RaylibHost();
        var warmup = 30;
        var sw = new Stopwatch();
        var rc = host.RunWindow(engine, new RaylibHostOptions
        {
            Title = "ui-frame",
            Frames = frames + warmup,
            FpsCap = 0,
            VSync = false,
            Resizable = false,
            AfterFrame = f =>
            {
                // Sweep the list up and down so rows keep entering and leaving the viewport.
                var t = (f % 240) / 240f;
                // Triangle wave over 240 frames: 1 at f = 0, 0.5 at 60, 0 at 120, 0.5 at 180 and 1
                // again at 240.
                h!.List.VerticalNormalizedPosition = t < 0.5f ? 1 - t * 2 : (t - 0.5f) * 2;
                // The clock starts only here, so start-up costs of the first frames stay out of
                // the result.
                if (f == warmup) sw.Start();
            },
        });
        sw.Stop();
        // A temporary directory that cannot be deleted must not cost the measurement, so an
        // IOException is ignored. The exit code is checked afterwards, so a run that returns a
        // failure is cleaned up too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        if (rc != 0) throw new InvalidOperationException($"window run failed with {rc}");
        return frames / sw.Elapsed.TotalSeconds;
    }

    private static float Sweep(long f)
    {
        // The float divisor keeps the fraction; frame 300 wraps to 60, giving t = 0.25 and a
        // result of 0.5.
        var t = (f % 240) / 240f;
        return t < 0.5f ? 1 - t * 2 : (t - 0.5f) * 2;
    }

    private static double GridWindowFps(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "artolvik-bench-grid-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(dir);
        engine.MakeCurrent();
        CardGridScene.Handles? h = null;
        engine.Scenes.Register(0, "CardGrid", _ => h = CardGridScene.Create(GridCards, new System.Numerics.Vector2(1920, 1080)));
        engine.Scenes.LoadSceneNow(0);
        var host = new RaylibHost();
        const int warmup = 30;
        var sw = new Stopwatch();
        var rc = host.RunWindow(engine, new RaylibHostOptions
        {
            Title = "ui-frame grid",
            Width = 1920,
            Height = 1080,
            Frames = frames + warmup,
            FpsCap = 0,
            VSync = false,
            Resizable = false,
            AfterFrame = f =>
            {
                // A slow sweep over a few screens of the grid, as a user scrolls, then back.
                h!.Scroll.VerticalNormalizedPosition = 1 - Sweep(f) * 0.02f;
                // The 30 warm-up frames were added to Frames, so leaving them untimed does not
                // shorten the measured part.
                if (f == warmup) sw.Start();
            },
        });
        sw.Stop();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        if (rc != 0) throw new InvalidOperationException($"window run failed with {rc}");
        return frames / sw.Elapsed.TotalSeconds;
    }

    private static double GridHeadless(int frames)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(host.Engine, 1920, 1080);
        Graphics.Attach(host.Engine, new NullRenderDevice());
        var h = CardGridScene.Create(GridCards, new System.Numerics.Vector2(1920, 1080));
        host.Step(30);
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            // The sweep is scaled to 2% of the scroll range: 0.98 at f = 0, 1 at f = 120, then
            // back.
            h.Scroll.VerticalNormalizedPosition = 1 - Sweep(f) * 0.02f;
            host.Step();
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static double Headless(int frames)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(host.Engine, 1280, 800);
        Graphics.Attach(host.Engine, new NullRenderDevice());
        var h = UiGallery.Create(200);
        // Thirty untimed steps let the newly created scene settle, matching the warm-up of the
        // window run.
        host.Step(30);
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            var t = (f % 240) / 240f;
            h.List.VerticalNormalizedPosition = t < 0.5f ? 1 - t * 2 : (t - 0.5f) * 2;
            host.Step();
        }
        // Average over the whole loop, including the cost of setting the scroll position.
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}

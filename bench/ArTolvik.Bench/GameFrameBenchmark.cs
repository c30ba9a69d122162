/*
 * Measures the frame rate of each demo game in a real window and reports the slowest. Run builds
 * the demo site in a temporary folder and hands each selected scenario to RunOne, which loads the
 * item's handler bundle through LoadHandler and opens a window. From there the AfterFrame callback
 * drives everything: it starts the AR item, waits for tracking, begins the game, lets a warm-up
 * pass, then books each frame's time under the phase the scenario names. The variables captured by
 * that callback hold the state of the run, and Quit ends it.
 */
using System.Diagnostics;
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Raylib;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.Templates;
using ArTolvik.Screens;
using ArTolvik.Vision;
using ArTolvik.Vision.Desk;

namespace ArTolvik.Bench;

/// <summary>
/// The AR view at 1280x800 with each game of <see cref="GameScenarios"/> running on its tracked page: the demo
/// item's own handler bundle, its page on the virtual desk, the tracker, the AR interface and the game's overlay.
/// One window per game; fps per game (and per phase where the game has phases) and the lowest of them.
/// Starts its own Xvfb when there is no display.
/// </summary>
public sealed class GameFrameBenchmark : IBenchmark
{
    /// <summary>A scenario returns this for frames that belong to no phase (the game not under way yet).</summary>
    public const string Skip = "skip";

    public string Name => "game-frame";
    public string Description => "AR view fps at 1280x800 with each demo game running on its tracked page";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        using var display = VirtualDisplay.EnsureDisplay();
        var cache = Directory.CreateTempSubdirectory("artolvik-bench-games").FullName;
        var summary = new List<(string, string)>();
        try
        {
            var site = DemoCatalogue.EnsureBuilt(cache);
            var lowest = double.PositiveInfinity;
            Console.WriteLine($"{"game",-12} {"phase",-10} {"frames",7} {"fps",8} {"frame_ms",9}");
            // ARTOLVIK_BENCH_GAMES=vandrel,butterflies runs only those games, to look at one change quickly.
            var only = Environment.GetEnvironmentVariable("ARTOLVIK_BENCH_GAMES")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // With the variable unset or without any names, every scenario runs; otherwise only
            // those whose Game matches a name exactly, including case.
            foreach (var scenario in GameScenarios.All.Where(g => only is not { Length: > 0 } || only.Contains(g.Game)))
            {
                var phases = RunOne(site, scenario, quick ? 240 : 900);
                // No counted frames means the game never got going. Setting lowest to 0 makes
                // fps_min 0 as well, since the later Math.Min calls cannot raise it again.
                if (phases.Count == 0)
                {
                    Console.WriteLine($"{scenario.Game,-12} did not run");
                    summary.Add(("fps_" + scenario.Game, "0"));
                    lowest = 0;
                    continue;
                }
                foreach (var (phase, (frames, fps)) in phases)
                {
                    Console.WriteLine($"{scenario.Game,-12} {phase,-10} {frames,7} {fps,8:F1} {1000 / fps,9:F2}");
                    if (phase.Length > 0) summary.Add(($"fps_{scenario.Game}_{phase}", BenchFormat.F(fps, 1)));
                }
                // A game with several phases is represented by its slowest one, so a fast phase
                // cannot hide a slow one.
                var worst = phases.Values.Min(p => p.Fps);
                summary.Add(("fps_" + scenario.Game, BenchFormat.F(worst, 1)));
                lowest = Math.Min(lowest, worst);
                summary.AddRange(scenario.Extra(quick));
            }
            // Inserted at the front only now, because the minimum is known after the last game. If
            // the filter matched no game, lowest is still infinite and 0 is reported.
            summary.Insert(0, ("fps_min", BenchFormat.F(double.IsFinite(lowest) ? lowest : 0, 1)));
            summary.Insert(1, ("target", "60"));
        }
        finally
        {
            try { Directory.Delete(cache, recursive: true); } catch (IOException) { }
        }
        return summary;
    }

    /// <summary>One window with one game; frames per phase and the fps of each.</summary>
    private static Dictionary<string, (int Frames, double Fps)> RunOne(string site, IGameScenario scenario, int measured)
    {
        var data = Path.Combine(Path.GetTempPath(), "artolvik-game-frame-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(data);
        // Comes before the screen size and the game objects below, which are meant for this
        // engine; each run creates its own.
        engine.MakeCurrent();
        Screen.SetSize(engine, 1280, 800);
        var main = new GameObject("Main").AddComponent<MainAppHandler>();
        var desk = new VirtualDesk(640, 480) { IdleWander = false, Distance = 0.55f };
        var rig = ArCameraRig.Build(main, _ => new VisionArBackend(desk));
        ArBottomBarLayout.Build(main, rig);
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, -30, 0);

        var (template, bundle) = LoadHandler(site, scenario.Item);
        var seconds = new Dictionary<string, double>();
        var counts = new Dictionary<string, int>();
        GameObject? slot = null;
        // Counts measured frames; it stays negative until the game has begun and its warm-up is
        // over.
        int measuredFrame = -1;
        long lastTick = 0;
        var window = new RaylibHost();
        // The frame cap and VSync are off, so the loop runs as fast as it can and the fps shows
        // the real cost of a frame.
        var options = new RaylibHostOptions { Width = 1280, Height = 800, FpsCap = 0, VSync = false, Msaa = false, Resizable = false, HighDpi = false, EscapeQuits = false };
        options.AfterFrame = frame =>
        {
            // Page 0 keeps the desk's own look target. For other pages the target is set again on
            // each frame, once the desk holds enough pages; the page's Y becomes the Z of the desk
            // plane.
            if (scenario.DeskPage > 0 && desk.Pages.Count > scenario.DeskPage)
            {
                var page = desk.Pages[scenario.DeskPage].Centre;
                desk.LookTarget = new Vector3(page.X, 0, page.Y);
            }
            if (frame == 3)
            {
                main.SetHandler(template, new BundleTemplateAssets(bundle));
                main.StartArItem(MainAppHandler.ARMode.Tracker);
            }
            // Passes only when AR has finished starting and a handler is tracked. If no object
            // with the slot tag is found, slot stays null and the search repeats on the next
            // frame.
            if (slot is null && frame > 3 && !main.ArStarting && MainAppHandler.IsArEnabled && main.currentActiveHandlers.Any(h => h.IsTracked))
            {
                main.messagePanel?.Close();
                slot = main.CurrentArItem?.GetComponentsInChildren<Transform>(includeInactive: true)
                    .Select(t => t.GameObject).FirstOrDefault(g => g.Tag == DemoCatalogueBuilder.GameSlotTag);
                if (slot is not null) scenario.Begin(slot);
                // Sixty frames pass before frame 0, so the game's start-up hitches are not timed.
                measuredFrame = -60;
            }
            if (slot is not null)
            {
                var now = Stopwatch.GetTimestamp();
                var counted = true;
                if (measuredFrame >= 0 && lastTick != 0)
                {
                    var phase = scenario.Frame(slot, measuredFrame, measured) ?? "";
                    // Frames before the game is under way are neither measured nor counted towards the run.
                    counted = phase != Skip;
                    if (counted)
                    {
                        // The time since the previous callback, that is one whole frame, goes to
                        // the phase just reported.
                        seconds[phase] = seconds.GetValueOrDefault(phase) + Stopwatch.GetElapsedTime(lastTick, now).TotalSeconds;
                        counts[phase] = counts.GetValueOrDefault(phase) + 1;
                    }
                }
                // Updated for skipped frames too; otherwise the first counted frame after a
                // skipped stretch would be charged with all of it.
                lastTick = now;
                if (counted) measuredFrame++;
                if (measuredFrame >= measured)
                {
                    if (Environment.GetEnvironmentVariable("ARTOLVIK_BENCH_SHOT") is { Length: > 0 } shot)
                        File.WriteAllBytes(shot.Replace("{game}", scenario.Game), window.CaptureScreen().EncodeToPng());
                    engine.Quit();
                }
            }
            // A way out when tracking never starts or a scenario keeps returning Skip: the window
            // closes and whatever was counted so far is returned, possibly nothing.
            if (frame > 20_000) engine.Quit();
        };
        var rc = window.RunWindow(engine, options);
        // Released only after the window loop has ended, as the running item takes its assets from
        // this bundle.
        bundle.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        if (rc != 0) Console.WriteLine($"the window did not run (code {rc})");
        // Frames divided by their summed time: 240 frames in 2 s give 120 fps. This weights slow
        // frames properly, unlike averaging the fps of each frame.
        return counts.Where(c => c.Value > 0).ToDictionary(c => c.Key, c => (c.Value, c.Value / seconds[c.Key]));
    }

    /// <summary>The item's handler template and bundle from a built demo site.</summary>
    private static (Template Template, AssetBundle Bundle) LoadHandler(string site, string itemName)
    {
        // Takes the first edition whose manifest lists the item with a resource for its handler;
        // editions without a manifest file are passed over.
        foreach (var edition in ContentAddress.Editions)
        {
            var manifest = Path.Combine(site, ContentAddress.ManifestPath(edition));
            if (!File.Exists(manifest)) continue;
            var item = ManifestFile.Read(File.ReadAllBytes(manifest)).SelectMany(c => c.items).FirstOrDefault(i => i.Name == itemName);
            if (item?.resourceHandler.TryGetResource(item.handlerPrefabName) is not { } info) continue;
            var bundle = AssetBundle.LoadFromFile(Path.Combine(site, edition, info.Url));
            var template = bundle.LoadAsset<Template>(item.handlerPrefabName) ?? throw new InvalidDataException($"{itemName}: no handler template");
            return (template, bundle);
        }
        throw new InvalidDataException($"demo item '{itemName}' not found in {site}");
    }
}

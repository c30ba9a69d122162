using System.Diagnostics;
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Raylib;
using ArTolvik.Platform.Raylib.Post;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;
using ArTolvik.Vision;
using ArTolvik.Vision.Desk;
using OpenCvSharp;

namespace ArTolvik.Bench;

/// <summary>
/// The AR view in a 1280x800 window: three printed pages on the virtual desk tracked in tracker mode,
/// a model on each, and the AR interface on top. Frames run uncapped; the main thread's time is split
/// into the tracking hand-off (poses and the camera picture), the 3D render and the interface.
/// The AR camera runs its post passes (FXAA), each timed on its own every tenth frame, and afterwards the
/// same view runs without them for comparison (fps_no_post). Starts its own Xvfb when there is no display.
/// </summary>
public sealed class ArFrameBenchmark : IBenchmark
{
    public string Name => "ar-frame";
    public string Description => "AR view fps at 1280x800 with tracking, three models and the UI, main-thread split";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        using var display = VirtualDisplay.EnsureDisplay();
        int warmup = 60, measured = quick ? 300 : 1200;
        var data = Path.Combine(Path.GetTempPath(), "artolvik-ar-frame-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(data);
        engine.MakeCurrent();
        Screen.SetSize(engine, 1280, 800);

        VirtualDesk? desk = null;
        var main = new GameObject("Main").AddComponent<MainAppHandler>();
        var rig = ArCameraRig.Build(main, _ =>
        {
            desk = new VirtualDesk(640, 480) { IdleWander = true, Distance = 0.75f, LookTarget = new Vector3(0.29f, 0, 0) };
            return new VisionArBackend(desk);
        });
        ArBottomBarLayout.Build(main, rig);
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, -30, 0);

        var handoff = new List<double>();
        var render = new List<double>();
        var ui = new List<double>();
        var frameMs = new List<double>();
        var timing = new TimingDevice();
        long renderStart = 0;
        engine.Rendering += () => renderStart = Stopwatch.GetTimestamp();
        int tracked = 0;
        long frames = 0;
        var clock = new Stopwatch();
        var clockOff = new Stopwatch();
        int framesOff = 0;
        long startFrame = -1;
        var window = new RaylibHost();
        var options = new RaylibHostOptions { Width = 1280, Height = 800, FpsCap = 0, VSync = false, Msaa = false, Resizable = false, HighDpi = false, EscapeQuits = false };
        options.AfterFrame = frame =>
        {
            frames = frame;
            if (frame == 1)
            {
                timing.Inner = Graphics.DeviceOf(engine);
                Graphics.Attach(engine, timing);
                engine.Rendering += () =>
                {
                    if (startFrame < 0 || renderStart == 0) return;
                    var total = Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;
                    render.Add(timing.CameraMs);
                    ui.Add(total - timing.CameraMs);
                    handoff.Add(rig.SessionHost.LastUpdateMilliseconds + rig.Camera.LastFrameMilliseconds);
                    timing.CameraMs = 0;
                };
            }
            if (frame == 3) StartContent(main, rig);
            if (startFrame < 0 && frame > 3 && !main.ArStarting && MainAppHandler.IsArEnabled)
            {
                main.messagePanel?.Close();
                startFrame = frame + warmup;
            }
            if (frame == startFrame) clock.Start();
            // Every tenth frame the post passes are timed on their own (that waits for the GL, so not every frame).
            RaylibPostTiming.Enabled = startFrame > 0 && frame > startFrame && frame < startFrame + measured && frame % 10 == 9;
            if (startFrame > 0 && frame > startFrame + measured)
            {
                // Then the same view without its post passes, to show what they cost in frames.
                if (!clockOff.IsRunning)
                {
                    clock.Stop();
                    foreach (var e in rig.Camera.arCamera!.PostEffects) e.Enabled = false;
                    clockOff.Start();
                }
                framesOff++;
                if (framesOff >= measured / 2)
                {
                    clockOff.Stop();
                    engine.Quit();
                }
                return;
            }
            if (startFrame > 0 && frame > startFrame)
            {
                tracked = Math.Max(tracked, main.currentActiveHandlers.Count(h => h.IsTracked));
                frameMs.Add(engine.UnscaledDeltaTime * 1000);
            }
            if (startFrame > 0 && frame == startFrame + measured)
            {
                // ARTOLVIK_BENCH_SHOT=file.png keeps a picture of the last measured frame.
                if (Environment.GetEnvironmentVariable("ARTOLVIK_BENCH_SHOT") is { Length: > 0 } shot)
                    File.WriteAllBytes(shot, window.CaptureScreen().EncodeToPng());
            }
            if (frame > 20_000) engine.Quit();
        };
        int rc = window.RunWindow(engine, options);
        clock.Stop();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        if (rc != 0 || frameMs.Count == 0)
        {
            Console.WriteLine($"the window did not run (code {rc})");
            return new[] { ("fps", "0"), ("error", rc.ToString()) };
        }
        double fps = frameMs.Count / clock.Elapsed.TotalSeconds;
        int skip = Math.Max(0, handoff.Count - frameMs.Count);
        double H = handoff.Skip(skip).Average(), R = render.Skip(skip).Average(), U = ui.Skip(skip).Average();
        // The rest of the frame: component updates, the window's buffer swap and the GL driver finishing the frame.
        double other = Math.Max(0, frameMs.Average() - H - R - U);
        Console.WriteLine($"{"frames",8} {"fps",8} {"frame_ms",9} {"handoff_ms",11} {"render_ms",10} {"ui_ms",8} {"other_ms",9} {"tracked",8}");
        Console.WriteLine($"{frameMs.Count,8} {fps,8:F1} {frameMs.Average(),9:F2} {H,11:F3} {R,10:F3} {U,8:F3} {other,9:F2} {tracked,8}");
        var passes = RaylibPostTiming.AverageMilliseconds;
        foreach (var (pass, ms) in passes) Console.WriteLine($"post pass {pass}: {ms:F3} ms");
        double fpsNoPost = clockOff.Elapsed.TotalSeconds > 0 ? framesOff / clockOff.Elapsed.TotalSeconds : 0;
        Console.WriteLine($"without post passes: {fpsNoPost:F1} fps");
        return new[]
        {
            ("fps", BenchFormat.F(fps, 1)), ("target", "60"), ("frame_ms", BenchFormat.F(frameMs.Average(), 2)),
            ("handoff_ms", BenchFormat.F(H, 3)), ("render_ms", BenchFormat.F(R, 3)), ("ui_ms", BenchFormat.F(U, 3)), ("other_ms", BenchFormat.F(other, 2)),
            ("models", "3"), ("tracked_max", tracked.ToString()), ("fps_no_post", BenchFormat.F(fpsNoPost, 1)),
        }.Concat(passes.Select(kv => ($"{kv.Key}_ms", BenchFormat.F(kv.Value, 3)))).ToArray();
    }

    /// <summary>Three handlers, each on its own printed page with a model standing on it; then AR starts in tracker mode.</summary>
    private static void StartContent(MainAppHandler main, ArCameraRig rig)
    {
        var content = new GameObject("Content");
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cube };
        var colours = new[] { new Color(0.9f, 0.35f, 0.3f), new Color(0.3f, 0.65f, 0.9f), new Color(0.4f, 0.8f, 0.45f) };
        for (int i = 0; i < 3; i++)
        {
            var ho = new GameObject("Page" + i);
            ho.Transform.SetParent(content.Transform, false);
            using var page = SyntheticPage.Create(1001 + i, 420, 594);
            var image = ArImageConvert.FromMat(page);
            var rgba = new byte[image.Width * image.Height * 4];
            ArCameraImage.ToRgba(image, rgba);
            ho.AddComponent(new ArTolvik.Ar.ImageTargetSize { size = new Vector2(0.21f, 0.297f) });
            ho.AddComponent<CustomTrackEvents>();
            ho.AddComponent<ArTolvik.Platform.Ar.AnchorBehaviour>();
            var model = MeshRenderer.CreatePrimitive(shapes[i], "Model" + i);
            model.GetComponent<MeshRenderer>()!.Material.Color = colours[i];
            model.Transform.SetParent(ho.Transform, false);
            model.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
            model.Transform.LocalScale = new Vector3(0.07f, 0.07f, 0.07f);
            ho.AddComponent(new ArObjectHandler { itemId = "Model" + i + "_Prefab", targetTexture = new Texture2D(image.Width, image.Height, rgba) { Name = "page" + i }, target = model });
        }
        main.SetHandler(content);
        main.StartArItem(MainAppHandler.ARMode.Tracker);
    }


    /// <summary>Passes everything to the window's device and times the 3D camera renders.</summary>
    private sealed class TimingDevice : IRenderDevice
    {
        public IRenderDevice Inner = null!;
        public double CameraMs;

        public IFontMeasurer Fonts => Inner.Fonts;

        public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, RenderTexture? target)
        {
            long t = Stopwatch.GetTimestamp();
            Inner.RenderCamera(camera, renderers, lights, target);
            CameraMs += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        public void DrawUi(UiDrawList list) => Inner.DrawUi(list);

        public byte[] ReadPixels(RenderTexture texture) => Inner.ReadPixels(texture);

        public void Release(RenderTexture texture) => Inner.Release(texture);
    }
}

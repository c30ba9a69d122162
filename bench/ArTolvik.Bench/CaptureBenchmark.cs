using System.Diagnostics;
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Colouring;
using ArTolvik.Content.Art;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;
using ArTolvik.Vision;
using ArTolvik.Vision.Capture;
using ArTolvik.Vision.Desk;
using OpenCvSharp;

namespace ArTolvik.Bench;

/// <summary>
/// Live colouring on the virtual desk: the demo colouring page lies coloured in on the desk, the tracker
/// follows it from its line art, and the region capture turns the tracked region into a 512 px texture. The
/// score is the mean CIE 1976 colour difference of that texture from the true coloured page under the same
/// area (the desk's ground truth is read only here, to score), per camera tilt, and the main-thread time of
/// one frame's captures: the camera callback that hands the work to the workers plus the later swap of the
/// finished pixels into the textures ("ms"), against the worker's time for the page ("worker_ms") and the
/// time the same capture takes when it all runs inside the callback ("ms_sync"). A dim room (exposure 0.55) shows what the paper-white measurement buys; "raw" is the same
/// capture without levels or outline cleaning.
/// </summary>
public sealed class CaptureBenchmark : IBenchmark
{
    public string Name => "capture";
    public string Description => "colour error (CIE dE) of live page capture on the virtual desk by tilt, main-thread and worker ms at 512 px";

    private const string PageName = "ColouringDemo";
    private const int Size = 512;

    /// <summary>A normally exposed room, then a dim one.</summary>
    private static readonly float[] Exposures = { 0.85f, 0.55f };

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        Cv2.SetNumThreads(4);
        var (lineArt, coloured) = PageArt.Colouring("demo", "Colora");
        var (ax, ay, aw, ah) = PageArt.ColouringArea;
        var truth = TruthTexture(coloured, (float)ax, (float)ay, (float)aw, (float)ah);

        var tilts = new[] { 0f, 15f, 30f, 45f, 60f };
        var yaws = quick ? new[] { 0f, 135f } : new[] { 0f, 60f, 135f, -100f };
        Console.WriteLine($"{"tilt",5} {"light",6} {"frames",6} {"dE",6} {"dE_raw",7} {"ms",6}");
        var perTilt = new Dictionary<(float, float), (double De, double Raw, int N)>();
        var times = new List<double>();
        var syncTimes = new List<double>();
        // The same capture run inside the camera callback, for comparison.
        foreach (float tilt in tilts.Where(t => t <= 45))
            RunView(lineArt, coloured, truth, tilt, yaws[0], Exposures[0], quick ? 3 : 6, syncTimes, synchronous: true);
        workerTimes.Clear();
        managedTimes.Clear();
        Array.Clear(stageSums);
        foreach (var k in statuses.Keys.ToList()) statuses[k] = 0;
        foreach (float exposure in Exposures)
        foreach (float tilt in tilts)
        {
            double de = 0, raw = 0;
            int n = 0;
            foreach (float yaw in yaws)
            {
                var r = RunView(lineArt, coloured, truth, tilt, yaw, exposure, quick ? 3 : 6, times, synchronous: false);
                if (r.N == 0) continue;
                de += r.De * r.N; raw += r.Raw * r.N; n += r.N;
            }
            perTilt[(tilt, exposure)] = n > 0 ? (de / n, raw / n, n) : (double.NaN, double.NaN, 0);
            var p = perTilt[(tilt, exposure)];
            Console.WriteLine($"{tilt,5:F0} {exposure,6:F1} {p.N,6} {BenchFormat.F(p.De),6} {BenchFormat.F(p.Raw),7} {BenchFormat.F(times.Count > 0 ? times.Average() : 0),6}");
        }

        double Mean(Func<float, bool> tiltOk, float exposure)
        {
            var sel = perTilt.Where(kv => tiltOk(kv.Key.Item1) && kv.Key.Item2 == exposure && kv.Value.N > 0).ToList();
            return sel.Count == 0 ? double.NaN : sel.Sum(kv => kv.Value.De * kv.Value.N) / sel.Sum(kv => kv.Value.N);
        }
        double MeanRaw(Func<float, bool> tiltOk, float exposure)
        {
            var sel = perTilt.Where(kv => tiltOk(kv.Key.Item1) && kv.Key.Item2 == exposure && kv.Value.N > 0).ToList();
            return sel.Count == 0 ? double.NaN : sel.Sum(kv => kv.Value.Raw * kv.Value.N) / sel.Sum(kv => kv.Value.N);
        }
        Console.WriteLine($"stages ms per capture: levels {BenchFormat.F(stageSums[0] / Math.Max(1, times.Count))} warp {BenchFormat.F(stageSums[1] / Math.Max(1, times.Count))} unseen {BenchFormat.F(stageSums[2] / Math.Max(1, times.Count))} outlines {BenchFormat.F(stageSums[3] / Math.Max(1, times.Count))}");
        var (oursMs, cvMs) = WarpPeer();
        Console.WriteLine($"warp alone 640x480 -> 512x512: ours {BenchFormat.F(oursMs)} ms, OpenCV WarpPerspective (4 threads) {BenchFormat.F(cvMs)} ms");
        static double P95(List<double> xs) => xs.Count > 0 ? xs.Order().ElementAt((int)(0.95 * (xs.Count - 1))) : double.NaN;
        double ms = times.Count > 0 ? times.Average() : double.NaN;
        double p95 = P95(times);
        double worst45 = perTilt.Where(kv => kv.Key.Item1 <= 45 && kv.Key.Item2 == Exposures[0]).Select(kv => kv.Value.De).DefaultIfEmpty(double.NaN).Max();
        return new List<(string, string)>
        {
            ("delta_e", BenchFormat.F(Mean(t => t <= 45, Exposures[0]))),
            ("ms", BenchFormat.F(ms)),
            ("ms_p95", BenchFormat.F(p95)),
            ("worker_ms", BenchFormat.F(workerTimes.Count > 0 ? workerTimes.Average() : double.NaN)),
            ("worker_ms_p95", BenchFormat.F(P95(workerTimes))),
            ("ms_sync", BenchFormat.F(syncTimes.Count > 0 ? syncTimes.Average() : double.NaN)),
            ("ms_sync_p95", BenchFormat.F(P95(syncTimes))),
            ("ms_managed", BenchFormat.F(managedTimes.Count > 0 ? managedTimes.Average() : double.NaN)),
            ("delta_e_worst_tilt_le45", BenchFormat.F(worst45)),
            ("delta_e_tilt60", BenchFormat.F(perTilt.TryGetValue((60f, Exposures[0]), out var t60) ? t60.De : double.NaN)),
            ("tracked_share", BenchFormat.F(statuses[TrackingStatus.Tracked] / (double)Math.Max(1, statuses.Values.Sum()))),
            ("delta_e_dim", BenchFormat.F(Mean(t => t <= 45, Exposures[1]))),
            ("delta_e_raw", BenchFormat.F(MeanRaw(t => t <= 45, Exposures[0]))),
            ("delta_e_raw_dim", BenchFormat.F(MeanRaw(t => t <= 45, Exposures[1]))),
            ("frames", times.Count.ToString()),
            ("warp_ms", BenchFormat.F(oursMs)),
            ("opencv_warp_ms", BenchFormat.F(cvMs)),
            ("warp_ratio", BenchFormat.F(oursMs / cvMs)),
        };
    }

    private static readonly double[] stageSums = new double[4];
    private static readonly List<double> managedTimes = new();
    private static readonly List<double> workerTimes = new();

    private static readonly Dictionary<TrackingStatus, int> statuses = Enum.GetValues<TrackingStatus>().ToDictionary(s => s, _ => 0);

    private static (double De, double Raw, int N) RunView(Canvas lineArt, Canvas coloured, byte[] truth, float tilt, float yaw, float exposure, int scored, List<double> times, bool synchronous)
    {
        using var host = new HeadlessHost();
        using var desk = new VirtualDesk(640, 480, 60, seed: 5);
        using (var colouredMat = ToMat(coloured)) desk.AddPage(PageName, colouredMat, (float)PageArt.PhysicalWidthMetres, Vector2.Zero);
        desk.Effects.Exposure = exposure;
        desk.Effects.NoiseSigma = 2;
        desk.Elevation = 90 - MathF.Max(tilt, 0.5f);
        desk.Yaw = yaw;
        desk.Distance = 0.36f;
        var backend = new VisionArBackend(desk, new ArTolvik.Vision.Tracking.TrackerOptions { ExtendedTracking = false }, threaded: false);
        var session = new ArSession(backend);
        var driver = ArSessionDriver.Create(session);
        session.Initialization!.Wait();
        session.Update();
        session.Enabled = true;
        try
        {
            // The page content: the tracked page with its capture area, as the demo's colouring handler has it.
            float width = (float)PageArt.PhysicalWidthMetres, height = width * lineArt.Height / lineArt.Width;
            var picture = new ArImage(lineArt.Width, lineArt.Height, ArPixelFormat.Rgba32, (byte[])lineArt.Pixels.Clone());
            var target = driver.CreateImageTarget(picture, width, PageName);
            var imageTarget = target.Target;
            var page = target.GameObject;
            var (ax, ay, aw, ah) = PageArt.ColouringArea;
            var area = new GameObject(RegionCapture.CaptureAreaName);
            area.Transform.SetParent(page.Transform, false);
            area.Transform.LocalPosition = new Vector3((float)((ax + aw / 2 - 0.5) * width), 0, (float)((0.5 - (ay + ah / 2)) * height));
            area.Transform.LocalScale = new Vector3((float)(aw * width), 1, (float)(ah * height));

            var capture = new GameObject("RegionCapture").AddComponent<RegionCapture>();
            capture.view = new SessionCaptureView(() => session);
            capture.Synchronous = synchronous;
            var clock = new Stopwatch();
            double lastMs = 0;
            Texture2D? got = null, gotRaw = null;
            // The app's wiring: OpenCV resamples, the clean-up is managed. A second registration runs the all-managed path.
            RegionCapture.DefaultWarper = new DelegateCaptureWarper(OpenCvRegionWarp.Warp);
            capture.RegisterForCapture(PageName, page.Transform, t => { lastMs = clock.Elapsed.TotalMilliseconds; got = t; });
            RegionCapture.DefaultWarper = null;
            capture.RegisterForCapture("managed", page.Transform, _ => { });
            capture.lineMode = CaptureLineMode.AsCaptured;
            capture.normaliseLevels = false;
            capture.RegisterForCapture("raw", page.Transform, t => gotRaw = t);

            var camera = new Texture2D(640, 480);
            double de = 0, raw = 0;
            int n = 0, calls = 0;
            for (int frame = 0; frame < 40 && n < scored; frame++)
            {
                backend.Pump();
                session.Update();
                // Any pose counts (the coloured page matches its line-art template only at the frame, so a
                // tracker may call it limited); tracked_share says how many of the scored frames were tracked.
                if (!imageTarget.HasPose || session.Background.Image is not { } image) continue;
                statuses[imageTarget.Status]++;
                ArCameraImage.ToRgba(image, camera.Pixels);
                camera.Apply();
                got = gotRaw = null;
                clock.Restart();
                capture.CameraBackgroundTextureGrabbed(camera);
                double mainMs = clock.Elapsed.TotalMilliseconds;
                if (!synchronous)
                {
                    // A frame later (here: once the workers are done, so every picture is scored) the main
                    // thread swaps the finished pixels in; that swap is part of its cost.
                    if (!capture.WaitForWorkers(TimeSpan.FromSeconds(30))) throw new TimeoutException("capture workers did not finish");
                    clock.Restart();
                    capture.PublishFinishedCaptures();
                    mainMs += clock.Elapsed.TotalMilliseconds;
                }
                // The first capture builds the page reference once; the steady state is what a frame costs.
                if (++calls <= 2) continue;
                if (synchronous)
                {
                    times.Add(lastMs);
                    continue;
                }
                times.Add(mainMs);
                workerTimes.Add(capture.WorkerMilliseconds(PageName));
                managedTimes.Add(capture.WorkerMilliseconds("managed"));
                var stages = capture.Processing(PageName)!.StageMilliseconds;
                for (int k = 0; k < 4; k++) stageSums[k] += stages[k];
                de += CieLab.MeanDeltaE(got!.Pixels, truth);
                raw += CieLab.MeanDeltaE(gotRaw!.Pixels, truth);
                n++;
            }
            return n == 0 ? (double.NaN, double.NaN, 0) : (de / n, raw / n, n);
        }
        finally
        {
            GameObject.Destroy(driver.GameObject);
            host.Step();
        }
    }

    /// <summary>The bare warp against OpenCV's on the same picture and homography (same size, bilinear).</summary>
    private static (double Ours, double OpenCv) WarpPeer()
    {
        var src = new byte[640 * 480 * 4];
        new Random(3).NextBytes(src);
        var h = PlaneHomography.FromUnitSquare(new(200, 100), new(420, 110), new(430, 380), new(190, 370));
        var dst = new byte[Size * Size * 4];
        var levels = new CaptureLevels();
        const int runs = 60;
        for (int i = 0; i < 5; i++) CaptureWarp.Warp(src, 640, 480, h, dst, Size, levels);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) CaptureWarp.Warp(src, 640, 480, h, dst, Size, levels);
        double ours = sw.Elapsed.TotalMilliseconds / runs;

        // OpenCV maps destination to source with the inverse map; texel (i, j) is (s, t) = ((i + 0.5) / N, (j + 0.5) / N).
        using var srcMat = Mat.FromPixelData(480, 640, MatType.CV_8UC4, src);
        using var map = new Mat(3, 3, MatType.CV_64FC1);
        double k = 1.0 / Size;
        double[] m = { h.M00 * k, h.M01 * k, (h.M00 + h.M01) * 0.5 * k + h.M02, h.M10 * k, h.M11 * k, (h.M10 + h.M11) * 0.5 * k + h.M12, h.M20 * k, h.M21 * k, (h.M20 + h.M21) * 0.5 * k + h.M22 };
        for (int i = 0; i < 9; i++) map.Set(i / 3, i % 3, m[i]);
        using var outMat = new Mat(Size, Size, MatType.CV_8UC4);
        for (int i = 0; i < 5; i++) Cv2.WarpPerspective(srcMat, outMat, map, new Size(Size, Size), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap);
        sw.Restart();
        for (int i = 0; i < runs; i++) Cv2.WarpPerspective(srcMat, outMat, map, new Size(Size, Size), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap);
        double cv = sw.Elapsed.TotalMilliseconds / runs;
        return (ours, cv);
    }

    /// <summary>The coloured page under the capture area at 512 px, averaged 3x3 per texel like the page reference.</summary>
    private static byte[] TruthTexture(Canvas page, float ax, float ay, float aw, float ah)
    {
        var t = new byte[Size * Size * 4];
        for (int j = 0; j < Size; j++)
        for (int i = 0; i < Size; i++)
        {
            float r = 0, g = 0, b = 0;
            for (int sy = 0; sy < 3; sy++)
            for (int sx = 0; sx < 3; sx++)
            {
                float u = ax + aw * (i + (sx + 0.5f) / 3) / Size, v = ay + ah * (j + (sy + 0.5f) / 3) / Size;
                int x = Math.Clamp((int)(u * page.Width), 0, page.Width - 1), y = Math.Clamp((int)(v * page.Height), 0, page.Height - 1);
                int k = (y * page.Width + x) * 4;
                r += page.Pixels[k]; g += page.Pixels[k + 1]; b += page.Pixels[k + 2];
            }
            int o = (j * Size + i) * 4;
            t[o] = (byte)(r / 9 + 0.5f); t[o + 1] = (byte)(g / 9 + 0.5f); t[o + 2] = (byte)(b / 9 + 0.5f); t[o + 3] = 255;
        }
        return t;
    }

    private static Mat ToMat(Canvas c) => ArImageConvert.ToMat(new ArImage(c.Width, c.Height, ArPixelFormat.Rgba32, (byte[])c.Pixels.Clone()));
}

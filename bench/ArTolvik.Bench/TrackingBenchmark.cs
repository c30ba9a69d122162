using System.Diagnostics;
using System.Numerics;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Desk;
using ArTolvik.Vision.Tracking;
using OpenCvSharp;

namespace ArTolvik.Bench;

/// <summary>
/// Planar tracking on virtual-desk sequences with ground truth, scored like POT-210: alignment error is the
/// mean distance of the four projected page corners from the truth, precision the share of frames with an
/// error of at most 5 px (a lost frame is a miss). The tracker gets pixels and intrinsics only: no device
/// motion, no extended tracking. OpenCV runs on one thread. Besides the POT factors there is one of
/// glare and exposure swings, which a printed page under a lamp gets.
/// </summary>
public sealed class TrackingBenchmark : IBenchmark
{
    public string Name => "tracking";
    public string Description => "image tracker accuracy per challenge factor, recognition, fps with 1/5/20 targets, false detections";

    private const float PageWidth = 0.21f;
    private const string TargetName = "target";

    public IReadOnlyList<(string Key, string Value)> Run(bool quick)
    {
        Cv2.SetNumThreads(1);
        int frames = quick ? 60 : 150;
        var resolutions = quick ? new[] { (640, 480) } : new[] { (640, 480), (1280, 720) };
        using var targetPicture = SyntheticPage.Create(1001);
        var distractorSeeds = Enumerable.Range(2001, 24).ToArray();
        using var targetFeatures = TargetFeatures.Build(TargetName, targetPicture, PageWidth);

        var summary = new List<(string, string)>();
        double precisionMin = 1;
        Console.WriteLine($"{"factor",-14} {"size",-9} {"frames",6} {"precision",9} {"mean_err",8} {"lost",5}");
        foreach (var (w, h) in resolutions)
        {
            foreach (var factor in Factors)
            {
                var (precision, meanErr, lost) = RunSequence(factor, w, h, frames, targetPicture);
                precisionMin = Math.Min(precisionMin, precision);
                Console.WriteLine($"{factor.Name,-14} {w}x{h,-5} {frames,6} {BenchFormat.F(precision, 3),9} {BenchFormat.F(meanErr),8} {lost,5}");
                summary.Add(($"p_{factor.Name}_{h}", BenchFormat.F(precision, 3)));
            }
        }

        var (recognition, firstMs) = Recognition(quick ? 60 : 200, targetPicture);
        Console.WriteLine($"recognition over random views: {BenchFormat.F(recognition, 3)}, time to first detection {BenchFormat.F(firstMs)} ms");

        Console.WriteLine($"{"targets",-8} {"size",-9} {"track_fps",9} {"redetect_fps",12}");
        double fps = 0, redetect20 = 0;
        var speeds = new List<(string, string)>();
        foreach (var (w, h) in new[] { (640, 480), (1280, 720) })
        {
            foreach (int n in new[] { 1, 5, 20 })
            {
                var (trackFps, redetectFps) = Speed(w, h, n, quick ? 60 : 200, targetPicture);
                Console.WriteLine($"{n,-8} {w}x{h,-5} {BenchFormat.F(trackFps, 0),9} {BenchFormat.F(redetectFps, 0),12}");
                if (w == 640 && n == 1) fps = trackFps;
                if (w == 640 && n == 20) redetect20 = redetectFps;
                speeds.Add(($"fps_{n}_{h}", BenchFormat.F(trackFps, 0)));
                speeds.Add(($"redetect_fps_{n}_{h}", BenchFormat.F(redetectFps, 0)));
            }
        }

        int falseDetections = FalseDetections(quick ? 100 : 300, distractorSeeds);
        Console.WriteLine($"false detections over untrained pages: {falseDetections}");

        var result = new List<(string, string)>
        {
            ("precision_min", BenchFormat.F(precisionMin, 3)),
            ("fps", BenchFormat.F(fps, 0)),
            ("redetect_fps_20", BenchFormat.F(redetect20, 0)),
            ("false_detections", falseDetections.ToString()),
            ("recognition", BenchFormat.F(recognition, 3)),
            ("first_detection_ms", BenchFormat.F(firstMs)),
        };
        result.AddRange(summary);
        result.AddRange(speeds);
        return result;
    }

    private sealed record Factor(string Name, Action<VirtualDesk, int, int, Random> Pose);

    /// <summary>Camera paths around the target page at the desk origin; t runs over the sequence.</summary>
    private static readonly Factor[] Factors =
    {
        new("scale", (d, i, n, _) => Orbit(d, yaw: 10, elevation: 72, distance: 0.22f + 0.6f * Wave(i, n), roll: 0)),
        new("rotation", (d, i, n, _) => Orbit(d, yaw: 0, elevation: 86, distance: 0.4f, roll: 360f * i / n)),
        new("perspective", (d, i, n, _) => Orbit(d, yaw: 90 * MathF.Sin(i * 0.05f), elevation: 88 - 68 * Wave(i, n), distance: 0.42f, roll: 0)),
        new("blur", (d, i, n, _) =>
        {
            // Sideways sweeps; the blur length follows the speed of the picture on the sensor. The camera
            // starts at rest, as a sequence starts from its first annotated frame.
            float x = 0.06f * MathF.Cos(i * 0.25f);
            float speed = MathF.Abs(MathF.Sin(i * 0.25f));
            Orbit(d, yaw: 0, elevation: 75, distance: 0.4f, roll: 0, look: new Vector3(x, 0, 0));
            d.Effects.MotionBlurLength = 2 + 13 * speed;
            d.Effects.MotionBlurAngle = 0;
        }),
        new("fast_motion", (d, i, n, _) =>
        {
            // Quick sideways sweeps, up to about 40 px a frame, smeared by the motion itself.
            Orbit(d, yaw: 0, elevation: 78, distance: 0.42f, roll: 0, look: new Vector3(0.09f * MathF.Cos(i * 0.3f), 0, 0.03f * MathF.Sin(i * 0.2f)));
            d.Effects.AutoMotionBlur = 0.3f;
        }),
        new("occlusion", (d, i, n, _) =>
        {
            Orbit(d, yaw: 15, elevation: 70, distance: 0.42f, roll: 0);
            // A hand-sized disc slides over the page, hiding up to about half of it.
            float x = -0.2f + 0.4f * i / n;
            d.SetOccluders(new DeskOccluder(new Vector3(x, 0.05f, 0.02f), 0.085f, new Scalar(90, 120, 170)));
        }),
        new("out_of_view", (d, i, n, _) =>
        {
            // Pan until only a quarter of the page is left in view, then back.
            float x = 0.17f * MathF.Sin(i * MathF.PI * 2 / n * 1.5f);
            float z = 0.1f * MathF.Sin(i * MathF.PI * 2 / n * 0.75f);
            Orbit(d, yaw: 0, elevation: 80, distance: 0.33f, roll: 0, look: new Vector3(x, 0, z));
        }),
        new("glare_light", (d, i, n, _) =>
        {
            // A strong reflection sweeping over the page while the exposure swings by a factor of two.
            Orbit(d, yaw: 20 * MathF.Sin(i * 0.05f), elevation: 72, distance: 0.4f, roll: 0);
            d.Effects.GlareStrength = 170;
            d.Effects.GlareRadius = 0.15f;
            d.Effects.GlareCentre = new Point2f(0.2f + 0.6f * i / n, 0.5f + 0.2f * MathF.Sin(i * 0.1f));
            d.Effects.Exposure = 0.95f + 0.35f * MathF.Sin(i * 0.08f);
            d.Effects.NoiseSigma = 2;
        }),
        new("unconstrained", (d, i, n, _) =>
        {
            float t = i / (float)n * MathF.PI * 2;
            Orbit(d, yaw: 50 * MathF.Sin(t), elevation: 60 + 22 * MathF.Sin(t * 1.7f), distance: 0.3f + 0.2f * (0.5f + 0.5f * MathF.Sin(t * 2.3f)),
                roll: 40 * MathF.Sin(t * 1.3f), look: new Vector3(0.05f * MathF.Sin(t * 3.1f), 0, 0.05f * MathF.Cos(t * 2.6f)));
            d.Effects.NoiseSigma = 3;
            d.Effects.GlareStrength = 90;
            d.Effects.GlareCentre = new Point2f(0.5f + 0.3f * MathF.Sin(t), 0.45f);
            d.Effects.MotionBlurLength = 3 * MathF.Abs(MathF.Sin(t * 4));
            d.Effects.MotionBlurAngle = 30;
        }),
    };

    private static float Wave(int i, int n) => 0.5f - 0.5f * MathF.Cos(i * MathF.PI * 2 / n);

    private static void Orbit(VirtualDesk d, float yaw, float elevation, float distance, float roll, Vector3? look = null)
    {
        d.LookTarget = look ?? Vector3.Zero;
        d.Yaw = yaw;
        d.Elevation = elevation;
        d.Distance = distance;
        d.Roll = roll;
    }

    private static VirtualDesk MakeDesk(int w, int h, Mat target, int distractors = 2)
    {
        var desk = new VirtualDesk(w, h, 60, seed: 3);
        desk.AddPage(TargetName, target, PageWidth, Vector2.Zero);
        for (int i = 0; i < distractors; i++)
        {
            using var p = SyntheticPage.Create(3001 + i);
            desk.AddPage("other" + i, p, PageWidth, new Vector2(i % 2 == 0 ? -0.3f : 0.3f, 0.05f * i), 15 * (i + 1));
        }
        return desk;
    }

    private static (double Precision, double MeanError, int Lost) RunSequence(Factor factor, int w, int h, int frames, Mat target)
    {
        using var desk = MakeDesk(w, h, target);
        using var tracker = new ImageTracker(desk.Intrinsics, new TrackerOptions { ExtendedTracking = false });
        tracker.AddTarget(TargetFeatures.Build(TargetName, target, PageWidth));
        var rng = new Random(7);
        int good = 0, lost = 0, scored = 0;
        double errSum = 0;
        for (int i = 0; i < frames; i++)
        {
            factor.Pose(desk, i, frames, rng);
            using var frame = desk.Render();
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets.Single();
            var truth = desk.GroundTruth[frame.Index].Pages[TargetName];
            if (est.Corners is null || truth.Corners is null)
            {
                lost++;
                continue;
            }
            double e = est.Corners.Zip(truth.Corners, Vector2.Distance).Average();
            scored++;
            errSum += e;
            if (e <= 5) good++;
        }
        return (good / (double)frames, scored > 0 ? errSum / scored : double.NaN, lost);
    }

    private static (double Rate, double FirstMs) Recognition(int views, Mat target)
    {
        using var desk = MakeDesk(640, 480, target);
        using var tracker = new ImageTracker(desk.Intrinsics, new TrackerOptions { ExtendedTracking = false });
        tracker.AddTarget(TargetFeatures.Build(TargetName, target, PageWidth));
        var rng = new Random(11);
        int found = 0;
        double ms = 0;
        int counted = 0;
        for (int v = 0; v < views; v++)
        {
            // Random views in which the whole page is visible, from close to far and from steep to shallow.
            Orbit(desk, yaw: rng.Next(-180, 180), elevation: 35 + (float)rng.NextDouble() * 55, distance: 0.22f + (float)rng.NextDouble() * 0.55f,
                roll: rng.Next(-180, 180), look: new Vector3((float)(rng.NextDouble() - 0.5) * 0.06f, 0, (float)(rng.NextDouble() - 0.5) * 0.06f));
            using var frame = desk.Render();
            var truth = desk.GroundTruth[frame.Index].Pages[TargetName];
            if (truth.VisibleFraction < 0.999f) { v--; continue; }
            tracker.ResetAll();
            var r = tracker.Process(frame.Image, frame.Index, frame.Timestamp);
            var est = r.Targets.Single();
            ms += r.Milliseconds;
            counted++;
            if (est.Corners is not null && est.Corners.Zip(truth.Corners!, Vector2.Distance).Average() <= 5) found++;
        }
        return (found / (double)views, ms / counted);
    }

    private static (double TrackFps, double RedetectFps) Speed(int w, int h, int targets, int frames, Mat target)
    {
        using var desk = MakeDesk(w, h, target);
        using var tracker = new ImageTracker(desk.Intrinsics);
        tracker.AddTarget(TargetFeatures.Build(TargetName, target, PageWidth));
        for (int i = 1; i < targets; i++)
        {
            using var p = SyntheticPage.Create(4001 + i);
            tracker.AddTarget(TargetFeatures.Build("t" + i, p, PageWidth));
        }
        // Pre-render so only the tracker is timed.
        var tracked = new List<ArTolvik.Vision.Sources.VisionFrame>();
        for (int i = 0; i < frames; i++)
        {
            Orbit(desk, yaw: 20 * MathF.Sin(i * 0.05f), elevation: 70 + 10 * MathF.Sin(i * 0.03f), distance: 0.4f, roll: i * 0.5f);
            tracked.Add(desk.Render());
        }
        var empty = new List<ArTolvik.Vision.Sources.VisionFrame>();
        for (int i = 0; i < frames; i++)
        {
            // Looking at an untrained page next to the target: plenty of features, none of them trained.
            Orbit(desk, yaw: 10 * MathF.Sin(i * 0.05f), elevation: 80, distance: 0.3f, roll: i * 0.5f, look: new Vector3(-0.32f, 0, 0));
            empty.Add(desk.Render());
        }
        tracker.Process(tracked[0].Image, 0, 0); // recognition, not timed
        var sw = Stopwatch.StartNew();
        foreach (var f in tracked) tracker.Process(f.Image, f.Index, f.Timestamp);
        double trackFps = frames / sw.Elapsed.TotalSeconds;
        tracker.ResetAll();
        sw.Restart();
        foreach (var f in empty) tracker.Process(f.Image, f.Index, f.Timestamp);
        double redetectFps = frames / sw.Elapsed.TotalSeconds;
        foreach (var f in tracked.Concat(empty)) f.Dispose();
        return (trackFps, redetectFps);
    }

    private static int FalseDetections(int frames, int[] trainedSeeds)
    {
        // The desk holds only pages the tracker was not trained on; 20 trained targets are all active.
        var desk = new VirtualDesk(640, 480, 60, seed: 5);
        for (int i = 0; i < 6; i++)
        {
            using var p = SyntheticPage.Create(5001 + i);
            desk.AddPage("untrained" + i, p, PageWidth, new Vector2(-0.45f + 0.3f * (i % 4), i < 4 ? 0 : 0.35f), i * 20);
        }
        using var tracker = new ImageTracker(desk.Intrinsics);
        foreach (int seed in trainedSeeds.Take(20))
        {
            using var p = SyntheticPage.Create(seed);
            tracker.AddTarget(TargetFeatures.Build("t" + seed, p, PageWidth));
        }
        var rng = new Random(13);
        int falseDetections = 0;
        var had = new HashSet<int>();
        for (int i = 0; i < frames; i++)
        {
            Orbit(desk, yaw: rng.Next(-180, 180), elevation: 30 + (float)rng.NextDouble() * 60, distance: 0.2f + (float)rng.NextDouble() * 0.6f,
                roll: rng.Next(-90, 90), look: new Vector3(-0.45f + 0.9f * (float)rng.NextDouble(), 0, 0.35f * (float)rng.NextDouble()));
            using var frame = desk.Render();
            foreach (var t in tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets)
            {
                if (t.Status != TrackingStatus.NoPose && had.Add(t.Id)) falseDetections++;
                if (t.Status == TrackingStatus.NoPose) had.Remove(t.Id);
            }
        }
        desk.Dispose();
        return falseDetections;
    }
}

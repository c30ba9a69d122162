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
/// motion, no extended tracking. OpenCV runs on one thread. The target is a picture page of the demo book
/// as the generator prints it. Besides the POT factors there are the ones a book on a desk meets: glare and
/// exposure swings under a lamp, a hand reaching over the page, views from low down (60-75 degrees from
/// the page's normal, also partly out of view), pages of plain text or of a repeated pattern, and a dim
/// room with sensor noise. Jitter is the spread of the corners of a page that does not move.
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
        using var targetPicture = ChallengePages.BookPage("bench-forest", "Il bosco");
        using var textPicture = ChallengePages.Text(1101);
        using var patternPicture = ChallengePages.Pattern(1201);
        var distractorSeeds = Enumerable.Range(2001, 24).ToArray();

        var summary = new List<(string, string)>();
        double precisionMin = 1, precisionSum = 0;
        int sequences = 0;
        Console.WriteLine($"{"factor",-18} {"size",-9} {"frames",6} {"precision",9} {"mean_err",8} {"lost",5}  {"tilt",9} {"hidden",9} {"in_view",9}");
        foreach (var (w, h) in resolutions)
        {
            foreach (var factor in Factors)
            {
                if (Only is not null && !Only.Contains(factor.Name)) continue;
                var picture = factor.Page switch { "text" => textPicture, "pattern" => patternPicture, _ => targetPicture };
                var r = RunSequence(factor, w, h, frames, picture);
                precisionMin = Math.Min(precisionMin, r.Precision);
                precisionSum += r.Precision;
                sequences++;
                Console.WriteLine($"{factor.Name,-18} {w}x{h,-5} {frames,6} {BenchFormat.F(r.Precision, 3),9} {BenchFormat.F(r.MeanError),8} {r.Lost,5}  " +
                    $"{BenchFormat.F(r.TiltMin, 0),4}-{BenchFormat.F(r.TiltMax, 0),-4} {BenchFormat.F(r.HiddenMax, 2),9} {BenchFormat.F(r.InViewMin, 2),9}");
                summary.Add(($"p_{factor.Name}_{h}", BenchFormat.F(r.Precision, 3)));
            }
        }
        if (Only is not null) return summary;
        double jitter = Jitter(quick ? 90 : 200, targetPicture);
        Console.WriteLine($"jitter of a still page: {BenchFormat.F(jitter, 3)} px (corner standard deviation)");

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
            ("precision_mean", BenchFormat.F(precisionSum / sequences, 3)),
            ("jitter_px", BenchFormat.F(jitter, 3)),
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

    private sealed record Factor(string Name, Action<VirtualDesk, int, int, Random> Pose, string Page = "book");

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
            // A hand with its forearm reaches in from the right, covers a third to more than half of the
            // page while it wanders about, and goes away again.
            float t = i / (float)n;
            float reach = MathF.Min(1, MathF.Min(t, 1 - t) * 6);
            float x = 0.26f - 0.3f * reach + 0.03f * MathF.Sin(t * 11);
            float z = 0.05f * MathF.Sin(t * 7);
            d.SetOccluders(new DeskOccluder(new Vector3(x, 0.04f, z), 0.068f, new Scalar(120, 150, 205), DeskOccluderShape.Hand, -90 + 20 * MathF.Sin(t * 5)));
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
        new("steep", (d, i, n, _) =>
        {
            // Low down beside the book: 60 to 75 degrees from the page's normal, from the side and the front.
            float t = i / (float)n;
            Orbit(d, yaw: 40 * MathF.Sin(t * MathF.PI * 2), elevation: 30 - 15 * Wave(i, n), distance: 0.36f, roll: 8 * MathF.Sin(t * 9));
        }),
        new("steep_out_of_view", (d, i, n, _) =>
        {
            // Tilted 62-72 degrees while panning until up to half of the page has left the picture.
            float t = i / (float)n;
            Orbit(d, yaw: 20 * MathF.Sin(t * 5), elevation: 28 - 10 * Wave(i, n), distance: 0.34f, roll: 0,
                look: new Vector3(0.13f * MathF.Sin(t * MathF.PI * 3), 0, 0.06f * MathF.Sin(t * MathF.PI * 2)));
        }),
        new("text", (d, i, n, _) => Handheld(d, i, n), "text"),
        new("pattern", (d, i, n, _) => Handheld(d, i, n), "pattern"),
        new("lowlight", (d, i, n, _) =>
        {
            // A dim room: a third of the light, strong sensor noise, and the longer exposure smears a little.
            Handheld(d, i, n);
            d.Effects.Exposure = 0.3f;
            d.Effects.NoiseSigma = 7;
            d.Effects.MotionBlurLength = 3 + 2 * MathF.Abs(MathF.Sin(i * 0.2f));
            d.Effects.MotionBlurAngle = 20;
        }),
    };

    /// <summary>A book read with the camera in hand: slow turns and tilts between 30 and 60 degrees from above.</summary>
    private static void Handheld(VirtualDesk d, int i, int n)
    {
        float t = i / (float)n * MathF.PI * 2;
        Orbit(d, yaw: 35 * MathF.Sin(t), elevation: 60 + 12 * MathF.Sin(t * 1.5f), distance: 0.32f + 0.08f * MathF.Sin(t * 2.1f),
            roll: 25 * MathF.Sin(t * 1.2f), look: new Vector3(0.03f * MathF.Sin(t * 2.7f), 0, 0.03f * MathF.Cos(t * 1.9f)));
    }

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

    private sealed record SequenceResult(double Precision, double MeanError, int Lost, double TiltMin, double TiltMax, double HiddenMax, double InViewMin);

    /// <summary>Names a factor whose frames are listed one by one (for working on the tracker).</summary>
    /// <summary>When set, only these factors run and nothing else is measured (for working on the tracker).</summary>
    private static readonly string[]? Only = Environment.GetEnvironmentVariable("ARTOLVIK_TRACKING_ONLY")?.Split(',');

    private static readonly ulong RngSeed = ulong.TryParse(Environment.GetEnvironmentVariable("ARTOLVIK_TRACKING_SEED"), out var seed) ? seed : 12345;

    private static readonly string? Trace = Environment.GetEnvironmentVariable("ARTOLVIK_TRACKING_TRACE");

    private static SequenceResult RunSequence(Factor factor, int w, int h, int frames, Mat target)
    {
        using var desk = MakeDesk(w, h, target);
        using var tracker = new ImageTracker(desk.Intrinsics, new TrackerOptions { ExtendedTracking = false });
        tracker.AddTarget(TargetFeatures.Build(TargetName, target, PageWidth));
        // RANSAC and the hashing index draw from OpenCV's generator: one seed per run, so a run repeats.
        Cv2.SetTheRNG(RngSeed);
        var rng = new Random(7);
        int good = 0, lost = 0, scored = 0;
        double errSum = 0, tiltMin = 90, tiltMax = 0, hiddenMax = 0, inViewMin = 1;
        for (int i = 0; i < frames; i++)
        {
            factor.Pose(desk, i, frames, rng);
            using var frame = desk.Render();
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets.Single();
            var truth = desk.GroundTruth[frame.Index].Pages[TargetName];
            // Angle between the page's normal (its local y) and the line of sight to the page's centre.
            var normal = Vector3.Normalize(truth.CameraFromPage.TransformDirection(Vector3.UnitY));
            var sight = Vector3.Normalize(truth.CameraFromPage.Position);
            double tilt = Math.Acos(Math.Clamp(Math.Abs(Vector3.Dot(normal, sight)), 0, 1)) * 180 / Math.PI;
            tiltMin = Math.Min(tiltMin, tilt);
            tiltMax = Math.Max(tiltMax, tilt);
            hiddenMax = Math.Max(hiddenMax, truth.OccludedFraction);
            inViewMin = Math.Min(inViewMin, truth.VisibleFraction);
            if (Trace == factor.Name)
                Console.WriteLine($"  {i,3} {est.Status,-16} inl={est.Inliers,4} tilt={tilt,5:F1} err={(est.Corners is null || truth.Corners is null ? -1 : est.Corners.Zip(truth.Corners, Vector2.Distance).Average()),7:F2} hidden={truth.OccludedFraction:F2}");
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
        return new SequenceResult(good / (double)frames, scored > 0 ? errSum / scored : double.NaN, lost, tiltMin, tiltMax, hiddenMax, inViewMin);
    }

    /// <summary>
    /// A still camera over a still page with ordinary sensor noise: the root mean square, over the four
    /// corners, of each corner's standard deviation in pixels. This is what makes content shimmer.
    /// </summary>
    private static double Jitter(int frames, Mat target)
    {
        using var desk = MakeDesk(640, 480, target);
        using var tracker = new ImageTracker(desk.Intrinsics, new TrackerOptions { ExtendedTracking = false });
        tracker.AddTarget(TargetFeatures.Build(TargetName, target, PageWidth));
        Orbit(desk, yaw: 12, elevation: 62, distance: 0.4f, roll: 5);
        desk.Effects.NoiseSigma = 2.5f;
        var samples = new List<Vector2[]>();
        for (int i = 0; i < frames; i++)
        {
            using var frame = desk.Render();
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets.Single();
            if (i >= 10 && est.Corners is not null) samples.Add(est.Corners);
        }
        if (samples.Count < frames / 2) return double.PositiveInfinity;
        double sum = 0;
        for (int c = 0; c < 4; c++)
        {
            var mean = samples.Aggregate(Vector2.Zero, (a, s) => a + s[c]) / samples.Count;
            sum += samples.Average(s => Vector2.DistanceSquared(s[c], mean));
        }
        return Math.Sqrt(sum / 4);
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
        if (Trace == "speed") Console.WriteLine("  stages ms: " + string.Join(" ", tracker.StageMilliseconds.Select(x => x.ToString("F0"))));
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

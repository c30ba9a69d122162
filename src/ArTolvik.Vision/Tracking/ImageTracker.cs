using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using ArTolvik.Platform.Ar;
using OpenCvSharp;

namespace ArTolvik.Vision.Tracking;

/// <summary>
/// Finds and follows planar targets in camera frames. Recognition matches ORB features of the frame against
/// every target that is not being tracked and confirms a RANSAC homography by dense alignment; tracking
/// then warps the target picture into the view at the predicted pose and aligns it with pyramidal
/// Lucas-Kanade, so the pose never drifts away from the picture. Poses come from SolvePnP with the printed
/// width and the camera intrinsics. <see cref="Process"/> runs on one thread at a time; target changes may
/// come from any thread and take effect at the next frame.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    private readonly TrackerOptions options;
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly List<TrackState> tracks = new();
    private readonly ORB orb;
    private CameraIntrinsics intrinsics;
    private int nextId;
    private long frameCounter;

    public ImageTracker(CameraIntrinsics intrinsics, TrackerOptions? options = null)
    {
        this.intrinsics = intrinsics;
        this.options = options ?? new TrackerOptions();
        orb = ORB.Create(this.options.DetectFeatures, 1.2f, 4, 19, 0, 2, ORBScoreType.Harris, 19, 12);
    }

    public TrackerOptions Options => options;

    /// <summary>Milliseconds spent so far per stage (for profiling): gray, follow, orb, match, verify.</summary>
    public double[] StageMilliseconds { get; } = new double[5];

    public CameraIntrinsics Intrinsics => intrinsics;

    /// <summary>Adds a target (active at once); the tracker owns the features from now on.</summary>
    public int AddTarget(TargetFeatures features)
    {
        int id = Interlocked.Increment(ref nextId);
        pending.Enqueue(() => tracks.Add(new TrackState(id, features)));
        return id;
    }

    public void RemoveTarget(int id) => pending.Enqueue(() =>
    {
        var t = tracks.FirstOrDefault(x => x.Id == id);
        if (t is null) return;
        tracks.Remove(t);
        t.Dispose();
    });

    public void SetActive(int id, bool active) => pending.Enqueue(() =>
    {
        var t = tracks.FirstOrDefault(x => x.Id == id);
        if (t is null) return;
        t.Active = active;
        if (!active) t.Reset();
    });

    /// <summary>Forgets every pose; all targets are searched for again.</summary>
    public void ResetAll() => pending.Enqueue(() => { foreach (var t in tracks) t.Reset(); });

    /// <summary>Tracks one frame (BGR or grey). <paramref name="devicePose"/> is world-from-camera from device motion, when known.</summary>
    public TrackerResult Process(Mat frame, long index, double timestamp, ArPose? devicePose = null)
    {
        var sw = Stopwatch.StartNew();
        while (pending.TryDequeue(out var change)) change();
        using var gray = new Mat();
        if (frame.Channels() == 3) Cv2.CvtColor(frame, gray, ColorConversionCodes.BGR2GRAY);
        else if (frame.Channels() == 4) Cv2.CvtColor(frame, gray, ColorConversionCodes.BGRA2GRAY);
        else frame.CopyTo(gray);
        int w = gray.Width, h = gray.Height;
        if (w != intrinsics.Width || h != intrinsics.Height) intrinsics = intrinsics.Scaled(w, h);
        var frameSize = new Size(w, h);
        StageMilliseconds[0] += sw.Elapsed.TotalMilliseconds;
        double mark = sw.Elapsed.TotalMilliseconds;

        foreach (var t in tracks)
            if (t.Active && t.State != TrackMode.Searching) Follow(t, gray, frameSize, devicePose);
        StageMilliseconds[1] += sw.Elapsed.TotalMilliseconds - mark;

        bool anyTracked = tracks.Any(t => t.Active && t.State == TrackMode.Tracking);
        var searching = tracks.Where(t => t.Active && t.State != TrackMode.Tracking).ToList();
        bool detect = searching.Count > 0 && (!anyTracked || frameCounter % options.DetectInterval == 0);
        if (detect) Detect(gray, frameSize, searching, devicePose);
        frameCounter++;

        var results = new List<TargetEstimate>();
        foreach (var t in tracks)
        {
            if (!t.Active) continue;
            results.Add(new TargetEstimate(t.Id, t.Features.Name, t.Status, t.Pose, t.State == TrackMode.Searching ? null : t.Corners, t.Inliers));
        }
        return new TrackerResult(index, timestamp, results, detect, sw.Elapsed.TotalMilliseconds);
    }

    private void Follow(TrackState t, Mat gray, Size frameSize, ArPose? devicePose)
    {
        Mat? guess = null;
        try
        {
            if (t.State == TrackMode.Tracking) guess = t.PredictHomography();
            else if (devicePose is { } dp && t.WorldFromTarget is { } wft) guess = HomographyFromPose(t.Features, dp.Inverse() * wft);
            else guess = t.H!.Clone();

            if (t.State == TrackMode.Tracking || VisibleFraction(t.Features, guess, frameSize) > 0.15)
            {
                // One alignment at the predicted pose is enough while tracking; a second, finer one only
                // when the first moved far from the prediction (fast motion), where the warped picture was off.
                // Follow every point, not every other one, when few agreed last time (a page coloured in, a hand over it).
                int stride = t.Inliers < 60 ? 1 : options.TrackStride;
                // Three pyramid levels suit ordinary motion and keep coarse levels, where a coloured-in page
                // looks least like its picture, out of the way; a fourth only when the page moves fast.
                int levels = t.State == TrackMode.Tracking && t.H is not null && CornerShift(t.Features, t.H, guess) > 12 ? 3 : 2;
                var fit = Refine(t.Features, gray, guess, levels, 15, stride);
                if (fit is not null && CornerShift(t.Features, guess, fit.H) > options.SecondPassShift)
                {
                    var fine = Refine(t.Features, gray, fit.H, 1, 11, stride);
                    if (fine is not null && fine.Inliers >= fit.Inliers * 0.7) { fit.Dispose(); fit = fine; }
                    else fine?.Dispose();
                }
                if (fit is not null && Sane(t.Features, fit.H, frameSize, t.State == TrackMode.Tracking ? t.H : null))
                {
                    Accept(t, fit, devicePose);
                    return;
                }
                fit?.Dispose();
            }

            // Lost in the image. Keep a pose if the target went out of view, or if device motion can carry it.
            float visible = VisibleFraction(t.Features, guess, frameSize);
            if (options.ExtendedTracking && t.HasPose && (devicePose is not null && t.WorldFromTarget is not null || visible < 0.3f || t.State == TrackMode.Extended))
            {
                t.State = TrackMode.Extended;
                t.Status = TrackingStatus.ExtendedTracked;
                t.Inliers = 0;
                if (devicePose is { } d && t.WorldFromTarget is { } world)
                {
                    t.Pose = d.Inverse() * world;
                    t.SetH(HomographyFromPose(t.Features, t.Pose));
                    t.Corners = ProjectCorners(t.Features, t.H!);
                }
            }
            else t.Reset();
        }
        finally { guess?.Dispose(); }
    }

    private void Accept(TrackState t, Fit fit, ArPose? devicePose)
    {
        t.State = TrackMode.Tracking;
        t.PushH(fit.H.Clone());
        t.Corners = ProjectCorners(t.Features, fit.H);
        t.Pose = SolvePose(t.Features, fit.TemplatePoints, fit.ImagePoints) ?? t.Pose;
        t.HasPose = true;
        t.Inliers = fit.Inliers;
        t.Status = fit.Inliers >= options.TrackedInliers && fit.Inliers >= options.TrackedShare * fit.Candidates ? TrackingStatus.Tracked : TrackingStatus.Limited;
        t.WorldFromTarget = devicePose is { } d ? d * t.Pose : null;
        fit.Dispose();
    }

    private void Detect(Mat gray, Size frameSize, List<TrackState> searching, ArPose? devicePose)
    {
        var sw = Stopwatch.StartNew();
        double scale = Math.Min(1.0, (double)options.DetectLongSide / Math.Max(frameSize.Width, frameSize.Height));
        using var small = new Mat();
        if (scale < 1) Cv2.Resize(gray, small, new Size((int)Math.Round(frameSize.Width * scale), (int)Math.Round(frameSize.Height * scale)), 0, 0, InterpolationFlags.Area);
        else gray.CopyTo(small);
        using var desc = new Mat();
        orb.DetectAndCompute(small, null, out var kps, desc);
        StageMilliseconds[2] += sw.Elapsed.TotalMilliseconds;
        if (desc.Rows < 10) return;

        double mark = sw.Elapsed.TotalMilliseconds;
        // Ratio test across all searched targets: a frame feature counts only when its best match, in any
        // target, is clearly better than the runner-up in any target. Pages printed in one style share
        // many look-alike features, and those are exactly what this removes.
        int nq = desc.Rows;
        var best = new (float Dist, TrackState? Track, int Train)[nq];
        var second = new float[nq];
        Array.Fill(best, (float.MaxValue, null, -1));
        Array.Fill(second, float.MaxValue);
        var index = ActiveIndex();
        if (index is null) return;
        var wanted = searching.ToHashSet();
        foreach (var m in index.KnnMatch(desc, 2))
        {
            if (m.Length == 0) continue;
            int q = m[0].QueryIdx;
            var (owner, train) = indexOwners[m[0].TrainIdx];
            best[q] = (m[0].Distance, wanted.Contains(owner) ? owner : null, train);
            second[q] = m.Length > 1 ? m[1].Distance : float.MaxValue;
        }
        var groups = new Dictionary<TrackState, (List<Point2f> Tmpl, List<Point2f> Img, List<float> Ratio)>();
        for (int q = 0; q < nq; q++)
        {
            var (d, track, train) = best[q];
            if (track is null || d > 64 || d > 0.8f * second[q]) continue;
            if (!groups.TryGetValue(track, out var g)) groups[track] = g = (new List<Point2f>(), new List<Point2f>(), new List<float>());
            g.Tmpl.Add(track.Features.Keypoints[train]);
            g.Ratio.Add(d / MathF.Max(1, second[q]));
            var p = kps[q].Pt;
            g.Img.Add(new Point2f((float)((p.X + 0.5) / scale - 0.5), (float)((p.Y + 0.5) / scale - 0.5)));
        }
        StageMilliseconds[3] += sw.Elapsed.TotalMilliseconds - mark;
        mark = sw.Elapsed.TotalMilliseconds;
        try
        {
        foreach (var (track, g) in groups)
        {
            if (g.Tmpl.Count < 15) continue;
            var mask = new Mat();
            var h0 = Cv2.FindHomography(InputArray.Create(g.Tmpl), InputArray.Create(g.Img), HomographyMethods.Ransac, 6.0 / scale, mask, 200, 0.995);
            if ((h0.Empty() || Cv2.CountNonZero(mask) < 12) && g.Tmpl.Count >= LongSearchMatches)
            {
                // Text and patterns give many matches of which few are right, too few for a short random
                // search. The right ones are mostly among the least ambiguous: search those, then count
                // support among all matches.
                var order = Enumerable.Range(0, g.Tmpl.Count).OrderBy(i => g.Ratio[i]).ToArray();
                using var bestMask = new Mat();
                using var hb = Cv2.FindHomography(InputArray.Create(order.Select(i => g.Tmpl[i]).ToArray()), InputArray.Create(order.Select(i => g.Img[i]).ToArray()),
                    HomographyMethods.USAC_PROSAC, 6.0 / scale, bestMask, 2000, 0.995);
                if (!hb.Empty() && Cv2.CountNonZero(bestMask) >= 10)
                {
                    var proj = Cv2.PerspectiveTransform(g.Tmpl, hb);
                    double tol = 6.0 / scale;
                    var support = Enumerable.Range(0, g.Tmpl.Count).Where(i => Math.Sqrt((proj[i].X - g.Img[i].X) * (proj[i].X - g.Img[i].X) + (proj[i].Y - g.Img[i].Y) * (proj[i].Y - g.Img[i].Y)) <= tol).ToArray();
                    if (support.Length >= 12)
                    {
                        h0.Dispose();
                        mask.Dispose();
                        mask = new Mat();
                        h0 = Cv2.FindHomography(InputArray.Create(support.Select(i => g.Tmpl[i]).ToArray()), InputArray.Create(support.Select(i => g.Img[i]).ToArray()),
                            HomographyMethods.Ransac, tol, mask, 50, 0.995);
                    }
                }
            }
            using var maskOwned = mask;
            using var h0Owned = h0;
            if (h0.Empty() || Cv2.CountNonZero(mask) < 12 || !Sane(track.Features, h0, frameSize, null)) continue;
            var fit = Refine(track.Features, gray, h0, 2, 21, 2);
            if (fit is null) continue;
            var fine = Refine(track.Features, gray, fit.H, 0, 11);
            if (fine is not null && fine.Inliers >= fit.Inliers * 0.7) { fit.Dispose(); fit = fine; }
            else fine?.Dispose();
            // A recognition must be confirmed by most of the picture lining up, which random matches never do.
            if (fit.Inliers >= options.RecognitionInliers && fit.Inliers >= options.RecognitionShare * fit.Candidates && Sane(track.Features, fit.H, frameSize, null))
            {
                track.ClearHistory();
                Accept(track, fit, devicePose);
            }
            else fit.Dispose();
        }
        }
        finally { StageMilliseconds[4] += sw.Elapsed.TotalMilliseconds - mark; }
    }

    /// <summary>Matches a target must collect in one frame before a failed short RANSAC search is retried at length.</summary>
    private const int LongSearchMatches = 60;

    private FlannBasedMatcher? activeIndex;
    private (TrackState Track, int Index)[] indexOwners = Array.Empty<(TrackState, int)>();
    private string indexKey = "";

    /// <summary>One hashing index over the descriptors of every active target, rebuilt when that set changes.</summary>
    private FlannBasedMatcher? ActiveIndex()
    {
        var active = tracks.Where(t => t.Active && t.Features.Descriptors.Rows > 0).ToList();
        string key = string.Join(',', active.Select(t => t.Id));
        if (key == indexKey && activeIndex is not null) return activeIndex;
        activeIndex?.Dispose();
        activeIndex = null;
        indexKey = key;
        if (active.Count == 0) return null;
        var owners = new List<(TrackState, int)>();
        foreach (var t in active)
        {
            int rows = t.Features.Descriptors.Rows;
            for (int i = 0; i < rows; i++) owners.Add((t, i));
        }
        indexOwners = owners.ToArray();
        using var all = new Mat();
        Cv2.VConcat(active.Select(t => t.Features.Descriptors).ToArray(), all);
        activeIndex = new FlannBasedMatcher(new OpenCvSharp.Flann.LshIndexParams(options.LshTables, options.LshKeyBits, 0), new OpenCvSharp.Flann.SearchParams(16));
        activeIndex.Add(new[] { all });
        activeIndex.Train();
        return activeIndex;
    }

    private sealed class Fit : IDisposable
    {
        public required Mat H;
        public required int Inliers;
        public required int Candidates;
        public required Point2f[] TemplatePoints;
        public required Point2f[] ImagePoints;
        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Warps the target picture into the frame at <paramref name="guess"/> and lets Lucas-Kanade find where
    /// its corner points really are; returns the homography those agree on.
    /// </summary>
    private const float MaxPatchError = 40;

    private static Fit? Refine(TargetFeatures f, Mat gray, Mat guess, int maxLevel, int window, int stride = 1)
    {
        int fw = gray.Width, fh = gray.Height;
        var projected = Cv2.PerspectiveTransform(f.TrackPoints, guess);
        var keep = new List<int>();
        for (int i = 0; i < projected.Length; i += stride)
        {
            var p = projected[i];
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && p.X >= 4 && p.Y >= 4 && p.X < fw - 5 && p.Y < fh - 5) keep.Add(i);
        }
        if (keep.Count < 10 && stride > 1) return Refine(f, gray, guess, maxLevel, window, 1);
        if (keep.Count < 10) return null;

        int margin = window / 2 + 4;
        float minX = keep.Min(i => projected[i].X), maxX = keep.Max(i => projected[i].X);
        float minY = keep.Min(i => projected[i].Y), maxY = keep.Max(i => projected[i].Y);
        var roi = Rect.FromLTRB((int)minX - margin, (int)minY - margin, (int)maxX + margin + 1, (int)maxY + margin + 1)
            .Intersect(new Rect(0, 0, fw, fh));
        if (roi.Width < 16 || roi.Height < 16) return null;

        // Sample from the pyramid level closest to the size on screen; pyrDown halves about pixel centres.
        double localScale = LocalScale(guess, new Point2f(f.Width / 2f, f.Height / 2f));
        int level = Math.Clamp((int)Math.Floor(Math.Log2(1 / Math.Max(localScale, 1e-6))), 0, f.Pyramid.Count - 1);
        double s = 1 << level, o = (s - 1) / 2;
        var g = Homography.ToArray(guess);
        using var hRoi = Homography.ToMat(Homography.Mul(Homography.Mul(new double[] { 1, 0, -roi.X, 0, 1, -roi.Y, 0, 0, 1 }, g), new[] { s, 0, o, 0, s, o, 0, 0, 1 }));
        using var warped = new Mat();
        Cv2.WarpPerspective(f.Pyramid[level], warped, hRoi, roi.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        using var frameRoi = new Mat(gray, roi);

        // Match brightness and contrast inside the page outline: the camera sees the print under room light.
        using (var mask = new Mat(roi.Size, MatType.CV_8UC1, Scalar.All(0)))
        {
            var quad = Cv2.PerspectiveTransform(f.Corners, guess).Select(p => new Point((int)Math.Round(p.X - roi.X), (int)Math.Round(p.Y - roi.Y))).ToArray();
            if (quad.All(p => Math.Abs(p.X) < 100000 && Math.Abs(p.Y) < 100000)) Cv2.FillConvexPoly(mask, quad, Scalar.All(255));
            if (Cv2.CountNonZero(mask) > 100)
            {
                Cv2.MeanStdDev(warped, out var m1, out var s1, mask);
                Cv2.MeanStdDev(frameRoi, out var m2, out var s2, mask);
                if (s1.Val0 > 1 && s2.Val0 > 1)
                {
                    double alpha = s2.Val0 / s1.Val0;
                    warped.ConvertTo(warped, MatType.CV_8UC1, alpha, m2.Val0 - alpha * m1.Val0);
                }
            }
        }

        var prev = keep.Select(i => new Point2f(projected[i].X - roi.X, projected[i].Y - roi.Y)).ToArray();
        var next = prev.ToArray();
        Cv2.CalcOpticalFlowPyrLK(warped, frameRoi, prev, ref next, out var status, out var err, new Size(window, window), maxLevel,
            new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03), OpticalFlowFlags.UseInitialFlow);
        var tmpl = new List<Point2f>();
        var img = new List<Point2f>();
        for (int j = 0; j < keep.Count; j++)
        {
            if (status[j] == 0 || err[j] > MaxPatchError) continue;
            var p = next[j];
            if (p.X < 0 || p.Y < 0 || p.X >= roi.Width || p.Y >= roi.Height) continue;
            tmpl.Add(f.TrackPoints[keep[j]]);
            img.Add(new Point2f(p.X + roi.X, p.Y + roi.Y));
        }
        if (tmpl.Count < 10) return null;
        using var inlierMask = new Mat();
        var h = Cv2.FindHomography(InputArray.Create(tmpl), InputArray.Create(img), HomographyMethods.Ransac, 2.5, inlierMask, 500, 0.995);
        if (h.Empty()) { h.Dispose(); return null; }
        var flags = new byte[tmpl.Count];
        inlierMask.GetArray(out flags);
        var tIn = new List<Point2f>();
        var iIn = new List<Point2f>();
        for (int j = 0; j < flags.Length; j++)
            if (flags[j] != 0) { tIn.Add(tmpl[j]); iIn.Add(img[j]); }
        if (tIn.Count < 10 || tIn.Count < 0.3 * tmpl.Count) { h.Dispose(); return null; }
        // Final fit on the inliers only, least squares, for sub-pixel corners.
        using (var refined = Cv2.FindHomography(InputArray.Create(tIn), InputArray.Create(iIn), 0))
            if (!refined.Empty()) { h.Dispose(); h = refined.Clone(); }
        return new Fit { H = h, Inliers = tIn.Count, Candidates = keep.Count, TemplatePoints = tIn.ToArray(), ImagePoints = iIn.ToArray() };
    }

    private static double CornerShift(TargetFeatures f, Mat a, Mat b)
    {
        var pa = Cv2.PerspectiveTransform(f.Corners, a);
        var pb = Cv2.PerspectiveTransform(f.Corners, b);
        return pa.Zip(pb, (x, y) => Math.Sqrt((x.X - y.X) * (x.X - y.X) + (x.Y - y.Y) * (x.Y - y.Y))).Max();
    }

    private static double LocalScale(Mat h, Point2f at)
    {
        var pts = Cv2.PerspectiveTransform(new[] { at, new Point2f(at.X + 1, at.Y), new Point2f(at.X, at.Y + 1) }, h);
        double ax = pts[1].X - pts[0].X, ay = pts[1].Y - pts[0].Y, bx = pts[2].X - pts[0].X, by = pts[2].Y - pts[0].Y;
        return Math.Sqrt(Math.Abs(ax * by - ay * bx));
    }

    /// <summary>Rejects homographies no real page produces: folded, inside out, tiny, or jumping wildly from the last frame.</summary>
    private static bool Sane(TargetFeatures f, Mat h, Size frame, Mat? previous)
    {
        var c = Cv2.PerspectiveTransform(f.Corners, h);
        if (c.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y) || Math.Abs(p.X) > 50 * frame.Width || Math.Abs(p.Y) > 50 * frame.Height)) return false;
        // The page must keep its orientation (no mirror image) and stay convex.
        double sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var d = c[(i + 2) % 4];
            double cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
            if (cross <= 0) return false;
            sign += cross;
        }
        double area = Math.Abs(Cv2.ContourArea(c));
        if (area < 400) return false;
        // Homography's projective part: a page seen beyond ~85 degrees is not trustworthy.
        var w = new[] { h.At<double>(2, 0), h.At<double>(2, 1), h.At<double>(2, 2) };
        for (int i = 0; i < 4; i++)
        {
            var p = f.Corners[i];
            double den = w[0] * p.X + w[1] * p.Y + w[2];
            if (den * w[2] <= 0) return false;
        }
        if (previous is not null)
        {
            double prevArea = Math.Abs(Cv2.ContourArea(Cv2.PerspectiveTransform(f.Corners, previous)));
            if (area > prevArea * 3 || area < prevArea / 3) return false;
        }
        return true;
    }

    private Mat HomographyFromPose(TargetFeatures f, ArPose cameraFromTarget)
    {
        var src = f.Corners;
        var dst = new Point2f[4];
        float hw = f.PhysicalWidth / 2, hh = f.PhysicalHeight / 2;
        var local = new[] { new Vector3(-hw, 0, hh), new Vector3(hw, 0, hh), new Vector3(hw, 0, -hh), new Vector3(-hw, 0, -hh) };
        for (int i = 0; i < 4; i++)
        {
            var c = cameraFromTarget.Transform(local[i]);
            float z = MathF.Max(c.Z, 1e-4f);
            dst[i] = new Point2f((float)(intrinsics.Fx * c.X / z + intrinsics.Cx), (float)(-intrinsics.Fy * c.Y / z + intrinsics.Cy));
        }
        return Cv2.GetPerspectiveTransform(src, dst);
    }

    private static Vector2[] ProjectCorners(TargetFeatures f, Mat h) =>
        Cv2.PerspectiveTransform(f.Corners, h).Select(p => new Vector2(p.X, p.Y)).ToArray();

    private ArPose? SolvePose(TargetFeatures f, Point2f[] tmpl, Point2f[] img)
    {
        int n = tmpl.Length;
        int step = Math.Max(1, n / 80);
        var obj = new List<Point3f>();
        var imgPts = new List<Point2f>();
        for (int i = 0; i < n; i += step)
        {
            obj.Add(f.PagePoint(tmpl[i]));
            imgPts.Add(img[i]);
        }
        if (obj.Count < 4) return null;
        using var k = Homography.ToMat(new[] { intrinsics.Fx, 0, intrinsics.Cx, 0, intrinsics.Fy, intrinsics.Cy, 0, 0, 1 });
        using var dist = new Mat();
        using var objMat = Mat.FromArray(obj.ToArray());
        using var imgMat = Mat.FromArray(imgPts.ToArray());
        using var rv = new Mat();
        using var tv = new Mat();
        try { Cv2.SolvePnP(objMat, imgMat, k, dist, rv, tv, false, SolvePnPMethod.IPPE); }
        catch (OpenCVException) { return null; }
        if (rv.Total() != 3 || tv.Total() != 3) return null;
        var rvec = new[] { rv.At<double>(0), rv.At<double>(1), rv.At<double>(2) };
        var tvec = new[] { tv.At<double>(0), tv.At<double>(1), tv.At<double>(2) };
        if (rvec.Length != 3 || tvec.Length != 3 || rvec.Concat(tvec).Any(v => !double.IsFinite(v))) return null;
        Cv2.Rodrigues(rvec, out var rot, out _);
        var r = new double[9];
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
            r[i * 3 + j] = rot[i, j];
        // Page frame (x right, y down, z into the page) to target frame (x right, y out of the page, z up
        // the page), and OpenCV camera (y down) to engine camera (y up). Both flips change handedness,
        // so together they leave a proper rotation.
        double[] s = { 1, 0, 0, 0, 0, -1, 0, -1, 0 };
        double[] cflip = { 1, 0, 0, 0, -1, 0, 0, 0, 1 };
        var rs = MulT(Mul(cflip, r), s);
        var t = new Vector3((float)tvec[0], (float)-tvec[1], (float)tvec[2]);
        return ArPose.FromRotationMatrix(rs, t);
    }

    private static double[] Mul(double[] a, double[] b)
    {
        var c = new double[9];
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
            c[i * 3 + j] = a[i * 3] * b[j] + a[i * 3 + 1] * b[3 + j] + a[i * 3 + 2] * b[6 + j];
        return c;
    }

    /// <summary>a x b transposed.</summary>
    private static double[] MulT(double[] a, double[] b)
    {
        var c = new double[9];
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
            c[i * 3 + j] = a[i * 3] * b[j * 3] + a[i * 3 + 1] * b[j * 3 + 1] + a[i * 3 + 2] * b[j * 3 + 2];
        return c;
    }

    internal static float VisibleFraction(TargetFeatures f, Mat h, Size frame)
    {
        var c = Cv2.PerspectiveTransform(f.Corners, h).Select(p => new Vector2(p.X, p.Y)).ToArray();
        if (c.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y))) return 0;
        return Desk.VirtualDesk.VisibleFraction(c, frame.Width, frame.Height);
    }

    public void Dispose()
    {
        while (pending.TryDequeue(out var change)) change();
        foreach (var t in tracks) t.Dispose();
        tracks.Clear();
        activeIndex?.Dispose();
        orb.Dispose();
    }

    private enum TrackMode { Searching, Tracking, Extended }

    private sealed class TrackState : IDisposable
    {
        public TrackState(int id, TargetFeatures features)
        {
            Id = id;
            Features = features;
        }

        public int Id { get; }
        public TargetFeatures Features { get; }
        public bool Active { get; set; } = true;
        public TrackMode State { get; set; } = TrackMode.Searching;
        public TrackingStatus Status { get; set; } = TrackingStatus.NoPose;
        public Mat? H { get; private set; }
        private Mat? previousH;
        public ArPose Pose { get; set; } = ArPose.Identity;
        public bool HasPose { get; set; }
        public ArPose? WorldFromTarget { get; set; }
        public Vector2[]? Corners { get; set; }
        public int Inliers { get; set; }
        public void PushH(Mat h)
        {
            previousH?.Dispose();
            previousH = H;
            H = h;
        }

        public void SetH(Mat h)
        {
            previousH?.Dispose();
            previousH = null;
            H?.Dispose();
            H = h;
        }

        public void ClearHistory()
        {
            previousH?.Dispose();
            previousH = null;
        }

        /// <summary>Constant-velocity guess: the motion between the last two frames happens once more.</summary>
        public Mat PredictHomography()
        {
            if (previousH is null) return H!.Clone();
            var h = Homography.ToArray(H!);
            var inv = Homography.Invert(Homography.ToArray(previousH));
            if (inv is null) return H!.Clone();
            var p = Homography.Mul(Homography.Mul(h, inv), h);
            return Homography.ToMat(Homography.Normalise(p));
        }

        public void Reset()
        {
            State = TrackMode.Searching;
            Status = TrackingStatus.NoPose;
            HasPose = false;
            WorldFromTarget = null;
            Corners = null;
            Inliers = 0;
            previousH?.Dispose();
            previousH = null;
            H?.Dispose();
            H = null;
        }

        public void Dispose()
        {
            Reset();
            Features.Dispose();
        }
    }
}

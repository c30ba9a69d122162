using System.Security.Cryptography;
using OpenCvSharp;

namespace ArTolvik.Vision.Tracking;

/// <summary>
/// What the tracker knows about one target picture: a grey working copy with its pyramid (warped into the
/// camera view to refine poses), ORB keypoints and descriptors found over many scales (to recognise it),
/// and well-spread corner points (to follow it from frame to frame). Built once per picture; can be cached.
/// </summary>
public sealed class TargetFeatures : IDisposable
{
    /// <summary>Long side of the working copy in pixels.</summary>
    public const int WorkingSize = 800;
    private const int CacheVersion = 3;
    private readonly List<Mat> pyramid = new();

    private TargetFeatures(string name, float physicalWidth, Mat gray, Point2f[] keypoints, Mat descriptors, Point2f[] trackPoints)
    {
        Name = name;
        PhysicalWidth = physicalWidth;
        Gray = gray;
        Width = gray.Width;
        Height = gray.Height;
        Keypoints = keypoints;
        Descriptors = descriptors;
        TrackPoints = trackPoints;
        pyramid.Add(gray);
        int w = Width, h = Height;
        while (w > 40 && h > 40)
        {
            var down = new Mat();
            Cv2.PyrDown(pyramid[^1], down);
            pyramid.Add(down);
            w = down.Width;
            h = down.Height;
        }
    }

    public string Name { get; }
    /// <summary>Printed width in metres.</summary>
    public float PhysicalWidth { get; }
    public float PhysicalHeight => PhysicalWidth * Height / Width;
    public int Width { get; }
    public int Height { get; }
    public Mat Gray { get; }
    public Point2f[] Keypoints { get; }
    /// <summary>One ORB descriptor (32 bytes) per keypoint, CV_8UC1.</summary>
    public Mat Descriptors { get; }
    public Point2f[] TrackPoints { get; }
    internal IReadOnlyList<Mat> Pyramid => pyramid;

    /// <summary>Picture corners in working-copy pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public Point2f[] Corners => new[]
    {
        new Point2f(-0.5f, -0.5f), new Point2f(Width - 0.5f, -0.5f),
        new Point2f(Width - 0.5f, Height - 0.5f), new Point2f(-0.5f, Height - 0.5f),
    };

    /// <summary>A working-copy pixel as a point on the printed page, in metres, with x right and y down from the page centre.</summary>
    public Point3f PagePoint(Point2f p) => new(
        ((p.X + 0.5f) / Width - 0.5f) * PhysicalWidth,
        ((p.Y + 0.5f) / Height - 0.5f) * PhysicalHeight,
        0);

    public static TargetFeatures Build(string name, Mat picture, float physicalWidth)
    {
        if (picture.Empty()) throw new ArgumentException("empty target picture", nameof(picture));
        if (!(physicalWidth > 0)) throw new ArgumentOutOfRangeException(nameof(physicalWidth));
        var gray = WorkingCopy(picture);
        using var orb = ORB.Create(1500, 1.2f, 12, 19, 0, 2, ORBScoreType.Harris, 19, 12);
        using var desc = new Mat();
        orb.DetectAndCompute(gray, null, out var kps, desc);
        var points = kps.Select(k => k.Pt).ToList();
        var descriptors = new List<Mat> { desc.Clone() };
        // A page seen from low down is squashed along one direction, which ORB does not undo. Views of the
        // picture squashed as from 60-70 degrees, in six directions, add the features such views show.
        using var tiltOrb = ORB.Create(ObliqueFeatures, 1.2f, 8, 19, 0, 2, ORBScoreType.Harris, 19, 12);
        foreach (double angle in new[] { 0.0, 30, 60, 90, 120, 150 })
        {
            var (kv, dv) = ObliqueView(gray, tiltOrb, ObliqueTilt, angle);
            points.AddRange(kv);
            descriptors.Add(dv);
        }
        using var allDesc = new Mat();
        Cv2.VConcat(descriptors.ToArray(), allDesc);
        foreach (var d in descriptors) d.Dispose();
        var tracks = SpreadCorners(gray);
        return new TargetFeatures(name, physicalWidth, gray, points.ToArray(), allDesc.Clone(), tracks);
    }

    private const int TrackBudget = 300;
    private const int GridColumns = 6, GridRows = 8;

    /// <summary>
    /// Corner points to follow, spread over the page by a grid: each cell keeps its best few before the
    /// rest of the budget goes to the strongest anywhere, so a hand over one half leaves the other half
    /// enough points, and a page with one busy corner is not followed by that corner alone. Positions are
    /// refined to sub-pixel accuracy, which the final homography inherits.
    /// </summary>
    private static Point2f[] SpreadCorners(Mat gray)
    {
        using var noMask = new Mat();
        var candidates = Cv2.GoodFeaturesToTrack(gray, TrackBudget * 4, 0.005, Math.Max(gray.Width, gray.Height) / 70.0, noMask, 7, false, 0.04);
        if (candidates.Length == 0) return candidates;
        // GoodFeaturesToTrack returns the strongest first.
        int perCell = Math.Max(1, TrackBudget / (GridColumns * GridRows) - 1);
        var counts = new int[GridColumns * GridRows];
        var chosen = new List<Point2f>();
        var rest = new List<Point2f>();
        foreach (var p in candidates)
        {
            int cx = Math.Clamp((int)(p.X * GridColumns / gray.Width), 0, GridColumns - 1);
            int cy = Math.Clamp((int)(p.Y * GridRows / gray.Height), 0, GridRows - 1);
            if (counts[cy * GridColumns + cx]++ < perCell) chosen.Add(p);
            else rest.Add(p);
        }
        chosen.AddRange(rest.Take(Math.Max(0, TrackBudget - chosen.Count)));
        var points = chosen.ToArray();
        Cv2.CornerSubPix(gray, points, new Size(4, 4), new Size(-1, -1), new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.01));
        return points;
    }

    private const int ObliqueFeatures = 250;
    private const double ObliqueTilt = 2.4;

    /// <summary>
    /// ORB features of the picture as a camera sees it from the side: turned by <paramref name="angleDegrees"/>,
    /// then squashed by <paramref name="tilt"/> across (tilt 2 is 60 degrees from the normal). Keypoints come
    /// back in picture pixels.
    /// </summary>
    private static (List<Point2f> Points, Mat Descriptors) ObliqueView(Mat gray, ORB orb, double tilt, double angleDegrees)
    {
        double a = angleDegrees * Math.PI / 180, c = Math.Cos(a), s = Math.Sin(a);
        var corners = new[] { new Point2d(0, 0), new Point2d(gray.Width, 0), new Point2d(gray.Width, gray.Height), new Point2d(0, gray.Height) };
        double[] m;
        using var blurred = new Mat();
        using (var rot = new Mat())
        {
            // Blur across the squash first, as the lens would, so the squashed view does not alias.
            using var rm = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new[] { c, -s, 0.0, s, c, 0.0 });
            var rc = corners.Select(p => new Point2d(c * p.X - s * p.Y, s * p.X + c * p.Y)).ToArray();
            double rx = rc.Min(p => p.X), ry = rc.Min(p => p.Y);
            rm.Set(0, 2, -rx);
            rm.Set(1, 2, -ry);
            Cv2.WarpAffine(gray, rot, rm, new Size((int)Math.Ceiling(rc.Max(p => p.X) - rx), (int)Math.Ceiling(rc.Max(p => p.Y) - ry)), InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(255));
            Cv2.GaussianBlur(rot, blurred, new Size(0, 0), 0.01, 0.8 * Math.Sqrt(tilt * tilt - 1));
            // Picture to view: x' = c x - s y - rx, y' = (s x + c y - ry) / tilt.
            m = new[] { c, -s, -rx, s / tilt, c / tilt, -ry / tilt };
        }
        using var view = new Mat();
        Cv2.Resize(blurred, view, new Size(blurred.Width, (int)Math.Round(blurred.Height / tilt)), 0, 0, InterpolationFlags.Area);
        using var mask = new Mat(view.Size(), MatType.CV_8UC1, Scalar.All(0));
        var outline = corners.Select(p => new Point((int)(m[0] * p.X + m[1] * p.Y + m[2]), (int)(m[3] * p.X + m[4] * p.Y + m[5]))).ToArray();
        Cv2.FillConvexPoly(mask, outline, Scalar.All(255));
        Cv2.Erode(mask, mask, null, iterations: 8);
        var desc = new Mat();
        orb.DetectAndCompute(view, mask, out var kps, desc);
        // Back to picture pixels: invert the 2x2 part of m.
        double det = m[0] * m[4] - m[1] * m[3];
        var points = kps.Select(k =>
        {
            double x = k.Pt.X - m[2], y = k.Pt.Y - m[5];
            return new Point2f((float)((m[4] * x - m[1] * y) / det), (float)((-m[3] * x + m[0] * y) / det));
        }).ToList();
        return (points, desc);
    }

    private static Mat WorkingCopy(Mat picture)
    {
        using var g = new Mat();
        if (picture.Channels() == 3) Cv2.CvtColor(picture, g, ColorConversionCodes.BGR2GRAY);
        else if (picture.Channels() == 4) Cv2.CvtColor(picture, g, ColorConversionCodes.BGRA2GRAY);
        else picture.CopyTo(g);
        double scale = (double)WorkingSize / Math.Max(g.Width, g.Height);
        var gray = new Mat();
        if (Math.Abs(scale - 1) < 1e-9) g.CopyTo(gray);
        else Cv2.Resize(g, gray, new Size(Math.Max(1, (int)Math.Round(g.Width * scale)), Math.Max(1, (int)Math.Round(g.Height * scale))), 0, 0,
            scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        return gray;
    }

    /// <summary>
    /// Loads the features cached for a picture file (a ".features" file beside it, or in <paramref name="cacheDir"/>),
    /// or builds and caches them. A cache made from a different picture is rebuilt.
    /// </summary>
    public static TargetFeatures LoadOrBuild(string picturePath, float physicalWidth, string? cacheDir = null)
    {
        using var picture = Cv2.ImRead(picturePath, ImreadModes.Color);
        if (picture.Empty()) throw new IOException($"cannot read target picture: {picturePath}");
        string name = Path.GetFileNameWithoutExtension(picturePath);
        string cache = Path.Combine(cacheDir ?? Path.GetDirectoryName(Path.GetFullPath(picturePath))!, name + ".features");
        string hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(picturePath)));
        var loaded = TryLoad(cache, name, picture, physicalWidth, hash);
        if (loaded is not null) return loaded;
        var built = Build(name, picture, physicalWidth);
        try { built.Save(cache, hash); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Log.Warning($"cannot cache target features at {cache}: {e.Message}");
        }
        return built;
    }

    private void Save(string path, string hash)
    {
        string tmp = path + ".tmp";
        using (var w = new BinaryWriter(File.Create(tmp)))
        {
            w.Write(CacheVersion);
            w.Write(hash);
            w.Write(Width);
            w.Write(Height);
            w.Write(Keypoints.Length);
            foreach (var p in Keypoints) { w.Write(p.X); w.Write(p.Y); }
            var bytes = new byte[Keypoints.Length * 32];
            if (bytes.Length > 0) System.Runtime.InteropServices.Marshal.Copy(Descriptors.Data, bytes, 0, bytes.Length);
            w.Write(bytes);
            w.Write(TrackPoints.Length);
            foreach (var p in TrackPoints) { w.Write(p.X); w.Write(p.Y); }
        }
        File.Move(tmp, path, overwrite: true);
    }

    private static TargetFeatures? TryLoad(string path, string name, Mat picture, float physicalWidth, string hash)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            if (r.ReadInt32() != CacheVersion || r.ReadString() != hash) return null;
            int w = r.ReadInt32(), h = r.ReadInt32();
            int n = r.ReadInt32();
            if (n < 0 || n > 100_000) return null;
            var kps = new Point2f[n];
            for (int i = 0; i < n; i++) kps[i] = new Point2f(r.ReadSingle(), r.ReadSingle());
            var bytes = r.ReadBytes(n * 32);
            if (bytes.Length != n * 32) return null;
            int m = r.ReadInt32();
            if (m < 0 || m > 100_000) return null;
            var tracks = new Point2f[m];
            for (int i = 0; i < m; i++) tracks[i] = new Point2f(r.ReadSingle(), r.ReadSingle());
            var gray = WorkingCopy(picture);
            if (gray.Width != w || gray.Height != h) { gray.Dispose(); return null; }
            var desc = new Mat(n, 32, MatType.CV_8UC1);
            if (n > 0) System.Runtime.InteropServices.Marshal.Copy(bytes, 0, desc.Data, bytes.Length);
            return new TargetFeatures(name, physicalWidth, gray, kps, desc, tracks);
        }
        catch (EndOfStreamException) { return null; }
    }

    public void Dispose()
    {
        foreach (var m in pyramid) m.Dispose();
        Descriptors.Dispose();
    }
}

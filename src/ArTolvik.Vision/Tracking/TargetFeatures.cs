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
    private const int CacheVersion = 2;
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
        var points = kps.Select(k => k.Pt).ToArray();
        using var noMask = new Mat();
        var tracks = Cv2.GoodFeaturesToTrack(gray, 300, 0.01, Math.Max(gray.Width, gray.Height) / 40.0, noMask, 7, false, 0.04);
        return new TargetFeatures(name, physicalWidth, gray, points, desc.Clone(), tracks);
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

using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Sources;
using OpenCvSharp;

namespace ArTolvik.Vision.Desk;

/// <summary>
/// A camera looking at printed pages on a wooden desk, drawn in software so it runs without a window.
/// The camera hangs on an orbit around a point of the desk: dragging orbits, the wheel moves closer, keys
/// tilt; left alone it wanders slowly. The window layer forwards its input to the methods below. The true
/// camera pose of each frame is kept in <see cref="GroundTruth"/>, which only tests and benchmarks read.
/// All members are safe to call from the main thread while a capture thread renders.
/// </summary>
public sealed class VirtualDesk : ICameraSource
{
    private const float DeskWidth = 2.4f, DeskDepth = 1.6f, DeskPixelsPerMetre = 700f;
    private static readonly Scalar WallColour = new(150, 160, 168);

    private readonly object gate = new();
    private readonly List<DeskPage> pages = new();
    // Made on the first picture: a desk that is only set up (the app starts its AR layer early) costs nothing.
    private Mat? deskTexture;
    private DeskTexture? deskSurface;
    private readonly int seed;
    private readonly Random random;
    private Mat? glareSpot;
    private ArPose? scriptedPose;
    private double time;
    private double idleSeconds;
    private long frameIndex;
    private ArPose lastPose = ArPose.Identity;
    private ArPose? previousRenderPose;

    public VirtualDesk(int width = 640, int height = 480, double horizontalFovDegrees = 60, int seed = 1, double fps = 30)
    {
        Intrinsics = CameraIntrinsics.FromHorizontalFov(width, height, horizontalFovDegrees);
        Fps = fps;
        random = new Random(seed);
        this.seed = seed;
    }

    public string Name => "virtual desk";
    public CameraIntrinsics Intrinsics { get; }
    public double Fps { get; }
    public bool IsLive => true;

    public DeskGroundTruth GroundTruth { get; } = new();

    public DeskEffects Effects { get; } = new();

    private DeskOccluder[] occluders = Array.Empty<DeskOccluder>();

    /// <summary>Things held over the desk, drawn over everything else.</summary>
    public IReadOnlyList<DeskOccluder> Occluders => Volatile.Read(ref occluders);

    /// <summary>Replaces the occluders (safe while a capture thread renders).</summary>
    public void SetOccluders(params DeskOccluder[] items) => Volatile.Write(ref occluders, items.ToArray());

    /// <summary>Whether the camera drifts slowly by itself after a few idle seconds.</summary>
    public bool IdleWander { get; set; }

    // The orbit rig.
    public Vector3 LookTarget { get; set; } = Vector3.Zero;
    public float Yaw { get; set; }
    public float Elevation { get; set; } = 60f;
    public float Distance { get; set; } = 0.45f;
    public float Roll { get; set; }

    public IReadOnlyList<DeskPage> Pages
    {
        get { lock (gate) return pages.ToArray(); }
    }

    public DeskPage AddPage(string name, Mat picture, float physicalWidth, Vector2 centre, float yawDegrees = 0)
    {
        if (picture.Empty()) throw new ArgumentException("empty page picture", nameof(picture));
        using var bgr = ToBgr(picture);
        var page = new DeskPage(name, bgr, physicalWidth, centre, yawDegrees);
        lock (gate) pages.Add(page);
        return page;
    }

    public void RemovePage(string name)
    {
        lock (gate)
        {
            var p = pages.FirstOrDefault(x => x.Name == name);
            if (p is null) return;
            pages.Remove(p);
            p.Dispose();
        }
    }

    // ----- input from the window layer -----

    /// <summary>Mouse drag in pixels: sideways turns around the look point, up and down changes the elevation.</summary>
    public void Orbit(float dx, float dy)
    {
        lock (gate)
        {
            Touch();
            Yaw -= dx * 0.3f;
            Elevation = Math.Clamp(Elevation + dy * 0.3f, 5f, 89.5f);
        }
    }

    /// <summary>Wheel: a factor below 1 moves closer.</summary>
    /// <summary>
    /// Turns the camera to the page <paramref name="step"/> places along from the one it looks at now (pages in
    /// the order they were laid), keeping its angle and distance; the first and last page stop it.
    /// </summary>
    public void LookAlongPages(int step)
    {
        var pages = Pages;
        if (pages.Count == 0 || step == 0) return;
        var target = new Vector2(LookTarget.X, LookTarget.Z);
        int nearest = 0;
        for (int i = 1; i < pages.Count; i++)
            if (Vector2.DistanceSquared(pages[i].Centre, target) < Vector2.DistanceSquared(pages[nearest].Centre, target)) nearest = i;
        var next = pages[Math.Clamp(nearest + step, 0, pages.Count - 1)];
        LookTarget = new Vector3(next.Centre.X, 0, next.Centre.Y);
    }

    public void Zoom(float factor)
    {
        if (!(factor > 0)) return;
        lock (gate)
        {
            Touch();
            Distance = Math.Clamp(Distance * factor, 0.06f, 3f);
        }
    }

    /// <summary>Keys: tilts the camera towards the horizon (negative) or the desk (positive), degrees.</summary>
    public void Tilt(float degrees)
    {
        lock (gate)
        {
            Touch();
            Elevation = Math.Clamp(Elevation + degrees, 5f, 89.5f);
        }
    }

    /// <summary>Turns the camera about its viewing axis, degrees.</summary>
    public void RollBy(float degrees)
    {
        lock (gate)
        {
            Touch();
            Roll += degrees;
        }
    }

    /// <summary>Puts the camera at an exact pose (world-from-camera) until the next orbit input.</summary>
    public void SetCameraPose(ArPose worldFromCamera)
    {
        lock (gate)
        {
            scriptedPose = worldFromCamera;
            idleSeconds = 0;
        }
    }

    /// <summary>Moves the desk's clock on; drives the idle wander.</summary>
    public void Advance(double seconds)
    {
        lock (gate)
        {
            time += seconds;
            idleSeconds += seconds;
            if (IdleWander && scriptedPose is null && idleSeconds > 3)
            {
                Yaw += (float)(4 * seconds);
                Elevation = Math.Clamp(Elevation + (float)(3 * Math.Sin(time * 0.4) * seconds), 25f, 85f);
            }
        }
    }

    /// <summary>Paints a dot on a page, as a child colouring it would; u, v in 0..1, radius as a share of the page width.</summary>
    public void PaintAt(string pageName, float u, float v, Scalar colour, float radius)
    {
        lock (gate)
        {
            var page = pages.FirstOrDefault(p => p.Name == pageName) ?? throw new ArgumentException($"no page '{pageName}' on the desk");
            int r = Math.Max(1, (int)(radius * page.Picture.Width));
            Cv2.Circle(page.Picture, new Point((int)(u * page.Picture.Width), (int)(v * page.Picture.Height)), r, colour, -1, LineTypes.AntiAlias);
            page.Dirty = true;
        }
    }

    /// <summary>Swaps a page's picture, e.g. for its coloured version.</summary>
    public void SetPagePicture(string pageName, Mat picture)
    {
        using var bgr = ToBgr(picture);
        lock (gate)
        {
            var page = pages.FirstOrDefault(p => p.Name == pageName) ?? throw new ArgumentException($"no page '{pageName}' on the desk");
            page.Replace(bgr);
        }
    }

    /// <summary>Which page (and where on it, u and v in 0..1) lies under an image pixel of the last frame; null for none.</summary>
    public (string Page, float U, float V)? PixelToPage(float x, float y)
    {
        lock (gate)
        {
            var pose = lastPose;
            var dir = pose.TransformDirection(Intrinsics.Unproject(new Vector2(x, y)));
            if (dir.Y >= -1e-5f) return null;
            float t = -pose.Position.Y / dir.Y;
            var hit = pose.Position + dir * t;
            for (int i = pages.Count - 1; i >= 0; i--)
            {
                var p = pages[i];
                var local = Vector3.Transform(hit - new Vector3(p.Centre.X, 0, p.Centre.Y), Quaternion.Inverse(p.Rotation));
                float u = local.X / p.PhysicalWidth + 0.5f, v = 0.5f - local.Z / p.PhysicalHeight;
                if (u is >= 0 and <= 1 && v is >= 0 and <= 1) return (p.Name, u, v);
            }
            return null;
        }
    }

    // ----- camera source -----

    public void Open() { }

    public VisionFrame? Read()
    {
        var frame = Render();
        Advance(1.0 / Fps);
        return frame;
    }

    public ArPose? DevicePose
    {
        get { lock (gate) return lastPose; }
    }

    /// <summary>The desk top is the plane y = 0 of the desk world.</summary>
    public GroundPlaneEstimate GroundPlane => new(0f, false, "");

    public bool SetTorch(bool on)
    {
        if (!on) return true;
        Log.Info("the virtual desk has no torch");
        return false;
    }

    public bool SetFocusMode(FocusMode mode) => mode is FocusMode.Normal or FocusMode.ContinuousAuto or FocusMode.TriggerAuto or FocusMode.Infinity;

    /// <summary>The camera pose the rig gives now (before any scripted override).</summary>
    private ArPose RigPose()
    {
        float yaw = Yaw * MathF.PI / 180, el = Elevation * MathF.PI / 180;
        // Yaw 0 puts the camera on the -z side, looking towards +z: the pages' top edges point away from it.
        var eye = LookTarget + Distance * new Vector3(-MathF.Cos(el) * MathF.Sin(yaw), MathF.Sin(el), -MathF.Cos(el) * MathF.Cos(yaw));
        var up = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var pose = ArPose.LookAt(eye, LookTarget, el > 1.5f ? up : Vector3.UnitY);
        return pose with { Rotation = Quaternion.Normalize(pose.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Roll * MathF.PI / 180)) };
    }

    /// <summary>Holds the camera where it is for now, as if the user had just moved it: the idle wander waits.</summary>
    public void KeepStill()
    {
        lock (gate) idleSeconds = 0;
    }

    private void Touch()
    {
        idleSeconds = 0;
        scriptedPose = null;
    }

    /// <summary>Draws the desk as the camera sees it now and records the truth for that frame.</summary>
    public VisionFrame Render()
    {
        lock (gate)
        {
            var pose = scriptedPose ?? RigPose();
            lastPose = pose;
            var k = Intrinsics;
            var image = new Mat(k.Height, k.Width, MatType.CV_8UC3, WallColour);
            var cam = new ProjectionModel(k, pose);

            // The desk top, then each page on it.
            using (var hDesk = cam.PlaneHomography(new Vector3(-DeskWidth / 2, 0, -DeskDepth / 2), Vector3.UnitX / DeskPixelsPerMetre, Vector3.UnitZ / DeskPixelsPerMetre))
                (deskSurface ??= new DeskTexture(deskTexture ??= MakeWoodTexture(seed))).Draw(image, hDesk, new Rect(0, 0, image.Width, image.Height), smoothEdges: false);

            var truths = new Dictionary<string, DeskPageTruth>();
            foreach (var page in pages)
            {
                if (page.Dirty) page.Rebuild(Light);
                DrawPage(page, cam, image);
                truths[page.Name] = Truth(page, cam);
            }

            FillSky(image, cam);
            foreach (var o in Volatile.Read(ref occluders)) DrawOccluder(image, cam, o);
            if (Effects.AutoMotionBlur > 0) FollowMotionWithBlur(cam, k);
            previousRenderPose = pose;
            ApplyEffects(image);

            long index = frameIndex++;
            GroundTruth.Record(new DeskTruthFrame(index, pose, truths));
            return new VisionFrame(image, index, time);
        }
    }

    private void DrawPage(DeskPage page, ProjectionModel cam, Mat image)
    {
        var corners = PageCornersWorld(page);
        var px = corners.Select(cam.ProjectCv).ToArray();
        bool allFront = px.All(p => p.HasValue);
        Rect roi;
        if (allFront)
        {
            var pts = px.Select(p => p!.Value).ToArray();
            float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
            roi = Rect.FromLTRB((int)Math.Floor(minX) - 1, (int)Math.Floor(minY) - 1, (int)Math.Ceiling(maxX) + 2, (int)Math.Ceiling(maxY) + 2)
                .Intersect(new Rect(0, 0, image.Width, image.Height));
        }
        else
        {
            roi = new Rect(0, 0, image.Width, image.Height);
        }
        if (roi.Width <= 0 || roi.Height <= 0) return;

        // Filtered for how the view squeezes the page, with a smooth border.
        var surface = page.Surface;
        var origin = page.WorldPoint(0, 0);
        var ex = (page.WorldPoint(1, 0) - origin) / surface.Width;
        var ez = (page.WorldPoint(0, 1) - origin) / surface.Height;
        // Pixel centres: source pixel (i, j) covers [i, i+1); OpenCV samples at integer coordinates.
        using var h = cam.PlaneHomography(origin + (ex + ez) * 0.5f, ex, ez);
        surface.Draw(image, h, roi, smoothEdges: true, wholeAtOnce: true);
    }

    private DeskPageTruth Truth(DeskPage page, ProjectionModel cam)
    {
        var worldFromPage = new ArPose(new Vector3(page.Centre.X, 0, page.Centre.Y), page.Rotation);
        var cameraFromPage = cam.CameraFromWorld * worldFromPage;
        var corners = PageCornersWorld(page).Select(cam.ProjectCv).ToArray();
        if (corners.Any(c => c is null)) return new DeskPageTruth(cameraFromPage, null, 0);
        var quad = corners.Select(c => c!.Value).ToArray();
        return new DeskPageTruth(cameraFromPage, quad, VisibleFraction(quad, Intrinsics.Width, Intrinsics.Height), OccludedFraction(quad, cam));
    }

    internal static float VisibleFraction(Vector2[] quad, int width, int height)
    {
        var poly = quad.Select(p => new Point2f(p.X, p.Y)).ToArray();
        double area = Math.Abs(Cv2.ContourArea(poly));
        if (area < 1e-6) return 0;
        var rect = new[] { new Point2f(0, 0), new Point2f(width, 0), new Point2f(width, height), new Point2f(0, height) };
        var hull = Cv2.ConvexHull(poly);
        float inter = Cv2.IntersectConvexConvex(InputArray.Create(hull), InputArray.Create(rect), OutputArray.Create(new Mat()));
        return (float)Math.Clamp(inter / area, 0, 1);
    }

    private void FollowMotionWithBlur(ProjectionModel cam, CameraIntrinsics k)
    {
        // Desk points under five places of the image now, seen from the previous pose: their shifts are
        // the smear (five, so a turn about the middle of the view counts too). One kernel for the frame.
        if (previousRenderPose is not { } prev)
        {
            Effects.MotionBlurLength = 0;
            return;
        }
        var before = new ProjectionModel(k, prev);
        var pose = lastPose;
        float total = 0, longest = 0, angle = 0;
        int n = 0;
        foreach (var (fx, fy) in new[] { (0.5, 0.5), (0.25, 0.25), (0.75, 0.25), (0.25, 0.75), (0.75, 0.75) })
        {
            var dir = pose.TransformDirection(k.Unproject(new Vector2((float)(k.Width * fx), (float)(k.Height * fy))));
            if (dir.Y >= -1e-4f) continue;
            var hit = pose.Position + dir * (-pose.Position.Y / dir.Y);
            if (before.ProjectCv(hit) is not { } was || cam.ProjectCv(hit) is not { } now) continue;
            var d = now - was;
            total += d.Length();
            n++;
            if (d.Length() > longest)
            {
                longest = d.Length();
                angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            }
        }
        Effects.MotionBlurLength = n == 0 ? 0 : Math.Min(40f, total / n * Effects.AutoMotionBlur);
        Effects.MotionBlurAngle = angle;
    }

    private static Vector3[] PageCornersWorld(DeskPage p) =>
        new[] { p.WorldPoint(0, 0), p.WorldPoint(1, 0), p.WorldPoint(1, 1), p.WorldPoint(0, 1) };

    /// <summary>Paints everything above the horizon as the wall behind the desk.</summary>
    private static void FillSky(Mat image, ProjectionModel cam)
    {
        var l = cam.HorizonLine();
        var rect = new[] { new Vector2(0, 0), new Vector2(image.Width, 0), new Vector2(image.Width, image.Height), new Vector2(0, image.Height) };
        var poly = new List<Point>();
        for (int i = 0; i < 4; i++)
        {
            var a = rect[i];
            var b = rect[(i + 1) % 4];
            double da = l.X * a.X + l.Y * a.Y + l.Z, db = l.X * b.X + l.Y * b.Y + l.Z;
            if (da >= 0) poly.Add(new Point((int)a.X, (int)a.Y));
            if ((da >= 0) != (db >= 0))
            {
                double t = da / (da - db);
                var p = a + (b - a) * (float)t;
                poly.Add(new Point((int)Math.Round(p.X), (int)Math.Round(p.Y)));
            }
        }
        if (poly.Count >= 3) Cv2.FillConvexPoly(image, poly, WallColour, LineTypes.AntiAlias);
    }

    private static void DrawOccluder(Mat image, ProjectionModel cam, DeskOccluder o)
    {
        var shade = new Scalar(o.Colour.Val0 * 0.8, o.Colour.Val1 * 0.8, o.Colour.Val2 * 0.8);
        foreach (var part in ProjectParts(cam, o))
        {
            Cv2.FillConvexPoly(image, part, o.Colour, LineTypes.AntiAlias);
            if (o.Shape == DeskOccluderShape.Hand) Cv2.Polylines(image, new[] { part }, true, shade, 1, LineTypes.AntiAlias);
        }
    }

    private static List<Point[]> ProjectParts(ProjectionModel cam, DeskOccluder o)
    {
        var result = new List<Point[]>();
        foreach (var part in o.Parts())
        {
            var pts = new Point[part.Length];
            bool ok = true;
            for (int i = 0; i < part.Length && ok; i++)
            {
                if (cam.ProjectCv(part[i]) is { } p) pts[i] = new Point((int)p.X, (int)p.Y);
                else ok = false;
            }
            if (ok) result.Add(pts);
        }
        return result;
    }

    /// <summary>Share of the page's on-screen area that the occluders hide.</summary>
    private float OccludedFraction(Vector2[] quad, ProjectionModel cam)
    {
        var items = Volatile.Read(ref occluders);
        if (items.Length == 0) return 0;
        var k = Intrinsics;
        using var page = new Mat(k.Height, k.Width, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(page, quad.Select(p => new Point((int)p.X, (int)p.Y)).ToArray(), Scalar.All(255));
        int visible = Cv2.CountNonZero(page);
        if (visible == 0) return 0;
        using var hidden = new Mat(k.Height, k.Width, MatType.CV_8UC1, Scalar.All(0));
        foreach (var o in items)
            foreach (var part in ProjectParts(cam, o)) Cv2.FillConvexPoly(hidden, part, Scalar.All(255));
        Cv2.BitwiseAnd(page, hidden, hidden);
        return Cv2.CountNonZero(hidden) / (float)visible;
    }

    private void ApplyEffects(Mat image)
    {
        var e = Effects;
        if (Math.Abs(e.Exposure - 1f) > 1e-3f) image.ConvertTo(image, MatType.CV_8UC3, e.Exposure);
        if (e.GlareStrength > 0) AddGlare(image, e);
        if (e.MotionBlurLength >= 1.5f)
        {
            int len = (int)Math.Ceiling(e.MotionBlurLength) | 1;
            using var kernel = new Mat(len, len, MatType.CV_32FC1, Scalar.All(0));
            var c = new Point(len / 2, len / 2);
            double a = e.MotionBlurAngle * Math.PI / 180;
            var d = new Point((int)Math.Round(Math.Cos(a) * len / 2), (int)Math.Round(Math.Sin(a) * len / 2));
            Cv2.Line(kernel, c - d, c + d, Scalar.All(1), 1, LineTypes.AntiAlias);
            var sum = Cv2.Sum(kernel).Val0;
            kernel.ConvertTo(kernel, MatType.CV_32FC1, 1.0 / sum);
            Cv2.Filter2D(image, image, -1, kernel, borderType: BorderTypes.Replicate);
        }
        if (e.NoiseSigma > 0)
        {
            using var noise = new Mat(image.Size(), MatType.CV_16SC3);
            Cv2.Randn(noise, Scalar.All(0), Scalar.All(e.NoiseSigma));
            using var wide = new Mat();
            image.ConvertTo(wide, MatType.CV_16SC3);
            Cv2.Add(wide, noise, wide);
            wide.ConvertTo(image, MatType.CV_8UC3);
        }
    }

    private void AddGlare(Mat image, DeskEffects e)
    {
        int r = Math.Max(4, (int)(e.GlareRadius * image.Width));
        int size = r * 2 + 1;
        if (glareSpot is null || glareSpot.Width != size)
        {
            glareSpot?.Dispose();
            glareSpot = new Mat(size, size, MatType.CV_32FC1);
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double dx = (x - r) / (double)r, dy = (y - r) / (double)r;
                glareSpot.Set(y, x, (float)Math.Exp(-3 * (dx * dx + dy * dy)));
            }
        }
        int cx = (int)(e.GlareCentre.X * image.Width), cy = (int)(e.GlareCentre.Y * image.Height);
        var dst = new Rect(cx - r, cy - r, size, size).Intersect(new Rect(0, 0, image.Width, image.Height));
        if (dst.Width <= 0 || dst.Height <= 0) return;
        var srcRect = new Rect(dst.X - (cx - r), dst.Y - (cy - r), dst.Width, dst.Height);
        using var spot = new Mat(glareSpot, srcRect);
        using var scaled = new Mat();
        spot.ConvertTo(scaled, MatType.CV_8UC1, e.GlareStrength);
        using var spot3 = new Mat();
        Cv2.CvtColor(scaled, spot3, ColorConversionCodes.GRAY2BGR);
        using var region = new Mat(image, dst);
        Cv2.Add(region, spot3, region);
    }

    /// <summary>Brightness of the desk top at a world point: one lamp above the desk plus ambient light.</summary>
    private static float Light(Vector3 p)
    {
        var lamp = new Vector3(0.2f, 0.9f, -0.25f);
        var l = lamp - p;
        float d2 = l.LengthSquared();
        float lambert = l.Y / MathF.Sqrt(d2);
        return 0.55f + 0.5f * lambert * (lamp.Y * lamp.Y) / d2;
    }

    private static Mat MakeWoodTexture(int seed)
    {
        int w = (int)(DeskWidth * DeskPixelsPerMetre), h = (int)(DeskDepth * DeskPixelsPerMetre);
        var rng = new Random(seed * 7919 + 13);
        var values = new float[w * h];
        for (int i = 0; i < values.Length; i++) values[i] = (float)rng.NextDouble();
        using var noise = Mat.FromPixelData(h, w, MatType.CV_32FC1, values).Clone();
        // Long streaks along x: blur much more along the grain than across it.
        using var grain = new Mat();
        Cv2.GaussianBlur(noise, grain, new Size(0, 0), 40, 1.5);
        Cv2.Normalize(grain, grain, 0, 1, NormTypes.MinMax);
        using var fine = new Mat();
        Cv2.GaussianBlur(noise, fine, new Size(0, 0), 6, 0.6);
        Cv2.Normalize(fine, fine, 0, 1, NormTypes.MinMax);
        double phase = rng.NextDouble() * 10;
        var ringColumn = new float[h];
        for (int y = 0; y < h; y++) ringColumn[y] = (float)(0.5 + 0.5 * Math.Sin(y * 0.045 + phase + 3 * Math.Sin(y * 0.004)));
        using var ringCol = Mat.FromPixelData(h, 1, MatType.CV_32FC1, ringColumn).Clone();
        using var rings = new Mat();
        Cv2.Repeat(ringCol, 1, w, rings);
        using var t = new Mat();
        Cv2.AddWeighted(grain, 0.55, rings, 0.25, 0, t);
        Cv2.AddWeighted(t, 1, fine, 0.2, 0, t);
        // Brown tones: dark (40, 70, 110) to light (90, 140, 190) in BGR.
        var channels = new Mat[3];
        double[] dark = { 40, 70, 110 }, light = { 95, 145, 195 };
        for (int c = 0; c < 3; c++)
        {
            channels[c] = new Mat();
            t.ConvertTo(channels[c], MatType.CV_32FC1, (light[c] - dark[c]) / 1.0, dark[c]);
        }
        // Bake the lamp into the desk texture: the desk does not move.
        using var lightMap = new Mat(32, 48, MatType.CV_32FC1);
        for (int y = 0; y < 32; y++)
        for (int x = 0; x < 48; x++)
            lightMap.Set(y, x, Light(new Vector3(-DeskWidth / 2 + (x + 0.5f) * DeskWidth / 48, 0, -DeskDepth / 2 + (y + 0.5f) * DeskDepth / 32)));
        using var lightBig = new Mat();
        Cv2.Resize(lightMap, lightBig, new Size(w, h));
        for (int c = 0; c < 3; c++) Cv2.Multiply(channels[c], lightBig, channels[c]);
        using var merged = new Mat();
        Cv2.Merge(channels, merged);
        foreach (var ch in channels) ch.Dispose();
        var result = new Mat();
        merged.ConvertTo(result, MatType.CV_8UC3);
        return result;
    }

    private static Mat ToBgr(Mat picture)
    {
        var bgr = new Mat();
        switch (picture.Channels())
        {
            case 1: Cv2.CvtColor(picture, bgr, ColorConversionCodes.GRAY2BGR); break;
            case 4: Cv2.CvtColor(picture, bgr, ColorConversionCodes.BGRA2BGR); break;
            default: picture.CopyTo(bgr); break;
        }
        return bgr;
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var p in pages) p.Dispose();
            pages.Clear();
            deskSurface?.Dispose();
            deskTexture?.Dispose();
            glareSpot?.Dispose();
        }
    }
}

using ArTolvik.Vision.Tracking;
using OpenCvSharp;

namespace ArTolvik.Vision.Desk;

/// <summary>
/// A picture laid on the desk plane (the wood, a page) and drawn into camera frames with filtering that
/// suits how it is seen: the frame is cut into strips, and each strip samples a copy of the picture
/// shrunk separately along its two axes as much as the view squeezes each one there (a rip-map, the
/// anisotropic cousin of a mip-map). A page seen at a grazing angle then neither shimmers nor turns to
/// streaks, and near parts stay sharp. Edges can be drawn with partial coverage, so a page's border is
/// smooth instead of stair-stepped.
/// </summary>
internal sealed class DeskTexture : IDisposable
{
    private const int MaxLevel = 7;
    private const int StripHeight = 32;
    private readonly Mat source;
    private readonly Dictionary<(int, int), Mat> rips = new();

    public DeskTexture(Mat source) => this.source = source;

    public int Width => source.Width;
    public int Height => source.Height;

    private Mat Rip(int lu, int lv)
    {
        if (lu == 0 && lv == 0) return source;
        if (rips.TryGetValue((lu, lv), out var m)) return m;
        m = new Mat();
        Cv2.Resize(source, m, new Size(Math.Max(1, source.Width >> lu), Math.Max(1, source.Height >> lv)), 0, 0, InterpolationFlags.Area);
        rips[(lu, lv)] = m;
        return m;
    }

    /// <summary>
    /// Draws the picture into <paramref name="image"/> within <paramref name="roi"/>; <paramref name="toImage"/>
    /// takes source pixel coordinates (OpenCV convention) to image pixels.
    /// </summary>
    /// <param name="wholeAtOnce">One filter level for the whole picture, taken at its centre (a page: small
    /// enough that its squeeze hardly changes across it, and then no strip seams lie over it).</param>
    public void Draw(Mat image, Mat toImage, Rect roi, bool smoothEdges, bool wholeAtOnce = false)
    {
        var h = Homography.ToArray(toImage);
        var inv = Homography.Invert(h);
        if (inv is null) return;
        int step = wholeAtOnce ? Math.Max(1, roi.Height) : StripHeight;
        for (int y = roi.Y; y < roi.Bottom; y += step)
        {
            var strip = new Rect(roi.X, y, roi.Width, Math.Min(step, roi.Bottom - y));
            var (lu, lv) = wholeAtOnce ? LevelsAtCentre(h, inv) : Levels(inv, strip);
            var rip = Rip(lu, lv);
            double sx = (double)source.Width / rip.Width, sy = (double)source.Height / rip.Height;
            // Rip pixel centre i lies at source coordinate (i + 0.5) s - 0.5.
            var fromRip = new[] { sx, 0, (sx - 1) / 2, 0, sy, (sy - 1) / 2, 0, 0, 1 };
            var shift = new double[] { 1, 0, -strip.X, 0, 1, -strip.Y, 0, 0, 1 };
            using var hm = Homography.ToMat(Homography.Mul(Homography.Mul(shift, h), fromRip));
            using var dst = new Mat(image, strip);
            if (!smoothEdges)
            {
                Cv2.WarpPerspective(rip, dst, hm, strip.Size, InterpolationFlags.Linear, BorderTypes.Transparent);
                continue;
            }
            using var warped = new Mat();
            Cv2.WarpPerspective(rip, warped, hm, strip.Size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
            // Coverage: ones over the picture, sampled with the same filter, fall off across the border.
            using var ones = new Mat(rip.Size(), MatType.CV_8UC1, Scalar.All(255));
            using var cover = new Mat();
            Cv2.WarpPerspective(ones, cover, hm, strip.Size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
            if (Cv2.CountNonZero(cover) == 0) continue;
            using var cover3 = new Mat();
            Cv2.CvtColor(cover, cover3, ColorConversionCodes.GRAY2BGR);
            using var uncover3 = new Mat();
            Cv2.BitwiseNot(cover3, uncover3);
            using var a = new Mat();
            using var b = new Mat();
            Cv2.Multiply(warped, cover3, a, 1 / 255.0);
            Cv2.Multiply(dst, uncover3, b, 1 / 255.0);
            Cv2.Add(a, b, dst);
        }
    }

    /// <summary>How far to shrink along each source axis for a strip: by how many source pixels one image pixel steps there.</summary>
    private static (int, int) Levels(double[] inv, Rect strip)
    {
        double x = strip.X + strip.Width / 2.0, y = strip.Y + strip.Height / 2.0;
        var p = Apply(inv, x, y);
        var px = Apply(inv, x + 1, y);
        var py = Apply(inv, x, y + 1);
        double fu = Math.Max(Math.Abs(px.U - p.U), Math.Abs(py.U - p.U));
        double fv = Math.Max(Math.Abs(px.V - p.V), Math.Abs(py.V - p.V));
        static int Level(double f) => double.IsFinite(f) && f > 1 ? Math.Clamp((int)Math.Floor(Math.Log2(f) + 0.25), 0, MaxLevel) : 0;
        return (Level(fu), Level(fv));
    }

    private (int, int) LevelsAtCentre(double[] h, double[] inv)
    {
        var (x, y) = Apply(h, (source.Width - 1) / 2.0, (source.Height - 1) / 2.0);
        if (!double.IsFinite(x) || !double.IsFinite(y)) return (0, 0);
        return Levels(inv, new Rect((int)Math.Round(x), (int)Math.Round(y), 0, 0));
    }

    private static (double U, double V) Apply(double[] m, double x, double y)
    {
        double w = m[6] * x + m[7] * y + m[8];
        return ((m[0] * x + m[1] * y + m[2]) / w, (m[3] * x + m[4] * y + m[5]) / w);
    }

    public void Dispose()
    {
        foreach (var m in rips.Values) m.Dispose();
        rips.Clear();
    }
}

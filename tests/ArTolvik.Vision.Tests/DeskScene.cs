/*
 * Builds the pages, trained features and images that the tracking tests share, along with two
 * error measures. A seed stands for one synthetic page: WithPages lays it on a desk, Features
 * trains on it and Rgba turns it into a session image, so using the same seed in two of them
 * yields matching content. Names are "page" plus the seed, and tests look up ground truth by them.
 */
using System.Numerics;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Desk;
using ArTolvik.Vision.Tracking;
using OpenCvSharp;

namespace ArTolvik.Vision.Tests;

/// <summary>Small desk set-ups shared by the tests.</summary>
internal static class DeskScene
{
    /// <summary>
    /// Spread over 420 pixels, this makes the 594-pixel side 0.297 long. Desk and features must use
    /// the same width, or estimated distances would be out of scale.
    /// </summary>
    public const float PageWidth = 0.21f;

    public static VirtualDesk WithPages(params int[] seeds)
    {
        var desk = new VirtualDesk(640, 480);
        for (int i = 0; i < seeds.Length; i++)
        {
            using var pic = SyntheticPage.Create(seeds[i], 420, 594);
            // Pages sit 0.3 apart along x, more than their width; the third seed lands at x = 0.6.
            desk.AddPage("page" + seeds[i], pic, PageWidth, new Vector2(i * 0.3f, 0), i * 10);
        }
        return desk;
    }

    public static TargetFeatures Features(int seed)
    {
        using var pic = SyntheticPage.Create(seed, 420, 594);
        return TargetFeatures.Build("page" + seed, pic, PageWidth);
    }

    public static ArImage Rgba(int seed)
    {
        using var pic = SyntheticPage.Create(seed, 420, 594);
        using var rgba = new Mat();
        // OpenCV pictures hold blue first, while the image is declared as Rgba32.
        Cv2.CvtColor(pic, rgba, ColorConversionCodes.BGR2RGBA);
        var bytes = new byte[rgba.Width * rgba.Height * 4];
        // Copying in one block needs rows without gaps, which holds for a Mat that CvtColor has
        // just allocated.
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
        return new ArImage(rgba.Width, rgba.Height, ArPixelFormat.Rgba32, bytes);
    }

    /// <summary>Black outlines on white inside a border of blobs; the coloured version fills the outlines.</summary>
    public static Mat ColouringPage(bool coloured)
    {
        var page = new Mat(594, 420, MatType.CV_8UC3, Scalar.All(250));
        // The fixed seed gives the blank and the coloured page the same border.
        var rng = new Random(99);
        for (int i = 0; i < 160; i++)
        {
            // Blobs only in a 55-pixel band along the edges.
            int x = rng.Next(10, 410), y = rng.Next(10, 584);
            if (x > 65 && x < 355 && y > 65 && y < 529) continue;
            int r = rng.Next(3, 12);
            Cv2.Circle(page, new Point(x, y), r, Scalar.All(0), rng.Next(2) == 0 ? -1 : 2, LineTypes.AntiAlias);
        }
        var shapes = new (Rect Box, Scalar Fill)[]
        {
            (new Rect(90, 100, 240, 150), new Scalar(60, 160, 240)),
            (new Rect(110, 290, 90, 200), new Scalar(50, 170, 60)),
            (new Rect(230, 300, 100, 110), new Scalar(40, 40, 210)),
        };
        foreach (var (box, fill) in shapes)
        {
            // The fill goes first, so the outline drawn over it stays whole and both versions keep
            // the same black lines.
            if (coloured) Cv2.Rectangle(page, box, fill, -1);
            Cv2.Rectangle(page, box, Scalar.All(0), 4);
        }
        Cv2.Circle(page, new Point(280, 470), 40, coloured ? new Scalar(0, 220, 250) : Scalar.All(250), -1);
        Cv2.Circle(page, new Point(280, 470), 40, Scalar.All(0), 4);
        return page;
    }

    /// <summary>
    /// Mean distance between corners paired by position, so both arrays must list them in the same
    /// order.
    /// </summary>
    public static double CornerError(Vector2[] a, Vector2[] b) => a.Zip(b, Vector2.Distance).Average();

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence Abs. Min keeps a dot product
    /// rounded slightly above 1 from turning Acos into NaN. A dot product of 0.7071 gives 2 x 45 =
    /// 90 degrees.
    /// </summary>
    public static double AngleDegrees(Quaternion a, Quaternion b) =>
        2 * Math.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(a, b)))) * 180 / Math.PI;
}

/*
 * Checks the composer that turns a printed colouring page into its coloured version, using the
 * generator's own line and fill pictures as reference. Both are scaled alike, the composer gets
 * only the printed one and the page name, and its result is compared by mean pixel difference in
 * two areas: the drawing must match the fill, the title must stay as printed.
 */
using ArTolvik.Content.Art;
using OpenCvSharp;

namespace ArTolvik.Desk.Tests;

/// <summary>The coloured-in page the desk swaps to: colours where the colouring fills, the printed page elsewhere.</summary>
public sealed class ColouredPageTests
{
    private const string Page = "ColoraLaCasa_Disegno";

    /// <summary>
    /// The conversion writes into a new Mat, so the result outlives the wrapper around the canvas
    /// pixels. The caller disposes of it.
    /// </summary>
    private static Mat Bgr(Canvas c)
    {
        using var rgba = Mat.FromPixelData(c.Height, c.Width, MatType.CV_8UC4, c.Pixels);
        var bgr = new Mat();
        Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
        return bgr;
    }

    /// <summary>
    /// Averages the absolute difference over the area and the three colour channels, on the 0 to
    /// 255 scale. Both pictures must have the same size and contain the area.
    /// </summary>
    private static double MeanDifference(Mat a, Mat b, Rect area)
    {
        using var ra = new Mat(a, area);
        using var rb = new Mat(b, area);
        using var diff = new Mat();
        Cv2.Absdiff(ra, rb, diff);
        var m = Cv2.Mean(diff);
        return (m.Val0 + m.Val1 + m.Val2) / 3;
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)] // a page decoded at a smaller size than the generator's
    public void ColoursFillTheAreaAndThePrintedTitleStays(double scale)
    {
        var (line, fill) = PageArt.Colouring(Page, "Colora la Casa");
        using var fullPrinted = Bgr(line);
        using var fullColoured = Bgr(fill);
        var size = new Size((int)(line.Width * scale), (int)(line.Height * scale));
        using var printed = new Mat();
        using var expected = new Mat();
        Cv2.Resize(fullPrinted, printed, size, 0, 0, InterpolationFlags.Area);
        Cv2.Resize(fullColoured, expected, size, 0, 0, InterpolationFlags.Area);

        using var result = ColouredPage.Compose(printed, Page);

        Assert.Equal(printed.Size(), result.Size());
        var (x, y, w, h) = PageArt.AreaPixels();
        var area = new Rect((int)(x * scale), (int)(y * scale), (int)(w * scale), (int)(h * scale));
        // The title band above the area, drawn with a title the composer never saw.
        var title = new Rect(area.X, (int)(110 * scale), area.Width, (int)(150 * scale));
        // Makes sure the two references really differ, since otherwise a composer that changed
        // nothing would pass the next check.
        Assert.True(MeanDifference(printed, expected, area) > 20, "the fixture's page is not coloured in");
        Assert.True(MeanDifference(result, expected, area) < 6, $"area off by {MeanDifference(result, expected, area):F1}");
        // Equal to three decimals means the title band is practically untouched, whereas the area
        // above is allowed a small resampling difference.
        Assert.Equal(0, MeanDifference(result, printed, title), 3);
    }
}

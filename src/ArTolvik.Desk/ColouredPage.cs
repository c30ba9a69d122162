using ArTolvik.Content.Art;
using OpenCvSharp;

namespace ArTolvik.Desk;

/// <summary>The coloured-in version of a printed colouring page, for the virtual desk's swap.</summary>
public static class ColouredPage
{
    /// <summary>
    /// The printed picture (BGR) with the generated colours laid over the areas the colouring fills, so the
    /// page's own title and frame stay exactly as printed whatever title the generator would have drawn.
    /// </summary>
    public static Mat Compose(Mat printed, string pageName)
    {
        ArgumentNullException.ThrowIfNull(printed);
        var (line, fill) = PageArt.Colouring(pageName, "");
        using var lineRgba = Mat.FromPixelData(line.Height, line.Width, MatType.CV_8UC4, line.Pixels);
        using var fillRgba = Mat.FromPixelData(fill.Height, fill.Width, MatType.CV_8UC4, fill.Pixels);
        using var lineBgr = new Mat();
        using var fillBgr = new Mat();
        Cv2.CvtColor(lineRgba, lineBgr, ColorConversionCodes.RGBA2BGR);
        Cv2.CvtColor(fillRgba, fillBgr, ColorConversionCodes.RGBA2BGR);
        using var diff = new Mat();
        Cv2.Absdiff(lineBgr, fillBgr, diff);
        using var grey = new Mat();
        Cv2.CvtColor(diff, grey, ColorConversionCodes.BGR2GRAY);
        using var mask = new Mat();
        Cv2.Threshold(grey, mask, 0, 255, ThresholdTypes.Binary);
        var result = printed.Clone();
        if (result.Size() == fillBgr.Size())
        {
            fillBgr.CopyTo(result, mask);
            return result;
        }
        using var scaledFill = new Mat();
        using var scaledMask = new Mat();
        Cv2.Resize(fillBgr, scaledFill, result.Size(), 0, 0, InterpolationFlags.Area);
        Cv2.Resize(mask, scaledMask, result.Size(), 0, 0, InterpolationFlags.Nearest);
        scaledFill.CopyTo(result, scaledMask);
        return result;
    }
}

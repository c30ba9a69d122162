using System.Runtime.InteropServices;
using ArTolvik.Platform.Ar;
using OpenCvSharp;

namespace ArTolvik.Vision;

/// <summary>Copies between the platform's plain pictures and OpenCV matrices.</summary>
public static class ArImageConvert
{
    /// <summary>A BGR (3 channels) or grey Mat from a picture.</summary>
    public static Mat ToMat(ArImage image)
    {
        var type = image.Format switch
        {
            ArPixelFormat.Gray8 => MatType.CV_8UC1,
            ArPixelFormat.Bgr24 => MatType.CV_8UC3,
            _ => MatType.CV_8UC4,
        };
        var mat = new Mat(image.Height, image.Width, type);
        Marshal.Copy(image.Pixels, 0, mat.Data, image.Pixels.Length);
        if (image.Format == ArPixelFormat.Rgba32) Cv2.CvtColor(mat, mat, ColorConversionCodes.RGBA2BGR);
        return mat;
    }

    /// <summary>A BGR picture from a BGR or grey Mat.</summary>
    public static ArImage FromMat(Mat mat)
    {
        using var bgr = new Mat();
        if (mat.Channels() == 1) Cv2.CvtColor(mat, bgr, ColorConversionCodes.GRAY2BGR);
        else if (mat.Channels() == 4) Cv2.CvtColor(mat, bgr, ColorConversionCodes.BGRA2BGR);
        else if (!mat.IsContinuous()) mat.CopyTo(bgr);
        var src = bgr.Empty() ? mat : bgr;
        int w = src.Width, h = src.Height;
        var bytes = new byte[w * h * 3];
        Marshal.Copy(src.Data, bytes, 0, bytes.Length);
        return new ArImage(w, h, ArPixelFormat.Bgr24, bytes);
    }
}

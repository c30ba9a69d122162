using OpenCvSharp;

namespace ArTolvik.Vision.Capture;

/// <summary>
/// The colouring capture's warp done by OpenCV (vectorised, bilinear): a square RGBA target from an RGBA
/// picture through a map from texture coordinates (s, t) in [0, 1] to picture pixels whose centres sit at
/// +0.5. Texels the map puts off the picture come out with alpha 0.
/// </summary>
public static class OpenCvRegionWarp
{
    public static void Warp(byte[] src, int srcWidth, int srcHeight, double[] map, byte[] dst, int size)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (map.Length != 9) throw new ArgumentException("the map needs nine numbers", nameof(map));
        if (src.Length < srcWidth * srcHeight * 4 || dst.Length < size * size * 4) throw new ArgumentException("buffers are smaller than their sizes");
        // Destination pixel (i, j) -> (s, t) = ((i + 0.5) / N, (j + 0.5) / N) -> map -> shift by -0.5 to OpenCV's pixel centres.
        double k = 1.0 / size, c = 0.5 / size;
        double[] m = new double[9];
        for (int r = 0; r < 3; r++)
        {
            double a = map[r * 3], b = map[r * 3 + 1], d = map[r * 3 + 2];
            if (r < 2)
            {
                a -= 0.5 * map[6]; b -= 0.5 * map[7]; d -= 0.5 * map[8];
            }
            m[r * 3] = a * k;
            m[r * 3 + 1] = b * k;
            m[r * 3 + 2] = (a + b) * c + d;
        }
        using var srcMat = Mat.FromPixelData(srcHeight, srcWidth, MatType.CV_8UC4, src);
        using var dstMat = Mat.FromPixelData(size, size, MatType.CV_8UC4, dst);
        using var h = Mat.FromPixelData(3, 3, MatType.CV_64FC1, m);
        Cv2.WarpPerspective(srcMat, dstMat, h, new Size(size, size), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap,
            BorderTypes.Constant, new Scalar(0, 0, 0, 0));
    }
}

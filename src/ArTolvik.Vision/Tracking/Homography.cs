/*
 * Does the matrix arithmetic the tracker needs to predict motion and to shift a homography into a
 * cropped region. Element (i, j) sits at index i * 3 + j, and ToArray and ToMat convert from and
 * to double-precision Mats.
 */
using OpenCvSharp;

namespace ArTolvik.Vision.Tracking;

/// <summary>3x3 matrices as row-major double arrays, to keep small products off the native heap.</summary>
internal static class Homography
{
    public static double[] ToArray(Mat m)
    {
        var a = new double[9];
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
            a[i * 3 + j] = m.At<double>(i, j);
        return a;
    }

    public static Mat ToMat(double[] a)
    {
        var m = new Mat(3, 3, MatType.CV_64FC1);
        m.SetArray(a);
        return m;
    }

    /// <summary>
    /// Applied to a point, the product performs b first, then a.
    /// </summary>
    public static double[] Mul(double[] a, double[] b)
    {
        var c = new double[9];
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
            c[i * 3 + j] = a[i * 3] * b[j] + a[i * 3 + 1] * b[3 + j] + a[i * 3 + 2] * b[6 + j];
        return c;
    }

    /// <summary>
    /// Scales the last element to 1; if it is nearly zero, the same array comes back undivided.
    /// </summary>
    public static double[] Normalise(double[] a)
    {
        double s = a[8];
        if (Math.Abs(s) < 1e-12) return a;
        return a.Select(v => v / s).ToArray();
    }

    /// <summary>
    /// Divides the adjugate by the determinant, or returns null when that is nearly zero. For
    /// diag(2, 2, 1) the determinant is 4, giving diag(0.5, 0.5, 1).
    /// </summary>
    public static double[]? Invert(double[] m)
    {
        double a = m[0], b = m[1], c = m[2], d = m[3], e = m[4], f = m[5], g = m[6], h = m[7], i = m[8];
        double A = e * i - f * h, B = -(d * i - f * g), C = d * h - e * g;
        double det = a * A + b * B + c * C;
        if (Math.Abs(det) < 1e-15) return null;
        double[] inv =
        {
            A, -(b * i - c * h), b * f - c * e,
            B, a * i - c * g, -(a * f - c * d),
            C, -(a * h - b * g), a * e - b * d,
        };
        return inv.Select(v => v / det).ToArray();
    }
}

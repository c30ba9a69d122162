using System.Numerics;

namespace ArTolvik.Colouring;

/// <summary>
/// A 3x3 projective map (row-major, column vectors): (s, t, 1) to homogeneous (x, y, w). The capture
/// maps texture coordinates of the capture area to pixels of the camera picture through one of these.
/// </summary>
public readonly struct PlaneHomography
{
    public readonly double M00, M01, M02, M10, M11, M12, M20, M21, M22;

    public PlaneHomography(double m00, double m01, double m02, double m10, double m11, double m12, double m20, double m21, double m22)
    {
        M00 = m00; M01 = m01; M02 = m02;
        M10 = m10; M11 = m11; M12 = m12;
        M20 = m20; M21 = m21; M22 = m22;
    }

    /// <summary>The image point of (s, t), or null where the plane point lies behind the camera (w not positive).</summary>
    public Vector2? Map(double s, double t)
    {
        double w = M20 * s + M21 * t + M22;
        if (!(w > 1e-12)) return null;
        return new Vector2((float)((M00 * s + M01 * t + M02) / w), (float)((M10 * s + M11 * t + M12) / w));
    }

    /// <summary>
    /// The map taking (s, t) in [0, 1]^2 (s along top-left to top-right, t along top-left to bottom-left) of a
    /// parallelogram given by three clip-space corners (x, y, w of a clip position; z is not used) to the
    /// pixels of a picture of <paramref name="width"/> x <paramref name="height"/> with rows from the top:
    /// x and y are divided by w and taken from [-1, 1] to the picture, y = +1 being the top row.
    /// </summary>
    public static PlaneHomography FromClipCorners(Vector4 topLeft, Vector4 topRight, Vector4 bottomLeft, int width, int height)
    {
        // Pixel (px, py) = ((x/w + 1) W/2, (1 - y/w) H/2): homogeneous rows (W/2)(x + w), (H/2)(w - y), w.
        Vector4 o = topLeft, es = topRight - topLeft, et = bottomLeft - topLeft;
        double hw = width / 2.0, hh = height / 2.0;
        return new PlaneHomography(
            hw * (es.X + es.W), hw * (et.X + et.W), hw * (o.X + o.W),
            hh * (es.W - es.Y), hh * (et.W - et.Y), hh * (o.W - o.Y),
            es.W, et.W, o.W);
    }

    /// <summary>The exact map through four point pairs (unit square corners to <paramref name="quad"/>: TL, TR, BR, BL).</summary>
    public static PlaneHomography FromUnitSquare(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
    {
        // Square to quadrilateral, Heckbert's closed form.
        double x0 = tl.X, y0 = tl.Y, x1 = tr.X, y1 = tr.Y, x2 = br.X, y2 = br.Y, x3 = bl.X, y3 = bl.Y;
        double sx = x0 - x1 + x2 - x3, sy = y0 - y1 + y2 - y3;
        double g, h;
        if (Math.Abs(sx) < 1e-12 && Math.Abs(sy) < 1e-12)
        {
            g = 0; h = 0;
        }
        else
        {
            double dx1 = x1 - x2, dx2 = x3 - x2, dy1 = y1 - y2, dy2 = y3 - y2;
            double den = dx1 * dy2 - dx2 * dy1;
            g = (sx * dy2 - dx2 * sy) / den;
            h = (dx1 * sy - sx * dy1) / den;
        }
        return new PlaneHomography(
            x1 - x0 + g * x1, x3 - x0 + h * x3, x0,
            y1 - y0 + g * y1, y3 - y0 + h * y3, y0,
            g, h, 1);
    }
}

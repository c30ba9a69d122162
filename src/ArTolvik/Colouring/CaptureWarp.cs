namespace ArTolvik.Colouring;

/// <summary>
/// The capture's resampling pass: every texel of a square target takes the bilinear sample of the camera
/// picture at the pixel its centre maps to, with the levels applied. Runs on the main thread; no allocation.
/// </summary>
public static class CaptureWarp
{
    /// <summary>
    /// Fills <paramref name="dst"/> (RGBA32, <paramref name="size"/> x <paramref name="size"/>, rows from the
    /// top) from <paramref name="src"/> (RGBA32, rows from the top). Texels whose centre maps outside the
    /// picture or behind the camera get alpha 0 and are counted as unseen. Returns the number of seen texels.
    /// </summary>
    public static unsafe int Warp(byte[] src, int srcWidth, int srcHeight, in PlaneHomography h, byte[] dst, int size, CaptureLevels levels)
    {
        if (src.Length < srcWidth * srcHeight * 4) throw new ArgumentException("source is smaller than its size", nameof(src));
        if (dst.Length < size * size * 4) throw new ArgumentException("destination is smaller than its size", nameof(dst));
        float maxX = srcWidth - 1, maxY = srcHeight - 1;
        double inv = 1.0 / size;
        int seen = 0;
        float b0 = levels.Black[0], b1 = levels.Black[1], b2 = levels.Black[2];
        fixed (byte* sp = src)
        fixed (byte* dp = dst)
        {
            int stride = srcWidth * 4;
            for (int j = 0; j < size; j++)
            {
                double t = (j + 0.5) * inv;
                double s0 = 0.5 * inv;
                double nx = h.M00 * s0 + h.M01 * t + h.M02, ny = h.M10 * s0 + h.M11 * t + h.M12, nw = h.M20 * s0 + h.M21 * t + h.M22;
                double dx = h.M00 * inv, dy = h.M10 * inv, dw = h.M20 * inv;

                // Gains at both ends of the row; the white plane varies slowly, so linear steps between them are exact enough.
                float tf = (float)t;
                float g0a = Gain(levels, 0, (float)s0, tf), g1a = Gain(levels, 1, (float)s0, tf), g2a = Gain(levels, 2, (float)s0, tf);
                float sEnd = (float)((size - 0.5) * inv);
                float g0d = size > 1 ? (Gain(levels, 0, sEnd, tf) - g0a) / (size - 1) : 0;
                float g1d = size > 1 ? (Gain(levels, 1, sEnd, tf) - g1a) / (size - 1) : 0;
                float g2d = size > 1 ? (Gain(levels, 2, sEnd, tf) - g2a) / (size - 1) : 0;

                byte* row = dp + (long)j * size * 4;
                for (int i = 0; i < size; i++, nx += dx, ny += dy, nw += dw)
                {
                    byte* o = row + i * 4;
                    if (!(nw > 1e-12))
                    {
                        o[3] = 0;
                        continue;
                    }
                    double iw = 1.0 / nw;
                    // Pixel centres sit at +0.5 in the picture's coordinates.
                    float x = (float)(nx * iw) - 0.5f, y = (float)(ny * iw) - 0.5f;
                    if (!(x >= -0.5f && y >= -0.5f && x <= maxX + 0.5f && y <= maxY + 0.5f))
                    {
                        o[3] = 0;
                        continue;
                    }
                    x = x < 0 ? 0 : x > maxX ? maxX : x;
                    y = y < 0 ? 0 : y > maxY ? maxY : y;
                    int xi = (int)x, yi = (int)y;
                    float fx = x - xi, fy = y - yi;
                    int xs = xi < maxX ? 4 : 0, ys = yi < maxY ? stride : 0;
                    byte* p = sp + (long)yi * stride + xi * 4;
                    float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
                    float r = p[0] * w00 + p[xs] * w10 + p[ys] * w01 + p[ys + xs] * w11;
                    float g = p[1] * w00 + p[xs + 1] * w10 + p[ys + 1] * w01 + p[ys + xs + 1] * w11;
                    float b = p[2] * w00 + p[xs + 2] * w10 + p[ys + 2] * w01 + p[ys + xs + 2] * w11;
                    o[0] = ToByte((r - b0) * (g0a + g0d * i));
                    o[1] = ToByte((g - b1) * (g1a + g1d * i));
                    o[2] = ToByte((b - b2) * (g2a + g2d * i));
                    o[3] = 255;
                    seen++;
                }
            }
        }
        return seen;
    }

    private static float Gain(CaptureLevels levels, int c, float s, float t)
    {
        float span = levels.White(c, s, t) - levels.Black[c];
        return span > 8f ? 255f / span : 255f / 8f;
    }

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);
}

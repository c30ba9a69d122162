using System.Runtime.CompilerServices;

namespace ArTolvik.Colouring;

/// <summary>
/// The capture's resampling pass: every texel of a square target takes the bilinear sample of the camera
/// picture at the pixel its centre maps to, with the levels applied. Large targets are split into bands of
/// rows that run on the thread pool while the calling thread takes one band itself; nothing is allocated.
/// </summary>
public static class CaptureWarp
{
    private const int BandsForLargeTargets = 4;

    [ThreadStatic] private static Job? job;

    /// <summary>
    /// Fills <paramref name="dst"/> (RGBA32, <paramref name="size"/> x <paramref name="size"/>, rows from the
    /// top) from <paramref name="src"/> (RGBA32, rows from the top). Texels whose centre maps outside the
    /// picture or behind the camera get alpha 0 and are counted as unseen. Returns the number of seen texels.
    /// </summary>
    public static int Warp(byte[] src, int srcWidth, int srcHeight, in PlaneHomography h, byte[] dst, int size, CaptureLevels levels)
    {
        if (src.Length < srcWidth * srcHeight * 4) throw new ArgumentException("source is smaller than its size", nameof(src));
        if (dst.Length < size * size * 4) throw new ArgumentException("destination is smaller than its size", nameof(dst));
        int bands = size * size >= 128 * 1024 && Environment.ProcessorCount > 2 ? BandsForLargeTargets : 1;
        if (bands == 1) return Rows(src, srcWidth, srcHeight, h, dst, size, levels, 0, size);

        var j = job ??= new Job();
        j.Set(src, srcWidth, srcHeight, h, dst, size, levels, bands);
        var pending = new Task[bands - 1];
        for (int b = 1; b < bands; b++) pending[b - 1] = Task.Factory.StartNew(j.RunBand, b, CancellationToken.None, TaskCreationOptions.None, TaskScheduler.Default);
        j.RunBand(0);
        Task.WaitAll(pending);
        int seen = j.Seen;
        j.Clear();
        return seen;
    }

    private sealed class Job
    {
        private byte[] src = Array.Empty<byte>(), dst = Array.Empty<byte>();
        private int srcWidth, srcHeight, size, bands, seen;
        private PlaneHomography h;
        private CaptureLevels levels = CaptureLevels.Identity;

        public int Seen => Volatile.Read(ref seen);

        public void Set(byte[] s, int w, int hh, in PlaneHomography m, byte[] d, int n, CaptureLevels l, int b)
        {
            src = s; srcWidth = w; srcHeight = hh; h = m; dst = d; size = n; levels = l; bands = b; seen = 0;
        }

        public void Clear()
        {
            src = Array.Empty<byte>();
            dst = Array.Empty<byte>();
        }

        public void RunBand(object? state)
        {
            int b = (int)state!;
            int j0 = size * b / bands, j1 = size * (b + 1) / bands;
            Interlocked.Add(ref seen, Rows(src, srcWidth, srcHeight, h, dst, size, levels, j0, j1));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe int Rows(byte[] src, int srcWidth, int srcHeight, in PlaneHomography h, byte[] dst, int size, CaptureLevels levels, int j0, int j1)
    {
        float maxX = srcWidth - 1, maxY = srcHeight - 1;
        double inv = 1.0 / size;
        int seen = 0;
        float b0 = levels.Black[0], b1 = levels.Black[1], b2 = levels.Black[2];
        fixed (byte* sp = src)
        fixed (byte* dp = dst)
        {
            int stride = srcWidth * 4;
            float dx = (float)(h.M00 * inv), dy = (float)(h.M10 * inv), dw = (float)(h.M20 * inv);
            for (int j = j0; j < j1; j++)
            {
                double t = (j + 0.5) * inv, s0 = 0.5 * inv;
                // Row starts in double, steps in float: 512 steps keep well under a hundredth of a pixel.
                float nx = (float)(h.M00 * s0 + h.M01 * t + h.M02), ny = (float)(h.M10 * s0 + h.M11 * t + h.M12), nw = (float)(h.M20 * s0 + h.M21 * t + h.M22);

                // Gains at both ends of the row; the white plane varies slowly, so linear steps between them are exact enough.
                float tf = (float)t, sEnd = (float)((size - 0.5) * inv), sStart = (float)s0;
                float g0 = Gain(levels, 0, sStart, tf), g1 = Gain(levels, 1, sStart, tf), g2 = Gain(levels, 2, sStart, tf);
                float step = size > 1 ? 1f / (size - 1) : 0;
                float g0d = (Gain(levels, 0, sEnd, tf) - g0) * step, g1d = (Gain(levels, 1, sEnd, tf) - g1) * step, g2d = (Gain(levels, 2, sEnd, tf) - g2) * step;

                byte* o = dp + (long)j * size * 4;
                // Exact positions every few texels, straight steps between them: the perspective bends far less
                // than a hundredth of a pixel over a span, and the division per texel is gone.
                const int span = 8;
                for (int i0 = 0; i0 < size; i0 += span)
                {
                    int n = Math.Min(span, size - i0);
                    float nxe = nx + dx * n, nye = ny + dy * n, nwe = nw + dw * n;
                    if (!(nw > 1e-9f) || !(nwe > 1e-9f))
                    {
                        // The horizon crosses this span: texel by texel.
                        for (int k = 0; k < n; k++, o += 4, g0 += g0d, g1 += g1d, g2 += g2d)
                        {
                            float w = nw + dw * k;
                            if (!(w > 1e-9f)) { o[3] = 0; continue; }
                            seen += Texel(sp, stride, maxX, maxY, (nx + dx * k) / w - 0.5f, (ny + dy * k) / w - 0.5f, o, b0, b1, b2, g0, g1, g2);
                        }
                    }
                    else
                    {
                        float xa = nx / nw - 0.5f, ya = ny / nw - 0.5f;
                        float sx = (nxe / nwe - 0.5f - xa) / n, sy = (nye / nwe - 0.5f - ya) / n;
                        for (int k = 0; k < n; k++, o += 4, xa += sx, ya += sy, g0 += g0d, g1 += g1d, g2 += g2d)
                            seen += Texel(sp, stride, maxX, maxY, xa, ya, o, b0, b1, b2, g0, g1, g2);
                    }
                    nx = nxe; ny = nye; nw = nwe;
                }
            }
        }
        return seen;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe int Texel(byte* sp, int stride, float maxX, float maxY, float x, float y, byte* o, float b0, float b1, float b2, float g0, float g1, float g2)
    {
        if (!(x >= -0.5f && y >= -0.5f && x <= maxX + 0.5f && y <= maxY + 0.5f)) { o[3] = 0; return 0; }
        x = x < 0 ? 0 : x > maxX ? maxX : x;
        y = y < 0 ? 0 : y > maxY ? maxY : y;
        int xi = (int)x, yi = (int)y;
        int fx = (int)((x - xi) * 256f), fy = (int)((y - yi) * 256f);
        int xs = xi < maxX ? 4 : 0, ys = yi < maxY ? stride : 0;
        byte* p = sp + (long)yi * stride + xi * 4;
        uint p00 = *(uint*)p, p10 = *(uint*)(p + xs), p01 = *(uint*)(p + ys), p11 = *(uint*)(p + ys + xs);
        int ifx = 256 - fx, ify = 256 - fy;
        // Fixed point: each channel's bilinear sum in 1/65536 units.
        int r = ((int)(p00 & 255) * ifx + (int)(p10 & 255) * fx) * ify + ((int)(p01 & 255) * ifx + (int)(p11 & 255) * fx) * fy;
        int g = ((int)((p00 >> 8) & 255) * ifx + (int)((p10 >> 8) & 255) * fx) * ify + ((int)((p01 >> 8) & 255) * ifx + (int)((p11 >> 8) & 255) * fx) * fy;
        int b = ((int)((p00 >> 16) & 255) * ifx + (int)((p10 >> 16) & 255) * fx) * ify + ((int)((p01 >> 16) & 255) * ifx + (int)((p11 >> 16) & 255) * fx) * fy;
        const float unit = 1f / 65536f;
        o[0] = ToByte((r * unit - b0) * g0);
        o[1] = ToByte((g * unit - b1) * g1);
        o[2] = ToByte((b * unit - b2) * g2);
        o[3] = 255;
        return 1;
    }

    private static float Gain(CaptureLevels levels, int c, float s, float t)
    {
        float span = levels.White(c, s, t) - levels.Black[c];
        return span > 8f ? 255f / span : 255f / 8f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);
}

using System.Numerics;

namespace ArTolvik.Colouring;

/// <summary>
/// Measures the page's paper white and ink black in a camera picture, so the captured colours look like the
/// crayons rather than like the room's light. White comes from plain paper around the capture area (fitted
/// as a plane, so a lamp to one side is evened out); black comes from the middles of the printed outlines,
/// trusted only as far as the outlines are wide enough on the picture to be seen unblurred.
/// </summary>
public sealed class CaptureLevelsEstimator
{
    private readonly List<(float S, float T, float R, float G, float B)> white = new(256);
    private readonly List<float>[] black = { new(256), new(256), new(256) };
    private readonly float[] residuals = new float[256];
    private readonly List<float> scratch = new(256);

    /// <summary>Fewest paper points that make an estimate; fewer (page mostly out of view) keeps the previous one.</summary>
    public int MinimumWhiteProbes { get; set; } = 8;

    /// <summary>Returns false (and leaves <paramref name="result"/> alone) when too little paper is in view.</summary>
    public bool Estimate(byte[] src, int width, int height, in PlaneHomography h, CaptureReference reference, CaptureLevels result)
    {
        white.Clear();
        foreach (var p in reference.WhiteProbes)
        {
            if (!Sample(src, width, height, h, p, out var c)) continue;
            white.Add((p.X, p.Y, c.X, c.Y, c.Z));
        }
        if (white.Count < MinimumWhiteProbes) return false;

        // Ink: a low percentile of the outline middles, weighted by how well the outlines are resolved.
        for (int c = 0; c < 3; c++) black[c].Clear();
        foreach (var p in reference.BlackProbes)
        {
            if (!Sample(src, width, height, h, p, out var c)) continue;
            black[0].Add(c.X); black[1].Add(c.Y); black[2].Add(c.Z);
        }
        float trust = InkTrust(h, reference);
        for (int c = 0; c < 3; c++)
        {
            float measured = black[c].Count >= 4 ? Percentile(black[c], 0.25f) : 0f;
            result.Black[c] = measured * trust;
        }

        // Spread of the probes: a plane is only fitted along directions the paper covers.
        float ms = 0, mt = 0;
        foreach (var w in white) { ms += w.S; mt += w.T; }
        ms /= white.Count; mt /= white.Count;
        float vs = 0, vt = 0;
        foreach (var w in white) { vs += (w.S - ms) * (w.S - ms); vt += (w.T - mt) * (w.T - mt); }
        bool fitS = vs / white.Count > 0.05f, fitT = vt / white.Count > 0.05f;

        for (int c = 0; c < 3; c++)
        {
            Fit(c, fitS, fitT, null, out float a, out float b, out float d);
            // One refit without the worst fifth (a shadow, a stray crayon mark on the margin).
            int n = Math.Min(white.Count, residuals.Length);
            for (int k = 0; k < n; k++)
            {
                var w = white[k];
                residuals[k] = MathF.Abs(Channel(w, c) - (a + b * w.S + d * w.T));
            }
            scratch.Clear();
            for (int k = 0; k < n; k++) scratch.Add(residuals[k]);
            float limit = Percentile(scratch, 0.8f) + 1f;
            Fit(c, fitS, fitT, limit, out a, out b, out d);
            result.WhiteA[c] = a;
            result.WhiteB[c] = b;
            result.WhiteC[c] = d;
        }
        result.Estimated = true;
        return true;

        void Fit(int c, bool useS, bool useT, float? maxResidual, out float a0, out float bs, out float bt)
        {
            // Least squares on centred coordinates: a + bs (s - ms) + bt (t - mt).
            double sw = 0, sv = 0, sss = 0, stt = 0, sst = 0, ssv = 0, stv = 0;
            for (int k = 0; k < white.Count; k++)
            {
                var w = white[k];
                if (maxResidual is { } lim && k < residuals.Length && residuals[k] > lim) continue;
                double s = w.S - ms, t = w.T - mt, v = Channel(w, c);
                sw++; sv += v; sss += s * s; stt += t * t; sst += s * t; ssv += s * v; stv += t * v;
            }
            double mean = sw > 0 ? sv / sw : 255;
            double gs = 0, gt = 0;
            if (useS && useT)
            {
                double det = sss * stt - sst * sst;
                if (Math.Abs(det) > 1e-9)
                {
                    gs = (ssv * stt - stv * sst) / det;
                    gt = (stv * sss - ssv * sst) / det;
                }
            }
            else if (useS && sss > 1e-9) gs = ssv / sss;
            else if (useT && stt > 1e-9) gt = stv / stt;
            bs = (float)gs;
            bt = (float)gt;
            a0 = (float)(mean - gs * ms - gt * mt);
        }
    }

    /// <summary>0 for outlines under about two camera pixels wide (their middles are grey from blur), 1 from five up.</summary>
    public static float InkTrust(in PlaneHomography h, CaptureReference reference)
    {
        float pixelsPerTexel = PixelsPerTexel(h, reference.Size, 0.5f, 0.5f);
        float width = reference.LineWidthTexels * pixelsPerTexel;
        return Math.Clamp((width - 2f) / 3f, 0f, 1f);
    }

    /// <summary>Camera pixels per texel along the more foreshortened texture axis at (s, t).</summary>
    public static float PixelsPerTexel(in PlaneHomography h, int size, float s, float t)
    {
        float e = 1f / size;
        var c = h.Map(s, t);
        var a = h.Map(s + e, t);
        var b = h.Map(s, t + e);
        if (c is null || a is null || b is null) return 0;
        return MathF.Min(Vector2.Distance(c.Value, a.Value), Vector2.Distance(c.Value, b.Value));
    }

    private static float Channel((float S, float T, float R, float G, float B) w, int c) => c == 0 ? w.R : c == 1 ? w.G : w.B;

    private static float Percentile(List<float> values, float q)
    {
        values.Sort();
        int i = Math.Clamp((int)(q * (values.Count - 1)), 0, values.Count - 1);
        return values[i];
    }

    private static bool Sample(byte[] src, int width, int height, in PlaneHomography h, Vector2 st, out Vector3 colour)
    {
        colour = default;
        var p = h.Map(st.X, st.Y);
        if (p is null) return false;
        float x = p.Value.X - 0.5f, y = p.Value.Y - 0.5f;
        if (!(x >= 0 && y >= 0 && x < width - 1 && y < height - 1)) return false;
        int xi = (int)x, yi = (int)y;
        float fx = x - xi, fy = y - yi;
        int i = (yi * width + xi) * 4, stride = width * 4;
        for (int c = 0; c < 3; c++)
        {
            float v = src[i + c] * (1 - fx) * (1 - fy) + src[i + 4 + c] * fx * (1 - fy) + src[i + stride + c] * (1 - fx) * fy + src[i + stride + 4 + c] * fx * fy;
            if (c == 0) colour.X = v; else if (c == 1) colour.Y = v; else colour.Z = v;
        }
        return true;
    }
}

namespace ArTolvik.Colouring;

/// <summary>CIE L*a*b* (D65) of sRGB colours and the CIE 1976 colour difference between them.</summary>
public static class CieLab
{
    private static readonly float[] Linear = BuildLinear();

    public static (float L, float A, float B) FromSrgb(byte r, byte g, byte b)
    {
        float lr = Linear[r], lg = Linear[g], lb = Linear[b];
        float x = (0.4124f * lr + 0.3576f * lg + 0.1805f * lb) / 0.95047f;
        float y = 0.2126f * lr + 0.7152f * lg + 0.0722f * lb;
        float z = (0.0193f * lr + 0.1192f * lg + 0.9505f * lb) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>Euclidean distance in L*a*b*: about 2.3 is just noticeable, 5 a clear but small difference.</summary>
    public static float DeltaE(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2)
    {
        var (l1, a1, bb1) = FromSrgb(r1, g1, b1);
        var (l2, a2, bb2) = FromSrgb(r2, g2, b2);
        float dl = l1 - l2, da = a1 - a2, db = bb1 - bb2;
        return MathF.Sqrt(dl * dl + da * da + db * db);
    }

    /// <summary>Mean ΔE over two RGBA32 pictures of the same size, optionally only where <paramref name="include"/> says.</summary>
    public static float MeanDeltaE(byte[] a, byte[] b, Func<int, bool>? include = null)
    {
        if (a.Length != b.Length) throw new ArgumentException("pictures differ in size", nameof(b));
        double sum = 0;
        long n = 0;
        for (int i = 0; i + 3 < a.Length; i += 4)
        {
            if (include is not null && !include(i / 4)) continue;
            sum += DeltaE(a[i], a[i + 1], a[i + 2], b[i], b[i + 1], b[i + 2]);
            n++;
        }
        return n == 0 ? 0 : (float)(sum / n);
    }

    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;

    private static float[] BuildLinear()
    {
        var table = new float[256];
        for (int i = 0; i < 256; i++)
        {
            float c = i / 255f;
            table[i] = c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        return table;
    }
}

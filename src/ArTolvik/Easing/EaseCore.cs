/*
 * Holds stateless curve functions that EaseFunctionIndexer binds by reflection, matching each
 * EaseType name to a public static method with four float parameters; renaming one without the
 * enum makes that construction throw. GenericTypeEaser then calls the chosen curve through its
 * delegate. Its ValueAt answers t <= 0 and t >= d itself, so a running motion passes only times
 * strictly between, and a zero duration never reaches the divisions here. Direct callers get no
 * such guard. The OutIn variants all share one helper that joins an Out and an In curve.
 */
namespace ArTolvik.Easing;

/// <summary>
/// The curves in closed form: t time passed, b start, c change, d duration.
/// Arithmetic is single precision on purpose: content was tuned against these exact float results.
/// Several curves return their end (or start) exactly where a formula would only come close,
/// so that a finished motion lands on the stored value.
/// </summary>
public static class EaseCore
{
    private const float HalfPi = 1.5707964f;
    private const float TwoPi = 6.2831855f;
    private const float Pi = MathF.PI;
    /// <summary>
    /// With this value BackEaseIn dips about 10% of c below its start, deepest near t/d = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Jumps to the end value whatever the time. The enum has a member of this name, so the indexer
    /// finds a curve for it and the setter's Linear fallback is not taken.
    /// </summary>
    public static float Invalid(float t, float b, float c, float d) => b + c;

    public static float Linear(float t, float b, float c, float d) => c * t / d + b;

    // Quad

    public static float QuadEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        return c * u * u + b;
    }

    public static float QuadEaseOut(float t, float b, float c, float d)
    {
        float u = t / d;
        // The product u * (u - 2) runs from 0 to -1, hence the negated c; half way it is -0.75,
        // giving b + 0.75c.
        return -c * u * (u - 2f) + b;
    }

    public static float QuadEaseInOut(float t, float b, float c, float d)
    {
        // Measured in half durations, h runs from 0 to 2 and the halves meet at h = 1, where both
        // formulas give b + c/2.
        float h = t / (d / 2f);
        if (h < 1f) return c / 2f * h * h + b;
        return -c / 2f * ((h - 1f) * (h - 3f) - 1f) + b;
    }

    public static float QuadEaseOutIn(float t, float b, float c, float d) =>
        OutIn(QuadEaseOut, QuadEaseIn, t, b, c, d);

    // Cubic

    public static float CubicEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        return c * u * u * u + b;
    }

    public static float CubicEaseOut(float t, float b, float c, float d)
    {
        // Time is shifted to run from -1 to 0, so the curve flattens towards the end; half way, v
        // = -0.5 gives 0.875c.
        float v = t / d - 1f;
        return c * (v * v * v + 1f) + b;
    }

    public static float CubicEaseInOut(float t, float b, float c, float d)
    {
        float h = t / (d / 2f);
        if (h < 1f) return c / 2f * h * h * h + b;
        // The second half is shifted the same way: w runs from -1 to 0, and adding 2 makes it
        // continue from c/2 up to c.
        float w = h - 2f;
        return c / 2f * (w * w * w + 2f) + b;
    }

    public static float CubicEaseOutIn(float t, float b, float c, float d) =>
        OutIn(CubicEaseOut, CubicEaseIn, t, b, c, d);

    // Quart

    public static float QuartEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        return c * u * u * u * u + b;
    }

    public static float QuartEaseOut(float t, float b, float c, float d)
    {
        float v = t / d - 1f;
        // An even power drops the sign of v, so the signs are flipped compared with the cubic: at
        // v = -0.5, -(0.0625 - 1) gives 0.9375c.
        return -c * (v * v * v * v - 1f) + b;
    }

    public static float QuartEaseInOut(float t, float b, float c, float d)
    {
        float h = t / (d / 2f);
        if (h < 1f) return c / 2f * h * h * h * h + b;
        float w = h - 2f;
        return -c / 2f * (w * w * w * w - 2f) + b;
    }

    public static float QuartEaseOutIn(float t, float b, float c, float d) =>
        OutIn(QuartEaseOut, QuartEaseIn, t, b, c, d);

    // Quint

    public static float QuintEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        return c * u * u * u * u * u + b;
    }

    public static float QuintEaseOut(float t, float b, float c, float d)
    {
        float v = t / d - 1f;
        // The odd power keeps v negative, so adding 1 is enough.
        return c * (v * v * v * v * v + 1f) + b;
    }

    public static float QuintEaseInOut(float t, float b, float c, float d)
    {
        float h = t / (d / 2f);
        if (h < 1f) return c / 2f * h * h * h * h * h + b;
        float w = h - 2f;
        return c / 2f * (w * w * w * w * w + 2f) + b;
    }

    public static float QuintEaseOutIn(float t, float b, float c, float d) =>
        OutIn(QuintEaseOut, QuintEaseIn, t, b, c, d);

    // Sine

    public static float SineEaseIn(float t, float b, float c, float d) =>
        -c * MathF.Cos(t / d * HalfPi) + c + b;

    public static float SineEaseOut(float t, float b, float c, float d) =>
        c * MathF.Sin(t / d * HalfPi) + b;

    /// <summary>
    /// Both halves are quarter waves that are flat at the middle, so the motion is fast at both ends
    /// and pauses half way; animations tuned with this curve depend on that shape.
    /// </summary>
    public static float SineEaseInOut(float t, float b, float c, float d)
    {
        float h = t / (d / 2f);
        if (h < 1f) return c / 2f * MathF.Sin(Pi * h / 2f) + b;
        return -c / 2f * (MathF.Cos(Pi * (h - 1f) / 2f) - 2f) + b;
    }

    public static float SineEaseOutIn(float t, float b, float c, float d) =>
        OutIn(SineEaseOut, SineEaseIn, t, b, c, d);

    // Expo

    public static float ExpoEaseIn(float t, float b, float c, float d) =>
        t == 0f ? b : c * MathF.Pow(2f, 10f * (t / d - 1f)) + b;

    /// <summary>
    /// The same 1/1024 remainder would be left at the end, so t == d returns the exact sum.
    /// </summary>
    public static float ExpoEaseOut(float t, float b, float c, float d) =>
        t == d ? b + c : c * (1f - MathF.Pow(2f, -10f * (t / d))) + b;

    public static float ExpoEaseInOut(float t, float b, float c, float d)
    {
        if (t == 0f) return b;
        if (t == d) return b + c;
        float h = t / (d / 2f);
        if (h < 1f) return c / 2f * MathF.Pow(2f, 10f * (h - 1f)) + b;
        return c / 2f * (2f - MathF.Pow(2f, -10f * (h - 1f))) + b;
    }

    public static float ExpoEaseOutIn(float t, float b, float c, float d) =>
        OutIn(ExpoEaseOut, ExpoEaseIn, t, b, c, d);

    // Circ

    public static float CircEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        // Needs t/d within -1 to 1, otherwise the root is of a negative number and yields NaN. At
        // u = 0.6 the root is 0.8, giving 0.2c.
        return -c * (MathF.Sqrt(1f - u * u) - 1f) + b;
    }

    public static float CircEaseOut(float t, float b, float c, float d)
    {
        float v = t / d - 1f;
        return c * MathF.Sqrt(1f - v * v) + b;
    }

    public static float CircEaseInOut(float t, float b, float c, float d)
    {
        float h = t / (d / 2f);
        if (h < 1f) return -c / 2f * (MathF.Sqrt(1f - h * h) - 1f) + b;
        float w = h - 2f;
        return c / 2f * (MathF.Sqrt(1f - w * w) + 1f) + b;
    }

    public static float CircEaseOutIn(float t, float b, float c, float d) =>
        OutIn(CircEaseOut, CircEaseIn, t, b, c, d);

    // Elastic

    /// <summary>Starts a hair away from <paramref name="b"/> (at most |c|/1024): the wave is not cut at its zero.</summary>
    public static float ElasticEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        if (u == 1f) return b + c;
        float p = d * 0.3f;
        // A quarter period of shift puts the sine at -1 when v is 0, so the wave arrives at b + c
        // on a crest.
        float q = p / 4f;
        float v = u - 1f;
        return -(c * MathF.Pow(2f, 10f * v) * MathF.Sin((v * d - q) * TwoPi / p)) + b;
    }

    public static float ElasticEaseOut(float t, float b, float c, float d)
    {
        float u = t / d;
        // The decaying wave still has about c/2048 left here, which this return removes.
        if (u == 1f) return b + c;
        float p = d * 0.3f;
        float q = p / 4f;
        return c * MathF.Pow(2f, -10f * u) * MathF.Sin((u * d - q) * TwoPi / p) + c + b;
    }

    public static float ElasticEaseInOut(float t, float b, float c, float d)
    {
        float h = t / (d / 2f);
        if (h == 2f) return b + c;
        float p = d * 0.45f;
        float q = p / 4f;
        // Centred on the middle: the wave grows while v is negative and decays afterwards, and
        // both formulas give b + c/2 at v = 0.
        float v = h - 1f;
        if (h < 1f)
            return -0.5f * (c * MathF.Pow(2f, 10f * v) * MathF.Sin((v * d - q) * TwoPi / p)) + b;
        return c * MathF.Pow(2f, -10f * v) * MathF.Sin((v * d - q) * TwoPi / p) * 0.5f + c + b;
    }

    public static float ElasticEaseOutIn(float t, float b, float c, float d) =>
        OutIn(ElasticEaseOut, ElasticEaseIn, t, b, c, d);

    // Bounce

    public static float BounceEaseOut(float t, float b, float c, float d)
    {
        float u = t / d;
        // Four parabolas share the factor 7.5625, which is 2.75 squared, so each reaches the full
        // change exactly where the next begins: at u = 1/2.75 the product is 1.
        if (u < 1f / 2.75f) return c * (7.5625f * u * u) + b;
        if (u < 2f / 2.75f)
        {
            // Centres the arc on its lowest point, 0.75c; its edges lie 0.5/2.75 away and add the
            // missing 0.25.
            u -= 1.5f / 2.75f;
            return c * (7.5625f * u * u + 0.75f) + b;
        }
        if (u < 2.5f / 2.75f)
        {
            u -= 2.25f / 2.75f;
            return c * (7.5625f * u * u + 0.9375f) + b;
        }
        u -= 2.625f / 2.75f;
        return c * (7.5625f * u * u + 0.984375f) + b;
    }

    /// <summary>
    /// Plays the Out curve backwards in time and upside down; the inner start is 0 so that b is
    /// added only once.
    /// </summary>
    public static float BounceEaseIn(float t, float b, float c, float d) =>
        c - BounceEaseOut(d - t, 0f, c, d) + b;

    public static float BounceEaseInOut(float t, float b, float c, float d)
    {
        // The inner calls start from 0 because their result is halved, which would halve b as
        // well.
        if (t < d / 2f) return BounceEaseIn(t * 2f, 0f, c, d) * 0.5f + b;
        return BounceEaseOut(t * 2f - d, 0f, c, d) * 0.5f + c * 0.5f + b;
    }

    public static float BounceEaseOutIn(float t, float b, float c, float d) =>
        OutIn(BounceEaseOut, BounceEaseIn, t, b, c, d);

    // Back

    public static float BackEaseIn(float t, float b, float c, float d)
    {
        float u = t / d;
        // Negative while u is below about 0.63, so the value first moves away from the target:
        // -0.088c at u = 0.5.
        return c * u * u * ((BackOvershoot + 1f) * u - BackOvershoot) + b;
    }

    public static float BackEaseOut(float t, float b, float c, float d)
    {
        float v = t / d - 1f;
        // Mirrors the In curve, so it overshoots b + c before settling back.
        return c * (v * v * ((BackOvershoot + 1f) * v + BackOvershoot) + 1f) + b;
    }

    public static float BackEaseInOut(float t, float b, float c, float d)
    {
        // Each half covers only c/2, so the larger factor keeps the overshoot near 10% of the
        // whole c.
        float r = BackOvershoot * 1.525f;
        float h = t / (d / 2f);
        if (h < 1f) return c / 2f * (h * h * ((r + 1f) * h - r)) + b;
        float w = h - 2f;
        return c / 2f * (w * w * ((r + 1f) * w + r) + 2f) + b;
    }

    public static float BackEaseOutIn(float t, float b, float c, float d) =>
        OutIn(BackEaseOut, BackEaseIn, t, b, c, d);

    /// <summary>First half runs the Out curve over half the change, second half the In curve over the rest.</summary>
    private static float OutIn(Func<float, float, float, float, float> easeOut, Func<float, float, float, float, float> easeIn,
                               float t, float b, float c, float d)
    {
        // Doubling t lets each half run a full curve of duration d. With Quad, t = d/4 gives 0.75
        // of c/2, or 0.375c.
        if (t < d / 2f) return easeOut(t * 2f, b, c / 2f, d);
        // The exact middle lands here with time 0, and t = 3d/4 gives c/2 plus 0.25 of c/2, or
        // 0.625c.
        return easeIn(t * 2f - d, b + c / 2f, c / 2f, d);
    }
}

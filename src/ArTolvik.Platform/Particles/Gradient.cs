/*
 * Looks up a colour at a position from two independent key lists, one for colour and one for
 * alpha. SetKeys sorts both lists by time, and Sample depends on that order to find the two keys
 * around the position. Evaluate samples each list and overwrites the blended colour's alpha with
 * the sampled one.
 */
namespace ArTolvik.Platform.Particles;

/// <summary>A colour key of a gradient (alpha is taken from the alpha keys).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha key of a gradient.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colour over a 0..1 range from separate colour and alpha keys, blended linearly.</summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient()
    {
    }

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    public void SetKeys(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey> alphas)
    {
        var c = colors.OrderBy(k => k.Time).ToArray();
        var a = alphas.OrderBy(k => k.Time).ToArray();
        // An empty list becomes a single default key, because Sample reads keys[0] without
        // checking the length.
        colorKeys = c.Length > 0 ? c : new[] { new GradientColorKey(Color.White, 0f) };
        alphaKeys = a.Length > 0 ? a : new[] { new GradientAlphaKey(1f, 0f) };
    }

    /// <summary>
    /// The copy gets its own arrays, since SetKeys sorts into new ones.
    /// </summary>
    public Gradient Clone() => new(colorKeys, alphaKeys);

    public Color Evaluate(float time)
    {
        var rgb = Sample(colorKeys, time, k => k.Time, (x, y, t) => Color.LerpUnclamped(x.Color, y.Color, t), k => k.Color);
        var alpha = Sample(alphaKeys, time, k => k.Time, (x, y, t) => x.Alpha + (y.Alpha - x.Alpha) * t, k => k.Alpha);
        return rgb with { a = alpha };
    }

    private static TV Sample<TK, TV>(TK[] keys, float time, Func<TK, float> at, Func<TK, TK, float, TV> lerp, Func<TK, TV> value)
    {
        if (time <= at(keys[0])) return value(keys[0]);
        if (time >= at(keys[^1])) return value(keys[^1]);
        for (var i = 1; i < keys.Length; i++)
        {
            // Of two inner keys at the same time, that exact time takes the first and later times
            // blend from the second.
            if (time > at(keys[i])) continue;
            var span = at(keys[i]) - at(keys[i - 1]);
            return lerp(keys[i - 1], keys[i], span <= 0 ? 1f : (time - at(keys[i - 1])) / span);
        }
        return value(keys[^1]);
    }
}

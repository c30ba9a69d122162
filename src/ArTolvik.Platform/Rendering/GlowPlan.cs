namespace ArTolvik.Platform.Rendering;

/// <summary>
/// The decisions of the glow pass that do not need a GPU: which materials glow, whether the pass runs at
/// all this frame, and how big its low-resolution pictures and blur are. The pass must cost nothing on
/// frames without an emissive material in view, so <see cref="Runs"/> is asked before anything is drawn.
/// </summary>
public static class GlowPlan
{
    public const string EmissionColor = "_EmissionColor";

    /// <summary>The glow pictures are this many times smaller than the window each way: the blur hides it.</summary>
    public const int Downscale = 4;

    /// <summary>Emission dimmer than this (after alpha) adds nothing visible in an 8-bit picture.</summary>
    public const float Threshold = 1f / 255f;

    /// <summary>The emission a material adds to the glow, premultiplied by its alpha; black when it does not glow.</summary>
    public static Color Emission(Material? material)
    {
        if (material is null || !material.HasProperty(EmissionColor)) return Color.Black;
        var c = material.GetColor(EmissionColor);
        var a = float.IsFinite(c.a) ? Math.Clamp(c.a, 0f, 1f) : 0f;
        static float Ch(float v, float a) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) * a : 0f;
        return new Color(Ch(c.r, a), Ch(c.g, a), Ch(c.b, a), 1f);
    }

    public static bool IsEmissive(Material? material)
    {
        var e = Emission(material);
        return MathF.Max(e.r, MathF.Max(e.g, e.b)) > Threshold;
    }

    /// <summary>Whether the glow pass does any work: switched on, bright enough, and something emissive was drawn.</summary>
    public static bool Runs(PostEffect? effect, int emissiveDrawn) =>
        effect is { Enabled: true } && effect.Name == PostEffect.Glow && emissiveDrawn > 0
        && float.IsFinite(effect.Intensity) && effect.Intensity > Threshold;

    /// <summary>The size of the low-resolution glow pictures for a window (never below one pixel).</summary>
    public static (int Width, int Height) MaskSize(int width, int height) =>
        (Math.Max(1, (width + Downscale - 1) / Downscale), Math.Max(1, (height + Downscale - 1) / Downscale));

    /// <summary>The blur's outer tap distance in glow-picture pixels: scattering hundredths of the window's height.</summary>
    public static float BlurRadius(float scattering, int maskHeight)
    {
        if (!float.IsFinite(scattering) || scattering <= 0) return 0f;
        var r = scattering * maskHeight / 100f;
        // Past a sixth of the picture the taps fall apart into separate ghosts.
        return Math.Clamp(r, 0.5f, maskHeight / 6f);
    }
}

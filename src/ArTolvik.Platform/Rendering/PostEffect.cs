namespace ArTolvik.Platform.Rendering;

/// <summary>
/// One full-screen pass applied to a camera's picture after its geometry, before the interface is drawn
/// over it. A camera's <see cref="Camera.PostEffects"/> run in list order, each on the previous one's
/// result; the render device implements each kind by <see cref="Name"/> and skips kinds it does not know
/// (the null device skips them all).
/// </summary>
public sealed class PostEffect
{
    /// <summary>Fast approximate anti-aliasing: smooths stair-stepped edges from the picture alone.</summary>
    public const string Fxaa = "fxaa";

    /// <summary>Bloom around emissive materials (a non-black "_EmissionColor"): see <see cref="GlowPlan"/>.</summary>
    public const string Glow = "glow";

    public PostEffect(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    public bool Enabled { get; set; } = true;

    /// <summary>How strongly the pass acts, 0 to 1 (its meaning is the pass's own).</summary>
    public float Strength { get; set; } = 1f;

    /// <summary>For a glow: how bright the halo is added (1 adds the blurred emission as it is).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>For a glow: how far the halo spreads, in steps of about a hundredth of the picture's height.</summary>
    public float Scattering { get; set; } = 1f;
}

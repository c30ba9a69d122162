/*
 * Pins down the decisions behind the glow pass without drawing anything: which materials emit,
 * what colour they contribute, whether the pass runs, and how large its mask and blur are. The
 * rules are static functions of their arguments, so no host is needed and most cases are table
 * rows around a limit.
 */
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.Tests.Rendering;

public class GlowPlanTests
{
    /// <summary>
    /// A null emission leaves the property unset, which differs from setting it to black.
    /// </summary>
    private static Material With(Color? emission)
    {
        var m = new Material();
        if (emission is { } e) m.SetColor(GlowPlan.EmissionColor, e);
        return m;
    }

    /// <summary>
    /// One bright channel is enough to glow, while NaN and a very faint 1/1024 do not count.
    /// </summary>
    public static TheoryData<Color?, bool> Emissions => new()
    {
        { null, false },
        { new Color(0, 0, 0, 1), false },
        { new Color(1, 1, 1, 1), true },
        { new Color(0, 0.5f, 0, 1), true },
        // Transparent emission adds nothing.
        { new Color(1, 1, 1, 0), false },
        { new Color(float.NaN, 0, 0, 1), false },
        { new Color(1f / 1024, 1f / 1024, 1f / 1024, 1), false },
    };

    [Theory]
    [MemberData(nameof(Emissions))]
    public void A_material_glows_only_with_a_visible_emission(Color? emission, bool glows)
    {
        Assert.Equal(glows, GlowPlan.IsEmissive(With(emission)));
    }

    [Fact]
    public void No_material_does_not_glow() => Assert.False(GlowPlan.IsEmissive(null));

    [Fact]
    public void Emission_is_clamped_and_premultiplied_by_alpha()
    {
        // Clamping comes before the multiplication: red 4 becomes 1, then 0.5. Multiplying first
        // would give 2 and clamp to 1.
        var e = GlowPlan.Emission(With(new Color(4f, 0.5f, -1f, 0.5f)));
        Assert.Equal(0.5f, e.r, 4);
        Assert.Equal(0.25f, e.g, 4);
        Assert.Equal(0f, e.b, 4);
    }

    [Theory]
    [InlineData(PostEffect.Glow, true, 1.4f, 3, true)]
    [InlineData(PostEffect.Glow, true, 1.4f, 0, false)]  // nothing emissive in view: the pass costs nothing
    [InlineData(PostEffect.Glow, false, 1.4f, 3, false)] // switched off
    [InlineData(PostEffect.Glow, true, 0f, 3, false)]
    [InlineData(PostEffect.Glow, true, float.NaN, 3, false)]
    [InlineData(PostEffect.Fxaa, true, 1.4f, 3, false)]
    public void The_pass_runs_only_when_on_bright_and_something_glows(string name, bool enabled, float intensity, int emissive, bool runs)
    {
        var effect = new PostEffect(name) { Enabled = enabled, Intensity = intensity };
        Assert.Equal(runs, GlowPlan.Runs(effect, emissive));
    }

    /// <summary>
    /// Division by four rounds up, so 1281 gives 321, and neither side drops below 1 even for an
    /// empty window.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 320, 200)]
    [InlineData(1281, 801, 321, 201)]
    [InlineData(2, 1, 1, 1)]
    [InlineData(0, 0, 1, 1)]
    public void The_glow_pictures_are_a_quarter_of_the_window(int w, int h, int mw, int mh)
    {
        Assert.Equal((mw, mh), GlowPlan.MaskSize(w, h));
    }

    /// <summary>
    /// At this height the radius is twice the scattering, kept between 0.5 and a sixth of the
    /// height. Zero, negative and infinite input give 0 and skip those limits.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 200, 9f)]
    [InlineData(1f, 200, 2f)]
    [InlineData(0f, 200, 0f)]
    [InlineData(-3f, 200, 0f)]
    [InlineData(float.PositiveInfinity, 200, 0f)]
    [InlineData(0.01f, 200, 0.5f)]      // never thinner than half a pixel
    [InlineData(100f, 200, 200f / 6f)]  // never so wide the taps separate
    public void Scattering_sets_the_blur_radius(float scattering, int maskHeight, float radius)
    {
        Assert.Equal(radius, GlowPlan.BlurRadius(scattering, maskHeight), 3);
    }
}

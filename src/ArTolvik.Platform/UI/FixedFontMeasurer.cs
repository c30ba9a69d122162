namespace ArTolvik.Platform.UI;

/// <summary>
/// Metrics without a font: every character is <see cref="AdvanceFactor"/> times the font size wide.
/// Headless runs use it so layouts are predictable.
/// </summary>
public sealed class FixedFontMeasurer : IFontMeasurer
{
    public static readonly FixedFontMeasurer Instance = new();

    public float AdvanceFactor { get; init; } = 0.5f;

    public float LineHeightFactor { get; init; } = 1.2f;

    public float MeasureWidth(string text, float fontSize, FontStyle style) => text.Length * fontSize * AdvanceFactor;

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}

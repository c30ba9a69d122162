namespace ArTolvik.Platform.UI;

/// <summary>Text metrics of the font the backend draws with.</summary>
public interface IFontMeasurer
{
    /// <summary>Advance width of a single line of text.</summary>
    float MeasureWidth(string text, float fontSize, FontStyle style);

    /// <summary>Distance between the tops of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);
}

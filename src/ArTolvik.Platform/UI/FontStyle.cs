/*
 * Names the two weights passed to IFontMeasurer.MeasureWidth; FixedFontMeasurer gives both the
 * same width.
 */
namespace ArTolvik.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
}

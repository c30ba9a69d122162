/*
 * Selects the drawing path in Image.Paint; Sliced uses the plain sprite path when the border is
 * zero.
 */
namespace ArTolvik.Platform.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

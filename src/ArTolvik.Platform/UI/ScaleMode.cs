/*
 * Selects between a constant pixel size and scaling with the screen.
 */
namespace ArTolvik.Platform.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/*
 * Picks one of two image colours from a boolean on each ToggleColor call; until the first call the
 * image keeps the colour it had.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Tints an image by a toggle's value.</summary>
public class ColorToggle : Component
{
    public Image? toggleImage;
    public Color colorOff = Color.Gray;
    public Color colorOn = Color.White;

    protected override bool WantsFrameCallbacks => false;

    public void ToggleColor(bool toggleValue)
    {
        if (toggleImage is not null) toggleImage.Color = toggleValue ? colorOn : colorOff;
    }
}

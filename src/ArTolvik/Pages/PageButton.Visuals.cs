/*
 * Implements the repaint that Select and Deselect ask for, giving the background one pair of
 * colours and the label and icon another.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Pages;

public partial class PageButton
{
    public Image? buttonBackgroundImage;
    public Text? buttonLabel;
    public Image? buttonImage;
    public Color labelColorSelected = new(0.36f, 0.42f, 1f);
    public Color labelColorNotSelected = new(0.42f, 0.44f, 0.54f);

    partial void ApplySelection(bool selected)
    {
        // Each graphic is optional: an unassigned one is skipped and the others are still
        // coloured.
        if (buttonBackgroundImage is not null) buttonBackgroundImage.Color = selected ? backgroundColorSelected : backgroundColorNotSelected;
        if (buttonLabel is not null) buttonLabel.Color = selected ? labelColorSelected : labelColorNotSelected;
        if (buttonImage is not null) buttonImage.Color = selected ? labelColorSelected : labelColorNotSelected;
    }
}

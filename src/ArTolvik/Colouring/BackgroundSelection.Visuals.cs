/*
 * Shows the browsed picture in a RawImage by supplying the body of ShowSelected; null empties the
 * image.
 */
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Colouring;

public partial class BackgroundSelection
{
    /// <summary>Shows the picture being browsed.</summary>
    public RawImage? selectedBackground;

    partial void ShowSelected(Texture2D? tex)
    {
        if (selectedBackground is not null) selectedBackground.Texture = tex;
    }
}

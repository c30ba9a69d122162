using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Lets a layout element prefer the height its rectangle has.</summary>
public class LayoutElementShenanigan : Component
{
    public RectTransform? rectTransform;
    public LayoutElement? layoutElement;

    protected override void Update()
    {
        if (rectTransform is null || layoutElement is null) return;
        layoutElement.PreferredHeight = rectTransform.SizeDelta.Y;
    }
}

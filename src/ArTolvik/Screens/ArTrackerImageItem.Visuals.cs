/*
 * Shows a tracker entry's page picture as a tappable thumbnail, reusing components already on the
 * object.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

public partial class ArTrackerImageItem
{
    partial void ShowTexture(Texture2D? texture)
    {
        if (Transform is not RectTransform) return;
        var picture = GetComponent<RawImage>() ?? GameObject.AddComponent<RawImage>();
        picture.Texture = texture;
        picture.CornerRadius = 8;
        var height = Math.Min(minHeight, 120);
        // Scaling the width by the same factor keeps the proportions: 200 by 160 becomes 150 by
        // 120.
        UiFactory.Size(picture, minHeight > 0 ? minWidth * height / minHeight : height, height);
        if (GetComponent<Button>() is null) GameObject.AddComponent<Button>().OnClick.AddListener(OnTrackerImageClicked);
    }
}

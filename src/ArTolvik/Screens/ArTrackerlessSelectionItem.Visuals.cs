/*
 * Builds a list entry's picture, button and caption on first call, then recolours its frame as the
 * selection changes. ShowIcon runs from Setup and creates the frame; ShowSelected only has
 * something to paint once that frame exists.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

public partial class ArTrackerlessSelectionItem
{
    private Image? frame;

    partial void ShowIcon(Texture2D? icon)
    {
        // A frame that is already set marks the entry as built, so a repeated Setup adds no second
        // button or click listener.
        if (Transform is not RectTransform rect || frame is not null) return;
        frame = GameObject.AddComponent<Image>();
        frame.CornerRadius = 14;
        UiFactory.Size(frame, 120, 120);
        GameObject.AddComponent<Button>().OnClick.AddListener(OnClicked);
        var picture = UiFactory.CreateRect("Icon", rect).GameObject.AddComponent<RawImage>();
        picture.RectTransform.Stretch(10, 30, 10, 10);
        picture.Texture = icon;
        picture.RaycastTarget = false;
        var name = Handler?.itemId ?? string.Empty;
        // "Chair_Prefab" is captioned "Chair"; a name without the marker, or one starting with it,
        // is shown whole.
        int at = name.IndexOf("_Prefab", StringComparison.Ordinal);
        var label = UiFactory.CreateText("Name", rect, at > 0 ? name[..at] : name, 14, ArBottomBarLayout.Ink, TextAnchor.MiddleCenter);
        label.RectTransform.AnchorMin = new System.Numerics.Vector2(0, 0);
        label.RectTransform.AnchorMax = new System.Numerics.Vector2(1, 0);
        label.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 0);
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(0, 26);
        // A selection made before the frame existed painted nothing, so the current state is
        // painted now.
        ShowSelected(IsSelected);
    }

    partial void ShowSelected(bool selected)
    {
        if (frame is not null) frame.Color = selected ? ArBottomBarLayout.Accent : ArBottomBarLayout.Chip;
    }
}

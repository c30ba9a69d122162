using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Pages;

/// <summary>
/// The page's look: a stretched rectangle in the page root whose content object is its layer, shown
/// or hidden, with a group for touches.
/// </summary>
public partial class Page
{
    public RectTransform? pageRect;
    public GameObject? pageCanvas;
    public CanvasGroup? pageCanvasGroup;

    partial void ApplyOffsets()
    {
        if (pageRect is null) return;
        pageRect.OffsetMax = new Vector2(pageRect.OffsetMax.X, currentTopOffset);
        pageRect.OffsetMin = new Vector2(pageRect.OffsetMin.X, currentBottomOffset);
    }

    partial void ApplyPosition(Vector2 position)
    {
        if (pageRect is not null) pageRect.AnchoredPosition = position;
    }

    partial void ApplyInteractionMode(PageInteractionMode mode)
    {
        pageCanvas?.SetActive(mode != PageInteractionMode.Disabled);
        if (pageCanvasGroup is null) return;
        pageCanvasGroup.Interactable = mode == PageInteractionMode.Interactable;
        pageCanvasGroup.BlocksRaycasts = mode == PageInteractionMode.Interactable;
    }
}

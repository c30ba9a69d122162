/*
 * Carries the curtain's state over to the UI objects: SetHeight leads to ApplyHeight on each step
 * of a motion, and ApplyLayer follows when closing starts or opening ends. Update feeds the
 * measured height back as the closed height.
 */
using System.Numerics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Pages;

/// <summary>The curtain hangs from the top of the screen and grows downwards.</summary>
public partial class PageCurtain
{
    public Canvas? curtainCanvas;
    public CanvasGroup? curtainCanvasGroup;
    public RectTransform? thisRectTransform;
    public RectTransform? curtainTransform;
    public Text? loadingText;

    protected override void Update()
    {
        if (thisRectTransform is not null) fullHeight = thisRectTransform.Rect.Height;
    }

    partial void ApplyHeight(float height)
    {
        if (curtainTransform is not null) curtainTransform.SizeDelta = new Vector2(curtainTransform.SizeDelta.X, height);
        if (loadingText is not null)
        {
            loadingText.Value = LoadingText;
            // The text fades with the curtain: at 320 of 1280 its alpha is 0.25. A full height of
            // zero gives 0 and avoids the division.
            loadingText.Color = loadingText.Color with { a = fullHeight > 0 ? Math.Clamp(height / fullHeight, 0, 1) : 0 };
        }
    }

    partial void ApplyLayer()
    {
        if (curtainCanvas is not null) curtainCanvas.Enabled = LayerEnabled;
        if (curtainCanvasGroup is not null)
        {
            curtainCanvasGroup.Interactable = Interactable;
            curtainCanvasGroup.BlocksRaycasts = Interactable;
        }
    }
}

/*
 * Derives a layout element's minimum height from the measured width, once, a frame after Start;
 * later width changes need another call to Fit.
 */
using System.Collections;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Gives a layout element a minimum height in proportion to its width.</summary>
public class ContentFitter : Component
{
    public float ratio = 1;
    public LayoutElement? layoutElement;
    public RectTransform? rectTransform;

    protected override void Start() => StartRoutine(FitNextFrame());

    private IEnumerator FitNextFrame()
    {
        yield return null;
        Fit();
    }

    public void Fit()
    {
        rectTransform ??= Transform as RectTransform;
        if (rectTransform is null || layoutElement is null || !float.IsFinite(ratio)) return;
        // Width 300 with ratio 0.5 gives 150; a negative ratio gives 0.
        layoutElement.MinHeight = Math.Max(0, rectTransform.Rect.Width * ratio);
    }
}

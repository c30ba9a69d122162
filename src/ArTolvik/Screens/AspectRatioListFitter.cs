/*
 * Sets a list's height or width from its other side and its number of children. It runs once, a
 * frame after Start, so later changes in size or children need another call to Fit.
 */
using System.Collections;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Sizes a list to its children: each child takes the other side times <see cref="ratio"/>.</summary>
public class AspectRatioListFitter : Component
{
    public FitAxis fitOnAxis = FitAxis.Vertical;
    public float ratio = 1;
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
        if (rectTransform is null || !float.IsFinite(ratio) || ratio < 0) return;
        var size = rectTransform.Rect;
        var n = rectTransform.ChildCount;
        // Axis 1 is the height: width 200, ratio 0.5 and 3 children give 300, and no children give
        // 0.
        if (fitOnAxis == FitAxis.Vertical) rectTransform.SetSizeWithCurrentAnchors(1, size.Width * ratio * n);
        else rectTransform.SetSizeWithCurrentAnchors(0, size.Height * ratio * n);
    }
}

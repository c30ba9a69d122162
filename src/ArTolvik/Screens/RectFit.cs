using System.Collections;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Fits a game or drawing panel between the app's top and bottom bars, on a scaler like the main one.</summary>
public class RectFit : Component
{
    public CanvasScaler? scaler;
    public RectTransform? rect;

    protected override void Start() => StartRoutine(FitNextFrame());

    private IEnumerator FitNextFrame()
    {
        yield return null;
        if (ArUiTools.Instance is not { } tools) yield break;
        if (scaler is not null) tools.ScaleCanvas(scaler);
        if (rect is not null) tools.FitRectTransformInDrawableArea(rect);
    }
}

using System.Numerics;
using ArTolvik.App;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

public partial class ArUiTools
{
    public MainAppHandler? mainAppHandler;
    public RectTransform? arUiContentPanel;
    public Canvas? mainCanvas;
    public CanvasScaler? mainScaler;
    public InputField? searchBar;
    public RectTransform? topBarRectTransform;
    public RectTransform? searchBarRectTransform;
    public RectTransform? bottomBarRectTransform;

    public void ScaleCanvas(CanvasScaler scaler)
    {
        if (mainScaler is not null) CopyScaler(mainScaler, scaler);
    }

    public static void CopyScaler(CanvasScaler from, CanvasScaler to)
    {
        to.UiScaleMode = from.UiScaleMode;
        to.ReferenceResolution = from.ReferenceResolution;
        to.MatchWidthOrHeight = from.MatchWidthOrHeight;
        to.ScaleFactor = from.ScaleFactor;
    }

    /// <summary>The distances from the top of the main layer to the lower edge of the upper bar, and from its bottom to the upper edge of the bottom bar.</summary>
    public void GetArDrawableBottomTopBounds(out float topOffset, out float bottomOffset)
    {
        topOffset = 0;
        bottomOffset = 0;
        var layer = mainCanvas?.RectTransform;
        if (layer is null) return;
        var layerRect = layer.WorldRect;
        var half = layerRect.Height * 0.5f;
        var centreY = layerRect.Y + half;
        var upper = searchBar is { Enabled: true, GameObject.ActiveInHierarchy: true } ? searchBarRectTransform : topBarRectTransform;
        if (upper is not null) topOffset = half - (upper.WorldRect.Y - centreY);
        if (bottomBarRectTransform is not null)
        {
            // In a wide window the tabs stand in a side rail: the screen keeps a bottom bar's height free below.
            var bar = bottomBarRectTransform.WorldRect;
            bottomOffset = bar.Height > layerRect.Height * 0.5f ? UiTheme.BottomBarHeight : half + (bar.YMax - centreY);
        }
    }

    public void FitRectTransformInDrawableArea(RectTransform rectTransform)
    {
        GetArDrawableBottomTopBounds(out var top, out var bottom);
        rectTransform.OffsetMax = new Vector2(0, -top);
        rectTransform.OffsetMin = new Vector2(0, bottom);
    }
}

namespace ArTolvik.Platform.UI;

/// <summary>
/// Runs the layout of a UI tree: content size fitters from the leaves up (their size depends on their
/// content), then layout groups from the root down (children take the space their parent was given).
/// </summary>
public static class UiLayout
{
    public static void Run(RectTransform root, IFontMeasurer fonts)
    {
        LayoutUtility.BeginPass(true);
        try
        {
            FitUp(root, fonts);
            LayoutUtility.BeginPass(true);
            ArrangeDown(root, fonts);
        }
        finally
        {
            LayoutUtility.BeginPass(false);
        }
    }

    private static void FitUp(Transform t, IFontMeasurer fonts)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.Children) FitUp(c, fonts);
        if (t is RectTransform rt && rt.GetComponent<ContentSizeFitter>() is { Enabled: true } f) f.Apply(fonts);
    }

    private static void ArrangeDown(Transform t, IFontMeasurer fonts)
    {
        if (!t.GameObject.ActiveSelf) return;
        if (t.GetComponent<LayoutGroup>() is { Enabled: true } g) g.Arrange(fonts);
        foreach (var c in t.Children) ArrangeDown(c, fonts);
    }
}

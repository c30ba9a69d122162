namespace ArTolvik.Platform.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    protected internal override bool WantsFrameCallbacks => false;

    internal void Apply(IFontMeasurer fonts)
    {
        var rt = (RectTransform)Transform;
        Fit(rt, 0, HorizontalFit, fonts);
        Fit(rt, 1, VerticalFit, fonts);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode, IFontMeasurer fonts)
    {
        if (mode == FitMode.Unconstrained) return;
        var (min, pref, _) = LayoutUtility.Sizes(rt, axis, fonts);
        var size = mode == FitMode.MinSize ? min : pref;
        var current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        if (MathF.Abs(current - size) > 1e-3f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

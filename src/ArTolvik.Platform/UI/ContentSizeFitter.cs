/*
 * Resizes its own rectangle to the sizes LayoutUtility reports, one axis at a time, when Apply is
 * called with a font measurer. Changing a mode, enabling or disabling invalidates the rect layout
 * so that sizes are worked out again.
 */
namespace ArTolvik.Platform.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content.</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode horizontal = FitMode.Unconstrained;
    private FitMode vertical = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => horizontal; set { horizontal = value; RectTransform.Invalidate(); } }

    public FitMode VerticalFit { get => vertical; set { vertical = value; RectTransform.Invalidate(); } }

    protected internal override bool WantsFrameCallbacks => false;

    protected internal override void OnEnable() => RectTransform.Invalidate();

    protected internal override void OnDisable() => RectTransform.Invalidate();

    internal void Apply(IFontMeasurer fonts)
    {
        var rt = (RectTransform)Transform;
        // Width goes first, since the height of wrapped text depends on it.
        Fit(rt, 0, HorizontalFit, fonts);
        Fit(rt, 1, VerticalFit, fonts);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode, IFontMeasurer fonts)
    {
        if (mode == FitMode.Unconstrained) return;
        var (min, pref, _) = LayoutUtility.Sizes(rt, axis, fonts);
        var size = mode == FitMode.MinSize ? min : pref;
        var current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        // Differences up to 0.001 are left alone, so rounding noise does not cause another resize.
        if (MathF.Abs(current - size) > 1e-3f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

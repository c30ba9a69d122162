/*
 * Holds one object's size overrides, which LayoutUtility reads through Min, Preferred and Flexible
 * when it works out sizes. Setting a property, enabling or disabling calls
 * RectTransform.Invalidate, so layouts that used the old values get marked dirty. A disabled
 * element keeps its values, but LayoutUtility skips them.
 */
namespace ArTolvik.Platform.UI;

/// <summary>Overrides the sizes a layout group reads from an object; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Zero is a real override, since LayoutUtility tests for &gt;= 0; that is why unset has to be
    /// negative.
    /// </summary>
    private float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    private bool ignoreLayout;

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; RectTransform.Invalidate(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; RectTransform.Invalidate(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; RectTransform.Invalidate(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; RectTransform.Invalidate(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; RectTransform.Invalidate(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; RectTransform.Invalidate(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; RectTransform.Invalidate(); } }

    protected internal override bool WantsFrameCallbacks => false;

    protected internal override void OnEnable() => RectTransform.Invalidate();

    protected internal override void OnDisable() => RectTransform.Invalidate();

    /// <summary>
    /// Axis 0 is horizontal; any other value reads the vertical size.
    /// </summary>
    internal float Min(int axis) => axis == 0 ? MinWidth : MinHeight;
    internal float Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    internal float Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}

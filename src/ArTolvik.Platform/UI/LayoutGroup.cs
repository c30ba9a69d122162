using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>Places the active children of its rectangle; they are anchored to its top-left corner.</summary>
public abstract class LayoutGroup : Component
{
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => padding; set { padding = value; Changed(); } }

    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; Changed(); } }

    protected internal override bool WantsFrameCallbacks => false;

    protected internal override void OnEnable() => UI.RectTransform.Invalidate();

    protected internal override void OnDisable() => UI.RectTransform.Invalidate();

    /// <summary>Marks layouts dirty after a setting changed.</summary>
    protected static void Changed() => UI.RectTransform.Invalidate();

    public RectTransform RectTransform => (RectTransform)Transform;

    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in Transform.Children)
            if (c is RectTransform rt && !LayoutUtility.Ignored(rt)) list.Add(rt);
        return list;
    }

    /// <summary>Minimum and preferred size of the group along an axis.</summary>
    public abstract (float Min, float Pref) Measure(int axis, IFontMeasurer fonts);

    /// <summary>Positions and sizes the children inside the current rectangle.</summary>
    public abstract void Arrange(IFontMeasurer fonts);

    /// <summary>0, 0.5 or 1: where leftover space goes along an axis (y counts from the top).</summary>
    protected float AlignmentFraction(int axis)
    {
        var a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Puts a child at an offset from the top-left corner along one axis, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            SetIfChanged(child, new Vector2(0, child.AnchorMin.Y), new Vector2(0, child.AnchorMax.Y), axis,
                pos + size * child.Pivot.X, size);
        }
        else
        {
            SetIfChanged(child, new Vector2(child.AnchorMin.X, 1), new Vector2(child.AnchorMax.X, 1), axis,
                -(pos + size * (1 - child.Pivot.Y)), size);
        }
    }

    private static void SetIfChanged(RectTransform child, Vector2 aMin, Vector2 aMax, int axis, float anchored, float size)
    {
        if (child.AnchorMin != aMin) child.AnchorMin = aMin;
        if (child.AnchorMax != aMax) child.AnchorMax = aMax;
        var ap = child.AnchoredPosition;
        var sd = child.SizeDelta;
        var newAp = axis == 0 ? new Vector2(anchored, ap.Y) : new Vector2(ap.X, anchored);
        var newSd = axis == 0 ? new Vector2(size, sd.Y) : new Vector2(sd.X, size);
        if (MathF.Abs(newAp.X - ap.X) > 1e-4f || MathF.Abs(newAp.Y - ap.Y) > 1e-4f) child.AnchoredPosition = newAp;
        if (MathF.Abs(newSd.X - sd.X) > 1e-4f || MathF.Abs(newSd.Y - sd.Y) > 1e-4f) child.SizeDelta = newSd;
    }

    protected static float CurrentSize(RectTransform rt, int axis) => axis == 0 ? rt.Rect.Width : rt.Rect.Height;
}

/*
 * Computes sizes and positions for children laid out in a line along MainAxis. Measure combines
 * the sizes ChildSizes gives into the group's own minimum and preferred size. Arrange then splits
 * the real rectangle: ArrangeMain shares out the length among all children, and ArrangeCross fits
 * each child separately in the other direction. Both passes use ChildSizes, so measuring and
 * arranging follow the same control and expand settings.
 */
namespace ArTolvik.Platform.UI;

/// <summary>A row or a column of children with spacing, optional size control and expansion.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Must be 0 (width) or 1 (height), since the cross axis is computed as 1 - MainAxis.
    /// </summary>
    protected abstract int MainAxis { get; }

    private float spacing;
    private bool controlWidth = true, controlHeight = true, expandWidth, expandHeight;

    public float Spacing { get => spacing; set { spacing = value; Changed(); } }

    public bool ChildControlWidth { get => controlWidth; set { controlWidth = value; Changed(); } }
    public bool ChildControlHeight { get => controlHeight; set { controlHeight = value; Changed(); } }
    public bool ChildForceExpandWidth { get => expandWidth; set { expandWidth = value; Changed(); } }
    public bool ChildForceExpandHeight { get => expandHeight; set { expandHeight = value; Changed(); } }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// A child whose axis is not controlled reports its current size as both minimum and preferred
    /// with no flex, so the sharing below cannot resize it. Expansion raises flex to at least 1 and
    /// keeps a larger value.
    /// </summary>
    private (float Min, float Pref, float Flex) ChildSizes(RectTransform c, int axis, IFontMeasurer fonts)
    {
        if (!Controls(axis))
        {
            var s = CurrentSize(c, axis);
            return (s, s, 0);
        }
        var (min, pref, flex) = LayoutUtility.Sizes(c, axis, fonts);
        if (Expands(axis)) flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    public override (float Min, float Pref) Measure(int axis, IFontMeasurer fonts)
    {
        var children = LayoutChildren();
        float min = 0, pref = 0;
        foreach (var c in children)
        {
            var (cm, cp, _) = ChildSizes(c, axis, fonts);
            // Lengths add up along the main axis; across it the largest child decides.
            if (axis == MainAxis) { min += cm; pref += cp; }
            else { min = MathF.Max(min, cm); pref = MathF.Max(pref, cp); }
        }
        if (axis == MainAxis && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            pref += Spacing * (children.Count - 1);
        }
        var pad = Padding.Total(axis);
        return (min + pad, pref + pad);
    }

    public override void Arrange(IFontMeasurer fonts)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var rect = RectTransform.Rect;
        ArrangeMain(children, fonts, MainAxis == 0 ? rect.Width : rect.Height);
        ArrangeCross(children, fonts, MainAxis == 0 ? rect.Height : rect.Width);
    }

    private void ArrangeMain(List<RectTransform> children, IFontMeasurer fonts, float size)
    {
        var axis = MainAxis;
        var available = size - Padding.Total(axis) - Spacing * (children.Count - 1);
        var sizes = new (float Min, float Pref, float Flex)[children.Count];
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSizes(children[i], axis, fonts);
            sumMin += sizes[i].Min;
            sumPref += sizes[i].Pref;
            sumFlex += sizes[i].Flex;
        }
        var result = new float[children.Count];
        float extraPerSlot = 0;
        if (available >= sumPref)
        {
            var extra = available - sumPref;
            // Spare length is shared by flex: with 300 available, two children preferring 100 and
            // flex 1 and 3 get 125 and 175.
            for (var i = 0; i < children.Count; i++)
                result[i] = sizes[i].Pref + (sumFlex > 0 ? extra * sizes[i].Flex / sumFlex : 0);
            // Children that cannot be resized get wider slots instead: 60 spare over three
            // children adds 20 to each slot.
            if (sumFlex <= 0 && !Controls(axis) && Expands(axis)) extraPerSlot = extra / children.Count;
        }
        else
        {
            // Too little room blends every child from preferred towards minimum by the same
            // fraction. Two children of minimum 50 and preferred 100 in 150 give t = 0.5, so 75
            // each. Below the summed minimum t stays 0 and the children overflow; equal sums skip
            // the division by zero.
            var t = sumPref > sumMin ? Math.Clamp((available - sumMin) / (sumPref - sumMin), 0f, 1f) : 0f;
            for (var i = 0; i < children.Count; i++)
                result[i] = sizes[i].Min + (sizes[i].Pref - sizes[i].Min) * t;
        }
        var used = result.Sum() + Spacing * (children.Count - 1) + extraPerSlot * children.Count;
        var pos = Padding.Start(axis);
        var leftover = size - Padding.Total(axis) - used;
        // Space is left here if neither flex nor wider slots consumed it; alignment then shifts
        // the whole line.
        if (leftover > 0) pos += leftover * AlignmentFraction(axis);
        for (var i = 0; i < children.Count; i++)
        {
            var inSlot = extraPerSlot * AlignmentFraction(axis);
            SetChildAlongAxis(children[i], axis, pos + inSlot, result[i]);
            pos += result[i] + Spacing + extraPerSlot;
        }
    }

    private void ArrangeCross(List<RectTransform> children, IFontMeasurer fonts, float size)
    {
        var axis = 1 - MainAxis;
        var inner = size - Padding.Total(axis);
        foreach (var c in children)
        {
            var (min, pref, flex) = ChildSizes(c, axis, fonts);
            // A flexing child fills the inner size but never drops below its minimum; others stop
            // at preferred, so inner 80 with minimum 20 and preferred 50 gives 50. The inner Max
            // is needed because Math.Clamp throws when its upper bound is below the lower one.
            var childSize = Controls(axis)
                ? (flex > 0 ? MathF.Max(min, inner) : Math.Clamp(inner, min, MathF.Max(min, pref)))
                : CurrentSize(c, axis);
            var offset = Padding.Start(axis) + (inner - childSize) * AlignmentFraction(axis);
            SetChildAlongAxis(c, axis, offset, childSize);
        }
    }
}

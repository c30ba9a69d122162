using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// Cards in as many columns as fit the width (each at least <see cref="MinCellWidth"/> wide), rows as
/// tall as their tallest card; children marked <see cref="GridFullRow"/> (a list's header) take a line
/// of their own. In a narrow column this is a plain vertical list, so one layout serves every window.
/// </summary>
public sealed class ResponsiveCardGrid : LayoutGroup
{
    private float minCellWidth = 320;
    private float spacing = 12;
    private int maxColumns = 6;

    public float MinCellWidth { get => minCellWidth; set { if (value != minCellWidth) { minCellWidth = value; Changed(); } } }

    public float Spacing { get => spacing; set { if (value != spacing) { spacing = value; Changed(); } } }

    public int MaxColumns { get => maxColumns; set { if (value != maxColumns) { maxColumns = value; Changed(); } } }

    /// <summary>Columns at the current width.</summary>
    public int Columns => ColumnsFor(RectTransform.Rect.Width);

    private int ColumnsFor(float width) =>
        Math.Clamp((int)MathF.Floor((width - Padding.Horizontal + spacing + 0.001f) / (minCellWidth + spacing)), 1, Math.Max(1, maxColumns));

    public override (float Min, float Pref) Measure(int axis, IFontMeasurer fonts)
    {
        if (axis == 0) return (minCellWidth + Padding.Horizontal, minCellWidth + Padding.Horizontal);
        var h = Walk(fonts, RectTransform.Rect.Width, place: false);
        return (h, h);
    }

    public override void Arrange(IFontMeasurer fonts) => Walk(fonts, RectTransform.Rect.Width, place: true);

    /// <summary>Lays the children out line by line; returns the height they need.</summary>
    private float Walk(IFontMeasurer fonts, float width, bool place)
    {
        var children = LayoutChildren();
        var cols = ColumnsFor(width);
        var inner = Math.Max(0, width - Padding.Horizontal);
        var cell = cols == 1 ? inner : (inner - (cols - 1) * spacing) / cols;
        var y = (float)Padding.Top;
        var line = new List<RectTransform>();
        var first = true;

        void FlushLine()
        {
            if (line.Count == 0) return;
            if (!first) y += spacing;
            first = false;
            var h = 0f;
            foreach (var c in line) h = MathF.Max(h, LayoutUtility.GetPreferredSize(c, 1, fonts));
            if (place)
                for (var i = 0; i < line.Count; i++)
                {
                    SetChildAlongAxis(line[i], 0, Padding.Left + i * (cell + spacing), cell);
                    SetChildAlongAxis(line[i], 1, y, h);
                }
            y += h;
            line.Clear();
        }

        foreach (var child in children)
        {
            if (child.GameObject.GetComponent<GridFullRow>() is not null)
            {
                FlushLine();
                if (!first) y += spacing;
                first = false;
                var h = LayoutUtility.GetPreferredSize(child, 1, fonts);
                if (place)
                {
                    SetChildAlongAxis(child, 0, Padding.Left, inner);
                    SetChildAlongAxis(child, 1, y, h);
                }
                y += h;
                continue;
            }
            line.Add(child);
            if (line.Count == cols) FlushLine();
        }
        FlushLine();
        return y + Padding.Bottom;
    }
}

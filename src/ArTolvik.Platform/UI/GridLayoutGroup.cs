/*
 * Places children in equal cells: Measure reports the size the grid needs and Arrange positions
 * each child. Both take the column count from Columns, then divide the child count by it, rounding
 * up, to get the rows. The height therefore depends on the current width of the rectangle, so the
 * width must be settled before axis 1 is measured.
 */
using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>Cells of one size, filled row by row from the top-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridConstraint constraint = GridConstraint.Flexible;
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { if (value != cellSize) { cellSize = value; Changed(); } } }

    public Vector2 Spacing { get => spacing; set { if (value != spacing) { spacing = value; Changed(); } } }

    public GridConstraint Constraint { get => constraint; set { constraint = value; Changed(); } }

    public int ConstraintCount { get => constraintCount; set { constraintCount = value; Changed(); } }

    /// <summary>
    /// Flexible mode adds one spacing to the inner width because n cells have just n - 1 gaps: 320
    /// wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding error
    /// from losing a column that fits exactly. With a fixed row count, 7 children in 2 rows need 4
    /// columns. The result is at least 1, so callers can divide by it.
    /// </summary>
    private int Columns(int count, float width)
    {
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount))),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
    }

    public override (float Min, float Pref) Measure(int axis, IFontMeasurer fonts)
    {
        var n = LayoutChildren().Count;
        if (axis == 0)
        {
            // A flexible grid prefers a near-square shape, so 10 children ask for 4 columns, and
            // it can shrink to one. The fixed modes ignore width, hence the 0.
            var prefCols = Constraint == GridConstraint.Flexible ? (int)Math.Ceiling(Math.Sqrt(n)) : Columns(n, 0);
            var minCols = Constraint == GridConstraint.Flexible ? 1 : prefCols;
            return (Span(minCols, CellSize.X, Spacing.X) + Padding.Horizontal, Span(prefCols, CellSize.X, Spacing.X) + Padding.Horizontal);
        }
        var cols = Columns(n, RectTransform.Rect.Width);
        var rows = (int)Math.Ceiling(n / (double)cols);
        var h = Span(rows, CellSize.Y, Spacing.Y) + Padding.Vertical;
        return (h, h);
    }

    /// <summary>
    /// Three cells of 100 with spacing 10 span 320; a count of zero must return 0, or the gap term
    /// would turn negative.
    /// </summary>
    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;

    public override void Arrange(IFontMeasurer fonts)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var rect = RectTransform.Rect;
        // Capping at the child count makes the block as wide as its real cells, so two children
        // with room for five columns are still aligned as a pair.
        var cols = Math.Min(Columns(children.Count, rect.Width), children.Count);
        var rows = (int)Math.Ceiling(children.Count / (double)cols);
        var blockW = Span(cols, CellSize.X, Spacing.X);
        var blockH = Span(rows, CellSize.Y, Spacing.Y);
        var x0 = Padding.Left + (rect.Width - Padding.Horizontal - blockW) * AlignmentFraction(0);
        var y0 = Padding.Top + (rect.Height - Padding.Vertical - blockH) * AlignmentFraction(1);
        for (var i = 0; i < children.Count; i++)
        {
            // With 3 columns, child 5 lands in column 2 of row 1.
            var col = i % cols;
            var row = i / cols;
            SetChildAlongAxis(children[i], 0, x0 + col * (CellSize.X + Spacing.X), CellSize.X);
            SetChildAlongAxis(children[i], 1, y0 + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}

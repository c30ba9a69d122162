/*
 * Selects how GridLayoutGroup finds its column count: from the available width, or from a fixed
 * number of columns or rows.
 */
namespace ArTolvik.Platform.UI;

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

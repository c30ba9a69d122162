/*
 * Checks each TrisGame of a slot from the outside in: the number of rows, the number of cells in a
 * row, then the component, collider, tag and looks of each cell. A wrong count is reported but
 * does not stop the rows and cells that do exist from being checked.
 */
using System.Text.Json.Nodes;
using static ArTolvik.Content.Lint.SlotFields;

namespace ArTolvik.Content.Lint;

/// <summary>What the Tris game needs of its content: three rows of three cells, each cell a tappable cell with its three looks.</summary>
public sealed class TrisLint : ILintRule
{
    public string Game => "Tris";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        // Set inside the loop, so the slot's components are enumerated just once and an absent
        // game is still noticed at the end.
        var any = false;
        foreach (var (path, game) in slot.Components("TrisGame"))
        {
            any = true;
            var rows = List(game, "trisRows");
            if (rows.Count != 3) yield return slot.Problem(path, "trisRows", $"{rows.Count} rows; the grid needs 3");
            for (var r = 0; r < rows.Count; r++)
            {
                // A malformed row becomes an empty array, so it is reported as "0 cells" instead
                // of throwing.
                var cells = rows[r] is JsonObject o && o["row"] is JsonArray a ? a : new JsonArray();
                if (cells.Count != 3) yield return slot.Problem(path, $"trisRows[{r}]", $"{cells.Count} cells; a row needs 3");
                foreach (var cellRef in cells)
                {
                    var cell = Resolve(slot.Handler, RefPath(cellRef));
                    var component = cell?.Components.FirstOrDefault(c => c.Type == "TrisCell");
                    // Covers both a reference that resolves to nothing and an object without the
                    // component; past this point cell cannot be null.
                    if (component is null)
                    {
                        yield return slot.Problem(path, $"trisRows[{r}]", "a cell is not a TrisCell");
                        continue;
                    }
                    // The suffix test accepts any collider type, such as BoxCollider.
                    if (!cell!.Components.Any(c => c.Type.EndsWith("Collider", StringComparison.Ordinal)) || cell.Tag != "TrisCell")
                        yield return slot.Problem(path, $"trisRows[{r}]", $"cell '{cell.Name}' cannot be tapped (needs a collider and the tag \"TrisCell\")");
                    foreach (var look in new[] { "baseImage", "xImage", "oImage" })
                        if (Resolve(slot.Handler, component.Fields.TryGetValue(look, out var v) ? RefPath(v) : null) is null)
                            yield return slot.Problem(path, $"trisRows[{r}]", $"cell '{cell.Name}' lacks its {look}");
                }
            }
        }
        if (!any) yield return slot.Problem(slot.Game, "-", "the Tris slot holds no TrisGame");
    }
}

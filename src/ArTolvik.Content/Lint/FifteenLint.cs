/*
 * Walks the level table of each GiocoDelQuindiciManager under the slot and yields problems lazily,
 * as the caller enumerates them. Two values carry over from level to level: whether a fifteen-tile
 * level has been seen, and the previous level's shuffle length. For each level, BoardProblem
 * follows the matching board reference through the handler template and compares the board's size
 * with 4 or 3.
 */
using System.Text.Json.Nodes;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the fifteen puzzle needs of its content: a level table that grows harder in order (eight-tile
/// levels first, shuffles never shorter within a board, a positive time), and the board each level plays on.
/// </summary>
public sealed class FifteenLint : ILintRule
{
    public string Game => "Fifteen";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        foreach (var (path, manager) in slot.Components("GiocoDelQuindiciManager"))
        {
            if (manager.Fields.GetValueOrDefault("levels") is not JsonArray levels || levels.Count == 0)
            {
                yield return slot.Problem(path, "levels", "the level table is empty");
                continue;
            }
            bool sawFifteen = false;
            int lastMoves = -1;
            for (int i = 0; i < levels.Count; i++)
            {
                // An entry that is not an object reads as an eight-tile level with no time and no
                // moves, so it is reported through its time.
                var level = levels[i] as JsonObject;
                bool fifteen = level?["gameType"]?.GetValue<bool>() ?? false;
                double time = level?["time"]?.GetValue<double>() ?? 0;
                int moves = level?["scrambleMoves"]?.GetValue<int>() ?? 0;
                if (time <= 0) yield return slot.Problem(path, $"levels[{i}].time", "a level needs a positive time");
                if (moves < 0) yield return slot.Problem(path, $"levels[{i}].scrambleMoves", "a shuffle cannot have fewer than 0 moves");
                if (!fifteen && sawFifteen) yield return slot.Problem(path, $"levels[{i}].gameType", "an eight-tile level comes after a fifteen-tile level");
                // The first fifteen-tile level starts a new shuffle sequence: after eight-tile
                // shuffles of 10 and 20, a fifteen-tile shuffle of 5 passes, but a following 4 is
                // reported. This has to run before sawFifteen is updated below.
                if (fifteen && !sawFifteen) lastMoves = -1;
                if (moves < lastMoves) yield return slot.Problem(path, $"levels[{i}].scrambleMoves", $"the shuffle is shorter than the level before ({moves} < {lastMoves})");
                sawFifteen |= fifteen;
                lastMoves = moves;
                var boardField = fifteen ? "gameOfFifteen" : "gameOfEight";
                var problem = BoardProblem(slot, manager, boardField, fifteen ? 4 : 3);
                if (problem is not null) yield return slot.Problem(path, boardField, problem + $" (level {i + 1} plays on it)");
            }
        }
    }

    private static string? BoardProblem(LintSlot slot, TemplateComponent manager, string field, int size)
    {
        if (manager.Fields.GetValueOrDefault(field) is not JsonObject reference || reference["ref"]?.GetValue<string>() is not { } target)
            return "no board is set";
        var node = LintPaths.Find(slot.Handler, target);
        var board = node?.Components.FirstOrDefault(c => c.Type == "GiocoDelQuindici");
        if (board is null) return $"'{target}' is not a board";
        // A board without a size counts as 3 rows, which suits an eight-tile level but fails a
        // fifteen-tile one.
        int actual = board.Fields.GetValueOrDefault("size")?.GetValue<int>() ?? 3;
        return actual == size ? null : $"'{target}' has {actual} rows, not {size}";
    }
}

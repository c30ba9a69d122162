/*
 * Collects its problems in a list, in four passes over the slot: pieces, puzzle managers, levels
 * with their question pools, and bonus wheels. A slot without one of these component types gets no
 * problem from that pass, so a rule that needs the component present must test for it itself, as
 * PyramidLint does after calling Check here. The small readers at the end turn missing or wrongly
 * typed fields into false or null, which lets the passes report bad content instead of throwing on
 * it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the model puzzle needs of its content: every piece that is not a base attaches to something; flight speeds
/// and the level times are positive; the wheel's sectors cover 0 to 360 degrees without gaps or overlaps; every
/// question has its right answer and three wrong ones; and every level has questions for both of its pools.
/// </summary>
public sealed class ModelPuzzleLint : ILintRule
{
    public string Game => "ModelPuzzle";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var problems = new List<LintProblem>();
        // A piece whose isBase is missing or not a boolean counts as not a base, so it still needs
        // a connection.
        foreach (var type in new[] { "ModelPuzzlePiece", "PisaTowerPuzzlePiece" })
            foreach (var (path, piece) in slot.Components(type))
                if (!Bool(piece, "isBase") && TemplateRefs.List(piece, "connectedTo").Count == 0)
                    problems.Add(slot.Problem(path, "connectedTo", "a piece that is not a base must attach to at least one piece"));

        foreach (var (path, puzzle) in slot.Components("ModelPuzzleManager"))
        {
            // A missing or non-numeric speed gives null and is reported just like zero or a
            // negative one.
            foreach (var field in new[] { "positionSpeed", "rotationSpeed" })
                if (Number(puzzle, field) is not { } v || !(v > 0))
                    problems.Add(slot.Problem(path, field, "the flight speed must be a number above 0, or the pieces never arrive"));
            if (TemplateRefs.List(puzzle, "pieces").Count == 0) problems.Add(slot.Problem(path, "pieces", "the puzzle has no pieces"));
            // Only the presence of the field is tested here, not whether its reference leads to an
            // object.
            if (!puzzle.Fields.ContainsKey("basePiece")) problems.Add(slot.Problem(path, "basePiece", "the puzzle has no base piece"));
        }

        foreach (var (path, level) in slot.Components("ModelPuzzleLevel"))
        {
            if (Number(level, "maxTime") is not { } t || !(t > 0)) problems.Add(slot.Problem(path, "maxTime", "the level's time must be above 0"));
            foreach (var pool in new[] { "questions", "engQuestions" })
            {
                var entries = TemplateRefs.List(level, pool);
                if (entries.Count == 0) problems.Add(slot.Problem(path, pool, "the pool is empty: no bonus question could be asked in its languages"));
                for (var i = 0; i < entries.Count; i++)
                {
                    // An entry that is not an object leaves q null and yields three problems: no
                    // wrong answers, no text and no right answer.
                    var q = entries[i] as JsonObject;
                    // Only non-empty strings count, so two texts and an empty string give 2 and
                    // are reported; four texts are reported as well.
                    var wrong = q?["wrongAnswers"] is JsonArray w ? w.Count(x => x is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0) : 0;
                    if (wrong != 3) problems.Add(slot.Problem(path, $"{pool}[{i}]", $"a question needs three wrong answers, this one has {wrong}"));
                    if (Text(q?["question"]) is not { Length: > 0 }) problems.Add(slot.Problem(path, $"{pool}[{i}]", "the question has no text"));
                    if (Text(q?["correctAnswer"]) is not { Length: > 0 }) problems.Add(slot.Problem(path, $"{pool}[{i}]", "the question has no right answer"));
                }
            }
        }

        foreach (var (path, wheel) in slot.Components("ModelPuzzleBonusWheel"))
        {
            // Sorting by start lets one pass find gaps and overlaps whatever order the sectors are
            // listed in. A missing angle becomes NaN, and a NaN start sorts first.
            var sectors = TemplateRefs.List(wheel, "modifiers").OfType<JsonObject>()
                .Select(m => (Start: Number(m["startAngle"]) ?? double.NaN, End: Number(m["endAngle"]) ?? double.NaN))
                .OrderBy(s => s.Start).ToList();
            if (sectors.Count == 0)
            {
                problems.Add(slot.Problem(path, "modifiers", "the wheel has no sectors"));
                continue;
            }
            // The edge up to which the circle is covered so far. With sectors 0-90 and 100-360 it
            // is 90 when the second one starts, so 90-100 is reported as a gap. Comparison is
            // exact: neighbours must share the same number.
            var at = 0.0;
            foreach (var (start, end) in sectors)
            {
                // Written as a negation so that a NaN angle fails it too; the plain comparisons
                // below are false for NaN.
                if (!(end > start)) problems.Add(slot.Problem(path, "modifiers", $"the sector {F(start)}-{F(end)} is empty or backwards"));
                if (start > at) problems.Add(slot.Problem(path, "modifiers", $"no sector covers {F(at)}-{F(start)} degrees: a spin landing there does nothing"));
                if (start < at) problems.Add(slot.Problem(path, "modifiers", $"the sector {F(start)}-{F(end)} overlaps the one before it"));
                // The maximum keeps a sector nested in an earlier one from pulling the edge back:
                // after 0-200 and 50-100 it stays at 200.
                at = Math.Max(at, end);
            }
            if (at < 360) problems.Add(slot.Problem(path, "modifiers", $"no sector covers {F(at)}-360 degrees: a spin landing there does nothing"));
            if (at > 360) problems.Add(slot.Problem(path, "modifiers", "a sector reaches past 360 degrees"));
        }
        return problems;
    }

    private static string F(double d) => d.ToString(CultureInfo.InvariantCulture);

    private static bool Bool(TemplateComponent c, string field) =>
        c.Fields.TryGetValue(field, out var v) && v is JsonValue b && b.TryGetValue<bool>(out var on) && on;

    private static double? Number(TemplateComponent c, string field) => c.Fields.TryGetValue(field, out var v) ? Number(v) : null;

    // Values come parsed from a bundle or built in memory; their JSON text reads the same either way.
    private static double? Number(JsonNode? v) =>
        v is JsonValue && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : null;

    private static string? Text(JsonNode? v) => v is JsonValue s && s.TryGetValue<string>(out var t) ? t : null;
}

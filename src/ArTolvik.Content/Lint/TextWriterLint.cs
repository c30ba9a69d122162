/*
 * Walks each ModelCharacterManager of a slot and yields a LintProblem for whatever would keep it
 * from writing text. Check is an iterator, so nothing is examined until a caller enumerates it.
 * For one writer the problems come in the order row, character set, single character models, then
 * letters missing from StartText.
 */
using System.Text.Json.Nodes;
using static ArTolvik.Content.Lint.SlotFields;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the 3D text page needs: a writer with its character set and its row, each character once, each with a
/// model in the bundle and some room in the row, and a model for every character of the opening "Hello World!".
/// </summary>
public sealed class TextWriterLint : ILintRule
{
    public const string StartText = "Hello World!";

    public string Game => "TextWriter";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var writers = slot.Components("ModelCharacterManager").ToList();
        // With no writer there is no component path to report, so the problem goes under
        // slot.Game, and the loop below has nothing to visit.
        if (writers.Count == 0) yield return slot.Problem(slot.Game, "-", "the text page holds no ModelCharacterManager");
        foreach (var (path, writer) in writers)
        {
            if (Resolve(slot.Handler, RefPath(Field(writer, "horizontalHolder"))) is null)
                yield return slot.Problem(path, "horizontalHolder", "the row the characters go in is missing");
            var database = Resolve(slot.Handler, RefPath(Field(writer, "modelCharacterDatabase")));
            if (database is null || !database.Components.Any(c => c.Type == "ModelCharacterDatabase"))
            {
                yield return slot.Problem(path, "modelCharacterDatabase", "no character set to write with");
                // Without a set the character checks have nothing to read, so the next writer is
                // taken.
                continue;
            }
            // A fresh set per writer: the same character in two writers' sets is no duplicate. The
            // comparison is by char, so 'h' and 'H' differ.
            var characters = new HashSet<char>();
            foreach (var node in database.DepthFirst())
                foreach (var properties in node.Components.Where(c => c.Type == "CharModelProperties"))
                {
                    var where = path + "/" + node.Name;
                    // Length counts UTF-16 units, so an emoji stored as a surrogate pair has
                    // length 2 and is refused.
                    if (String(Field(properties, "character")) is not { Length: 1 } text)
                    {
                        yield return slot.Problem(where, "character", "a character model must name exactly one character");
                        continue;
                    }
                    if (!characters.Add(text[0])) yield return slot.Problem(where, "character", $"'{text}' has a second model, which is never used");
                    // A missing renderer, a missing Model and a Model without an asset name all
                    // end as a null asset, and so in the same problem.
                    var model = node.Components.FirstOrDefault(c => c.Type == "ModelRenderer") is { } renderer ? Field(renderer, "Model") : null;
                    var asset = model is JsonObject o ? String(o["asset"]) : null;
                    if (asset is null || !slot.Bundle.Contains(asset)) yield return slot.Problem(where, "Model", $"'{text}' has no model in the bundle");
                    var meshBounds = Field(properties, "useMeshBounds") is JsonValue v && v.TryGetValue<bool>(out var b) && b;
                    // Parsing the JSON text accepts whole and fractional numbers alike. A quoted
                    // "0.5" keeps its quotes, fails to parse and counts as 0.
                    var width = Field(properties, "customWidth") is JsonValue w && double.TryParse(w.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0;
                    if (!meshBounds && !(width > 0)) yield return slot.Problem(where, "customWidth", $"'{text}' takes no room: its width is {width} and its mesh is not measured");
                }
            // Characters whose model or width was faulted above are still in the set, so they are
            // not reported again here. With only H, e, l and o present, this gives W, r, d and !.
            var missing = StartText.Where(c => !char.IsWhiteSpace(c) && !characters.Contains(c)).Distinct().ToList();
            if (missing.Count > 0)
                yield return slot.Problem(path, "modelCharacterDatabase", $"\"{StartText}\" cannot be written: no model for {string.Join(", ", missing.Select(c => "'" + c + "'"))}");
        }
    }

    private static JsonNode? Field(Platform.Templates.TemplateComponent c, string name) => c.Fields.TryGetValue(name, out var v) ? v : null;
}

/*
 * Checks the language versions of each TaleManager and TextManager under the slot, yielding
 * problems as the caller enumerates them. The first version's step count is the yardstick for the
 * later ones, so the order of the versions matters. Clip names are looked up in a set of the
 * handler bundle's asset names, built once before the walk.
 */
using System.Text.Json.Nodes;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What a narrated tale needs of its content: every language has as many steps as the first one (the
/// buttons follow the first), a known language code, and a narration clip in the bundle for every step.
/// </summary>
public sealed class TalesLint : ILintRule
{
    private static readonly HashSet<string> Codes = new(StringComparer.Ordinal) { "IT", "EN", "FR", "DE", "ES" };

    public string Game => "Tales";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        // Ordinal comparison makes the lookup case-sensitive: a clip has to be spelled exactly as
        // its asset is.
        var assets = slot.Bundle.Assets.Select(a => a.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var type in new[] { "TaleManager", "TextManager" })
            foreach (var (path, tale) in slot.Components(type))
            {
                if (tale.Fields.GetValueOrDefault("localizedTaleSteps") is not JsonArray versions || versions.Count == 0)
                {
                    yield return slot.Problem(path, "localizedTaleSteps", "the tale has no language");
                    continue;
                }
                int first = -1;
                for (int v = 0; v < versions.Count; v++)
                {
                    // A missing locale is reported as an unknown code, and the version's steps are
                    // still checked.
                    var locale = versions[v]?["locale"]?.GetValue<string>() ?? "";
                    var steps = versions[v]?["steps"] as JsonArray;
                    var field = $"localizedTaleSteps[{v}]";
                    if (!Codes.Contains(locale)) yield return slot.Problem(path, field + ".locale", $"'{locale}' is not a language code");
                    int count = steps?.Count ?? 0;
                    // This may be 0: then the first version is reported as having no steps, and a
                    // second one with 5 is reported as differing from 0.
                    if (v == 0) first = count;
                    if (count == 0) yield return slot.Problem(path, field + ".steps", $"the {locale} tale has no steps");
                    else if (count != first) yield return slot.Problem(path, field + ".steps", $"the {locale} tale has {count} steps, the first language {first}");
                    for (int s = 0; s < count; s++)
                    {
                        // The loop does not run when steps is null, because count is 0 then.
                        // Fields are indexed from 0 but messages count from 1, so steps[0] is step
                        // 1.
                        var clip = steps![s]?["stepClip"]?["asset"]?.GetValue<string>();
                        if (clip is null) yield return slot.Problem(path, $"{field}.steps[{s}].stepClip", $"step {s + 1} of the {locale} tale has no narration");
                        else if (!assets.Contains(clip)) yield return slot.Problem(path, $"{field}.steps[{s}].stepClip", $"narration '{clip}' is not in the bundle");
                    }
                }
            }
    }
}

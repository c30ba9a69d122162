using System.Text.Json.Nodes;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the wood page's scenes need: every part button of a highlight names one of its parts (an unknown
/// name would light nothing), and the storyteller has both faces in the bundle, a voice, a hand target and
/// a face to change.
/// </summary>
public sealed class HanselWoodLint : ILintRule
{
    public string Game => "HanselWood";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var assets = slot.Bundle.Assets.Select(a => a.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var (path, highlight) in slot.Components("Quadriceps"))
        {
            var parts = (highlight.Fields.GetValueOrDefault("Renderers") as JsonArray ?? new JsonArray())
                .Select(r => r?["ref"]?.GetValue<string>()?.Split('/').Last()).Where(n => n is not null).ToHashSet(StringComparer.Ordinal);
            if (parts.Count == 0) yield return slot.Problem(path, "Renderers", "the highlight has no parts");
            foreach (var b in highlight.Fields.GetValueOrDefault("buttons") as JsonArray ?? new JsonArray())
                if (b?.GetValue<string>() is { } name && !parts.Contains(name))
                    yield return slot.Problem(path, "buttons", $"button '{name}' names no part of the highlight");
        }
        foreach (var (path, teller) in slot.Components("VandrelCharacter"))
        {
            foreach (var face in new[] { "IdleTexture", "TalkTexture" })
            {
                var asset = teller.Fields.GetValueOrDefault(face)?["asset"]?.GetValue<string>();
                if (asset is null) yield return slot.Problem(path, face, "the storyteller has no such face");
                else if (!assets.Contains(asset)) yield return slot.Problem(path, face, $"picture '{asset}' is not in the bundle");
            }
            foreach (var field in new[] { "TalkAudio", "RightHandTarget", "characterRenderer" })
                if (teller.Fields.GetValueOrDefault(field)?["ref"] is null) yield return slot.Problem(path, field, "the storyteller needs it");
        }
    }
}

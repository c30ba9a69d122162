using System.Text.Json.Nodes;
using static ArTolvik.Content.Lint.SlotFields;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the alphabet games need of their content: every word of every language can be built from the letter
/// models, every language has its letters, each word has its picture, and there are bonus models.
/// </summary>
public sealed class AlphabetLint : ILintRule
{
    public const int MinimumWords = 15;
    private static readonly (string Field, string Language)[] Forms = { ("english", "EN"), ("italian", "IT"), ("french", "FR"), ("german", "DE"), ("spanish", "ES") };

    public string Game => "Alphabet";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var any = false;
        foreach (var (path, game) in slot.Components("AlphabetGame"))
        {
            any = true;
            var models = List(game, "letterModels").OfType<JsonObject>().Select(m => String(m["letter"])).Where(s => s is { Length: 1 }).Select(s => s![0]).ToHashSet();
            var words = List(game, "words").OfType<JsonObject>().ToList();
            if (words.Count < MinimumWords) yield return slot.Problem(path, "words", $"{words.Count} words; the game needs at least {MinimumWords}");
            var pictured = List(game, "wordPictures").OfType<JsonObject>().Where(p => IsAsset(p["picture"])).Select(p => String(p["english"])).ToHashSet();
            foreach (var word in words)
            {
                var english = String(word["english"]) ?? "";
                if (!pictured.Contains(english)) yield return slot.Problem(path, "wordPictures", $"word '{english}' has no picture");
                foreach (var (field, language) in Forms)
                {
                    var form = String(word[field]);
                    if (string.IsNullOrEmpty(form))
                    {
                        yield return slot.Problem(path, "words", $"word '{english}' has no {language} form");
                        continue;
                    }
                    var missing = form.Where(c => !char.IsWhiteSpace(c) && !models.Contains(c)).Distinct().ToList();
                    if (missing.Count > 0)
                        yield return slot.Problem(path, "letterModels", $"{language} word '{form}' cannot be built: no model for {string.Join(", ", missing.Select(c => "'" + c + "'"))}");
                }
            }
            var languages = List(game, "languages").OfType<JsonObject>().ToList();
            foreach (var (_, language) in Forms)
            {
                var entry = languages.FirstOrDefault(l => String(l["languageId"]) == language);
                if (entry is null)
                {
                    yield return slot.Problem(path, "languages", $"no letters for {language}");
                    continue;
                }
                var letters = (entry["letters"] as JsonArray ?? new JsonArray()).Select(String).Where(s => s is { Length: > 0 }).Select(s => s![0]).ToList();
                var unmodelled = letters.Where(c => !models.Contains(c)).ToList();
                if (unmodelled.Count > 0) yield return slot.Problem(path, "languages", $"{language} letters without a model: {string.Join(", ", unmodelled)}");
            }
            if (List(game, "bonusModels").Count == 0) yield return slot.Problem(path, "bonusModels", "no bonus models");
        }
        if (!any) yield return slot.Problem(slot.Game, "-", "the alphabet slot holds no AlphabetGame");
    }
}

/*
 * Checks the data of the alphabet games and yields a problem for each gap it finds. For each
 * AlphabetGame component, Check first collects the characters that have a model, then tests words,
 * pictures and language alphabets against them, and hands the same word and language lists to
 * Clips for the sound lookups. The Forms table drives the language loops in both methods. Both are
 * iterators, so the checks run only while the caller enumerates the result, and the bundle must
 * stay usable until then.
 */
using System.Text.Json.Nodes;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Lint.SlotFields;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the alphabet games need of their content: every word of every language can be built from the letter
/// models, every language has its letters, each word has its picture, there are bonus models and the hoppers'
/// animators, and every clip the games look up by letter or by word exists in every language.
/// </summary>
public sealed class AlphabetLint : ILintRule
{
    public const int MinimumWords = 15;
    /// <summary>
    /// Pairs the field of a word that holds its form with the language code used in "languages" and
    /// "localizedClips". A language added here is at once required of words, alphabets and clips.
    /// </summary>
    private static readonly (string Field, string Language)[] Forms = { ("english", "EN"), ("italian", "IT"), ("french", "FR"), ("german", "DE"), ("spanish", "ES") };

    public string Game => "Alphabet";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var any = false;
        foreach (var (path, game) in slot.Components("AlphabetGame"))
        {
            any = true;
            // Only entries of exactly one character count as a model; null, empty or longer
            // strings are dropped. The comparison is case-sensitive, so a model for 'A' does not
            // cover 'a'.
            var models = List(game, "letterModels").OfType<JsonObject>().Select(m => String(m["letter"])).Where(s => s is { Length: 1 }).Select(s => s![0]).ToHashSet();
            var words = List(game, "words").OfType<JsonObject>().ToList();
            if (words.Count < MinimumWords) yield return slot.Problem(path, "words", $"{words.Count} words; the game needs at least {MinimumWords}");
            // Pictures are tied to words by the English form, whatever language is played.
            var pictured = List(game, "wordPictures").OfType<JsonObject>().Where(p => IsAsset(p["picture"])).Select(p => String(p["english"])).ToHashSet();
            foreach (var word in words)
            {
                // A word without an English form is still checked, and appears in the messages as
                // ''.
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
                    // White space needs no model, and a missing character is named once. With only
                    // a model for B, "BANANA" reports 'A', 'N'.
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
                // Takes the first character of each entry, so a longer one such as "CH" is checked
                // as 'C'. A list that is absent or not an array reads as empty.
                var letters = (entry["letters"] as JsonArray ?? new JsonArray()).Select(String).Where(s => s is { Length: > 0 }).Select(s => s![0]).ToList();
                var unmodelled = letters.Where(c => !models.Contains(c)).ToList();
                if (unmodelled.Count > 0) yield return slot.Problem(path, "languages", $"{language} letters without a model: {string.Join(", ", unmodelled)}");
            }
            if (List(game, "bonusModels").Count == 0) yield return slot.Problem(path, "bonusModels", "no bonus models");
            foreach (var problem in Clips(slot, path, game, words, languages)) yield return problem;
            // The order of the tests matters: the asset name is read only once the field is known
            // to exist and to be an asset reference. The last test makes sure the bundle really
            // holds it.
            foreach (var field in new[] { "letterAnimator", "bonusAnimator" })
                if (!game.Fields.TryGetValue(field, out var animator) || !IsAsset(animator) || !slot.Bundle.Contains(String(animator!["asset"]) ?? ""))
                    yield return slot.Problem(path, field, "no animator controller: the hoppers would not hop");
        }
        // There is no component path to report here, so the game's name stands in its place.
        if (!any) yield return slot.Problem(slot.Game, "-", "the alphabet slot holds no AlphabetGame");
        // Runs outside the loop above, so page instructions are checked even when the slot has no
        // AlphabetGame. A slot without such a handler yields nothing here.
        foreach (var (path, handler) in slot.Components("AlphabetGameAudioHandler"))
            foreach (var field in new[] { "itClip", "enClip" })
                if (!handler.Fields.TryGetValue(field, out var clip) || !HasAsset(slot, clip))
                    yield return slot.Problem(path, field, "the page instruction has no clip");
    }

    /// <summary>
    /// Every clip the games look up, per language: the letter names (by the letter, case aside), the words told after
    /// a right picture (by the word in that language), the right and the wrong answer.
    /// </summary>
    private static IEnumerable<LintProblem> Clips(LintSlot slot, string path, TemplateComponent game, List<JsonObject> words, List<JsonObject> languages)
    {
        var sets = List(game, "localizedClips").OfType<JsonObject>().ToList();
        foreach (var (field, language) in Forms)
        {
            // The first set with a matching locale is used; without one, a single problem replaces
            // the separate ones for answers, letters and words.
            var set = sets.FirstOrDefault(c => String(c["locale"]) == language);
            if (set is null)
            {
                yield return slot.Problem(path, "localizedClips", $"no clips for {language}");
                continue;
            }
            foreach (var answer in new[] { "imageGameCorrect", "imageGameWrong" })
                if (!HasAsset(slot, set[answer])) yield return slot.Problem(path, "localizedClips", $"{language} has no {answer} clip");
            var letterClips = ClipNames(slot, set["lettersClips"]);
            var entry = languages.FirstOrDefault(l => String(l["languageId"]) == language);
            var letters = (entry?["letters"] as JsonArray ?? new JsonArray()).Select(String).Where(s => s is { Length: > 0 }).Select(s => s![0].ToString()).ToList();
            // ClipNames returns lower-cased names, so the letter must be lowered the same way: 'A'
            // is found as "a".
            var unsaid = letters.Where(l => !letterClips.Contains(l.ToLowerInvariant())).ToList();
            if (unsaid.Count > 0) yield return slot.Problem(path, "localizedClips", $"{language} letters without a clip: {string.Join(", ", unsaid)}");
            // Words are looked up by their form in this language, not by the English one. Empty
            // forms are skipped because Check has already reported them.
            var wordClips = ClipNames(slot, set["whatBeginsWithClips"]);
            var untold = words.Select(w => String(w[field])).Where(f => !string.IsNullOrEmpty(f) && !wordClips.Contains(f!.ToLowerInvariant())).ToList();
            if (untold.Count > 0) yield return slot.Problem(path, "localizedClips", $"{language} words without a clip: {string.Join(", ", untold)}");
        }
    }

    /// <summary>
    /// True only when the node is an asset reference and the slot's bundle contains the asset.
    /// IsAsset must come first, as it guards the access to the node.
    /// </summary>
    private static bool HasAsset(LintSlot slot, JsonNode? node) => IsAsset(node) && slot.Bundle.Contains(String(node!["asset"]) ?? "");

    /// <summary>The lower-cased names the clips of a list carry: their own "name" when the bundle gives one, else the asset's.</summary>
    private static HashSet<string> ClipNames(LintSlot slot, JsonNode? list) =>
        (list as JsonArray ?? new JsonArray()).Where(n => HasAsset(slot, n))
            .Select(n => String(n!["asset"])!)
            .Select(a => (slot.Bundle.GetInfo(a)?.GetProperty("name") ?? a).ToLowerInvariant())
            .ToHashSet();
}

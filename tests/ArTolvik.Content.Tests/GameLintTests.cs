/*
 * Runs the Tris, quiz, head game and alphabet rules on items of the built demo, unchanged or
 * damaged in memory. LintAfter finds an item through its edition's manifest, loads the handler
 * template from the item's bundle, hands the game slot to the test's change and returns the rule's
 * problems as text. The tests compare the complete result, so an extra, missing or reordered
 * message fails them. The demo folder is shared through the test collection and only read here,
 * which keeps one test's damage out of the next.
 */
using System.Text.Json.Nodes;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Tests;

/// <summary>The Tris, quiz and head game rules on the demo's own slots, each broken one way.</summary>
[Collection("demo")]
public sealed class GameLintTests
{
    private readonly BuiltDemo demo;

    public GameLintTests(BuiltDemo demo) => this.demo = demo;

    /// <summary>The item's handler template (a fresh copy) and a way to lint its game slot after a change.</summary>
    private List<string> LintAfter(string edition, string itemName, ILintRule rule, Action<Template, TemplateNode> breakIt)
    {
        var manifest = ManifestFile.Read(File.ReadAllBytes(Path.Combine(demo.Folder, ContentAddress.ManifestPath(edition))));
        // The search runs over the items of all categories and takes the first with this name; an
        // unknown name throws here instead of giving an empty, clean-looking result.
        var item = manifest.SelectMany(c => c.items).First(i => i.Name == itemName);
        var info = item.resourceHandler.TryGetResource(item.handlerPrefabName)!;
        using var bundle = AssetBundle.LoadFromFile(Path.Combine(demo.Folder, edition, info.Url));
        var template = bundle.LoadAsset<Template>(item.handlerPrefabName)!;
        // The slot is found by its tag, so the same lookup serves every kind of game whatever its
        // node is called.
        var slot = template.Root.DepthFirst().First(n => n.Tag == DemoCatalogueBuilder.GameSlotTag);
        breakIt(template, slot);
        // ToList runs the rule to its end while the bundle is still open; a lazily produced result
        // read by the caller would come after the using has disposed it.
        return rule.Check(new LintSlot(edition, itemName, template, slot, bundle, _ => null)).Select(p => p.ToString()).ToList();
    }

    /// <summary>
    /// Takes the first match in depth-first order, the slot itself included, and throws when there
    /// is none. Where a type occurs many times, as TrisCell does, the change hits just that first
    /// one.
    /// </summary>
    private static TemplateComponent Component(TemplateNode slot, string type) => slot.DepthFirst().SelectMany(n => n.Components).First(c => c.Type == type);

    [Theory]
    [InlineData("QuizItalia", "ARTolvik")]
    [InlineData("QuizMonumenti", "ARTolvik")]
    [InlineData("QuizTennis", "ARTolvik")]
    [InlineData("QuizColori", "ARTolvikKids")]
    public void Every_demo_quiz_is_clean(string item, string edition) => Assert.Empty(LintAfter(edition, item, new QuizLint(), (_, _) => { }));

    [Fact]
    public void A_language_with_nine_questions_is_reported()
    {
        var problems = LintAfter("ARTolvik", "QuizItalia", new QuizLint(), (_, slot) =>
        {
            // Cutting from the end keeps questions 0 to 8, one fewer than the ten the rule asks
            // for, however many the demo has. The other languages stay whole, so a single problem
            // is expected.
            var list = (JsonArray)Component(slot, "GeometriaQuiz").Fields["deQuestions"]!;
            while (list.Count > 9) list.RemoveAt(list.Count - 1);
        });
        Assert.Equal("QuizItalia: Quiz: deQuestions: 9 questions; a quiz needs at least 10", Assert.Single(problems));
    }

    [Fact]
    public void A_question_without_an_answer_or_a_right_letter_is_reported()
    {
        var problems = LintAfter("ARTolvik", "QuizItalia", new QuizLint(), (_, slot) =>
        {
            var list = (JsonArray)Component(slot, "GeometriaQuiz").Fields["esQuestions"]!;
            // One question gets two faults, and both must be reported: an empty string counts as a
            // missing answer, and "d" lies outside the three letters allowed.
            var q = (JsonObject)list[3]!;
            q["answerB"] = "";
            q["correctAnswer"] = "d";
        });
        Assert.Equal(new[]
        {
            "QuizItalia: Quiz: esQuestions[3]: answer 'answerB' is missing",
            "QuizItalia: Quiz: esQuestions[3]: the right answer must be one of 'a', 'b', 'c'",
        }, problems);
    }

    [Fact]
    public void A_picture_question_without_its_wrong_picture_is_reported()
    {
        // The picture quiz keeps its questions in another component with other field names, yet
        // the same rule has to cover it. Here the whole key is removed, not emptied.
        var problems = LintAfter("ARTolvikKids", "QuizColori", new QuizLint(), (_, slot) =>
            ((JsonObject)((JsonArray)Component(slot, "QuizPerImmagini").Fields["questionsFR"]!)[0]!).Remove("wrongAnswer"));
        Assert.Equal("QuizColori: Quiz: questionsFR[0]: answer 'wrongAnswer' is missing", Assert.Single(problems));
    }

    [Fact]
    public void The_head_games_are_clean_and_lose_their_heads_or_holes_loudly()
    {
        Assert.Empty(LintAfter("ARTolvikKids", "TestaSalterina", new HeadBumperLint(), (_, _) => { }));
        Assert.Empty(LintAfter("ARTolvikKids", "TesteBuoneCattive", new HeadBumperLint(), (_, _) => { }));
        // Only the children go; the Heads node stays, so the rule must look at what is under the
        // spawn root and not just at whether it exists.
        var noHeads = LintAfter("ARTolvikKids", "TestaSalterina", new HeadBumperLint(), (_, slot) =>
            slot.Children.First(c => c.Name == "Heads").Children.Clear());
        Assert.Equal("TestaSalterina: HeadBumper: spawnRoot: no heads under the spawn root", Assert.Single(noHeads));
        // Only the Hole_ children are removed, so whatever else lies under Root must not be
        // counted as a hole.
        var noHoles = LintAfter("ARTolvikKids", "TesteBuoneCattive", new HeadBumperLint(), (_, slot) =>
            slot.Children.First(c => c.Name == "Root").Children.RemoveAll(c => c.Name.StartsWith("Hole_", StringComparison.Ordinal)));
        Assert.Equal("TesteBuoneCattive: HeadBumper: root: no holes under the root", Assert.Single(noHoles));
        var untappable = LintAfter("ARTolvikKids", "TesteBuoneCattive", new HeadBumperLint(), (_, slot) =>
        {
            // Only the first node named Bad loses its HeadPress, which is why exactly one problem
            // is expected although the other holes are checked as well.
            var bad = slot.DepthFirst().First(n => n.Name == "Bad");
            bad.Components.RemoveAll(c => c.Type == "HeadPress");
        });
        Assert.Equal("TesteBuoneCattive: HeadBumper: badHead: the badHead of a hole cannot be tapped (no HeadPress)", Assert.Single(untappable));
    }

    [Fact]
    public void Tris_is_clean_and_a_short_row_or_a_cell_without_its_mark_is_reported()
    {
        Assert.Empty(LintAfter("ARTolvik", "GiocoTris", new TrisLint(), (_, _) => { }));
        var problems = LintAfter("ARTolvik", "GiocoTris", new TrisLint(), (_, slot) =>
        {
            var game = Component(slot, "TrisGame");
            ((JsonArray)((JsonObject)((JsonArray)game.Fields["trisRows"]!)[2]!)["row"]!).RemoveAt(0);
            // The first cell in depth-first order is Cell_0_0, in row 0. It is broken after row 2
            // but reported before it, because the expected order is that of the rows and not of
            // the changes.
            Component(slot, "TrisCell").Fields.Remove("xImage");
        });
        Assert.Equal(new[]
        {
            "GiocoTris: Tris: trisRows[0]: cell 'Cell_0_0' lacks its xImage",
            "GiocoTris: Tris: trisRows[2]: 2 cells; a row needs 3",
        }, problems);
    }

    [Fact]
    public void The_alphabet_words_are_all_winnable_and_a_missing_letter_model_is_named()
    {
        Assert.Empty(LintAfter("ARTolvikKids", "AbcAnimali", new AlphabetLint(), (_, _) => { }));
        var problems = LintAfter("ARTolvikKids", "AbcAnimali", new AlphabetLint(), (_, slot) =>
        {
            // One missing model shows up twice: in the word that needs the letter, and in the list
            // of German letters without a model. Other languages must stay silent, since Ö is
            // reported for DE alone.
            var models = (JsonArray)Component(slot, "AlphabetGame").Fields["letterModels"]!;
            models.Remove(models.First(m => m!["letter"]!.GetValue<string>() == "Ö"));
        });
        Assert.Equal(new[]
        {
            "AbcAnimali: Alphabet: letterModels: DE word 'LÖWE' cannot be built: no model for 'Ö'",
            "AbcAnimali: Alphabet: languages: DE letters without a model: Ö",
        }, problems);
    }

    [Fact]
    public void A_missing_letter_word_or_answer_clip_and_a_missing_animator_are_reported()
    {
        var problems = LintAfter("ARTolvikKids", "AbcAnimali", new AlphabetLint(), (_, slot) =>
        {
            var game = Component(slot, "AlphabetGame");
            var sets = (JsonArray)game.Fields["localizedClips"]!;
            var italian = (JsonObject)sets.First(s => s!["locale"]!.GetValue<string>() == "IT")!;
            // The letter clips are the language's letters in order: Q is the 15th Italian letter, and the 7th animal is the duck.
            ((JsonArray)italian["lettersClips"]!).RemoveAt(14);
            ((JsonArray)italian["whatBeginsWithClips"]!).RemoveAt(6);
            italian.Remove("imageGameCorrect");
            // Dropping the whole French set must give one message for the language, not one for
            // each of its letters and words.
            sets.Remove(sets.First(s => s!["locale"]!.GetValue<string>() == "FR"));
            game.Fields.Remove("bonusAnimator");
            // The field still holds a reference, but to a clip the bundle lacks, and that must
            // count as having no clip.
            Component(slot, "AlphabetGameAudioHandler").Fields["enClip"] = TemplateComponent.Asset("NoSuchClip");
        });
        // The order is the rule's own: the missing answer clip comes before the letters and words,
        // although the test removes it after them.
        Assert.Equal(new[]
        {
            "AbcAnimali: Alphabet: localizedClips: IT has no imageGameCorrect clip",
            "AbcAnimali: Alphabet: localizedClips: IT letters without a clip: Q",
            "AbcAnimali: Alphabet: localizedClips: IT words without a clip: ANATRA",
            "AbcAnimali: Alphabet: localizedClips: no clips for FR",
            "AbcAnimali: Alphabet: bonusAnimator: no animator controller: the hoppers would not hop",
            "AbcAnimali: Alphabet/Instruction: enClip: the page instruction has no clip",
        }, problems);
    }
}

/*
 * Generates the 3D text page, with one model per character, and checks that its lint accepts it
 * and reports five ways of breaking it. Build returns the root, the slot and the loaded bundle
 * separately. The lint needs all three, so the bundle has to stay open until linting is done, and
 * the tests dispose of it at their end. Breakages change the template tree only; the bundle stays
 * as written.
 */
using ArTolvik.Content.Demo;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Tests;

/// <summary>The generated 3D text page keeps its contract, and each way of breaking a copy is reported.</summary>
public sealed class TextWriterLintTests
{
    /// <summary>
    /// Builds the page under the handler's BaseName, then loads the bundle from the bytes the
    /// writer collected. The content builder must have run before ToBytes, or its assets would be
    /// missing. The caller owns the returned bundle.
    /// </summary>
    private static (TemplateNode Root, TemplateNode Slot, AssetBundle Bundle) Build()
    {
        var writer = new AssetBundleWriter("Test_Handler");
        var root = new TemplateNode("Test_Handler");
        var handler = new DemoHandler { Model = "Test_Prefab", Game = "TextWriter" };
        // The references the writer holds run from the handler's root through the page's node.
        var page = root.AddChild(handler.BaseName);
        var slot = page.AddChild("TextWriter");
        slot.Tag = DemoCatalogueBuilder.GameSlotTag;
        new TextWriterContent().Build(new GameSlot(new DemoItem { Name = "Test" }, handler, writer, page, slot));
        return (root, slot, AssetBundle.LoadFromMemory(writer.ToBytes()));
    }

    private static List<string> Lint(TemplateNode root, TemplateNode slot, AssetBundle bundle) =>
        new TextWriterLint().Check(new LintSlot("ARTolvikKids", "Test", new Template("Test_Handler", root), slot, bundle, _ => null)).Select(p => p.ToString()).ToList();

    /// <summary>
    /// Objects are named after the character's code: 'b' is 98, so its object is Char_98. The
    /// lookup goes by object name and not by the character field, so it still works on a copy whose
    /// field was changed.
    /// </summary>
    private static TemplateComponent Properties(TemplateNode slot, char c) =>
        slot.DepthFirst().Single(n => n.Name == "Char_" + (int)c).Components.Single(x => x.Type == "CharModelProperties");

    [Fact]
    public void The_generated_page_has_a_model_for_every_key_letter_and_lints_clean()
    {
        var (root, slot, bundle) = Build();
        using var _ = bundle;
        Assert.Empty(Lint(root, slot, bundle));
        // Takes the first char of the character fields into a set, so the loops below test
        // coverage only. A doubled model would not show here; the clean lint above covers that.
        var characters = slot.DepthFirst().SelectMany(n => n.Components).Where(c => c.Type == "CharModelProperties")
            .Select(c => c.Fields["character"]!.GetValue<string>()[0]).ToHashSet();
        // Every letter of the five languages the keyboard offers, in both cases, and the digits.
        foreach (var c in "abcdefghijklmnopqrstuvwxyzàèéìíîòóùúâêôûëïäöüßñç0123456789!?.,")
            Assert.Contains(c, characters);
        foreach (var c in "ABCDEFGHIJKLMNOPQRSTUVWXYZÀÈÉÌÍÒÓÙÚÄÖÜÑÇ")
            Assert.Contains(c, characters);
    }

    [Theory]
    [InlineData("no e", "Test: TextWriter: modelCharacterDatabase: \"Hello World!\" cannot be written: no model for 'e'")]
    [InlineData("two a", "Test: TextWriter/Char_98: character: 'a' has a second model, which is never used")]
    [InlineData("no room", "Test: TextWriter/Char_46: customWidth: '.' takes no room: its width is 0 and its mesh is not measured")]
    [InlineData("no model", "Test: TextWriter/Char_72: Model: 'H' has no model in the bundle")]
    [InlineData("no holder", "Test: TextWriter: horizontalHolder: the row the characters go in is missing")]
    public void A_broken_page_is_reported(string breakage, string expected)
    {
        var (root, slot, bundle) = Build();
        using var _ = bundle;
        switch (breakage)
        {
            // Removes Char_101, the model for 'e', which the text "Hello World!" needs.
            case "no e": slot.Children.Single(n => n.Name == "Characters").Children.RemoveAll(n => n.Name == "Char_" + (int)'e'); break;
            // Char_98 now claims 'a' as well. The message names Char_98, since Char_97 comes first
            // with that letter.
            case "two a": Properties(slot, 'b').Set("character", "a"); break;
            // '.' is code 46. A width of 0 counts as a fault here because its mesh is not measured
            // to supply one instead.
            case "no room": Properties(slot, '.').Set("customWidth", 0); break;
            // Code 72 is 'H'. The reference is well formed but names an asset the bundle does not
            // hold.
            case "no model": slot.DepthFirst().Single(n => n.Name == "Char_72").Components.Single(c => c.Type == "ModelRenderer").Set("Model", TemplateComponent.Asset("Nothing")); break;
            // Empties the Line object, which takes the holder for the written row with it.
            case "no holder": slot.Children.Single(n => n.Name == "Line").Children.Clear(); break;
        }
        // The whole line must match, prefix included, though other problems may be reported beside
        // it.
        Assert.Contains(expected, Lint(root, slot, bundle));
    }
}

/*
 * Breaks the fifteen puzzle's and the tale's slot in one way per theory row and checks that the
 * matching lint rule reports it. Built lets the content build its nodes and assets, applies the
 * optional change, then sends the template through JSON and the bundle through bytes, so the rule
 * reads parsed data. Each theory first lints an unbroken slot and expects no problem, which ties a
 * later message to the change. A row's first string picks the change in a switch, the second is a
 * part of the expected message.
 */
using System.Text.Json.Nodes;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Tests;

/// <summary>The fifteen puzzle's and the tale's content rules, each on a broken copy of the demo's own slot.</summary>
public sealed class GameLintRuleTests
{
    private static (LintSlot Slot, TemplateNode Node) Built(IGameContent content, string kind, Action<TemplateNode, AssetBundleWriter>? breakIt = null)
    {
        var item = new DemoItem { Name = "Prova" };
        var handler = new DemoHandler { Page = "Prova_Pagina1", Model = "Prova_Prefab", Game = kind };
        var writer = new AssetBundleWriter("Prova_Handler");
        var root = new TemplateNode("Prova_Handler");
        var node = root.AddChild(handler.BaseName);
        var slotNode = node.AddChild(kind);
        content.Build(new GameSlot(item, handler, writer, node, slotNode));
        // The change has to come after Build, which fills the slot, and before the template is
        // turned into JSON and the writer into bytes; a later edit of slotNode would not reach the
        // parsed copy the rule gets.
        breakIt?.Invoke(slotNode, writer);
        var template = Template.Parse(new Template("Prova_Handler", root).ToJson());
        var parsedSlot = template.Root.Children[0].Children.First(c => c.Name == kind);
        var bundle = AssetBundle.LoadFromMemory(writer.ToBytes());
        return (new LintSlot("ARTolvik", item.Name, template, parsedSlot, bundle, _ => null), parsedSlot);
    }

    /// <summary>
    /// Returns the live array inside the component, not a copy, so edits made through it end up in
    /// the template.
    /// </summary>
    private static JsonArray Levels(TemplateNode slot) =>
        (JsonArray)slot.Components.First(c => c.Type == "GiocoDelQuindiciManager").Fields["levels"]!;

    public static TheoryData<string, string> FifteenBreaks => new()
    {
        { "swap", "an eight-tile level comes after a fifteen-tile level" },
        { "shorter", "the shuffle is shorter than the level before" },
        { "time", "a level needs a positive time" },
        { "noboard", "no board is set" },
        { "wrongboard", "has 3 rows, not 4" },
    };

    [Theory]
    [MemberData(nameof(FifteenBreaks))]
    public void A_broken_level_table_is_reported(string how, string message)
    {
        var (clean, _) = Built(new FifteenContent(), "Fifteen");
        Assert.Empty(new FifteenLint().Check(clean));
        var (slot, _) = Built(new FifteenContent(), "Fifteen", (node, _) =>
        {
            var levels = Levels(node);
            var manager = node.Components.First(c => c.Type == "GiocoDelQuindiciManager");
            switch (how)
            {
                // The level is appended, so it follows the demo's fifteen-tile level; gameType
                // false is what makes it an eight-tile one.
                case "swap": levels.Add(new JsonObject { ["gameType"] = false, ["time"] = 60, ["scrambleMoves"] = 50 }); break;
                case "shorter": levels[1]!["scrambleMoves"] = 2; break;
                case "time": levels[0]!["time"] = 0; break;
                case "noboard": manager.Fields.Remove("gameOfEight"); break;
                // A JsonNode can have only one parent, hence the clone. The eight-tile board has 3
                // rows, so standing in for the fifteen-tile board it gives "has 3 rows, not 4".
                case "wrongboard": manager.Set("gameOfFifteen", manager.Fields["gameOfEight"]!.DeepClone()); break;
            }
        });
        var problems = new FifteenLint().Check(slot).ToList();
        Assert.Contains(problems, p => p.ToString().Contains(message));
        // The theory accepts further problems beside the expected one, but all must carry the
        // item's name.
        Assert.All(problems, p => Assert.Equal("Prova", p.Item));
    }

    public static TheoryData<string, string> TaleBreaks => new()
    {
        { "short", "the DE tale has 3 steps, the first language 4" },
        { "clip", "is not in the bundle" },
        { "noclip", "has no narration" },
        { "locale", "'XX' is not a language code" },
    };

    [Theory]
    [MemberData(nameof(TaleBreaks))]
    public void A_tale_language_without_its_steps_or_clips_is_reported(string how, string message)
    {
        var (clean, _) = Built(new TalesContent(), "Tales");
        Assert.Empty(new TalesLint().Check(clean));
        var (slot, _) = Built(new TalesContent(), "Tales", (node, _) =>
        {
            var versions = (JsonArray)node.Components.First(c => c.Type == "TaleManager").Fields["localizedTaleSteps"]!;
            var german = versions.First(v => v!["locale"]!.GetValue<string>() == "DE")!;
            var steps = (JsonArray)german["steps"]!;
            switch (how)
            {
                // Index 3 is the fourth step: German keeps 3 while the first language still has 4,
                // the two numbers in the message.
                case "short": steps.RemoveAt(3); break;
                case "clip": steps[0]!["stepClip"] = TemplateComponent.Asset("Missing_Clip"); break;
                case "noclip": ((JsonObject)steps[0]!).Remove("stepClip"); break;
                case "locale": german["locale"] = "XX"; break;
            }
        });
        Assert.Contains(new TalesLint().Check(slot), p => p.ToString().Contains(message));
    }
}

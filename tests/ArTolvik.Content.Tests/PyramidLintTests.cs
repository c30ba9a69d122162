using ArTolvik.Content.Demo;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;
using System.Text.Json.Nodes;

namespace ArTolvik.Content.Tests;

/// <summary>The generated pyramid answers to the model puzzle's contract, and a broken copy is caught.</summary>
public sealed class PyramidLintTests
{
    private static (TemplateNode Root, TemplateNode Slot, AssetBundle Bundle) Build()
    {
        var writer = new AssetBundleWriter("Test_Handler");
        var root = new TemplateNode("Test_Handler");
        var page = root.AddChild("Page");
        var slot = page.AddChild("Pyramid");
        slot.Tag = DemoCatalogueBuilder.GameSlotTag;
        new PyramidContent().Build(new GameSlot(new DemoItem { Name = "Test" }, new DemoHandler { Model = "Test_Prefab", Game = "Pyramid" }, writer, page, slot));
        return (root, slot, AssetBundle.LoadFromMemory(writer.ToBytes()));
    }

    private static List<string> Lint(TemplateNode root, TemplateNode slot, AssetBundle bundle) =>
        new PyramidLint().Check(new LintSlot("ARTolvik", "Test", new Template("Test_Handler", root), slot, bundle, _ => null)).Select(p => p.ToString()).ToList();

    [Fact]
    public void The_generated_pyramid_keeps_the_puzzle_contract()
    {
        var (root, slot, bundle) = Build();
        using (bundle) Assert.Empty(Lint(root, slot, bundle));
    }

    [Theory]
    [InlineData("loose tier", "Test: Pyramid/Puzzle_Pyramid/Tier3: connectedTo: a piece that is not a base must attach to at least one piece")]
    [InlineData("no game", "Test: Pyramid: PyramidGame: the page has pieces but no game to start them")]
    public void A_broken_pyramid_is_reported(string breakage, string expected)
    {
        var (root, slot, bundle) = Build();
        using var _ = bundle;
        if (breakage == "loose tier")
            slot.DepthFirst().Single(n => n.Name == "Tier3").Components.Single(c => c.Type == "ModelPuzzlePiece").Set("connectedTo", new JsonArray());
        else
            slot.Components.RemoveAll(c => c.Type == "PyramidGame");
        Assert.Contains(expected, Lint(root, slot, bundle));
    }
}

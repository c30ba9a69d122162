using ArTolvik.Content.Demo;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Tests;

/// <summary>
/// One game's slot as the demo catalogue lays it out (handler "Test_Handler", a "Page", the slot named after
/// the game), built by the game's own content builder, with the bundle it wrote. Shared by the content and
/// the game tests.
/// </summary>
internal sealed record TestSlot(TemplateNode Root, TemplateNode Page, TemplateNode Slot, AssetBundle Bundle) : IDisposable
{
    /// <param name="preparePage">Runs on the page before the slot is added, e.g. to give it components of its own.</param>
    /// <param name="tuneSlot">Runs on the built slot, e.g. to fix a seed.</param>
    public static TestSlot Build(IGameContent content, Action<TemplateNode>? preparePage = null, Action<TemplateNode>? tuneSlot = null)
    {
        var writer = new AssetBundleWriter("Test_Handler");
        var root = new TemplateNode("Test_Handler");
        var page = root.AddChild("Page");
        preparePage?.Invoke(page);
        var slot = page.AddChild(content.Game);
        slot.Tag = DemoCatalogueBuilder.GameSlotTag;
        content.Build(new GameSlot(new DemoItem { Name = "Test" }, new DemoHandler { Model = "Test_Prefab", Game = content.Game }, writer, page, slot));
        tuneSlot?.Invoke(slot);
        return new(root, page, slot, AssetBundle.LoadFromMemory(writer.ToBytes()));
    }

    public Template Template => new("Test_Handler", Root);

    /// <summary>What <paramref name="rule"/> finds on the slot as it is now, one line per problem.</summary>
    public List<string> Lint(ILintRule rule) =>
        rule.Check(new LintSlot("ARTolvik", "Test", Template, Slot, Bundle, _ => null)).Select(p => p.ToString()).ToList();

    public void Dispose() => Bundle.Dispose();

    /// <summary>The first component of <paramref name="type"/> anywhere in <paramref name="node"/>'s tree.</summary>
    public static TemplateComponent Component(TemplateNode node, string type) =>
        node.DepthFirst().SelectMany(n => n.Components).First(c => c.Type == type);
}

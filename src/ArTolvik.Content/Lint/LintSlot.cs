using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Lint;

/// <summary>
/// A game slot of a built item as the linter sees it: the slot object inside the item's handler template,
/// the handler bundle it came from, and a way to open the item's other bundles by resource name.
/// </summary>
public sealed class LintSlot
{
    private readonly Func<string, AssetBundle?> openBundle;

    public LintSlot(string edition, string item, Template handler, TemplateNode slot, AssetBundle bundle, Func<string, AssetBundle?> openBundle)
    {
        Edition = edition;
        Item = item;
        Handler = handler;
        Slot = slot;
        Bundle = bundle;
        this.openBundle = openBundle;
    }

    public string Edition { get; }
    public string Item { get; }
    public Template Handler { get; }
    public TemplateNode Slot { get; }
    public AssetBundle Bundle { get; }
    public string Game => Slot.Name;

    /// <summary>Another bundle of the same item (a model bundle, say), or null when the item has none by that name.</summary>
    public AssetBundle? OpenBundle(string resourceName) => openBundle(resourceName);

    public LintProblem Problem(string obj, string field, string message) => new(Item, obj, field, message);

    /// <summary>The components of a type anywhere under the slot, with the path of their object below it.</summary>
    public IEnumerable<(string Path, TemplateComponent Component)> Components(string type) => Walk(Slot, Slot.Name, type);

    private static IEnumerable<(string, TemplateComponent)> Walk(TemplateNode node, string path, string type)
    {
        foreach (var c in node.Components)
            if (c.Type == type) yield return (path, c);
        foreach (var child in node.Children)
            foreach (var hit in Walk(child, path + "/" + child.Name, type))
                yield return hit;
    }
}

using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// Where a page's game is put together: the handler bundle it ships in, the page's handler object and the
/// empty object tagged as the game slot, named after the game kind.
/// </summary>
public sealed class GameSlot
{
    public GameSlot(DemoItem item, DemoHandler handler, AssetBundleWriter bundle, TemplateNode handlerNode, TemplateNode slot)
    {
        Item = item;
        Handler = handler;
        Bundle = bundle;
        HandlerNode = handlerNode;
        Slot = slot;
    }

    public DemoItem Item { get; }
    public DemoHandler Handler { get; }
    public AssetBundleWriter Bundle { get; }
    public TemplateNode HandlerNode { get; }
    public TemplateNode Slot { get; }
    public string Game => Slot.Name;
}

using ArTolvik.Platform;

namespace ArTolvik.Pages;

/// <summary>
/// What the page handler needs from the app around it: the favourites page filled afresh as it opens. The main
/// controller is the host in the app; the page handler knows nothing else of it.
/// </summary>
public interface IPageHandlerHost
{
    /// <summary>Fills the favourites list on <paramref name="page"/> with the favourite items of the catalogue.</summary>
    void FavouritesPageOpening(Page page);
}

/// <summary>The current engine's host, for page handlers not given one (the main controller registers itself).</summary>
public static class PageHandlerHosts
{
    private static readonly EngineLocal<IPageHandlerHost?> PerEngine = new(() => null);

    public static IPageHandlerHost? Of(Engine engine) => PerEngine.Get(engine);

    public static void Set(Engine engine, IPageHandlerHost? host) => PerEngine.Set(engine, host);
}

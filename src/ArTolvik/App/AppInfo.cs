/*
 * Drives the clear-cache part of a settings page. Awake hooks the page handler's opening event,
 * which decides whether the clear-cache button shows. Opening the menu rebuilds its rows from the
 * catalogue and cache index held by the main handler, and closing it removes them. Rows live only
 * as children of the list root, so that transform is the single record of what is listed.
 */
using ArTolvik.Catalogue;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// The app-information (settings) page: its clear-cache button shows only while no item is open, and
/// its clear-cache list has one row per item that has something in the cache.
/// </summary>
public class AppInfo : Component
{
    public PageHandler? pageHandler;
    public ArCategoryItemStore? storeHandler;
    public Page? thisPage;
    public GameObject? clearCacheButton;
    public MessagePanel? clearCachePanel;

    /// <summary>Creates one clear-cache row under the given parent.</summary>
    public Func<Transform, ArCachedCategoryItemUi>? cachedItemPrefab;
    public Transform? clearCachePanelListRoot;

    /// <summary>
    /// The handler actually hooked, kept apart from the public field so that OnDestroy unhooks the
    /// right one even if that field has changed since.
    /// </summary>
    private PageHandler? subscribed;

    protected override void Awake() => Subscribe();

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.pageStartOpen -= PageOpening;
        subscribed = null;
    }

    private void Subscribe()
    {
        if (pageHandler is null || ReferenceEquals(subscribed, pageHandler)) return;
        subscribed = pageHandler;
        pageHandler.pageStartOpen += PageOpening;
    }

    public void PageOpening(Page? page)
    {
        if (page is null || !ReferenceEquals(page, thisPage)) return;
        // A missing store handler also counts as no open item, so the button shows then.
        clearCacheButton?.SetActive(storeHandler?.OpenItem is null);
    }

    public void OpenClearCacheMenu()
    {
        clearCachePanel?.Open();
        if (clearCachePanelListRoot is null) return;
        // Clearing comes before the catalogue check, so reopening never doubles rows and a missing
        // catalogue leaves no old ones.
        RemoveRows();
        // Before the manifest is read there is no catalogue: the list is simply empty.
        var main = MainAppHandler.Instance;
        var categories = main?.categories;
        var index = main?.cacheIndex;
        if (categories is null || index is null) return;
        foreach (var category in categories)
        {
            foreach (var item in category.items ?? Array.Empty<ArCategoryItem>())
            {
                if (!item.HasCachedResources(index)) continue;
                var row = cachedItemPrefab is not null ? cachedItemPrefab(clearCachePanelListRoot) : CreatePlainRow(clearCachePanelListRoot);
                row.Setup(item);
            }
        }
    }

    public void CloseClearCacheMenu()
    {
        clearCachePanel?.Close();
        RemoveRows();
    }

    public int RowCount => clearCachePanelListRoot?.ChildCount ?? 0;

    private void RemoveRows()
    {
        if (clearCachePanelListRoot is null) return;
        while (clearCachePanelListRoot.ChildCount > 0)
        {
            var child = clearCachePanelListRoot.GetChild(0);
            // Detaching lowers ChildCount at once, which the loop needs to end; it does not depend
            // on when Destroy takes effect.
            child.SetParent(null, false);
            GameObject.Destroy(child.GameObject);
        }
    }

    private static ArCachedCategoryItemUi CreatePlainRow(Transform parent)
    {
        var go = new GameObject("cachedItem");
        go.Transform.SetParent(parent, false);
        return go.AddComponent<ArCachedCategoryItemUi>();
    }
}

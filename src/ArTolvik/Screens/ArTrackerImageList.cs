using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Screens;

/// <summary>
/// The printed pages of the item as thumbnails while the AR view runs in tracker mode; tapping one
/// shows it full size so it can be saved and printed.
/// </summary>
public partial class ArTrackerImageList : TrackerList
{
    public ArBottomBarUI? bottomBarUI;

    /// <summary>Activated when an entry is opened; the tutorial wiring sets it.</summary>
    public Action? trackerTutorial;

    public List<ArTrackerImageItem> arTrackerImageItems = new();

    public int TrackerImagesCount => arTrackerImageItems.Count;

    public void SetHandlers(IReadOnlyList<ArObjectHandler>? handlers, ArItemMenuTextures? textures)
    {
        ClearEntries();
        if (textures is { originalTargetSizes: { } sizes, targets: { } targets } && sizes.Length == targets.Length)
        {
            if (!textures.loadTrackerTextures) return;
            if (textures.useCustomTrackerTextures)
            {
                for (int i = 0; i < targets.Length; i++)
                    AddEntry(targets[i], sizes[i].x, sizes[i].y, null);
            }
            else
            {
                foreach (var handler in handlers ?? Array.Empty<ArObjectHandler>())
                {
                    if (handler is null || handler.IsDestroyed) continue;
                    var tex = handler.targetTexture;
                    AddEntry(tex, tex?.Width ?? 0, tex?.Height ?? 0, handler);
                }
            }
            return;
        }
        Log.Error("you may have forgot to build the bundles if you get this error");
    }

    private void AddEntry(Texture2D? texture, int width, int height, ArObjectHandler? handler)
    {
        var item = NewEntry<ArTrackerImageItem>("TrackerImageItem");
        item.Setup(this, texture, width, height, handler);
        arTrackerImageItems.Add(item);
    }

    /// <summary>Drops the entries and with them the page pictures they show (the content they came from closed).</summary>
    public void Clear() => ClearEntries();

    private void ClearEntries()
    {
        arTrackerImageItems.Clear();
        DestroyEntries();
    }

    public void ItemClicked(ArTrackerImageItem? clickedItem)
    {
        if (clickedItem is null) return;
        trackerTutorial?.Invoke();
        bottomBarUI?.OpenTargetTexture(clickedItem.Texture, clickedItem.Size.Width, clickedItem.Size.Height);
    }

    public void OpenDirectFirst()
    {
        if (arTrackerImageItems.Count == 0) return;
        ItemClicked(arTrackerImageItems[0]);
    }

    protected override IEnumerable<(GameObject Entry, ArObjectHandler? Handler)> Entries() =>
        arTrackerImageItems.Select(item => (item.GameObject, item.Handler));
}

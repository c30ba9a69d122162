using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Pages;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>
/// The item's store page: opened for one item at a time, closed when the user leaves it. The item's
/// content downloads and the AR start hang off <see cref="ItemOpened"/> and <see cref="ItemClosed"/>.
/// </summary>
public partial class ArCategoryItemStore : Component
{
    public PageHandler? pageHandler;
    public Page? storePage;

    public ArCategoryItem? OpenItem { get; private set; }

    public event Action<ArCategoryItem>? ItemOpened;
    public event Action<ArCategoryItem>? ItemClosed;

    public bool IsFavourite => OpenItem is not null && Favourites.IsFavourite(OpenItem);

    public void SetItemStore(ArCategoryItem item)
    {
        if (OpenItem is not null && !ReferenceEquals(OpenItem, item)) CloseStoreItem();
        OpenItem = item;
        item.StorePageOpened();
        ShowItem(item);
        ItemOpened?.Invoke(item);
        pageHandler?.OpenPage(storePage, PageHandler.PageAnimationDirection.Left, setReturnPage: true, animate: true);
    }

    public void CloseStoreItem()
    {
        if (OpenItem is not { } item) return;
        OpenItem = null;
        item.StorePageClosed();
        HideItem();
        ItemClosed?.Invoke(item);
    }

    public void ToggleFavourite()
    {
        if (OpenItem is null) return;
        Favourites.SetFavourite(OpenItem, !Favourites.IsFavourite(OpenItem));
        ShowFavourite(Favourites.IsFavourite(OpenItem));
    }

    partial void ShowItem(ArCategoryItem item);

    partial void HideItem();

    partial void ShowFavourite(bool favourite);
}

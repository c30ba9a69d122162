using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Gallery;

/// <summary>
/// The store page alone in the app's column, showing a sample book. No content server is reachable here,
/// so the page shows how it looks when an item's content cannot be fetched.
/// </summary>
public static class StorePageScene
{
    public const string SceneName = "store-page";

    public sealed class Handles
    {
        public required ArCategoryItemStore Store { get; init; }
        public required ArCategoryItem Item { get; init; }
    }

    public static void Build(Scene scene) => Create();

    public static Handles Create()
    {
        var (scaler, phone) = GalleryBackdrop.PhoneColumn("StorePageGallery");
        var pageRoot = UiKit.Stretched(phone, "Pages");
        var messagePanel = DialogBuilder.Create<MessagePanel>("MessagePanel", 20, scaler, false, 360,
            p => [new DialogBuilder.DialogButton("ui_ok", p.Close, true)]);
        var main = new MainAppHandler { messagePanel = messagePanel };
        new GameObject("MainAppHandler").AddComponent(main);
        var pages = new PageHandler { pageRoot = pageRoot, mainAppHandler = main };
        var screens = new CatalogueScreens(new MainSceneBuilder(new AppStartOptions()), main, pages, messagePanel, new GpsOptions());
        var store = screens.BuildStorePage(pageRoot, out var page);
        // Shown without page handling: the page is simply in place.
        store.pageHandler = null;
        store.mainAppHandler = main;
        page.SetHorizontalPosition(0);
        var item = new ArCategoryItem
        {
            Name = "AmicaVolpe",
            categoryItemName = "itemName_AmicaVolpe",
            categoryItemDescriptionKey = "itemDescription_AmicaVolpe",
            categoryItemAddress = "Via dei Boschi 12, Trento",
            tags = ["fox", "forest", "friendship"],
            handlerPrefabName = "AmicaVolpeHandler",
        };
        store.SetItemStore(item);
        return new Handles { Store = store, Item = item };
    }
}

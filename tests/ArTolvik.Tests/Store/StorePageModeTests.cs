/*
 * Checks which AR mode the store page starts for an item, and how it stores the favourite flag,
 * without downloading anything. RecordingHost takes the place of the content host and lists the
 * modes it is asked to start, while favouriteShown collects what the page passes to its favourite
 * display. The last entry of either list is the latest outcome.
 */
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.Templates;
using ArTolvik.Screens;

namespace ArTolvik.Tests.Store;

public sealed class StorePageModeTests : IDisposable
{
    private sealed class RecordingHost : IArContentHost
    {
        public readonly List<MainAppHandler.ARMode> Started = new();
        /// <summary>
        /// An empty array gives the page no handlers, so nothing has to be downloaded before a
        /// start.
        /// </summary>
        public ArObjectHandler[] SetHandler(Template handlerTemplate, ITemplateAssetResolver? assets) => Array.Empty<ArObjectHandler>();
        public void StartArItem(MainAppHandler.ARMode mode) => Started.Add(mode);
        public void DestroyArObject() { }
    }

    private readonly HeadlessHost host = new();
    private readonly RecordingHost ar = new();
    private readonly ArCategoryItemStore store;
    private readonly List<bool> favouriteShown = new();

    public StorePageModeTests()
    {
        store = new GameObject("store").AddComponent<ArCategoryItemStore>();
        store.arContentHost = ar;
        store.showFavourite = favouriteShown.Add;
    }

    public void Dispose()
    {
        // The query is static and the theory replaces it, so it is set back to keep one case's
        // answer out of later tests.
        MainAppHandler.trackerlessSupportedQuery = () => true;
        host.Dispose();
    }

    [Theory]
    [InlineData(ArCategoryItem.ArEnabledModes.Tracker, true, "Tracker")]
    [InlineData(ArCategoryItem.ArEnabledModes.Trackerless, true, "Trackerless")]
    [InlineData(ArCategoryItem.ArEnabledModes.Headset, false, "Trackerless")]
    [InlineData(ArCategoryItem.ArEnabledModes.TrackerAndTrackerless, false, "Tracker")]
    [InlineData(ArCategoryItem.ArEnabledModes.TrackerAndTrackerless, true, "")]
    public void TheItemsModesDecideTheStartOrTheChoicePage(ArCategoryItem.ArEnabledModes modes, bool trackerless, string started)
    {
        MainAppHandler.trackerlessSupportedQuery = () => trackerless;
        store.SetItemStore(new ArCategoryItem { Name = "M", arEnabledModes = modes });
        store.StartArModeSelection();
        // With both modes possible nothing starts by itself, and joining the empty list gives "".
        // Clicking choice 1 must then start Trackerless, and it is the last entry whether or not
        // an earlier start was recorded.
        Assert.Equal(started, string.Join(",", ar.Started));
        store.StartArClicked(1);
        Assert.Equal(MainAppHandler.ARMode.Trackerless, ar.Started[^1]);
    }

    [Fact]
    public void AFavouriteFlagOtherThanOneIsNotAFavouriteAndTogglingStoresOne()
    {
        var item = new ArCategoryItem { Name = "Fav" };
        // A value of 2 separates a test for exactly 1 from a test for non-zero.
        Preferences.SetInt(item.FavouriteKey, 2);
        store.SetItemStore(item);
        Assert.False(favouriteShown[^1]);
        store.ToggleFavourite();
        Assert.Equal(1, Preferences.GetInt(item.FavouriteKey));
        Assert.True(favouriteShown[^1]);
        // Opening the item again shows that the flag is read back from the preferences and not
        // merely kept by the page.
        store.SetItemStore(item);
        Assert.True(favouriteShown[^1]);
        store.ToggleFavourite();
        Assert.Equal(0, Preferences.GetInt(item.FavouriteKey));
    }
}

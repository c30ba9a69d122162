/*
 * Drives ArCategoryItemStore against a real local content server: it registers an item's bundles,
 * opens the item with SetItemStore and steps the headless engine until the page reaches the
 * awaited state. Item builds a three-page book in which PageA and PageB download manually and
 * PageC downloads when its picture is tracked. The constructor wires store and content host
 * together, and Handler picks a page's handler by its node name. Downloads advance as frames are
 * stepped, so nearly each check follows a StepUntil or Host.Step, and the order of the two
 * matters.
 */
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;
using ArTolvik.Screens;
using ArTolvik.Tests.Download;

namespace ArTolvik.Tests.Store;

public sealed class StorePageDownloadTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order before the constructor body, so the fixture and the
    /// server exist before the first GameObject is created.
    /// </summary>
    private readonly DownloadFixture f = new();
    private readonly StoreContent content = new();
    private readonly ArContentHost host;
    private readonly ArCategoryItemStore store;

    public StorePageDownloadTests()
    {
        // The model bundles name a BoxCollider component, so the type is registered before a
        // template is instantiated.
        ArContentTypes.Registry.Register<BoxCollider>();
        var root = new GameObject("ArObjects");
        host = new GameObject("host").AddComponent<ArContentHost>();
        host.arObjectsRoot = root.Transform;
        store = new GameObject("store").AddComponent<ArCategoryItemStore>();
        store.arContentHost = host;
        MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Tracker;
    }

    public void Dispose()
    {
        content.Dispose();
        f.Dispose();
    }

    /// <summary>
    /// For "Book" this registers Book_Handler, BookA_Prefab, BookB_Prefab and BookC_Prefab. The
    /// handler template refers to the models by those same names, so a resource name changed here
    /// must change in the page tuples too.
    /// </summary>
    private ArCategoryItem Item(string name, bool failB = false, bool withMenu = true, bool failC = false)
    {
        var item = new ArCategoryItem { Name = name, handlerPrefabName = name + "_Handler" };
        content.Add(item, name + "_Handler", StoreContent.HandlerBundle(name, name + "_Handler", withMenu,
            ("PageA", name + "A_Prefab", "Manual"), ("PageB", name + "B_Prefab", "Manual"), ("PageC", name + "C_Prefab", "OnTrackFound")));
        content.Add(item, name + "A_Prefab", StoreContent.ModelBundle(name + "A_Prefab"));
        // A null body still registers the resource but writes no file, so the server answers 404.
        // With no bytes to measure, the catalogue length falls back to 100; with a body, the size
        // argument is ignored.
        content.Add(item, name + "B_Prefab", failB ? null : StoreContent.ModelBundle(name + "B_Prefab"), size: 100);
        content.Add(item, name + "C_Prefab", failC ? null : StoreContent.ModelBundle(name + "C_Prefab"), size: 100);
        return item;
    }

    private ArObjectHandler Handler(string node) => store.handlers.Single(h => h.GameObject.Name == node);

    [Fact]
    public void StartIsEnabledOnlyOnceEveryManualDownloadFinished_AndOnTrackContentComesWhenSeen()
    {
        var item = Item("Book");
        store.SetItemStore(item);
        var earlyStart = false;
        // The condition doubles as a probe: at each evaluation it records whether start was
        // enabled while a manual handler was unfinished. PageC is left out because it has not been
        // tracked yet and may not hold start back.
        Assert.True(f.StepUntil(() =>
        {
            if (store.StartEnabled && store.handlers.Any(h => h.objectDownloadMethod == ArObjectHandler.ObjectDownloadMethod.Manual && !h.HasFinishedDownload))
                earlyStart = true;
            return store.StartEnabled;
        }));
        Assert.False(earlyStart);
        Assert.Null(store.ErrorText);
        Assert.NotNull(store.MenuTextures);

        store.StartArModeSelection();
        Assert.NotNull(Handler("PageA").target);
        Assert.NotNull(Handler("PageB").target);
        var onTrack = Handler("PageC");
        Assert.Null(onTrack.target);
        Assert.Equal(ArObjectHandler.DownloadState.NotStarted, onTrack.ModelDownloadState);

        // Raising the tracking event by hand stands for the camera seeing the page. Once the model
        // is there, the handler must also have left the watch list.
        onTrack.TrackEvents!.OnTrackingFound();
        Assert.True(f.StepUntil(() => onTrack.target is not null));
        Assert.Empty(store.OnTrackHandlers);
    }

    [Fact]
    public void AFailingModelShowsTheErrorAndTheRestStillWorks()
    {
        var item = Item("Broken", failB: true);
        store.SetItemStore(item);
        Assert.True(f.StepUntil(() => store.StartEnabled));
        var failed = Handler("PageB");
        // A failed handler is neither downloading nor finished, so code that waits on
        // HasFinishedDownload alone would wait for ever on this page.
        Assert.Equal(ArObjectHandler.DownloadState.Failed, failed.ModelDownloadState);
        Assert.False(failed.IsDownloading);
        Assert.False(failed.HasFinishedDownload);
        Assert.Equal(LanguageManagerText(ArCategoryItemStore.ErrorKey), store.ErrorText);
        Assert.True(f.LogSink.Contains("unrecoverable error found: HTTP/1.1 404 Not Found - - for ar model: BrokenB_Prefab"));

        store.StartArModeSelection();
        Assert.NotNull(Handler("PageA").target);
        Assert.Null(failed.target);
    }

    [Fact]
    public void AMissingHandlerResourceFailsVisiblyInsteadOfDownloadingForEver()
    {
        // The item names a handler prefab but has no resource for it, so there is nothing to
        // request and a few frames are enough to reach the error.
        var item = new ArCategoryItem { Name = "Empty", handlerPrefabName = "Empty_Handler" };
        store.SetItemStore(item);
        f.Host.Step(3);
        Assert.False(store.StartEnabled);
        Assert.NotNull(store.ErrorText);
        Assert.Null(store.currentDownloadRoutine);
    }

    [Fact]
    public void ANewItemStopsThePreviousRoutineAndNeverKeepsItsMenuTextures()
    {
        store.SetItemStore(Item("First"));
        Assert.True(f.StepUntil(() => store.StartEnabled));
        var oldMenu = store.MenuTextures;
        Assert.NotNull(oldMenu);
        var firstHandlers = store.handlers.ToList();

        // The second item has no menu bundle, so a menu found afterwards could only be left over
        // from the first.
        store.SetItemStore(Item("Second", withMenu: false));
        Assert.Null(store.MenuTextures);
        Assert.True(oldMenu!.IsDestroyed || oldMenu.GameObject.IsDestroyed || f.StepUntil(() => oldMenu.IsDestroyed));
        // Checked before the next frame: the old handlers must give up their finished state at
        // once, although their destruction is only required after the step below.
        Assert.All(firstHandlers, h => Assert.False(h.HasFinishedDownload));
        f.Host.Step();
        Assert.All(firstHandlers, h => Assert.True(h.IsDestroyed));
        Assert.True(f.StepUntil(() => store.StartEnabled));
        Assert.Null(store.MenuTextures);
        Assert.Equal("Second", store.OpenItem!.Name);
    }

    [Fact]
    public void ClosingTheItemReleasesItsDownloadsAndAReleasedBundleNeverInstantiates()
    {
        store.SetItemStore(Item("Closed"));
        Assert.True(f.StepUntil(() => store.StartEnabled));
        // Kept in a local so the checks after closing still reach this handler without searching
        // store.handlers again.
        var a = Handler("PageA");
        Assert.True(a.HasFinishedDownload);

        store.CloseStoreItem();
        Assert.Empty(f.Downloader.downloadObjects);
        Assert.False(a.HasFinishedDownload);
        // A finished download is not enough to instantiate: closing released the bundle, so the
        // call must return false and leave target null.
        Assert.False(a.InstantiateContent());
        Assert.Null(a.target);
    }

    [Fact]
    public void CancellingOnTrackDownloadsStopsThemAndATrackedPageStartsAgain()
    {
        store.SetItemStore(Item("Cancel"));
        Assert.True(f.StepUntil(() => store.StartEnabled));
        var c = Handler("PageC");
        c.TrackEvents!.OnTrackingFound();
        f.Host.Step();
        // Guards the test itself: without a download in progress, the cancel below would have
        // nothing to stop.
        Assert.True(c.IsDownloading);

        store.CancelDownloadOnTrack();
        f.Host.Step();
        // Stopped in this frame and, still tracked, started over in the same walk.
        Assert.Equal(2, f.LogSink.Entries.Count(e => e.Message == "start download: CancelC_Prefab"));
        Assert.Null(c.target);
        Assert.True(f.StepUntil(() => c.target is not null));
    }

    [Fact]
    public void AFailedOnTrackDownloadLeavesTheWatchListInsteadOfCountingAsActiveForEver()
    {
        // Only the on-track model is missing. Start therefore becomes enabled with no error text,
        // and the failure shows after PageC is tracked.
        store.SetItemStore(Item("Lost", failC: true));
        Assert.True(f.StepUntil(() => store.StartEnabled));
        Assert.Null(store.ErrorText);
        var c = Handler("PageC");
        c.TrackEvents!.OnTrackingFound();
        Assert.True(f.StepUntil(() => store.OnTrackHandlers.Count == 0));
        Assert.Equal(ArObjectHandler.DownloadState.Failed, c.ModelDownloadState);
        Assert.NotNull(store.ErrorText);
        Assert.Null(c.target);
        // An emptied watch list must also let the routine end, or the page would keep a download
        // routine with nothing to do.
        Assert.True(f.StepUntil(() => store.currentDownloadRoutine is null));
    }

    [Fact]
    public void ACommandLineStartPressesStartOnceTheDownloadsAreDone()
    {
        // Set before the item is opened. The test never calls StartArModeSelection, so PageA's
        // target can only come from the automatic start, which then clears the mode so that it is
        // used once.
        store.autoStartMode = MainAppHandler.ARMode.Tracker;
        store.SetItemStore(Item("Auto"));
        Assert.True(f.StepUntil(() => store.StartEnabled));
        Assert.NotNull(Handler("PageA").target);
        Assert.Null(store.autoStartMode);
    }

    private static string LanguageManagerText(string key) => ArTolvik.Localisation.LanguageManager.GetText(key);
}

/*
 * Checks the clear-cache menu and the clearing itself, without building the whole scene.
 * MainAppHandler gets a folder-backed cache index and clearing delegates that log their names,
 * while AppInfo builds one row per cached item. The test opens the menu before a catalogue exists,
 * then with one cached item, then after the clearing was confirmed.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.Tests.App;

public class ClearCacheTests : AppTestBase
{
    /// <summary>A cache folder on disk, files named by their resource id.</summary>
    private sealed class FolderIndex(string root) : IResourceCacheIndex
    {
        /// <summary>
        /// A missing root counts as not cached. Otherwise the whole file name must match, in
        /// whichever subfolder it lies.
        /// </summary>
        public bool IsCached(string resourceId) => Directory.Exists(root) && Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Any(f => Path.GetFileName(f) == Safe(resourceId));
        public void DeleteResource(string resourceId) { foreach (var f in Directory.EnumerateFiles(root, Safe(resourceId), SearchOption.AllDirectories)) File.Delete(f); }
        public void DeleteNamedFile(string fileName) => DeleteResource(fileName);
        /// <summary>
        /// Hex keeps the slashes and colons of a URL out of the file name and wildcards out of the
        /// search pattern; "a" becomes "61".
        /// </summary>
        public static string Safe(string id) => Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(id));
    }

    private static ArCategoryItem WithResource(string name, string url)
    {
        var item = Item(name);
        item.resourceHandler.AddResource(name + "_res", url, "h1", 10);
        return item;
    }

    [Fact]
    public void Clear_cache_list_is_empty_before_the_manifest_and_clearing_empties_root_and_list()
    {
        var root = Path.Combine(dataPath, "CustomCache");
        var order = new List<string>();
        var main = new MainAppHandler
        {
            cacheIndex = new FolderIndex(root),
            engineCaches = { (Path.Combine(dataPath, "engine"), () => { order.Add("engine"); return true; }) },
            clearVideoCache = () => order.Add("videos"),
            clearBundleCache = () => { order.Add("bundles"); Directory.Delete(root, true); Directory.CreateDirectory(root); },
        };
        new GameObject("main").AddComponent(main);
        var listRoot = new GameObject("rows");
        var info = new AppInfo { clearCachePanel = NewPanel("clear"), clearCachePanelListRoot = listRoot.Transform };
        new GameObject("info").AddComponent(info);

        info.OpenClearCacheMenu();   // no catalogue yet
        Assert.Equal(0, info.RowCount);
        info.CloseClearCacheMenu();

        Directory.CreateDirectory(Path.Combine(root, "CategoryItemCovers"));
        // Only the resource of item a gets a file, so of the two catalogue items just one may
        // appear as a row.
        File.WriteAllText(Path.Combine(root, "CategoryItemCovers", FolderIndex.Safe("http://s/a.bundle")), "x");
        main.categories = new[] { Category("C", WithResource("a", "http://s/a.bundle"), WithResource("b", "http://s/b.bundle")) };
        info.OpenClearCacheMenu();
        host.Step();
        Assert.Equal(1, info.RowCount);
        Assert.Equal("a", listRoot.Transform.GetChild(0).GameObject.Name);

        main.clearCachePanel = info.clearCachePanel;
        main.ClearCacheMessage();
        Assert.Equal("Do you want to delete all downloaded content? It will be downloaded again when needed.", info.clearCachePanel!.Message);
        info.clearCachePanel.ConfirmClicked();
        // Nothing was logged before the confirmation, so the list shows both that each cache was
        // cleared once and in which order.
        Assert.Equal(new[] { "engine", "videos", "bundles" }, order);
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
        info.CloseClearCacheMenu();
        host.Step();
        info.OpenClearCacheMenu();
        Assert.Equal(0, info.RowCount);
    }
}

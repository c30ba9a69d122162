/*
 * Builds the demo catalogue once into a temporary folder and checks it from the manifest down to
 * the created objects, without a server. Test classes take BuiltDemoFolder as a class fixture, so
 * the tests of one class share a build and should only read it. The main test passes each manifest
 * item to CheckItem, which reaches its files through OpenBundle and PublishedFile. Findings gather
 * in one list and are asserted at the end, together with the warnings and errors ThreadLogSink
 * caught. A second test compares the component types named in the templates with the registry.
 */
using System.Security.Cryptography;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.Templates;
using ArTolvik.Video;

namespace ArTolvik.Tests.Demo;

/// <summary>The demo catalogue built once into a temp folder with relative addresses, as it would be published.</summary>
public sealed class BuiltDemoFolder : IDisposable
{
    /// <summary>
    /// The sources are extracted first because the builder reads them from that folder. Both
    /// folders lie under Root, so deleting Root clears the sources and the built site together.
    /// </summary>
    public BuiltDemoFolder()
    {
        Root = Directory.CreateTempSubdirectory("artolvik-demo-load").FullName;
        var sources = Path.Combine(Root, "sources");
        DemoCatalogue.ExtractSources(sources);
        Site = Path.Combine(Root, "site");
        new DemoCatalogueBuilder(sources, Site).Build();
    }

    public string Root { get; }
    public string Site { get; }

    public void Dispose() => Directory.Delete(Root, true);
}

/// <summary>
/// Every bundle of both demo editions opened and every template created through the app's registry, the way
/// the store page and the AR handlers do it: nothing may be reported, and every model must end up drawn.
/// </summary>
public sealed class DemoLoadTests : IClassFixture<BuiltDemoFolder>
{
    // Types that content legitimately names but whose subsystem has not landed yet. Each is tolerated only
    // while it is not registered; once its subsystem registers it, it has to load cleanly like the rest.
    private static readonly string[] PendingTypes = { "ArDrawingsHandler" };

    private readonly BuiltDemoFolder demo;

    public DemoLoadTests(BuiltDemoFolder demo) => this.demo = demo;

    [Theory]
    [InlineData("ARTolvik")]
    [InlineData("ARTolvikKids")]
    public void Every_item_of_the_edition_loads_without_a_report_and_every_model_is_drawn(string edition)
    {
        using var host = new HeadlessHost();
        // Has to be created on the thread that runs the test, since the sink remembers the thread
        // it was constructed on.
        var log = new ThreadLogSink();
        Log.AddSink(log);
        // Problems are collected rather than asserted one by one, so a single run names the faults
        // of all items in the edition.
        var problems = new List<string>();
        var bundles = new List<AssetBundle>();
        try
        {
            var editionFolder = Path.Combine(demo.Site, edition);
            var categories = ManifestFile.ReadFile(Path.Combine(editionFolder, ContentAddress.ManifestFileName));
            var items = categories.SelectMany(c => c.items).ToList();
            Assert.NotEmpty(items);
            // The mode is static state, so it is set before any handler is created from a
            // template.
            MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Tracker;
            foreach (var item in items)
                CheckItem(editionFolder, item, problems, bundles);
        }
        finally
        {
            // Runs even when an item throws: the sink leaves the shared log, and the bundles
            // opened so far are unloaded. They stay loaded until here because the objects created
            // in CheckItem use their assets.
            Log.RemoveSink(log);
            foreach (var b in bundles) b.Unload(true);
        }

        // Info and lower entries are ignored. What remains is filtered through IsPending, so that
        // only the tolerated unknown types can drop out of the result.
        var reports = log.Memory.Entries.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => $"{e.Level}: {e.Message}").ToList();
        var unexpected = reports.Where(r => !IsPending(r)).ToList();
        Assert.True(problems.Count == 0 && unexpected.Count == 0,
            string.Join("\n", problems.Concat(unexpected)));
    }

    [Fact]
    public void The_registry_allows_every_component_type_the_demo_templates_name()
    {
        // A set, because the same type is named by many nodes; the ordinal order keeps a failure
        // message stable between runs.
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var edition in ContentAddress.Editions)
            foreach (var bundlePath in Directory.EnumerateFiles(Path.Combine(demo.Site, edition), "*.bundle", SearchOption.AllDirectories))
            {
                // Each bundle is disposed before the next is opened. Only type names are kept from
                // it, and as plain strings they outlive the bundle.
                using var bundle = AssetBundle.LoadFromFile(bundlePath);
                foreach (var info in bundle.Assets.Where(a => a.Type == BundleAssetType.Template))
                    foreach (var node in bundle.LoadAsset<Template>(info.Name)!.Root.DepthFirst())
                        named.UnionWith(node.Components.Select(c => c.Type));
            }

        var missing = named.Where(t => !ArContentTypes.Registry.IsRegistered(t) && !PendingTypes.Contains(t)).ToList();
        Assert.Empty(missing);
        // Guards against an empty pass: had no template been read, the missing list would be empty
        // too.
        Assert.Contains("ModelRenderer", named);
    }

    /// <summary>
    /// Both conditions must hold for the same type: it is still unregistered and the report quotes
    /// it. The text "unknown component type 'ArDrawingsHandler'" is tolerated only until the
    /// registry knows that type; afterwards the same text counts as a failure.
    /// </summary>
    private static bool IsPending(string report) =>
        PendingTypes.Any(t => !ArContentTypes.Registry.IsRegistered(t) && report.Contains($"unknown component type '{t}'", StringComparison.Ordinal));

    /// <summary>
    /// Follows one item from cover to content bundle, menu, handlers, videos and models. It adds
    /// findings to problems and opened bundles to bundles, which the caller unloads. Without the
    /// content bundle or its two templates nothing further can be created, so it returns early.
    /// </summary>
    private static void CheckItem(string editionFolder, ArCategoryItem item, List<string> problems, List<AssetBundle> bundles)
    {
        var where = item.Name;

        // The cover: a plain picture entry under the cover id the list rows ask for, fetched as a file.
        var cover = item.resourceHandler.TryGetResource(item.CategoryCoverId);
        // The branches exclude each other, so a cover yields one finding about its entry at most.
        // When PublishedFile returns null it has already noted the reason, and decoding is
        // skipped.
        if (cover is null) problems.Add($"{where}: no cover resource '{item.CategoryCoverId}'");
        else if (cover is AssetBundleResourceDownloadInfo) problems.Add($"{where}: the cover is published as a bundle");
        else if (PublishedFile(editionFolder, cover, problems, where) is { } coverBytes)
        {
            var picture = Texture2D.Decode(coverBytes, item.CategoryCoverId);
            if (picture.Width <= 0) problems.Add($"{where}: the cover does not decode");
        }

        var handlerBundle = OpenBundle(editionFolder, item, item.HandlerPrefabName, problems, bundles);
        if (handlerBundle is null) return;
        var assets = new BundleTemplateAssets(handlerBundle);

        var menuName = ArItemMenuTextures.ObjectName(item);
        var menuTemplate = handlerBundle.LoadAsset<Template>(menuName);
        var handlerTemplate = handlerBundle.LoadAsset<Template>(item.HandlerPrefabName);
        if (menuTemplate is null || handlerTemplate is null)
        {
            problems.Add($"{where}: the content bundle lacks '{menuName}' or '{item.HandlerPrefabName}'");
            return;
        }

        var menuObject = ArContentTypes.Registry.Instantiate(menuTemplate, null, assets);
        // Inactive objects are included in the searches here and below, since content may be
        // authored switched off and still has to be complete.
        var menu = menuObject.GetComponentInChildren<ArItemMenuTextures>(includeInactive: true);
        var root = ArContentTypes.Registry.Instantiate(handlerTemplate, null, assets);
        var handlers = root.GetComponentsInChildren<ArObjectHandler>(includeInactive: true);
        if (handlers.Length == 0) problems.Add($"{where}: no AR handler in '{item.HandlerPrefabName}'");
        if (menu is null)
        {
            problems.Add($"{where}: '{menuName}' has no menu textures");
        }
        else
        {
            if (menu.storeTextures.Length == 0 || menu.storeTextures.Any(t => t is null)) problems.Add($"{where}: no store picture");
            // Only handlers with a target texture count as printed pages. The menu must hold one
            // picture and one size for each of them.
            var pages = handlers.Where(h => h.targetTexture is not null).ToList();
            if (menu.targets.Length != pages.Count || menu.originalTargetSizes.Length != pages.Count)
                problems.Add($"{where}: {menu.targets.Length} target pictures and {menu.originalTargetSizes.Length} sizes for {pages.Count} pages");
            // Stops at the shorter array, so a count mismatch, already reported above, does not
            // end in an index error. With 3 pictures and 2 sizes, indexes 0 and 1 are still
            // compared.
            for (var i = 0; i < Math.Min(menu.targets.Length, menu.originalTargetSizes.Length); i++)
                if (menu.originalTargetSizes[i] != (menu.targets[i].Width, menu.targets[i].Height))
                    problems.Add($"{where}: target size {i} does not match its picture");
            // The trackerless list shows one icon per trackerless model, named after the model.
            var icons = handlers.Where(h => h.enabledInTrackerless).Select(h => IconName(h.itemId)).ToList();
            // An empty sprite slot becomes a null name, so it shows up as a mismatch instead of
            // throwing. The comparison also requires the icons to be in the same order as their
            // handlers.
            var shown = menu.trackerlessSelectionSprites.Select(t => t?.Name).ToList();
            if (!icons.SequenceEqual(shown))
                problems.Add($"{where}: trackerless icons [{string.Join(", ", shown)}], expected [{string.Join(", ", icons)}]");
        }

        foreach (var handler in handlers)
        {
            var at = $"{where}/{handler.GameObject.Name}";
            if (!handler.itemId.Contains("_Prefab", StringComparison.Ordinal)) problems.Add($"{at}: model '{handler.itemId}' is not a _Prefab");
            foreach (var video in handler.videos) CheckVideo(editionFolder, item, video.ItemId, problems, bundles, at);
            // A downloader that starts playback by itself needs a surface to play on; one that
            // does not may leave the viewport empty.
            foreach (var viewport in handler.GetComponentsInChildren<VideoPlayerDownloader>(includeInactive: true))
                if (viewport.initializePlayback && viewport.viewport is null) problems.Add($"{at}: video '{viewport.ItemId}' plays nowhere");
            // Authored sounds carry their clip; a video player's own sound source gets the clip's audio later.
            foreach (var audio in handler.GetComponentsInChildren<AudioSource>(includeInactive: true))
                if (audio.GetComponent<VideoPlayerHandler>() is null && audio.Clip is null) problems.Add($"{at}: a sound without a clip");

            // When no bundle opens, OpenBundle has already recorded why, so the loop just moves on
            // to the next handler. A bundle that opens but lacks the template is reported here.
            var modelBundle = OpenBundle(editionFolder, item, handler.itemId, problems, bundles);
            var modelTemplate = modelBundle?.LoadAsset<Template>(handler.itemId);
            if (modelBundle is null) continue;
            if (modelTemplate is null)
            {
                problems.Add($"{at}: the model bundle has no template '{handler.itemId}'");
                continue;
            }
            // The model is created as a child of its handler, so destroying the root at the end
            // removes it as well.
            var model = ArContentTypes.Registry.Instantiate(modelTemplate, handler.Transform, new BundleTemplateAssets(modelBundle));
            var renderers = model.GetComponentsInChildren<ModelRenderer>(includeInactive: true);
            // A page holding a game may show nothing but the game: its model is then an empty object.
            var gamePage = handler.Transform.Children.Any(c => c.GameObject.Tag == DemoCatalogueBuilder.GameSlotTag);
            // Skips the drawing checks only if the model has no children and no component besides
            // its Transform. A game page whose model contains anything else is checked like the
            // others.
            if (gamePage && model.Transform.Children.Count == 0 && model.Components.Count(c => c is not Transform) == 0) continue;
            // An empty list is tested separately because Any returns false on it, which would let
            // a model without renderers pass. The mesh check below does the same.
            if (renderers.Length == 0 || renderers.Any(r => r.Model is null))
                problems.Add($"{at}: '{handler.itemId}' has no model renderer with a model");
            // A drawing speaks its name in the selected language: one clip per language behind one selector.
            foreach (var drawing in model.GetComponentsInChildren<ArTolvik.Colouring.ArDrawingsHandler>(includeInactive: true))
                if (drawing.vocalizationAudios is not ArTolvik.Screens.AudioSelector voices
                    || !voices.sources.Select(v => v.id).SequenceEqual(new[] { "IT", "EN" })
                    || voices.sources.Any(v => v.source?.Clip is null) || voices.fallbackSource?.source is null)
                    problems.Add($"{at}: the drawing has no spoken name per language");
            var meshes = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            if (meshes.Length == 0 || meshes.Any(m => m.Mesh is null || m.Mesh.Vertices.Length == 0))
                problems.Add($"{at}: '{handler.itemId}' draws no mesh");
        }
        // Clears this item's objects at once, so they do not pile up in the host while the
        // remaining items are checked.
        GameObject.DestroyImmediate(menuObject);
        GameObject.DestroyImmediate(root);
    }

    /// <summary>
    /// Cuts the model id at its first "_Prefab" and adds the icon ending, so "Fox_Prefab" becomes
    /// "Fox_TrackerlessIcon". The id has to contain that marker, since its index is where the cut
    /// is made.
    /// </summary>
    private static string IconName(string model) => model[..model.IndexOf("_Prefab", StringComparison.Ordinal)] + "_TrackerlessIcon";

    /// <summary>
    /// OpenBundle accepts a video entry without a loaded object, so the type is checked here
    /// through the bundle's info. A missing entry gives a null type, which differs from VideoClip
    /// and is reported by the same condition.
    /// </summary>
    private static void CheckVideo(string editionFolder, ArCategoryItem item, string id, List<string> problems, List<AssetBundle> bundles, string at)
    {
        var bundle = OpenBundle(editionFolder, item, id, problems, bundles);
        if (bundle is null) return;
        var info = bundle.GetInfo(id);
        if (info?.Type != BundleAssetType.VideoClip) problems.Add($"{at}: video bundle '{id}' has no clip named after it");
    }

    // Opens a resource's bundle as the download manager would, and loads every asset in it.
    private static AssetBundle? OpenBundle(string editionFolder, ArCategoryItem item, string resource, List<string> problems, List<AssetBundle> bundles)
    {
        var where = $"{item.Name}/{resource}";
        if (item.resourceHandler.TryGetResource(resource) is not AssetBundleResourceDownloadInfo info)
        {
            problems.Add($"{where}: no bundle resource");
            return null;
        }
        var bytes = PublishedFile(editionFolder, info, problems, where);
        if (bytes is null) return null;
        var bundle = AssetBundle.LoadFromMemory(bytes);
        // Registered right after loading, so the caller unloads it even if one of the following
        // checks throws.
        bundles.Add(bundle);
        if (bundle.Name != info.AssetBundleName) problems.Add($"{where}: bundle is named '{bundle.Name}', the manifest says '{info.AssetBundleName}'");
        // Audio and video entries may come without an object; any other type must have one. An
        // entry that comes back as null fails whatever its type.
        foreach (var name in bundle.GetAllAssetNames())
            if (bundle.LoadAsset(name) is not { } asset || (asset.Type != BundleAssetType.Audio && asset.Type != BundleAssetType.VideoClip && asset.Object is null))
                problems.Add($"{where}: asset '{name}' does not load");
        return bundle;
    }

    // The manifest's address (relative to the manifest) leads to a file of the stated size and hash.
    private static byte[]? PublishedFile(string editionFolder, ResourceDownloadInfo info, List<string> problems, string where)
    {
        var manifestAddress = new Uri(Path.Combine(editionFolder, ContentAddress.ManifestFileName));
        // A relative address replaces the last segment of the manifest's own, so "covers/a.png" is
        // looked up in the covers folder beside the manifest. An absolute web address would stay
        // as it is and be reported, because it is not a file.
        var address = new Uri(manifestAddress, info.Url);
        if (!address.IsFile || !File.Exists(address.LocalPath))
        {
            problems.Add($"{where}: nothing published at '{info.Url}'");
            return null;
        }
        var bytes = File.ReadAllBytes(address.LocalPath);
        if (bytes.LongLength != info.ContentLength) problems.Add($"{where}: {bytes.Length} bytes, the manifest says {info.ContentLength}");
        // The comparison is exact, so the manifest has to state the MD5 in lower-case hex.
        if (Convert.ToHexStringLower(MD5.HashData(bytes)) != info.Hash) problems.Add($"{where}: hash differs from the manifest");
        return bytes;
    }

    /// <summary>Keeps only what this test's own thread logs: other tests log to the same facade in parallel.</summary>
    private sealed class ThreadLogSink : ILogSink
    {
        /// <summary>
        /// Taken at construction and compared on each write. The test using the sink has no await,
        /// so it stays on this thread from start to end.
        /// </summary>
        private readonly int thread = Environment.CurrentManagedThreadId;

        public MemoryLogSink Memory { get; } = new();

        public void Write(DateTime timeUtc, LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == thread) Memory.Write(timeUtc, level, message);
        }
    }
}

/*
 * Checks the built demo catalogue from the outside: the manifests, the files they list, the names
 * inside the bundles, the text tables and the builder's repeatability. The BuiltDemo fixture
 * supplies a finished output folder, which the tests read and never alter; those that rebuild or
 * serve work on temporary copies made with CopyTree. Most tests go from Editions to a manifest
 * item and then through OpenResource to a bundle, so a wrong name anywhere along that chain shows
 * up as a named failure.
 */
using System.Security.Cryptography;
using System.Xml.Linq;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Tests;

[Collection("demo")]
public sealed class DemoCatalogueTests
{
    /// <summary>
    /// Names expected on the nodes that carry the game slot tag. A new kind of game is not covered
    /// until it is added here.
    /// </summary>
    private static readonly string[] GameKinds = { "Tabula", "Tris", "Fifteen", "ModelPuzzle", "Alphabet", "Quiz", "HeadBumper", "Tales" };
    private readonly BuiltDemo demo;

    public DemoCatalogueTests(BuiltDemo demo)
    {
        this.demo = demo;
    }

    [Theory]
    [InlineData("ARTolvik", new[] { "Libri", "Natura", "Giochi" })]
    [InlineData("ARTolvikKids", new[] { "Fiabe", "Animali", "Colora" })]
    public void EachEditionHasItsCategoriesAndEnoughItems(string edition, string[] categories)
    {
        var manifest = ManifestFile.ReadFile(Path.Combine(demo.Edition(edition), "manifest.bin"));
        // Compares as a sequence, so the order of the categories counts as well as their names.
        Assert.Equal(categories, manifest.Select(c => c.Name));
        var items = manifest.SelectMany(c => c.items).ToList();
        Assert.True(items.Count >= 8, $"{edition} has {items.Count} items");
        Assert.Contains(items, i => i.HasPassword);
        Assert.All(items, i =>
        {
            Assert.NotEmpty(i.tags);
            Assert.NotEmpty(i.gpsLocations);
            // Italy, islands included.
            Assert.All(i.gpsLocations, p => Assert.True(p.x is > 35.4 and < 47.2 && p.y is > 6.5 and < 18.6, $"{i.Name} at {p}"));
        });
        // Here x is the latitude. The span is taken over all items of the edition together, so
        // positions at 37.5 and 45.0 give 7.5 and pass, while a catalogue gathered around one city
        // fails.
        Assert.True(items.SelectMany(i => i.gpsLocations).Select(p => p.x).Max() - items.SelectMany(i => i.gpsLocations).Select(p => p.x).Min() > 5,
            "positions should spread across the country");
    }

    [Fact]
    public void EveryGameKindHasAnItemAndEveryFeatureIsCovered()
    {
        // Listed once because the iterator opens bundles as it goes; enumerating it twice would
        // open them all again.
        var templates = AllHandlerTemplates().ToList();
        var components = templates.SelectMany(t => t.Template.Root.DepthFirst()).SelectMany(n => n.Components).ToList();
        // A game slot says which game it hosts by its node name, and the tag tells it apart from
        // ordinary nodes.
        var games = templates.SelectMany(t => t.Template.Root.DepthFirst()).Where(n => n.Tag == DemoCatalogueBuilder.GameSlotTag).Select(n => n.Name).ToHashSet();
        // Except leaves the kinds with no slot, so a failure lists exactly what is missing;
        // further kinds in the catalogue are accepted.
        Assert.Empty(GameKinds.Except(games));
        Assert.Contains(components, c => c.Type == "VideoPlayerDownloader");
        // The type test comes first, so the field is looked up only on handlers, which are
        // expected to have it.
        Assert.Contains(components, c => c.Type == "ArObjectHandler" && c.Fields["objectDownloadMethod"]!.GetValue<string>() == "OnTrackFound");
        Assert.Contains(components, c => c.Type == "ArObjectHandler" && c.Fields["trackerlessStageType"]!.GetValue<string>() == "MidAir");
        var modes = Editions().SelectMany(e => e.Manifest).SelectMany(c => c.items).Select(i => i.arEnabledModes).ToHashSet();
        // The combined mode must occur as a value of its own; one tracker item and one trackerless
        // item do not stand in for it.
        Assert.Empty(new[] { ArCategoryItem.ArEnabledModes.Tracker, ArCategoryItem.ArEnabledModes.Trackerless, ArCategoryItem.ArEnabledModes.TrackerAndTrackerless }.Except(modes));
    }

    [Fact]
    public void EveryResourceIsWhereTheManifestSaysWithItsSizeAndHash()
    {
        foreach (var (edition, manifest) in Editions())
            foreach (var item in manifest.SelectMany(c => c.items))
            {
                Assert.NotNull(item.resourceHandler.GetResource(item.CategoryCoverId));
                Assert.NotNull(item.resourceHandler.GetResource(item.HandlerPrefabName));
                foreach (var info in item.resourceHandler.ResourcesEnumerator)
                {
                    // In the built folder the addresses are relative to the edition's folder,
                    // which is why they can be joined to it as paths.
                    var path = Path.Combine(demo.Edition(edition), info.Url);
                    Assert.True(File.Exists(path), info.Url);
                    var bytes = File.ReadAllBytes(path);
                    Assert.Equal(bytes.LongLength, info.ContentLength);
                    // The manifest keeps MD5 as lower-case hex and the comparison is
                    // case-sensitive, so upper-case digits would fail.
                    Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), info.Hash);
                    if (info is AssetBundleResourceDownloadInfo bundleInfo)
                    {
                        AssetBundle.Verify(bytes);
                        using var bundle = AssetBundle.LoadFromMemory(bytes);
                        // The name recorded in the manifest must also be the one stored inside the
                        // bundle.
                        Assert.Equal(bundleInfo.AssetBundleName, bundle.Name);
                    }
                }
            }
    }

    [Fact]
    public void HandlerBundlesCarryTheNamesTheAppLooksFor()
    {
        foreach (var (edition, manifest) in Editions())
            foreach (var item in manifest.SelectMany(c => c.items))
            {
                using var bundle = OpenResource(edition, item, item.HandlerPrefabName);
                // The menu template is found by convention: the item's name plus "MenuTextures",
                // so CastelloIncantato needs CastelloIncantatoMenuTextures. It lives in the same
                // bundle as the handler template.
                var menu = bundle.LoadAsset<Template>(item.Name + "MenuTextures");
                Assert.NotNull(menu);
                var template = bundle.LoadAsset<Template>(item.HandlerPrefabName)!;
                var menuFields = menu!.Root.Components.Single(c => c.Type == "ArItemMenuTextures").Fields;
                var handlers = template.Root.DepthFirst().SelectMany(n => n.Components).Where(c => c.Type == "ArObjectHandler").ToList();
                Assert.NotEmpty(handlers);
                // The two arrays are matched by index, so a size missing from one would leave a
                // target without its dimensions.
                Assert.Equal(menuFields["targets"]!.AsArray().Count, menuFields["originalTargetSizes"]!.AsArray().Count);
                foreach (var handler in handlers)
                {
                    // One id does three jobs: it names the resource in the manifest, the template
                    // inside that resource's bundle, and the stem of the trackerless icon.
                    var itemId = handler.Fields["itemId"]!.GetValue<string>();
                    Assert.Contains("_Prefab", itemId);
                    using var model = OpenResource(edition, item, itemId);
                    var modelTemplate = model.LoadAsset<Template>(itemId);
                    Assert.NotNull(modelTemplate);
                    // A game page's model may be left empty for the game (checked in DemoPageExtrasTests).
                    if (modelTemplate!.Root.Components.Count > 0 || modelTemplate.Root.Children.Count > 0)
                        Assert.Contains(model.Assets, a => a.Type == BundleAssetType.Model);
                    // The target picture is optional, but when given it must be in the handler
                    // bundle and at least 1024 pixels on its shorter side.
                    if (handler.Fields.TryGetValue("targetTexture", out var target))
                    {
                        var texture = bundle.LoadAsset<Texture2D>(target!["asset"]!.GetValue<string>())!;
                        Assert.True(Math.Min(texture.Width, texture.Height) >= 1024, $"{texture.Name} is {texture.Width}x{texture.Height}");
                    }
                    if (handler.Fields["enabledInTrackerless"]!.GetValue<bool>())
                    {
                        // Everything from "_Prefab" on is replaced, so Castello_Prefab gives
                        // Castello_TrackerlessIcon. The earlier check that the id contains
                        // "_Prefab" keeps IndexOf from returning -1, which would make the slice
                        // throw. The icon must both exist and be listed in the menu.
                        var icon = itemId[..itemId.IndexOf("_Prefab", StringComparison.Ordinal)] + "_TrackerlessIcon";
                        Assert.NotNull(bundle.LoadAsset<Texture2D>(icon));
                        Assert.Contains(menuFields["trackerlessSelectionSprites"]!.AsArray(), s => s!["asset"]!.GetValue<string>() == icon);
                    }
                }
                foreach (var video in template.Root.DepthFirst().SelectMany(n => n.Components).Where(c => c.Type == "VideoPlayerDownloader"))
                {
                    // The video's id is both the resource name and the name of the clip inside its
                    // bundle.
                    var id = video.Fields["ItemId"]!.GetValue<string>();
                    using var clipBundle = OpenResource(edition, item, id);
                    Assert.NotNull(clipBundle.LoadAsset<VideoClip>(id));
                }
            }
    }

    [Fact]
    public void MenuTexturesInstantiateIntoTheAppsComponent()
    {
        // The first edition has to be ARTolvik, because the bundle below is opened under that
        // name.
        var (_, manifest) = Editions().First();
        var item = manifest.SelectMany(c => c.items).First(i => i.Name == "CastelloIncantato");
        using var host = new Platform.HeadlessHost();
        using var bundle = OpenResource("ARTolvik", item, item.HandlerPrefabName);
        var registry = new TemplateRegistry().Register<ArItemMenuTextures>();
        var errors = new List<string>();

        // References to textures in the template are looked up in the bundle it came from, and
        // problems are gathered in the list, so that is checked before the component's fields are.
        var root = registry.Instantiate(bundle.LoadAsset<Template>(ArItemMenuTextures.ObjectName(item))!, assets: new BundleTemplateAssets(bundle), errors: errors);

        Assert.Empty(errors);
        var menu = root.GetComponent<ArItemMenuTextures>()!;
        Assert.Equal(2, menu.targets.Length);
        // The stored sizes must equal the decoded textures' dimensions, pair by pair and in the
        // same order.
        Assert.Equal(menu.targets.Select(t => (t.Width, t.Height)), menu.originalTargetSizes.Select(s => (s.x, s.y)));
        Assert.Equal(new[] { "Castello_TrackerlessIcon", "Giardino_TrackerlessIcon" }, menu.trackerlessSelectionSprites.Select(s => s.Name));
        Assert.Single(menu.storeTextures);
    }

    [Fact]
    public void ColouringModelsReceiveTheCaptureTexture()
    {
        var colouring = Editions().Single(e => e.Name == "ARTolvikKids").Manifest.Single(c => c.Name == "Colora").items;
        Assert.NotEmpty(colouring);
        foreach (var item in colouring)
        {
            // Single also demands that a colouring item has exactly one model resource.
            var modelId = item.resourceHandler.ResourceNames.Single(n => n.Contains("_Prefab"));
            using var bundle = OpenResource("ARTolvikKids", item, modelId);
            var components = bundle.LoadAsset<Template>(modelId)!.Root.DepthFirst().SelectMany(n => n.Components).ToList();
            // The drawing handler puts the capture on the model's "Drawing" material as "_CaptureTex".
            Assert.Contains(components, c => c.Type == "ArDrawingsHandler");
            var renderer = components.Single(c => c.Type == "ModelRenderer");
            var modelAsset = renderer.Fields["Model"]!["asset"]!.GetValue<string>();
            // The model's raw bytes are parsed as binary glTF, since the material name has to be
            // in the file itself and not merely in the template.
            var glb = SharpGLTF.Schema2.ModelRoot.ParseGLB(new ArraySegment<byte>(bundle.LoadAsset(modelAsset)!.Data));
            Assert.Contains(glb.LogicalMaterials, m => m.Name == "Drawing");
        }
    }

    [Fact]
    public void EveryTextKeyExistsInAllFiveLanguages()
    {
        // Gathers the name and description keys of the items and the key of each category; a key
        // used twice is checked once.
        var keys = Editions().SelectMany(e => e.Manifest)
            .SelectMany(c => c.items.SelectMany(i => new[] { i.categoryItemName, i.categoryItemDescriptionKey }).Append(c.LocalizationKey)).ToHashSet();
        var tables = Directory.GetFiles(Path.Combine(demo.Folder, "texts"), "*.xml");
        // Sorted before comparing because the file system promises no order. A sixth table would
        // fail as surely as a missing one.
        Assert.Equal(new[] { "English", "French", "German", "Italian", "Spanish" }, tables.Select(Path.GetFileNameWithoutExtension).Order());
        foreach (var table in tables)
        {
            var doc = XDocument.Load(table);
            Assert.Equal(Path.GetFileNameWithoutExtension(table), doc.Root!.Name.LocalName);
            // ToDictionary throws on a repeated key, so a table with duplicates fails here too.
            var entries = doc.Root.Elements().ToDictionary(e => e.Name.LocalName, e => e.Value);
            // A missing key gives null, which fails the same way as an empty or blank text.
            Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(entries.GetValueOrDefault(k)), $"{k} in {table}"));
        }
    }

    [Fact]
    public void TheSameSourcesBuildTheSameBytes()
    {
        var other = Directory.CreateTempSubdirectory("artolvik-demo-again").FullName;
        try
        {
            // Builds into an empty folder, so nothing can be reused and every file is produced
            // afresh.
            new DemoCatalogueBuilder(BuiltDemo.SourceFolder, other).Build();
            var first = Tree(demo.Folder);
            var second = Tree(other);
            // The sets of files are compared first, so the lookup of each path in the second tree
            // cannot miss.
            Assert.Equal(first.Keys, second.Keys);
            foreach (var (path, hash) in first) Assert.True(hash == second[path], path + " differs");
        }
        finally
        {
            Directory.Delete(other, true);
        }
    }

    [Fact]
    public void ARebuildOnlyRegeneratesWhatChanged()
    {
        var sources = Directory.CreateTempSubdirectory("artolvik-sources").FullName;
        var output = Directory.CreateTempSubdirectory("artolvik-incremental").FullName;
        try
        {
            // The sources are copied because the test edits them, and the output starts as a copy
            // of the finished build so that the first run finds nothing to write.
            foreach (var f in Directory.GetFiles(BuiltDemo.SourceFolder, "*.json")) File.Copy(f, Path.Combine(sources, Path.GetFileName(f)));
            CopyTree(demo.Folder, output);
            var unchanged = new DemoCatalogueBuilder(sources, output).Build();
            Assert.Equal(0, unchanged.Written);

            var kids = Path.Combine(sources, "ARTolvikKids.json");
            // Replace does nothing if the title is no longer in the source; the count of 4 below
            // would then fail with 0 files written.
            File.WriteAllText(kids, File.ReadAllText(kids).Replace("\"title\": \"Amica Volpe\"", "\"title\": \"Amica Volpe Rossa\""));
            // Kept from before the rebuild to show that a change in one edition leaves the other's
            // manifest byte for byte the same.
            var before = File.ReadAllBytes(Path.Combine(output, "ARTolvik", "manifest.bin"));
            var changed = new DemoCatalogueBuilder(sources, output).Build();

            // The cover, the handler bundle and the model bundle of that item, and the kids manifest.
            Assert.Equal(4, changed.Written);
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(output, "ARTolvik", "manifest.bin")));

            // Dropping the video from the source must delete its bundle from the output, not
            // merely leave it out of the manifest.
            File.WriteAllText(kids, File.ReadAllText(kids).Replace("\"videos\": [\"FiabaDelBosco_Video\"], ", ""));
            var dropped = new DemoCatalogueBuilder(sources, output).Build();
            Assert.Equal(1, dropped.Removed);
            Assert.False(File.Exists(Path.Combine(output, "ARTolvikKids", "videos", "FiabaDelBosco_Video.bundle")));
        }
        finally
        {
            Directory.Delete(sources, true);
            Directory.Delete(output, true);
        }
    }

    [Fact]
    public void EnsureBuiltBuildsFromTheEmbeddedSourcesAndThenReuses()
    {
        Assert.Equal(new[] { "demo/ARTolvik.json", "demo/ARTolvikKids.json", "demo/texts.json" }, DemoCatalogue.EmbeddedSourceNames);
        var cache = Directory.CreateTempSubdirectory("artolvik-cache").FullName;
        try
        {
            // Puts a finished site where EnsureBuilt expects one. Zero files written then shows
            // both that it was found and that the embedded sources agree with those the fixture
            // built from.
            CopyTree(demo.Folder, Path.Combine(cache, DemoCatalogue.SiteFolderName));
            var site = DemoCatalogue.EnsureBuilt(cache, out var result);
            Assert.Equal(0, result.Written);
            Assert.True(File.Exists(Path.Combine(site, "ARTolvikKids", "manifest.bin")));
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }

    [Fact]
    public async Task TheDemoHostServesManifestsWhoseAddressesPointAtItself()
    {
        var cache = Directory.CreateTempSubdirectory("artolvik-host").FullName;
        try
        {
            CopyTree(demo.Folder, Path.Combine(cache, DemoCatalogue.SiteFolderName));
            using var host = DemoContentHost.Start(cache);
            // Only the two manifests name the server, so only they are rewritten.
            Assert.Equal(2, host.Build.Written);
            using var http = new HttpClient();
            var manifest = ManifestFile.Read(await http.GetByteArrayAsync(host.ManifestUrl("ARTolvikKids")));
            var item = manifest.SelectMany(c => c.items).First();
            var cover = item.resourceHandler.GetResource(item.CategoryCoverId)!;
            // Unlike in the built folder, the addresses are now absolute and start with the host's
            // own base address, so the cover can be fetched exactly as the manifest gives it.
            Assert.StartsWith(host.BaseUrl + "ARTolvikKids/covers/", cover.Url);
            Assert.Equal(cover.ContentLength, (await http.GetByteArrayAsync(cover.Url)).LongLength);
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }

    [Fact]
    public void ABrokenSourceIsRefusedWithItsReason()
    {
        // The model name lacks the "_Prefab" suffix, and the message has to mention that suffix so
        // the source's author can see what to correct.
        var e = Assert.Throws<InvalidDataException>(() => DemoEdition.Parse(
            """{"edition":"X","categories":[{"name":"C","items":[{"name":"I","handlers":[{"page":"P","model":"NoSuffix"}]}]}]}""", "x.json"));
        Assert.Contains("_Prefab", e.Message);
    }

    /// <summary>
    /// Lazy: the manifests are read from disk again on each enumeration, in the order of
    /// ContentAddress.Editions.
    /// </summary>
    private IEnumerable<(string Name, ArCategory[] Manifest)> Editions() =>
        ContentAddress.Editions.Select(e => (e, ManifestFile.ReadFile(Path.Combine(demo.Edition(e), "manifest.bin"))));

    /// <summary>
    /// Each bundle is closed when the caller moves on, so callers that keep the templates rely on a
    /// Template staying usable after its bundle is disposed.
    /// </summary>
    private IEnumerable<(string Edition, Template Template)> AllHandlerTemplates()
    {
        foreach (var (edition, manifest) in Editions())
            foreach (var item in manifest.SelectMany(c => c.items))
            {
                using var bundle = OpenResource(edition, item, item.HandlerPrefabName);
                yield return (edition, bundle.LoadAsset<Template>(item.HandlerPrefabName)!);
            }
    }

    /// <summary>
    /// The caller owns the returned bundle and must dispose it. An unknown resource fails with the
    /// item's and resource's names instead of a null reference.
    /// </summary>
    private AssetBundle OpenResource(string edition, ArCategoryItem item, string resource)
    {
        var info = item.resourceHandler.GetResource(resource);
        Assert.True(info is not null, $"{item.Name} has no resource {resource}");
        return AssetBundle.LoadFromFile(Path.Combine(demo.Edition(edition), info!.Url));
    }

    /// <summary>
    /// Maps relative paths to content hashes, so trees in different folders can be compared
    /// directly.
    /// </summary>
    private static Dictionary<string, string> Tree(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// Keeps the relative layout and the last-write times. File.Copy is called without overwriting,
    /// so the target must not already hold files of the same names.
    /// </summary>
    internal static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(f));
        }
    }
}

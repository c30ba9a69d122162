/*
 * Turns the demo sources into a servable folder. Build loads the previous state, parses the texts
 * and one JSON file per edition, generates the items, writes manifests, language tables and an
 * index, then deletes stale outputs and saves the state. BuildItem describes an item as a manifest
 * record and sends its files through Output, which runs a generator only when the stored key or
 * the file on disk does not match. Items are built in parallel, so Output guards state and touched
 * with a lock. RemoveStale trusts touched to be complete and therefore runs after the last
 * edition, before SaveState.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ArTolvik.Catalogue;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo;

/// <summary>
/// Builds the demo catalogue from content/demo into a folder that any static HTTP server can publish:
/// one sub-folder per edition ("ARTolvik", "ARTolvikKids") with its "manifest.bin", handler, model and video
/// bundles and covers, plus one localisation table per language in "texts". Every output is remembered with
/// the hash of what it was made from, so a rebuild regenerates only what changed; the same sources always give
/// the same bytes.
/// </summary>
public sealed class DemoCatalogueBuilder
{
    /// <summary>Bump when a generator changes its output, so every earlier build is regenerated.</summary>
    public const string GeneratorVersion = "10";
    public const string StateFileName = ".build-state.json";

    /// <summary>Tag of the object, named after the game kind, where a page's game will sit.</summary>
    public const string GameSlotTag = "MiniGame";

    /// <summary>
    /// 45 frames at 15 per second make a clip of 3 seconds. These four numbers are not part of a
    /// video's cache key, so changing one takes effect on existing builds only with a new
    /// GeneratorVersion.
    /// </summary>
    private const int VideoWidth = 320;
    private const int VideoHeight = 240;
    private const int VideoFps = 15;
    private const int VideoFrames = 45;

    private readonly string sourceFolder;
    private readonly string outputFolder;
    private readonly string? baseUrl;
    /// <summary>
    /// Keyed by "edition/relative path" with forward slashes. The dictionary is also the lock
    /// object for itself and for touched while items are built in parallel, so it is replaced only
    /// in Build, before that work starts.
    /// </summary>
    private Dictionary<string, OutputRecord> state = new(StringComparer.Ordinal);
    /// <summary>
    /// State keys asked for in the current run, whether regenerated or reused. What is in state but
    /// not in here counts as stale.
    /// </summary>
    private readonly HashSet<string> touched = new(StringComparer.Ordinal);
    private int written;
    private int reused;
    private int removed;

    /// <param name="baseUrl">When set, manifest addresses are absolute (baseUrl/edition/path); otherwise they are
    /// relative to the manifest's own address, so the folder can be served from anywhere.</param>
    public DemoCatalogueBuilder(string sourceFolder, string outputFolder, string? baseUrl = null)
    {
        this.sourceFolder = Path.GetFullPath(sourceFolder);
        this.outputFolder = Path.GetFullPath(outputFolder);
        if (baseUrl is not null && (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")))
            throw new ArgumentException($"base address '{baseUrl}' is not an http or https address", nameof(baseUrl));
        // Output puts its own slash between the base address and the edition, so a trailing one is
        // dropped here.
        this.baseUrl = baseUrl?.TrimEnd('/');
    }

    public DemoBuildResult Build()
    {
        Directory.CreateDirectory(outputFolder);
        state = LoadState();
        // The counters and touched belong to the instance, so they are reset to let Build be
        // called again. Two overlapping calls on one instance would mix their results.
        written = reused = removed = 0;
        touched.Clear();
        var texts = DemoTexts.Parse(File.ReadAllText(Path.Combine(sourceFolder, "texts.json")));
        var editions = new List<string>();
        var keys = new List<string>();
        foreach (var name in ContentAddress.Editions)
        {
            var path = Path.Combine(sourceFolder, name + ".json");
            var edition = DemoEdition.Parse(File.ReadAllText(path), path);
            // The index uses the name from the list, while folders and state keys use the name
            // inside the file. They have to agree, or the index would point at a folder that was
            // not built.
            if (edition.Edition != name) throw new InvalidDataException($"{path}: describes edition '{edition.Edition}'");
            BuildEdition(edition);
            editions.Add(name);
            keys.AddRange(edition.Categories.Select(c => "categoryName_" + c.Name));
            keys.AddRange(edition.Categories.SelectMany(c => c.Items).SelectMany(i => new[] { i.NameKey, i.DescriptionKey }));
            keys.AddRange(edition.Categories.SelectMany(c => c.Items).SelectMany(DemoPageExtras.Keys));
        }
        // Text keys are gathered over all editions and checked together, so one message can name
        // up to ten gaps. The exception comes before SaveState: files generated in this run stay
        // unrecorded, and the next build makes them again.
        var missing = texts.Missing(keys).ToList();
        if (missing.Count > 0) throw new InvalidDataException("texts.json lacks: " + string.Join(", ", missing.Take(10)));
        foreach (var (code, language) in texts.Languages)
            WriteIfChanged(Path.Combine(outputFolder, "texts", language + ".xml"), texts.TableXml(code));
        WriteIfChanged(Path.Combine(outputFolder, "index.json"), IndexJson(editions));
        RemoveStale();
        SaveState();
        return new DemoBuildResult(outputFolder, written, reused, editions) { Removed = removed };
    }


    private void BuildEdition(DemoEdition edition)
    {
        // Items are independent, so they are generated in parallel; each lands in its own slot, keeping file order.
        var sources = edition.Categories.SelectMany(c => c.Items).ToArray();
        var built = new ArCategoryItem[sources.Length];
        // Parallel.For returns only when all items are done, so each slot of built is filled
        // before the categories are cut from it.
        Parallel.For(0, sources.Length, i => built[i] = BuildItem(edition.Edition, sources[i]));
        var categories = new List<ArCategory>();
        var next = 0;
        foreach (var category in edition.Categories)
        {
            // Takes back each category's share of the flat array. With categories of 3 and 2 items
            // the slices are 0..3 and 3..5, which works because sources was flattened in the same
            // category order.
            categories.Add(new ArCategory { Name = category.Name, items = built[next..(next + category.Items.Count)] });
            next += category.Items.Count;
        }
        // Written after the items, because the manifest carries the address, hash and size that
        // Output returned for each file.
        WriteIfChanged(Path.Combine(outputFolder, edition.Edition, ContentAddress.ManifestFileName), ManifestFile.Write(categories, isStoreBuild: false));
    }

    /// <summary>
    /// Fills the manifest record and registers each file the item needs. The inputs string given to
    /// Output must name everything its generator reads; a value left out could change without the
    /// file being made again. Modes must be a name that Enum.Parse accepts, case included, and each
    /// GPS entry needs at least two numbers, or the build stops with an exception.
    /// </summary>
    private ArCategoryItem BuildItem(string edition, DemoItem item)
    {
        var record = new ArCategoryItem
        {
            Name = item.Name,
            handlerPrefabName = item.HandlerPrefabName,
            categoryItemName = item.NameKey,
            categoryItemAddress = item.Address,
            categoryItemDescriptionKey = item.DescriptionKey,
            gpsLocations = item.Gps.Select(p => new HighPrecisionPosition(p[0], p[1])).ToList(),
            openTimes = item.OpenTimes.ToArray(),
            socialInfo = SocialOf(item),
            acessPassword = item.Password,
            tags = item.Tags.ToArray(),
            arEnabledModes = Enum.Parse<ArCategoryItem.ArEnabledModes>(item.Modes),
            useExtendedTracking = item.ExtendedTracking,
            allowInStoreBuild = item.StoreBuild,
        };
        // The handler bundle draws on many fields of the item, so its cache key takes the
        // canonical form of the whole item. Covers and videos read only a few values and name just
        // those, which spares them a rebuild when something else changes.
        var itemKey = DemoEdition.Canonical(item);

        var cover = Output(edition, "covers/" + item.CoverId + ".jpg", "cover|" + item.Name + "|" + item.Title,
            () => ImageEncoding.Jpeg(MenuArt.Cover(item.Name, item.Title), 88));
        record.resourceHandler.AddResource(item.CoverId, cover.Url, cover.Hash, cover.Size);

        var handlers = Output(edition, "handlers/" + item.HandlerPrefabName + ".bundle", "handler|" + itemKey + "|" + Games.GameContents.VersionsFor(item), () => HandlerBundle(item));
        record.resourceHandler.AddAssetBundleResource(item.HandlerPrefabName, item.HandlerPrefabName, handlers.Url, handlers.Hash, handlers.Size);

        foreach (var h in item.Handlers)
        {
            // The title is added to the key because the colouring page, from which the model's
            // picture is cut, is drawn with it.
            var model = Output(edition, "models/" + h.Model + ".bundle", "model|" + DemoEdition.Canonical(h) + "|" + item.Title, () => ModelBundle(item, h));
            record.resourceHandler.AddAssetBundleResource(h.Model, h.Model, model.Url, model.Hash, model.Size);
            foreach (var video in h.Videos)
            {
                // A video of one language says which one on its frames.
                var language = h.VideoLanguages.Count == h.Videos.Count ? h.VideoLanguages[h.Videos.IndexOf(video)] + " " : "";
                var clip = Output(edition, "videos/" + video + ".bundle", "video|" + video + "|" + language + item.Title, () => VideoBundle(video, language + item.Title));
                record.resourceHandler.AddAssetBundleResource(video, video, clip.Url, clip.Hash, clip.Size);
            }
        }
        // Handing Output over as a delegate gives the extra resources the same caching and the
        // same entry in touched, without which RemoveStale would delete them.
        DemoPageExtras.AddResources(item, (relative, inputs, produce) => Output(edition, relative, inputs, produce), record.resourceHandler);
        return record;
    }

    /// <summary>
    /// Copies the item's social entries into the public fields of the same names. The lookup is
    /// case-sensitive, and an unknown name throws, so a typing error in the sources does not vanish
    /// silently.
    /// </summary>
    private static Social SocialOf(DemoItem item)
    {
        var social = new Social();
        foreach (var (field, value) in item.Social)
        {
            var f = typeof(Social).GetField(field) ?? throw new InvalidDataException($"item '{item.Name}': unknown social field '{field}'");
            // SetValue works on an object. If Social is a struct, passing it directly would change
            // a temporary box, so the box is kept in a variable and cast back after the write.
            object boxed = social;
            f.SetValue(boxed, value);
            social = (Social)boxed;
        }
        return social;
    }

    /// <summary>
    /// Makes the bundle that describes an item's pages: a root template with one child per handler,
    /// and a second template with the menu textures. Assets go into the bundle under a name, and
    /// the templates refer to them by that same name, so both sides have to change together.
    /// </summary>
    private static byte[] HandlerBundle(DemoItem item)
    {
        var bundle = new AssetBundleWriter(item.HandlerPrefabName);
        var root = new TemplateNode(item.HandlerPrefabName);
        var targets = new JsonArray();
        var sizes = new JsonArray();
        var icons = new JsonArray();
        var pageNumber = 0;
        foreach (var h in item.Handlers)
        {
            var node = root.AddChild(h.BaseName);
            if (h.Page is not null)
            {
                // Counts only handlers that have a page. In a list of page, no page, page, the
                // last one is number 2.
                pageNumber++;
                // A colouring page shows the line art here, while ModelBundle cuts its texture
                // from the coloured version that the same call returns. Both pass the same page
                // name and title, so the two pictures belong together.
                var page = h.Colouring ? PageArt.Colouring(h.Page, item.Title).LineArt : PageArt.Tracker(h.Page, item.Title, pageNumber);
                bundle.Add(h.Page, BundleAssetType.Texture, ImageEncoding.Jpeg(page, 88), ".jpg", PageProperties(page));
                // Targets and sizes grow in the same step, so entry n of one belongs to entry n of
                // the other. The size is in pixels here, while the ImageTarget below gets it in
                // metres.
                targets.Add(TemplateComponent.Asset(h.Page));
                sizes.Add(new JsonArray(page.Width, page.Height));
                node.AddComponent("ImageTarget")
                    .Set("size", new JsonArray(PageArt.PhysicalWidthMetres, PhysicalHeight(page)));
            }
            if (h.Trackerless)
            {
                bundle.Add(h.IconName, BundleAssetType.Texture, ImageEncoding.Png(MenuArt.Icon(h.Kind, h.Model)), ".png");
                icons.Add(TemplateComponent.Asset(h.IconName));
            }
            node.AddComponent("CustomTrackEvents");
            var handler = node.AddComponent("ArObjectHandler")
                .Set("itemId", h.Model)
                .Set("objectDownloadMethod", h.Download)
                .Set("enabledInTrackerless", h.Trackerless)
                .Set("trackerlessStageType", h.Stage)
                .Set("searchTags", new JsonArray(item.Tags.Append(h.BaseName.ToLowerInvariant()).Select(t => (JsonNode)t!).ToArray()));
            if (h.Page is not null) handler.Set("targetTexture", TemplateComponent.Asset(h.Page));
            if (h.Trackerless) node.AddComponent("AnchorBehaviour");

            // Languages pair with videos by position, which makes sense only when the counts
            // match. The second condition keeps a handler without videos, where both counts can be
            // 0, from getting a language switch.
            var byLanguage = h.VideoLanguages.Count == h.Videos.Count && h.Videos.Count > 0;
            for (var v = 0; v < h.Videos.Count; v++)
            {
                var video = h.Videos[v];
                // The downloader on the handler fetches the clip; the one under it plays it on the page.
                node.AddComponent("VideoPlayerDownloader").Set("ItemId", video).Set("initializePlayback", false);
                // In the page's layer, which goes with the model when it is placed on a table; a video of one
                // language sits in a holder of its own there, so that the language button switches it as a whole.
                var layer = DemoPageExtras.PageLayer(node);
                var holder = byLanguage ? layer.AddChild("Video" + h.VideoLanguages[v]) : layer;
                // Spells out the place of the viewport node as a path from the root's child
                // downwards, and must follow the names given to AddChild. For base name "Cat",
                // video "clip" and language "IT" it is "Cat/", the page layer's name, then
                // "/VideoIT/Video_clip".
                var path = h.BaseName + "/" + DemoPageExtras.PageLayerName + (byLanguage ? "/Video" + h.VideoLanguages[v] : "") + "/Video_" + video;
                var viewport = holder.AddChild("Video_" + video);
                // Over the text block near the page's lower edge, clear of the model standing in the middle.
                viewport.Position = new System.Numerics.Vector3(0, 0.002f, -0.078f);
                // 0.12 by 0.09 is 4:3, the same shape as the 320 by 240 clip, so the picture is
                // not stretched.
                viewport.Scale = new System.Numerics.Vector3(0.12f, 1, 0.09f);
                viewport.AddComponent("VideoPlayerDownloader")
                    .Set("ItemId", video)
                    .Set("initializePlayback", true)
                    .Set("previewFrame", 1)
                    .Set("viewport", TemplateComponent.Ref(path));
            }
            if (byLanguage)
            {
                var languages = node.AddComponent("QuessaTarvoHandler");
                foreach (var (code, field) in new[] { ("IT", "ita"), ("EN", "en") })
                {
                    // The base name in front keeps the flags of several handlers apart, since they
                    // share one bundle.
                    var flag = h.BaseName + "_Flag" + code;
                    bundle.Add(flag, BundleAssetType.Texture, ImageEncoding.Png(MenuArt.Flag(code)), ".png");
                    languages.Set(field + "Sprite", TemplateComponent.Asset(flag));
                }
                // These references point at the holders made in the loop above, so they resolve
                // only where VideoLanguages holds the codes "IT" and "EN".
                languages.Set("ItaVideoPlayer", TemplateComponent.Ref(h.BaseName + "/" + DemoPageExtras.PageLayerName + "/VideoIT"))
                    .Set("EnVideoPlayer", TemplateComponent.Ref(h.BaseName + "/" + DemoPageExtras.PageLayerName + "/VideoEN"));
            }
            if (h.Colouring)
            {
                // The rectangle over the coloured area; its corners define the captured region.
                var (ax, ay, aw, ah) = PageArt.ColouringArea;
                // ColouringArea is given in fractions of the page from its top left corner, while
                // nodes sit in metres from its centre. For example, a top of 0.2 and a height of
                // 0.4 give 0.5 - 0.2 - 0.2 = 0.1, so the centre lies a tenth of the page height
                // above the middle.
                var height = PageArt.PhysicalWidthMetres * PageArt.PageHeight / PageArt.PageWidth;
                var area = node.AddChild("CaptureArea");
                // Picture rows grow downwards, the page's z towards its top edge.
                area.Position = new System.Numerics.Vector3((float)((ax + aw / 2 - 0.5) * PageArt.PhysicalWidthMetres), 0, (float)((0.5 - ay - ah / 2) * height));
                area.Scale = new System.Numerics.Vector3((float)(aw * PageArt.PhysicalWidthMetres), 1, (float)(ah * height));
            }
            if (h.Game is not null)
            {
                // The page's game finds its place by this object: named after the game kind, tagged as a game slot.
                var slot = node.AddChild(h.Game);
                slot.Tag = GameSlotTag;
                Games.GameContents.Build(new Games.GameSlot(item, h, bundle, node, slot));
            }
            if (h.Audio is not null)
            {
                bundle.Add(h.Audio, BundleAssetType.Audio, Narration(h.Audio), ".wav", new Dictionary<string, string> { ["format"] = "wav" });
                node.AddChild("Narration").AddComponent("AudioSource").Set("Clip", TemplateComponent.Asset(h.Audio)).Set("PlayOnAwake", false);
            }
            DemoPageExtras.AddToHandler(item, h, bundle, root, node);
        }

        var store = MenuArt.Cover(item.Name + ":store", item.Title, 256);
        bundle.Add(item.Name + "_Store", BundleAssetType.Texture, ImageEncoding.Jpeg(store, 85), ".jpg");
        // Built after the loop, because icons, targets and sizes are complete only once each
        // handler has been visited.
        var menu = new TemplateNode(item.MenuTexturesName);
        menu.AddComponent("ArItemMenuTextures")
            .Set("storeTextures", new JsonArray(TemplateComponent.Asset(item.Name + "_Store")))
            .Set("trackerlessSelectionSprites", icons)
            .Set("targets", targets)
            .Set("originalTargetSizes", sizes)
            .Set("loadTrackerTextures", true)
            .Set("useCustomTrackerTextures", false);
        bundle.AddTemplate(item.MenuTexturesName, new Template(item.MenuTexturesName, menu).ToJson());
        bundle.AddTemplate(item.HandlerPrefabName, new Template(item.HandlerPrefabName, root).ToJson());
        return bundle.ToBytes();
    }

    /// <summary>
    /// Makes the bundle with the object shown for one handler. There are three cases: an empty node
    /// for NoModel, a house textured from the coloured page for "colouring", and a procedural model
    /// chosen by kind for the rest.
    /// </summary>
    private static byte[] ModelBundle(DemoItem item, DemoHandler h)
    {
        var bundle = new AssetBundleWriter(h.Model);
        if (h.Kind == DemoHandler.NoModel)
        {
            // A game page shows the game itself: its handler's model is an empty object, nothing stands in its way.
            var empty = new TemplateNode(h.Model);
            bundle.AddTemplate(h.Model, new Template(h.Model, empty).ToJson());
            return bundle.ToBytes();
        }
        GltfModel model;
        if (h.Kind == "colouring")
        {
            // A colouring handler must have a page, as the texture is cut out of it.
            var (_, coloured) = PageArt.Colouring(h.Page!, item.Title);
            var (x, y, w, hh) = PageArt.AreaPixels();
            var crop = new Canvas(w, hh, Rgba.White);
            // Copies the area row by row at four bytes per pixel. In a picture 100 pixels wide, an
            // area starting at x 10, y 20 begins at byte (20 * 100 + 10) * 4 = 8040.
            for (var row = 0; row < hh; row++)
                Array.Copy(coloured.Pixels, ((y + row) * coloured.Width + x) * 4, crop.Pixels, row * w * 4, w * 4);
            model = ProceduralModels.ColouringHouse(ImageEncoding.Png(crop.Resized(512, 512)));
        }
        else
        {
            model = ProceduralModels.Create(h.Kind, h.Text);
        }
        bundle.Add(h.ModelAssetName, BundleAssetType.Model, GlbWriter.Write(model), ".glb");

        var root = new TemplateNode(h.Model);
        var renderer = root.AddChild("Model").AddComponent("ModelRenderer").Set("Model", TemplateComponent.Asset(h.ModelAssetName));
        // Only the first animation is named and looped; a model without one gets neither property.
        if (model.Animations.Count > 0) renderer.Set("Animation", model.Animations[0].Name).Set("Loop", true);
        // The centre is half the box's height, 0.075 of 0.15, so the box stands on the node's
        // origin instead of reaching below it.
        root.AddComponent("BoxCollider").Set("Size", new JsonArray(0.15, 0.15, 0.15)).Set("Center", new JsonArray(0, 0.075, 0));
        // The drawing handler puts the live capture on the model's materials as "_CaptureTex" and fades the model in.
        if (h.Kind == "colouring")
        {
            // The spoken name of the drawing, one recording per language; the selected language picks it, Italian otherwise.
            var voices = root.AddChild("Vocalization");
            var sources = new JsonArray();
            foreach (var code in new[] { "IT", "EN" })
            {
                // The clip name is also the seed for Narration, so each language has a seed of its
                // own. The child node below is named by the code, and the "Vocalization/"
                // references rely on that.
                var clip = h.Model + "_vocalization_" + code;
                bundle.Add(clip, BundleAssetType.Audio, Narration(clip), ".wav", new Dictionary<string, string> { ["format"] = "wav" });
                voices.AddChild(code).AddComponent("AudioSource").Set("Clip", TemplateComponent.Asset(clip)).Set("PlayOnAwake", false);
                sources.Add(new JsonObject { ["source"] = TemplateComponent.Ref("Vocalization/" + code), ["id"] = code });
            }
            voices.AddComponent("AudioSelector")
                .Set("sources", sources)
                .Set("fallbackSource", new JsonObject { ["source"] = TemplateComponent.Ref("Vocalization/IT"), ["id"] = "IT" });
            root.AddComponent("ArDrawingsHandler").Set("fadeSpeed", 0.5).Set("fadeObjectsRoot", TemplateComponent.Ref("Model"))
                .Set("vocalizationAudios", TemplateComponent.Ref("Vocalization"));
        }
        bundle.AddTemplate(h.Model, new Template(h.Model, root).ToJson());
        return bundle.ToBytes();
    }

    private static byte[] VideoBundle(string id, string title)
    {
        var frames = new List<byte[]>();
        for (var i = 0; i < VideoFrames; i++)
            frames.Add(ImageEncoding.Jpeg(MenuArt.VideoFrame(id, title, i, VideoFrames, VideoWidth, VideoHeight), 80));
        // The frames are drawn from id, title and frame index alone, so equal arguments give equal
        // pictures. Size, rate and frame count are written beside the clip as properties, from the
        // same constants that shaped it.
        var avi = MjpegAviWriter.Write(frames, VideoWidth, VideoHeight, VideoFps);
        return new AssetBundleWriter(id)
            .Add(id, BundleAssetType.VideoClip, avi, ".avi", new Dictionary<string, string>
            {
                ["width"] = VideoWidth.ToString(), ["height"] = VideoHeight.ToString(),
                ["fps"] = VideoFps.ToString(), ["frames"] = VideoFrames.ToString(), ["container"] = "avi",
            })
            .ToBytes();
    }

    /// <summary>
    /// Stands in for speech with a short tune. The seed decides the eight picks, so the same name
    /// gives the same tune in each build; ToList draws them once and in order before the closing
    /// entry with frequency 0 is added.
    /// </summary>
    private static byte[] Narration(string seed)
    {
        var rnd = new DeterministicRandom("audio:" + seed);
        var scale = new[] { 261.63, 293.66, 329.63, 349.23, 392.0, 440.0, 493.88, 523.25 };
        var notes = Enumerable.Range(0, 8).Select(_ => (rnd.Pick(scale), 0.18)).ToList();
        notes.Add((0, 0.1));
        return WavWriter.Tones(notes);
    }

    /// <summary>
    /// The physical width is a fraction, so it is written with the invariant culture; otherwise its
    /// decimal sign, and with it the bundle's bytes, would depend on the machine's settings.
    /// </summary>
    internal static Dictionary<string, string> PageProperties(Canvas page) => new()
    {
        ["width"] = page.Width.ToString(),
        ["height"] = page.Height.ToString(),
        ["physicalWidth"] = PageArt.PhysicalWidthMetres.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Scales the width in metres by the picture's proportions: a page of 800 by 1200 pixels is 1.5
    /// times as tall as it is wide. Four decimals keep it to a tenth of a millimetre.
    /// </summary>
    private static double PhysicalHeight(Canvas page) => Math.Round(PageArt.PhysicalWidthMetres * page.Height / page.Width, 4);

    /// <summary>
    /// Returns the address, MD5 and size of one output, calling produce only if the recorded one no
    /// longer fits. It runs on several threads at once.
    /// </summary>
    private (string Url, string Hash, long Size) Output(string edition, string relative, string inputs, Func<byte[]> produce)
    {
        // The version is hashed with the inputs, so a bump changes each key and forces all these
        // outputs to be made again.
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(GeneratorVersion + "\n" + inputs)));
        var stateKey = edition + "/" + relative;
        var path = Path.Combine(outputFolder, edition, relative);
        OutputRecord? known;
        // The lock covers only the lookups. Generating and writing happen outside it, or the
        // parallel items would wait for each other.
        lock (state)
        {
            touched.Add(stateKey);
            state.TryGetValue(stateKey, out known);
        }
        // A matching key is not enough, since the file may have been deleted or cut short.
        // Existence and length are checked without reading the content.
        if (known is not null && known.Key == key && File.Exists(path) && new FileInfo(path).Length == known.Size)
        {
            Interlocked.Increment(ref reused);
        }
        else
        {
            var bytes = produce();
            WriteAtomically(path, bytes);
            // The two hashes have different jobs: Key covers the inputs and decides about reuse,
            // while the MD5 covers the finished bytes and goes into the manifest.
            known = new OutputRecord(key, Convert.ToHexStringLower(MD5.HashData(bytes)), bytes.LongLength);
            lock (state) state[stateKey] = known;
            Interlocked.Increment(ref written);
        }
        // The manifest lies in the edition's folder, so a relative address leaves the edition out,
        // while an absolute one must include it.
        var url = baseUrl is null ? relative : baseUrl + "/" + edition + "/" + relative;
        return (url, known.Md5, known.Size);
    }

    // Outputs of items or resources that left the sources would otherwise stay published for ever.
    private void RemoveStale()
    {
        // ToList takes a snapshot, because the loop removes entries from state. No lock is needed,
        // as the parallel work has ended by now.
        foreach (var stale in state.Keys.Where(k => !touched.Contains(k)).ToList())
        {
            var path = Path.Combine(outputFolder, stale);
            if (File.Exists(path)) File.Delete(path);
            state.Remove(stale);
            removed++;
        }
    }

    /// <summary>
    /// For manifests, language tables and the index, whose bytes are built on each run and compared
    /// with the file itself. They are not entered in state, so RemoveStale leaves them alone. It is
    /// called outside the parallel loop, which is why plain increments are enough.
    /// </summary>
    private void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            reused++;
            return;
        }
        WriteAtomically(path, bytes);
        written++;
    }

    /// <summary>
    /// Writes beside the target first and then renames, so an interrupted write leaves the earlier
    /// file whole. The temporary file is in the same folder to keep the move on one volume.
    /// </summary>
    private static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private byte[] IndexJson(IEnumerable<string> editions)
    {
        var obj = new JsonObject();
        foreach (var e in editions) obj[e] = ContentAddress.ManifestPath(e);
        return Encoding.UTF8.GetBytes(new JsonObject { ["editions"] = obj }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// Gives an empty state when the file is missing, holds a JSON null or cannot be parsed; other
    /// read errors stop the build. With an empty state RemoveStale knows only this run's outputs
    /// and deletes nothing.
    /// </summary>
    private Dictionary<string, OutputRecord> LoadState()
    {
        var path = Path.Combine(outputFolder, StateFileName);
        try
        {
            if (File.Exists(path))
                return JsonSerializer.Deserialize<Dictionary<string, OutputRecord>>(File.ReadAllText(path)) ?? new();
        }
        catch (JsonException)
        {
            // A damaged state only costs a full rebuild.
        }
        return new Dictionary<string, OutputRecord>(StringComparer.Ordinal);
    }

    private void SaveState()
    {
        // Parallel items enter their records in varying order, so they are sorted to give the same
        // file for the same content.
        var sorted = new SortedDictionary<string, OutputRecord>(state, StringComparer.Ordinal);
        WriteAtomically(Path.Combine(outputFolder, StateFileName), JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Saved as JSON under these property names. Renaming Key would leave it empty when an older
    /// state is read, and each output would be generated again.
    /// </summary>
    private sealed record OutputRecord(string Key, string Md5, long Size);
}

/// <summary>
/// Written and Reused count the manifests, language tables and index as well as the items' files,
/// but not the state file.
/// </summary>
public sealed record DemoBuildResult(string OutputFolder, int Written, int Reused, IReadOnlyList<string> Editions)
{
    /// <summary>Outputs deleted because nothing in the sources produces them any more.</summary>
    public int Removed { get; init; }
}

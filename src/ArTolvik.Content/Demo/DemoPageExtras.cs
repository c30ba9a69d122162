using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using ArTolvik.Catalogue;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo;

/// <summary>
/// What a demo page carries besides its model and videos: a picture frame showing downloaded pictures
/// (<c>slideshow</c>), a caption, a sign and a narration in the reader's language (<c>localised</c>), and
/// models on objects that only the item's recognition database describes (<c>object</c>). Also the layer
/// a page's flat parts lie in, which follows the model when it is placed on a table.
/// </summary>
public static class DemoPageExtras
{
    /// <summary>Cache folder of the slideshow pictures.</summary>
    public const string PictureFolder = "Pictures";

    /// <summary>Name of the layer, under a handler, that holds what lies on the page around the model.</summary>
    public const string PageLayerName = "OnPage";

    public static readonly string[] Languages = { "IT", "EN", "FR", "DE", "ES" };

    // The words painted on each language's sign of a localised page.
    private static readonly Dictionary<string, string> SignWords = new(StringComparer.Ordinal)
    {
        ["IT"] = "Ascolta il bosco",
        ["EN"] = "Listen to the wood",
        ["FR"] = "Écoute la forêt",
        ["DE"] = "Hör dem Wald zu",
        ["ES"] = "Escucha el bosque",
    };

    public delegate (string Url, string Hash, long Size) Publish(string relative, string inputs, Func<byte[]> produce);

    public static string DatabaseName(DemoItem item) => item.Name + "_Oggetti";

    public static string PictureResource(DemoHandler h, string picture) => h.BaseName + "_" + picture + ".jpg";

    public static string SignPicture(DemoHandler h, string code) => h.BaseName + "_Cartello_" + code;

    public static string NarrationClip(DemoHandler h, string code) => h.Audio + "_" + code;

    public static string LabelKey(DemoHandler h) => "pageLabel_" + h.BaseName;

    public static string SignKey(DemoHandler h) => "pageSign_" + h.BaseName;

    public static string NarrationKey(DemoHandler h) => "narration_" + h.BaseName;

    /// <summary>The localisation keys the extras of <paramref name="item"/> use.</summary>
    public static IEnumerable<string> Keys(DemoItem item) =>
        item.Handlers.Where(h => h.Localised).SelectMany(h => new[] { LabelKey(h), SignKey(h), NarrationKey(h) });

    /// <summary>Publishes the extra files of the item (pictures, the recognition database) and lists them in its table.</summary>
    public static void AddResources(DemoItem item, Publish publish, CategoryItemResourceHandler table)
    {
        foreach (var h in item.Handlers)
            foreach (var picture in h.Slideshow)
            {
                var name = PictureResource(h, picture);
                var file = publish("pictures/" + name, "picture|" + name + "|" + item.Title, () => ImageEncoding.Jpeg(Postcard(name, picture), 85));
                table.AddResource(name, file.Url, file.Hash, file.Size);
            }
        var objects = item.Handlers.Where(h => h.Object is not null).ToList();
        if (objects.Count == 0) return;
        var db = DatabaseName(item);
        var inputs = "objects|" + db + "|" + item.Title + "|" + string.Join(",", objects.Select(h => h.Object));
        var (xml, data) = Database(item, objects);
        var dat = publish("objects/" + db + ".dat", inputs, () => data);
        var desc = publish("objects/" + db + ".xml", inputs, () => xml);
        table.AddResource(db + ".xml", desc.Url, desc.Hash, desc.Size);
        table.AddResource(db + ".dat", dat.Url, dat.Hash, dat.Size);
    }

    /// <summary>The layer of the page's flat parts under a handler: the model's placement on a table moves it along.</summary>
    public static TemplateNode PageLayer(TemplateNode handlerNode)
    {
        var layer = handlerNode.Children.FirstOrDefault(c => c.Name == PageLayerName);
        if (layer is not null) return layer;
        layer = handlerNode.AddChild(PageLayerName);
        layer.AddComponent("FollowPlacedModel");
        return layer;
    }

    /// <summary>Adds the handler's extras to its node in the item's content template.</summary>
    public static void AddToHandler(DemoItem item, DemoHandler h, AssetBundleWriter bundle, TemplateNode root, TemplateNode node)
    {
        if (h.Slideshow.Count > 0) Slideshow(h, node);
        if (h.Localised) Localised(h, bundle, node);
        if (h.Object is not null)
        {
            var db = DatabaseName(item);
            if (root.Children.All(c => c.Name != "ObjectDatabase"))
            {
                root.AddChild("ObjectDatabase").AddComponent("ArModelTargetDatabaseResource")
                    .Set("databaseName", db)
                    .Set("resourceInfos", new JsonArray(
                        new JsonObject { ["resourceName"] = db + ".xml" },
                        new JsonObject { ["resourceName"] = db + ".dat" }));
            }
            node.AddComponent("RecognisedObjectLink")
                .Set("database", TemplateComponent.Ref("ObjectDatabase"))
                .Set("trackableName", h.Object);
        }
    }

    // A frame standing at the page's top edge, facing the reader, on a short stand above the model's reach.
    private static void Slideshow(DemoHandler h, TemplateNode node)
    {
        var files = node.AddChild("Pictures");
        files.AddComponent("JpgDownloadResource")
            .Set("cachePath", PictureFolder)
            .Set("resourceInfos", new JsonArray(h.Slideshow.Select(p => (JsonNode)new JsonObject { ["resourceName"] = PictureResource(h, p) }).ToArray()));
        var frame = PageLayer(node).AddChild("PictureFrame");
        frame.Position = new Vector3(0, 0.075f, 0.105f);
        frame.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        frame.Scale = new Vector3(0.12f, 1, 0.09f);
        frame.AddComponent("PagePicture");
        frame.AddComponent("BoxCollider").Set("Size", new JsonArray(1, 0.02, 1));
        frame.AddComponent("ModelAsAButton");
        frame.AddComponent("PageSlideshow")
            .Set("pictures", TemplateComponent.Ref(h.BaseName + "/Pictures"))
            .Set("pictureNames", new JsonArray(h.Slideshow.Select(p => (JsonNode)PictureResource(h, p)).ToArray()))
            .Set("secondsPerPicture", 4);
    }

    private static void Localised(DemoHandler h, AssetBundleWriter bundle, TemplateNode node)
    {
        var layer = PageLayer(node);
        // The caption floats over the model's head.
        var caption = layer.AddChild("Caption");
        caption.Position = new Vector3(0, 0.17f, 0);
        caption.AddComponent("PageLabel");
        caption.AddComponent("MultiLanguageText").Set("LanguageKey", LabelKey(h));

        var sign = layer.AddChild("Sign");
        sign.Position = new Vector3(0, 0.002f, -0.1f);
        sign.Scale = new Vector3(0.14f, 1, 0.045f);
        sign.AddComponent("PagePicture");
        var images = new JsonArray();
        foreach (var code in Languages)
        {
            var name = SignPicture(h, code);
            bundle.Add(name, BundleAssetType.Texture, ImageEncoding.Png(Sign(SignWords[code], code)), ".png");
            images.Add(new JsonObject { ["Key"] = name, ["Image"] = TemplateComponent.Asset(name) });
        }
        sign.AddComponent("MultiLanguageImage").Set("LanguageKey", SignKey(h)).Set("Images", images);

        if (h.Audio is null) return;
        var voice = node.Children.First(c => c.Name == "Narration");
        var clips = new JsonArray();
        foreach (var code in Languages)
        {
            var clip = NarrationClip(h, code);
            bundle.Add(clip, BundleAssetType.Audio, Voice(clip), ".wav", new Dictionary<string, string> { ["format"] = "wav" });
            clips.Add(new JsonObject { ["Key"] = clip, ["Clip"] = TemplateComponent.Asset(clip) });
        }
        voice.AddComponent("MultiLanguageAudio").Set("LanguageKey", NarrationKey(h)).Set("Audio", clips);
        voice.AddComponent("NarrationOnPageFound").Set("quietSeconds", 8);
    }

    /// <summary>A postcard of a place: a little landscape under its name, with a white border like a print.</summary>
    internal static Canvas Postcard(string seed, string place)
    {
        const int w = 480, hgt = 360;
        var rnd = new DeterministicRandom("postcard:" + seed);
        var c = new Canvas(w, hgt, Rgba.White);
        var hue = rnd.Range(0, 360);
        var ink = Rgba.FromHsv(hue, 0.55, 0.2);
        using (c.ClipTo(14, 14, w - 28, hgt - 28)) PageArt.Scene(c, rnd, hue, 14, 14, w - 28, hgt - 28, ink);
        c.FillRoundRect(24, hgt - 86, w - 48, 56, 14, Rgba.White with { A = 225 });
        var size = 34.0;
        var width = Canvas.MeasureWords(place, size, bold: true);
        c.Words((w - width) / 2, hgt - 74, place, size, ink, bold: true);
        return c;
    }

    /// <summary>A painted wooden sign with the words of one language and its code in the corner.</summary>
    internal static Canvas Sign(string words, string code)
    {
        const int w = 560, hgt = 180;
        var c = new Canvas(w, hgt, new Rgba(0, 0, 0, 0));
        c.FillRoundRect(0, 0, w, hgt, 28, new Rgba(110, 72, 40));
        c.FillRoundRect(10, 10, w - 20, hgt - 20, 22, new Rgba(176, 122, 70));
        for (var i = 0; i < 6; i++) c.Line(24, 34 + i * 24, w - 24, 30 + i * 25, 2, new Rgba(150, 100, 56));
        var size = 52.0;
        var width = Canvas.MeasureWords(words, size, bold: true);
        while (width > w - 110 && size > 20) width = Canvas.MeasureWords(words, size -= 2, bold: true);
        c.Words((w - 60 - width) / 2 + 10, hgt / 2.0 - size / 2, words, size, new Rgba(255, 246, 220), bold: true);
        c.FillCircle(w - 52, hgt / 2.0, 30, new Rgba(255, 246, 220));
        c.Words(w - 52 - Canvas.MeasureWords(code, 24, bold: true) / 2, hgt / 2.0 - 12, code, 24, new Rgba(110, 72, 40), bold: true);
        return c;
    }

    // Each language's narration its own little tune, so a change of language is heard.
    private static byte[] Voice(string seed)
    {
        var rnd = new DeterministicRandom("voice:" + seed);
        var scale = new[] { 220.0, 246.94, 261.63, 293.66, 329.63, 349.23, 392.0, 440.0 };
        var notes = Enumerable.Range(0, 6).Select(_ => (rnd.Pick(scale), 0.22)).ToList();
        notes.Add((0, 0.1));
        return WavWriter.Tones(notes);
    }

    /// <summary>
    /// The recognition database of the item's objects: the description names the data file and, per object,
    /// its printed width and where its picture lies in the data file.
    /// </summary>
    internal static (byte[] Xml, byte[] Data) Database(DemoItem item, IReadOnlyList<DemoHandler> objects)
    {
        var db = DatabaseName(item);
        var data = new MemoryStream();
        var xml = new StringBuilder();
        xml.Append(CultureInfo.InvariantCulture, $"<ObjectDatabase name=\"{db}\" data=\"{db}.dat\">\n");
        var number = item.Handlers.Count(h => h.Page is not null);
        foreach (var h in objects)
        {
            var picture = ImageEncoding.Jpeg(PageArt.Tracker(h.Object!, item.Title, ++number), 88);
            xml.Append(CultureInfo.InvariantCulture,
                $"  <Object name=\"{h.Object}\" width=\"{PageArt.PhysicalWidthMetres}\" offset=\"{data.Length}\" length=\"{picture.Length}\" />\n");
            data.Write(picture);
        }
        xml.Append("</ObjectDatabase>\n");
        return (Encoding.UTF8.GetBytes(xml.ToString()), data.ToArray());
    }
}

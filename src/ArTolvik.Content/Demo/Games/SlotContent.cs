using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// Small builders the game contents share: a model or picture written into the slot's bundle (and a node
/// that shows the model), a sound with its audio source, references to objects by their path in the handler template.
/// </summary>
public static class SlotContent
{
    /// <summary>The path of <paramref name="relative"/> below the slot, as template references name it.</summary>
    public static string PathOf(GameSlot slot, string relative) =>
        slot.Handler.BaseName + "/" + slot.Game + (relative.Length > 0 ? "/" + relative : "");

    public static JsonObject Ref(GameSlot slot, string relative) => TemplateComponent.Ref(PathOf(slot, relative));

    /// <summary>Writes <paramref name="model"/> as "{item}_{name}" (once per bundle) and adds a node that shows it.</summary>
    public static TemplateNode Model(GameSlot slot, TemplateNode parent, string nodeName, string assetName, Func<GltfModel> model)
    {
        var asset = ModelAsset(slot, assetName, model);
        var node = parent.AddChild(nodeName);
        node.AddComponent("ModelRenderer").Set("Model", asset);
        return node;
    }

    /// <summary>Writes <paramref name="model"/> as "{item}_{name}" (once per bundle) and returns its asset value for a template field.</summary>
    public static JsonObject ModelAsset(GameSlot slot, string assetName, Func<GltfModel> model)
    {
        var asset = slot.Item.Name + "_" + assetName;
        if (!Added(slot, asset)) slot.Bundle.Add(asset, BundleAssetType.Model, GlbWriter.Write(model()), ".glb");
        return TemplateComponent.Asset(asset);
    }

    /// <summary>
    /// Writes <paramref name="picture"/> as the PNG "{item}_{name}" (once per bundle), with its size for the
    /// loader, and returns its asset value for a template field.
    /// </summary>
    public static JsonObject PictureAsset(GameSlot slot, string assetName, Func<Canvas> picture)
    {
        var asset = slot.Item.Name + "_" + assetName;
        if (!Added(slot, asset))
        {
            var canvas = picture();
            slot.Bundle.Add(asset, BundleAssetType.Texture, ImageEncoding.Png(canvas), ".png", new Dictionary<string, string>
            {
                ["width"] = canvas.Width.ToString(CultureInfo.InvariantCulture), ["height"] = canvas.Height.ToString(CultureInfo.InvariantCulture),
            });
        }
        return TemplateComponent.Asset(asset);
    }

    /// <summary>A short synthesised sound and an audio source that plays it on request, as a child of <paramref name="parent"/>.</summary>
    public static TemplateNode Sound(GameSlot slot, TemplateNode parent, string name, params (double Frequency, double Seconds)[] notes)
    {
        var asset = slot.Item.Name + "_" + name;
        if (!Added(slot, asset))
            slot.Bundle.Add(asset, BundleAssetType.Audio, WavWriter.Tones(notes), ".wav", new Dictionary<string, string> { ["format"] = "wav" });
        var node = parent.AddChild(name);
        node.AddComponent("AudioSource").Set("Clip", TemplateComponent.Asset(asset)).Set("PlayOnAwake", false);
        return node;
    }

    public static JsonArray Vector(Vector3 v) => new(v.X, v.Y, v.Z);

    public static JsonArray Strings(IEnumerable<string> values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetBundleWriter, HashSet<string>> Written = new();

    private static bool Added(GameSlot slot, string asset)
    {
        var set = Written.GetOrCreateValue(slot.Bundle);
        lock (set) return !set.Add(asset);
    }

    /// <summary>Notes of the major scale from C5, for jingles.</summary>
    public static class Notes
    {
        public const double C5 = 523.25, D5 = 587.33, E5 = 659.25, F5 = 698.46, G5 = 783.99, A5 = 880.0, B5 = 987.77, C6 = 1046.5;
        public const double C4 = 261.63, E4 = 329.63, G4 = 392.0, A4 = 440.0;
    }

    /// <summary>A rising "you won" jingle, a falling "try again" one and a neutral two-note end.</summary>
    public static readonly (double, double)[] Victory = { (Notes.C5, 0.12), (Notes.E5, 0.12), (Notes.G5, 0.12), (Notes.C6, 0.35) };
    public static readonly (double, double)[] Lost = { (Notes.G4, 0.2), (Notes.E4, 0.2), (Notes.C4, 0.45) };
    public static readonly (double, double)[] Tie = { (Notes.E5, 0.18), (Notes.E5, 0.18), (0, 0.05), (Notes.C5, 0.3) };
}

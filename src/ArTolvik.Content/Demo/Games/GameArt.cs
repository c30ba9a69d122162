using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// What the demo games make their look and sound of: word pictures in chunky letters, synthesised clicks and
/// jingles, glTF models, and the template nodes that carry them, all added to the game slot's bundle under
/// names prefixed by the game kind.
/// </summary>
public static class GameArt
{
    /// <summary>A word picture: bold outlined letters on a clear background, sized to the text.</summary>
    public static byte[] WordPicture(string text, Rgba fill, Rgba outline, int scale = 8)
    {
        var w = PixelFont.MeasureWidth(text, scale) + scale * 4;
        var h = PixelFont.GlyphHeight * scale + scale * 4;
        var canvas = new Canvas(w, h, new Rgba(0, 0, 0, 0));
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) canvas.TextCentered(w / 2 + dx * scale / 2, scale * 2 + dy * scale / 2, text, scale, outline);
        canvas.TextCentered(w / 2, scale * 2, text, scale, fill);
        return ImageEncoding.Png(canvas);
    }

    /// <summary>Adds a picture to the bundle and returns its asset value for a template field.</summary>
    public static JsonObject Texture(GameSlot slot, string name, byte[] png)
    {
        var asset = slot.Game + "_" + name;
        slot.Bundle.Add(asset, BundleAssetType.Texture, png, ".png");
        return TemplateComponent.Asset(asset);
    }

    public static JsonObject Model(GameSlot slot, string name, GltfModel model)
    {
        var asset = slot.Game + "_" + name;
        slot.Bundle.Add(asset, BundleAssetType.Model, GlbWriter.Write(model), ".glb");
        return TemplateComponent.Asset(asset);
    }

    /// <summary>A child object with a sound source on it playing a synthesised clip.</summary>
    public static TemplateNode Sound(GameSlot slot, TemplateNode parent, string name, byte[] wav, bool loop = false, double volume = 1)
    {
        var asset = slot.Game + "_" + name;
        slot.Bundle.Add(asset, BundleAssetType.Audio, wav, ".wav", new Dictionary<string, string> { ["format"] = "wav" });
        var node = parent.AddChild(name);
        node.AddComponent("AudioSource").Set("Clip", TemplateComponent.Asset(asset)).Set("PlayOnAwake", false)
            .Set("Loop", loop).Set("Volume", volume);
        return node;
    }

    public static byte[] Click(double frequency) => WavWriter.Tones(new[] { (frequency, 0.06), (frequency * 1.5, 0.05), (0.0, 0.03) }, 0.5);

    public static byte[] Jingle(params (double Frequency, double Seconds)[] notes) => WavWriter.Tones(notes, 0.45);

    /// <summary>A short cheerful tune that loops without a seam.</summary>
    public static byte[] Tune(int seed, int bars = 4)
    {
        var rnd = new DeterministicRandom("tune:" + seed);
        var scale = new[] { 261.63, 293.66, 329.63, 392.0, 440.0, 523.25 };
        var notes = new List<(double, double)>();
        for (var i = 0; i < bars * 4; i++) notes.Add((rnd.Pick(scale), 0.25));
        return WavWriter.Tones(notes, 0.18);
    }

    public static Vector4 Colour(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1);

    /// <summary>The template path of a node below the handler's root, as a reference value.</summary>
    public static JsonObject Ref(GameSlot slot, string below) => TemplateComponent.Ref(slot.HandlerNode.Name + "/" + slot.Slot.Name + (below.Length == 0 ? "" : "/" + below));

    public static JsonArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);
}

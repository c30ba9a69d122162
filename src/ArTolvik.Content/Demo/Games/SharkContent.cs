using ArTolvik.Content.Art;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Demo.Games.SlotContent;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// "Where is the shark?" over a colouring page: a shark and a fish button whose places may swap each time the
/// page is found; the shark speaks in the drawing screen's language. There is no recorded voice: each language's
/// clip is a tune of its own (the low two-note swell of a big fish, in a different key per language).
/// </summary>
public sealed class SharkContent : IGameContent
{
    public string Game => "SharkSound";

    public string Version => "1";

    public static readonly (string Language, double Low, double High)[] Voices =
    {
        ("EN", 82.41, 87.31), ("DE", 98.0, 103.83), ("IT", 110.0, 116.54), ("ES", 130.81, 138.59),
    };

    public void Build(GameSlot slot)
    {
        var root = slot.Slot;
        var sounds = root.AddChild("Sounds");
        var voice = sounds.AddChild("SharkVoice");
        // It holds the English clip until a language is chosen; the shark puts the chosen one in before playing.
        voice.AddComponent("AudioSource").Set("Clip", TemplateComponent.Asset(slot.Item.Name + "_SharkEN")).Set("PlayOnAwake", false);
        var shark = root.AddComponent("SharkSound").Set("source", Ref(slot, "Sounds/SharkVoice"));
        foreach (var (language, low, high) in Voices)
        {
            var asset = slot.Item.Name + "_Shark" + language;
            slot.Bundle.Add(asset, BundleAssetType.Audio, Media.WavWriter.Tones(new[] { (low, 0.3), (high, 0.3), (low, 0.22), (high, 0.22), (low, 0.14), (high, 0.14), (low * 2, 0.5) }), ".wav",
                new Dictionary<string, string> { ["format"] = "wav" });
            shark.Set(language.ToLowerInvariant() + "Clip", TemplateComponent.Asset(asset));
        }
        Sound(slot, sounds, "Blub", (Notes.C6, 0.06), (0, 0.04), (Notes.G5, 0.06), (0, 0.04), (Notes.E5, 0.1));
        var sharkPicture = Picture(slot, "SharkPicture", Shark());
        var fishPicture = Picture(slot, "FishPicture", Fish());
        root.AddComponent("RandomizeButtonPosition");
        root.AddComponent("SharkPageButtons")
            .Set("sharkSound", Ref(slot, ""))
            .Set("fishSound", Ref(slot, "Sounds/Blub"))
            .Set("sharkPicture", TemplateComponent.Asset(sharkPicture))
            .Set("fishPicture", TemplateComponent.Asset(fishPicture));
    }

    private static string Picture(GameSlot slot, string name, Canvas picture)
    {
        var asset = slot.Item.Name + "_" + name;
        slot.Bundle.Add(asset, BundleAssetType.Texture, ImageEncoding.Png(picture), ".png", new Dictionary<string, string> { ["width"] = "256", ["height"] = "256" });
        return asset;
    }

    /// <summary>A grey shark seen from the side: body, fin, tail, white belly, an eye and a grin of teeth.</summary>
    public static Canvas Shark()
    {
        var c = new Canvas(256, 256, new Rgba(215, 238, 255));
        var grey = new Rgba(110, 130, 155);
        var ink = new Rgba(30, 35, 50);
        c.FillPolygon(new List<(double, double)> { (118, 92), (150, 30), (160, 96) }, grey);
        c.FillPolygon(new List<(double, double)> { (200, 128), (250, 70), (236, 128), (250, 190) }, grey);
        c.FillEllipse(120, 130, 100, 46, grey);
        c.FillEllipse(110, 148, 80, 22, new Rgba(245, 248, 252));
        c.FillCircle(58, 118, 8, ink);
        c.FillCircle(60, 116, 3, Rgba.White);
        for (var k = 0; k < 5; k++)
            c.FillPolygon(new List<(double, double)> { (40 + k * 9, 146), (44 + k * 9, 156), (48 + k * 9, 146) }, Rgba.White);
        c.Line(38, 146, 86, 146, 3, ink);
        return c;
    }

    /// <summary>A small orange fish with a striped body.</summary>
    public static Canvas Fish()
    {
        var c = new Canvas(256, 256, new Rgba(215, 238, 255));
        var orange = new Rgba(255, 140, 30);
        var ink = new Rgba(30, 35, 50);
        c.FillPolygon(new List<(double, double)> { (170, 128), (230, 80), (230, 176) }, orange);
        c.FillEllipse(118, 128, 70, 48, orange);
        for (var k = 0; k < 2; k++) c.FillRect(102 + k * 30, 84, 10, 88, Rgba.White);
        c.FillCircle(80, 118, 9, ink);
        c.FillCircle(82, 116, 3, Rgba.White);
        for (var k = 0; k < 3; k++) c.Ring(40 - k * 4, 70 - k * 26, 6 + k * 2, 2, new Rgba(120, 170, 220));
        return c;
    }
}

using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Demo.Games.SlotContent;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// A page's ambience: a soft looping drone of birdsong-like chirps that plays while the page is in view
/// and pauses while it is away (a sound enabler on the slot).
/// </summary>
public sealed class AmbientContent : IGameContent
{
    public string Game => "Ambient";

    public string Version => "1";

    public void Build(GameSlot slot)
    {
        var sounds = slot.Slot.AddChild("Sounds");
        GameArt.Sound(slot, sounds, "Ambience", Ambience(slot.Item.Name), loop: true, volume: 0.35);
        slot.Slot.AddComponent("SoundEnabler")
            .Set("sources", new JsonArray(Ref(slot, "Sounds/Ambience")));
    }

    /// <summary>Eight seconds of quiet chirps over rests, different per item, that loop without a seam.</summary>
    private static byte[] Ambience(string seed)
    {
        var rnd = new DeterministicRandom("ambience:" + seed);
        var chirps = new[] { 1318.5, 1568.0, 1760.0, 2093.0, 1975.5 };
        var notes = new List<(double, double)>();
        var total = 0.0;
        while (total < 8)
        {
            var rest = 0.3 + rnd.NextDouble() * 0.9;
            notes.Add((0, rest));
            var n = rnd.Next(2, 5);
            for (var i = 0; i < n; i++) notes.Add((rnd.Pick(chirps), 0.05 + rnd.NextDouble() * 0.05));
            total += rest + n * 0.08;
        }
        return WavWriter.Tones(notes, 0.25);
    }
}

using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The demo's narrated tale: four steps, each a small scene on the page (the wood, the fox, the little
/// house, the star) with its own narration in every language, next and previous buttons, and a greeting
/// card whose language toggles exclude each other.
/// </summary>
public sealed class TalesContent : IGameContent
{
    public static readonly string[] Locales = { "IT", "EN", "FR", "DE", "ES" };
    public static readonly string[] StepKinds = { "tree", "animal", "house", "star" };

    public string Game => "Tales";

    public string Version => "2";

    public void Build(GameSlot slot)
    {
        var bundle = slot.Bundle;
        var path = slot.Handler.BaseName + "/" + slot.Slot.Name;
        var stepNodes = new List<string>();
        for (int i = 0; i < StepKinds.Length; i++)
        {
            var model = "Fiaba_Passo" + (i + 1);
            bundle.Add(model, BundleAssetType.Model, GlbWriter.Write(ProceduralModels.Create(StepKinds[i], "")), ".glb");
            var node = slot.Slot.AddChild("Step" + (i + 1));
            node.Position = new Vector3(0.05f, 0, 0.06f);
            node.Scale = new Vector3(0.45f);
            node.Active = i == 0;
            node.AddChild("Model").AddComponent("ModelRenderer").Set("Model", TemplateComponent.Asset(model));
            stepNodes.Add(path + "/" + node.Name);
        }
        var narrator = slot.Slot.AddChild("Narrator").AddComponent("AudioSource").Set("PlayOnAwake", false);

        var versions = new JsonArray();
        foreach (var locale in Locales)
        {
            var steps = new JsonArray();
            for (int i = 0; i < StepKinds.Length; i++)
            {
                var clip = "Fiaba_" + locale + "_" + (i + 1);
                bundle.Add(clip, BundleAssetType.Audio, Narration(locale, i), ".wav", new Dictionary<string, string> { ["format"] = "wav" });
                steps.Add(new JsonObject
                {
                    ["stepClip"] = TemplateComponent.Asset(clip),
                    ["stepObjects"] = new JsonArray(TemplateComponent.Ref(stepNodes[i])),
                });
            }
            versions.Add(new JsonObject { ["locale"] = locale, ["steps"] = steps });
        }
        // The narrator starts with the first clip; each step hands it its own.
        narrator.Set("Clip", TemplateComponent.Asset("Fiaba_" + Locales[0] + "_1"));
        var single = new JsonArray();
        foreach (var _ in StepKinds) single.Add(new JsonObject());
        slot.Slot.AddComponent("TaleManager")
            .Set("audioSource", TemplateComponent.Ref(path + "/Narrator"))
            .Set("taleSteps", single)
            .Set("localizedTaleSteps", versions);
        slot.Slot.AddChild("Greeting").AddComponent("Greeting");
    }

    /// <summary>A short tune per step and language: the same story told in five voices.</summary>
    private static byte[] Narration(string locale, int step)
    {
        var rnd = new DeterministicRandom("tale:" + locale + ":" + step);
        var scale = new[] { 261.63, 293.66, 329.63, 349.23, 392.0, 440.0, 493.88, 523.25 };
        var notes = Enumerable.Range(0, 6 + step).Select(_ => (rnd.Pick(scale), 0.2)).ToList();
        notes.Add((0, 0.15));
        return WavWriter.Tones(notes);
    }
}

/*
 * Maps each character to its model so that the writer of the 3D line can look one up; Awake fills
 * the map, and a character without a model yields null.
 */
using ArTolvik.Platform;

namespace ArTolvik.Games.Alphabet.Text3D;

/// <summary>The character models of the 3D text, by character: every <see cref="CharModelProperties"/> below it, hidden ones included.</summary>
public sealed class ModelCharacterDatabase : Component
{
    public Dictionary<char, CharModelProperties> charModelMap = new();

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake() => Fill();

    /// <summary>
    /// Clearing first lets this run again without reporting its own earlier entries as duplicates;
    /// models added below later stay unknown until then.
    /// </summary>
    public void Fill()
    {
        charModelMap.Clear();
        foreach (var properties in GetComponentsInChildren<CharModelProperties>(true))
            if (!charModelMap.TryAdd(properties.character, properties))
                Log.Warning($"character '{properties.character}' has two models under '{GameObject.Name}'; '{properties.GameObject.Name}' is not used");
    }

    public CharModelProperties? GetModelCharacter(char character) =>
        charModelMap.TryGetValue(character, out var properties) ? properties : null;
}

/*
 * Loads the alphabet game once, in Begin, with a fixed crowd of glowing letters; Frame then adds
 * no work and Extra no figures.
 */
using System.Numerics;
using ArTolvik.Games.Alphabet;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>The alphabet page with thirty letters hopping about it, every one glowing.</summary>
public sealed class AlphabetScenario : IGameScenario
{
    public string Game => "alphabet";

    public string Item => "AbcAnimali";

    public void Begin(GameObject slot)
    {
        if (slot.GetComponent<AlphabetGame>() is not { } game) return;
        game.SetLocale("IT");
        var letters = "ABCDEFGHILMNOPQRSTUVZABCDEFGHI";
        for (var i = 0; i < letters.Length; i++)
        {
            // Six letters to a row: index 29 is column 5, row 4, so x = 0.07 and z = 0.03.
            var at = new Vector3(-0.07f + (i % 6) * 0.028f, 0, -0.11f + (i / 6) * 0.035f);
            game.SpawnLetter(letters[i], at, true)?.Glow(1e6f);
        }
    }

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames) => null;

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}

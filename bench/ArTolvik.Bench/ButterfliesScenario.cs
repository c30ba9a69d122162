/*
 * Keeps a butterfly game running for the whole measurement: Begin starts it, and Frame restarts it
 * whenever it has stopped, so later frames still carry its load.
 */
using ArTolvik.Games.Tales;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>The butterfly catch at its busiest: a game started at once, a butterfly caught now and then.</summary>
public sealed class ButterfliesScenario : IGameScenario
{
    public string Game => "butterflies";

    public string Item => "TrePorcellini";

    public void Begin(GameObject slot) => Game0(slot)?.StartGame();

    /// <summary>
    /// Tries the slot itself first, then everything under its grandparent, inactive objects
    /// included; null when neither has the game.
    /// </summary>
    private static TrePorcellinigGiocoFarfalla? Game0(GameObject slot) =>
        slot.GetComponent<TrePorcellinigGiocoFarfalla>() ?? slot.Transform.Parent?.Parent?.GetComponentInChildren<TrePorcellinigGiocoFarfalla>(includeInactive: true);

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (Game0(slot) is not { } game) return null;
        if (!game.playing) game.StartGame();
        // Frames 0, 45, 90 and so on, skipped while the list is empty.
        if (measuredFrame % 45 == 0 && game.Butterflies.Count > 0) game.Butterflies[0].Test();
        return null;
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}

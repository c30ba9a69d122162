using ArTolvik.Games.Tales;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>
/// The pyramid on the Cleopatra tale's second page: the stones burst and come down beside the plot ("burst"),
/// then lie there while the game waits for drags ("rest"); every few seconds the game starts again.
/// </summary>
public sealed class PyramidScenario : IGameScenario
{
    private float startedAt = -1f;

    public string Game => "pyramid";

    public string Item => "CleopatraRegina";

    public int DeskPage => 1;

    private static PyramidGame? Pyramid(GameObject slot) =>
        slot.GetComponentInChildren<PyramidGame>(includeInactive: true)
        ?? slot.Transform.Parent?.Parent?.GetComponentInChildren<PyramidGame>(includeInactive: true);

    public void Begin(GameObject slot) => Pyramid(slot)?.StartGame();

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (Pyramid(slot) is not { } game) return GameFrameBenchmark.Skip;
        var now = Time.RealtimeSinceStartup;
        if (startedAt < 0 || now - startedAt > 5f)
        {
            game.StartGame();
            startedAt = now;
        }
        return now - startedAt < 1.5f ? "burst" : "rest";
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}

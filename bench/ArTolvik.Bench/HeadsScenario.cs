using ArTolvik.Games.HeadBumper;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>The hammer game on its page: heads rise, and every third of a second one that can be hit is.</summary>
public sealed class HeadsScenario : IGameScenario
{
    private HeadBumperGameManager? game;

    public string Game => "heads";

    public string Item => "TestaSalterina";

    public void Begin(GameObject slot)
    {
        game = slot.GetComponent<HeadBumperGameManager>();
        game?.StartGame();
    }

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (game is null || measuredFrame % 20 != 0) return null;
        if (!game.IsPlaying) game.StartGame();
        game.movementHandlers.FirstOrDefault(h => h.CanHit())?.HitHead();
        return null;
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}

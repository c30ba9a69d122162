/*
 * Starts the puzzle found on the slot, then taps one moveable piece every 30 measured frames and
 * reports the whole run as a single phase.
 */
using ArTolvik.Games.Fifteen;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>The fifteen puzzle's first level, a tile tapped twice a second once the shuffle has ended.</summary>
public sealed class FifteenScenario : IGameScenario
{
    public string Game => "fifteen";

    public string Item => "GiocoQuindici";

    public void Begin(GameObject slot) => slot.GetComponent<GiocoDelQuindiciManager>()?.StartGame();

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        var board = slot.GetComponent<GiocoDelQuindiciManager>()?.CurrentBoard;
        // Successive taps step through the list: at frame 90 with two moveable pieces, 90 / 30 % 2
        // picks index 1.
        if (board is { IsPlaying: true } && measuredFrame % 30 == 0 && board.GetMoveablePieces() is { Count: > 0 } movable)
            board.Tap(movable[measuredFrame / 30 % movable.Count]);
        return null;
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}

using ArTolvik.Platform;

namespace ArTolvik.Games.Frame;

/// <summary>A turn-based board game that the board-game overlay starts and stops.</summary>
public abstract class BoardGame : Component
{
    /// <summary>The start button was pressed (after the difficulty, in one-player mode).</summary>
    public abstract void StartGame();

    /// <summary>The stop button was pressed: the game goes back to idle.</summary>
    public abstract void StopGame();
}

using static ArTolvik.Games.Frame.MainGameUIManager;

namespace ArTolvik.Games.Tabula;

/// <summary>
/// The counting of a Tabula game: the move counter whose parity is the player to move (even: player 0), the
/// starting player, who alternates after every point and from one game to the next, and the points, first to 10.
/// </summary>
public sealed class TabulaMatch
{
    public const int PointsToWin = 10;

    public int Turn { get; set; }

    /// <summary>The starting player of the last point; −1 before the first game.</summary>
    public int PrevTurn { get; set; } = -1;

    public int Player0Score { get; set; }
    public int Player1Score { get; set; }

    /// <summary>The player to move: 0 on even turns, 1 on odd ones.</summary>
    public int Mover => Turn % 2 == 0 ? 0 : 1;

    public void StartGame()
    {
        Turn = PrevTurn == 0 ? 1 : 0;
        PrevTurn = Turn;
        Player0Score = 0;
        Player1Score = 0;
    }

    public void MoveMade() => Turn++;

    /// <summary>A point for player 1 (<paramref name="player1"/>) or player 0: the game's result once someone has 10, else None.</summary>
    public GameResult PointWon(bool player1)
    {
        if (player1) Player1Score++;
        else Player0Score++;
        return Result;
    }

    public GameResult Result =>
        Player1Score >= PointsToWin ? GameResult.Player1Win : Player0Score >= PointsToWin ? GameResult.Player0Win : GameResult.None;

    /// <summary>The next point starts with the other player, whoever won the last one.</summary>
    public void NextPoint()
    {
        Turn = PrevTurn == 0 ? 1 : 0;
        PrevTurn = Turn;
    }
}

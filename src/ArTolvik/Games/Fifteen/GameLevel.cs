namespace ArTolvik.Games.Fifteen;

/// <summary>One row of the level table: which board, how long, how many shuffle moves, which bonuses.</summary>
public sealed class GameLevel
{
    /// <summary>False: the eight-tile board; true: the fifteen-tile board.</summary>
    public bool gameType;

    /// <summary>Seconds allowed.</summary>
    public float time = 60f;

    public int scrambleMoves = 10;

    public bool hasExtraTimeBonus = true;

    public bool hasSolvePuzzleBonus = true;

    public int Rows => gameType ? 4 : 3;
}

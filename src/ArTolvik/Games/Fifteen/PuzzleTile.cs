namespace ArTolvik.Games.Fifteen;

/// <summary>One tile of the sliding puzzle as the rules see it: its home cell, where it is now, how often it moved.</summary>
public sealed class PuzzleTile
{
    public PuzzleTile(int column, int row, bool isEmpty)
    {
        startPos = currentPos = new GridCell(column, row);
        IsEmpty = isEmpty;
    }

    /// <summary>Moves made since the last reset; the shuffle prefers the tiles moved least.</summary>
    public int timesMoved;

    public GridCell currentPos;

    public GridCell startPos;

    /// <summary>The number printed on the tile (1 for the home cell of row 0, column 0).</summary>
    public int value;

    public bool IsEmpty { get; }

    public bool AtHome => currentPos == startPos;

    public override string ToString() => IsEmpty ? "empty" + currentPos : value + "@" + currentPos;
}

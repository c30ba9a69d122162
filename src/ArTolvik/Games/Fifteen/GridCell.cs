namespace ArTolvik.Games.Fifteen;

/// <summary>A cell of the board: x is the column, y the row.</summary>
public readonly record struct GridCell(int x, int y)
{
    public override string ToString() => $"({x},{y})";
}

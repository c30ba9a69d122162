namespace ArTolvik.Games.Fifteen;

/// <summary>One row of the board's grid, column 0 first.</summary>
public sealed class PezzoGiocoDelQuindiciRow
{
    public PezzoGiocoDelQuindici[]? rowItems;

    public int Length => rowItems?.Length ?? 0;

    public PezzoGiocoDelQuindici this[int column]
    {
        get => rowItems![column];
        set => rowItems![column] = value;
    }
}

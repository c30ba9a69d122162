namespace ArTolvik.Games.Fifteen;

/// <summary>
/// One recorded arrangement of the board, the grid flattened row by row, with the tile whose move produced it.
/// Two states are equal when every cell holds the same tile; the moved tile is not compared.
/// </summary>
public sealed class PuzzleState : IEquatable<PuzzleState>
{
    public PuzzleState(PuzzleTile movedPiece, PuzzleTile[] state)
    {
        MovedPiece = movedPiece;
        this.state = state;
    }

    public PuzzleTile MovedPiece { get; }

    public readonly PuzzleTile[] state;

    public int StateLenght => state?.Length ?? 0;

    public PuzzleTile this[int index] => state[index];

    public bool Equals(PuzzleState? other)
    {
        if (other is null || other.StateLenght != StateLenght) return false;
        for (int i = 0; i < state.Length; i++)
            if (!ReferenceEquals(state[i], other.state[i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is PuzzleState s && Equals(s);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var t in state) hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t));
        return hash.ToHashCode();
    }
}

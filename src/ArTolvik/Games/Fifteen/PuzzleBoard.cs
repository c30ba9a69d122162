namespace ArTolvik.Games.Fifteen;

/// <summary>
/// The sliding puzzle's rules: the grid, the movable tiles, the recorded path of arrangements (newest
/// first, never with a loop, so it always leads back to the solution), the shuffle's choice of move and
/// the help that retraces the path. Plain values: the board component animates what these rules decide.
/// </summary>
public sealed class PuzzleBoard
{
    /// <summary>The empty cell's move count during a shuffle, so that every real tile counts as less moved.</summary>
    public const int EmptyShuffleCount = 2147483647;

    private readonly PuzzleTile[][] rows;
    private PuzzleTile? previousShuffleMove;

    /// <param name="emptyCell">The home cell of the empty piece (usually the last cell).</param>
    public PuzzleBoard(int rowCount, int columnCount, GridCell? emptyCell = null)
    {
        if (rowCount < 1 || columnCount < 1 || rowCount * columnCount < 2)
            throw new ArgumentOutOfRangeException(nameof(rowCount), "a board needs at least two cells");
        var empty = emptyCell ?? new GridCell(columnCount - 1, rowCount - 1);
        rows = new PuzzleTile[rowCount][];
        var tiles = new List<PuzzleTile>();
        int value = 1;
        for (int r = 0; r < rowCount; r++)
        {
            rows[r] = new PuzzleTile[columnCount];
            for (int c = 0; c < columnCount; c++)
            {
                bool isEmpty = empty == new GridCell(c, r);
                var tile = new PuzzleTile(c, r, isEmpty) { value = isEmpty ? 0 : value++ };
                rows[r][c] = tile;
                tiles.Add(tile);
                if (isEmpty) EmptyPiece = tile;
            }
        }
        if (EmptyPiece is null) throw new ArgumentOutOfRangeException(nameof(emptyCell), "the empty cell is not on the board");
        AllPieces = tiles;
    }

    public int RowCount => rows.Length;

    public int ColumnCount => rows[0].Length;

    public PuzzleTile EmptyPiece { get; } = null!;

    public IReadOnlyList<PuzzleTile> AllPieces { get; }

    /// <summary>The recorded path, newest first; null until the first start.</summary>
    public List<PuzzleState>? states { get; private set; }

    public int stateCountOnStart { get; private set; }

    public PuzzleTile this[int row, int column] => rows[row][column];

    /// <summary>
    /// The tiles next to the empty cell, in the order the original scan finds them: below, above, right, left.
    /// </summary>
    public List<PuzzleTile> GetMoveablePieces()
    {
        var result = new List<PuzzleTile>(4);
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (!ReferenceEquals(rows[r][c], EmptyPiece)) continue;
                if (r + 1 < rows.Length) result.Add(rows[r + 1][c]);
                if (r > 0) result.Add(rows[r - 1][c]);
                if (c + 1 < rows[r].Length) result.Add(rows[r][c + 1]);
                if (c > 0) result.Add(rows[r][c - 1]);
            }
        }
        return result;
    }

    public bool IsMoveable(PuzzleTile tile)
    {
        if (tile.IsEmpty) return false;
        var e = EmptyPiece.currentPos;
        var p = tile.currentPos;
        return Math.Abs(e.x - p.x) + Math.Abs(e.y - p.y) == 1;
    }

    /// <summary>
    /// Swaps the tile with the empty cell. With <paramref name="saveState"/> the new arrangement joins the
    /// path, or, when it is already on it, the path is cut back to it, so moving a tile and moving it back
    /// leaves the path as it was.
    /// </summary>
    public void MovePiece(PuzzleTile pieceToMove, bool saveState)
    {
        var to = EmptyPiece.currentPos;
        var from = pieceToMove.currentPos;
        pieceToMove.currentPos = to;
        EmptyPiece.currentPos = from;
        rows[to.y][to.x] = pieceToMove;
        rows[from.y][from.x] = EmptyPiece;
        if (!saveState) return;
        states ??= new List<PuzzleState>();
        // The solved start is the path's origin and is not recorded: reaching it again empties the path.
        if (IsSolvedState())
        {
            states.Clear();
            return;
        }
        var state = new PuzzleState(pieceToMove, Flatten());
        int found = states.FindIndex(s => s.Equals(state));
        if (found < 0) states.Insert(0, state);
        else states.RemoveRange(0, found);
    }

    /// <summary>The move routine's bookkeeping: one more move for the tile, then the grid update.</summary>
    public void CountedMove(PuzzleTile pieceToMove, bool isHelperMove)
    {
        pieceToMove.timesMoved++;
        MovePiece(pieceToMove, !isHelperMove);
    }

    public bool IsSolvedState()
    {
        foreach (var row in rows)
            foreach (var tile in row)
                if (!tile.AtHome) return false;
        return true;
    }

    /// <summary>Every tile home with a clean count, and a new empty path.</summary>
    public void ResetToSolved()
    {
        states = new List<PuzzleState>();
        foreach (var tile in AllPieces)
        {
            tile.timesMoved = 0;
            tile.currentPos = tile.startPos;
            rows[tile.startPos.y][tile.startPos.x] = tile;
        }
        stateCountOnStart = 0;
    }

    public void BeginShuffle()
    {
        previousShuffleMove = EmptyPiece;
        EmptyPiece.timesMoved = EmptyShuffleCount;
    }

    /// <summary>
    /// Picks and makes one shuffle move: never the tile just moved, always one of the least-moved tiles.
    /// <paramref name="nextIndex"/> draws an index from 0 (included) to its argument (excluded).
    /// </summary>
    public PuzzleTile ShuffleStep(Func<int, int> nextIndex)
    {
        var movable = GetMoveablePieces();
        if (movable.Count > 1) movable.Remove(previousShuffleMove!);
        int least = EmptyPiece.timesMoved;
        foreach (var t in movable)
            if (t.timesMoved < least) least = t.timesMoved;
        var candidates = movable.Where(t => t.timesMoved == least).ToList();
        if (candidates.Count == 0) candidates = movable;
        int pick = nextIndex(candidates.Count);
        if (pick < 0 || pick >= candidates.Count) throw new ArgumentOutOfRangeException(nameof(nextIndex), $"index {pick} drawn for {candidates.Count} choices");
        var chosen = candidates[pick];
        previousShuffleMove = chosen;
        CountedMove(chosen, isHelperMove: false);
        return chosen;
    }

    public void EndShuffle() => stateCountOnStart = states?.Count ?? 0;

    /// <summary>Reset, shuffle and finish in one go (the board component does the same across frames).</summary>
    public void Shuffle(int scrambleMoves, Func<int, int> nextIndex)
    {
        ResetToSolved();
        BeginShuffle();
        for (int i = 0; i < scrambleMoves; i++) ShuffleStep(nextIndex);
        EndShuffle();
    }

    /// <summary>How far one help goes: it stops once the path is at most this long (or the puzzle is solved); -1 when there is nothing to retrace.</summary>
    public int HelpStopCount()
    {
        if (states is null || states.Count < 1) return -1;
        return Math.Min(stateCountOnStart, states.Count) / 2;
    }

    /// <summary>Retraces the newest recorded step: the tile that undoes it moves, unrecorded. Null when the path is empty.</summary>
    public PuzzleTile? HelpStep()
    {
        if (states is null || states.Count == 0) return null;
        var tile = states[0].MovedPiece;
        states.RemoveAt(0);
        CountedMove(tile, isHelperMove: true);
        return tile;
    }

    /// <summary>One whole help at once; the moved tiles in order.</summary>
    public List<PuzzleTile> Help()
    {
        var moved = new List<PuzzleTile>();
        int stop = HelpStopCount();
        if (stop < 0) return moved;
        while (HelpStep() is { } t)
        {
            moved.Add(t);
            if (IsSolvedState() || states!.Count <= stop) break;
        }
        return moved;
    }

    private PuzzleTile[] Flatten()
    {
        var flat = new PuzzleTile[RowCount * ColumnCount];
        int i = 0;
        foreach (var row in rows)
            foreach (var t in row)
                flat[i++] = t;
        return flat;
    }
}

/*
 * Checks the sliding board through its recorded path, the list in states whose front is the newest
 * step and whose replay leads back to the solved board. Shuffles and player moves lengthen or
 * shorten that path, and Help walks back along it and uses it up. Randomness comes in as a seeded
 * delegate, so a failing seed can be repeated. BoardWithPath builds paths of an exact length for
 * the help test by steering the empty cell along a fixed route.
 */
using ArTolvik.Games.Fifteen;

namespace ArTolvik.Tests.Games.Fifteen;

public sealed class PuzzleBoardTests
{
    private static Func<int, int> Seeded(int seed)
    {
        var random = new Random(seed);
        return n => random.Next(n);
    }

    /// <summary>
    /// Joins the tile values row by row, so two boards can be compared by arrangement alone,
    /// without move counts or tile identity.
    /// </summary>
    private static string Layout(PuzzleBoard b)
    {
        var cells = new List<string>();
        for (int r = 0; r < b.RowCount; r++)
            for (int c = 0; c < b.ColumnCount; c++)
                cells.Add(b[r, c].value.ToString());
        return string.Join(",", cells);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryShuffleRetracesToTheSolutionAndNeverUndoesItsPreviousMove(int size)
    {
        for (int seed = 0; seed < 2000; seed++)
        {
            var board = new PuzzleBoard(size, size);
            var next = Seeded(seed);
            // Covers 0 to 39 moves, so a shuffle that does nothing is included.
            int moves = seed % 40;
            board.ResetToSolved();
            board.BeginShuffle();
            PuzzleTile? previous = null;
            for (int i = 0; i < moves; i++)
            {
                // Taken before the step, because the move changes which tiles lie next to the
                // empty cell.
                var movable = board.GetMoveablePieces();
                var tile = board.ShuffleStep(next);
                Assert.Contains(tile, movable);
                Assert.NotSame(previous, tile);
                previous = tile;
            }
            board.EndShuffle();
            Assert.Equal(board.states!.Count, board.stateCountOnStart);
            // Fewer records than moves are allowed, so the path is not a plain log of the shuffle.
            Assert.True(board.states.Count <= moves);

            // Replaying the recorded path from the front leads back to the solved board.
            foreach (var state in board.states.ToList())
            {
                Assert.True(board.IsMoveable(state.MovedPiece), $"seed {seed}: a recorded step is not one move away");
                board.MovePiece(state.MovedPiece, saveState: false);
            }
            Assert.True(board.IsSolvedState(), $"seed {seed}");
        }
    }

    [Fact]
    public void TheShuffleMovesTheLeastMovedTileAmongTheChoices()
    {
        for (int seed = 0; seed < 500; seed++)
        {
            var board = new PuzzleBoard(3, 3);
            var next = Seeded(seed);
            board.ResetToSolved();
            board.BeginShuffle();
            // The empty piece stands for "no previous move": it is not among the movable tiles, so
            // the first step has its full choice.
            PuzzleTile previous = board.EmptyPiece;
            for (int i = 0; i < 30; i++)
            {
                var choices = board.GetMoveablePieces().Where(t => !ReferenceEquals(t, previous)).ToList();
                int least = choices.Min(t => t.timesMoved);
                var tile = board.ShuffleStep(next);
                // The returned tile already counts this step, so one is taken off before comparing
                // with the minimum read beforehand.
                Assert.Equal(least, tile.timesMoved - 1);
                previous = tile;
            }
        }
    }

    [Fact]
    public void AMoveAndItsMoveBackLeaveThePathAsItWas()
    {
        for (int seed = 0; seed < 1000; seed++)
        {
            var board = new PuzzleBoard(3, 3);
            // Shuffles run from 1 to 25 moves and never 0, since the last part needs a recorded
            // step to undo.
            board.Shuffle(1 + seed % 25, Seeded(seed));
            var before = board.states!.ToList();
            var next = Seeded(seed + 7);
            var movable = board.GetMoveablePieces();
            var tile = movable[next(movable.Count)];
            // The tile may be the one from the newest step. Then the first move takes a record off
            // and the second puts it back; otherwise the first adds one and the second removes it.
            board.CountedMove(tile, isHelperMove: false);
            board.CountedMove(tile, isHelperMove: false);
            Assert.Equal(before, board.states!);
            Assert.Equal(before.Select(s => s.MovedPiece), board.states!.Select(s => s.MovedPiece));

            // Undoing the newest recorded step by hand shortens the path by one.
            board.CountedMove(board.states![0].MovedPiece, isHelperMove: false);
            Assert.Equal(before.Count - 1, board.states.Count);
        }
    }

    /// <summary>
    /// GridCell takes x then y, with y growing downwards: around (1, 1), the cell (1, 2) is below
    /// and (2, 1) is to the right. A changed order would also change which tile a seed picks where
    /// a test indexes this list.
    /// </summary>
    [Fact]
    public void MovableTilesComeBelowAboveRightLeft()
    {
        var board = new PuzzleBoard(3, 3, new GridCell(1, 1));
        var order = board.GetMoveablePieces().Select(t => t.currentPos).ToList();
        Assert.Equal(new[] { new GridCell(1, 2), new GridCell(1, 0), new GridCell(2, 1), new GridCell(0, 1) }, order);
    }

    [Fact]
    public void AShuffleOfNoMovesLeavesTheBoardSolvedAndTheFirstMoveUnsolvesIt()
    {
        var board = new PuzzleBoard(3, 3);
        board.Shuffle(0, Seeded(1));
        Assert.True(board.IsSolvedState());
        Assert.Empty(board.states!);
        Assert.Empty(board.Help());
        board.CountedMove(board.GetMoveablePieces()[0], isHelperMove: false);
        Assert.False(board.IsSolvedState());
    }

    /// <summary>
    /// All five rows fit one rule: a help leaves half of the smaller of the two numbers, rounded
    /// down. With 12 recorded and 8 on start, 4 remain and 8 are moved; with 3 and 3, 1 remains and
    /// 2 are moved.
    /// </summary>
    [Theory]
    [InlineData(12, 20, 6)]
    [InlineData(12, 8, 8)]
    [InlineData(1, 5, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 3, 2)]
    public void OneHelpRetracesAboutHalfThePath(int recorded, int onStart, int expectedMoves)
    {
        // A long straight walk records one state per move, so the path length is exact.
        var board = BoardWithPath(recorded, onStart);
        Assert.Equal(recorded, board.states!.Count);
        var moved = board.Help();
        Assert.Equal(expectedMoves, moved.Count);
        Assert.Equal(recorded - expectedMoves, board.states.Count);
        Assert.Equal(board.states.Count == 0, board.IsSolvedState());
    }

    [Fact]
    public void HelpsAlwaysEndOnTheSolution()
    {
        for (int seed = 0; seed < 1000; seed++)
        {
            var board = new PuzzleBoard(4, 4);
            board.Shuffle(seed % 60, Seeded(seed));
            int helps = 0;
            while (!board.IsSolvedState())
            {
                Assert.NotEmpty(board.Help());
                // Under that halving, the longest shuffle here needs at most six helps: 59, 29,
                // 14, 7, 3, 1, 0. The limit of 20 only keeps a help that makes no headway from
                // looping forever.
                Assert.True(++helps < 20, $"seed {seed}: help does not converge");
            }
            Assert.Empty(board.states!);
        }
    }

    [Fact]
    public void HelpMovesAreNotRecorded()
    {
        var board = new PuzzleBoard(3, 3);
        board.Shuffle(10, Seeded(3));
        int count = board.states!.Count;
        board.HelpStep();
        // Retracing uses up the record it follows, so one step leaves one record fewer.
        Assert.Equal(count - 1, board.states.Count);
    }

    [Fact]
    public void ResetBringsEveryTileHomeWithCleanCounts()
    {
        var board = new PuzzleBoard(4, 4);
        board.Shuffle(30, Seeded(9));
        // Proves that the shuffle changed something; without it the comparison after the reset
        // could pass on a board that never moved.
        Assert.NotEqual(Layout(new PuzzleBoard(4, 4)), Layout(board));
        board.ResetToSolved();
        Assert.Equal(Layout(new PuzzleBoard(4, 4)), Layout(board));
        Assert.All(board.AllPieces, t => Assert.Equal(0, t.timesMoved));
    }

    /// <summary>A board whose recorded path is exactly <paramref name="recorded"/> moves long after a shuffle of <paramref name="onStart"/>.</summary>
    internal static PuzzleBoard BoardWithPath(int recorded, int onStart)
    {
        // The empty cell snakes through a 5-wide board row by row: a walk that never repeats an arrangement.
        var board = new PuzzleBoard(5, 5, new GridCell(0, 0));
        board.ResetToSolved();
        board.BeginShuffle();
        var snake = Snake().GetEnumerator();
        for (int i = 0; i < onStart; i++) Step(board, snake);
        // EndShuffle fixes stateCountOnStart here, so the steps after it change only the length of
        // states.
        board.EndShuffle();
        // The player then walks on, or undoes shuffle steps by hand.
        for (int i = onStart; i < recorded; i++) Step(board, snake);
        // Moving the newest recorded piece back removes its step, so the front of the list is read
        // afresh on each pass.
        for (int i = recorded; i < onStart; i++) board.CountedMove(board.states![0].MovedPiece, isHelperMove: false);
        return board;
    }

    /// <summary>
    /// Moves the empty cell by the next offset, by sliding the tile that lies there into it. The
    /// enumerator keeps the place in the route between calls, and MoveNext has to come before
    /// Current is read.
    /// </summary>
    private static void Step(PuzzleBoard board, IEnumerator<GridCell> snake)
    {
        snake.MoveNext();
        var e = board.EmptyPiece.currentPos;
        board.CountedMove(board[e.y + snake.Current.y, e.x + snake.Current.x], isHelperMove: false);
    }

    /// <summary>
    /// Yields offsets, not positions: four to the right on even rows, four to the left on odd ones,
    /// with one step down between rows. That makes 5 x 4 + 4 = 24 steps, so neither count given to
    /// BoardWithPath may exceed 24.
    /// </summary>
    private static IEnumerable<GridCell> Snake()
    {
        for (int r = 0; r < 5; r++)
        {
            for (int i = 0; i < 4; i++) yield return new GridCell(r % 2 == 0 ? 1 : -1, 0);
            if (r < 4) yield return new GridCell(0, 1);
        }
    }
}

/*
 * Tests Tabula's rules without a page or an engine: legal moves, winning arrangements, scoring,
 * the computer's decisions and the curve of a hopping ball. A position holds the nodes of both
 * players' balls and is changed by Move, so checks that try a move work on a clone. The computer
 * plays as player 1 and picks by the first rule that applies: win, block, safe move, random move,
 * with the higher rules switched on by difficulty. A second class checks that the demo content
 * describes the same board, so that what is proved here holds for the demo too.
 */
using System.Diagnostics;
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Games.Tabula;
using static ArTolvik.Games.Frame.MainGameUIManager;

namespace ArTolvik.Tests.Games.Tabula;

/// <summary>The rules on the demo's round board: ring nodes 0-7 (0 at the far edge, clockwise), centre 8.</summary>
public sealed class TabulaRulesTests
{
    private static readonly TabulaBoard Board = TabulaBoard.Round();

    /// <summary>
    /// The order within each array matters: a ball's index in a move is its place in this array.
    /// </summary>
    private static TabulaPosition At(int[] p0, int[] p1) => new(Board, p0, p1);

    [Theory]
    [InlineData(1, 2, true)]   // free neighbour on the ring
    [InlineData(1, 8, true)]   // to the centre
    [InlineData(1, 1, false)]  // its own node
    [InlineData(1, 0, false)]  // occupied by the other player
    [InlineData(4, 3, false)]  // occupied by the other player
    [InlineData(2, 1, false)]  // no ball on the start node
    [InlineData(1, 6, false)]  // free but not connected
    [InlineData(7, 6, true)]
    [InlineData(7, 2, false)]
    public void CanPlaceFromTheStartPosition(int start, int end, bool expected) =>
        Assert.Equal(expected, TabulaPosition.Start(Board).CanPlace(start, end));

    /// <summary>
    /// Sets with the centre and sets without it follow different rules. With the centre the other
    /// two must lie opposite each other, such as 2 and 6; being connected is not enough, or { 8, 1,
    /// 2 } would win. Without it each node needs a neighbour in the set, and the ring closes from 7
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 8, 4 }, true)]   // a diameter
    [InlineData(new[] { 6, 2, 8 }, true)]   // in any order
    [InlineData(new[] { 8, 3, 7 }, true)]
    [InlineData(new[] { 0, 8, 1 }, false)]  // through the centre but not a line: neighbours do not count
    [InlineData(new[] { 8, 1, 2 }, false)]
    [InlineData(new[] { 0, 1, 2 }, true)]   // three neighbours on the ring
    [InlineData(new[] { 7, 0, 1 }, true)]   // across the start of the ring
    [InlineData(new[] { 5, 7, 6 }, true)]
    [InlineData(new[] { 0, 1, 3 }, false)]  // one of them has no neighbour in the set
    [InlineData(new[] { 0, 2, 4 }, false)]
    [InlineData(new[] { 1, 4, 7 }, false)]  // the start positions win for nobody
    [InlineData(new[] { 0, 3, 5 }, false)]
    public void WinningArrangements(int[] nodes, bool wins) => Assert.Equal(wins, Board.IsWinConnection(nodes));

    /// <summary>
    /// This is the neighbour rule alone: it takes sets of other sizes than three and knows nothing
    /// of lines through the centre. A single node fails because it has no neighbour beside it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, true)]
    [InlineData(new[] { 0, 1, 3 }, false)]
    [InlineData(new[] { 3, 8 }, true)]
    [InlineData(new[] { 2 }, false)]
    public void EveryNodeNeedsANeighbourInTheSet(int[] nodes, bool expected) => Assert.Equal(expected, Board.CheckNodeConnection(nodes));

    [Fact]
    public void MovesGoBallByBallAndConnectionByConnection()
    {
        // Each entry lists where all three balls stand after one move, in ball order, so only one
        // number differs from { 1, 4, 7 }.
        var moves = TabulaPosition.Start(Board).GetMoves(0, includeImpossibleMoves: false);
        // Ball 0 on node 1 (to 2 and 8), ball 1 on node 4 (to 8), ball 2 on node 7 (to 6 and 8).
        Assert.Equal(new[] { new[] { 2, 4, 7 }, new[] { 8, 4, 7 }, new[] { 1, 8, 7 }, new[] { 1, 4, 6 }, new[] { 1, 4, 8 } }, moves);
        // Each of the three balls has three connections, which makes 9. Four lead to occupied
        // nodes (1 to 0, 4 to 3, 4 to 5 and 7 to 0), which leaves the 5 above.
        Assert.Equal(9, TabulaPosition.Start(Board).GetMoves(0, includeImpossibleMoves: true).Count);
        // The comparison asks whether the second list holds every node of the first. Order and
        // length may differ.
        Assert.True(TabulaBoard.CompareNodeLists(new[] { 8, 0 }, new[] { 0, 4, 8 }));
        Assert.False(TabulaBoard.CompareNodeLists(new[] { 8, 1 }, new[] { 0, 4, 8 }));
    }

    [Fact]
    public void TheStartingPlayerAlternatesAfterEveryPointAndAcrossGames()
    {
        var match = new TabulaMatch();
        var starters = new List<int>();
        for (var game = 0; game < 3; game++)
        {
            match.StartGame();
            starters.Add(match.Mover);
            // Points won alternately by either side, or always by one: the start alternates regardless.
            for (var point = 0; point < (game == 0 ? 3 : 2); point++)
            {
                match.MoveMade();
                // No game here gets past three points, so this never ends a game early. The first
                // game adds four starters and the others three each, ten in all. Each new game
                // takes the next turn in the alternation instead of going back to player 0.
                if (match.PointWon(player1: game == 1) != GameResult.None) break;
                match.NextPoint();
                starters.Add(match.Mover);
            }
        }
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1, 0, 1, 0, 1 }, starters);
        Assert.Equal(0, match.Player1Score);
        Assert.Equal(2, match.Player0Score);
    }

    [Theory]
    [InlineData(true, GameResult.Player1Win)]
    [InlineData(false, GameResult.Player0Win)]
    public void AtNineAllTheNextPointWinsTheGame(bool player1, GameResult result)
    {
        var match = new TabulaMatch();
        match.StartGame();
        // Eighteen points, won in turn, lead to nine all without ending the game. The tenth point
        // of either side then wins it; no lead of two is needed.
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(GameResult.None, match.PointWon(true));
            Assert.Equal(GameResult.None, match.PointWon(false));
        }
        Assert.Equal(result, match.PointWon(player1));
        match.StartGame();
        Assert.Equal(0, match.Player0Score + match.Player1Score);
    }

    /// <summary>Random positions (six balls on nine nodes) in which nobody has won yet.</summary>
    private static IEnumerable<TabulaPosition> RandomPositions(int seed, int count)
    {
        var random = new GameRandom(seed);
        var made = 0;
        while (made < count)
        {
            var nodes = Enumerable.Range(0, Board.NodeCount).ToArray();
            // This shuffles all nine nodes, each order being equally likely if the generator is
            // even. Range excludes its upper bound, so i + 1 lets a node stay where it is. The
            // first three nodes go to player 0, the next three to player 1, and the rest stay
            // free.
            for (var i = nodes.Length - 1; i > 0; i--)
            {
                var j = random.Range(0, i + 1);
                (nodes[i], nodes[j]) = (nodes[j], nodes[i]);
            }
            var position = At(nodes[..3], nodes[3..6]);
            // A won position would already have ended the point, so it is skipped and not counted;
            // count is the number of positions handed out.
            if (position.IsWin(0) || position.IsWin(1)) continue;
            made++;
            yield return position;
        }
    }

    private static bool HumanCanWin(TabulaPosition p) => TabulaComputer.WinningMove(p, 0) is not null;

    [Fact]
    public void PropertiesOverSeededRandomPositions()
    {
        // Positions and decisions use separate generators with fixed seeds, so a change in how
        // many numbers Decide draws does not change the positions tested.
        var random = new GameRandom(2024);
        int wins = 0, blocks = 0, safes = 0, stuck = 0;
        var clock = Stopwatch.StartNew();
        foreach (var position in RandomPositions(99, 4000))
        {
            var before = position.Balls(0).Concat(position.Balls(1)).ToArray();
            var difficulty = random.Range(0, 4);
            var decision = TabulaComputer.Decide(position, 1, difficulty, random);
            // The decision never leaves a tentative ball behind.
            Assert.Equal(before, position.Balls(0).Concat(position.Balls(1)).ToArray());
            // No decision is allowed only when player 1 has no legal move at all.
            if (decision is not { } d)
            {
                Assert.False(position.HasMove(1));
                stuck++;
                continue;
            }
            Assert.True(position.CanPlace(d.Move.From, d.Move.To));
            Assert.Equal(d.Move.From, position.Balls(1)[d.Move.Ball]);
            var after = position.Clone();
            after.Move(1, d.Move.Ball, d.Move.To);

            var winExists = TabulaComputer.WinningMove(position, 1) is not null;
            // The checks below follow the computer's order of rules, and each continue keeps a
            // position from being judged by a later one. From difficulty 1 on, a win comes before
            // everything else.
            if (difficulty >= 1 && winExists)
            {
                Assert.Equal(TabulaComputer.Kind.Win, d.Kind);
                Assert.True(after.IsWin(1));
                wins++;
                continue;
            }
            // Threats are the nodes where player 0 would win with one move, found by trying every
            // legal move on a clone. Such a node is free, so a ball of the computer on a connected
            // node is enough to block it. With several threats, blocking any one of them will do.
            var threats = position.Moves(0).Where(m =>
            {
                var t = position.Clone();
                t.Move(0, m.Ball, m.To);
                return t.IsWin(0);
            }).Select(m => m.To).ToList();
            var blockable = threats.Any(n => position.Balls(1).Any(b => Board.Connections[b].Contains(n)));
            if (difficulty >= 2 && blockable)
            {
                Assert.Equal(TabulaComputer.Kind.Block, d.Kind);
                Assert.Contains(d.Move.To, threats);
                blocks++;
                continue;
            }
            var safeExists = position.Moves(1).Any(m =>
            {
                var t = position.Clone();
                t.Move(1, m.Ball, m.To);
                return !HumanCanWin(t);
            });
            var dangerous = position.Moves(1).Any(m =>
            {
                var t = position.Clone();
                t.Move(1, m.Ball, m.To);
                return HumanCanWin(t);
            });
            // A safe move is one after which player 0 cannot win at once. This rule is expected
            // only when the legal moves differ in that respect: if all are safe or all are
            // dangerous, the choice is left to the random move.
            if (difficulty >= 2 && dangerous && safeExists)
            {
                Assert.Equal(TabulaComputer.Kind.Safe, d.Kind);
                Assert.False(HumanCanWin(after));
                safes++;
                continue;
            }
            Assert.Equal(TabulaComputer.Kind.Random, d.Kind);
            // Only the ball is left to chance. It goes to its first free neighbour, so the order
            // of a node's connections affects play.
            Assert.Equal(position.FirstFreeNeighbour(1, d.Move.Ball), d.Move.To);
        }
        clock.Stop();
        // These minimums make sure that the positions really reached each rule; without them a
        // rule that was never tested would pass unnoticed.
        Assert.True(wins > 100 && blocks > 50 && safes > 20, $"wins {wins}, blocks {blocks}, safe moves {safes}");
        // On this board somebody can always move; the walled-in case has a board of its own below.
        Assert.Equal(0, stuck);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"4000 decisions took {clock.Elapsed}");
    }

    [Fact]
    public void DifficultyZeroMovesAtRandomEvenWhenItCouldWin()
    {
        // The computer (1) could win with 7 -> 0 ({0, 8, 4}); at difficulty 0 it may do anything.
        var position = At(new[] { 1, 2, 3 }, new[] { 7, 8, 4 });
        var kinds = new HashSet<TabulaComputer.Kind>();
        var random = new GameRandom(5);
        for (var i = 0; i < 50; i++) kinds.Add(TabulaComputer.Decide(position, 1, 0, random)!.Value.Kind);
        Assert.Equal(new[] { TabulaComputer.Kind.Random }, kinds);
        Assert.Equal(TabulaComputer.Kind.Win, TabulaComputer.Decide(position, 1, 1, random)!.Value.Kind);
    }

    [Fact]
    public void DifficultyOneDoesNotBlock()
    {
        // The human on {0, 1, 3} wins with 3 -> 2; the computer's centre ball could block it, and has no win of its own.
        var position = At(new[] { 0, 1, 3 }, new[] { 4, 7, 8 });
        Assert.Null(TabulaComputer.WinningMove(position, 1));
        Assert.NotNull(TabulaComputer.WinningMove(position, 0));
        var random = new GameRandom(8);
        Assert.Equal(TabulaComputer.Kind.Random, TabulaComputer.Decide(position, 1, 1, random)!.Value.Kind);
        // Node 2 is connected to 1, 3 and the centre, and of the computer's balls only the one on
        // the centre can get there, so the blocking move is certain.
        var block = TabulaComputer.Decide(position, 1, 2, random)!.Value;
        Assert.Equal(TabulaComputer.Kind.Block, block.Kind);
        Assert.Equal(2, block.Move.To);
    }

    [Fact]
    public void WithNoLegalMoveTheRandomMoveEndsAtOnce()
    {
        // The computer's balls on 1 and 3 are walled in by the human's 0, 2, 4 and the centre.
        var board = new TabulaBoard(
            new IReadOnlyList<int>[] { new[] { 1 }, new[] { 0, 2 }, new[] { 1, 3 }, new[] { 2, 4 }, new[] { 3, 5 }, new[] { 4 } },
            new bool[6], Array.Empty<IReadOnlyList<int>>(), new[] { 0, 2, 4 }, new[] { 1, 3, 5 });
        // The six nodes form a row with the players alternating, so every neighbour is occupied.
        // The ball on 5 has node 4 as its only neighbour. Drawing balls until one can move would
        // never end here, so the result must be null.
        var position = TabulaPosition.Start(board);
        Assert.False(position.HasMove(1));
        Assert.Null(TabulaComputer.RandomMove(position, 1, 2, new GameRandom(1)));
        Assert.Null(TabulaComputer.Decide(position, 1, 3, new GameRandom(1)));
    }

    [Fact]
    public void TheHopStartsAndEndsExactlyOnItsNodesAndRisesAQuarterOfItsTangent()
    {
        var p0 = new Vector3(0.01f, 0.006f, -0.02f);
        var p1 = new Vector3(0.05f, 0.006f, 0.03f);
        var up = new Vector3(0, 0.12f, 0);
        Assert.Equal(p0, TabulaBall.GetSplinePosition(p0, up, p1, -up, 0f));
        Assert.Equal(p1, TabulaBall.GetSplinePosition(p0, up, p1, -up, 1f));
        // Halfway, the curve weighs the start tangent by 1/8 and the end tangent by -1/8. As the
        // tangents are up and -up, both parts lift the ball: 0.12 / 8 + 0.12 / 8 = 0.03, a quarter
        // of 0.12.
        var top = TabulaBall.GetSplinePosition(p0, up, p1, -up, 0.5f);
        Assert.Equal(0.006f + 0.03f, top.Y, 5);
        Assert.Equal((p0.X + p1.X) / 2, top.X, 5);
        Assert.True(TabulaBall.GetSplinePosition(p0, up, p1, -up, 0.1f).Y > p0.Y);
        // The four weights come in the order start point, end point, start tangent, end tangent.
        // At t = 0.25, with t squared 0.0625 and t cubed 0.015625, they are 0.84375, 0.15625,
        // 0.140625 and -0.046875.
        Span<float> c = stackalloc float[4];
        TabulaBall.CalculateHermiteCoefficients(0.25f, c);
        Assert.Equal(2 * 0.015625f - 3 * 0.0625f + 1, c[0], 6);
        Assert.Equal(-2 * 0.015625f + 3 * 0.0625f, c[1], 6);
        Assert.Equal(0.015625f - 2 * 0.0625f + 0.25f, c[2], 6);
        Assert.Equal(0.015625f - 0.0625f, c[3], 6);
    }
}

/// <summary>
/// The board exists twice, in the rules and in the demo content, so a change to one needs the same
/// change in the other. The order of the connections is compared too, because it decides which free
/// neighbour comes first.
/// </summary>
public sealed class TabulaDemoBoardTests
{
    [Fact]
    public void TheDemoContentLaysOutTheRulesRoundBoard()
    {
        var board = TabulaBoard.Round();
        var content = ArTolvik.Content.Demo.Games.TabulaContent.Rules.Connections;
        Assert.Equal(board.NodeCount, content.Length);
        for (var k = 0; k < content.Length; k++) Assert.Equal(board.Connections[k], content[k]);
        Assert.Equal(board.Central, ArTolvik.Content.Demo.Games.TabulaContent.Rules.Central);
        Assert.Equal(board.CentralWinLines, ArTolvik.Content.Demo.Games.TabulaContent.Rules.CentralWinLines);
        Assert.Equal(board.Player0Start, ArTolvik.Content.Demo.Games.TabulaContent.Rules.Player0Start);
        Assert.Equal(board.Player1Start, ArTolvik.Content.Demo.Games.TabulaContent.Rules.Player1Start);
    }
}

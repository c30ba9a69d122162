using ArTolvik.Games.Frame;

namespace ArTolvik.Games.Tabula;

/// <summary>
/// The computer's choice of move for player 1. At difficulty 0 it moves at random (a random ball and its first
/// free neighbour); from 1 it first takes a winning move; from 2 it also blocks a winning move of the human and,
/// when some of its moves would hand the human a win, picks among the safe ones. Searches go ball by ball and
/// connection by connection, and the first move found is taken. The position is never changed.
/// </summary>
public static class TabulaComputer
{
    public const string WinLog = "AI - performing win move";
    public const string BlockLog = "AI - performing win disruption move";
    public const string SafeLog = "AI - performing random move - player could win";
    public const string RandomLog = "AI - performing random move";

    public enum Kind
    {
        Win,
        Block,
        Safe,
        Random,
    }

    /// <summary>One decision: the move and why it was made.</summary>
    public readonly record struct Decision(TabulaMove Move, Kind Kind)
    {
        public string Log => Kind switch
        {
            Kind.Win => WinLog,
            Kind.Block => BlockLog,
            Kind.Safe => SafeLog,
            _ => RandomLog,
        };
    }

    /// <summary>The move of <paramref name="player"/> (the computer), or null when none of its balls can move.</summary>
    public static Decision? Decide(TabulaPosition position, int player, int difficulty, GameRandom random)
    {
        var rival = 1 - player;
        if (difficulty >= 1 && WinningMove(position, player) is { } win) return new Decision(win, Kind.Win);
        if (difficulty >= 2 && BlockingMove(position, player, rival) is { } block) return new Decision(block, Kind.Block);
        return RandomMove(position, player, difficulty, random);
    }

    /// <summary>The first move, in ball and connection order, after which the player's balls win.</summary>
    public static TabulaMove? WinningMove(TabulaPosition position, int player)
    {
        var work = position.Clone();
        foreach (var move in position.Moves(player))
        {
            work.Move(player, move.Ball, move.To);
            var wins = work.IsWin(player);
            work.Move(player, move.Ball, move.From);
            if (wins) return move;
        }
        return null;
    }

    /// <summary>
    /// For the first winning reply of the rival (rival balls in order, their free neighbours in order) that some
    /// ball of the player can reach, the first such ball moving onto the node the rival needs.
    /// </summary>
    public static TabulaMove? BlockingMove(TabulaPosition position, int player, int rival)
    {
        var work = position.Clone();
        foreach (var threat in position.Moves(rival))
        {
            work.Move(rival, threat.Ball, threat.To);
            var wins = work.IsWin(rival);
            work.Move(rival, threat.Ball, threat.From);
            if (!wins) continue;
            var needed = threat.To;
            var balls = position.Balls(player);
            for (var i = 0; i < balls.Count; i++)
                if (position.Board.Connections[balls[i]].Contains(needed))
                    return new TabulaMove(player, i, balls[i], needed);
        }
        return null;
    }

    /// <summary>
    /// The fallback: a scan of every move for whether it leaves the rival an immediate win. When some do and a
    /// safe one exists (difficulty 2 and above), one of the safe moves at random; otherwise a random ball that can
    /// move, with its first free neighbour. Null when no ball can move.
    /// </summary>
    public static Decision? RandomMove(TabulaPosition position, int player, int difficulty, GameRandom random)
    {
        var rival = 1 - player;
        var safe = new List<TabulaMove>();
        var dangerous = false;
        // The scan tries each move on its own copy of the board, so no tentative ball is ever left behind.
        var work = position.Clone();
        foreach (var move in position.Moves(player))
        {
            work.Move(player, move.Ball, move.To);
            var unsafeMove = work.Moves(rival).Any(reply =>
            {
                var list = work.Balls(rival).ToArray();
                list[reply.Ball] = reply.To;
                return work.Board.IsWinConnection(list);
            });
            work.Move(player, move.Ball, move.From);
            if (unsafeMove) dangerous = true;
            else safe.Add(move);
        }
        if (dangerous && safe.Count > 0 && difficulty >= 2)
            return new Decision(safe[random.Range(0, safe.Count)], Kind.Safe);

        // Drawing balls until one can move is the same as drawing among the balls that can: it just never spins.
        var movable = Enumerable.Range(0, position.Balls(player).Count).Where(i => position.FirstFreeNeighbour(player, i) >= 0).ToList();
        if (movable.Count == 0) return null;
        var ball = movable[random.Range(0, movable.Count)];
        var from = position.Balls(player)[ball];
        return new Decision(new TabulaMove(player, ball, from, position.FirstFreeNeighbour(player, ball)), Kind.Random);
    }
}

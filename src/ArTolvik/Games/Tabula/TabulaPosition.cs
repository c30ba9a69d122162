namespace ArTolvik.Games.Tabula;

/// <summary>Where every ball stands: the node of each player's balls, in ball order, with at most one ball per node.</summary>
public sealed class TabulaPosition
{
    private readonly int[][] balls;
    private readonly int[] occupant;

    public TabulaPosition(TabulaBoard board, IReadOnlyList<int> player0, IReadOnlyList<int> player1)
    {
        Board = board;
        balls = new[] { player0.ToArray(), player1.ToArray() };
        occupant = Enumerable.Repeat(-1, board.NodeCount).ToArray();
        for (var p = 0; p < 2; p++)
        {
            for (var i = 0; i < balls[p].Length; i++)
            {
                var node = balls[p][i];
                if (node < 0 || node >= board.NodeCount) throw new ArgumentException($"ball {i} of player {p} is on no node");
                if (occupant[node] >= 0) throw new ArgumentException($"node {node} holds two balls");
                occupant[node] = p * 1000 + i;
            }
        }
    }

    public static TabulaPosition Start(TabulaBoard board) => new(board, board.Player0Start, board.Player1Start);

    public TabulaBoard Board { get; }

    public IReadOnlyList<int> Balls(int player) => balls[player];

    public bool IsOccupied(int node) => occupant[node] >= 0;

    /// <summary>The player whose ball stands on <paramref name="node"/>, or −1.</summary>
    public int OwnerOf(int node) => occupant[node] < 0 ? -1 : occupant[node] / 1000;

    /// <summary>The index of the ball on <paramref name="node"/> among its player's balls, or −1.</summary>
    public int BallOn(int node) => occupant[node] < 0 ? -1 : occupant[node] % 1000;

    public TabulaPosition Clone() => new(Board, balls[0], balls[1]);

    /// <summary>False if <paramref name="start"/> has no ball or is <paramref name="end"/>; true if end is a free neighbour of start.</summary>
    public bool CanPlace(int start, int end)
    {
        if (!IsOccupied(start) || start == end) return false;
        return Board.Connections[start].Contains(end) && !IsOccupied(end);
    }

    /// <summary>Moves a ball to a node; the caller has checked the move.</summary>
    public void Move(int player, int ball, int to)
    {
        var from = balls[player][ball];
        occupant[from] = -1;
        balls[player][ball] = to;
        occupant[to] = player * 1000 + ball;
    }

    public bool IsWin(int player) => Board.IsWinConnection(balls[player]);

    /// <summary>
    /// Every move of the player, ball by ball in order and each ball's connections in order, as the node list the
    /// player's balls would occupy after it; occupied targets are skipped unless <paramref name="includeImpossibleMoves"/>.
    /// </summary>
    public List<int[]> GetMoves(int player, bool includeImpossibleMoves)
    {
        var result = new List<int[]>();
        foreach (var move in Moves(player, includeImpossibleMoves))
        {
            var list = balls[player].ToArray();
            list[move.Ball] = move.To;
            result.Add(list);
        }
        return result;
    }

    /// <summary>The same moves as <see cref="GetMoves"/>, as ball and target.</summary>
    public IEnumerable<TabulaMove> Moves(int player, bool includeImpossibleMoves = false)
    {
        for (var i = 0; i < balls[player].Length; i++)
        {
            var from = balls[player][i];
            foreach (var to in Board.Connections[from])
                if (includeImpossibleMoves || !IsOccupied(to)) yield return new TabulaMove(player, i, from, to);
        }
    }

    public bool HasMove(int player) => Moves(player).Any();

    /// <summary>The first free neighbour of a ball, in connection order, or −1.</summary>
    public int FirstFreeNeighbour(int player, int ball)
    {
        foreach (var to in Board.Connections[balls[player][ball]])
            if (!IsOccupied(to)) return to;
        return -1;
    }
}

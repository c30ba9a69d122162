namespace ArTolvik.Games.Tabula;

/// <summary>
/// A Tabula board as plain data: nodes by index, the nodes a ball on each may move to, which nodes are central,
/// the winning lines through the centre, and each player's start node per ball. The win rule: a set of nodes
/// that uses a central node wins only when it holds a whole line through the centre; a set without one wins
/// when every node of it is a neighbour of another node of it.
/// </summary>
public sealed class TabulaBoard
{
    public TabulaBoard(IReadOnlyList<IReadOnlyList<int>> connections, IReadOnlyList<bool> central,
        IReadOnlyList<IReadOnlyList<int>> centralWinLines, IReadOnlyList<int> player0Start, IReadOnlyList<int> player1Start)
    {
        if (central.Count != connections.Count) throw new ArgumentException("one central flag per node", nameof(central));
        if (player0Start.Count != player1Start.Count) throw new ArgumentException("both players need as many balls", nameof(player1Start));
        Connections = connections;
        Central = central;
        CentralWinLines = centralWinLines;
        Player0Start = player0Start;
        Player1Start = player1Start;
    }

    public IReadOnlyList<IReadOnlyList<int>> Connections { get; }
    public IReadOnlyList<bool> Central { get; }
    public IReadOnlyList<IReadOnlyList<int>> CentralWinLines { get; }
    public IReadOnlyList<int> Player0Start { get; }
    public IReadOnlyList<int> Player1Start { get; }

    public int NodeCount => Connections.Count;
    public int BallsPerPlayer => Player0Start.Count;

    public IReadOnlyList<int> StartNodes(int player) => player == 0 ? Player0Start : Player1Start;

    /// <summary>
    /// The demo's round board: eight nodes on a circle (0 at the top, clockwise) each joined to its two neighbours
    /// and to the centre (8); the four diameters are the lines through the centre. The balls start interleaved so
    /// that nobody can win with the first move.
    /// </summary>
    public static TabulaBoard Round()
    {
        var connections = new List<IReadOnlyList<int>>();
        for (var i = 0; i < 8; i++) connections.Add(new[] { (i + 1) % 8, (i + 7) % 8, 8 });
        connections.Add(Enumerable.Range(0, 8).ToArray());
        var central = Enumerable.Range(0, 9).Select(i => i == 8).ToArray();
        var lines = Enumerable.Range(0, 4).Select(i => (IReadOnlyList<int>)new[] { i, 8, i + 4 }).ToArray();
        return new TabulaBoard(connections, central, lines, new[] { 1, 4, 7 }, new[] { 0, 3, 5 });
    }

    /// <summary>True when every node of <paramref name="nodesA"/> is in <paramref name="nodesB"/>.</summary>
    public static bool CompareNodeLists(IReadOnlyList<int> nodesA, IReadOnlyList<int> nodesB)
    {
        foreach (var n in nodesA)
            if (!nodesB.Contains(n)) return false;
        return true;
    }

    /// <summary>True when every node of the list is among the connections of at least one node of the list.</summary>
    public bool CheckNodeConnection(IReadOnlyList<int> nodes)
    {
        foreach (var n in nodes)
        {
            var reached = false;
            foreach (var m in nodes)
            {
                if (Connections[m].Contains(n))
                {
                    reached = true;
                    break;
                }
            }
            if (!reached) return false;
        }
        return true;
    }

    public bool IsWinConnection(IReadOnlyList<int> nodes)
    {
        foreach (var n in nodes)
        {
            if (!Central[n]) continue;
            foreach (var line in CentralWinLines)
                if (CompareNodeLists(line, nodes)) return true;
            return false;
        }
        return CheckNodeConnection(nodes);
    }
}

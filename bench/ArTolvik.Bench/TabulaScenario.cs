using System.Diagnostics;
using ArTolvik.Games.Frame;
using ArTolvik.Games.Tabula;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>
/// Tabula on its page: one player against the computer at difficulty 2, the human's side played by the rules'
/// own choice at difficulty 1 so that balls keep sliding, points are scored and balls hop home. Also the cost of
/// the computer's decision: the worst of 1000 seeded positions.
/// </summary>
public sealed class TabulaScenario : IGameScenario
{
    private TabulaGameManager? game;
    private readonly GameRandom human = new(4711);

    public string Game => "tabula";

    public string Item => "GiocoTabula";

    public void Begin(GameObject slot)
    {
        game = slot.GetComponentInChildren<TabulaGameManager>();
        var ui = slot.GetComponentInChildren<MainGameUIManager>();
        if (game is null || ui is null) return;
        ui.StartGameClicked();
        ui.SetDifficulty(ui.difficultyChecks[Math.Min(2, ui.difficultyChecks.Length - 1)]);
        ui.StartGameClicked();
    }

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (game is null || !game.playEnabled || game.ComputerMoving || game.AnyBallMoving || game.turn % 2 != 0 || measuredFrame % 20 != 0) return null;
        if (TabulaComputer.Decide(game.Snapshot(), 0, 1, human) is not { } d) return null;
        game.nodes[d.Move.From].SetBall(null, false, false);
        game.nodes[d.Move.To].SetBall(game.ballsPlayer0[d.Move.Ball], true, false);
        game.turn++;
        if (game.IsWinConnection(game.GetOccupiedNodes(game.ballsPlayer0))) game.StartRoutine(game.GameOverRoutine(false));
        return null;
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick)
    {
        var board = TabulaBoard.Round();
        var random = new GameRandom(99);
        var nodes = Enumerable.Range(0, board.NodeCount).ToArray();
        double worst = 0, total = 0;
        var count = 0;
        // One warm-up pass so the first measured decision is not the JIT's.
        TabulaComputer.Decide(TabulaPosition.Start(board), 1, 2, random);
        while (count < 1000)
        {
            for (var i = nodes.Length - 1; i > 0; i--)
            {
                var j = random.Range(0, i + 1);
                (nodes[i], nodes[j]) = (nodes[j], nodes[i]);
            }
            var position = new TabulaPosition(board, nodes[..3], nodes[3..6]);
            if (position.IsWin(0) || position.IsWin(1)) continue;
            var t = Stopwatch.GetTimestamp();
            TabulaComputer.Decide(position, 1, 2, random);
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            total += ms;
            count++;
        }
        Console.WriteLine($"tabula computer at difficulty 2: {count} positions, mean {total / count:F4} ms, worst {worst:F4} ms");
        return new[] { ("ai_ms", BenchFormat.F(worst, 3)), ("ai_mean_ms", BenchFormat.F(total / count, 4)) };
    }
}

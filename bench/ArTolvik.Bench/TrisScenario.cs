/*
 * Drives a game of tris for the benchmark and separately times the computer's move. Begin finds
 * the TrisGame on the slot and starts it, and Frame then presses a random free cell on every 30th
 * measured frame, so Begin has to run first. Extra depends on neither and works on boards of its
 * own.
 */
using System.Diagnostics;
using ArTolvik.Games.Tris;
using ArTolvik.Platform;
using CellValues = ArTolvik.Games.Tris.TrisCell.CellValues;

namespace ArTolvik.Bench;

/// <summary>Tris against the computer on its page: a human mark every half second, a new game when one ends.</summary>
public sealed class TrisScenario : IGameScenario
{
    private readonly Random random = new(7);
    private TrisGame? game;

    public string Game => "tris";

    public string Item => "GiocoTris";

    public void Begin(GameObject slot)
    {
        game = slot.GetComponent<TrisGame>();
        game?.StartGame(1);
    }

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (game is null || measuredFrame % 30 != 0) return null;
        // While a game over is pending no new game starts; the check comes round again 30 frames
        // later.
        if (!game.isPlaying && !game.Rules.GameOverPending) game.StartGame(1);
        var free = Enumerable.Range(0, 9).Where(i => game.Rules.Cells[i] == CellValues.None).ToList();
        if (free.Count > 0) game.OnTrisCellPressed(game.Cells[free[random.Next(free.Count)]]);
        return null;
    }

    /// <summary>The cost of one computer move, over random positions.</summary>
    public IEnumerable<(string Key, string Value)> Extra(bool quick)
    {
        var boards = new List<CellValues[]>();
        var r = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            var b = new CellValues[9];
            // At most 7 marks go down and a repeated cell is overwritten, so at least 2 cells stay
            // free for the computer.
            var marks = r.Next(0, 8);
            for (var k = 0; k < marks; k++) b[r.Next(9)] = k % 2 == 0 ? CellValues.O : CellValues.X;
            boards.Add(b);
        }
        var rounds = quick ? 20 : 200;
        var sw = Stopwatch.StartNew();
        var sink = 0;
        for (var round = 0; round < rounds; round++)
            foreach (var b in boards) sink += TrisRules.ComputerTarget(b, CellValues.X, r.Next);
        sw.Stop();
        var ms = sw.Elapsed.TotalMilliseconds / (rounds * boards.Count);
        yield return ("ai_ms", BenchFormat.F(ms, 5));
        // Using the sum keeps the timed calls from being optimised away as dead work.
        if (sink == int.MinValue) Console.WriteLine(sink);
    }
}

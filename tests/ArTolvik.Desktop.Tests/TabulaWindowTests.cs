using System.Text;
using ArTolvik.Games.Frame;
using ArTolvik.Games.Tabula;
using ArTolvik.Platform.Assets;
using static ArTolvik.Desktop.Tests.WindowScript;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// Tabula in a real window on the virtual desk, played only by clicks and drags: a two-player game of ten points
/// to the winner's banner, then a point against the computer at difficulty 2. The computer's replies follow from
/// the game seed, so the human's drags are worked out beforehand with the rules themselves.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TabulaWindowTests : IDisposable
{
    private static readonly (int From, int To)[] Player0Starts = { (1, 8), (0, 1), (7, 0) };
    private static readonly (int From, int To)[] Player1Starts = { (0, 8), (1, 0), (8, 1), (7, 8) };

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-tabula-").FullName;

    public TabulaWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// A seed and the human's moves for one point against the computer at difficulty 2 that the human wins after
    /// the computer has had to block at least once; the human takes a win when there is one and otherwise the
    /// first move that leaves the computer no win.
    /// </summary>
    private static (int Seed, List<(int From, int To)> Human) OnePlayerLine()
    {
        var board = TabulaBoard.Round();
        for (var seed = 1; seed < 500; seed++)
        {
            var random = new GameRandom(seed);
            var position = TabulaPosition.Start(board);
            var human = new List<(int, int)>();
            var blocked = false;
            for (var ply = 0; ply < 16; ply++)
            {
                var move = TabulaComputer.WinningMove(position, 0) ?? position.Moves(0).Cast<TabulaMove?>().FirstOrDefault(m =>
                {
                    var after = position.Clone();
                    after.Move(0, m!.Value.Ball, m.Value.To);
                    return TabulaComputer.WinningMove(after, 1) is null;
                }) ?? position.Moves(0).First();
                position.Move(0, move.Ball, move.To);
                human.Add((move.From, move.To));
                if (position.IsWin(0))
                {
                    if (blocked) return (seed, human);
                    break;
                }
                if (TabulaComputer.Decide(position, 1, 2, random) is not { } reply) break;
                blocked |= reply.Kind == TabulaComputer.Kind.Block;
                position.Move(1, reply.Move.Ball, reply.Move.To);
                if (position.IsWin(1)) break;
            }
        }
        throw new InvalidOperationException("no seed gives a short point for the human");
    }

    private static int BluePixels(Texture2D image, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                if (b > 180 && r < 110 && g > 90 && g < 170) n++;
            }
        return n;
    }

    [Fact]
    public void TwoPlayersPlayAGameToTheBannerAndOnePlayerWinsAPointAgainstTheBlockingComputer()
    {
        var (seed, human) = OnePlayerLine();
        var script = new StringBuilder(CloseWarning);
        script.Append("wait 1\nscreenshot menu\nclick @TwoPlayersButton\nclick @StartButton\nwait 2\n");
        for (var point = 0; point < 10; point++)
        {
            foreach (var (from, to) in point % 2 == 0 ? Player0Starts : Player1Starts)
                script.Append($"drag @Node{from} @Node{to} 0.4\nwait 0.8\n");
            script.Append(point == 0 ? "wait 3\nscreenshot firstpoint\n" : "wait 3\n");
        }
        script.Append("wait 0.5\nscreenshot banner\n");
        script.Append("click @OnePlayerButton\nclick @StartButton\nwait 0.5\nclick @Difficulty2\nclick @DifficultyStart\nwait 2\n");
        foreach (var (from, to) in human) script.Append($"drag @Node{from} @Node{to} 0.4\nwait 2.8\n");
        script.Append("wait 1\nscreenshot onepoint\nquit\n");

        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), SeenAndRatedPrefs);
        var scriptFile = Path.Combine(folder, "tabula.txt");
        File.WriteAllText(scriptFile, script.ToString());
        var shot = Path.Combine(folder, "tabula.png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(300),
            "--language", "EN", "--open-item", "GiocoTabula", "--start-ar", "tracker", "--camera", "virtual", "--data-dir", data,
            "--game-seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", scriptFile, "--screenshot", shot);
        Assert.True(code == 0 && File.Exists(shot), output);
        Assert.DoesNotContain("to drag between", output);
        // ARTOLVIK_TEST_SHOTS=DIR keeps the pictures for a look.
        if (Environment.GetEnvironmentVariable("ARTOLVIK_TEST_SHOTS") is { Length: > 0 } keep)
            foreach (var png in Directory.GetFiles(folder, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
        Texture2D Shot(string mark) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, "tabula-" + mark + ".png")));

        // Player 0's score, left on the score card: "0" at first, "1" after the first point (fewer pixels), "10" at the end.
        var menu = BluePixels(Shot("menu"), 470, 110, 560, 180);
        var first = BluePixels(Shot("firstpoint"), 470, 110, 560, 180);
        var banner = Shot("banner");
        Assert.True(menu > 150 && first > 60 && first < menu * 0.8, $"score pixels: menu {menu}, after the first point {first}");
        Assert.True(BluePixels(banner, 470, 110, 560, 180) > menu, "ten points are wider than none");
        // The winner's banner: a big blue card in the middle of the view.
        Assert.True(BluePixels(banner, 360, 250, 920, 390) > 30_000, "the player 1 banner is up");
        Assert.Contains("AI - performing win disruption move", output);
        // After the point against the computer the human leads 1:0 again.
        var onePoint = BluePixels(Shot("onepoint"), 470, 110, 560, 180);
        Assert.True(onePoint > 60 && onePoint < menu * 0.8, $"score pixels after the point against the computer: {onePoint}");
    }
}

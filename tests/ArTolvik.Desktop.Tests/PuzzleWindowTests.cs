using ArTolvik.Platform.Assets;
using static ArTolvik.Desktop.Tests.WindowScript;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The model puzzle in a real window on the virtual desk, played only by clicks and drags: the house level is
/// chosen and played, the house bursts, and every piece is dragged back onto it, to the completed level's result.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PuzzleWindowTests : IDisposable
{

    // Loose pieces may lie across each other and a press takes the one on top, so the drags go round twice; a drag
    // that starts on a piece already in place picks nothing up.
    private const string Round = "drag @Walls @Base 0.5\nwait 1.5\ndrag @Roof @Walls 0.5\nwait 1.5\ndrag @Chimney @Roof 0.5\nwait 1.5\n";

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-puzzle-").FullName;

    public PuzzleWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    private static int Green(Texture2D image, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                if (g > 150 && r < 110 && b < 130) n++;
            }
        return n;
    }

    [Fact]
    public void TheHouseBurstsAndIsDraggedBackPieceByPieceToTheCompletedResult()
    {
        var script = CloseWarning
            + "wait 1\nclick @ConfirmLevelButton\nwait 1\nscreenshot info\nclick @PlayButton\nwait 4.5\nscreenshot burst\n"
            + Round + Round + "wait 3\nscreenshot result\nquit\n";
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), SeenAndRatedPrefs);
        var scriptFile = Path.Combine(folder, "puzzle.txt");
        File.WriteAllText(scriptFile, script);
        var shot = Path.Combine(folder, "puzzle.png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(240),
            "--language", "EN", "--open-item", "PuzzleCasa", "--start-ar", "tracker", "--camera", "virtual", "--data-dir", data,
            "--game-seed", "5", "--script", scriptFile, "--screenshot", shot);
        Assert.True(code == 0 && File.Exists(shot), output);
        if (Environment.GetEnvironmentVariable("ARTOLVIK_TEST_SHOTS") is { Length: > 0 } keep)
            foreach (var png in Directory.GetFiles(folder, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
        Assert.DoesNotContain("to drag between", output);
        Texture2D Shot(string mark) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, "puzzle-" + mark + ".png")));

        // The result card in the info panel on the right: green with the "well done" message once the house stands again.
        var before = Green(Shot("info"), 720, 370, 1040, 420);
        var after = Green(Shot("result"), 720, 370, 1040, 420);
        Assert.True(after > 8000 && after > before * 4, $"green result card pixels: before {before}, after {after}");
        Assert.Equal(6, output.Split("dragging from").Length - 1);
    }
}

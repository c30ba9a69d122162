/*
 * Starts the desktop app as its own process on a virtual display, lets a script file do the
 * clicking and dragging, then judges the run by its exit code, its printed output and one
 * screenshot. Preferences, script and pictures share one temporary folder, which must be filled
 * before the process starts.
 */
namespace ArTolvik.Desktop.Tests;

/// <summary>The three little pigs' page in a real window: the straw house is built by dragging its pieces onto its plot.</summary>
[Collection(WindowCollection.Name)]
public sealed class PigHousesWindowTests : IDisposable
{
    private const string Prefs = WindowScript.SeenAndRatedPrefs;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-pigs-").FullName;

    public PigHousesWindowTests(XvfbDisplay display) => this.display = display;

    /// <summary>
    /// Removes the pictures too, so after a failed run only the output carried in the assert
    /// messages is left.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_straw_house_is_built_by_dragging_its_pieces_onto_it()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs);
        var script = Path.Combine(folder, "pigs.txt");
        // StrawHousePiece0 goes to the wood house's plot first, then to its own, so the straw
        // house can only be finished if a misplaced piece can still be dragged.
        File.WriteAllText(script, """
            waitfor ui_ok 90
            wait 1.5
            click @ui_ok
            wait 1
            click @ui_ok
            wait 2
            waitfor PigPhase1Button 30
            wait 1
            click @PigPhase1Button
            wait 1
            drag @StrawHousePiece0 @WoodHousePlot 0.6
            wait 0.5
            drag @StrawHousePiece0 @StrawHousePlot 0.6
            wait 0.5
            drag @StrawHousePiece1 @StrawHousePlot 0.6
            wait 0.5
            drag @StrawHousePiece2 @StrawHousePlot 0.6
            wait 1
            screenshot built
            """);
        var shot = Path.Combine(folder, "run.png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(180),
            "--edition", "kids", "--language", "EN", "--open-item", "TrePorcellini", "--start-ar", "tracker", "--camera", "virtual",
            "--data-dir", data, "--script", script, "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.Contains("house 'StrawHouse' is built", output);
        Assert.DoesNotContain("house 'WoodHouse' is built", output);
        Assert.DoesNotContain("to drag between", output);
        // The mark of the script's screenshot step is added to the --screenshot name: run.png with
        // "built" gives run-built.png.
        Assert.True(File.Exists(Path.Combine(folder, "run-built.png")), output);
    }
}

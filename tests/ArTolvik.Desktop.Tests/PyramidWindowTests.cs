using ArTolvik.Platform.Assets;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The pyramid on the second page of the Cleopatra tale in a real window: the camera is turned to the page with
/// the page key, the stones burst, a cap dropped first flies back, the tiers and the cap are dragged back onto the
/// plot, the won card shows, and Escape closes it before it would leave the view.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PyramidWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-pyramid-").FullName;

    public PyramidWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>Share of the card's button area (right of the view) in the given colour.</summary>
    private static double ButtonShare(Texture2D t, (int R, int G, int B) colour)
    {
        int hit = 0, all = 0;
        for (int y = 464; y < 504; y += 2)
            for (int x = 950; x < 1180; x += 2)
            {
                all++;
                var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 70) hit++;
            }
        return (double)hit / all;
    }

    private static readonly (int, int, int) Play = (0xFF, 0xC9, 0x47), Again = (0x3D, 0xBE, 0x6E);

    [Fact]
    public void The_pyramid_is_rebuilt_by_drags_and_escape_closes_the_won_card_first()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), WindowScript.SeenAndRatedPrefs);
        var script = Path.Combine(folder, "pyramid.txt");
        File.WriteAllText(script, WindowScript.CloseWarning + """
            wait 1.5
            key PageDown
            wait 3
            waitfor PyramidStartButton 20
            screenshot start
            click @PyramidStartButton
            wait 2.5
            screenshot scattered
            drag @Cap @Plot 0.6
            wait 1.5
            drag @Tier1 @Plot 0.6
            wait 1.2
            drag @Tier2 @Plot 0.6
            wait 1.2
            drag @Tier3 @Plot 0.6
            wait 1.2
            drag @Tier4 @Plot 0.6
            wait 1.2
            drag @Cap @Plot 0.6
            wait 2.5
            screenshot won
            key Escape
            wait 1.5
            screenshot closed
            """);
        var shot = Path.Combine(folder, "run.png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(180),
            "--edition", "kids", "--language", "EN", "--open-item", "CleopatraRegina", "--start-ar", "tracker", "--camera", "virtual",
            "--data-dir", data, "--script", script, "--screenshot", shot);
        Assert.True(code == 0, output);
        Texture2D Load(string name) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, "run-" + name + ".png")));

        Assert.Contains("puzzle: Cap does not fit there", output);
        foreach (var stone in new[] { "Tier1", "Tier2", "Tier3", "Tier4", "Cap" })
            Assert.Contains($"puzzle: {stone} placed", output);
        Assert.Contains("pyramid: rebuilt, game won", output);
        Assert.DoesNotContain("to drag between", output);

        Assert.True(ButtonShare(Load("start"), Play) > 0.5, "no start card on the pyramid's page: " + output);
        Assert.True(ButtonShare(Load("scattered"), Play) < 0.1, "the start card stayed over the game");
        Assert.True(ButtonShare(Load("won"), Again) > 0.5, "no won card after the last stone");
        // Escape closed the won card and the start card is back: the view is still on.
        var closed = Load("closed");
        Assert.True(ButtonShare(closed, Again) < 0.1, "Escape left the won card up");
        Assert.True(ButtonShare(closed, Play) > 0.5, "Escape left the view instead of closing the card");
    }
}

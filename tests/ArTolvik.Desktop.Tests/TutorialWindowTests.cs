using ArTolvik.Platform.Assets;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The first-use tutorial of a fresh install in a real window: its hints follow the clicks from the
/// categories to an item's page, and skipping it (with the confirmation) puts every hint away for good.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-tutorial-").FullName;

    public TutorialWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>The hint's bubble: the white card right of the app column.</summary>
    private static bool BubbleShown(Texture2D t)
    {
        int white = 0, all = 0;
        for (int y = 340; y < 440; y += 4)
            for (int x = 930; x < 1220; x += 4)
            {
                all++;
                var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
                if (r > 230 && g > 230 && b > 230) white++;
            }
        return white > all * 0.6;
    }

    [Fact]
    public void A_fresh_install_is_walked_through_its_first_hints_and_can_skip_the_rest()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var script = Path.Combine(folder, "tutorial.txt");
        File.WriteAllText(script, """
            waitfor ui_accept 90
            wait 1.5
            click @ui_accept
            wait 1.5
            click @ui_accept
            wait 1.5
            click @ui_accept
            waitfor TutorialOk_TutorialCategories 30
            wait 0.5
            screenshot categories
            click @Category_Libri
            waitfor TutorialOk_TutorialFirstItem 20
            wait 0.5
            screenshot item
            key Escape
            wait 1
            screenshot back
            click @TutorialSkip_TutorialFirstItem
            wait 1
            click @ui_confirm
            wait 1
            key Escape
            wait 1.5
            screenshot skipped
            """);
        var shot = Path.Combine(folder, "run.png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(180),
            "--language", "EN", "--data-dir", data, "--script", script, "--screenshot", shot);
        Assert.True(code == 0, output);
        Texture2D Load(string name) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, "run-" + name + ".png")));

        Assert.True(BubbleShown(Load("categories")), "no hint for the categories: " + output);
        Assert.True(BubbleShown(Load("item")), "no hint for the first item");
        Assert.True(BubbleShown(Load("back")), "back went past a hint on screen");
        Assert.False(BubbleShown(Load("skipped")), "a hint is still up after skipping");
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        foreach (var step in new[] { "TutorialCategories", "TutorialFirstItem", "TutorialStart", "TutorialArView", "TutorialArList", "TutorialTrackerPicture" })
            Assert.Contains($"\"{step}_tutorialStep\":1", prefs.Replace(" ", ""));
    }
}

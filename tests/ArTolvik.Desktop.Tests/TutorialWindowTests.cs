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

    /// <summary>The hint's bubble: the accent strip along the top of its card, right of the app.</summary>
    private static bool BubbleShown(Texture2D t)
    {
        int accent = 0, all = 0;
        for (int y = 295; y < 303; y++)
            for (int x = 930; x < 1220; x += 2)
            {
                all++;
                var (r, g, b, _) = t.GetPixel(x, y).ToBytes();
                if (Math.Abs(r - 0xFF) + Math.Abs(g - 0x6B) + Math.Abs(b - 0x81) < 60) accent++;
            }
        return accent > all * 0.5;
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

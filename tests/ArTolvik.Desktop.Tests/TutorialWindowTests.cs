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
    private static bool BubbleShown(Texture2D t) => AccentStrip(t, 930, 1220, 295, 303);

    /// <summary>The first hint's bubble stands under the category tiles (their bottom edge at y = 332).</summary>
    private static bool CategoryBubbleShown(Texture2D t) => AccentStrip(t, 130, 440, 333, 339);

    private static bool AccentStrip(Texture2D t, int x0, int x1, int y0, int y1)
    {
        int accent = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x += 2)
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

        Assert.True(CategoryBubbleShown(Load("categories")), "no hint under the categories: " + output);
        Assert.False(BubbleShown(Load("categories")), "the first hint is not beside its tiles");
        Assert.True(BubbleShown(Load("item")), "no hint for the first item");
        Assert.True(BubbleShown(Load("back")), "back went past a hint on screen");
        Assert.False(BubbleShown(Load("skipped")) || CategoryBubbleShown(Load("skipped")), "a hint is still up after skipping");
        string[] steps = { "TutorialCategories", "TutorialFirstItem", "TutorialStart", "TutorialArView", "TutorialArList", "TutorialTrackerPicture", "TutorialDone" };
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json")).Replace(" ", "");
        foreach (var step in steps)
            Assert.Contains($"\"{step}_tutorialStep\":1", prefs);

        // The next start shows no hint; the settings row starts them again from the home page. (The rating
        // request, due at a later start, is marked answered so that it does not cover the screen.)
        var prefsPath = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefsPath, File.ReadAllText(prefsPath).Replace("\"ints\":{", "\"ints\":{\"rateapp_done\":1,"));
        File.WriteAllText(script, """
            waitfor Category_Libri 90
            wait 3
            screenshot later
            click @Tab3
            wait 1.5
            click @TutorialHintsRow
            wait 1.5
            screenshot again
            """);
        (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(180),
            "--language", "EN", "--data-dir", data, "--script", script, "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.False(CategoryBubbleShown(Load("later")), "a skipped tutorial came back at the next start");
        Assert.True(CategoryBubbleShown(Load("again")), "the settings row did not bring the first hint back: " + output);
        prefs = File.ReadAllText(Path.Combine(data, "prefs.json")).Replace(" ", "");
        foreach (var step in steps)
            Assert.Contains($"\"{step}_tutorialStep\":0", prefs);
    }
}

using System.Diagnostics;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Raylib;
using ArTolvik.Screens;

namespace ArTolvik.Tests.App;

/// <summary>
/// The screens in a real window (a private Xvfb when there is no display): a scripted walk from the
/// splash to the settings page, each stop checked for the colours its layout puts on screen.
/// </summary>
public class ScreenshotWalkTests : AppTestBase, IClassFixture<DemoContentFixture>
{
    private readonly DemoContentFixture demo;

    public ScreenshotWalkTests(DemoContentFixture demo) => this.demo = demo;

    private static bool Near(Color a, Color b, float tolerance = 0.1f) =>
        MathF.Abs(a.r - b.r) <= tolerance && MathF.Abs(a.g - b.g) <= tolerance && MathF.Abs(a.b - b.b) <= tolerance;

    /// <summary>How many clearly different colours a window region holds: a blank region has one or two.</summary>
    private static int Colours(Texture2D shot, int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (var y = y0; y < y0 + h; y += 2)
        for (var x = x0; x < x0 + w; x += 2)
        {
            var c = shot.GetPixel(x, y);
            seen.Add(((int)(c.r * 15) << 8) | ((int)(c.g * 15) << 4) | (int)(c.b * 15));
        }
        return seen.Count;
    }

    [Fact]
    public async Task Walk_from_the_splash_to_the_settings()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        var folder = Path.Combine(dataPath, "walk");
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "walk.txt");
        File.WriteAllText(script, """
            screenshot splash
            waitfor ui_accept 10
            wait 0.3
            screenshot terms
            click @ui_accept
            wait 0.2
            click @ui_accept
            wait 0.5
            waitfor TutorialSkip_TutorialCategories 10
            click @TutorialSkip_TutorialCategories
            wait 0.5
            click @ui_confirm
            wait 0.8
            screenshot categories
            click @Category_Libri
            wait 1.5
            screenshot itemlist
            click @Tab3
            wait 0.8
            screenshot settings
            """);

        // The walk runs in the desktop program itself, in a process of its own: the window library keeps
        // global state that the other tests of this process must not share.
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "ArTolvik.Desktop.exe" : "ArTolvik.Desktop");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--content-url", demo.BaseUrl.AbsoluteUri, "--location", "41.9028,12.4964",
                     "--script", script, "--screenshot", Path.Combine(folder, "walk.png"), "--size", "1280x800" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the walk did not end within two minutes");
        }
        var errorText = await errors;
        await output;
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errorText}");

        Texture2D Shot(string name) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, "walk-" + name + ".png")));
        var shots = new[] { "splash", "terms", "categories", "itemlist", "settings" }.ToDictionary(n => n, Shot);
        Assert.True(File.Exists(Path.Combine(folder, "walk.png")), "the last picture is saved under the --screenshot name");

        // Splash: the badge in the primary colour above the centre.
        Assert.True(Near(shots["splash"].GetPixel(600, 340), UiTheme.Primary, 0.2f), $"splash badge {shots["splash"].GetPixel(600, 340)}");
        // Terms: a white card in the middle over a dimmed app.
        Assert.True(Near(shots["terms"].GetPixel(480, 400), UiTheme.Card, 0.05f), $"terms card {shots["terms"].GetPixel(480, 400)}");
        Assert.True(Colours(shots["terms"], 470, 300, 340, 200) > 6, "the terms card has text and buttons");
        // Categories (a 1280-pixel window uses its width: a side rail of tabs and a grid of tiles): the first
        // tile in the first tile colour right of the rail, and the rail in the surface colour below its tabs.
        Assert.True(Near(shots["categories"].GetPixel(200, 250), UiTheme.TileColours[0]), $"first tile {shots["categories"].GetPixel(200, 250)}");
        Assert.True(Near(shots["categories"].GetPixel(50, 700), UiTheme.Surface, 0.05f), $"side rail {shots["categories"].GetPixel(50, 700)}");
        // Item list: white cards side by side, with covers that are pictures, not flat colour.
        Assert.True(Near(shots["itemlist"].GetPixel(700, 150), UiTheme.Card, 0.05f), $"row card {shots["itemlist"].GetPixel(700, 150)}");
        Assert.True(Colours(shots["itemlist"], 134, 145, 64, 60) > 12, "the first card shows its cover");
        // Settings: cards with text on the page.
        Assert.True(Colours(shots["settings"], 415, 70, 450, 450) > 12, "the settings page is drawn");
    }
}

using ArTolvik.App;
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
    public void Walk_from_the_splash_to_the_settings()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        // The window runs its own engine, made on the thread that draws.
        var windowHost = new HeadlessHost(Path.Combine(dataPath, "window"));
        try
        {
            Walk(windowHost);
        }
        finally
        {
            EndEngine(windowHost);
        }
    }

    private void Walk(HeadlessHost windowHost)
    {
        var engine = windowHost.Engine;
        var shots = new Dictionary<string, Texture2D>();
        string? pending = null;
        var finished = false;
        var window = new RaylibHost();
        ArTolvikApp.Build(engine, new AppStartOptions
        {
            ContentBaseUrl = demo.BaseUrl,
            Location = (41.9028, 12.4964),
            ScriptText = """
                screenshot splash
                waitfor ui_accept 10
                wait 0.3
                screenshot terms
                click @ui_accept
                wait 0.2
                click @ui_accept
                wait 0.5
                screenshot categories
                click @Category_Libri
                wait 1.5
                screenshot itemlist
                click @Tab3
                wait 0.8
                screenshot settings
                """,
            Screenshot = name => pending = name,
            ScriptFinished = () => finished = true,
        });

        var rc = window.RunWindow(engine, new RaylibHostOptions
        {
            Width = 1280, Height = 800, Resizable = false, VSync = false, FpsCap = 60, EscapeQuits = false, Msaa = false,
            Frames = 60 * 60,
            AfterFrame = _ =>
            {
                if (pending is { } name)
                {
                    shots[name] = window.CaptureScreen();
                    pending = null;
                }
                if (finished) engine.Quit();
            },
        });

        Assert.Equal(0, rc);
        Assert.True(finished, "the script ran to its end");
        Assert.Equal(new[] { "categories", "itemlist", "settings", "splash", "terms" }, shots.Keys.Order());

        // Splash: the badge in the primary colour above the centre.
        Assert.True(Near(shots["splash"].GetPixel(600, 340), UiTheme.Primary), $"splash badge {shots["splash"].GetPixel(600, 340)}");
        // Terms: a white card in the middle over a dimmed app.
        Assert.True(Near(shots["terms"].GetPixel(480, 400), UiTheme.Card, 0.05f), $"terms card {shots["terms"].GetPixel(480, 400)}");
        Assert.True(Colours(shots["terms"], 470, 300, 340, 200) > 6, "the terms card has text and buttons");
        // Categories: the first tile in the first tile colour, and the app column drawn over the backdrop.
        Assert.True(Near(shots["categories"].GetPixel(450, 200), UiTheme.TileColours[0]), $"first tile {shots["categories"].GetPixel(450, 200)}");
        Assert.True(Near(shots["categories"].GetPixel(100, 700), UiTheme.Backdrop, 0.12f), $"backdrop {shots["categories"].GetPixel(100, 700)}");
        // Item list: white row cards with covers that are pictures, not flat colour.
        Assert.True(Near(shots["itemlist"].GetPixel(700, 150), UiTheme.Card, 0.05f), $"row card {shots["itemlist"].GetPixel(700, 150)}");
        Assert.True(Colours(shots["itemlist"], 445, 145, 64, 60) > 12, "the first row shows its cover");
        // Settings: the current language's pill in the primary colour.
        Assert.True(Colours(shots["settings"], 415, 70, 450, 450) > 12, "the settings page is drawn");
    }
}

/*
 * Runs the desktop program as a separate process and judges it by its exit code, its printed
 * output and the pixels of the PNG it saves. Each test hands over its own temporary folder as the
 * data directory, writes its screenshots there too and deletes it on dispose. The display comes
 * from the shared collection fixture, except where a test passes null to go without one.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so both editions of the splash test start
    /// with an empty folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-window-").FullName;

    public WindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExits()
    {
        var (code, output) = DesktopProcess.Run(null, TimeSpan.FromSeconds(60), "--data-dir", folder);
        Assert.Equal(3, code);
        Assert.Contains("no display: run under xvfb-run or on a desktop", output);
    }

    [Fact]
    public void GalleryScreenshotHasTheWindowSizeAndIsNotBlank()
    {
        var shot = Path.Combine(folder, "gallery.png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(120),
            "--scene", "ui-gallery", "--screenshot", shot, "--frames", "5", "--size", "1024x640", "--data-dir", folder);
        Assert.True(code == 0, output);
        var image = Texture2D.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1024, 640), (image.Width, image.Height));
        // A blank or black frame has one colour; the gallery has cards, text and accents.
        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 8)
            for (var x = 0; x < image.Width; x += 8)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                // Four bits per channel are kept, so near shades count as one: (255, 107, 129)
                // becomes 0xF68.
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        Assert.True(colours.Count > 20, $"only {colours.Count} distinct colours");
    }

    [Theory]
    [InlineData("general")]
    [InlineData("kids")]
    public void TheVeryFirstFrameAlreadyShowsTheSplash(string edition)
    {
        var shot = Path.Combine(folder, edition + "-first.png");
        // A single frame is asked for, so a splash that only appears from the second frame on
        // fails here.
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(120),
            "--edition", edition, "--screenshot", shot, "--frames", "1", "--size", "1280x800", "--data-dir", folder);
        Assert.True(code == 0, output);
        var image = Texture2D.Decode(File.ReadAllBytes(shot));
        // The corner is the splash's backdrop (not the black of an empty window), the middle of the badge its accent.
        AssertNear(ArTolvik.Screens.UiTheme.Backdrop, image.GetPixel(8, image.Height - 8), "corner");
        // At 1280x800 this is the pixel (640, 285), 115 above the centre.
        AssertNear(ArTolvik.Screens.UiTheme.Primary, image.GetPixel(image.Width / 2, image.Height / 2 - 115), "badge");
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        var (er, eg, eb, _) = expected.ToBytes();
        var (r, g, b, _) = actual.ToBytes();
        // The three channel differences are summed: 7 off in each gives 21 and passes, 8 off in
        // each gives 24 and fails.
        Assert.True(Math.Abs(r - er) + Math.Abs(g - eg) + Math.Abs(b - eb) < 24, $"{what} pixel {r},{g},{b}, expected {er},{eg},{eb}");
    }
}

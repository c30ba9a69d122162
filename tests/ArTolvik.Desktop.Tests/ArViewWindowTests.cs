using ArTolvik.Platform.Assets;
using static ArTolvik.Desktop.Tests.WindowScript;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The AR view in a real window on the demo catalogue: the virtual desk's picture behind the 3D view
/// and the page's tree standing on the tracked page, against a run where the camera backs off so far
/// that the page is no longer tracked.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ArViewWindowTests : IDisposable
{
    // The AR warning opens with the view; its button is named after its label key.
    // Under load the warning may still be fading in at the first click, which it ignores; a second click
    // after a pause does nothing when it is already closed.

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-arview-").FullName;

    public ArViewWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    private Task<Texture2D> Shoot(string name, string script) => Task.Run(() =>
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), SeenPrefs);
        var scriptFile = Path.Combine(folder, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var shot = Path.Combine(folder, name + ".png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(180),
            "--open-item", "OrtoBotanico", "--start-ar", "tracker", "--camera", "virtual", "--data-dir", data,
            "--script", scriptFile, "--screenshot", shot);
        Assert.True(code == 0 && File.Exists(shot), output);
        return Texture2D.Decode(File.ReadAllBytes(shot));
    });

    /// <summary>Shares of the view between the top buttons and the bottom bar: the tree's leaves, and the desk's wood.</summary>
    private static (double Leaves, double Wood) Measure(Texture2D image)
    {
        int leaves = 0, wood = 0, all = 0;
        for (var y = image.Height * 14 / 100; y < image.Height * 87 / 100; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                all++;
                if (g > r + 40 && g > b + 40) leaves++;
                else if (r > g + 12 && g > b + 8 && r is > 60 and < 230) wood++;
            }
        return (leaves / (double)all, wood / (double)all);
    }

    [Fact]
    public async Task TheTrackedPageShowsItsModelOverTheDeskPicture()
    {
        var near = Shoot("near", CloseWarning + "wait 1.5\n");
        // Backing off to the desk's farthest distance leaves the page too small to track: its model hides.
        var far = Shoot("far", CloseWarning + "wait 0.6\nwheel -40 640 400\nwait 2\n");
        var image = await near;
        var farImage = await far;

        var (leaves, wood) = Measure(image);
        var (farLeaves, farWood) = Measure(farImage);
        Assert.Equal((1280, 800), (image.Width, image.Height));
        Assert.True(wood > 0.1, $"the desk picture is not behind the view: wood {wood:P1}");
        Assert.True(farWood > 0.3, $"the desk picture is not behind the far view: wood {farWood:P1}");
        Assert.True(leaves > 0.04, $"no tree on the tracked page: leaves {leaves:P1}");
        Assert.True(farLeaves < leaves / 5, $"the tree stays when the page is not tracked: {farLeaves:P1} against {leaves:P1}");

        // The crown stands over the page's middle: most leaves are in the view's central third.
        int inside = 0, total = 0;
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                if (!(g > r + 40 && g > b + 40)) continue;
                total++;
                if (x > image.Width / 3 && x < image.Width * 2 / 3) inside++;
            }
        Assert.True(inside > total * 0.7, $"{inside} of {total} leaf pixels in the middle");
    }
}

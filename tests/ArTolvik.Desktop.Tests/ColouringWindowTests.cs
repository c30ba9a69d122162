using ArTolvik.Content.Art;
using ArTolvik.Platform.Assets;
using static ArTolvik.Desktop.Tests.WindowScript;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// Live colouring in a real window: the kids' colouring page on the virtual desk, its house standing
/// on the tracked page, once as printed and once after C swaps the page for its coloured-in version.
/// The house wears what the camera sees of the drawing, so it takes the page's colours.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ColouringWindowTests : IDisposable
{
    private const string Item = "ColoraLaCasa";
    private const string Page = "ColoraLaCasa_Disegno";
    // The AR warning opens with the view; a second click catches a warning still fading in at the first.

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-colouring-").FullName;

    public ColouringWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    private Task<(Texture2D Image, string Output)> Shoot(string name, string script) => Task.Run(() =>
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), SeenAndRatedPrefs);
        var scriptFile = Path.Combine(folder, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var shot = Path.Combine(folder, name + ".png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(180),
            "--edition", "kids", "--open-item", Item, "--start-ar", "tracker", "--camera", "virtual", "--data-dir", data,
            "--script", scriptFile, "--screenshot", shot);
        Assert.True(code == 0 && File.Exists(shot), output);
        return (Texture2D.Decode(File.ReadAllBytes(shot)), output);
    });

    private static (float Hue, float Saturation, float Value) Hsv(byte r, byte g, byte b)
    {
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        float d = max - min;
        float hue = d == 0 ? 0 : max == r ? 60 * (((g - b) / d + 6) % 6) : max == g ? 60 * ((b - r) / d + 2) : 60 * ((r - g) / d + 4);
        return (hue, max == 0 ? 0 : d / max, max / 255f);
    }

    /// <summary>Saturated pixels per 30-degree hue bin.</summary>
    private static int[] HueBins(IEnumerable<(byte R, byte G, byte B)> pixels, out int saturated, out int all)
    {
        var bins = new int[12];
        saturated = 0;
        all = 0;
        foreach (var (r, g, b) in pixels)
        {
            all++;
            var (h, s, v) = Hsv(r, g, b);
            if (s < 0.25f || v < 0.15f) continue;
            saturated++;
            bins[(int)(h / 30) % 12]++;
        }
        return bins;
    }

    /// <summary>The middle of the view, where the page's colouring area and the card on it lie.</summary>
    private static IEnumerable<(byte, byte, byte)> Middle(Texture2D image)
    {
        for (var y = image.Height * 35 / 100; y < image.Height * 65 / 100; y += 2)
            for (var x = image.Width * 38 / 100; x < image.Width * 62 / 100; x += 2)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                yield return (r, g, b);
            }
    }

    private static IEnumerable<(byte, byte, byte)> ColouringArea(Canvas page)
    {
        var (x0, y0, w, h) = PageArt.AreaPixels();
        for (var y = y0; y < y0 + h; y += 3)
            for (var x = x0; x < x0 + w; x += 3)
            {
                var c = page.Get(x, y);
                yield return (c.R, c.G, c.B);
            }
    }

    /// <summary>
    /// Mid-grey pixels of the middle: the shaded faces of the white house standing on the page. The
    /// printed page itself is only white paper and black lines.
    /// </summary>
    private static int ShadedFaces(Texture2D image)
    {
        int n = 0;
        for (var y = image.Height * 25 / 100; y < image.Height * 75 / 100; y += 2)
            for (var x = image.Width * 30 / 100; x < image.Width * 70 / 100; x += 2)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                var (_, s, v) = Hsv(r, g, b);
                if (s < 0.08f && v is > 0.5f and < 0.85f) n++;
            }
        return n;
    }

    [Fact]
    public async Task TheHouseOnAColouredPageTakesThePageColours()
    {
        var printedRun = Shoot("printed", CloseWarning + "wait 3\n");
        var colouredRun = Shoot("coloured", CloseWarning + "wait 2\nkey C\nwait 3\n");
        var strokes = string.Concat(Enumerable.Range(0, 7).Select(i => $"drag 470 {290 + i * 36} 810 {290 + i * 36} 0.4\n"));
        var paintedRun = Shoot("painted", CloseWarning + "wait 2\nkey Alpha5\nclick @PaintToggle\n" + strokes + "wait 2\n");
        var (printed, _) = await printedRun;
        var (coloured, output) = await colouredRun;

        var pageBins = HueBins(ColouringArea(PageArt.Colouring(Page, "").Coloured), out _, out _);
        int dominant = Array.IndexOf(pageBins, pageBins.Max());

        var printedBins = HueBins(Middle(printed), out var printedSaturated, out var all);
        var colouredBins = HueBins(Middle(coloured), out var colouredSaturated, out _);
        Assert.True(ShadedFaces(printed) > 400, $"no house on the printed page ({ShadedFaces(printed)} shaded pixels): " + output);
        Assert.True(printedSaturated < all * 0.05, $"the printed page looks coloured already: {printedSaturated} of {all}");
        Assert.True(colouredSaturated > all * 0.3, $"the card did not take the page's colours: {colouredSaturated} of {all} saturated");
        // Every hue the house and page show in the middle is a hue of the coloured drawing (give or take one
        // bin for the desk's light): the red roof, the wall, the lawn, the sky.
        for (var bin = 0; bin < 12; bin++)
        {
            if (colouredBins[bin] < colouredSaturated * 0.05) continue;
            var onPage = new[] { (bin + 11) % 12, bin, (bin + 1) % 12 }.Sum(b => pageBins[b]);
            Assert.True(onPage > 0, $"hue bin {bin} is in the view but not in the drawing ({string.Join(",", colouredBins)} / {string.Join(",", pageBins)})");
        }
        Assert.True(printedBins[dominant] < colouredBins[dominant] / 10, "the printed run shows the coloured hue too");

        // Blue strokes painted by hand (key 5, the paint toggle, drags) show on the card as well.
        var (painted, paintOutput) = await paintedRun;
        var paintedBins = HueBins(Middle(painted), out var paintedSaturated, out _);
        int blue = (int)(Hsv(51, 115, 217).Hue / 30);
        Assert.True(paintedSaturated > all * 0.2, $"no strokes on the card: {paintedSaturated} of {all} saturated; " + paintOutput);
        Assert.True(paintedBins[blue] > paintedSaturated * 0.7, $"the strokes are not the blue crayon's: {string.Join(",", paintedBins)}");
        Assert.True(printedBins[blue] < paintedBins[blue] / 10, "the printed run shows blue too");
    }
}

using ArTolvik.Platform.Assets;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The 3D text page in a real window: the line is coloured blue with the colour picker, then a new word is typed
/// with clicks on the on-screen keyboard; the pictures show a blue line, the keyboard, and a shorter blue line.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextWriterWindowTests : IDisposable
{
    private const string CloseWarning = "waitfor ui_ok 90\nwait 1.5\nclick @ui_ok\nwait 1\n";
    private const string Prefs = WindowScript.SeenAndRatedPrefs;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-text3d-").FullName;

    public TextWriterWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    private Texture2D Shot(string name) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, "writer-" + name + ".png")));

    /// <summary>Pixels of the strong blue of the picker's blue on lit and shaded faces: blue well above red and green.</summary>
    private static (int Count, int Left, int Right) Blue(Texture2D image)
    {
        int count = 0, left = int.MaxValue, right = -1;
        // The page area left of the picker and above the bottom bar.
        for (var y = (int)(image.Height * 0.12); y < (int)(image.Height * 0.86); y++)
            for (var x = 0; x < (int)(image.Width * 0.68); x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                if (b < 140 || r > 45 || g > 45 || b - Math.Max(r, g) < 110) continue;
                count++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        return (count, left, right);
    }

    private static double Share(Texture2D image, (double X0, double Y0, double X1, double Y1) region, (int R, int G, int B) colour, int tolerance = 40)
    {
        int hits = 0, all = 0;
        for (var y = (int)(image.Height * region.Y0); y < (int)(image.Height * region.Y1); y += 2)
            for (var x = (int)(image.Width * region.X0); x < (int)(image.Width * region.X1); x += 2)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                all++;
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < tolerance * 2) hits++;
            }
        return (double)hits / Math.Max(1, all);
    }

    [Fact]
    public async Task A_word_typed_with_key_clicks_and_coloured_with_the_picker_stands_on_the_page()
    {
        var deletes = string.Concat(Enumerable.Repeat("click @Delete\nwait 0.1\n", 12));
        // "Ciao": shift for the capital, then the keys of c, i, a, o.
        var word = string.Concat(new[] { "Shift", "Key3_2", "Key1_7", "Key2_0", "Key1_8" }.Select(k => $"click @{k}\nwait 0.15\n"));
        // Each step waits for what it needs to be shown: on a loaded machine the page may drop out of
        // tracking for a moment, which hides the page's screens with it.
        var script = CloseWarning + "waitfor EditButton 30\nwait 2\nscreenshot white\n"
            + "click @ChangeColorButton\nwaitfor Hue16 10\nclick @Hue16\nwait 0.8\nscreenshot picker\nclick @Close\nwaitfor Logo 10\nwait 0.5\nscreenshot hello\n"
            + "waitfor EditButton 10\nclick @EditButton\nwaitfor Delete 10\n" + deletes + word + "wait 0.8\nscreenshot keyboard\nclick @Done\nwaitfor EditButton 10\nwait 1.5\nquit\n";
        await Task.Run(() =>
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs);
            var scriptFile = Path.Combine(folder, "writer.txt");
            File.WriteAllText(scriptFile, script);
            var shot = Path.Combine(folder, "writer.png");
            var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(240),
                "--edition", "kids", "--open-item", "ScriviIn3D", "--start-ar", "tracker", "--camera", "virtual", "--data-dir", data,
                "--script", scriptFile, "--screenshot", shot);
            Assert.True(code == 0 && File.Exists(shot), output);
            if (Environment.GetEnvironmentVariable("ARTOLVIK_TEST_SHOTS") is { Length: > 0 } keep)
                foreach (var f in Directory.GetFiles(folder, "writer*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        });

        var white = Blue(Shot("white"));
        var hello = Blue(Shot("hello"));
        var ciao = Blue(Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, "writer.png"))));
        // White letters at first; the picker's blue turns the whole line blue.
        Assert.True(white.Count < 150, $"blue before any colour was chosen: {white.Count} (then {hello.Count}, {ciao.Count})");
        Assert.True(hello.Count > 800, $"the line did not turn blue: {hello.Count}");
        // The picker was up with its blue chosen (the preview in its ring), and the title is back once it closed.
        Assert.True(Share(Shot("picker"), (0.79, 0.37, 0.87, 0.5), (0, 0, 255), 30) > 0.8, "the picker's preview is not blue");
        // (The screen is fitted between the AR bars, whose height the view settles on as it opens: the title
        // may stand a little higher or lower.)
        Assert.True(Share(Shot("hello"), (0.77, 0.08, 0.95, 0.32), (255, 212, 51)) > 0.25, "the title did not come back");
        // The keyboard was up, its keys white on its light panel, over the lower part of the view.
        Assert.True(Share(Shot("keyboard"), (0.12, 0.5, 0.88, 0.8), (255, 255, 255), 12) > 0.45, "no keyboard keys");
        // "Ciao" is blue too and far fewer blocks than "Hello World!" (about a third; the desk camera drifts meanwhile).
        Assert.True(ciao.Count > 250, $"the typed word is not on the page: {ciao.Count}");
        Assert.True(ciao.Count < hello.Count * 0.6, $"the typed word is not shorter: {ciao.Count} vs {hello.Count}");
    }
}

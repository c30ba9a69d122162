using ArTolvik.Platform.Assets;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The Hansel and Gretel wood page in a real window: the storyteller stands on it, a click on it raises its
/// hand and opens a hologram while it talks, and after the tale the hologram is gone again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HanselWoodWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-hansel-").FullName;

    public HanselWoodWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>Pixels of the right part of the window (where the wood page lies) that pass a test.</summary>
    private static int Count(Texture2D image, Func<int, int, int, bool> test)
    {
        int hits = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = image.Width * 2 / 3; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                if (test(r, g, b)) hits++;
            }
        return hits;
    }

    // The storyteller's violet robe, and the hologram's cyan light.
    private static bool Robe(int r, int g, int b) => b > 110 && b > r + 40 && b > g + 60 && r > g + 10;
    private static bool Holo(int r, int g, int b) => g > 150 && b > 150 && r < g - 60 && Math.Abs(g - b) < 70;

    [Fact]
    public void A_click_on_the_storyteller_opens_its_hologram_while_it_talks_and_closes_it_after()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), WindowScript.SeenAndRatedPrefs);
        var script = Path.Combine(folder, "hansel.txt");
        File.WriteAllText(script, WindowScript.CloseWarning + """
            wait 1.5
            wheel -4 640 300
            wait 1.5
            screenshot before
            click @Storyteller
            wait 1.6
            screenshot talking
            wait 6
            screenshot after
            """);
        var shot = Path.Combine(folder, "run.png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(180),
            "--edition", "kids", "--language", "EN", "--open-item", "HanselEGretel", "--start-ar", "tracker", "--camera", "virtual",
            "--data-dir", data, "--script", script, "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.Contains("storyteller 'Storyteller' raises its hand", output);
        Assert.Contains("storyteller 'Storyteller' talks for", output);
        Assert.Contains("storyteller 'Storyteller' is done", output);
        Texture2D Shot(string mark)
        {
            var path = Path.Combine(folder, "run-" + mark + ".png");
            Assert.True(File.Exists(path), "no screenshot " + mark + ": " + output);
            return Texture2D.Decode(File.ReadAllBytes(path));
        }
        var before = Shot("before");
        var talking = Shot("talking");
        var after = Shot("after");
        int robe = Count(before, Robe), holoBefore = Count(before, Holo), holoTalking = Count(talking, Holo), holoAfter = Count(after, Holo);
        var counts = $"robe {robe}, hologram before {holoBefore}, talking {holoTalking}, after {holoAfter}";
        Assert.True(robe > 150, counts);
        Assert.True(holoTalking > holoBefore + 250, counts);
        Assert.True(holoAfter < holoTalking / 3 + 50, counts);
    }
}

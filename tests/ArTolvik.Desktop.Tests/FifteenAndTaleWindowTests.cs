using ArTolvik.Platform.Assets;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The fifteen puzzle and the narrated tale in a real window, played by clicks on the virtual desk: a few
/// taps on tiles and helps solve the eight-tile board to its stars screen; the tale's step buttons lead
/// forward and back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FifteenAndTaleWindowTests : IDisposable
{
    private const string CloseWarning = "waitfor ui_ok 90\nwait 1.5\nclick @ui_ok\nwait 1\nclick @ui_ok\nwait 0.5\n";
    private const string Prefs = WindowScript.SeenAndRatedPrefs;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-fifteen-").FullName;

    public FifteenAndTaleWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    private Dictionary<string, Texture2D> Run(string name, string edition, string item, string script, params string[] shots)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs);
        var scriptFile = Path.Combine(folder, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var shot = Path.Combine(folder, name + ".png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(200),
            "--edition", edition, "--language", "EN", "--open-item", item, "--start-ar", "tracker", "--camera", "virtual",
            "--data-dir", data, "--script", scriptFile, "--screenshot", shot);
        Assert.True(code == 0, output);
        var result = new Dictionary<string, Texture2D>();
        foreach (var s in shots)
        {
            var path = Path.Combine(folder, name + "-" + s + ".png");
            Assert.True(File.Exists(path), "no screenshot " + s + ": " + output);
            result[s] = Texture2D.Decode(File.ReadAllBytes(path));
        }
        return result;
    }

    /// <summary>Share of pixels in a window-pixel region (top-left origin) close to a colour.</summary>
    private static float Share(Texture2D image, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance = 40)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                all++;
                // The picture's first row is the top of the window.
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < tolerance) hits++;
            }
        return hits / (float)all;
    }

    private static readonly (int, int, int) Green = (0x3D, 0xBE, 0x6E);
    private static readonly (int, int, int) Sky = (0x4F, 0xB3, 0xFF);
    private static readonly (int, int, int) Gold = (0xFF, 0xC9, 0x47);

    [Fact]
    public void An_eight_tile_board_is_solved_by_taps_and_helps_to_its_stars_screen()
    {
        var helps = string.Concat(Enumerable.Repeat("click @HelpButton\nwait 2.2\n", 6));
        var script = CloseWarning + "waitfor PlayButton 30\nclick @Level_1\nclick @PlayButton\nwaitfor HelpButton 20\nwait 2\nscreenshot playing\n"
            + "click @Tile_8\nwait 0.4\nclick @Tile_6\nwait 0.4\nclick @Tile_5\nwait 0.4\n" + helps + "wait 1\nscreenshot won\n";
        var shots = Run("fifteen", "general", "GiocoQuindici", script, "playing", "won");

        // While playing, the bar at the bottom shows the help button, and no result card is up.
        Assert.True(Share(shots["playing"], 880, 240, 1250, 330, Green) < 0.2, "a result shows before the board was solved");
        Assert.True(Share(shots["playing"], 600, 560, 1000, 700, Gold) > 0.08, "no help button while playing");
        // Solved: the green band of the won card and at least its first gold star.
        Assert.True(Share(shots["won"], 880, 245, 1240, 325, Green) > 0.5, "no won card after the helps");
        Assert.True(Share(shots["won"], 895, 365, 985, 445, Gold) > 0.25, "the first star is not gold");
    }

    [Fact]
    public void The_tale_steps_forward_and_back_with_its_buttons()
    {
        var script = CloseWarning + "waitfor TaleNext 30\nwait 1\nscreenshot first\nclick @TaleNext\nwait 0.6\nclick @TaleNext\nwait 0.6\n"
            + "click @TaleNext\nwait 0.6\nscreenshot last\nclick @TalePrevious\nwait 0.6\nscreenshot back\n";
        var shots = Run("tale", "kids", "FiabaDelBosco", script, "first", "last", "back");
        bool Previous(Texture2D t) => Share(t, 40, 355, 130, 445, Sky) > 0.5;
        bool Next(Texture2D t) => Share(t, 1150, 355, 1240, 445, Green) > 0.5;
        Assert.False(Previous(shots["first"]), "a previous button on the first step");
        Assert.True(Next(shots["first"]), "no next button on the first step");
        Assert.True(Previous(shots["last"]) && !Next(shots["last"]), "the last step should offer only previous");
        Assert.True(Previous(shots["back"]) && Next(shots["back"]), "one step back should offer both");
    }
}

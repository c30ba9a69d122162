using ArTolvik.Content.Demo;
using ArTolvik.Content.Server;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Screens;
using static ArTolvik.Desktop.Tests.WindowScript;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The user's way from the catalogue to the AR view and back, in a real window, by clicks and keys only:
/// the terms, a category, an item whose content arrives slowly from a throttled loopback server, Start,
/// the model on its page, a photo into the gallery, and back to the catalogue.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class JourneyWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-journey-").FullName;

    public JourneyWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose()
    {
        // ARTOLVIK_KEEP_SHOTS=DIR keeps the pictures of the runs there, to look at them.
        if (Environment.GetEnvironmentVariable("ARTOLVIK_KEEP_SHOTS") is { Length: > 0 } keep)
            foreach (var png in Directory.EnumerateFiles(folder, "run-*.png", SearchOption.AllDirectories))
            {
                Directory.CreateDirectory(keep);
                File.Copy(png, Path.Combine(keep, Path.GetFileName(Path.GetDirectoryName(png)) + "-" + Path.GetFileName(png)), true);
            }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private sealed record Session(int ExitCode, string Output, string Folder, string Home)
    {
        public Texture2D Shot(string mark) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(Folder, "run-" + mark + ".png")));

        public bool HasShot(string mark) => File.Exists(Path.Combine(Folder, "run-" + mark + ".png"));
    }

    private Session Run(string name, string script, DemoContentHost content, params string[] extra)
    {
        var run = Path.Combine(folder, name);
        var home = Path.Combine(run, "home");
        Directory.CreateDirectory(home);
        var scriptFile = Path.Combine(run, "script.txt");
        File.WriteAllText(scriptFile, script);
        var args = new List<string>
        {
            "--content-url", content.BaseUrl, "--camera", "virtual", "--data-dir", Path.Combine(run, "data"),
            "--language", "EN", "--script", scriptFile, "--screenshot", Path.Combine(run, "run.png"),
        };
        args.AddRange(extra);
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(240),
            new Dictionary<string, string> { ["HOME"] = home, ["XDG_PICTURES_DIR"] = Path.Combine(home, "Pictures") }, args.ToArray());
        return new Session(code, output, run, home);
    }

    private DemoContentHost Serve(string name, int kibPerSecond = 0) =>
        DemoContentHost.Start(Path.Combine(folder, name + "-content"), options: new ContentServerOptions { SlowKiBPerSecond = kibPerSecond });

    private static bool Near(Color c, Color target, float tolerance) =>
        MathF.Abs(c.r - target.r) <= tolerance && MathF.Abs(c.g - target.g) <= tolerance && MathF.Abs(c.b - target.b) <= tolerance;

    /// <summary>Pixels of the app column that have exactly the primary colour: the progress bar's fill, mostly.</summary>
    private static int PrimaryPixels(Texture2D shot)
    {
        var n = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
                if (Near(shot.GetPixel(x, y), UiTheme.Primary, 0.03f)) n++;
        return n;
    }

    /// <summary>Share of the window in the desk's wood tones: the AR view's camera picture.</summary>
    private static double Wood(Texture2D shot)
    {
        int wood = 0, all = 0;
        for (var y = 0; y < shot.Height; y += 3)
            for (var x = 0; x < shot.Width; x += 3)
            {
                var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
                all++;
                if (r > g + 12 && g > b + 8 && r is > 60 and < 230) wood++;
            }
        return wood / (double)all;
    }

    private static double Share(Texture2D shot, Func<byte, byte, byte, bool> test)
    {
        int hit = 0, all = 0;
        for (var y = shot.Height * 14 / 100; y < shot.Height * 87 / 100; y += 2)
            for (var x = 0; x < shot.Width; x += 2)
            {
                var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
                all++;
                if (test(r, g, b)) hit++;
            }
        return hit / (double)all;
    }

    [Fact]
    public void FromTheTermsToTheModelOnItsPageAPhotoAndBack()
    {
        // 100 KiB/s: the botanical garden's content takes several seconds, so the page shows it coming.
        using var content = Serve("slow", 100);
        var script = AcceptTerms + """
            screenshot categories
            click @Category_Natura
            wait 1.5
            click @OrtoBotanico
            wait 1.2
            screenshot early
            click @StartButton
            wait 1.5
            screenshot later
            waitenabled StartButton 120
            wait 0.5
            screenshot ready
            click @StartButton

            """ + CloseWarning + """
            wait 2
            screenshot ar
            click @PhotoButton
            waitfor SaveButton 20
            wait 0.5
            click @SaveButton
            wait 1.5
            screenshot saved
            click @ui_ok
            wait 0.5
            key Esc
            wait 0.8
            screenshot photoclosed
            key Escape
            wait 3
            screenshot backinstore
            key Escape
            wait 1.5
            screenshot backinlist
            """;
        var s = Run("journey", script, content);
        Assert.True(s.ExitCode == 0, s.Output);

        // The progress moves: more of the bar is filled a moment later, and Start did nothing meanwhile.
        var early = PrimaryPixels(s.Shot("early"));
        var later = PrimaryPixels(s.Shot("later"));
        Assert.True(later > early + 200, $"the progress bar did not move: {early} then {later} primary pixels");
        Assert.True(Wood(s.Shot("later")) < 0.05, "Start opened the AR view before the downloads finished");
        Assert.Contains("Finished download ArMenuItemTextures for category item: OrtoBotanico", s.Output);

        // Ready: Start turns from its faded look to the full primary colour; after it the desk is behind the
        // view and the tree stands on the page.
        Assert.True(PrimaryPixels(s.Shot("ready")) > later + 10000, "Start does not look usable once the downloads are over");
        var ar = s.Shot("ar");
        Assert.True(Wood(ar) > 0.1, "Start did not open the AR view");
        var leaves = Share(ar, (r, g, b) => g > r + 40 && g > b + 40);
        Assert.True(leaves > 0.04, $"no tree on the tracked page: leaves {leaves:P1}");

        // The photo is in the gallery's album.
        var pictures = Path.Combine(s.Home, "Pictures");
        Assert.True(Directory.Exists(pictures) && Directory.EnumerateFiles(pictures, "*.png", SearchOption.AllDirectories).Any(), "the photo was not saved: " + s.Output);

        Assert.True(Wood(s.Shot("photoclosed")) > 0.1, "back with the photo open left the AR view instead of closing the photo");

        // Back twice: the store page, then the item list, both without the desk.
        Assert.True(Wood(s.Shot("backinstore")) < 0.05, "back did not leave the AR view");
        var list = s.Shot("backinlist");
        Assert.True(Wood(list) < 0.05);
        Assert.True(Near(list.GetPixel(640, 180), UiTheme.Card, 0.06f) || Near(list.GetPixel(640, 180), UiTheme.Lighter(UiTheme.Primary, 0.9f), 0.08f),
            $"the item list is not back: {list.GetPixel(640, 180)}");
    }

    [Fact]
    public void AnItemWithBothModesAsksHowToStart()
    {
        using var content = Serve("modes");
        var script = OpenItem("Natura", "BoscoParlante") + """
            click @StartButton
            waitfor TrackerModeButton 20
            wait 1
            screenshot choice
            click @TrackerModeButton

            """ + CloseWarning + """
            wait 2
            screenshot ar
            """;
        var s = Run("modes", script, content);
        Assert.True(s.ExitCode == 0, s.Output);
        var choice = s.Shot("choice");
        Assert.True(Wood(choice) < 0.05, "the choice page was skipped");
        Assert.DoesNotContain("no shown object named 'TrackerModeButton'", s.Output);
        Assert.True(Wood(s.Shot("ar")) > 0.1, "choosing the printed pages did not open the AR view");
        Assert.Contains("Trackable BoscoParlante_Pagina1 found", s.Output);
    }

    [Fact]
    public void AFailedBundleDownloadSaysSoAndTheAppGoesOn()
    {
        using var content = Serve("broken");
        // The item's content bundle is gone from the server: every request for it answers 404.
        foreach (var f in Directory.EnumerateFiles(content.SiteFolder, "OrtoBotanico_Handler.bundle", SearchOption.AllDirectories)) File.Delete(f);
        var script = AcceptTerms + """
            click @Category_Natura
            wait 1.5
            click @OrtoBotanico
            waitfor DownloadError 30
            wait 0.5
            screenshot failed
            click @StartButton
            wait 2
            screenshot afterstart
            key Escape
            wait 1
            click @VolpeCuriosa
            waitenabled StartButton 60
            wait 0.5
            screenshot other
            """;
        var s = Run("broken", script, content);
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.DoesNotContain("did not show within", s.Output);
        var failed = s.Shot("failed");
        var red = 0;
        for (var y = 0; y < failed.Height; y++)
            for (var x = 0; x < failed.Width; x++)
                if (Near(failed.GetPixel(x, y), UiTheme.Danger, 0.08f)) red++;
        Assert.True(red > 150, $"no error text on the page ({red} red pixels)");
        Assert.True(Wood(s.Shot("afterstart")) < 0.05, "Start opened the AR view without content");
        Assert.True(Wood(s.Shot("other")) < 0.05);
    }

    /// <summary>Bright, nearly grey pixels around a point: the white triangle and ring of the play icon.</summary>
    private static int IconPixels(Texture2D shot, int cx, int cy, int radius)
    {
        var n = 0;
        for (var y = cy - radius; y < cy + radius; y++)
            for (var x = cx - radius; x < cx + radius; x++)
            {
                var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
                if (r > 225 && g > 225 && b > 225) n++;
            }
        return n;
    }

    private static double Difference(Texture2D a, Texture2D b, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y += 2)
            for (var x = x0; x < x0 + w; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b);
            }
        return sum / (w / 2 * (h / 2));
    }

    [Fact]
    public void AVideoOnThePageShowsItsPreviewAndPlaysOnATap()
    {
        using var content = Serve("video");
        var script = StartItem("Natura", "OrtoBotanico") + """
            wait 2
            screenshot preview
            click 690 585
            wait 1.5
            screenshot playing
            """;
        var s = Run("video", script, content);
        Assert.True(s.ExitCode == 0, s.Output);
        Assert.Contains("finished downloading video: OrtoBotanico_Video", s.Output);
        var preview = s.Shot("preview");
        var playing = s.Shot("playing");
        // The preview: the clip's frame on the page's lower half with the round play icon on it.
        var icon = IconPixels(preview, 690, 585, 45);
        Assert.True(icon > 300, $"no play icon on the video's preview ({icon} white pixels)");
        // After the tap the icon is gone and the frames move on.
        Assert.True(IconPixels(playing, 690, 585, 45) < icon / 3, "the play icon stays after the tap");
        var moved = Difference(preview, playing, 560, 480, 260, 200);
        Assert.True(moved > 0.08, $"the video picture did not change while playing ({moved:F3})");
    }

    private static int Red(Texture2D shot)
    {
        var n = 0;
        for (var y = shot.Height * 10 / 100; y < shot.Height * 86 / 100; y++)
            for (var x = shot.Width * 12 / 100; x < shot.Width; x++)
            {
                var (r, g, b, _) = shot.GetPixel(x, y).ToBytes();
                if (r > 190 && g < 90 && b < 90) n++;
            }
        return n;
    }

    [Fact]
    public void PaintingTheDrawingDressesTheHouseOnThePage()
    {
        using var content = Serve("colouring");
        var script = StartItem("Colora", "ColoraLaCasa") + """
            wait 2
            screenshot blank
            key 1
            key P
            drag 540 365 690 365 0.3
            drag 540 380 690 380 0.3
            drag 540 395 690 395 0.3
            drag 540 410 690 410 0.3
            drag 540 425 690 425 0.3
            wait 2.5
            screenshot painted
            """;
        var s = Run("colouring", script, content, "--edition", "kids");
        Assert.True(s.ExitCode == 0, s.Output);
        var blank = s.Shot("blank");
        var painted = s.Shot("painted");
        // Before painting the house stands white on the page: light, nearly grey pixels fill the middle.
        Assert.True(Red(blank) < 300, $"red before painting: {Red(blank)}");
        // The strokes go on the drawn house behind the model; the model's wall and roof take the red.
        Assert.True(Red(painted) > 2500, $"the painted red did not reach the house: {Red(painted)} red pixels");
    }
}

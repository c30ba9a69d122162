using ArTolvik.Content.Demo;
using ArTolvik.Content.Server;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Screens;
using static ArTolvik.Desktop.Tests.WindowScript;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// The store page's moving parts in a real window: the loading ring while the content comes from a
/// throttled server, and the picture strip that a drag turns to its next page, dots following.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WidgetsWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-widgets-").FullName;

    public WidgetsWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("ARTOLVIK_KEEP_SHOTS") is { Length: > 0 } keep)
            foreach (var png in Directory.EnumerateFiles(folder, "run-*.png", SearchOption.AllDirectories))
            {
                Directory.CreateDirectory(keep);
                File.Copy(png, Path.Combine(keep, "widgets-" + Path.GetFileName(png)), true);
            }
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static Texture2D Shot(string run, string mark) => Texture2D.Decode(File.ReadAllBytes(Path.Combine(run, "run-" + mark + ".png")));

    /// <summary>Pixels in the box that are clearly coloured (not the white, grey or ink of the page around them).</summary>
    private static int Coloured(Texture2D shot, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var c = shot.GetPixel(x, y);
                var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
                var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
                if (max - min > 0.25f) n++;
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
        return sum / (w * h / 4.0);
    }

    private static bool Primary(Color c) =>
        MathF.Abs(c.r - UiTheme.Primary.r) < 0.08f && MathF.Abs(c.g - UiTheme.Primary.g) < 0.08f && MathF.Abs(c.b - UiTheme.Primary.b) < 0.08f;

    /// <summary>
    /// The row band of the page dots in the right column (small primary-coloured blobs, unlike the wide
    /// Start button) and how many of their pixels lie left and right of the middle between them.
    /// </summary>
    private static (int Y, int Left, int Right) Dots(Texture2D shot)
    {
        // From the bottom up: the dots are the lowest primary-coloured marks of the column.
        var xs = new List<int>();
        var bottom = -1;
        var topY = -1;
        for (var y = shot.Height - 4; y > 250; y--)
        {
            var row = new List<int>();
            for (var x = 880; x < 1090; x++)
                if (Primary(shot.GetPixel(x, y))) row.Add(x);
            if (row.Count is 0 or > 40) continue;
            if (bottom < 0) bottom = y;
            else if (bottom - y > 24) break;
            topY = y;
            xs.AddRange(row);
        }
        if (xs.Count == 0) return (-1, 0, 0);
        var mid = (xs.Min() + xs.Max()) / 2f;
        return (topY, xs.Count(x => x < mid), xs.Count(x => x >= mid));
    }

    [Fact]
    public void The_store_page_spins_while_loading_and_its_picture_strip_snaps_to_the_next_page()
    {
        using var content = DemoContentHost.Start(Path.Combine(folder, "content"), options: new ContentServerOptions { SlowKiBPerSecond = 60 });
        var run = Path.Combine(folder, "run");
        Directory.CreateDirectory(Path.Combine(run, "home"));
        var script = Path.Combine(run, "script.txt");
        File.WriteAllText(script, AcceptTerms + """
            click @Category_Natura
            wait 1.5
            click @OrtoBotanico
            waitfor Pictures 30
            wait 0.8
            screenshot loading
            waitenabled StartButton 120
            wait 1
            screenshot first
            drag 1150 460 820 460 0.3
            wait 1.2
            screenshot second
            quit
            """);
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(240),
            new Dictionary<string, string> { ["HOME"] = Path.Combine(run, "home") },
            "--content-url", content.BaseUrl, "--camera", "virtual", "--data-dir", Path.Combine(run, "data"),
            "--language", "EN", "--script", script, "--screenshot", Path.Combine(run, "run.png"));
        Assert.True(code == 0, output);
        Assert.DoesNotContain("no shown object", output);

        var loading = Shot(run, "loading");
        var first = Shot(run, "first");
        var second = Shot(run, "second");
        // The ring sits at the top right of the downloads card, under the cover.
        var ring = (X: 634, Y: 398, W: 40, H: 40);
        Assert.True(Coloured(loading, ring.X, ring.Y, ring.W, ring.H) > 60, "no loading ring while the content downloads");
        Assert.True(Coloured(first, ring.X, ring.Y, ring.W, ring.H) < 10, "the loading ring stays after the content is ready");

        // The strip in the right column, found by its dots: a drag to the left shows another picture, and
        // the second dot grows while the first shrinks.
        var (dotsY, firstLeft, firstRight) = Dots(first);
        var (_, secondLeft, secondRight) = Dots(second);
        Assert.True(dotsY > 0, "no page dots under the strip");
        Assert.True(Difference(first, second, 730, dotsY - 280, 500, 240) > 0.15, "the drag did not turn the strip's page");
        Assert.True(firstLeft > firstRight * 2, $"first page: dots {firstLeft} / {firstRight}");
        Assert.True(secondRight > secondLeft * 2, $"second page: dots {secondLeft} / {secondRight}");
    }
}

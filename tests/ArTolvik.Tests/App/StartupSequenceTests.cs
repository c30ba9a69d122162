/*
 * Checks the order of the app's start against a fake manifest source: splash, download panel,
 * catalogue, lists and consent dialog. Build creates the panels and lists, wires them into a main
 * handler and adds it to the scene, after which stepping frames drives the start. Tests wait for
 * CatalogueReady or for an entry in StartupTrace, which records the stages in order. Where the
 * splash has to close, they first report the AR engine as initialized.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Screens;

namespace ArTolvik.Tests.App;

public class StartupSequenceTests : AppTestBase
{
    /// <summary>
    /// Only book2 lacks a position, which is what lets a test tell the GPS list from the search
    /// list.
    /// </summary>
    private static readonly ArCategory[] Catalogue =
    {
        Category("Libri", Item("book1", gps: (41.9, 12.5)), Item("book2")),
        Category("Giochi", Item("game1", gps: (45.46, 9.19))),
    };

    /// <summary>
    /// The failures argument is how many attempts fail before one succeeds.
    /// </summary>
    private (MainAppHandler Main, FakeManifestSource Source, ArCategoryItemList Gps, ArCategoryItemList Search, DisclaimerMessagePanel Disclaimer) Build(int frames = 5, int failures = 0)
    {
        var manifestPanel = NewPanel("manifestPanel");
        var disclaimer = new GameObject("disclaimer").AddComponent<DisclaimerMessagePanel>();
        var gps = NewList(ArCategoryItemList.CategoryItemListType.GPS);
        var search = NewList();
        // Lets the source look at the panel at the moment its download starts, a check that does
        // not rely on the trace.
        var source = new FakeManifestSource(Path.Combine(dataPath, "server"), Catalogue, frames, failures) { PanelOpenCheck = () => manifestPanel.IsOpen };
        var main = new MainAppHandler
        {
            manifestHandler = source,
            manifestDownloadPanel = manifestPanel,
            disclaimerPanel = disclaimer,
            gpsItemList = gps,
            categorySearchItemLists = { search },
        };
        new GameObject("main").AddComponent(main);
        return (main, source, gps, search, disclaimer);
    }

    [Fact]
    public void Manifest_panel_opens_before_the_download_and_closes_after_the_lists_are_filled()
    {
        var (main, source, gps, search, _) = Build();
        Assert.True(host.RunUntil(() => main.CatalogueReady, 200));

        Assert.True(source.PanelWasOpenAtStart);
        // The whole trace is compared, so a missing, extra or swapped stage fails the test. The
        // panel closes last, so it covers the lists until they are filled.
        Assert.Equal(new[] { "splash shown", "manifest panel opened", "manifest download started", "catalogue read", "lists filled", "manifest panel closed" }, main.StartupTrace);
        Assert.False(main.manifestDownloadPanel!.IsOpen);
        Assert.Equal(2, main.categories!.Length);
        // The GPS list only takes items with a position; the search list takes all of them, in file order.
        Assert.Equal(new[] { "book1", "game1" }, gps.Rows.Select(r => r.CategoryItem!.Name));
        Assert.Equal(new[] { "book1", "book2", "game1" }, search.Rows.Select(r => r.CategoryItem!.Name));
    }

    [Fact]
    public void Terms_dialog_opens_after_the_splash_on_first_start_only()
    {
        var (main, _, _, _, disclaimer) = Build();
        main.ArEngineInitialized(0);
        Assert.True(host.RunUntil(() => main.StartupTrace.Contains("splash closed"), 200));
        Assert.Equal(0, main.SplashAlpha);
        Assert.True(disclaimer.IsOpen);
        Assert.Contains("terms dialog opened", main.StartupTrace);

        disclaimer.Accept();
        Assert.True(disclaimer.IsOpen);   // now the privacy notice
        disclaimer.Accept();
        Assert.False(disclaimer.IsOpen);

        // The scene has to be built anew after a restart, but the two acceptances are still
        // stored, so the dialog stays closed.
        Restart();
        var again = Build();
        again.Main.ArEngineInitialized(0);
        Assert.True(host.RunUntil(() => again.Main.StartupTrace.Contains("splash closed"), 200));
        Assert.False(again.Disclaimer.IsOpen);
        Assert.DoesNotContain("terms dialog opened", again.Main.StartupTrace);
    }

    [Fact]
    public void A_failing_download_shows_its_reason_and_the_catalogue_comes_when_it_succeeds()
    {
        var (main, source, _, _, _) = Build(frames: 3, failures: 2);
        // Long enough for the first attempt to fail, but too short for the catalogue to arrive, so
        // the reason is still on the panel.
        host.Step(5);
        Assert.True(main.manifestDownloadPanel!.IsOpen);
        Assert.Contains("Cannot connect", main.manifestDownloadPanel.Message);
        Assert.True(host.RunUntil(() => main.CatalogueReady, 200));
        // Two failures and one success make three attempts.
        Assert.Equal(3, source.Attempts);
    }

    [Fact]
    public void An_unreadable_manifest_is_fetched_again_with_the_reason_shown()
    {
        var (main, source, _, _, _) = Build(frames: 3);
        // Set before any frame is stepped, so the first download delivers these bytes.
        source.CorruptOnce = new byte[] { 1, 2, 3 };
        // The bracket opens the reason added to the message; waiting for it catches the panel
        // between the two attempts.
        Assert.True(host.RunUntil(() => main.manifestDownloadPanel!.Message.Contains('('), 100));
        Assert.True(log.Contains("Could not read manifest file"));
        Assert.True(host.RunUntil(() => main.CatalogueReady, 200));
        // The first download completed but could not be read, and that alone must trigger the
        // second.
        Assert.Equal(2, source.Attempts);
    }
}

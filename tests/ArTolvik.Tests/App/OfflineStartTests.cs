/*
 * Starts the whole app while nothing listens at its content address. With a manifest in the cache
 * folder the app opens on that copy, then swaps in the new catalogue once a demo server starts on
 * the same port. Without one it keeps the download panel open. Both tests step frames and read the
 * result from the main handler and the scene objects.
 */
using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Download;
using ArTolvik.Platform;
using ArTolvik.Tests.Download;

namespace ArTolvik.Tests.App;

/// <summary>A start without the server, with the catalogue a previous start left: usable at once, replaced when the server answers.</summary>
public sealed class OfflineStartTests : AppTestBase
{
    /// <summary>
    /// The random part keeps runs that share the temp folder from meeting in one directory.
    /// </summary>
    private readonly string demoFolder = Path.Combine(Path.GetTempPath(), "artolvik-offline-demo-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Network work runs in real time while frames are stepped as fast as they can be, so a 2 ms
    /// pause every 10 frames gives it time to progress: 1200 frames hold about 240 ms of pauses.
    /// </summary>
    private bool Run(Func<bool> until, int frames) => host.StepUntil(until, frames, pauseEvery: 10, pauseMilliseconds: 2);

    /// <summary>The line is found even while hidden (a plain find sees active objects only).</summary>
    private static GameObject OfflineLine() =>
        GameObject.Find("App")!.Transform.Children.Single(c => c.GameObject.Name == "OfflineLine").GameObject;

    /// <summary>
    /// Names come in child order, so comparing them also checks the order of the tiles.
    /// </summary>
    private static string[] Tiles() => GameObject.Find("Categories")!.Transform.Children.Select(c => c.GameObject.Name).ToArray();

    [Fact]
    public void The_saved_catalogue_opens_with_the_offline_line_and_the_fresh_one_replaces_it()
    {
        // The port is chosen before any server exists, because the app needs the address first and
        // the server must later appear at exactly that address.
        var port = LoopbackServer.FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        // What a previous start left in the cache: an older catalogue of one category.
        var saved = ManifestFile.Write([new ArCategory { Name = "Vecchi", items = [Item("VecchioLibro")] }], isStoreBuild: false);
        // The copy has to be in place before Build, since the app looks for it while starting.
        Directory.CreateDirectory(Path.Combine(dataPath, CustomCache.FolderName));
        File.WriteAllBytes(Path.Combine(dataPath, CustomCache.FolderName, "manifest.bin"), saved);

        ArTolvikApp.Build(host.Engine, new AppStartOptions { ContentBaseUrl = address });
        Assert.True(Run(() => ArTolvikApp.Current?.Main.CatalogueReady == true, 600));
        var app = ArTolvikApp.Current!;
        Assert.True(app.Main.IsOffline);
        var line = OfflineLine();
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(new[] { "Category_Vecchi" }, Tiles());
        Assert.False(app.Main.manifestDownloadPanel!.IsOpen);
        Assert.Contains(log.Entries, e => e.Message.Contains("the catalogue opens from the copy saved on this device"));

        // The server comes (back) up: the next background attempt brings the fresh catalogue in.
        try
        {
            // Disposed at the end of the try block, so the server has stopped before the finally
            // block deletes its folder.
            using var server = DemoContentHost.Start(demoFolder, port: port);
            Assert.True(Run(() => !app.Main.IsOffline, 1200));
            Assert.False(line.ActiveInHierarchy);
            Assert.Equal(new[] { "Category_Libri", "Category_Natura", "Category_Giochi" }, Tiles());
            Assert.Contains("fresh catalogue swapped in", app.Main.StartupTrace);
            Assert.DoesNotContain(app.Main.gpsItemList!.VisibleRows, r => r.CategoryItem!.Name == "VecchioLibro");
        }
        finally
        {
            // A folder that cannot be deleted must not fail the test or hide an earlier assertion.
            try { Directory.Delete(demoFolder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_saved_catalogue_the_start_waits_for_the_server_as_before()
    {
        var address = new Uri($"http://127.0.0.1:{LoopbackServer.FreePort()}/");
        ArTolvikApp.Build(host.Engine, new AppStartOptions { ContentBaseUrl = address });
        // The condition never holds, so this simply steps all 300 frames, and its false result is
        // of no interest.
        Run(() => false, 300);
        var app = ArTolvikApp.Current!;
        Assert.False(app.Main.CatalogueReady);
        Assert.True(app.Main.manifestDownloadPanel!.IsOpen);
        Assert.False(OfflineLine().ActiveInHierarchy);
    }
}

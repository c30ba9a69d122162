using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Ar.PageContent;
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Content.Server;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Audio;
using ArTolvik.Screens;
using ArTolvik.Tests.ArView;
using ArTolvik.Tests.Download;
using ArTolvik.Video;

namespace ArTolvik.Tests.Store;

/// <summary>
/// What the demo pages carry besides their models, on the real demo catalogue served over loopback and opened
/// through the store page: downloaded pictures in a frame, the recognition database's object, the page's
/// language-bound caption, sign and narration, and a page's video following its model onto a table.
/// </summary>
public sealed class DemoPageContentTests : IDisposable
{
    private static readonly string Cache = Path.Combine(Path.GetTempPath(), "artolvik-tests-demo-pages");

    private readonly DownloadFixture f = new();
    private readonly ContentServer server;
    private readonly ArCategory[] categories;
    private readonly string site;
    private readonly FakeArBackend backend = new();

    public DemoPageContentTests()
    {
        site = Path.Combine(Cache, "site");
        Directory.CreateDirectory(site);
        server = ContentServer.Start(site);
        var sources = Path.Combine(Cache, "sources");
        DemoCatalogue.ExtractSources(sources);
        new DemoCatalogueBuilder(sources, site, server.BaseUrl).Build();
        categories = ManifestFile.ReadFile(Path.Combine(site, ContentAddress.ManifestPath("ARTolvik")));
        ArSessionDriver.Create(new ArSession(backend));
        MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Tracker;
    }

    public void Dispose()
    {
        server.Dispose();
        f.Dispose();
    }

    private ArCategoryItemStore OpenStore(string itemName)
    {
        var item = categories.SelectMany(c => c.items).Single(i => i.Name == itemName);
        var host = new GameObject("host").AddComponent<ArContentHost>();
        host.arObjectsRoot = new GameObject("ArObjects").Transform;
        var store = new GameObject("store").AddComponent<ArCategoryItemStore>();
        store.arContentHost = host;
        store.SetItemStore(item);
        Assert.True(f.StepUntil(() => store.StartEnabled || store.ErrorText is not null, realTimeoutSeconds: 30));
        Assert.Null(store.ErrorText);
        return store;
    }

    private static ArObjectHandler Handler(ArCategoryItemStore store, string name) =>
        store.handlers.Single(h => h.GameObject.Name == name);

    [Fact]
    public void TheCastleGardenFrameShowsTheDownloadedPicturesInTurnAndOnAPress()
    {
        var store = OpenStore("CastelloIncantato");
        var garden = Handler(store, "Giardino");
        var pictures = garden.GetComponentInChildren<JpgDownloadResource>(includeInactive: true)!;
        // Start waits for the content's extra files as well as for its models.
        Assert.True(pictures.DownloadFinished());
        var show = garden.GetComponentInChildren<PageSlideshow>(includeInactive: true)!;
        var frame = show.GetComponent<PagePicture>()!;

        store.StartArModeSelection();
        store.StartArClicked(0);
        // Decoded once into the cache when the AR view starts: the four places, from the files on disk.
        Assert.Equal(4, pictures.textureCache.Count);
        Assert.All(show.pictureNames, n => Assert.NotNull(pictures.GetTexture(n)));
        Assert.Null(frame.Picture);

        garden.TrackEvents!.OnTrackingFound();
        Assert.Equal(0, show.Shown);
        // The page's model downloads when the page is first seen and hides the page until it is seen again.
        Assert.True(f.StepUntil(() => garden.target is not null, realTimeoutSeconds: 20));
        f.Host.Step(2);
        garden.TrackEvents.OnTrackingFound();
        Assert.Equal(0, show.Shown);
        Assert.Same(pictures.GetTexture(show.pictureNames[0]), frame.Picture);
        Assert.True(frame.Surface!.Enabled);

        show.GetComponent<ModelAsAButton>()!.OnColliderDown();
        Assert.Same(pictures.GetTexture(show.pictureNames[1]), frame.Picture);

        // While the page is in view the frame moves on by itself; once it is lost it stays.
        f.Host.Step(70, 1f / 15f);
        Assert.Equal(2, show.Shown);
        garden.TrackEvents.OnTrackingLost();
        f.Host.Step(150, 1f / 15f);
        Assert.Equal(2, show.Shown);
        Assert.False(frame.Surface.Enabled);
    }

    [Fact]
    public void TheBackCoverListedOnlyInTheRecognitionDatabaseBecomesATrackedTarget()
    {
        var store = OpenStore("OrtoBotanico");
        var seed = Handler(store, "Seme");
        var content = seed.Transform.Parent!.GameObject;
        var database = content.GetComponentInChildren<ArModelTargetDatabaseResource>(includeInactive: true)!;
        Assert.Null(seed.ImageTarget);
        var link = seed.GetComponent<RecognisedObjectLink>()!;
        Assert.False(link.Linked);

        Assert.True(database.DownloadFinished());
        store.StartArModeSelection();
        Assert.True(link.Linked);
        Assert.NotNull(database.DatabasePath);
        var target = Assert.Single(database.modelTargetBehaviours);
        Assert.Equal("OrtoBotanico_Retrocopertina", target.TrackableName);
        Assert.Same(((ObjectTargetBehaviour)target).Target, seed.ImageTarget);
        // The AR layer knows the object by its picture, next to the page the catalogue lists.
        Assert.Contains(backend.Targets.Values, t => t.Name == "OrtoBotanico_Retrocopertina");
        Assert.Equal(0.21f, seed.ImageTarget!.Size.X, 3);

        // Seen by the camera, the object shows its model as a page does.
        Assert.True(f.StepUntil(() => MainAppHandler.IsArEnabled && seed.target is not null, realTimeoutSeconds: 20));
        var id = backend.Targets.Single(t => t.Value.Name == "OrtoBotanico_Retrocopertina").Key;
        Assert.True(backend.Targets[id].Active);
        ArSessionDriver.Instance!.Session.Enabled = true;
        backend.Statuses[id] = TrackingStatus.Tracked;
        Assert.True(f.StepUntil(() => seed.IsTracked, realTimeoutSeconds: 10));
        Assert.True(seed.target!.GetComponentsInChildren<Platform.Rendering.Renderer>().All(r => r.Enabled));

        // Closing the content gives the targets back.
        Platform.Object.Destroy(content);
        f.Host.Step(2);
        Assert.DoesNotContain(backend.Targets.Values, t => t.Name == "OrtoBotanico_Retrocopertina");
    }

    [Fact]
    public void TheTalkingWoodsCaptionSignAndNarrationFollowTheLanguage()
    {
        UseDemoTables();
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        var store = OpenStore("BoscoParlante");
        var tree = Handler(store, "Albero");
        f.Host.Step(2);
        var caption = tree.GetComponentInChildren<PageLabel>(includeInactive: true)!;
        var sign = tree.GetComponentsInChildren<PagePicture>(includeInactive: true).Single(p => p.Name == "Sign");
        var voice = tree.GetComponentsInChildren<AudioSource>(includeInactive: true).Single(a => a.Name == "Narration");

        Assert.Equal("Il vento canta tra i rami", caption.Text);
        Assert.Equal("Albero_Cartello_IT", sign.Picture!.Name);
        Assert.Equal("BoscoParlante_Vento_IT", voice.Clip!.Name);

        // A choice in the settings reaches the live content without re-creating it.
        LanguageManager.SetLanguage(SystemLanguage.German);
        Assert.Equal("Der Wind singt in den Zweigen", caption.Text);
        Assert.Equal("Albero_Cartello_DE", sign.Picture!.Name);
        Assert.Equal("BoscoParlante_Vento_DE", voice.Clip!.Name);
        Assert.NotEqual(Texture(store, "Albero_Cartello_IT").Pixels, Texture(store, "Albero_Cartello_DE").Pixels);

        // Finding the page speaks it, once for a page that flickers in and out of view.
        var narration = voice.GetComponent<NarrationOnPageFound>()!;
        tree.TrackFound();
        tree.TrackFound();
        Assert.Equal(1, narration.Played);
    }

    [Fact]
    public void ACastleVideoPlacedOnATableLiesBeforeTheModelAndReadsFromTheViewersSide()
    {
        var store = OpenStore("CastelloIncantato");
        var castle = Handler(store, "Castello");
        var player = castle.GetComponentInChildren<VideoPlayerHandler>(includeInactive: true)!;
        // The clip reached its player through the download's announcement (one clip per language).
        Assert.Equal(2, castle.videos.Count);
        Assert.Contains(castle.videos, v => v.downloadedClip is not null && ReferenceEquals(v.downloadedClip, player.player!.Clip));
        ArSessionHost.CameraPosition = () => new Vector3(0, 0.5f, 1.5f);
        store.StartArModeSelection();
        store.StartArClicked(1);
        Assert.True(f.StepUntil(() => castle.target is not null, realTimeoutSeconds: 10));

        var placedAt = new Vector3(0.4f, 0, 0.2f);
        castle.ContentPlaced(placedAt, Quaternion.Identity);
        var layer = player.GetComponentInParent<FollowPlacedModel>()!;
        Assert.Equal(1, layer.Followed);
        var video = player.Transform.Position;
        var toViewer = Vector3.Normalize(new Vector3(0 - placedAt.X, 0, 1.5f - placedAt.Z));
        var offset = video - placedAt;
        // In front of the model, on the viewer's side, lying on the table; its top edge points away from the viewer.
        Assert.True(Vector3.Dot(offset, toViewer) > 0.05f, $"video at {video}, model at {placedAt}");
        Assert.True(MathF.Abs(offset.Y) < 0.01f);
        var up = Vector3.Transform(Vector3.UnitZ, player.Transform.Rotation);
        Assert.True(Vector3.Dot(up, toViewer) < -0.9f, $"the video's top points {up}");
    }

    private void UseDemoTables()
    {
        var folder = Path.Combine(f.Host.DataPath, "tables");
        Directory.CreateDirectory(folder);
        foreach (var table in Directory.EnumerateFiles(Path.Combine(site, "texts"), "*.xml"))
            File.Copy(table, Path.Combine(folder, Path.GetFileName(table)), true);
        var names = Directory.EnumerateFiles(folder, "*.xml").Select(Path.GetFileNameWithoutExtension).ToList();
        File.WriteAllText(Path.Combine(folder, "MultilanguageConfig.xml"),
            "<MultilanguageConfig>\n" + string.Concat(names.Select(n => $"<MultiLanguageInfo Language=\"{n}\" TextSource=\"{n}\" />\n")) + "</MultilanguageConfig>\n");
        LanguageManager.Reset(new FolderLocalisationSource(folder));
    }

    private static Platform.Assets.Texture2D Texture(ArCategoryItemStore store, string name) =>
        store.handlers.SelectMany(h => h.GetComponentsInChildren<MultiLanguageImage>(includeInactive: true))
            .SelectMany(m => m.Images).Single(i => i.Key == name).Image!;
}

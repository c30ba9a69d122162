using System.Text.Json.Nodes;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;
using ArTolvik.Screens;
using ArTolvik.Tests.Download;
using ArTolvik.Tests.Store;
using ArTolvik.Video;

namespace ArTolvik.Tests.Video;

/// <summary>A page video whose file is broken, served over loopback: the page and the store say so, and it is logged.</summary>
public sealed class VideoErrorTests : IDisposable
{
    private readonly DownloadFixture f = new();
    private readonly StoreContent content = new();

    public VideoErrorTests()
    {
        // The fixture gives this engine the app's own decoder: a stand-in another test installs would read anything.
        MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Tracker;
    }

    public void Dispose()
    {
        content.Dispose();
        f.Dispose();
    }

    private static byte[] HandlerWithVideo(string handlerName, string clip)
    {
        var root = new TemplateNode(handlerName);
        var page = root.AddChild("Page1");
        page.AddComponent("CustomTrackEvents");
        page.AddComponent("ArObjectHandler").Set("itemId", "Model_Prefab").Set("objectDownloadMethod", "Manual");
        page.AddComponent("VideoPlayerDownloader").Set("ItemId", clip).Set("initializePlayback", false);
        var viewport = page.AddChild("Video_" + clip);
        viewport.Scale = new System.Numerics.Vector3(0.12f, 1, 0.09f);
        viewport.AddComponent("VideoPlayerDownloader").Set("ItemId", clip).Set("initializePlayback", true)
            .Set("viewport", TemplateComponent.Ref("Page1/Video_" + clip));
        return new AssetBundleWriter(handlerName).AddTemplate(handlerName, new Template(handlerName, root).ToJson()).ToBytes();
    }

    [Fact]
    public void ABrokenVideoFileShowsOnThePageAndOnTheStoreErrorLineAndIsLogged()
    {
        var item = new ArCategoryItem { Name = "Broken", handlerPrefabName = "BrokenHandler" };
        content.Add(item, "BrokenHandler", HandlerWithVideo("BrokenHandler", "clip1"));
        content.Add(item, "Model_Prefab", StoreContent.ModelBundle("Model_Prefab"));
        var notAVideo = "RIFF....AVI this is no video at all"u8.ToArray();
        content.Add(item, "clip1", new AssetBundleWriter("clip1").Add("clip1", BundleAssetType.VideoClip, notAVideo, ".avi").ToBytes());

        var host = new GameObject("host").AddComponent<ArContentHost>();
        host.arObjectsRoot = new GameObject("ArObjects").Transform;
        var store = new GameObject("store").AddComponent<ArCategoryItemStore>();
        store.arContentHost = host;
        var failures = new List<string>();
        VideoPlayerHandler.AddFailureListener(f.Host.Engine, (_, m) => failures.Add(m));

        store.SetItemStore(item);
        Assert.True(f.StepUntil(() => store.ErrorText is not null, realTimeoutSeconds: 20), "no error shown");
        Assert.Equal("This video cannot be played (clip1).", store.ErrorText);
        Assert.True(f.LogSink.Contains("video 'clip1' cannot be played", Platform.Logging.LogLevel.Error));
        Assert.True(f.LogSink.Contains("is not a readable video", Platform.Logging.LogLevel.Error));
        Assert.Single(failures);

        // On the page: the warning sign where the play icon was, over a dark picture, shown.
        var player = host.arObjectsRoot.GetComponentInChildren<VideoPlayerHandler>(includeInactive: true)!;
        Assert.NotNull(player.ErrorText);
        Assert.True(player.IsVisible);
        var overlay = (VideoPageOverlay)player.canvasGroup!;
        Assert.True(overlay.IsShowingError);
        Assert.Same(VideoErrorArt.Sign, overlay.icon!.Material.MainTexture);
        Assert.Same(VideoErrorArt.Picture, player.videoRenderer!.Texture);
        Assert.True(player.playIcon!.ActiveSelf);

        // The content itself downloaded: the item can still be started.
        Assert.True(f.StepUntil(() => store.StartEnabled, realTimeoutSeconds: 20));

        // A tap tries again, and says so again.
        player.OnClicked();
        Assert.Equal(2, failures.Count);
        Assert.False(player.IsPlaying);

        // In the AR view the page says so again when it comes into view.
        store.handlers.Single().TrackEvents!.OnTrackingFound();
        Assert.Equal(3, failures.Count);
    }
}

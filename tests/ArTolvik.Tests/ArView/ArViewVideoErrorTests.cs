using ArTolvik.App;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Video;
using ArTolvik.Video;

namespace ArTolvik.Tests.ArView;

/// <summary>A page video that cannot be played says so over the AR view for a few seconds, naming the clip.</summary>
public sealed class ArViewVideoErrorTests : ArViewTestBase
{
    [Fact]
    public void TheArViewShowsTheVideoErrorForAWhile()
    {
        VideoDecoders.InstallFor(host.Engine, path => throw new InvalidDataException($"'{Path.GetFileName(path)}' is not a readable video"));
        var page = new GameObject("Page");
        var player = VideoPlayerHandler.CreateDefault(page.Transform);
        player.Initialize(videoOnDisk: true, Color.White, VideoPlayerHandler.RenderMode.Default);
        MainAppHandler.IsArEnabled = true;
        main.arCanvas!.SetActive(true);
        host.Step();
        Assert.False(layout.VideoErrorShown);

        player.PrepareVideo(new VideoClip(new byte[] { 1, 2, 3 }) { Name = "Castello_Video" }, 1);
        host.Step(2);
        Assert.True(layout.VideoErrorShown);
        Assert.Equal("This video cannot be played (Castello_Video).", layout.videoErrorHint!.GetComponentInChildren<Platform.UI.Text>()!.Value);
        host.StepSeconds(layout.videoErrorSeconds + 0.5f);
        Assert.False(layout.VideoErrorShown);

        // Outside the AR view (the store page) the hint stays away; the store's own line speaks there.
        MainAppHandler.IsArEnabled = false;
        player.OnClicked();
        host.Step(2);
        Assert.False(layout.VideoErrorShown);
    }
}

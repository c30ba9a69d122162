/*
 * Runs one page's video player through preview, play, pause, end and hidden states without real
 * video data. The constructor installs a counting decoder, builds the page and its player, and
 * then initializes the player, prepares a clip and steps the host once, so each test starts from a
 * prepared preview. Because the decoder writes the frame index into the red channel, ShownFrame
 * can read from the target texture which frame is on view. The tests act through the player, the
 * page's tracking events or a pointer ray, and check the play state and the icon together.
 */
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.Video;
using ArTolvik.Video;

namespace ArTolvik.Tests.Video;

public sealed class VideoPlayerHandlerTests : IDisposable
{
    /// <summary>A clip of solid frames whose red value is the frame's index, 10 frames a second.</summary>
    private sealed class CountingDecoder(int frames) : IVideoDecoder
    {
        private int next;
        public int Width => 2;
        public int Height => 2;
        public double FrameRate => 10;
        public double Duration => frames / 10.0;

        public bool TryReadFrame(ref byte[] rgba, out double timestampSeconds)
        {
            timestampSeconds = next / 10.0;
            // With 5 frames the timestamps run from 0.0 to 0.4; the sixth read returns false with
            // 0.5, which equals Duration.
            if (next >= frames) return false;
            if (rgba.Length != 16) rgba = new byte[16];
            // Each pixel takes 4 bytes: red gets the index and alpha is opaque. The cast keeps
            // indexes distinct only up to 255, far above the 5 frames used here.
            for (var i = 0; i < 16; i += 4) { rgba[i] = (byte)next; rgba[i + 3] = 255; }
            next++;
            return true;
        }

        public void Rewind() => next = 0;

        /// <summary>
        /// Clamping to frames itself lets a seek land on the end, where the next read returns
        /// false.
        /// </summary>
        public void Seek(long frameIndex) => next = (int)Math.Clamp(frameIndex, 0, frames);

        public void Dispose() { }
    }

    private readonly HeadlessHost host = new();
    private readonly CustomTrackEvents events;
    private readonly VideoPlayerHandler handler;

    public VideoPlayerHandlerTests()
    {
        // Installed before the clip is prepared, so its single zero byte is read by this decoder
        // with 5 frames.
        VideoDecoders.Install(_ => new CountingDecoder(5));
        var page = new GameObject("Page");
        events = page.AddComponent<CustomTrackEvents>();
        handler = VideoPlayerHandler.CreateDefault(page.Transform);
        handler.Initialize(videoOnDisk: true, Color.White, VideoPlayerHandler.RenderMode.Default);
        handler.PrepareVideo(new VideoClip(new byte[] { 0 }) { Name = "clip" }, 1);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Byte 0 is the red value of the first pixel, and so the index of the frame on view.
    /// </summary>
    private int ShownFrame => handler.player!.TargetTexture!.Pixels[0];

    [Fact]
    public void APreparedClipShowsItsPreviewWithThePlayIcon()
    {
        Assert.True(handler.IsVisible);
        Assert.True(handler.isNewStart);
        Assert.Equal(handler.previewFrame, ShownFrame);
        Assert.True(handler.playIcon!.ActiveSelf);
        Assert.False(handler.IsPlaying);
    }

    [Fact]
    public void TapPlaysAndLosingThePagePauses()
    {
        handler.OnClicked();
        Assert.True(handler.IsPlaying);
        Assert.False(handler.playIcon!.ActiveSelf);
        events.OnTrackingLost();
        Assert.False(handler.IsPlaying);
        Assert.True(handler.playIcon.ActiveSelf);
    }

    [Fact]
    public void TheEndShowsThePreviewAgainAndTheNextPlayBeginsAtTheStart()
    {
        handler.Play();
        // The clip lasts 0.5 seconds and 120 steps of 0.05 cover 6, so the loop has ample room;
        // the limit turns a player that does not stop into a failed check instead of a hang.
        for (var i = 0; i < 120 && handler.IsPlaying; i++)
        {
            // Waits for decoded frames before time moves on, so the outcome hangs less on how fast
            // decoding runs.
            handler.player!.WaitForBufferedFrames(2, TimeSpan.FromSeconds(2));
            host.Step(1, 0.05f);
        }
        Assert.False(handler.IsPlaying);
        Assert.True(handler.isNewStart);
        Assert.Equal(handler.previewFrame, ShownFrame);
        Assert.True(handler.playIcon!.ActiveSelf);

        handler.OnClicked();
        Assert.True(handler.IsPlaying);
        // Play has to begin at time 0 and not at the preview frame that was on view just before.
        Assert.Equal(0, handler.player!.PlaybackTime);
    }

    [Fact]
    public void TheBuiltInPlayerShowsThePreviewOnItsPictureAndATapOnThePagePlaysIt()
    {
        var picture = handler.GameObject.Transform.Find("Picture")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.True(picture.Visible, "the preview frame is not drawn");
        Assert.Same(handler.player!.TargetTexture, picture.Material.MainTexture);
        Assert.Equal(1f, picture.Material.GetFloat(VideoPagePicture.AlphaOverrideProperty));

        // The page is seen; a click straight down onto the picture, through the collider pointer as the AR view drives it.
        events.OnTrackingFound();
        var pointer = ColliderPointer.For(host.Engine);
        // The ray starts one unit above the page and points straight down, a little off the middle
        // of the picture.
        var down = new ArTolvik.Platform.Physics.Ray(new System.Numerics.Vector3(0.1f, 1, 0.1f), -System.Numerics.Vector3.UnitY);
        // A tap is a press followed by a release on the same spot, so both calls are needed.
        pointer.Process(down, true);
        pointer.Process(down, false);
        Assert.True(handler.IsPlaying, "a tap on the video did not play it");
        Assert.False(handler.playIcon!.ActiveSelf);
    }

    [Fact]
    public void AHiddenPlayerDrawsNothingAndIgnoresTaps()
    {
        handler.SetInvisible();
        var picture = handler.GameObject.Transform.Find("Picture")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.False(picture.Visible);
        // Calls the overlay's click directly, past the pointer, so the tap has to be refused by
        // the hidden player's own code and not by a missed ray.
        handler.GetComponent<VideoPageOverlay>()!.OnColliderClick();
        Assert.False(handler.IsPlaying);
    }
}

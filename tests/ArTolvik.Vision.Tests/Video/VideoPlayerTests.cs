/*
 * Checks VideoPlayer against short clips whose brightness encodes the frame number. WriteClip
 * makes the file, NewPlayer wraps it in a component, and Step moves the headless host on at 60
 * updates a second while Grey reads back which frame is showing. xUnit creates a new instance for
 * each test, so folder, host and the fixed name clip.avi are not shared between tests.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Video;
using ArTolvik.Vision.Video;
using OpenCvSharp;

namespace ArTolvik.Vision.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-video-").FullName;
    private readonly HeadlessHost host = new();

    public VideoPlayerTests() => OpenCvVideoDecoder.Install();

    public void Dispose()
    {
        // The host goes before the folder, because on Windows a clip still held open would make
        // the recursive delete fail.
        host.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>A Motion-JPEG AVI whose frame i is a flat grey of level 40 + 20 i.</summary>
    private string WriteClip(int frames, double fps = 10)
    {
        var path = Path.Combine(folder, "clip.avi");
        // Disposed as the method returns, which completes the AVI before a player opens it. Size
        // takes width first, whereas the Mat below takes rows first.
        using var writer = new VideoWriter(path, FourCC.MJPG, fps, new Size(64, 48));
        Assert.True(writer.IsOpened());
        for (var i = 0; i < frames; i++)
        {
            // Levels stay within a byte up to frame 10 (240); frame 11 would ask for 260.
            using var m = new Mat(48, 64, MatType.CV_8UC3, Scalar.All(40 + 20 * i));
            writer.Write(m);
        }
        return path;
    }

    /// <summary>
    /// One channel of the centre pixel is enough for flat grey; the callers allow 5 levels either
    /// way for JPEG loss.
    /// </summary>
    private static int Grey(Texture2D t) => t.GetPixel(32, 24).ToBytes().R;

    private VideoPlayer NewPlayer(string path)
    {
        var player = new GameObject("video").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip(path) { Name = "clip" };
        return player;
    }

    private void Step(VideoPlayer player, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Decoding is waited for before each step, so the result depends on simulated time and
            // not on decoder speed. It must also succeed while paused and past the end, where
            // tests keep stepping.
            Assert.True(player.WaitForBufferedFrames(2, TimeSpan.FromSeconds(5)));
            host.Step(1, 1f / 60f);
        }
    }

    [Fact]
    public void PrepareShowsTheFirstFrameAsPreview()
    {
        var player = NewPlayer(WriteClip(5));
        Assert.True(player.Prepare());
        Assert.Equal((64, 48), (player.Width, player.Height));
        Assert.InRange(Grey(player.TargetTexture!), 35, 45);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void FramesFollowTheirTimestampsAndTheEndIsReported()
    {
        var player = NewPlayer(WriteClip(5)); // 10 fps: 0.5 s
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        Step(player, 13); // ~0.22 s: frame 2 (t = 0.2) is due
        Assert.InRange(Grey(player.TargetTexture!), 75, 85);
        Step(player, 30); // 0.72 s: past the end
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        // The last picture stays: frame 4 has level 40 + 80 = 120.
        Assert.InRange(Grey(player.TargetTexture!), 115, 125);
    }

    [Fact]
    public void PauseHoldsTheFrameAndPlayResumes()
    {
        var player = NewPlayer(WriteClip(8));
        player.Play();
        Step(player, 7);
        player.Pause();
        var held = Grey(player.TargetTexture!);
        var time = player.PlaybackTime;
        Step(player, 30);
        Assert.Equal(held, Grey(player.TargetTexture!));
        Assert.Equal(time, player.PlaybackTime);
        player.Play();
        // Playing time is now 27/60 = 0.45 s, still inside the 0.8 s clip, so a later and brighter
        // frame is due.
        Step(player, 20);
        Assert.True(Grey(player.TargetTexture!) > held);
    }

    [Fact]
    public void SeekShowsThatFrameAndPlaybackGoesOnFromThere()
    {
        var player = NewPlayer(WriteClip(8)); // 10 fps
        Assert.True(player.Prepare());
        Assert.True(player.SeekToFrame(3));
        Assert.InRange(Grey(player.TargetTexture!), 95, 105);
        Assert.Equal(0.3, player.PlaybackTime, 3);
        Assert.True(player.SeekToFrame(99)); // clamped to the last frame
        Assert.InRange(Grey(player.TargetTexture!), 175, 185);
        Assert.True(player.SeekToFrame(3));
        player.Play();
        Step(player, 7); // ~0.12 s later: frame 4 is due
        Assert.InRange(Grey(player.TargetTexture!), 115, 125);
    }

    [Fact]
    public void LoopingStartsAgainFromTheFirstFrame()
    {
        var player = NewPlayer(WriteClip(3));
        player.IsLooping = true;
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        Step(player, 24); // 0.4 s: past the 0.3 s end once
        Assert.Equal(1, ends);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void BrokenFileFailsCleanlyWithAnError()
    {
        var path = Path.Combine(folder, "broken.avi");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });
        var player = NewPlayer(path);
        string? reported = null;
        player.ErrorReceived += (_, m) => reported = m;
        Assert.False(player.Prepare());
        Assert.NotNull(reported);
        player.Play();
        // Steps the host directly, since the Step helper would assert on buffered frames.
        host.Step(3);
        Assert.False(player.IsPlaying);
    }
}

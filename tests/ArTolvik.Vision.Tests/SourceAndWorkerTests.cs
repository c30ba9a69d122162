/*
 * Tests what surrounds the tracker: the worker that takes submitted frames, the feature cache
 * stored beside a picture, video files as a camera source, and the desk's blur and painting. Files
 * are written to a temporary folder that Dispose removes. WriteClip records short clips from a
 * virtual desk, which the VideoFile tests then play back. Paced playback runs on a clock and sleep
 * function supplied by the test, so its timing does not depend on the machine.
 */
using ArTolvik.Vision.Desk;
using ArTolvik.Vision.Sources;
using ArTolvik.Vision.Tracking;
using OpenCvSharp;

namespace ArTolvik.Vision.Tests;

public sealed class SourceAndWorkerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets an empty folder of its own
    /// and file names cannot clash.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("vision-tests").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void WorkerAlwaysEndsOnTheNewestFrameAndCountsTheDroppedOnes()
    {
        using var desk = DeskScene.WithPages(51);
        // ToList reads all 30 frames before the first Submit. Left lazy, the rendering would
        // happen between submissions and give the worker time to keep up.
        var frames = Enumerable.Range(0, 30).Select(_ => desk.Read()!).ToList();
        using var worker = new TrackerWorker(new ImageTracker(desk.Intrinsics));
        worker.Tracker.AddTarget(DeskScene.Features(51));
        foreach (var f in frames) worker.Submit(f, null);
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.Equal(29, worker.Latest!.FrameIndex);
        // How many frames are dropped depends on timing; only the sum is fixed. Processing 3 and
        // dropping 27 is as good as processing all 30, provided frame 29 comes last.
        Assert.Equal(30, worker.Processed + worker.Dropped);
    }

    [Fact]
    public void FeaturesAreCachedBesideThePictureAndRebuiltWhenThePictureChanges()
    {
        string path = Path.Combine(dir, "cover.png");
        using (var pic = SyntheticPage.Create(52, 300, 400)) Cv2.ImWrite(path, pic);
        using var first = TargetFeatures.LoadOrBuild(path, 0.2f);
        string cache = Path.Combine(dir, "cover.features");
        Assert.True(File.Exists(cache));
        using (var again = TargetFeatures.LoadOrBuild(path, 0.2f))
            Assert.Equal(first.Keypoints, again.Keypoints);

        // The new picture takes the old path while the earlier cache file is still there, so
        // LoadOrBuild has to notice that the cache no longer fits.
        using (var other = SyntheticPage.Create(53, 300, 400)) Cv2.ImWrite(path, other);
        using var rebuilt = TargetFeatures.LoadOrBuild(path, 0.2f);
        Assert.NotEqual(first.Keypoints.Take(20), rebuilt.Keypoints.Take(20));

        // Three bytes cannot be a usable cache. The damage must lead to a rebuild with the same
        // keypoints, not to an exception.
        File.WriteAllBytes(cache, new byte[] { 1, 2, 3 });
        using var fromBroken = TargetFeatures.LoadOrBuild(path, 0.2f);
        Assert.Equal(rebuilt.Keypoints, fromBroken.Keypoints);
    }

    [Fact]
    public void VideoFileYieldsRecordedFramesWithTimestamps()
    {
        string path = Path.Combine(dir, "clip.avi");
        // The writer sits in a using block, not a declaration, because the file must be finished
        // and closed before VideoFile opens it.
        using (var desk = DeskScene.WithPages(54))
        using (var writer = new VideoWriter(path, FourCC.MJPG, 25, new Size(640, 480)))
        {
            Assert.True(writer.IsOpened());
            for (int i = 0; i < 5; i++)
            {
                using var f = desk.Read()!;
                writer.Write(f.Image);
            }
        }
        using var video = new VideoFile(path);
        video.Open();
        Assert.Equal(640, video.Intrinsics.Width);
        // No camera setting is passed in, and the source then reports a horizontal field of view
        // of 60 degrees.
        Assert.Equal(60, video.Intrinsics.HorizontalFovDegrees, 3);
        var stamps = new List<double>();
        while (video.Read() is { } frame)
            using (frame) stamps.Add(frame.Timestamp);
        // At 25 frames a second the stamps are 1 / 25 = 0.04 s apart, starting from 0.
        Assert.Equal(new[] { 0, 0.04, 0.08, 0.12, 0.16 }, stamps.Select(s => Math.Round(s, 3)));
    }

    /// <summary>
    /// Records a clip of the given length and rate and returns its path. The writer is disposed on
    /// return, so the caller can open the file at once. Frames are shrunk to 320 x 240 because a
    /// VideoWriter expects the size it was opened with.
    /// </summary>
    private string WriteClip(string name, int frames, double fps)
    {
        string path = Path.Combine(dir, name);
        using var desk = DeskScene.WithPages(55);
        using var writer = new VideoWriter(path, FourCC.MJPG, fps, new Size(320, 240));
        for (int i = 0; i < frames; i++)
        {
            using var f = desk.Read()!;
            using var small = f.Image.Resize(new Size(320, 240));
            writer.Write(small);
        }
        return path;
    }

    [Fact]
    public void APacedFileHandsFramesOutAtItsOwnRateAndLoops()
    {
        string path = WriteClip("paced.avi", 4, 10);
        double now = 0;
        var waits = new List<double>();
        // Sleeping just moves the variable now forward by the requested time, so pacing can be
        // checked exactly and without real waiting.
        using var video = new VideoFile(path, clock: () => now, sleep: t => { waits.Add(t.TotalSeconds); now += t.TotalSeconds; }) { Paced = true, Loop = true };
        video.Open();
        Assert.True(video.IsLive);
        var stamps = new List<double>();
        // Ten reads of a four-frame clip pass its end twice, after the fourth and the eighth
        // frame, and the 0.1 s rhythm must hold across both joins.
        for (int i = 0; i < 10; i++)
        {
            using var frame = video.Read();
            Assert.NotNull(frame);
            stamps.Add(Math.Round(now, 3));
        }
        // One frame every 0.1 s of the clock, straight through the end of the file and round again.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => Math.Round(i * 0.1, 3)), stamps);
        Assert.False(video.Ended);
    }

    [Fact]
    public void APacedReaderThatFellBehindDoesNotRaceToCatchUp()
    {
        string path = WriteClip("behind.avi", 6, 10);
        double now = 0;
        using var video = new VideoFile(path, clock: () => now, sleep: t => now += t.TotalSeconds) { Paced = true };
        video.Open();
        video.Read()!.Dispose();
        now += 1; // the reader was busy for a second
        video.Read()!.Dispose();
        double before = now;
        video.Read()!.Dispose();
        // The schedule restarts from the late read. Had it stayed tied to the beginning, the third
        // frame would have been due at 0.2 s, long past, and would have come with no wait at all.
        Assert.Equal(0.1, now - before, 3);
    }

    [Fact]
    public void AFileThatDoesNotLoopEndsAndSaysSo()
    {
        string path = WriteClip("once.avi", 3, 25);
        using var video = new VideoFile(path) { Loop = false };
        video.Open();
        int n = 0;
        while (video.Read() is { } frame)
            using (frame) n++;
        Assert.Equal(3, n);
        Assert.True(video.Ended);
        // Reading past the end goes on giving null instead of throwing.
        Assert.Null(video.Read());
    }

    [Fact]
    public void MissingVideoFileIsReportedAsUnavailable()
    {
        using var video = new VideoFile(Path.Combine(dir, "none.avi"));
        // The constructor accepts a missing path; the error comes from Open.
        Assert.Throws<CameraUnavailableException>(video.Open);
    }

    [Fact]
    public void AutomaticBlurFollowsTheCameraMotion()
    {
        using var desk = DeskScene.WithPages(56);
        desk.Effects.AutoMotionBlur = 0.5f;
        desk.Elevation = 80;
        using var first = desk.Render();
        // Nothing moves between the first two renders, so both must be equally sharp even with
        // automatic blur switched on.
        using var still = desk.Render();
        // The orbit between two renders is the motion that the next frame is blurred by.
        desk.Orbit(60, 0);
        using var moving = desk.Render();
        Assert.Equal(0f, Sharpness(still.Image) - Sharpness(first.Image), 1);
        Assert.True(Sharpness(moving.Image) < 0.6 * Sharpness(still.Image));
    }

    /// <summary>
    /// Variance of the Laplacian, which responds to abrupt brightness changes. Blur flattens edges
    /// and so lowers the value; it is only meaningful when comparing views of similar content.
    /// </summary>
    private static double Sharpness(Mat image)
    {
        using var gray = new Mat();
        Cv2.CvtColor(image, gray, ColorConversionCodes.BGR2GRAY);
        using var lap = new Mat();
        Cv2.Laplacian(gray, lap, MatType.CV_64F);
        Cv2.MeanStdDev(lap, out _, out var sd);
        return sd.Val0 * sd.Val0;
    }

    [Fact]
    public void PaintingAPageChangesWhatTheCameraSees()
    {
        using var desk = DeskScene.WithPages(55);
        desk.Elevation = 89;
        desk.Distance = 0.35f;
        using var before = desk.Render();
        // (320, 240) is the middle of the 640 x 480 picture, and from almost straight above it
        // falls on the middle of the page, so U is about 0.5.
        var hit = desk.PixelToPage(320, 240);
        Assert.Equal("page55", hit!.Value.Page);
        Assert.Equal(0.5f, hit.Value.U, 2);
        desk.PaintAt("page55", hit.Value.U, hit.Value.V, new Scalar(0, 0, 255), 0.05f);
        using var after = desk.Render();
        // At takes the row before the column, so this reads the same pixel x = 320, y = 240.
        // Channels are blue, green, red, which makes Item2 the red one.
        var px = after.Image.At<Vec3b>(240, 320);
        Assert.True(px.Item2 > 150 && px.Item0 < 60 && px.Item1 < 60, $"expected red, got {px.Item0},{px.Item1},{px.Item2}");
    }
}

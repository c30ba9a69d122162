/*
 * Checks that a region capture samples the camera picture where the tracker says the page is, not
 * where the page object currently stands. A fake backend hands a hand-made snapshot to a real
 * session and driver, while SyntheticDesk draws the page at the world origin. Each case registers
 * a capture, calls Deliver to publish a picture with a believed pose, grabs the same view and
 * compares one captured pixel with the expected quadrant colour. The snapshot has to be delivered
 * before the grab, because it carries the pose under test.
 */
using System.Numerics;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Tests.Colouring;

/// <summary>The capture through the AR layer: the page's pose comes from the tracker's snapshot, as in the app.</summary>
public sealed class TrackedCaptureTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeBackend backend;
    private readonly ArSessionDriver driver;
    private readonly SyntheticDesk desk = new();

    private sealed class FakeBackend : IArBackend
    {
        /// <summary>
        /// Ids start at 1 because the counter is incremented before it is returned; Deliver relies
        /// on that when it reports target 1.
        /// </summary>
        private int next;
        /// <summary>
        /// Null until Deliver fills it, so the session's update in the constructor runs without a
        /// frame.
        /// </summary>
        public ArTrackingSnapshot? Snapshot;
        public string SourceName => "fake";
        public CameraIntrinsics Intrinsics { get; init; }
        public ArInitError Initialize() => ArInitError.None;
        public void SetRunning(bool running) => IsRunning = running;
        public bool IsRunning { get; private set; }
        public int AddImageTarget(string name, ArImage picture, float physicalWidth) => ++next;
        public void RemoveImageTarget(int id) { }
        public void SetTargetActive(int id, bool active) { }
        public bool ExtendedTracking { get; set; }
        public ArTrackingSnapshot? Latest => Snapshot;
        public bool SupportsDevicePose => false;
        public GroundPlaneEstimate GroundPlane => new(0, true, "");
        public bool SetTorch(bool on) => false;
        public bool SetFocusMode(FocusMode mode) => false;
        public void Dispose() { }
    }

    /// <summary>
    /// Gives each quadrant of the page its own colour, so a sampled pixel tells which part of the
    /// page it came from. The session is created over the fake, its initialisation is waited for,
    /// and only then is it updated and enabled.
    /// </summary>
    public TrackedCaptureTests()
    {
        desk.Page = (u, v) => (u < 0.5f, v < 0.5f) switch
        {
            (true, true) => Color.Red,
            (false, true) => Color.Green,
            (true, false) => Color.Blue,
            _ => new Color(1, 1, 0),
        };
        desk.WorldFromCamera = SyntheticDesk.LookingDown(0.35f, 30);
        backend = new FakeBackend { Intrinsics = desk.Intrinsics };
        var session = new ArSession(backend);
        driver = ArSessionDriver.Create(session);
        session.Initialization!.Wait();
        session.Update();
        session.Enabled = true;
    }

    /// <summary>
    /// The driver's object is destroyed and one more frame is run while the host still exists; the
    /// host goes last.
    /// </summary>
    public void Dispose()
    {
        GameObject.Destroy(driver.GameObject);
        host.Step();
        host.Dispose();
    }

    private long frame;

    /// <summary>Hands the session a frame with the page where the tracker believes it is.</summary>
    private void Deliver(ImageTargetBehaviour target, ArPose believedWorldFromPage)
    {
        // Only the snapshot gets the believed pose, expressed relative to the camera; the rendered
        // page stays at the origin. A believed shift therefore makes the tracker disagree with the
        // picture, which is what the test measures.
        var cameraFromTarget = desk.WorldFromCamera.Inverse() * believedWorldFromPage;
        var tex = desk.Render();
        var image = new ArImage(tex.Width, tex.Height, ArPixelFormat.Rgba32, tex.Pixels);
        // The target's id is the first the fake handed out.
        backend.Snapshot = new ArTrackingSnapshot(++frame, frame / 30.0, image, new[] { new ArTargetResult(1, TrackingStatus.Tracked, cameraFromTarget, null) }, null);
        driver.Session.Update();
        Assert.Equal(TrackingStatus.Tracked, target.Status);
    }

    /// <summary>
    /// The page is 0.2 m wide, so a believed shift of 0.05 m moves the sampling by a quarter of its
    /// width to the right. The sample at (0.25, 0.25) then reads green, where it reads red without
    /// the shift.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.25f, "red", true)]
    [InlineData(0f, 0.75f, 0.75f, "yellow", true)]
    [InlineData(0.05f, 0.25f, 0.25f, "green", true)]
    [InlineData(0.05f, 0.25f, 0.25f, "green", false)]
    public void The_capture_follows_the_tracked_pose_of_the_page(float believedShift, float s, float t, string expected, bool synchronous)
    {
        var picture = desk.PagePicture(200, (_, _) => Color.White);
        var target = driver.CreateImageTarget(picture, desk.PageSize.X, "page");
        var area = new GameObject(RegionCapture.CaptureAreaName);
        area.Transform.SetParent(target.Transform, false);
        area.Transform.LocalScale = new Vector3(0.1f, 1, 0.1f);
        // The page object still stands somewhere else: it moves only later in the frame.
        target.Transform.Position = new Vector3(1, 0, 1);

        var capture = new GameObject("RegionCapture").AddComponent<RegionCapture>();
        capture.view = new SessionCaptureView(() => driver.Session);
        capture.Synchronous = synchronous;
        // Level normalising is off and lines stay as captured, so the result can be compared
        // directly with the colours the page was drawn in.
        capture.normaliseLevels = false;
        capture.lineMode = CaptureLineMode.AsCaptured;
        Assert.True(capture.RegisterForCapture("page", target.Transform, _ => { }));

        Deliver(target, new ArPose(new Vector3(believedShift, 0, 0), Quaternion.Identity));
        var camera = new ArTolvik.Platform.Assets.Texture2D(desk.Intrinsics.Width, desk.Intrinsics.Height, desk.Render().Pixels);
        capture.CameraBackgroundTextureGrabbed(camera);
        // On a worker the pose is the one of the frame the picture came with, even if the page moves on meanwhile.
        if (!synchronous) Deliver(target, new ArPose(new Vector3(0.5f, 0, 0), Quaternion.Identity));
        Assert.True(capture.WaitForPendingCaptures(TimeSpan.FromSeconds(10)));

        // Texture coordinates become pixels of a 512-wide capture, for example 0.25 gives 128 and
        // 0.75 gives 384. The differences of the three channels are summed, and together they may
        // reach 0.1.
        var got = capture.CaptureTexture("page")!.GetPixel((int)(s * 512), (int)(t * 512));
        var want = expected switch { "red" => Color.Red, "green" => Color.Green, _ => new Color(1, 1, 0) };
        Assert.InRange(MathF.Abs(got.r - want.r) + MathF.Abs(got.g - want.g) + MathF.Abs(got.b - want.b), 0, 0.1f);
        // The tracked page's own picture became the capture's reference.
        Assert.NotNull(capture.Processing("page")!.Reference);
    }
}

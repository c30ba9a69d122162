/*
 * Exercises ArSession without the component layer, on a simulated desk or a webcam that is not
 * there. StartedSession brings a session to the running state; a test then moves the desk camera,
 * calls backend.Pump() to process a frame and session.Update() to publish the result as statuses,
 * poses and callbacks. Nothing a test reads from the session is up to date until both calls are
 * made. Tests that inspect the log add a sink to the shared Log and remove it again.
 */
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Logging;
using ArTolvik.Vision.Desk;
using ArTolvik.Vision.Sources;

namespace ArTolvik.Vision.Tests;

public class ArSessionTests
{
    /// <summary>
    /// Returns a running session for the caller to dispose, and the backend so that the caller can
    /// pump frames. The order matters: start, wait for initialisation, update once to take in its
    /// result, and only then enable.
    /// </summary>
    private static ArSession StartedSession(VirtualDesk desk, out VisionArBackend backend)
    {
        backend = new VisionArBackend(desk, threaded: false);
        var session = new ArSession(backend);
        session.Start();
        Assert.True(session.WaitForInitialisation(TimeSpan.FromSeconds(30)));
        session.Update();
        session.Enabled = true;
        return session;
    }

    [Fact]
    public void RunTimeTargetFromATextureIsFoundAndLostWithCallbacks()
    {
        var desk = new VirtualDesk(640, 480) { Elevation = 75, Distance = 0.4f };
        using var session = StartedSession(desk, out var backend);
        var target = session.CreateImageTarget("dino", DeskScene.Rgba(41), 0.2f);
        Assert.Single(desk.Pages); // laid on the desk so the camera can see it
        var changes = new List<(long Frame, TrackingStatus Status)>();
        long frame = 0;
        // The lambda captures the variable frame itself, not its value, so each change is stored
        // with the loop index at which it was reported. That is why frame is declared outside the
        // loop.
        target.StatusChanged += s => changes.Add((frame, s));
        // A page that leaves the view should drop straight to NoPose here, not linger as
        // ExtendedTracked.
        session.ExtendedTracking = false;

        for (frame = 0; frame < 40; frame++)
        {
            desk.LookTarget = new Vector3(frame < 20 ? 0 : 1.0f, 0, 0); // at frame 20 the camera looks far away
            Assert.True(backend.Pump());
            session.Update();
        }
        // Forty frames give just two entries, because the callback fires when the status changes
        // and not on every update.
        Assert.Equal(new[] { (0L, TrackingStatus.Tracked), (20L, TrackingStatus.NoPose) }, changes);
        Assert.True(session.IsRunning);
    }

    [Fact]
    public void WorldPoseOfATargetMatchesTheDeskInBothWorldCentres()
    {
        var desk = new VirtualDesk(640, 480) { Elevation = 65, Distance = 0.45f, Yaw = 20 };
        using var session = StartedSession(desk, out var backend);
        var target = session.CreateImageTarget("page", DeskScene.Rgba(42), 0.2f);
        session.DevicePoseTrackingEnabled = true;
        // With the device as world centre, poses come out in the desk's own coordinates and can be
        // compared with its layout directly.
        session.WorldCenter = WorldCenterMode.Device;
        backend.Pump();
        session.Update();
        Assert.Equal(TrackingStatus.Tracked, target.Status);
        // The desk world: the page lies at the origin, flat.
        Assert.True(target.WorldPose.Position.Length() < 0.01f);
        Assert.True(Vector3.Distance(target.WorldPose.Up, Vector3.UnitY) < 0.02f);

        session.WorldCenter = WorldCenterMode.FirstTarget;
        backend.Pump();
        session.Update();
        Assert.Same(target, session.WorldCenterTarget);
        // The first target now defines the world, so its pose is exactly the identity and needs no
        // tolerance. Since the page also lies at the desk's origin, the camera pose can still be
        // held against the desk's ground truth.
        Assert.Equal(ArPose.Identity, target.WorldPose);
        var truth = desk.GroundTruth[backend.Latest!.FrameIndex].WorldFromCamera;
        Assert.True(Vector3.Distance(session.CameraPose.Position, truth.Position) < 0.01f);
    }

    [Fact]
    public void DisabledTargetReportsNoPoseAndIsNotTracked()
    {
        var desk = new VirtualDesk(640, 480) { Elevation = 75, Distance = 0.4f };
        using var session = StartedSession(desk, out var backend);
        var target = session.CreateImageTarget("page", DeskScene.Rgba(43), 0.2f);
        target.Enabled = false;
        // The page is in view throughout, so after three processed frames only the disabled state
        // can account for NoPose.
        for (int i = 0; i < 3; i++)
        {
            backend.Pump();
            session.Update();
        }
        Assert.Equal(TrackingStatus.NoPose, target.Status);
        target.Enabled = true;
        backend.Pump();
        session.Update();
        Assert.Equal(TrackingStatus.Tracked, target.Status);
    }

    [Fact]
    public void PlaneHitAndMidAirAnchorLandWhereTheyShould()
    {
        var desk = new VirtualDesk(640, 480) { Elevation = 45, Distance = 0.8f, LookTarget = new Vector3(0.1f, 0, -0.2f) };
        using var session = StartedSession(desk, out var backend);
        session.DevicePoseTrackingEnabled = true;
        // Placement works from the camera pose, so a frame has to be processed before the first
        // hit test.
        backend.Pump();
        session.Update();
        var screen = new Vector2(1080, 1920);
        session.ScreenSize = screen;
        session.PlaneFinder.Enabled = true;
        HitTestResult? tapped = null;
        session.PlaneFinder.InteractiveHitTest += h => tapped = h;
        // PerformHitTest returns the hit and also raises InteractiveHitTest with the same object,
        // while the plain HitTest further down is used just for its return value.
        var hit = session.PlaneFinder.PerformHitTest(screen / 2, screen);
        Assert.NotNull(hit);
        Assert.Same(hit, tapped);
        // The middle of the screen looks along the camera's axis, so the hit must be the desk's
        // look target (0.1, 0, -0.2). The screen is portrait and the camera picture landscape, but
        // their centres coincide.
        Assert.True(Vector3.Distance(hit!.Position, desk.LookTarget) < 0.01f);
        // The placed object faces the camera.
        var towardsCamera = Vector3.Normalize((session.CameraPose.Position - hit.Position) with { Y = 0 });
        // Both directions are level because Y is zeroed, so the object turns towards the camera
        // without tilting. A dot product above 0.999 means less than about 2.6 degrees off.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, hit.Rotation), towardsCamera) > 0.999f);

        // Screen points count from the bottom-left corner: lower on the screen is nearer the camera.
        var low = session.PlaneFinder.HitTest(new Vector2(screen.X / 2, screen.Y * 0.3f), screen)!;
        Assert.True(Vector3.Distance(low.Position, session.CameraPose.Position) < Vector3.Distance(hit.Position, session.CameraPose.Position));

        session.MidAirPositioner.Enabled = true;
        session.MidAirPositioner.DistanceToCamera = 0.5f;
        var anchor = session.MidAirPositioner.ConfirmPlacement(screen / 2, screen);
        Assert.NotNull(anchor);
        var offset = anchor!.Pose.Position - session.CameraPose.Position;
        Assert.Equal(0.5f, new Vector2(offset.X, offset.Z).Length(), 3);
    }

    [Fact]
    public void MissingWebcamFailsCleanlyAndTheDeskTakesOver()
    {
        var log = new MemoryLogSink();
        // Log is shared by the whole process, so the sink must come off in the finally block even
        // when an assertion fails; otherwise it would go on collecting messages from other tests.
        Log.AddSink(log);
        try
        {
            // Relies on the machine having no camera with index 63.
            using var backend = new VisionArBackend(new Webcam(63), threaded: false);
            var session = new ArSession(backend);
            ArInitError? reported = null;
            session.Initialized += e => reported = e;
            session.Start();
            // True means that initialisation has finished, not that it succeeded; the failure
            // itself arrives through Initialized.
            Assert.True(session.WaitForInitialisation(TimeSpan.FromSeconds(30)));
            session.Update();
            Assert.Equal(ArInitError.NoCameraFound, reported);
            // Enabling a session whose initialisation failed must neither throw nor set it
            // running.
            session.Enabled = true;
            session.Update();
            Assert.False(session.IsRunning);
            Assert.True(log.Contains("no camera found", LogLevel.Error));

            // Opening the same missing webcam through CameraSources yields a virtual desk instead
            // of an error.
            using var fallback = CameraSources.Open("webcam:63");
            Assert.IsType<VirtualDesk>(fallback);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void TorchAndFocusRequestsTheDeskCannotHonourAreRefusedAndLogged()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var session = StartedSession(new VirtualDesk(), out _);
            Assert.False(session.CameraDevice.SetFlashTorchMode(true));
            Assert.False(session.CameraDevice.TorchOn);
            Assert.True(log.Contains("torch"));
            Assert.True(session.CameraDevice.SetFocusMode(FocusMode.ContinuousAuto));
            Assert.Equal(FocusMode.ContinuousAuto, session.CameraDevice.FocusMode);
            // A refused mode leaves the last accepted one in force, so FocusMode still reads
            // ContinuousAuto afterwards.
            Assert.False(session.CameraDevice.SetFocusMode(FocusMode.Macro));
            Assert.Equal(FocusMode.ContinuousAuto, session.CameraDevice.FocusMode);
        }
        finally { Log.RemoveSink(log); }
    }
}

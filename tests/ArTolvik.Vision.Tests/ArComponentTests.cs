/*
 * Runs the scene components against a simulated camera, with no window or device. Both tests build
 * a HeadlessHost on a temporary folder, a VirtualDesk, an unthreaded VisionArBackend and an
 * ArSessionDriver around an ArSession. Once initialisation is over, backend.Pump() processes a
 * camera frame and host.Step() then lets session and components react, so the two calls belong in
 * that order before anything is asserted. Expected poses come from the desk's own ground truth.
 */
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Desk;

namespace ArTolvik.Vision.Tests;

public sealed class ArComponentTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ar-components").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void TargetObjectsFollowTheirPagesAndTheMainBehaviourSwitchesTracking()
    {
        using var host = new HeadlessHost(dir);
        var desk = new VirtualDesk(640, 480) { Elevation = 70, Distance = 0.4f, Yaw = 15 };
        // With threaded: false no frame is processed behind the test's back; tracking advances
        // when Pump is called.
        var backend = new VisionArBackend(desk, threaded: false);
        var driver = ArSessionDriver.Create(new ArSession(backend));
        ArInitError? init = null;
        driver.Session.Initialized += e => init = e;
        Assert.True(driver.Session.WaitForInitialisation(TimeSpan.FromSeconds(30)));
        // The wait only says that initialisation has ended. The result in init is checked after a
        // step, by which time the Initialized callback must have run.
        host.Step();
        Assert.Equal(ArInitError.None, init);

        driver.Session.DevicePoseTrackingEnabled = true;
        var camera = new GameObject("ARCamera").AddComponent<ArBehaviour>();
        var page = driver.CreateImageTarget(DeskScene.Rgba(61), 0.2f, "page61");
        Vector3? positionWhenFound = null;
        page.StatusChanged += s => { if (s == TrackingStatus.Tracked) positionWhenFound = page.Transform.Position; };

        backend.Pump();
        host.Step();
        Assert.Equal(TrackingStatus.Tracked, page.Status);
        // The page lies at the desk's origin; its object was there before the found callback ran.
        Assert.True(positionWhenFound!.Value.Length() < 0.01f);
        // Ground truth is kept per frame index, so the lookup must use the frame the backend last
        // processed.
        var truth = desk.GroundTruth[backend.Latest!.FrameIndex].WorldFromCamera;
        Assert.True(Vector3.Distance(camera.Transform.Position, truth.Position) < 0.001f);
        Assert.NotNull(camera.Transform.Find(VideoBackground.ObjectName));
        Assert.True(camera.Background!.Background!.Version > 0);

        // Disabling the behaviour stops the whole session, and the target's status falls to NoPose
        // without another Pump.
        camera.Enabled = false;
        host.Step();
        Assert.Equal(TrackingStatus.NoPose, page.Status);
        Assert.False(driver.Session.IsRunning);

        GameObject.Destroy(page.GameObject);
        host.Step();
        Assert.Empty(driver.Session.ImageTargets);
    }

    [Fact]
    public void TapsPlaceOnThePlaneAndInTheAir()
    {
        using var host = new HeadlessHost(dir);
        var desk = new VirtualDesk(640, 480) { Elevation = 40, Distance = 0.9f };
        var backend = new VisionArBackend(desk, threaded: false);
        var driver = ArSessionDriver.Create(new ArSession(backend));
        Assert.True(driver.Session.WaitForInitialisation(TimeSpan.FromSeconds(30)));
        host.Step();
        driver.Session.DevicePoseTrackingEnabled = true;
        driver.Session.ScreenSize = new Vector2(1280, 800);
        new GameObject("ARCamera").AddComponent<ArBehaviour>();
        backend.Pump();
        host.Step();

        var finder = new GameObject("PlaneFinder").AddComponent<PlaneFinderBehaviour>();
        var indicator = new GameObject(PlaneFinderBehaviour.DefaultIndicatorName);
        finder.Indicator = indicator.Transform;
        HitTestResult? hit = null;
        finder.InteractiveHitTest += h => hit = h;
        // (640, 400) is the middle of the 1280 x 800 screen set above, so the ray runs down the
        // middle of the view and meets the desk plane at height 0.
        finder.Tap(new Vector2(640, 400));
        Assert.NotNull(hit);
        Assert.Equal(0f, hit!.Position.Y, 3);
        backend.Pump();
        host.Step();
        Assert.True(Vector3.Distance(indicator.Transform.Position, hit.Position) < 0.01f);

        finder.GameObject.SetActive(false);
        Assert.Null(finder.Tap(new Vector2(640, 400)));

        var midAir = new GameObject("MidAir").AddComponent<MidAirPositionerBehaviour>();
        midAir.DistanceToCamera = 0.6f;
        var anchor = midAir.Tap(new Vector2(640, 400));
        Assert.NotNull(anchor);
        var offset = anchor!.Position - driver.Session.CameraPose.Position;
        // Only X and Z enter the length: DistanceToCamera is measured level with the ground, so it
        // stays 0.6 although the camera looks down at the desk.
        Assert.Equal(0.6f, new Vector2(offset.X, offset.Z).Length(), 3);
    }
}

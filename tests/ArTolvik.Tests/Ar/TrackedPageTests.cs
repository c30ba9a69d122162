/*
 * Follows one page from registration to destruction on a real ArSession, with a scripted backend
 * in place of the camera. A test reports a status and pose through the backend, steps the host,
 * and the session driver carries the snapshot to the image target, the page's transform and its
 * track events. The constructor brings the session up before the page exists, and a projection
 * helper checks that the model really lands on the page in the picture.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Tests.Ar;

/// <summary>A page handler on a real AR session whose camera reports scripted frames.</summary>
public sealed class TrackedPageTests : IDisposable
{
    private sealed class ScriptedBackend : IArBackend
    {
        /// <summary>
        /// Target id to whether it is switched on. An id that was never added or was removed reads
        /// as off in IsActive.
        /// </summary>
        private readonly Dictionary<int, bool> active = new();
        private long frame;
        public string SourceName => "script";
        public CameraIntrinsics Intrinsics => CameraIntrinsics.FromHorizontalFov(640, 480, 60);
        public ArInitError Initialize() => ArInitError.None;
        public void SetRunning(bool running) => IsRunning = running;
        public bool IsRunning { get; private set; }
        /// <summary>
        /// The index is read before the entry is stored, so the first target gets key 0, and the
        /// count less one is then 0 again. Report depends on this, as it always reports id 0.
        /// </summary>
        public int AddImageTarget(string name, ArImage picture, float physicalWidth) { active[active.Count] = true; return active.Count - 1; }
        public void RemoveImageTarget(int id) => active.Remove(id);
        public void SetTargetActive(int id, bool on) => active[id] = on;
        public bool IsActive(int id) => active.GetValueOrDefault(id);
        public bool ExtendedTracking { get; set; }
        public ArTrackingSnapshot? Latest { get; private set; }
        public bool SupportsDevicePose => false;
        public GroundPlaneEstimate GroundPlane => default;
        public bool SetTorch(bool on) => false;
        public bool SetFocusMode(FocusMode mode) => false;
        public void Dispose() { }

        /// <summary>
        /// Each report gets a new frame number and a time of frame / 30 seconds, so it counts as a
        /// fresh frame. The snapshot stays in Latest until the next report.
        /// </summary>
        public void Report(TrackingStatus status, ArPose pose) =>
            Latest = new ArTrackingSnapshot(++frame, frame / 30.0, null, new[] { new ArTargetResult(0, status, pose, null) }, null);
    }

    private readonly HeadlessHost host = new();
    private readonly ScriptedBackend backend = new();
    private readonly ArSession session;
    private readonly ArSessionDriver driver;

    public TrackedPageTests()
    {
        session = new ArSession(backend);
        driver = ArSessionDriver.Create(session);
        // Blocks until initialisation is through, so that enabling the session and the first frame
        // work on a session that is ready.
        session.Initialization!.Wait();
        session.Enabled = true;
        host.Step();
    }

    public void Dispose()
    {
        // This flag is static and would otherwise carry over into later tests.
        MainAppHandler.IsArEnabled = false;
        GameObject.DestroyImmediate(driver.GameObject);
        host.Dispose();
    }

    [Fact]
    public void ThePageModelShowsWhileTrackedFollowsThePageAndHidesWhenLost()
    {
        var page = new GameObject("Page1");
        page.AddComponent(new ImageTargetSize { size = new Vector2(0.2f, 0.28f) });
        page.AddComponent<CustomTrackEvents>();
        var handler = new ArObjectHandler { targetTexture = new Texture2D(8, 8) { Name = "Page1_Target" } };
        page.AddComponent(handler);
        var model = new GameObject("Model");
        model.Transform.SetParent(page.Transform);
        var part = model.AddComponent<BoxCollider>();
        handler.target = model;
        // The handler makes its image target during this frame, so the texture, the size and the
        // model all have to be in place before it.
        host.Step();

        Assert.NotNull(handler.ImageTarget);
        Assert.Equal("Page1_Target", handler.ImageTarget!.TargetName);
        Assert.Equal(0.2f, handler.ImageTarget.Target.PhysicalWidth);
        // The backend adds targets as active, so false here means the target was switched off
        // again after registration and waits for the AR item to start.
        Assert.False(backend.IsActive(0));

        var content = new ArContentHost { currentActiveHandlers = new[] { handler } };
        new GameObject("host").AddComponent(content);
        content.StartArItem(MainAppHandler.ARMode.Tracker);
        Assert.True(backend.IsActive(0));
        host.Step();
        // Starting the mode only activates the target. The model stays hidden until a frame
        // reports the page as tracked.
        Assert.False(part.Enabled);

        // With the device as world centre the camera keeps its place and the page moves, which the
        // projection check below relies on.
        session.WorldCenter = WorldCenterMode.Device;
        // The page lies 0.5 m in front of the camera, tilted towards it.
        var pose = new ArPose(new Vector3(0.05f, -0.02f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + 0.4f));
        backend.Report(TrackingStatus.Tracked, pose);
        host.Step();
        Assert.True(handler.IsTracked);
        Assert.True(part.Enabled);
        Assert.Equal(handler.ImageTarget.Target.WorldPose.Position, page.Transform.Position);
        // The offsets of 3, 2 and 4 cm are small beside a page of 20 by 28 cm, so the point has to
        // project inside the page's outline. A wrong axis or scale between page and model would
        // push it out.
        AssertInsideProjectedPage(model.Transform.TransformPoint(new Vector3(0.03f, 0.02f, -0.04f)), handler.ImageTarget.Target);

        var moved = new ArPose(new Vector3(-0.1f, 0.05f, 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        backend.Report(TrackingStatus.Tracked, moved);
        host.Step();
        Assert.Equal(handler.ImageTarget.Target.WorldPose.Position, page.Transform.Position);
        AssertInsideProjectedPage(model.Transform.TransformPoint(new Vector3(0.03f, 0.02f, -0.04f)), handler.ImageTarget.Target);

        backend.Report(TrackingStatus.NoPose, moved);
        host.Step();
        Assert.False(handler.IsTracked);
        Assert.False(part.Enabled);

        // The page owns its image target: destroying the object must also destroy the target, and
        // two frames are given for that.
        GameObject.Destroy(page);
        host.Step(2);
        Assert.True(handler.ImageTarget.Target.IsDestroyed);
    }

    // The camera sits at the world origin here, so world points are camera points.
    private void AssertInsideProjectedPage(Vector3 point, ImageTarget page)
    {
        var camera = backend.Intrinsics;
        var p = camera.Project(point) ?? throw new Xunit.Sdk.XunitException("model behind the camera");
        // A corner behind the camera has no projection, so Value throws and the test fails there.
        var quad = page.WorldCorners().Select(c => camera.Project(c)!.Value).ToArray();
        // The sign of the cross product tells on which side of each edge the point lies; inside a
        // convex outline the four signs agree, whichever way the corners run. For corners (0,0),
        // (10,0), (10,10), (0,10) the point (5,5) gives 50 four times, so one sign. The point
        // (15,5) gives 50 on the first edge and -50 on the second, so two.
        var signs = Enumerable.Range(0, 4).Select(i =>
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            return MathF.Sign((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X));
        }).Distinct().ToArray();
        Assert.Single(signs);
    }
}

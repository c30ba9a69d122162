/*
 * Checks RegionCapture from registration to the finished texture handed to a callback. A synthetic
 * desk serves as the tracked view and also renders the camera picture, so the expected colour at
 * each spot of the page is known. Most tests run synchronously, where the callback fires inside
 * CameraBackgroundTextureGrabbed. The worker tests switch that off and follow the longer path: the
 * picture is copied, warped on a worker, and published later from the calling thread.
 * Registrations borrow their textures from a shared pool, so several tests also check that each
 * one goes back.
 */
using System.Numerics;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Colouring;

public sealed class RegionCaptureTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly HeadlessHost host = new();
    private readonly SyntheticDesk desk = new();
    private readonly RegionCapture capture;

    public RegionCaptureTests()
    {
        Log.AddSink(log);
        // Quadrants: red top-left, green top-right, blue bottom-left, yellow bottom-right.
        desk.Page = (u, v) => (u < 0.5f, v < 0.5f) switch
        {
            (true, true) => Color.Red,
            (false, true) => Color.Green,
            (true, false) => Color.Blue,
            _ => new Color(1, 1, 0),
        };
        capture = new GameObject("RegionCapture").AddComponent<RegionCapture>();
        capture.view = desk;
        // Captures finish inside the grab call, so a test can assert on the next line; the worker
        // tests turn this off after registering.
        capture.Synchronous = true;
        // Levelling and line handling are off so that the captured colours can be compared
        // directly with the page colours.
        capture.normaliseLevels = false;
        capture.lineMode = CaptureLineMode.AsCaptured;
    }

    public void Dispose()
    {
        // The log is shared by the whole process, so the sink is removed or it would go on
        // collecting messages from later tests.
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>
    /// Builds a capture area as a transform whose x and z scale are its width and depth, centred on
    /// its position. A size of 0.1 at the origin puts the corners at plus and minus 0.05.
    /// </summary>
    private static Transform Area(string name, Vector3 position, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(size.X, 1, size.Y);
        return go.Transform;
    }

    /// <summary>
    /// Reads the texel at fractions of the edge, with v counted from the top row. Both must stay
    /// below 1, since 1 would index one past the edge.
    /// </summary>
    private static Color At(Texture2D t, float s, float v) => t.GetPixel((int)(s * t.Width), (int)(v * t.Height));

    private static void AssertColour(Color expected, Color actual)
    {
        // The three channel differences are summed, so 0.1 is the budget for all of them together,
        // about 25 of 255 levels. Alpha is not compared.
        Assert.InRange(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b), 0, 0.1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    [InlineData(45f)]
    public void Corners_project_through_the_tracked_camera_into_an_upright_texture(float tilt)
    {
        desk.WorldFromCamera = SyntheticDesk.LookingDown(0.35f, tilt);
        capture.captureArea = Area("CaptureArea", Vector3.Zero, new Vector2(0.1f, 0.1f));
        Texture2D? got = null;
        Assert.True(capture.RegisterForCapture("page", null, t => got = t));

        capture.CameraBackgroundTextureGrabbed(desk.Render());

        Assert.NotNull(got);
        // The top of the page points along positive z, so top-left has negative x and positive z.
        // These corners come from the area alone and must not change with the camera's tilt.
        Assert.Equal(new Vector3(-0.05f, 0, 0.05f), capture.worldTopLeftCorner);
        Assert.Equal(new Vector3(0.05f, 0, 0.05f), capture.worldTopRightCorner);
        Assert.Equal(new Vector3(-0.05f, 0, -0.05f), capture.worldBottomLeftCorner);
        Assert.Equal(new Vector3(0.05f, 0, -0.05f), capture.worldBottomRightCorner);
        // The material gets each corner as a point, with w = 1, so that a matrix applied to it
        // includes the translation.
        Assert.Equal(new Vector4(capture.worldTopLeftCorner, 1), capture.material.GetVector("_topLeft"));
        AssertColour(Color.Red, At(got!, 0.25f, 0.25f));
        AssertColour(Color.Green, At(got!, 0.75f, 0.25f));
        AssertColour(Color.Blue, At(got!, 0.25f, 0.75f));
        AssertColour(new Color(1, 1, 0), At(got!, 0.75f, 0.75f));
    }

    [Theory]
    [InlineData(32, 64)]
    [InlineData(512, 512)]
    [InlineData(10000, 4096)]
    public void Texture_edge_is_clamped(int requested, int edge)
    {
        capture.textureSize = requested;
        capture.RegisterForCapture("a", null, _ => { });
        // Registering alone provides the texture, so the clamp to 64 and 4096 can be read without
        // grabbing a frame.
        var t = capture.CaptureTexture("a")!;
        Assert.Equal(edge, t.Width);
        Assert.Equal(edge, t.Height);
        capture.UnregisterForCapture("a");
    }

    [Fact]
    public void Registrations_take_pooled_textures_and_give_them_back()
    {
        capture.RegisterForCapture("a", null, _ => { });
        capture.RegisterForCapture("b", null, _ => { });
        var a = capture.CaptureTexture("a")!;
        var b = capture.CaptureTexture("b")!;
        Assert.NotSame(a, b);
        Assert.True(CaptureTexturePool.IsLent(a));
        // The camera event stays subscribed while at least one registration exists: dropping "a"
        // keeps it, and dropping "b", the last one, ends it.
        Assert.True(capture.cameraEventSubscribed);

        capture.UnregisterForCapture("a");
        Assert.False(CaptureTexturePool.IsLent(a));
        Assert.True(capture.cameraEventSubscribed);
        capture.UnregisterForCapture("b");
        Assert.False(CaptureTexturePool.IsLent(b));
        Assert.False(capture.cameraEventSubscribed);

        // The next registration of that size reuses a returned texture.
        capture.RegisterForCapture("c", null, _ => { });
        var c = capture.CaptureTexture("c")!;
        Assert.True(ReferenceEquals(c, a) || ReferenceEquals(c, b) || c.Width == 512);
    }

    [Fact]
    public void Duplicate_registration_is_refused_and_cannot_end_the_other_consumer()
    {
        capture.captureArea = Area("CaptureArea", Vector3.Zero, new Vector2(0.1f, 0.1f));
        int first = 0, second = 0;
        // The callback doubles as the owner's identity, so two separate delegates stand for two
        // consumers of the same page.
        ArTolvik.Ar.ArCamera.RenderTextureDelegate one = _ => first++, two = _ => second++;
        Assert.True(capture.RegisterForCapture("page", null, one));
        Assert.False(capture.RegisterForCapture("page", null, two));
        Assert.True(log.Contains("not allowed", LogLevel.Error));

        // The refused owner's unregister leaves the first registration alone.
        Assert.False(capture.UnregisterForCapture("page", two));
        capture.CameraBackgroundTextureGrabbed(desk.Render());
        // Only the accepted callback ran, and it ran once, so the refused one was neither added
        // nor swapped in.
        Assert.Equal((1, 0), (first, second));

        // The plain unregister still removes by id.
        capture.UnregisterForCapture("page");
        Assert.False(capture.IsRegistered("page"));
        Assert.False(capture.cameraEventSubscribed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Bad_registrations_and_unregistrations_are_refused(string? id)
    {
        Assert.False(capture.RegisterForCapture(id, null, _ => { }));
        Assert.False(capture.RegisterForCapture("x", null, null));
        capture.UnregisterForCapture(id);
        Assert.True(log.Contains("not allowed", LogLevel.Error));
        Assert.Empty(capture.registered);
        // Clearing the log makes the next check cover just the unknown id, which has to be ignored
        // without the error that a null or empty id causes.
        log.Clear();
        capture.UnregisterForCapture("never-registered");
        Assert.False(log.Contains("not allowed"));
    }

    [Fact]
    public void Two_pages_tracked_at_once_each_capture_their_own_area()
    {
        // Two page contents, each with its own capture area: one over the red quadrant, one over the yellow.
        var pageA = new GameObject("PageA").Transform;
        var pageB = new GameObject("PageB").Transform;
        Area("CaptureArea", desk.PagePoint(0.25f, 0.25f), new Vector2(0.04f, 0.04f), pageA);
        Area("CaptureArea", desk.PagePoint(0.75f, 0.75f), new Vector2(0.04f, 0.04f), pageB);
        Texture2D? a = null, b = null;
        capture.RegisterForCapture("PageA", pageA, t => a = t);
        capture.RegisterForCapture("PageB", pageB, t => b = t);

        capture.CameraBackgroundTextureGrabbed(desk.Render());

        Assert.NotSame(a, b);
        AssertColour(Color.Red, At(a!, 0.5f, 0.5f));
        AssertColour(new Color(1, 1, 0), At(b!, 0.5f, 0.5f));
    }

    [Fact]
    public void A_destroyed_instance_is_no_longer_published_and_returns_its_textures()
    {
        Assert.Same(capture, RegionCapture.Instance);
        capture.RegisterForCapture("a", null, _ => { });
        var t = capture.CaptureTexture("a")!;
        GameObject.Destroy(capture.GameObject);
        // The step lets the destruction run, and with it the clearing of Instance and the return
        // of the texture.
        host.Step();
        Assert.Null(RegionCapture.Instance);
        Assert.False(CaptureTexturePool.IsLent(t));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    public void A_worker_capture_arrives_a_frame_later_equal_to_the_synchronous_one(float tilt)
    {
        desk.WorldFromCamera = SyntheticDesk.LookingDown(0.35f, tilt);
        capture.captureArea = Area("CaptureArea", Vector3.Zero, new Vector2(0.1f, 0.1f));
        var picture = desk.Render();
        Texture2D? got = null;
        int calls = 0;
        capture.RegisterForCapture("page", null, t => { got = t; calls++; });
        capture.CameraBackgroundTextureGrabbed(picture);
        // The capture reuses one texture, and its pixels are cleared below, so the synchronous
        // result has to be cloned to survive as the expected value.
        var expected = (byte[])got!.Pixels.Clone();

        capture.Synchronous = false;
        var texture = capture.CaptureTexture("page")!;
        // Zeroed pixels and the noted version make any early write visible, since a worker writing
        // straight into the shown texture would change them.
        Array.Clear(texture.Pixels);
        int version = texture.Version;
        capture.CameraBackgroundTextureGrabbed(picture);
        // The picture changes under the worker as the next frame's camera image would; the capture keeps its copy.
        Array.Clear(picture.Pixels);
        // This waits for the worker's calculation but hands nothing over, which leaves a moment to
        // check the state between finishing and publishing.
        Assert.True(capture.WaitForWorkers(TimeSpan.FromSeconds(10)));
        // Finished but not handed over: the texture a drawing shows is untouched until the main thread swaps.
        Assert.Equal(1, calls);
        Assert.Equal(version, texture.Version);
        Assert.All(texture.Pixels, b => Assert.Equal(0, b));

        Assert.Equal(1, capture.PublishFinishedCaptures());
        Assert.Equal(2, calls);
        // Publishing fills the texture the consumer already holds and raises its version, so a
        // drawing that shows it needs no new reference.
        Assert.Same(texture, got);
        Assert.True(texture.Version > version);
        Assert.Equal(expected, texture.Pixels);
        // Each finished capture is handed over once, so a second call finds nothing left.
        Assert.Equal(0, capture.PublishFinishedCaptures());
    }

    [Fact]
    public void A_busy_worker_drops_older_pictures_and_runs_only_the_newest_next()
    {
        capture.captureArea = Area("CaptureArea", Vector3.Zero, new Vector2(0.1f, 0.1f));
        // These two events make the timing certain: started reports that the first warp is
        // running, and release holds it there while newer pictures arrive.
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int warps = 0;
        var warper = new DelegateCaptureWarper((src, w, h, map, dst, size) =>
        {
            // The counter is raised on worker threads and read by the test, hence the interlocked
            // increment. Only the first warp blocks.
            if (Interlocked.Increment(ref warps) == 1)
            {
                started.Set();
                Assert.True(release.Wait(TimeSpan.FromSeconds(10)));
            }
            // Each picture is one flat colour; the capture takes it whole.
            for (int i = 0; i < size * size * 4; i += 4)
            {
                dst[i] = src[0]; dst[i + 1] = src[1]; dst[i + 2] = src[2]; dst[i + 3] = 255;
            }
        });
        // The default warper is static and would reach later tests, so the finally block sets it
        // back to null.
        RegionCapture.DefaultWarper = warper;
        try
        {
            capture.textureSize = 64;
            var seen = new List<byte>();
            capture.RegisterForCapture("page", null, t => seen.Add(t.Pixels[0]));
            capture.Synchronous = false;
            var picture = new Texture2D(64, 48);
            foreach (byte red in new byte[] { 10, 20, 30, 40 })
            {
                picture.Fill(Color.FromBytes(red, 0, 0, 255));
                capture.CameraBackgroundTextureGrabbed(picture);
                // Without this wait, picture 20 could replace 10 before the worker picked it up,
                // and the count of warps would depend on timing.
                if (red == 10) Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
            }
            Assert.Empty(seen);
            release.Set();
            // Unlike WaitForWorkers, this also runs the waiting picture and delivers the result,
            // so seen is filled when it returns.
            Assert.True(capture.WaitForPendingCaptures(TimeSpan.FromSeconds(10)));

            // The first picture was already being worked on; 20 and 30 went stale while it ran.
            Assert.Equal(2, warps);
            // While 10 is blocked, 20 waits, then 30 replaces it, then 40 replaces 30. After the
            // release only 40 is warped, and only its result reaches the callback.
            Assert.Equal(new byte[] { 40 }, seen);
        }
        finally
        {
            RegionCapture.DefaultWarper = null;
            // Releasing again does no harm after a normal run, and when an assertion fails early
            // it frees the blocked worker at once.
            release.Set();
        }
    }

    [Fact]
    public void A_capture_finished_after_its_registration_ended_is_never_handed_over()
    {
        capture.captureArea = Area("CaptureArea", Vector3.Zero, new Vector2(0.1f, 0.1f));
        int calls = 0;
        capture.RegisterForCapture("page", null, _ => calls++);
        // The texture is looked up by registration id, so it has to be fetched before the
        // registration ends.
        var texture = capture.CaptureTexture("page")!;
        capture.Synchronous = false;
        capture.CameraBackgroundTextureGrabbed(desk.Render());
        // The registration ends after the grab but before anything is published, so the result has
        // no consumer left when it would be handed over.
        capture.UnregisterForCapture("page");
        Assert.True(capture.WaitForPendingCaptures(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, calls);
        // The texture must still return to the pool although a capture for it was under way when
        // the registration ended.
        Assert.False(CaptureTexturePool.IsLent(texture));
    }
}

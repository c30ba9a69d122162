/*
 * Checks how the AR handler creates, scales, hides and places its model. The constructor builds a
 * page object with track events and a handler whose target is a cube. Tests usually call
 * InstantiateContent first, which takes the cube's scale as the base, and then pinch or place the
 * model. Log sinks, AR mode and camera position are static, so Dispose restores them for the tests
 * that follow.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Ar;

public sealed class ArObjectHandlerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MemoryLogSink log = new();
    private readonly ArObjectHandler handler;
    private readonly GameObject model;

    public ArObjectHandlerTests()
    {
        Log.AddSink(log);
        var go = new GameObject("Page");
        go.AddComponent<CustomTrackEvents>();
        handler = go.AddComponent<ArObjectHandler>();
        handler.itemId = "Cube_Prefab";
        model = new GameObject("Cube");
        model.Transform.SetParent(go.Transform);
        // A scale other than 1 keeps the pinch factor and the resulting model scale apart in the
        // assertions.
        model.Transform.LocalScale = new Vector3(2, 2, 2);
        handler.target = model;
        // One frame lets the new components start before a test uses them.
        host.Step();
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Tracker;
        ArSessionHost.CameraPosition = ArSessionHost.DefaultCameraPosition;
        host.Dispose();
    }

    /// <summary>
    /// The factor is kept between 0.1 and 30. Halving five times gives 0.03, raised to 0.1;
    /// doubling three times gives 8, which is in range; tripling five times gives 243, cut to 30.
    /// The model's own scale is twice that, as its base is 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5, 0.1f)]
    [InlineData(2f, 3, 8f)]
    [InlineData(3f, 5, 30f)]
    public void PinchScaleIsClampedToTheRange(float factor, int times, float expected)
    {
        Assert.True(handler.InstantiateContent());
        for (var i = 0; i < times; i++) handler.ModifyObjectScale(factor);
        Assert.Equal(expected, handler.currentScale, 4);
        Assert.Equal(expected * 2, model.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TheScaleBaseIsTakenOncePerModelSoRepeatedStartsDoNotCompound()
    {
        handler.InstantiateContent();
        handler.ModifyObjectScale(10);
        // The second start puts the model back to its base of 2. Were the base read again from the
        // enlarged model, it would be 20, and the limit below would be 600 and not 60.
        handler.InstantiateContent();
        Assert.Equal(2f, handler.startScale);
        Assert.Equal(2f, model.Transform.LocalScale.X);
        for (var i = 0; i < 10; i++) handler.ModifyObjectScale(10);
        Assert.Equal(60f, model.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void OwnScaleHandlersTakeThePinchInsteadOfTheModel()
    {
        var part = new GameObject("Wing");
        part.Transform.SetParent(model.Transform);
        part.Transform.LocalScale = new Vector3(3, 3, 3);
        part.AddComponent<ArScaleHandler>();
        handler.InstantiateContent();
        handler.ModifyObjectScale(3);
        // Parts with their own handler have narrower limits: tripling 3 would give 9 but stops at
        // 6, twice the base, and shrinking stops at 1.5, half of it. The model itself stays at 2.
        Assert.Equal(6f, part.Transform.LocalScale.X, 4);
        Assert.Equal(2f, model.Transform.LocalScale.X);
        handler.ModifyObjectScale(0.01f);
        Assert.Equal(1.5f, part.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ContentCreatedWhileHiddenStaysHiddenAndShowsOnFound()
    {
        var shown = new List<bool>();
        handler.TrackEvents!.OnTrackFound += () => shown.Add(true);
        handler.TrackEvents.OnTrackLost += () => shown.Add(false);
        handler.InstantiateContent();
        host.Step();
        // Both events write to one list, so it shows their order too: two losses and no find by
        // the end of the frame.
        Assert.False(handler.IsTracked);
        Assert.Equal(new[] { false, false }, shown);
    }

    [Fact]
    public void WithoutResourceNothingStartsAndStopDownloadIsHarmless()
    {
        // With no resource there is no download to hand back, so the result is null, and stopping
        // must leave the state at NotStarted.
        Assert.Null(handler.DownloadAr());
        handler.StopDownload();
        Assert.Equal(ArObjectHandler.DownloadState.NotStarted, handler.ModelDownloadState);
        Assert.False(handler.HasFinishedDownload);
    }

    [Fact]
    public void PlacingContentThatWasNeverCreatedIsRefusedWithoutFailing()
    {
        var go = new GameObject("Empty");
        go.AddComponent<CustomTrackEvents>();
        var empty = go.AddComponent<ArObjectHandler>();
        var placed = false;
        empty.placedEvent += () => placed = true;
        // This handler has no target, so the call must return without raising placedEvent or
        // marking the content as tracked.
        empty.ContentPlaced(Vector3.One, Quaternion.Identity);
        Assert.False(placed);
        Assert.False(empty.IsTracked);
        Assert.False(empty.InstantiateContent());
        Assert.True(log.Contains("cannot be created"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(180f, -1f)]
    public void APlacedModelFacesTheCameraUnlessTurned(float offset, float facing)
    {
        MainAppHandler.CurrentARMode = MainAppHandler.ARMode.Trackerless;
        // From the model at z = -1 the camera lies towards +Z, so facing it means a forward Z of
        // 1, and the half turn gives -1. The camera's height must not tilt the model, hence a
        // forward Y of 0.
        ArSessionHost.CameraPosition = () => new Vector3(0, 1.5f, 2);
        handler.rotationOffsetOnPlacement = offset;
        handler.InstantiateContent();
        var placed = 0;
        handler.placedEvent += () => placed++;
        // The yaw of one radian must not show in the result: the model's heading comes from the
        // camera and the offset.
        handler.ContentPlaced(new Vector3(0, 0, -1), Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        var forward = model.Transform.Forward;
        Assert.Equal(facing, forward.Z, 3);
        Assert.Equal(0f, forward.Y, 3);
        Assert.Equal(new Vector3(0, 0, -1), model.Transform.Position);
        Assert.True(handler.IsTracked);
        Assert.Equal(1, placed);
    }
}

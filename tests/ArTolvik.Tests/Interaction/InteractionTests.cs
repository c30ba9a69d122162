/*
 * Drives the drag, pinch, button and spin components on a headless host, with a scripted pointer
 * in place of a real device. The constructor publishes the shared pointer and a test camera
 * through the static InteractionInput, then places a unit cube five units ahead. Press, Drag and
 * Release change the pointer and run one frame each, so an assertion after a call sees the result
 * of that frame. Because InteractionInput and Log are static, Dispose has to undo what the
 * constructor registered, or state would leak into later tests.
 */
using System.Numerics;
using ArTolvik.Ar.Interaction;
using ArTolvik.Platform;
using ArTolvik.Platform.Device;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Tests.Interaction;

public sealed class InteractionTests : IDisposable
{
    private static readonly Vector2 Screen = new(800, 600);
    private static readonly Vector2 Centre = Screen / 2;
    private readonly MemoryLogSink log = new();
    private readonly HeadlessHost host = new();
    private readonly PointerState pointer = new();
    private readonly GameObject model;

    /// <summary>A pinhole camera at the origin looking along +z, 60 degrees high.</summary>
    private sealed class TestCamera : ICameraRay
    {
        public required Transform Transform { get; init; }

        /// <summary>
        /// Pixels become -1..1 coordinates, then a direction at depth 1, with x widened by the 4:3
        /// aspect. Pixel (400, 300) gives (0, 0, 1), straight into the model. Pixel (20, 20) gives
        /// about (-0.73, -0.54, 1), which is some 3.3 units left of centre at the cube's front face
        /// and so misses it.
        /// </summary>
        public Ray ScreenPointToRay(Vector2 p)
        {
            float t = MathF.Tan(MathF.PI / 6);
            var ndc = new Vector2(p.X / Screen.X * 2 - 1, p.Y / Screen.Y * 2 - 1);
            var dir = new Vector3(ndc.X * t * Screen.X / Screen.Y, ndc.Y * t, 1);
            return new Ray(Transform.Position, Transform.TransformDirection(dir));
        }
    }

    public InteractionTests()
    {
        Log.AddSink(log);
        var cam = new GameObject("Camera").Transform;
        InteractionInput.Pointer = pointer;
        InteractionInput.MainCamera = () => new InteractionCamera(cam, new TestCamera { Transform = cam });
        new GameObject("Input").AddComponent<InteractionPointerDriver>();
        model = new GameObject("Model");
        model.Transform.Position = new Vector3(0, 0, 5);
        model.AddComponent<BoxCollider>().Size = Vector3.One;
        pointer.Position = Centre;
    }

    public void Dispose()
    {
        InteractionInput.Reset();
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>
    /// The pointer's frame ends only after the host has stepped, so components see Down or Up
    /// during the step. Press and Release set these flags and no helper here sets them back.
    /// </summary>
    private void Frame()
    {
        host.Step();
        pointer.EndFrame();
    }

    private void Press(Vector2 at)
    {
        pointer.Position = at;
        pointer.Down = true;
        pointer.Held = true;
        Frame();
    }

    private void Drag(Vector2 by)
    {
        pointer.MoveTo(pointer.Position + by);
        Frame();
    }

    private void Release()
    {
        pointer.Held = false;
        pointer.Up = true;
        Frame();
    }

    [Theory]
    [InlineData(400, 300, true)]
    [InlineData(20, 20, false)]
    public void A_drag_turns_the_model_only_when_it_starts_on_its_collider(float x, float y, bool hits)
    {
        var drag = model.AddComponent<RotateObjectWithDrag>();
        drag.Speed = 600;
        Press(new Vector2(x, y));
        Assert.Equal(hits, drag.dragging);
        // Taken after the press, so only the drag itself can account for a difference.
        var before = model.Transform.Rotation;
        Drag(new Vector2(50, 0));
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.99999 means a turn of more than about half a degree.
        Assert.Equal(hits, Quaternion.Dot(before, model.Transform.Rotation) < 0.99999f);
        Release();
        Assert.False(drag.dragging);
    }

    [Fact]
    public void The_pinch_multiplies_the_scale_and_never_reaches_zero()
    {
        var drag = model.AddComponent<RotateObjectWithDrag>();
        Press(Centre);
        pointer.SetTouches(new Vector2(250, 300), new Vector2(550, 300));
        // This frame sets the starting gap of 300 px; the scale is expected to change only with
        // the next gap.
        Frame();
        pointer.SetTouches(new Vector2(200, 300), new Vector2(600, 300));
        Frame();
        // 300 px to 400 px is a third bigger, not 101 times.
        Assert.InRange(model.Transform.LocalScale.X, 1.33f, 1.34f);
        // Fingers closing to almost nothing: the model shrinks to its smallest size and stays there.
        foreach (var gap in new[] { 100f, 10f, 2f })
        {
            pointer.SetTouches(new Vector2(400 - gap / 2, 300), new Vector2(400 + gap / 2, 300));
            Frame();
        }
        // Multiplying the gap ratios alone would end at 2/300, about 0.007, so the lower bound
        // checks the clamp at minScaleFactor. The factor 0.999 leaves room for float rounding.
        Assert.InRange(model.Transform.LocalScale.X, drag.minScaleFactor * 0.999f, 0.2f);
        Assert.True(model.Transform.LocalScale.X > 0);
    }

    [Fact]
    public void The_pinch_recogniser_scales_a_model_under_the_pointer()
    {
        var drag = model.AddComponent<RotateObjectWithDrag>();
        var recogniser = new GameObject("Pinch").AddComponent<PinchGestureRecogniser>();
        var gesture = new ScaleGesture();
        recogniser.Add(gesture);
        drag.PinchGesture = gesture;
        // No press is needed: the constructor left the pointer at the centre, over the model. The
        // gesture is wired up before this frame, and input is fed only afterwards.
        Frame();
        recogniser.Feed(new PinchInput(true, 1));
        Frame();
        Assert.InRange(model.Transform.LocalScale.X, 1.099f, 1.101f);
    }

    [Fact]
    public void An_elastic_model_springs_back_after_release()
    {
        var drag = model.AddComponent<RotateObjectWithDrag>();
        drag.Elastic = true;
        drag.Speed = 600;
        Frame();
        Press(Centre);
        Drag(new Vector2(80, 30));
        Release();
        // At 60 steps a second this is two seconds for the spring to settle.
        for (int i = 0; i < 120; i++) Frame();
        // Passes within about 1.6 degrees of the start. The upper bound lies above 1 because
        // rounding can push the dot product slightly past it.
        Assert.InRange(Quaternion.Dot(drag.startRotation, model.Transform.Rotation), 0.9999f, 1.0001f);
    }

    [Fact]
    public void The_speed_toggle_toggles()
    {
        // Speed is left at its default, which the test relies on being 1: the first tap gives 1 *
        // 3, the second restores 1.
        var spin = model.AddComponent<RotateOverTime>();
        var fast = model.AddComponent<ObjectRotationAcceleration>();
        fast.multiplier = 3;
        Press(Centre);
        Release();
        Assert.Equal(3f, spin.Speed);
        Press(Centre);
        Release();
        Assert.Equal(1f, spin.Speed);
        Assert.False(fast.isFast);
    }

    [Fact]
    public void Taps_on_models_raise_their_buttons()
    {
        var button = model.AddComponent<ModelAsAButton>();
        int pressed = 0;
        button.newEvent += () => pressed++;
        var earth = new GameObject("Earth");
        var photos = new GameObject("Photos");
        // Starts inactive so that finding it active at the end proves the tap switched it on.
        photos.SetActive(false);
        var asButton = model.AddComponent<ColliderAsButton>();
        asButton.EarthObject = earth;
        asButton.Photos = photos;
        Press(new Vector2(10, 10));
        Release();
        Assert.Equal(0, pressed);
        Press(Centre);
        // The two components react at different moments: ModelAsAButton has already fired on the
        // press, while ColliderAsButton swaps its objects only on release, so earth is still
        // active here.
        Assert.Equal(1, pressed);
        Assert.True(earth.ActiveSelf);
        Release();
        Assert.False(earth.ActiveSelf);
        Assert.True(photos.ActiveSelf);
        Assert.True(log.Contains("I'm working"));
    }

    [Fact]
    public void Rotation_script_starts_on_its_collider_and_keeps_turning_off_it()
    {
        var handle = new GameObject("Handle");
        // The handle spans z 3.75 to 4.25, in front of the model's face at 4.5, so a ray through
        // the centre meets it first.
        handle.Transform.Position = new Vector3(0, 0, 4);
        var collider = handle.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var script = model.AddComponent<RotationScript>();
        script.rotationCollider = collider;
        script.rotationSpeed = 30;

        Press(new Vector2(20, 20));
        Drag(new Vector2(60, 0));
        Assert.False(script.hasHitCollider);
        Release();

        Press(Centre);
        Frame();
        Assert.True(script.hasHitCollider);
        var before = model.Transform.Rotation;
        // Far off the collider, the drag still turns the model.
        Drag(new Vector2(300, 0));
        // The pointer is now at x = 700, where the ray passes more than two units right of the
        // handle and also misses the model. Only the hit remembered from the press can keep the
        // turn going.
        Assert.True(Quaternion.Dot(before, model.Transform.Rotation) < 0.9999f);
        Release();
        Assert.False(script.hasHitCollider);
    }

    [Theory]
    [InlineData(RotateOverTime.Depend.DeltaTime, 1f)]
    [InlineData(RotateOverTime.Depend.FrameDependent, 60f)]
    public void Rotate_over_time_follows_its_dependency(RotateOverTime.Depend dependency, float expectedDegrees)
    {
        var spin = model.AddComponent<RotateOverTime>();
        spin.Dependency = dependency;
        spin.Direction = Vector3.UnitY;
        spin.Speed = 1;
        for (int i = 0; i < 60; i++) Frame();
        // W is the cosine of half the angle. Abs treats q and -q as the same rotation, and Clamp
        // keeps rounding above 1 from making Acos return NaN. Sixty frames are one second, hence 1
        // degree by time but 60 by frame.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(model.Transform.Rotation.W), 0, 1)) * 180 / MathF.PI;
        Assert.InRange(angle, expectedDegrees - 1.5f, expectedDegrees + 1.5f);
    }
}

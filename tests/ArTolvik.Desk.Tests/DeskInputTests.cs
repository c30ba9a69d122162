/*
 * Feeds hand-made input frames to the desk input and reads the result from the virtual desk's
 * camera: drags orbit, the wheel zooms, keys tilt and turn, and page keys move the look target.
 * The input object remembers a drag from one frame to the next, so the order of the Apply calls
 * matters within a test.
 */
using System.Numerics;
using ArTolvik.Platform.Input;
using ArTolvik.Vision.Desk;

namespace ArTolvik.Desk.Tests;

/// <summary>What the window's mouse and keys do to the virtual desk's camera while the AR view is on.</summary>
public sealed class DeskInputTests : IDisposable
{
    /// <summary>
    /// The expected numbers below are offsets from this start: elevation 45, distance 0.5, yaw 0.
    /// </summary>
    private readonly VirtualDesk desk = new(160, 120) { Elevation = 45, Distance = 0.5f, Yaw = 0 };
    private readonly DeskInput input = new();

    public void Dispose() => desk.Dispose();

    /// <summary>
    /// Down marks the frame in which the button goes down, pressed a button that is held. A drag
    /// therefore takes one frame with both and then frames with pressed alone.
    /// </summary>
    private static DeskInput.Frame Frame(bool down = false, bool pressed = false, bool overUi = false, float dx = 0, float dy = 0,
        float wheel = 0, bool control = false, bool text = false, params KeyCode[] keys) =>
        new(down, pressed, overUi, new Vector2(dx, dy), wheel, control, text, 0.05f, k => keys.Contains(k));

    [Fact]
    public void ADragOffTheInterfaceOrbitsAndOneStartedOnItDoesNot()
    {
        input.Apply(desk, Frame(down: true, pressed: true));
        input.Apply(desk, Frame(pressed: true, dx: 20, dy: 10));
        // The drag of 20 by 10 turns the yaw by -6 and raises the elevation by 3, which is 0.3
        // degrees per unit of movement.
        Assert.Equal(-6f, desk.Yaw, 3);
        Assert.Equal(48f, desk.Elevation, 3);

        // A frame with no button ends the first drag, so the next press starts a new one.
        input.Apply(desk, Frame());
        input.Apply(desk, Frame(down: true, pressed: true, overUi: true));
        // The pointer has left the interface by now, yet nothing moves: where the press began
        // decides for the whole drag.
        input.Apply(desk, Frame(pressed: true, dx: 50, dy: 50));
        Assert.Equal(-6f, desk.Yaw, 3);
        Assert.Equal(48f, desk.Elevation, 3);
    }

    [Fact]
    public void ADragPaintsInsteadOfOrbitingWhilePaintingIsOn()
    {
        bool painting = true;
        // A callback, not a copied value, so the switch to false further down takes effect in the
        // middle of the same press.
        input.painting = () => painting;
        input.Apply(desk, Frame(down: true, pressed: true));
        input.Apply(desk, Frame(pressed: true, dx: 20, dy: 10));
        Assert.Equal((0f, 45f), (desk.Yaw, desk.Elevation));
        painting = false;
        input.Apply(desk, Frame(pressed: true, dx: 20, dy: 10));
        // Only the second movement counts. Had the one made while painting been kept and added,
        // the yaw would be -12.
        Assert.Equal(-6f, desk.Yaw, 3);
    }

    /// <summary>
    /// One wheel step scales the distance by 0.9: two steps in give 0.5 × 0.81 = 0.405, one step
    /// out gives 0.5 / 0.9, about 0.556.
    /// </summary>
    [Theory]
    [InlineData(2f, false, false, 0.5f * 0.81f)]
    [InlineData(-1f, false, false, 0.5f / 0.9f)]
    [InlineData(2f, true, false, 0.5f)] // Ctrl+wheel is the pinch on the model
    [InlineData(2f, false, true, 0.5f)] // the interface scrolls
    public void TheWheelZoomsUnlessItIsThePinchOrOverTheInterface(float wheel, bool control, bool overUi, float distance)
    {
        input.Apply(desk, Frame(wheel: wheel, control: control, overUi: overUi));
        Assert.Equal(distance, desk.Distance, 4);
    }

    /// <summary>
    /// One frame of W or the down arrow tilts by 2 degrees either way, and D turns by -2.4. With
    /// the text flag set, the same key leaves the camera alone.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, false, 47f, 0f)]
    [InlineData(KeyCode.DownArrow, false, 43f, 0f)]
    [InlineData(KeyCode.D, false, 45f, -2.4f)]
    [InlineData(KeyCode.W, true, 45f, 0f)] // typing in the search field
    public void KeysTiltAndTurnWhileNoTextIsTyped(KeyCode key, bool typing, float elevation, float yaw)
    {
        input.Apply(desk, Frame(text: typing, keys: key));
        Assert.Equal(elevation, desk.Elevation, 3);
        Assert.Equal(yaw, desk.Yaw, 3);
    }

    [Fact]
    public void Page_keys_turn_the_camera_to_the_next_and_previous_page_and_stop_at_the_ends()
    {
        using var picture = new OpenCvSharp.Mat(40, 30, OpenCvSharp.MatType.CV_8UC3, OpenCvSharp.Scalar.White);
        desk.AddPage("one", picture, 0.2f, new Vector2(0, 0));
        desk.AddPage("two", picture, 0.2f, new Vector2(0.28f, 0));
        desk.AddPage("three", picture, 0.2f, new Vector2(0.56f, 0));
        // The last predicate reports keys that went down in this frame, the one before it keys
        // being held. Only the former is answered here, so one call means one key press.
        DeskInput.Frame Press(KeyCode key) =>
            new(false, false, false, Vector2.Zero, 0, false, false, 0.05f, _ => false, k => k == key);

        input.Apply(desk, Press(KeyCode.PageDown));
        Assert.Equal(new Vector3(0.28f, 0, 0), desk.LookTarget);
        input.Apply(desk, Press(KeyCode.PageDown));
        // A third press, with the view already on page three, must neither wrap round to the first
        // page nor run past the last.
        input.Apply(desk, Press(KeyCode.PageDown));
        Assert.Equal(new Vector3(0.56f, 0, 0), desk.LookTarget);
        Assert.Equal(45f, desk.Elevation, 3);
        input.Apply(desk, Press(KeyCode.PageUp));
        Assert.Equal(new Vector3(0.28f, 0, 0), desk.LookTarget);
        // Keys held from before, or typed into a field, do not move it.
        input.Apply(desk, new(false, false, false, Vector2.Zero, 0, false, true, 0.05f, _ => false, k => k == KeyCode.PageUp));
        Assert.Equal(new Vector3(0.28f, 0, 0), desk.LookTarget);
    }
}

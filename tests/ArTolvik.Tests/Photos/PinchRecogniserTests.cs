/*
 * Tests how Ctrl with the mouse wheel becomes a scale gesture, first as a plain calculation and
 * then as a sequence of gesture states over frames.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Device;

namespace ArTolvik.Tests.Photos;

public sealed class PinchRecogniserTests
{
    /// <summary>
    /// The factor is (1 + 0.1 × speed) to the power of the wheel steps: speed 1.5 and two steps
    /// give 1.15² = 1.3225. Without Ctrl it stays 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 1f, 1.1f)]
    [InlineData(true, -1f, 1f, 0.9090909f)]
    [InlineData(true, 2f, 1.5f, 1.3225f)]
    [InlineData(false, 3f, 1f, 1f)]
    public void CtrlWheelStepsScaleByTenPercent(bool ctrl, float wheel, float speed, float expected) =>
        Assert.Equal(expected, PinchGestureRecogniser.Multiplier(new PinchInput(ctrl, wheel), speed), 4);

    [Fact]
    public void AGestureBeginsExecutesAndEndsWhenTheWheelRests()
    {
        using var host = new HeadlessHost();
        var recogniser = new GameObject("pinch").AddComponent<PinchGestureRecogniser>();
        var gesture = new ScaleGesture();
        var seen = new List<(GestureState, float)>();
        gesture.StateUpdated += g => seen.Add((g.State, g.ScaleMultiplier));
        recogniser.Add(gesture);
        var input = new PinchInput(true, 1);
        // The delegate captures the variable, so assigning input later changes what the next frame
        // reads.
        recogniser.read = () => input;
        host.Step();
        input = PinchInput.None;
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { (GestureState.Began, 1f), (GestureState.Executing, 1.1f), (GestureState.Ended, 1f) }, seen);

        recogniser.Remove(gesture);
        input = new PinchInput(true, 1);
        host.Step();
        Assert.Equal(3, seen.Count);
    }
}

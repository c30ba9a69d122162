/*
 * Drives the window pointer with scripted mouse input and records what a component on the same
 * object sees in its Update, one entry per frame. Press and release edges and the movement must
 * show for exactly one frame and be gone once the frame has ended. The input source, the pointer
 * state and the recorded list are shared by the constructor and the test.
 */
using System.Numerics;
using ArTolvik.Ar.Interaction;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;

namespace ArTolvik.Desk.Tests;

/// <summary>The window's pointer as the model behaviours read it, frame by frame.</summary>
public sealed class WindowPointerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HeadlessInput input = new();
    private readonly PointerState pointer = new();
    private readonly List<(bool Down, bool Held, bool Up, Vector2 Position, Vector2 Delta, int Touches)> seen = new();

    /// <summary>
    /// Connects the scripted input before the components run, then spends one frame on start-up and
    /// throws its entry away.
    /// </summary>
    public WindowPointerTests()
    {
        Input.SetSource(host.Engine, input);
        var go = new GameObject("Pointer");
        go.AddComponent(new WindowPointer { pointer = pointer });
        go.AddComponent(new Probe { read = () => seen.Add((pointer.Down, pointer.Held, pointer.Up, pointer.Position, pointer.Delta, pointer.TouchCount)) });
        Step();
        seen.Clear();
    }

    private void Step()
    {
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads during the frame, because once Step returns the edges are already cleared.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action read = () => { };

        protected override void Update() => read();
    }

    [Fact]
    public void APressDragAndReleaseReachTheBehavioursWithTheirEdgesForOneFrame()
    {
        // Places the pointer beforehand, so the press starts from a known position.
        input.MovePointer(new Vector2(100, 200));
        Step();
        seen.Clear();
        input.PressPointer(new Vector2(100, 200));
        Step();
        input.MovePointer(new Vector2(130, 190));
        Step();
        input.ReleasePointer();
        Step();
        Step();

        Assert.Equal((true, true, false, new Vector2(100, 200), 1), (seen[0].Down, seen[0].Held, seen[0].Up, seen[0].Position, seen[0].Touches));
        // From (100, 200) to (130, 190) is a delta of (30, -10); Down has gone although the button
        // is still held.
        Assert.Equal((false, true, false, new Vector2(30, -10)), (seen[1].Down, seen[1].Held, seen[1].Up, seen[1].Delta));
        Assert.Equal((false, false, true), (seen[2].Down, seen[2].Held, seen[2].Up));
        // The fourth step brings no new input, which shows that Up does not last into a second
        // frame.
        Assert.Equal((false, false, false, Vector2.Zero, 0), (seen[3].Down, seen[3].Held, seen[3].Up, seen[3].Delta, seen[3].Touches));
        // The frame is over: nothing of its edges is left for whoever reads the pointer between frames.
        Assert.False(pointer.Down || pointer.Up);
        Assert.Equal(Vector2.Zero, pointer.Delta);
    }
}

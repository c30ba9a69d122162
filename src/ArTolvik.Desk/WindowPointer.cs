using System.Numerics;
using ArTolvik.Ar.Interaction;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;

namespace ArTolvik.Desk;

/// <summary>
/// Copies the window's pointer into the model behaviours' pointer once a frame (origin bottom-left, this
/// frame's movement and edges), and clears the edges once the frame is over.
/// </summary>
public sealed class WindowPointer : Component
{
    public PointerState pointer = new();

    protected override void Update()
    {
        pointer.MoveTo(Input.PointerPosition);
        pointer.Down = Input.PointerDown;
        pointer.Up = Input.PointerUp;
        pointer.Held = Input.PointerPressed && !Input.PointerUp;
        pointer.SetTouches(pointer.Held || pointer.Down ? new[] { pointer.Position } : Array.Empty<Vector2>());
    }

    protected override void OnEndOfFrame() => pointer.EndFrame();
}

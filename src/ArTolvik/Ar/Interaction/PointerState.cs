using System.Numerics;

namespace ArTolvik.Ar.Interaction;

/// <summary>A pointer whose state is set from outside each frame: the window's input layer, or a test.</summary>
public sealed class PointerState : IPointerSource
{
    private Vector2[] touches = Array.Empty<Vector2>();

    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public bool Down { get; set; }
    public bool Held { get; set; }
    public bool Up { get; set; }
    public int TouchCount => touches.Length;

    public Vector2 Touch(int index) => touches[index];

    public void SetTouches(params Vector2[] positions) => touches = positions;

    /// <summary>Moves the primary pointer to <paramref name="position"/>, recording this frame's movement.</summary>
    public void MoveTo(Vector2 position)
    {
        Delta = position - Position;
        Position = position;
    }

    /// <summary>Clears this frame's edges and movement (called after the frame).</summary>
    public void EndFrame()
    {
        Down = false;
        Up = false;
        Delta = Vector2.Zero;
    }
}

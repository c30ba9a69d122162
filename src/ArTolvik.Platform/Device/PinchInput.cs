namespace ArTolvik.Platform.Device;

/// <summary>
/// One frame of pinch input on a desktop: wheel steps while Ctrl is held, or a trackpad's pinch ratio
/// (1 when there is none).
/// </summary>
public readonly record struct PinchInput(bool ControlHeld, float Wheel, float TrackpadScale = 1f)
{
    public static PinchInput None => new(false, 0, 1);
}

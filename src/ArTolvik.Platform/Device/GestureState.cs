/*
 * Tracks a pinch; Ended, like Possible, lets the next step begin again.
 */
namespace ArTolvik.Platform.Device;

public enum GestureState
{
    Possible = 0,
    Began = 1,
    Executing = 2,
    Ended = 3,
}

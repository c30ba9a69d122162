using System.Numerics;

namespace ArTolvik.Platform.Input;

/// <summary>
/// One frame's input as a backend sees it. Pointer positions are in screen pixels with the origin at the
/// bottom-left corner (y grows upwards), the convention the UI and cameras use.
/// </summary>
public interface IInputSource
{
    Vector2 PointerPosition { get; }
    bool PointerPressed { get; }
    bool PointerDown { get; }
    bool PointerUp { get; }

    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    float Wheel { get; }

    /// <summary>Per-frame scale multiplier of a pinch gesture; 1 when no pinch happens.</summary>
    float PinchScale { get; }

    bool GetKey(KeyCode key);
    bool GetKeyDown(KeyCode key);
    bool GetKeyUp(KeyCode key);

    /// <summary>The device back key: a press of Escape, Backspace (outside text entry) or the mouse back button.</summary>
    bool BackPressed { get; }

    /// <summary>Characters typed this frame, in order.</summary>
    string TypedText { get; }

    /// <summary>Called by the host once per frame before the engine frame runs.</summary>
    void BeginFrame();

    /// <summary>Whether any key is held down this frame.</summary>
    bool AnyKeyHeld => false;

    /// <summary>Whether input waits to be moved into the next frame (a host asleep on an idle screen wakes for it).</summary>
    bool HasPendingInput => false;
}

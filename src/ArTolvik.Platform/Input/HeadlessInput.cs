/*
 * Keeps fed input in two layers: the feeding methods fill pending fields, and `BeginFrame`
 * publishes them as the current frame's values and resets them. Held keys and the held pointer
 * carry over from frame to frame, while edges, wheel, pinch and text are replaced each time. The
 * pointer position skips the queue: it changes at once and only sets `moved`. `HasPendingInput`
 * reads the pending layer, so a host that draws on demand can tell that a frame is needed.
 */
using System.Numerics;
using System.Text;

namespace ArTolvik.Platform.Input;

/// <summary>
/// Input that tests feed: set the pointer, press keys, type text. Edges (down/up, typed text, wheel) last
/// for one frame; the host (or the test) calls <see cref="BeginFrame"/> before each frame to move the
/// queued edges into the current frame.
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> pendingDown = new();
    private readonly HashSet<KeyCode> pendingUp = new();
    private HashSet<KeyCode> downThisFrame = new();
    private HashSet<KeyCode> upThisFrame = new();
    private readonly StringBuilder pendingText = new();
    private bool pendingPointerDown, pendingPointerUp, pendingBack;
    private float pendingWheel, pendingPinch = 1f;
    private bool pointerHeld;

    private Vector2 pointer;

    public Vector2 PointerPosition
    {
        get => pointer;
        set
        {
            // Setting the same position again does not count as input.
            if (value != pointer) moved = true;
            pointer = value;
        }
    }
    /// <summary>
    /// Still true in the release frame, so a press and release queued together show as down,
    /// pressed and up in one frame.
    /// </summary>
    public bool PointerPressed => pointerHeld || PointerUp;
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float Wheel { get; private set; }
    public float PinchScale { get; private set; } = 1f;
    public bool BackPressed { get; private set; }
    public string TypedText { get; private set; } = string.Empty;

    public bool AnyKeyHeld => held.Count > 0;

    public bool HasPendingInput =>
        pendingDown.Count > 0 || pendingUp.Count > 0 || pendingPointerDown || pendingPointerUp || pendingBack
        || pendingWheel != 0 || pendingPinch != 1f || pendingText.Length > 0 || moved;

    private bool moved;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        pendingPointerDown = true;
    }

    public void ReleasePointer(Vector2? position = null)
    {
        if (position is { } p) PointerPosition = p;
        pendingPointerUp = true;
    }

    public void ScrollWheel(float amount) => pendingWheel += amount;

    /// <summary>
    /// Scales multiply, so two calls with 1.5 before a frame give 2.25; wheel amounts add up
    /// instead.
    /// </summary>
    public void Pinch(float scale) => pendingPinch *= scale;

    public void PressKey(KeyCode key)
    {
        pendingDown.Add(key);
        if (key == KeyCode.Escape) pendingBack = true;
    }

    public void ReleaseKey(KeyCode key) => pendingUp.Add(key);

    /// <summary>Presses and releases a key within one frame.</summary>
    public void TapKey(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void PressBack() => pendingBack = true;

    public void Type(string text) => pendingText.Append(text);

    /// <summary>
    /// A key tapped within one frame is no longer in `held`, so the second test reports it for that
    /// frame.
    /// </summary>
    public bool GetKey(KeyCode key) => held.Contains(key) || downThisFrame.Contains(key);
    public bool GetKeyDown(KeyCode key) => downThisFrame.Contains(key);
    public bool GetKeyUp(KeyCode key) => upThisFrame.Contains(key);

    public void BeginFrame()
    {
        downThisFrame = new HashSet<KeyCode>(pendingDown);
        upThisFrame = new HashSet<KeyCode>(pendingUp);
        // Presses go before releases: in the other order a tapped key would be added last and stay
        // held.
        foreach (var k in pendingDown) held.Add(k);
        foreach (var k in pendingUp) held.Remove(k);
        pendingDown.Clear();
        pendingUp.Clear();

        PointerDown = pendingPointerDown;
        PointerUp = pendingPointerUp;
        if (pendingPointerDown) pointerHeld = true;
        if (pendingPointerUp) pointerHeld = false;
        pendingPointerDown = pendingPointerUp = false;

        Wheel = pendingWheel;
        pendingWheel = 0;
        PinchScale = pendingPinch;
        pendingPinch = 1f;
        BackPressed = pendingBack;
        pendingBack = false;
        TypedText = pendingText.ToString();
        pendingText.Clear();
        // Left set, it would keep `HasPendingInput` true and an idle host running frames.
        moved = false;
    }
}

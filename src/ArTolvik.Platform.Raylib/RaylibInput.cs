using System.Numerics;
using System.Text;
using ArTolvik.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ArTolvik.Platform.Raylib;

/// <summary>
/// Mouse as a single touch, wheel (Ctrl+wheel as the pinch gesture's scale multiplier), keys, typed
/// characters, and the back key: Escape, the mouse back button, or Backspace while no text field has
/// the keyboard.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly Dictionary<KeyCode, KeyboardKey> Keys = BuildKeys();
    private readonly Func<bool> textEntryActive;
    private float screenHeight;

    public RaylibInput(Func<bool> textEntryActive) => this.textEntryActive = textEntryActive;

    /// <summary>Scale of the wheel for one pinch step (Ctrl+wheel).</summary>
    public float PinchStep { get; set; } = 1.1f;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float Wheel { get; private set; }
    public float PinchScale { get; private set; } = 1f;
    public bool BackPressed { get; private set; }
    public string TypedText { get; private set; } = string.Empty;

    private static Dictionary<KeyCode, KeyboardKey> BuildKeys()
    {
        var map = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Backspace] = KeyboardKey.Backspace, [KeyCode.Tab] = KeyboardKey.Tab, [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.Escape] = KeyboardKey.Escape, [KeyCode.Space] = KeyboardKey.Space, [KeyCode.Delete] = KeyboardKey.Delete,
            [KeyCode.LeftArrow] = KeyboardKey.Left, [KeyCode.RightArrow] = KeyboardKey.Right, [KeyCode.UpArrow] = KeyboardKey.Up,
            [KeyCode.DownArrow] = KeyboardKey.Down, [KeyCode.Home] = KeyboardKey.Home, [KeyCode.End] = KeyboardKey.End,
            [KeyCode.PageUp] = KeyboardKey.PageUp, [KeyCode.PageDown] = KeyboardKey.PageDown,
            [KeyCode.LeftShift] = KeyboardKey.LeftShift, [KeyCode.RightShift] = KeyboardKey.RightShift,
            [KeyCode.LeftControl] = KeyboardKey.LeftControl, [KeyCode.RightControl] = KeyboardKey.RightControl,
            [KeyCode.LeftAlt] = KeyboardKey.LeftAlt, [KeyCode.RightAlt] = KeyboardKey.RightAlt, [KeyCode.KeypadEnter] = KeyboardKey.KpEnter,
        };
        for (var i = 0; i < 26; i++) map[KeyCode.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 10; i++) map[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (var i = 0; i < 12; i++) map[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }

    public void BeginFrame()
    {
        screenHeight = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        lastSeenMouse = m;
        PointerPosition = new Vector2(m.X, screenHeight - m.Y);
        PointerDown = RL.IsMouseButtonPressed(MouseButton.Left);
        PointerUp = RL.IsMouseButtonReleased(MouseButton.Left);
        PointerPressed = RL.IsMouseButtonDown(MouseButton.Left) || PointerUp;

        var wheel = RL.GetMouseWheelMove();
        var ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        PinchScale = ctrl && wheel != 0 ? MathF.Pow(PinchStep, wheel) : 1f;
        Wheel = ctrl ? 0 : wheel;

        var sb = new StringBuilder();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32) sb.Append(char.ConvertFromUtf32(c));
        TypedText = sb.ToString();

        BackPressed = RL.IsKeyPressed(KeyboardKey.Escape)
            || RL.IsMouseButtonPressed(MouseButton.Back)
            || (RL.IsKeyPressed(KeyboardKey.Backspace) && !textEntryActive());
    }

    public bool AnyKeyHeld
    {
        get
        {
            foreach (var k in Keys.Values)
                if (RL.IsKeyDown(k)) return true;
            return false;
        }
    }

    private Vector2 lastSeenMouse = new(float.NaN);

    /// <summary>
    /// Whether the last read of the input queue brought anything (a move, a button, the wheel, a key);
    /// what it brought stays for the next frame to read.
    /// </summary>
    public bool Changed()
    {
        var m = RL.GetMousePosition();
        var moved = m != lastSeenMouse;
        lastSeenMouse = m;
        if (moved) return true;
        if (RL.GetMouseWheelMoveV() != Vector2.Zero) return true;
        for (var b = MouseButton.Left; b <= MouseButton.Back; b++)
            if (RL.IsMouseButtonPressed(b) || RL.IsMouseButtonReleased(b)) return true;
        // Only the queue of pressed keys is taken from; frames read keys by their state, not from it.
        return RL.GetKeyPressed() != 0;
    }

    public bool GetKey(KeyCode key) => Keys.TryGetValue(key, out var k) && RL.IsKeyDown(k);

    // Held editing keys repeat, as in any text box.
    public bool GetKeyDown(KeyCode key) => Keys.TryGetValue(key, out var k) && (RL.IsKeyPressed(k) || (Repeats(key) && RL.IsKeyPressedRepeat(k)));

    public bool GetKeyUp(KeyCode key) => Keys.TryGetValue(key, out var k) && RL.IsKeyReleased(k);

    private static bool Repeats(KeyCode key) => key is KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow;
}

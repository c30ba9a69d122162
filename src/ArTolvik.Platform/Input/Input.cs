using System.Numerics;

namespace ArTolvik.Platform.Input;

/// <summary>
/// The input of the running engine. The host installs its <see cref="IInputSource"/> with
/// <see cref="SetSource"/>; without one every query reports "nothing happened".
/// </summary>
public static class Input
{
    private static readonly HeadlessInput Idle = new();

    /// <summary>The source of the current engine.</summary>
    public static IInputSource Source => Services.Of(Engine.Current)?.Input ?? Idle;

    public static void SetSource(Engine engine, IInputSource source) => Services.For(engine).Input = source;

    /// <summary>Pointer (mouse or first finger) in screen pixels, origin bottom-left.</summary>
    public static Vector2 PointerPosition => Source.PointerPosition;

    public static Vector2 MousePosition => Source.PointerPosition;

    public static bool PointerPressed => Source.PointerPressed;
    public static bool PointerDown => Source.PointerDown;
    public static bool PointerUp => Source.PointerUp;

    public static bool GetMouseButton(int button) => button == 0 && Source.PointerPressed;
    public static bool GetMouseButtonDown(int button) => button == 0 && Source.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && Source.PointerUp;

    public static float Wheel => Source.Wheel;

    /// <summary>The pinch gesture's per-update scale multiplier (Ctrl+wheel on a desktop); 1 when idle.</summary>
    public static float PinchScale => Source.PinchScale;

    public static bool BackPressed => Source.BackPressed;

    public static string TypedText => Source.TypedText;

    public static bool GetKey(KeyCode key) => Source.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => Source.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => Source.GetKeyUp(key);

    public static int TouchCount => Source.PointerPressed || Source.PointerUp ? 1 : 0;

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public static Vector2 PointerDelta => Services.Of(Engine.Current)?.PointerDelta ?? Vector2.Zero;

    /// <summary>The mouse as a single touch (finger 0).</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        var delta = PointerDelta;
        var phase = Source.PointerDown ? TouchPhase.Began
            : Source.PointerUp ? TouchPhase.Ended
            : delta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, Source.PointerPosition, delta, phase);
    }

    public static Touch[] Touches => TouchCount == 0 ? Array.Empty<Touch>() : new[] { GetTouch(0) };

    /// <summary>
    /// Moves the source to the next frame; hosts call it once per frame before <see cref="Engine.Frame"/>.
    /// </summary>
    public static void BeginFrame(Engine engine)
    {
        var s = Services.For(engine);
        var source = s.Input ?? Idle;
        source.BeginFrame();
        var p = source.PointerPosition;
        s.PointerDelta = s.HasLastPointer ? p - s.LastPointer : Vector2.Zero;
        s.LastPointer = p;
        s.HasLastPointer = true;
    }
}

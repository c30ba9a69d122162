using System.Numerics;
using ArTolvik.Platform.Input;

namespace ArTolvik.App;

/// <summary>
/// The window's own input with a script's input laid over it: edges and keys of both count, and once
/// the script has moved the pointer, its pointer position wins.
/// </summary>
public sealed class ScriptedInputSource(IInputSource inner) : IInputSource
{
    public HeadlessInput Script { get; } = new();

    /// <summary>Whether the script has taken the pointer over.</summary>
    public bool ScriptOwnsPointer { get; set; }

    public IInputSource Inner => inner;

    public Vector2 PointerPosition => ScriptOwnsPointer ? Script.PointerPosition : inner.PointerPosition;
    public bool PointerPressed => Script.PointerPressed || (!ScriptOwnsPointer && inner.PointerPressed);
    public bool PointerDown => Script.PointerDown || (!ScriptOwnsPointer && inner.PointerDown);
    public bool PointerUp => Script.PointerUp || (!ScriptOwnsPointer && inner.PointerUp);
    public float Wheel => Script.Wheel + inner.Wheel;
    public float PinchScale => Script.PinchScale * inner.PinchScale;
    public bool BackPressed => Script.BackPressed || inner.BackPressed;
    public string TypedText => Script.TypedText + inner.TypedText;

    public bool GetKey(KeyCode key) => Script.GetKey(key) || inner.GetKey(key);
    public bool GetKeyDown(KeyCode key) => Script.GetKeyDown(key) || inner.GetKeyDown(key);
    public bool GetKeyUp(KeyCode key) => Script.GetKeyUp(key) || inner.GetKeyUp(key);

    public void BeginFrame()
    {
        inner.BeginFrame();
        Script.BeginFrame();
    }
}

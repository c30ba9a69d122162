using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;
using ArTolvik.Vision;
using ArTolvik.Vision.Desk;

namespace ArTolvik.Desk;

/// <summary>
/// Moves the virtual desk's camera from the window while the AR view is on: a mouse drag that starts off
/// the interface orbits, the wheel zooms (Ctrl+wheel stays the pinch), W/S or Up/Down tilt, A/D or
/// Left/Right turn, Q/E roll and Page Up/Page Down look at the previous/next page of the book. A small
/// hint names the keys while the desk is the camera.
/// </summary>
public sealed class DeskInput : Component
{
    public const float TiltDegreesPerSecond = 40f;
    public const float TurnPixelsPerSecond = 160f;
    public const float RollDegreesPerSecond = 45f;
    public const float ZoomPerWheelStep = 0.9f;
    public const string HintKey = "ui_desk_hint";

    public ArCameraSessionHost? sessionHost;

    /// <summary>While true a drag paints the page (or plays a game) instead of moving the camera, and the camera keeps still.</summary>
    public Func<bool> painting = () => false;

    private bool dragging;
    private GameObject? hint;

    /// <summary>The virtual desk the AR view looks at now, if that is the camera.</summary>
    public VirtualDesk? Desk => (sessionHost?.Backend?.Inner as VisionArBackend)?.Source as VirtualDesk;

    protected override void Start()
    {
        var canvas = DeskTheme.Overlay("DeskHintCanvas", sortingOrder: 6);
        // Top right, clear of the back and torch buttons and of the model in the middle of the view.
        var pill = DeskTheme.Pill(canvas, "DeskHint", DeskTheme.HintGlass, 14, new Vector2(1, 1), new Vector2(660, 32), new Vector2(-16, -32));
        var text = UiKit.KeyLabel(pill.RectTransform, "Text", HintKey, 14, DeskTheme.HintText, TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        hint = canvas.GameObject;
        hint.SetActive(false);
    }

    protected override void Update()
    {
        var desk = MainAppHandler.IsArEnabled ? Desk : null;
        if (hint is { IsDestroyed: false } && hint.ActiveSelf != (desk is not null)) hint.SetActive(desk is not null);
        if (desk is null)
        {
            dragging = false;
            return;
        }
        Apply(desk, ReadFrame());
    }

    /// <summary>One frame of window input as the desk sees it.</summary>
    public readonly record struct Frame(bool PointerDown, bool PointerPressed, bool OverUi, Vector2 PointerDelta,
        float Wheel, bool Control, bool TextFocused, float Seconds, Func<KeyCode, bool> Key, Func<KeyCode, bool>? KeyDown = null);

    private Frame ReadFrame()
    {
        var overUi = EventSystem.Current is { } events && events.IsPointerOverGameObject();
        return new Frame(Input.PointerDown, Input.PointerPressed, overUi, Input.PointerDelta, Input.Wheel,
            Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl),
            InputField.AnyFocused(GameObject.Engine), Time.UnscaledDeltaTime, Input.GetKey, Input.GetKeyDown);
    }

    /// <summary>Hands one frame of input to the desk; the interface keeps what starts on it.</summary>
    public void Apply(VirtualDesk desk, Frame f)
    {
        if (f.PointerDown) dragging = !f.OverUi;
        if (!f.PointerPressed) dragging = false;
        var held = painting();
        if (held) desk.KeepStill();
        if (dragging && f.PointerDelta != Vector2.Zero && !held) desk.Orbit(f.PointerDelta.X, f.PointerDelta.Y);
        if (f.Wheel != 0 && !f.Control && !f.OverUi && float.IsFinite(f.Wheel))
            desk.Zoom(MathF.Pow(ZoomPerWheelStep, Math.Clamp(f.Wheel, -10f, 10f)));
        if (f.TextFocused || !(f.Seconds > 0)) return;
        if (f.KeyDown is { } down)
        {
            int pages = (down(KeyCode.PageDown) ? 1 : 0) - (down(KeyCode.PageUp) ? 1 : 0);
            if (pages != 0) desk.LookAlongPages(pages);
        }
        float dt = MathF.Min(f.Seconds, 0.1f);
        float tilt = Axis(f, KeyCode.W, KeyCode.UpArrow) - Axis(f, KeyCode.S, KeyCode.DownArrow);
        if (tilt != 0) desk.Tilt(tilt * TiltDegreesPerSecond * dt);
        float turn = Axis(f, KeyCode.D, KeyCode.RightArrow) - Axis(f, KeyCode.A, KeyCode.LeftArrow);
        if (turn != 0) desk.Orbit(turn * TurnPixelsPerSecond * dt, 0);
        float roll = Axis(f, KeyCode.E, KeyCode.E) - Axis(f, KeyCode.Q, KeyCode.Q);
        if (roll != 0) desk.RollBy(roll * RollDegreesPerSecond * dt);
    }

    private static float Axis(in Frame f, KeyCode a, KeyCode b) => f.Key(a) || f.Key(b) ? 1f : 0f;
}

namespace ArTolvik.Platform.Device;

/// <summary>
/// Turns Ctrl+wheel (and trackpad pinches) into pinch gestures. Each wheel step is a 10 % change at zoom
/// speed 1; the gesture begins with the first step and ends once no step came for <see cref="EndAfterSeconds"/>.
/// </summary>
public sealed class PinchGestureRecogniser : Component
{
    private readonly List<ScaleGesture> gestures = new();
    private double lastChange;

    /// <summary>Reads this frame's pinch input; the input layer by default.</summary>
    public Func<PinchInput> read = FromInput;

    public static PinchInput FromInput() => new(
        Input.Input.GetKey(Input.KeyCode.LeftControl) || Input.Input.GetKey(Input.KeyCode.RightControl),
        Input.Input.Wheel,
        Input.Input.PinchScale);

    public float EndAfterSeconds { get; set; } = 0.25f;

    public const float StepPerWheel = 0.1f;

    public IReadOnlyList<ScaleGesture> Gestures => gestures;

    public void Add(ScaleGesture gesture)
    {
        if (!gestures.Contains(gesture)) gestures.Add(gesture);
    }

    public void Remove(ScaleGesture gesture)
    {
        if (!gestures.Remove(gesture)) return;
        if (gesture.State is GestureState.Began or GestureState.Executing)
        {
            gesture.State = GestureState.Ended;
            gesture.ScaleMultiplier = 1f;
            gesture.Raise();
        }
    }

    /// <summary>The scale change of one frame of input at a zoom speed; 1 when there is none.</summary>
    public static float Multiplier(PinchInput input, float zoomSpeed)
    {
        float m = 1f;
        if (input.ControlHeld && input.Wheel != 0 && float.IsFinite(input.Wheel))
            m *= MathF.Pow(1f + StepPerWheel * zoomSpeed, Math.Clamp(input.Wheel, -20f, 20f));
        if (input.TrackpadScale > 0 && float.IsFinite(input.TrackpadScale) && input.TrackpadScale != 1f)
            m *= MathF.Pow(input.TrackpadScale, zoomSpeed);
        return m;
    }

    protected internal override void Update() => Feed(read());

    /// <summary>Feeds one frame of input to every registered gesture.</summary>
    public void Feed(PinchInput input)
    {
        double now = Time.RealtimeSinceStartup;
        foreach (var g in gestures.ToArray())
        {
            float m = Multiplier(input, g.ZoomSpeed);
            if (m != 1f)
            {
                lastChange = now;
                if (g.State is not (GestureState.Began or GestureState.Executing))
                {
                    g.State = GestureState.Began;
                    g.ScaleMultiplier = 1f;
                    g.Raise();
                }
                g.State = GestureState.Executing;
                g.ScaleMultiplier = m;
                g.Raise();
            }
            else if (g.State is GestureState.Began or GestureState.Executing && now - lastChange >= EndAfterSeconds)
            {
                g.State = GestureState.Ended;
                g.ScaleMultiplier = 1f;
                g.Raise();
            }
        }
    }
}

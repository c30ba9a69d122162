namespace ArTolvik.Platform.Device;

/// <summary>A pinch-to-scale gesture: reports, per update, how much the scale changed since the previous one.</summary>
public sealed class ScaleGesture
{
    public delegate void GestureCallback(ScaleGesture gesture);

    public GestureState State { get; internal set; } = GestureState.Possible;

    /// <summary>The relative change of scale since the previous update (1 = none).</summary>
    public float ScaleMultiplier { get; internal set; } = 1f;

    /// <summary>How strongly one wheel step or pinch changes the scale.</summary>
    public float ZoomSpeed { get; set; } = 1f;

    public event GestureCallback? StateUpdated;

    public void Reset()
    {
        State = GestureState.Possible;
        ScaleMultiplier = 1f;
    }

    internal void Raise() => StateUpdated?.Invoke(this);
}

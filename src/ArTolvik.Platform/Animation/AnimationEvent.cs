namespace ArTolvik.Platform.Animation;

/// <summary>A named call at a time of a clip ("AnimationEnded", "PlayOneShot" ...).</summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    public string StringParameter { get; init; } = string.Empty;
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }

    /// <summary>The state that played the clip when the event fired (filled in by the animator).</summary>
    public string StateName { get; init; } = string.Empty;
}

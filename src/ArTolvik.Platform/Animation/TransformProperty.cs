namespace ArTolvik.Platform.Animation;

/// <summary>The local transform values a clip can animate.</summary>
public enum TransformProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
}

/// <summary>How a track moves between its keys.</summary>
public enum TrackInterpolation
{
    Linear,
    Step,
    /// <summary>glTF cubic spline: each key holds in-tangent, value, out-tangent.</summary>
    CubicSpline,
}
